/*
 * Generates the visible surroundings of a course from its two lane polylines, a palette and a
 * seed. Build measures the lanes, lays the ground, has LaneRibbon produce the road meshes, then
 * scatters scenery and gives the props their bodies. Geometry is gathered in one MeshBuilder per
 * colour, and Add turns each result into child objects sharing a material. Scenery placement
 * relies on DistanceToLane to keep the road free and on one seeded random sequence, so the order
 * of the draws is part of the result.
 */
using System.Numerics;
using Ghostlane.Platform;

namespace Ghostlane.Tracks;

/// <summary>
/// Dresses a loaded course for the eye: ground in the setting's colour, the road along both lanes, boxes for the
/// knock-away props, and low scenery (trees, rocks, buildings, containers, tents) kept clear of the road.
/// </summary>
public static class CourseDressing
{
    /// <summary>Nearest a piece of scenery may stand to either lane.</summary>
    public const float SceneryClearance = 13f;

    /// <summary>The metal of the rails and the near-black of the slots.</summary>
    public static readonly Color RailColor = new(0.78f, 0.8f, 0.84f);
    public static readonly Color SlotColor = new(0.03f, 0.03f, 0.04f);
    public static readonly Color KerbRedColor = new(0.86f, 0.12f, 0.1f);
    public static readonly Color KerbWhiteColor = new(0.96f, 0.96f, 0.94f);

    /// <summary>Builds the dressing as children of a new "CourseView" object in the active scene.</summary>
    public static SceneObject Build(TrackBase track, CoursePalette palette, int seed = 1)
    {
        var root = new SceneObject("CourseView");
        var lane0 = track.m_LineList;
        var lane1 = track.m_LineList2;
        var (min, max) = Bounds(lane0, lane1);

        var ground = new MeshBuilder("Ground");
        // Scenery is scattered at most 90 beyond the lane bounds, so this wider margin keeps
        // ground under it and well past it.
        float margin = 220f;
        ground.AddFlat(new Vector3(min.X - margin, 0, min.Z - margin), new Vector3(min.X - margin, 0, max.Z + margin),
            new Vector3(max.X + margin, 0, max.Z + margin), new Vector3(max.X + margin, 0, min.Z - margin));
        Add(root, "Ground", ground.ToMeshes(), palette.Ground);

        // The ribbon comes back split by colour because Add gives each list a single material.
        var road = LaneRibbon.Build(lane0, lane1, track.m_SideTrackOffset);
        Add(root, "Border", road.Border, palette.Border);
        Add(root, "Road", road.Road, palette.Road);
        Add(root, "KerbRed", road.KerbRed, KerbRedColor);
        Add(root, "KerbWhite", road.KerbWhite, KerbWhiteColor);
        Add(root, "Rail", road.Rail, RailColor);
        Add(root, "Slot", road.Slot, SlotColor);

        AddScenery(root, palette, lane0, lane1, min, max, seed);
        // Props are looked up by name in the scene, so they must exist before Build runs. They
        // stay under their own parent instead of moving under the new root.
        DressProps();
        return root;
    }

    /// <summary>Smallest and largest corner of both lanes together.</summary>
    public static (Vector3 Min, Vector3 Max) Bounds(Vector3[] lane0, Vector3[] lane1)
    {
        // Starting from inverted extremes lets the first point set both corners.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in lane0.Concat(lane1))
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        // Still inverted means that neither lane had a point; a zero box then stands in for the
        // extreme values.
        if (min.X > max.X) return (Vector3.Zero, Vector3.Zero);
        return (min, max);
    }

    /// <summary>Flat distance from a point to the nearest segment of a closed lane.</summary>
    public static float DistanceToLane(Vector3 p, Vector3[] lane)
    {
        // An empty lane returns this value, so it never counts as being near.
        float best = float.MaxValue;
        p.Y = 0;
        for (int i = 0; i < lane.Length; i++)
        {
            var a = lane[i];
            // The modulo joins the last point back to the first: with four points, i = 3 measures
            // the segment from point 3 to point 0.
            var b = lane[(i + 1) % lane.Length];
            // Heights are dropped on local copies, so the lane's own points stay unchanged and a
            // raised stretch is as near as a level one.
            a.Y = 0;
            b.Y = 0;
            TrackBase.DistancePointToLineSegment(a, b, p, out float d);
            if (d < best) best = d;
        }
        return best;
    }

