/*
 * Turns a course design, its control points and its measured geometry into the JSON text of one
 * scene. Write builds the track, ground and props, appends the objects SceneDressing supplies,
 * attaches the summary and serialises the tree. Obj and Component shape the nodes and leave out
 * optional keys that carry nothing. Prop placement is split in two: PropSpots works out positions
 * and headings from the lanes, and PropsObject dresses them as scene objects. The one field is a
 * table that is only read, so nothing carries over between calls.
 */
using System.Numerics;
using Ghostlane.Protocol.Rails;
using System.Text.Json.Nodes;
using Ghostlane.Tracks;

namespace Ghostlane.Tools.CourseTool;

/// <summary>Writes a course scene: the track, the ground, the start marker, knock-away props and the summary.</summary>
public static class SceneWriter
{
    /// <summary>
    /// PropsObject cycles through this table in order. The lower-cased Kind becomes part of the
    /// mesh and renderer names, as in "prop_haybale", so renaming an entry changes the assets it
    /// asks for. Size is the collider's full extent.
    /// </summary>
    private static readonly (string Kind, Vector3 Size)[] s_Props =
    [
        ("Cone", new Vector3(0.6f, 0.8f, 0.6f)),
        ("Barrel", new Vector3(0.8f, 1.0f, 0.8f)),
        ("HayBale", new Vector3(1.4f, 0.9f, 0.9f)),
    ];

    public static string Write(CourseDesign design, List<Vector3> points, CourseGeometry g, float[]? botTimes, int camera = 0)
    {
        var dressing = new SceneDressing(design, g, camera);
        var objects = new JsonArray
        {
            TrackObject(design, points),
            GroundObject(design, g),
            PropsObject(g),
        };
        foreach (var o in dressing.Objects()) objects.Add(o);
        var scene = new JsonObject
        {
            ["name"] = design.Name,
            ["objects"] = objects,
            ["summary"] = Summary(design, g, botTimes),
        };
        return CompactJson.Write(scene);
    }

    /// <summary>What consumers that do not run the scene read: lane lengths, start distances, laps, setting.</summary>
    public static JsonObject Summary(CourseDesign design, CourseGeometry g, float[]? botTimes)
    {
        var summary = new JsonObject
        {
            ["title"] = design.Title,
            ["setting"] = design.Setting,
            ["features"] = design.Features,
            ["laps"] = design.Laps,
            ["laneLength"] = new JsonArray(Round(g.Length0), Round(g.Length1)),
            ["startPosition"] = new JsonArray(Round(g.Start0), Round(g.Start1)),
        };
        // Without bot times both keys are absent rather than null. When given, the array needs two
        // entries, lane 0 first.
        if (botTimes is not null)
        {
            // The bot's best race per lane, and a limit that a good driver beats with a margin.
            summary["botTime"] = new JsonArray(Round(botTimes[0]), Round(botTimes[1]));
            // The limit comes from the slower lane's unrounded time, so one limit serves both
            // lanes.
            summary["timeLimit"] = Ghostlane.Tools.DriverBot.ProfileBook.SuggestedLimit(MathF.Max(botTimes[0], botTimes[1]));
        }
        return summary;
    }

    private static float Round(float v) => MathF.Round(v, 2);