    /// <summary>
    /// Makes one child object per mesh. A single mesh keeps the plain name; several are numbered
    /// from 0, such as Road0 and Road1. An empty list adds no objects.
    /// </summary>
    private static void Add(SceneObject root, string name, List<Mesh> meshes, Color color)
    {
        var material = new Material(name) { Color = color };
        for (int i = 0; i < meshes.Count; i++)
        {
            var o = new SceneObject(meshes.Count == 1 ? name : name + i);
            o.Transform.SetParent(root.Transform, false);
            o.AddComponent<MeshDisplay>().Mesh = meshes[i];
            o.AddComponent<MeshRenderer>().SharedMaterials.Add(material);
        }
    }

    /// <summary>Gives every prop under "Props" a body the size of its collider, coloured by its kind.</summary>
    private static void DressProps()
    {
        var props = Objects.Find("Props");
        if (props == null) return;
        foreach (var child in props.Transform.Children)
        {
            var o = child.SceneObject;
            var box = o.GetComponent<BoxCollider>();
            // Props without a box collider have no size to copy, and those that already have a
            // mesh are left as they are, so building again does not dress them twice.
            if (box == null || o.GetComponent<MeshDisplay>() != null) continue;
            var b = new MeshBuilder(o.Name);
            Color color;
            if (o.Name.StartsWith("Cone", StringComparison.Ordinal))
            {
                // The plate fills the lowest 0.08 and the pyramid gets the rest, so a collider 1
                // high has a pyramid of 0.92. The plate is 1.2 times as wide as the collider.
                var bottom = box.Center - new Vector3(0, box.Size.Y / 2, 0);
                b.AddBox(bottom + new Vector3(0, 0.04f, 0), new Vector3(box.Size.X * 1.2f, 0.08f, box.Size.Z * 1.2f));
                b.AddPyramid(bottom + new Vector3(0, 0.08f, 0), box.Size.X, box.Size.Y - 0.08f);
                color = new Color(1f, 0.45f, 0.08f);
            }
            else if (o.Name.StartsWith("Barrel", StringComparison.Ordinal))
            {
                b.AddBox(box.Center, box.Size, bottom: true);
                // A narrower, slightly taller box on the same centre shows as a raised lid: at
                // height 1 it stands out 0.02 at each end.
                b.AddBox(box.Center, box.Size * new Vector3(0.8f, 1.04f, 0.8f));
                color = new Color(0.2f, 0.42f, 0.85f);
            }
            else
            {
                b.AddBox(box.Center, box.Size, bottom: true);
                color = new Color(0.93f, 0.78f, 0.35f);
            }
            // Only the first mesh is used, so a prop's shape has to fit into one.
            o.AddComponent<MeshDisplay>().Mesh = b.ToMeshes()[0];
            o.AddComponent<MeshRenderer>().SharedMaterials.Add(new Material(o.Name) { Color = color });
        }
    }

    /// <summary>
    /// Draws random spots, rejects those too near a lane or another piece, and builds what the
    /// palette's setting calls for on the rest.
    /// </summary>
    private static void AddScenery(SceneObject root, CoursePalette palette, Vector3[] lane0, Vector3[] lane1, Vector3 min, Vector3 max, int seed)
    {
        // The same seed, lanes and palette repeat the same layout. Adding, removing or reordering
        // a draw changes everything placed after it.
        var rng = new Random(seed);
        var a = new MeshBuilder("SceneryA");
        var b = new MeshBuilder("SceneryB");
        var c = new MeshBuilder("SceneryC");
        // Water patches lie at 0.01 so that they do not coincide with the ground plane at 0.
        var water = new MeshBuilder("Water");
        float spread = 90f;
        var lo = min - new Vector3(spread, 0, spread);
        var hi = max + new Vector3(spread, 0, spread);
        int wanted = 150, placed = 0;
        var taken = new List<Vector3>();
        // The cap of 900 attempts ends the loop on courses with little free space, which then get
        // fewer than 150 pieces.
        for (int attempt = 0; attempt < wanted * 6 && placed < wanted; attempt++)
        {
            var p = new Vector3(Lerp(lo.X, hi.X, rng.NextSingle()), 0, Lerp(lo.Z, hi.Z, rng.NextSingle()));
            float clear = MathF.Min(DistanceToLane(p, lane0), DistanceToLane(p, lane1));
            // The distance is taken from the centre of the piece, so part of the clearance is used
            // up by its footprint. A building 14 wide reaches 7 from its centre, or about 9.9 at a
            // corner; larger shapes need a larger clearance.
            if (clear < SceneryClearance) continue;
            // Compares squared distances: 36 keeps centres at least 6 apart.
            if (taken.Any(q => Vector3.DistanceSquared(p, q) < 36f)) continue;
            taken.Add(p);
            placed++;
            // Half a turn is enough, since a box looks the same after turning by 180 degrees.
            float yaw = rng.NextSingle() * MathF.PI;
            // One draw picks both the kind of piece and its colour. In the canyon, below 0.35 is a
            // block in colour A, below 0.7 a block in B, and the rest are posts with a side arm in
            // C.
            float r = rng.NextSingle();
            switch (palette.Setting)
            {
                case "canyon":
                    if (r < 0.7f)
                    {
                        // Blocks are 3 to 15 high and centred at half their height, so they stand
                        // on the ground.
                        float h = 3f + rng.NextSingle() * 12f;
                        float w = 4f + rng.NextSingle() * 8f;
                        (r < 0.35f ? a : b).AddBox(p + new Vector3(0, h / 2, 0), new Vector3(w, h, w * 0.8f), yaw);
                    }
                    else
                    {
                        c.AddBox(p + new Vector3(0, 1.5f, 0), new Vector3(0.6f, 3f, 0.6f));
                        c.AddBox(p + new Vector3(0.5f, 1.8f, 0), new Vector3(0.9f, 0.4f, 0.4f));
                    }
                    break;
                case "snow pass":
                    if (r < 0.65f) Pine(a, b, c, p, 1f + rng.NextSingle());
                    else b.AddBox(p + new Vector3(0, 1.2f, 0), new Vector3(4, 2.4f, 3), yaw);
                    break;
                case "night city":
                    Building(a, b, c, p, 6f + rng.NextSingle() * 8f, 8f + rng.NextSingle() * 30f, rng);
                    break;
                case "harbour":
                    if (r < 0.8f)
                    {
                        // The thresholds share out the 0.8 used for containers: 0.3 to A, 0.25 to
                        // B and 0.25 to C.
                        var box = r < 0.3f ? a : r < 0.55f ? b : c;
                        int stack = 1 + rng.Next(3);
                        // One to three containers share a yaw and sit at heights 1.3, 3.9 and 6.5.
                        // The 2.6 step leaves a gap of 0.1 between boxes 2.5 high.
                        for (int k = 0; k < stack; k++) box.AddBox(p + new Vector3(0, 1.3f + k * 2.6f, 0), new Vector3(2.5f, 2.5f, 6f), yaw);
                    }
                    else water.AddFlat(p + new Vector3(-8, 0.01f, -8), p + new Vector3(-8, 0.01f, 8), p + new Vector3(8, 0.01f, 8), p + new Vector3(8, 0.01f, -8));
                    break;
                case "carnival":
                    if (r < 0.5f)
                    {
                        float w = 4f + rng.NextSingle() * 3f;
                        (r < 0.25f ? a : c).AddBox(p + new Vector3(0, 1.2f, 0), new Vector3(w, 2.4f, w));
                        // The roof starts at the top of the 2.4 high stall and is 15% wider, so it
                        // overhangs the walls.
                        b.AddPyramid(p + new Vector3(0, 2.4f, 0), w * 1.15f, 2.5f);
                    }
                    else
                    {
                        // A balloon stand: a pole with a bunch on top.
                        b.AddBox(p + new Vector3(0, 1.5f, 0), new Vector3(0.25f, 3f, 0.25f));
                        (r < 0.75f ? a : c).AddBox(p + new Vector3(0, 3.5f, 0), new Vector3(1.2f, 1.4f, 1.2f), yaw);
                    }
                    break;
                // Any setting not matched exactly above, including a misspelt one, gets trees and
                // ponds.
                default:
                    if (r < 0.85f) Tree(b, a, c, p, 0.8f + rng.NextSingle() * 0.8f, rng);
                    else water.AddFlat(p + new Vector3(-7, 0.01f, -5), p + new Vector3(-7, 0.01f, 5), p + new Vector3(7, 0.01f, 5), p + new Vector3(7, 0.01f, -5));
                    break;
            }
        }
        // The builders stand for palette colours, not kinds of object, so the same builder holds
        // leaves in one setting and walls in another.
        Add(root, "SceneryA", a.ToMeshes(), palette.SceneryA);
        Add(root, "SceneryB", b.ToMeshes(), palette.SceneryB);
        Add(root, "SceneryC", c.ToMeshes(), palette.SceneryC);
        Add(root, "Water", water.ToMeshes(), palette.Water);
    }