    private static JsonArray Vec(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));

    private static JsonObject Obj(string name, Vector3 position, float yaw, params JsonObject[] components)
    {
        var o = new JsonObject { ["name"] = name, ["position"] = Vec(position) };
        // Yaw is in degrees about the y axis; an object without turn gets no rotation key.
        if (yaw != 0f) o["rotation"] = new JsonArray(0f, MathF.Round(yaw, 2), 0f);
        if (components.Length > 0) o["components"] = new JsonArray(components);
        return o;
    }

    private static JsonObject Component(string type, JsonObject? fields = null)
    {
        var c = new JsonObject { ["type"] = type };
        if (fields is not null) c["fields"] = fields;
        return c;
    }

    private static JsonObject TrackObject(CourseDesign d, List<Vector3> points)
    {
        var pts = new JsonArray();
        foreach (Vector3 p in points) pts.Add(Vec(p));
        // The comparison is exact, so any other offset stops the whole scene from being written.
        if (d.SideOffset != AssetWriter.LaneSpacing) throw new InvalidDataException($"{d.Name}: the road tiles are modelled for lanes {AssetWriter.LaneSpacing} apart");
        return Obj("Track", Vector3.Zero, 0f, Component("MeshDisplay"), SceneDressing.Renderer("road", shadows: false), Component("Track", new JsonObject
        {
            ["m_RoadMesh"] = SceneDressing.Asset("road_tile"),
            ["m_StartPosition"] = d.StartPosition,
            ["m_Segment"] = d.Segment,
            ["m_SideTrackOffset"] = d.SideOffset,
            ["m_Points"] = pts,
        }));
    }

    // One ground under the whole course with a wide margin, its top at height 0.
    private static JsonObject GroundObject(CourseDesign design, CourseGeometry g)
    {
        // Both lanes count towards the bounds. With x from -40 to 60 the centre is 10 and the
        // width (100 + 300) / 10, rounded up and times 10, is 400: about 150 units spare on each
        // side.
        var all = g.Lane0.Concat(g.Lane1).ToArray();
        float minX = all.Min(p => p.X), maxX = all.Max(p => p.X), minZ = all.Min(p => p.Z), maxZ = all.Max(p => p.Z);
        var centre = new Vector3(MathF.Round((minX + maxX) / 2f), 0f, MathF.Round((minZ + maxZ) / 2f));
        var size = new Vector3(MathF.Ceiling((maxX - minX + 300f) / 10f) * 10f, 2f, MathF.Ceiling((maxZ - minZ + 300f) / 10f) * 10f);
        // The box is 2 thick, so a centre at -1 puts its upper face level with the object's
        // origin.
        var ground = Obj("Ground", centre, 0f, Component("BoxCollider", new JsonObject
        {
            ["Center"] = Vec(new Vector3(0f, -1f, 0f)),
            ["Size"] = Vec(size),
        }));
        // The visible ground reaches well past the collider, to the hills round the course.
        var surface = Obj("Surface", Vector3.Zero, 0f, Component("MeshDisplay", new JsonObject { ["Mesh"] = SceneDressing.Asset("ground") }),
            SceneDressing.Renderer("ground_" + Look.For(design.Setting).Key, shadows: false));
        // Obj writes no scale, so it is set here: a collider 400 wide gives 1300.
        surface["scale"] = Vec(new Vector3(size.X + 900f, 1f, size.Z + 900f));
        ground["children"] = new JsonArray(surface);
        return ground;
    }

    // Props stand on the outside of the tightest bends, where a car that leaves the rail flies.
    private static JsonObject PropsObject(CourseGeometry g)
    {
        var children = new JsonArray();
        int n = 0;
        foreach (var (position, yaw) in PropSpots(g))
        {
            // The index is taken before the increment and the name after it, giving Cone01,
            // Barrel02, HayBale03, Cone04; the running number keeps names unique.
            var (kind, size) = s_Props[n % s_Props.Length];
            n++;
            children.Add(Obj($"{kind}{n:00}", position, yaw,
                Component("Rigidbody", new JsonObject { ["IsKinematic"] = true, ["UseGravity"] = true, ["Mass"] = 0.5f, ["Drag"] = 0.5f, ["AngularDrag"] = 0.5f }),
                Component("BoxCollider", new JsonObject { ["Center"] = Vec(new Vector3(0f, size.Y / 2f, 0f)), ["Size"] = Vec(size), ["IsTrigger"] = true }),
                Component("ColliderTrigger"),
                Component("MeshDisplay", new JsonObject { ["Mesh"] = SceneDressing.Asset("prop_" + kind.ToLowerInvariant()) }),
                SceneDressing.Renderer("prop_" + kind.ToLowerInvariant(), shadows: true)));
        }
        return new JsonObject { ["name"] = "Props", ["children"] = children };
    }

    public static List<(Vector3 Position, float Yaw)> PropSpots(CourseGeometry g)
    {
        const float step = 3f;
        Vector3[] s = CourseGeometry.Resample(g.Lane0, g.Distance0, step);
        int count = s.Length;
        var turn = new float[count];
        for (int i = 0; i < count; i++)
        {
            // Looking two samples each way, about 6 units, steadies the direction; the modulo
            // wraps round the closed lane.
            Vector3 a = s[(i - 2 + count) % count], b = s[i], c = s[(i + 2) % count];
            Vector3 d1 = Vector3.Normalize(b - a), d2 = Vector3.Normalize(c - b);
            // For flat unit directions this is the sine of the angle between them: 0 on a
            // straight, and about 0.2 on a bend of radius 30 (6 / 30 radians).
            turn[i] = d1.Z * d2.X - d1.X * d2.Z; // > 0 turning towards lane 1's side
        }
        var order = Enumerable.Range(0, count).OrderByDescending(i => MathF.Abs(turn[i])).ToList();
        var chosen = new List<int>();
        foreach (int i in order)
        {
            // The order is sharpest first, so the first value under 0.08 ends the search. That is
            // a radius of roughly 75; a course with only gentler bends gets no props.
            if (chosen.Count >= 4 || MathF.Abs(turn[i]) < 0.08f) break;
            // Distance is measured the shorter way round the loop. With 200 samples, 2 and 195 are
            // 7 apart, or 21 units, so the later pick is skipped. This keeps one sharp bend from
            // using up the picks.
            if (chosen.Any(j => Math.Min(Math.Abs(i - j), count - Math.Abs(i - j)) * step < 80f)) continue;
            chosen.Add(i);
        }
        var spots = new List<(Vector3, float)>();
        // Back to lane order, so the props are numbered along the course and not by sharpness.
        foreach (int i in chosen.OrderBy(i => i))
        {
            // Each pick tries three neighbouring samples, making a short row of props along the
            // bend.
            for (int k = -1; k <= 1; k++)
            {
                int at = (i + k + count) % count;
                Vector3 p = s[at];
                Vector3 dir = Vector3.Normalize(s[(at + 1) % count] - p);
                // Heading +z gives +x. The side below is chosen by turn[i], not turn[at], so the
                // whole row stays on one side.
                var right = new Vector3(dir.Z, 0f, -dir.X);
                // Outside of a right bend is left of lane 0; outside of a left bend is beyond lane 1.
                Vector3 spot = turn[i] > 0f ? p - right * 9f : p + right * (g.SideOffset + 9f);
                // A blocked spot is dropped, not moved, so a bend may get fewer than three. Yaw
                // follows the lane in whole degrees: 0 along +z, 90 along +x.
                if (Clear(spot, g)) spots.Add((new Vector3(MathF.Round(spot.X, 2), 0f, MathF.Round(spot.Z, 2)), MathF.Round(MathF.Atan2(dir.X, dir.Z) * 180f / MathF.PI)));
            }
        }
        return spots;
    }

    /// <summary>
    /// Checks every segment of both lanes, including the closing one, because another stretch of
    /// the course may run close to the outside of this bend.
    /// </summary>
    private static bool Clear(Vector3 spot, CourseGeometry g)
    {
        foreach (Vector3[] lane in new[] { g.Lane0, g.Lane1 })
        {
            for (int i = 0; i < lane.Length; i++)
            {
                RailMath.DistancePointToLineSegment(lane[i], lane[(i + 1) % lane.Length], spot, out float d);
                if (d < 6f) return false;
            }
        }
        return true;
    }
}