    /// <summary>
    /// The trunk ends at 2.4 and the leaves start at 2.1, both times scale, so the crown overlaps
    /// the trunk. The small extra box beside one tree in four is not scaled. Two random values are
    /// drawn whether or not it appears.
    /// </summary>
    private static void Tree(MeshBuilder trunk, MeshBuilder leaves, MeshBuilder extra, Vector3 p, float scale, Random rng)
    {
        trunk.AddBox(p + new Vector3(0, 1.2f * scale, 0), new Vector3(0.6f, 2.4f, 0.6f) * scale);
        leaves.AddBox(p + new Vector3(0, 3.4f * scale, 0), new Vector3(3f, 2.6f, 3f) * scale, rng.NextSingle());
        if (rng.NextSingle() < 0.25f) extra.AddBox(p + new Vector3(2f, 0.3f, 0), new Vector3(0.6f, 0.6f, 0.6f));
    }

    /// <summary>
    /// Each layer starts below the tip of the one before it: at scale 1 the needles span 1.2 to 4.4
    /// and 3 to 5.6, and the snow 4.8 to 6.2.
    /// </summary>
    private static void Pine(MeshBuilder needles, MeshBuilder trunk, MeshBuilder snow, Vector3 p, float scale)
    {
        trunk.AddBox(p + new Vector3(0, 0.6f * scale, 0), new Vector3(0.5f, 1.2f, 0.5f) * scale);
        needles.AddPyramid(p + new Vector3(0, 1.2f * scale, 0), 3.2f * scale, 3.2f * scale);
        needles.AddPyramid(p + new Vector3(0, 3f * scale, 0), 2.4f * scale, 2.6f * scale);
        snow.AddPyramid(p + new Vector3(0, 4.8f * scale, 0), 1.3f * scale, 1.4f * scale);
    }

    /// <summary>
    /// The walls are added without a yaw because the windows are laid out along the x and z axes.
    /// </summary>
    private static void Building(MeshBuilder walls, MeshBuilder windows, MeshBuilder neon, Vector3 p, float width, float height, Random rng)
    {
        walls.AddBox(p + new Vector3(0, height / 2, 0), new Vector3(width, height, width));
        // Windows sit 0.02 outside the walls so that the two surfaces do not coincide.
        float h = width / 2 + 0.02f;
        // Rows of lit windows on the four faces, some left dark.
        for (float y = 2f; y < height - 1f; y += 2.2f)
        {
            // A width of 6 starts the columns at -2.02, -0.22 and 1.58; a height of 8 has rows at
            // 2, 4.2 and 6.4.
            for (float x = -h + 1f; x < h - 1f; x += 1.8f)
            {
                // One draw decides for all four faces, so a dark window is dark at the same place
                // on each side.
                if (rng.NextSingle() < 0.35f) continue;
                float x1 = x + 0.9f;
                // Opposite faces list their corners in opposite directions, so that the corner
                // order agrees with each outward normal. Keep order and normal together when
                // changing either.
                windows.AddQuad(p + new Vector3(x, y, -h), p + new Vector3(x, y + 1.1f, -h), p + new Vector3(x1, y + 1.1f, -h), p + new Vector3(x1, y, -h), -Vector3.UnitZ);
                windows.AddQuad(p + new Vector3(x1, y, h), p + new Vector3(x1, y + 1.1f, h), p + new Vector3(x, y + 1.1f, h), p + new Vector3(x, y, h), Vector3.UnitZ);
                windows.AddQuad(p + new Vector3(h, y, x), p + new Vector3(h, y + 1.1f, x), p + new Vector3(h, y + 1.1f, x1), p + new Vector3(h, y, x1), Vector3.UnitX);
                windows.AddQuad(p + new Vector3(-h, y, x1), p + new Vector3(-h, y + 1.1f, x1), p + new Vector3(-h, y + 1.1f, x), p + new Vector3(-h, y, x), -Vector3.UnitX);
            }
        }
        // Four buildings in ten on average get a slab 0.6 high, centred 0.3 above the roof so that
        // it rests on it.
        if (rng.NextSingle() < 0.4f) neon.AddBox(p + new Vector3(0, height + 0.3f, 0), new Vector3(width * 0.9f, 0.6f, width * 0.9f));
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
