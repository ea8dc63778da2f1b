using System.Numerics;
using System.Text.Json.Nodes;
using Ghostlane.Protocol.Rails;
using Ghostlane.Tracks;

namespace Ghostlane.Tools.CourseTool;

/// <summary>
/// The race-scene half of a course file: road layers and rails, the visible ground, the race camera and its trackside
/// rigs, start markers, lap panels on a gantry, the start grid, scenery in quality groups and the environment.
/// </summary>
public sealed class SceneDressing
{
    /// <summary>Course variants a scene offers: start markers and camera rigs.</summary>
    public const int Variants = 3;

    /// <summary>Nearest a piece of scenery may stand to either lane.</summary>
    public const float SceneryClearance = 13f;

    private readonly CourseDesign m_Design;
    private readonly CourseGeometry m_G;
    private readonly Look m_Look;
    private readonly int m_Camera;
    private readonly Random m_Rng;
    private readonly Vector3 m_Min, m_Max, m_Centre;
    private readonly float m_Extent;
    private readonly List<Vector3> m_Taken = new();
    private readonly List<Vector3> m_RigSpots = new();
    // Where the race camera can stand (along every rig's rail) and the road points it films.
    private readonly List<Vector3> m_CameraSpots = new();
    private Vector3[]? m_RoadSamples;
    private readonly Dictionary<int, (Vector3, float, float)> m_Placements = new();
    private readonly Dictionary<int, RigFraming.Shot> m_Shots = new();
    private readonly Dictionary<int, RigFraming.Shot> m_RuleShots = new();
    private readonly Dictionary<int, RigSettings> m_Settings = new();
    private static readonly RigFraming s_Framing = new();

    public SceneDressing(CourseDesign design, CourseGeometry g, int camera)
    {
        m_Design = design;
        m_G = g;
        m_Look = Look.For(design.Setting);
        m_Camera = camera;
        m_Rng = new Random(design.Name.Aggregate(17, (h, c) => h * 31 + c) & 0xffff);
        var all = g.Lane0.Concat(g.Lane1).ToArray();
        m_Min = new Vector3(all.Min(p => p.X), 0, all.Min(p => p.Z));
        m_Max = new Vector3(all.Max(p => p.X), 0, all.Max(p => p.Z));
        m_Centre = (m_Min + m_Max) / 2;
        m_Extent = MathF.Max(m_Max.X - m_Min.X, m_Max.Z - m_Min.Z);
    }

    public IEnumerable<JsonObject> Objects()
    {
        yield return RoadLayers();
        yield return Rails();
        yield return Gameplay();
        yield return RaceCamera();
        yield return Rigs();
        yield return StartMarkers();
        yield return Environment();
        yield return PanelRoot();
        yield return Grid(0, "grid_ghost");
        yield return Grid(1, "grid_player");
        yield return Stand();
        yield return Horizon();
        var (near, far) = SceneryPieces();
        yield return Scenery("Scenery", near);
        yield return Scenery("FarScenery", far);
        yield return FarSimple(far);
        yield return Fences(detailed: true);
        yield return Fences(detailed: false);
        yield return GhostBeacon();
        yield return new JsonObject { ["name"] = "TestIndicator", ["active"] = false };
    }

    // ---- the road ----

    private JsonObject RoadLayers()
    {
        JsonObject Layer(string name, string tile, string material, float curvature = 0f, int every = 1, int phase = 0)
        {
            var f = new JsonObject { ["m_Track"] = Ref("Track", "Track"), ["m_Tile"] = Asset(tile) };
            if (curvature > 0f) f["m_MinCurvature"] = curvature;
            if (every > 1) { f["m_Every"] = every; f["m_Phase"] = phase; }
            return Obj(name, Vector3.Zero, 0f, Comp("MeshDisplay"), Renderer(material, shadows: false), Comp("TrackLayer", f));
        }
        return Group("RoadLayers",
            Layer("Verge", "verge_tile", "verge_" + m_Look.Key),
            Layer("Slots", "slot_tile", "slot"),
            Layer("RailStrips", "rail_strip_tile", "rail"),
            Layer("KerbRed", "kerb_tile", "kerb_red", 0.02f, 2, 0),
            Layer("KerbWhite", "kerb_tile", "kerb_white", 0.02f, 2, 1));
    }

    /// <summary>Four rails, one each side of both slots.</summary>
    private JsonObject Rails()
    {
        var rails = new List<JsonObject>();
        int n = 0;
        foreach (float c in new[] { 0f, m_G.SideOffset })
            foreach (float side in new[] { -AssetWriter.StripOffset, AssetWriter.StripOffset })
                rails.Add(Obj($"Rail{n++}", Vector3.Zero, 0f, Comp("MeshDisplay"), Renderer("rail", shadows: false),
                    Comp("CapsuleLine", new JsonObject { ["m_Segment"] = 6, ["m_Thick"] = 0.05f }),
                    Comp("RailLine", new JsonObject { ["m_Track"] = Ref("Track", "Track"), ["m_Offset"] = c + side, ["m_Height"] = AssetWriter.RailY, ["m_Step"] = 1.5f })));
        return Group("Rails", rails.ToArray());
    }

    // ---- race controller, cameras, markers ----

    private JsonObject Gameplay()
    {
        var f = new JsonObject
        {
            ["m_Track"] = Ref("Track", "Track"),
            ["m_GhostCar"] = new JsonArray(Ref("Gameplay/LookAhead0"), Ref("Gameplay/LookAhead1")),
            ["m_LOD0"] = new JsonArray(Ref("FarScenery")),
            ["m_LOD1"] = new JsonArray(Ref("FarSimple")),
            ["m_LOD2_Disable"] = new JsonArray(Ref("Stand/Crowd"), Ref("Rails"), Ref("Fences")),
            ["m_LOD2_Enable"] = new JsonArray(Ref("Stand/CrowdFlat"), Ref("FenceLine")),
            ["m_MainCamera"] = Ref("RaceCamera", "Camera"),
            ["m_DownsizeCamera"] = Ref("RaceCamera/DownsizeCamera"),
            ["m_EffectStack"] = Ref("RaceCamera", "PostProcessingStack"),
            ["m_Snapshot"] = Ref("RaceCamera", "Snapshot"),
            ["m_LutGenerator"] = Asset("lut_generator"),
            ["m_StartPosition"] = new JsonArray(Enumerable.Range(0, Variants).Select(i => (JsonNode)Ref($"StartPositions/StartPosition{i}")).ToArray()),
            ["m_TrackCameraList"] = new JsonArray(Enumerable.Range(0, Variants).Select(i => (JsonNode)Ref($"TrackCameras/TrackCamera{i}", "TrackCamera")).ToArray()),
            ["m_Pannel"] = new JsonArray(Ref("PanelRoot/Gantry/Pannel0"), Ref("PanelRoot/Gantry/Pannel1"), Ref("PanelRoot/Gantry/Pannel2")),
            ["m_PanelRoot"] = Ref("PanelRoot"),
            ["m_StartGrid"] = new JsonArray(Ref("StartGrid0"), Ref("StartGrid1")),
            ["m_Temp"] = Ref("TestIndicator"),
            ["m_ChaseCamera"] = Ref("RaceCamera", "ChaseCamera"),
            ["m_GhostBeacon"] = Ref("GhostBeacon"),
            ["m_PlayerTrail"] = Asset("trail_player"),
            ["m_GhostTrail"] = Asset("trail_ghost"),
        };
        // The lookup baker sits beside the controller, which finds it when it is created.
        var o = Obj("Gameplay", Vector3.Zero, 0f, Comp("ColorGradingLut"), Comp("Gameplay", f));
        o["children"] = new JsonArray(new JsonObject { ["name"] = "LookAhead0" }, new JsonObject { ["name"] = "LookAhead1" });
        return o;
    }

    private (Vector3 Position, Vector3 Forward) LanePoint(float d)
    {
        var p = RailMath.PositionAt(d, m_G.Distance0, m_G.Lane0);
        var q = RailMath.PositionAt(d + 1f, m_G.Distance0, m_G.Lane0);
        return (p, Vector3.Normalize(q - p));
    }

    /// <summary>Lane 0 distance of variant <paramref name="k"/>'s start: the course's own start for its variant, the others a third of a lap on.</summary>
    public float VariantStart(int k) => m_G.Start0 + m_G.Length0 * (((k - m_Camera) % Variants + Variants) % Variants) / Variants;

    private JsonObject StartMarkers()
    {
        var markers = new List<JsonObject>();
        for (int k = 0; k < Variants; k++)
        {
            var (p, f) = LanePoint(VariantStart(k));
            markers.Add(Obj($"StartPosition{k}", p, Yaw(f)));
        }
        return Group("StartPositions", markers.ToArray());
    }

    private (Vector3 Position, Vector3 Forward) LanePoint(int lane, float d)
    {
        var (line, dist) = lane == 0 ? (m_G.Lane0, m_G.Distance0) : (m_G.Lane1, m_G.Distance1);
        var p = RailMath.PositionAt(d, dist, line);
        var q = RailMath.PositionAt(d + 1f, dist, line);
        return (p, Vector3.Normalize(q - p));
    }

    /// <summary>
    /// Where the cars stand for variant <paramref name="k"/>: the ghost on lane 0 at the start, the player on lane 1
    /// beside it plus the lane-length difference times the laps (the longer lane starts that far ahead of the line).
    /// </summary>
    public (float Ghost, float Player) GridDistances(int k)
    {
        float start = VariantStart(k);
        var (p, _) = LanePoint(0, start);
        float beside = RailMath.NearestDistance(p, m_G.Lane1, m_G.Distance1);
        return (start, beside + (m_G.Length1 - m_G.Length0) * m_Design.Laps);
    }

    /// <summary>
    /// A rig for variant <paramref name="k"/>: outside the course and raised, behind the rear car of the grid, its rail
    /// running back along the lane. By rule it stands close; where the other car would then be out of the picture
    /// at the start (lanes of very different length, a bend between the cars), it steps back, out and up until the
    /// game's rig holds both in the open part of the portrait picture, keeping the closest such place.
    /// </summary>
    public (Vector3 Position, float Yaw, float RailBack) RigPlacement(int k)
    {
        if (m_Placements.TryGetValue(k, out var known)) return known;
        var (ghostAt, playerAt) = GridDistances(k);
        var lift = new Vector3(0f, 0.35f, 0f);
        var (gp, gf) = LanePoint(0, ghostAt);
        var (pp, pf) = LanePoint(1, playerAt);
        var ahead = LanePoint(1, playerAt + 20f).Position + lift;
        var behind = LanePoint(1, playerAt - 5f).Position + lift;
        // The rear car's lane, measured back from it: the longer lane's car starts ahead.
        bool ghostBehind = m_G.Length1 > m_G.Length0;
        int rearLane = ghostBehind ? 0 : 1;
        float rearAt = ghostBehind ? ghostAt : playerAt;

        (Vector3, float, float)? best = null;
        float bestScore = float.MinValue;
        bool first = true;
        var (rp, _) = LanePoint(rearLane, rearAt);
        var (fp, _) = ghostBehind ? (pp, pf) : (gp, gf);
        // Where the player starts ahead of the ghost, a rig behind both sees the player only far off: one ahead of the
        // player looking back shows it near, the ghost behind it, and slides along with the car as it comes past.
        IEnumerable<((float, float, float, bool, bool, float), bool)> Places(bool fine)
        {
            var places = Candidates(fine).Select(c => (c, Ahead: false));
            return ghostBehind ? places.Concat(Candidates(fine).Skip(1).Select(c => (c, Ahead: true))) : places;
        }
        // A finer search only where the coarse one finds no place clear of the race screen's panels.
        foreach (var ((back, outBy, up, chord, flip, aimLift), railAhead) in Places(false).Concat(Places(true).Where(_ => bestScore < 10f)))
        {
            var s = RigSettings.Default with { TargetLift = aimLift, RailAhead = railAhead };
            // Behind the rear car along its lane, or on the line from the front car through the rear one, which stacks
            // the two cars one above the other in the tall picture.
            var (p, f) = railAhead ? LanePoint(1, playerAt + back) : LanePoint(rearLane, rearAt - back);
            if (chord)
            {
                var c = rp - fp;
                c.Y = 0f;
                if (c.LengthSquared() < 1f) continue;
                f = -Vector3.Normalize(c);
                p = railAhead ? fp + f * back : rp - f * back;
            }
            var r = new Vector3(f.Z, 0, -f.X);
            var mid = rearLane == 0 && !railAhead ? p + r * (m_G.SideOffset / 2f) : p - r * (m_G.SideOffset / 2f);
            var n = Vector3.Dot(r, mid - m_Centre) >= 0f ? r : -r;
            if (flip) n = -n;
            var pos = mid + n * outBy + Vector3.UnitY * up;
            // Where another part of the course runs close outside, step further out until the rig stands clear of it.
            for (int i = 0; i < 30 && Clearance(pos) < 10f; i++) pos += n * 2f;
            if (Clearance(pos) < 10f) continue;
            // The rig's right axis is its rail: along the lane, the rail reaching back from the rig.
            float yaw = MathF.Atan2(-f.Z, f.X) * 180f / MathF.PI;
            var shot = s_Framing.Film(s, pos, yaw, (pp + lift, pf), (gp + lift, gf), ahead, behind);
            if (first) m_RuleShots[k] = shot;
            bool rule = first;
            first = false;
            if (!shot.Inside) continue;
            // Clear of the race screen's panels counts first, then the player's car as large as it gets.
            float score = shot.PlayerScale + (shot.Open ? 10f : 0f);
            // The rule's own place when it frames both clear of the panels; otherwise the best.
            if (rule && shot.Open)
            {
                best = (pos, yaw, s.RailBack);
                m_Shots[k] = shot;
                m_Settings[k] = s;
                break;
            }
            if (best == null || score > bestScore)
            {
                best = (pos, yaw, s.RailBack);
                bestScore = score;
                m_Shots[k] = shot;
                m_Settings[k] = s;
            }
        }
        var placement = best ?? Fallback(rearLane, rearAt);
        m_Placements[k] = placement;
        return placement;
    }

    private float RuleBack => 22f;
    private float RuleOut => 13f + 0.02f * m_Extent;
    private float RuleUp => 8f + 0.03f * m_Extent;

    /// <summary>The rule's place first, then further back, out and up, along the lane or the line between the cars, on the outside or the inside.</summary>
    private IEnumerable<(float Back, float Out, float Up, bool Chord, bool Flip, float AimLift)> Candidates(bool fine)
    {
        yield return (RuleBack, RuleOut, RuleUp, false, false, RigSettings.Default.TargetLift);
        float aimLift = RigSettings.Default.TargetLift;
        float[] backs = fine ? [15f, 26f, 38f, 52f, 70f, 95f, 130f] : [22f, 32f, 45f, 60f, 80f, 110f];
        float[] outs = fine ? [RuleOut + 5f, RuleOut + 18f, RuleOut + 35f] : [10f, RuleOut, RuleOut + 10f, RuleOut + 25f];
        float[] ups = fine ? [RuleUp * 0.75f, RuleUp * 1.25f, RuleUp * 2.5f, RuleUp * 4f] : [RuleUp, RuleUp * 1.5f, RuleUp * 2f, RuleUp * 3f];
        foreach (bool flip in new[] { false, true })
            foreach (bool chord in new[] { false, true })
                foreach (float back in backs)
                    foreach (float outBy in outs)
                        foreach (float up in ups)
                            yield return (back, outBy, up, chord, flip, aimLift);
    }

    private (Vector3, float, float) Fallback(int lane, float at)
    {
        var (p, f) = LanePoint(lane, at - RuleBack);
        var r = new Vector3(f.Z, 0, -f.X);
        var n = Vector3.Dot(r, p - m_Centre) >= 0f ? r : -r;
        var pos = p + n * RuleOut + Vector3.UnitY * RuleUp;
        for (int i = 0; i < 30 && Clearance(pos) < 10f; i++) pos += n * 2f;
        Console.Error.WriteLine($"{m_Design.Name}: no rig place frames both cars at the start; the rule's place stands");
        return (pos, MathF.Atan2(-f.Z, f.X) * 180f / MathF.PI, RigSettings.Default.RailBack);
    }

    /// <summary>How the chosen rig of a variant films the grid, and how the rule's own place would have.</summary>
    public (RigFraming.Shot? Chosen, RigFraming.Shot? Rule) Framing(int k)
    {
        RigPlacement(k);
        return (m_Shots.TryGetValue(k, out var c) ? c : null, m_RuleShots.TryGetValue(k, out var r) ? r : null);
    }

    private JsonObject Rigs()
    {
        var rigs = new List<JsonObject>();
        for (int k = 0; k < Variants; k++)
        {
            var (pos, yaw, railBack) = RigPlacement(k);
            var rs = m_Settings.GetValueOrDefault(k, RigSettings.Default);
            var (x1, x2) = rs.Rail;
            m_Taken.Add(pos with { Y = 0 });
            m_RigSpots.Add(pos with { Y = 0 });
            var rail = new Vector3(MathF.Cos(yaw * MathF.PI / 180f), 0f, -MathF.Sin(yaw * MathF.PI / 180f));
            m_CameraSpots.Add(pos + rail * x1);
            m_CameraSpots.Add(pos + rail * ((x1 + x2) / 2f));
            m_CameraSpots.Add(pos + rail * x2);
            var o = Obj($"TrackCamera{k}", pos, yaw, Comp("TrackCamera", new JsonObject
            {
                ["m_MainCamera"] = Ref("RaceCamera", "Camera"),
                ["m_TargetOffset"] = Vec(new Vector3(0, rs.TargetLift, 0)),
                ["m_TargetSize"] = rs.TargetSize,
                ["m_FovMin"] = rs.FovMin,
                ["m_FovMax"] = rs.FovMax,
                ["m_FovDamp"] = rs.FovDamp,
                ["m_DollyX1"] = x1,
                ["m_DollyX2"] = x2,
                ["m_DollyDamp"] = rs.DollyDamp,
                ["m_DeadZoneWidth"] = rs.DeadZone,
                ["m_DeadZoneHeight"] = rs.DeadZone,
                ["m_RotateDamp"] = rs.RotateDamp,
            }));
            o["active"] = false;
            rigs.Add(o);
        }
        return Group("TrackCameras", rigs.ToArray());
    }

    private JsonObject RaceCamera()
    {
        var (pos, _, _) = RigPlacement(m_Camera);
        var o = Obj("RaceCamera", pos, 0f,
            // Off until a race is lined up (the controller switches it on), so a course loading behind the lobby stays unseen.
            new JsonObject { ["type"] = "Camera", ["enabled"] = false, ["fields"] = new JsonObject
            {
                ["FieldOfView"] = RigSettings.Default.CameraFov,
                ["NearClip"] = 0.5f,
                ["FarClip"] = 2500f,
                ["Depth"] = 1f,
                ["BackgroundColor"] = AssetWriter.Arr(m_Look.SkyHorizon),
            } },
            new JsonObject { ["type"] = "ChaseCamera", ["enabled"] = false },
            // The picture's treatment: the course's grading (its profile comes from the environment), the cheap
            // full-frame treatment that takes over from it at the low quality levels, then the snapshot that freezes
            // the race behind the popups, off until one asks.
            Comp("PostProcessingStack"),
            Comp("FastPostProcessing", new JsonObject
            {
                ["m_EffectStack"] = Ref("RaceCamera", "PostProcessingStack"),
                ["m_LutGenerator"] = Asset("lut_generator"),
            }),
            new JsonObject { ["type"] = "Snapshot", ["enabled"] = false });
        // The lowest quality levels switch this on: the race camera then draws at three quarters of the screen's size.
        o["children"] = new JsonArray(new JsonObject
        {
            ["name"] = "DownsizeCamera",
            ["active"] = false,
            ["components"] = new JsonArray(Comp("Rescale", new JsonObject { ["m_MainCamera"] = Ref("RaceCamera", "Camera"), ["m_Scale"] = 0.75f })),
        });
        return o;
    }

    private JsonObject Environment()
    {
        var l = m_Look;
        return Obj("Environment", Vector3.Zero, 0f, Comp("EnvironmentControl", new JsonObject
        {
            ["m_SkyboxMaterial"] = Asset("sky_" + l.Key),
            ["m_EnvironmentLightingAmbientColor"] = AssetWriter.Arr(l.Ambient),
            ["m_FogEnable"] = true,
            ["m_FogColor"] = AssetWriter.Arr(l.SkyHorizon),
            ["m_FogStart"] = l.FogStart + 0.5f * m_Extent,
            ["m_FogEnd"] = l.FogEnd + 1.2f * m_Extent,
            ["m_ShadowDistance"] = l.ShadowDistance,
            ["m_EffectStack"] = Ref("RaceCamera", "PostProcessingStack"),
            ["m_EffectProfile"] = Asset(m_Design.Name),
            ["m_CarLight"] = l.Night,
            ["m_SunDirection"] = Vec(Vector3.Normalize(l.Sun)),
            ["m_SunColor"] = AssetWriter.Arr(l.SunColor),
            ["m_SunIntensity"] = l.SunIntensity,
        }));
    }

    // ---- start line ----

    /// <summary>The gantry over the start line with its three lap panels, and the chequered line on the road; the scene moves the root onto the start.</summary>
    private JsonObject PanelRoot()
    {
        float s = m_G.SideOffset;
        float left = -AssetWriter.RoadHalf - AssetWriter.VergeWidth - 0.4f, right = s + AssetWriter.RoadHalf + AssetWriter.VergeWidth + 0.4f;
        float width = right - left, midX = (left + right) / 2f;
        const float top = 5.2f;
        JsonObject Part(string name, string mesh, string material, Vector3 at, Vector3 scale, Vector3? rotation = null, bool shadows = true)
        {
            var o = Obj(name, at, 0f, Comp("MeshDisplay", new JsonObject { ["Mesh"] = Asset(mesh) }), Renderer(material, shadows));
            o["scale"] = Vec(scale);
            if (rotation is { } r) o["rotation"] = Vec(r);
            return o;
        }
        JsonObject Panel(int i, params JsonObject[] parts)
        {
            var o = new JsonObject { ["name"] = $"Pannel{i}", ["position"] = Vec(new Vector3(midX, top + 0.2f, -0.35f)), ["children"] = new JsonArray(parts) };
            if (i > 0) o["active"] = false;
            return o;
        }
        var boardScale = new Vector3(width * 0.6f, 1.3f, 0.1f);
        var gantry = Group("Gantry",
            Part("PostLeft", "box", "gantry", new Vector3(left, 0, 0), new Vector3(0.35f, top + 0.6f, 0.35f)),
            Part("PostRight", "box", "gantry", new Vector3(right, 0, 0), new Vector3(0.35f, top + 0.6f, 0.35f)),
            Part("Beam", "box", "gantry", new Vector3(midX, top, 0), new Vector3(width + 0.35f, 0.45f, 0.4f)),
            // Green lights for the start, amber for the last half of the opening lap's signal, chequers for the final lap.
            Panel(0, Part("Board", "box", "panel_green", Vector3.Zero, boardScale, shadows: false)),
            Panel(1, Part("Board", "box", "panel_amber", Vector3.Zero, boardScale, shadows: false)),
            Panel(2, Part("Board", "box", "panel_white", Vector3.Zero, boardScale, shadows: false),
                Part("Chequer", "chequer", "line_black", new Vector3(0, 0.65f, -0.06f), new Vector3(width * 0.6f, 1f, 1.3f), new Vector3(-90, 0, 0), shadows: false)));
        var line = Group("StartLine",
            Part("White", "ground", "line_white", new Vector3(s / 2f, AssetWriter.SlotY + 0.004f, 0), new Vector3(s + 2 * AssetWriter.RoadHalf, 1, 1.2f), shadows: false),
            Part("Chequer", "chequer", "line_black", new Vector3(s / 2f, AssetWriter.SlotY + 0.008f, 0), new Vector3(s + 2 * AssetWriter.RoadHalf, 1, 1.2f), shadows: false));
        var (p, f) = LanePoint(m_G.Start0 + 0.9f);
        return Group("PanelRoot", p, Yaw(f), gantry, line);
    }

    /// <summary>A glowing marker the scene hangs over the ghost at the start, so a new player sees whom they race.</summary>
    private static JsonObject GhostBeacon()
    {
        JsonObject Part(string name, string mesh, Vector3 at, Vector3 scale, Vector3? rotation = null)
        {
            var o = Obj(name, at, 0f, Comp("MeshDisplay", new JsonObject { ["Mesh"] = Asset(mesh) }), Renderer("grid_ghost", false));
            o["scale"] = Vec(scale);
            if (rotation is { } r) o["rotation"] = Vec(r);
            return o;
        }
        var o = new JsonObject
        {
            ["name"] = "GhostBeacon",
            ["active"] = false,
            ["children"] = new JsonArray(
                Part("Stem", "box", new Vector3(0, 2.6f, 0), new Vector3(0.25f, 1.6f, 0.25f)),
                Part("Arrow", "pyramid", new Vector3(0, 2.6f, 0), new Vector3(1.1f, 1.1f, 1.1f), new Vector3(180, 0, 0))),
        };
        return o;
    }

    private JsonObject Grid(int lane, string material)
    {
        var o = Obj($"StartGrid{lane}", Vector3.Zero, 0f);
        var box = Obj("Box", new Vector3(0, AssetWriter.SlotY + 0.006f, 0), 0f, Comp("MeshDisplay", new JsonObject { ["Mesh"] = Asset("grid_box") }), Renderer(material, shadows: false));
        o["children"] = new JsonArray(box);
        return o;
    }

    /// <summary>A small grandstand beside the start straight, across the road from the camera, with a crowd.</summary>
    private JsonObject Stand()
    {
        var (p, f) = LanePoint(m_G.Start0 - 6f);
        var r = new Vector3(f.Z, 0, -f.X);
        var mid = p + r * (m_G.SideOffset / 2f);
        var outward = Vector3.Dot(r, mid - m_Centre) >= 0f ? r : -r;
        // Across the road from the rig, which stands on the outside.
        var side = -outward;
        var at = mid + side * 16f;
        var children = new JsonArray();
        bool clear = Clear(at, 11f) && Clear(at + f * 8f, 11f) && Clear(at - f * 8f, 11f);
        var o = Obj("Stand", clear ? at : new Vector3(m_Centre.X, -50f, m_Centre.Z), Yaw(f));
        if (!clear) o["active"] = false;
        float facing = Vector3.Dot(new Vector3(f.Z, 0, -f.X), side) > 0 ? 1f : -1f;
        for (int i = 0; i < 3; i++)
            children.Add(Part("Step" + i, "box", "stand", new Vector3(facing * i * 1.6f, 0, 0), new Vector3(1.6f, 0.8f + i * 0.9f, 16f)));
        children.Add(Part("Roof", "box", "scenery_c_" + m_Look.Key, new Vector3(facing * 1.6f, 4.2f, 0), new Vector3(5.6f, 0.25f, 17f)));
        var crowd = new JsonArray();
        int n = 0;
        for (int i = 0; i < 3; i++)
            for (float z = -7f; z <= 7f; z += 1.1f)
            {
                if (m_Rng.NextSingle() < 0.25f) continue;
                crowd.Add(Part($"Fan{n++}", n % 3 == 0 ? "ball" : "box", n % 2 == 0 ? "crowd" : "scenery_a_" + m_Look.Key,
                    new Vector3(facing * i * 1.6f, 0.8f + i * 0.9f, z), new Vector3(0.5f, 0.8f, 0.5f)));
            }
        children.Add(MergeRoot("Crowd", "Stand/Crowd", crowd));
        var flat = new JsonObject { ["name"] = "CrowdFlat", ["active"] = false, ["children"] = new JsonArray(
            Part("Panel", "box", "crowd", new Vector3(facing * 1.6f, 1.6f, 0), new Vector3(3.2f, 0.5f, 15f))) };
        children.Add(flat);
        o["children"] = children;
        if (clear) m_Taken.Add(at);
        return o;

        static JsonObject Part(string name, string mesh, string material, Vector3 at, Vector3 scale)
        {
            var o = Obj(name, at, 0f, Comp("MeshDisplay", new JsonObject { ["Mesh"] = Asset(mesh) }), Renderer(material, true));
            o["scale"] = Vec(scale);
            return o;
        }
    }

    // ---- scenery ----

    private record Piece(string Mesh, string Material, Vector3 At, Vector3 Scale, float Yaw);

    private (List<List<Piece>> Near, List<List<Piece>> Far) SceneryPieces()
    {
        var near = new List<List<Piece>>();
        var far = new List<List<Piece>>();
        float spread = 110f;
        var lo = m_Min - new Vector3(spread, 0, spread);
        var hi = m_Max + new Vector3(spread, 0, spread);
        for (int attempt = 0; attempt < 1200 && near.Count + far.Count < 120; attempt++)
        {
            var p = new Vector3(Lerp(lo.X, hi.X, m_Rng.NextSingle()), 0, Lerp(lo.Z, hi.Z, m_Rng.NextSingle()));
            float clear = Clearance(p);
            if (clear < SceneryClearance) continue;
            if (m_Taken.Any(q => Vector3.DistanceSquared(p, q) < 49f)) continue;
            // Nothing tall right in front of a trackside camera.
            if (m_RigSpots.Any(q => Vector3.Distance(p, q) < 45f)) continue;
            var piece = MakePiece(p);
            if (piece.Count == 0) continue;
            // A mesa or a block between a trackside camera and the road would hide a bend from the race camera.
            if (HidesRoad(p, piece)) continue;
            m_Taken.Add(p);
            (clear < 45f ? near : far).Add(piece);
        }
        return (near, far);
    }

    private List<Piece> MakePiece(Vector3 p)
    {
        string k = m_Look.Key;
        string A = "scenery_a_" + k, B = "scenery_b_" + k, C = "scenery_c_" + k, W = "water_" + k;
        float yaw = m_Rng.NextSingle() * 180f;
        float r = m_Rng.NextSingle();
        float s = 0.8f + m_Rng.NextSingle() * 0.8f;
        var list = new List<Piece>();
        switch (m_Look.Setting)
        {
            case "canyon":
                if (r < 0.7f)
                {
                    float h = 3f + m_Rng.NextSingle() * 12f, w = 4f + m_Rng.NextSingle() * 8f;
                    list.Add(new("box", r < 0.35f ? A : B, p, new(w, h, w * 0.8f), yaw));
                    list.Add(new("box", B, p + new Vector3(0, h, 0), new(w * 0.7f, h * 0.25f, w * 0.55f), yaw));
                }
                else
                {
                    list.Add(new("cylinder", C, p, new Vector3(0.6f, 3.2f, 0.6f) * s, 0));
                    list.Add(new("cylinder", C, p + new Vector3(0.5f, 1.6f, 0) * s, new Vector3(0.4f, 1.3f, 0.4f) * s, 0));
                }
                break;
            case "snow pass":
                if (r < 0.7f)
                {
                    list.Add(new("cylinder", B, p, new Vector3(0.5f, 1.2f, 0.5f) * s, 0));
                    list.Add(new("pyramid", A, p + new Vector3(0, 1.2f, 0) * s, new Vector3(3.2f, 3.2f, 3.2f) * s, yaw));
                    list.Add(new("pyramid", A, p + new Vector3(0, 3f, 0) * s, new Vector3(2.4f, 2.6f, 2.4f) * s, yaw));
                    list.Add(new("pyramid", C, p + new Vector3(0, 4.8f, 0) * s, new Vector3(1.3f, 1.4f, 1.3f) * s, yaw));
                }
                else list.Add(new("ball", C, p - new Vector3(0, 1.2f, 0), new Vector3(5f, 3.4f, 4f) * s, yaw));
                break;
            case "night city":
            {
                float w = 6f + m_Rng.NextSingle() * 8f, h = 8f + m_Rng.NextSingle() * 30f;
                list.Add(new("box", A, p, new(w, h, w), 0));
                // Bands of lit windows wrapped round the block, a little proud of its faces.
                for (float y = 3f; y < h - 2f; y += 7f)
                    if (m_Rng.NextSingle() < 0.8f) list.Add(new("box", B, p + new Vector3(0, y, 0), new(w + 0.1f, 1.1f, w + 0.1f), 0));
                if (m_Rng.NextSingle() < 0.4f) list.Add(new("box", C, p + new Vector3(0, h, 0), new(w * 0.9f, 0.6f, w * 0.9f), 0));
                break;
            }
            case "harbour":
                if (r < 0.8f)
                {
                    string m = r < 0.3f ? A : r < 0.55f ? B : C;
                    int stack = 1 + m_Rng.Next(3);
                    for (int i = 0; i < stack; i++) list.Add(new("box", m, p + new Vector3(0, i * 2.6f, 0), new(2.5f, 2.5f, 6f), yaw));
                }
                else list.Add(new("ground", W, p + new Vector3(0, 0.01f, 0), new(18f, 1f, 14f), yaw));
                break;
            case "carnival":
                if (r < 0.5f)
                {
                    float w = 4f + m_Rng.NextSingle() * 3f;
                    list.Add(new("box", r < 0.25f ? A : C, p, new(w, 2.4f, w), 0));
                    list.Add(new("pyramid", B, p + new Vector3(0, 2.4f, 0), new(w * 1.15f, 2.5f, w * 1.15f), 0));
                }
                else
                {
                    list.Add(new("cylinder", B, p, new(0.25f, 3f, 0.25f), 0));
                    list.Add(new("ball", r < 0.75f ? A : C, p + new Vector3(0, 2.8f, 0), new(1.4f, 1.6f, 1.4f), yaw));
                }
                break;
            default:
                if (r < 0.85f)
                {
                    list.Add(new("cylinder", B, p, new Vector3(0.6f, 2.4f, 0.6f) * s, 0));
                    list.Add(new("ball", A, p + new Vector3(0, 1.9f, 0) * s, new Vector3(3.2f, 3f, 3.2f) * s, yaw));
                    if (m_Rng.NextSingle() < 0.25f) list.Add(new("ball", C, p + new Vector3(2f, 0, 0), new(0.8f, 0.7f, 0.8f), 0));
                }
                else list.Add(new("ground", W, p + new Vector3(0, 0.01f, 0), new(16f, 1f, 11f), yaw));
                break;
        }
        return list;
    }

    /// <summary>Whether a piece standing at <paramref name="at"/> would cut the sight line from any camera spot to a road point within 450 of it.</summary>
    private bool HidesRoad(Vector3 at, List<Piece> piece)
    {
        float top = piece.Max(q => q.At.Y + q.Scale.Y);
        // Low things (water, bushes, cars' height) hide nothing that matters.
        if (top < 1.5f) return false;
        float radius = piece.Max(q => Vector2.Distance(new Vector2(q.At.X, q.At.Z), new Vector2(at.X, at.Z)) + 0.75f * MathF.Max(q.Scale.X, q.Scale.Z));
        m_RoadSamples ??= CourseGeometry.Resample(m_G.Lane0, m_G.Distance0, 6f).Concat(CourseGeometry.Resample(m_G.Lane1, m_G.Distance1, 6f)).ToArray();
        var c = new Vector2(at.X, at.Z);
        foreach (var cam in m_CameraSpots)
        {
            var a = new Vector2(cam.X, cam.Z);
            foreach (var road in m_RoadSamples)
            {
                var b = new Vector2(road.X, road.Z);
                var ab = b - a;
                float len2 = ab.LengthSquared();
                if (len2 > 450f * 450f) continue;
                float t = len2 > 0f ? Math.Clamp(Vector2.Dot(c - a, ab) / len2, 0f, 1f) : 0f;
                if (Vector2.Distance(a + ab * t, c) > radius) continue;
                // Where the sight line passes the piece, it runs lower than the piece's top: the car behind is hidden.
                float y = cam.Y + (road.Y + 0.5f - cam.Y) * t;
                if (y < top) return true;
            }
        }
        return false;
    }

    /// <summary>Scenery pieces under a root that merges them into a few meshes, one per material, when the scene loads.</summary>
    private static JsonObject Scenery(string name, List<List<Piece>> pieces)
    {
        var children = new JsonArray();
        var renderers = new JsonArray();
        var groups = new JsonArray();
        int n = 0;
        foreach (var piece in pieces)
        {
            string pn = $"Piece{n++:000}";
            var parts = new JsonArray();
            int m = 0;
            foreach (var part in piece)
            {
                string partName = $"Part{m++}";
                var o = Obj(partName, part.At, part.Yaw, Comp("MeshDisplay", new JsonObject { ["Mesh"] = Asset(part.Mesh) }), Renderer(part.Material, part.Mesh != "ground"));
                o["scale"] = Vec(part.Scale);
                parts.Add(o);
                renderers.Add(Ref($"{name}/{pn}/{partName}", "MeshRenderer"));
                groups.Add(1);
            }
            children.Add(new JsonObject { ["name"] = pn, ["children"] = parts });
        }
        return new JsonObject
        {
            ["name"] = name,
            ["components"] = new JsonArray(Comp("MergeGroup", new JsonObject { ["m_MeshRenderer"] = renderers, ["m_Group"] = groups })),
            ["children"] = children,
        };
    }

    /// <summary>The far scenery's stand-in at the lower levels: one low clump for every few pieces.</summary>
    private JsonObject FarSimple(List<List<Piece>> far)
    {
        var parts = new List<JsonObject>();
        int n = 0;
        foreach (var piece in far.Where((_, i) => i % 3 == 0))
        {
            var first = piece[0];
            var top = piece.Max(p => p.At.Y + p.Scale.Y);
            var o = Obj($"Clump{n++:00}", first.At with { Y = 0 }, first.Yaw, Comp("MeshDisplay", new JsonObject { ["Mesh"] = Asset(first.Mesh == "ground" ? "ground" : "box") }), Renderer(piece[^1].Material, false));
            o["scale"] = Vec(first.Mesh == "ground" ? first.Scale : new Vector3(MathF.Max(first.Scale.X, 3f) * 1.6f, top * 0.8f, MathF.Max(first.Scale.Z, 3f) * 1.6f));
            parts.Add(o);
        }
        var g = MergeRoot("FarSimple", "FarSimple", new JsonArray(parts.ToArray()));
        g["active"] = false;
        return g;
    }

    /// <summary>Hills, mesas, mountains or a skyline round the whole course, far out.</summary>
    private JsonObject Horizon()
    {
        var parts = new List<JsonObject>();
        int count = 24;
        float radius = m_Extent * 0.5f + 240f;
        string k = m_Look.Key;
        for (int i = 0; i < count; i++)
        {
            float a = i * 2f * MathF.PI / count + m_Rng.NextSingle() * 0.1f;
            var at = m_Centre + new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * radius * (0.9f + 0.2f * m_Rng.NextSingle());
            float w = 60f + m_Rng.NextSingle() * 50f, h = 20f + m_Rng.NextSingle() * 40f;
            (string mesh, string mat, Vector3 scale) = m_Look.Setting switch
            {
                "canyon" => ("box", "scenery_a_" + k, new Vector3(w, h * 0.8f, w * 0.6f)),
                "snow pass" => ("pyramid", "scenery_c_" + k, new Vector3(w * 1.3f, h * 1.8f, w * 1.3f)),
                "night city" => ("box", "scenery_a_" + k, new Vector3(w * 0.4f, h * 2f, w * 0.4f)),
                "harbour" => ("ground", "water_" + k, new Vector3(w * 2f, 1f, w * 2f)),
                _ => ("ball", "scenery_a_" + k, new Vector3(w * 1.6f, h, w * 1.2f)),
            };
            var o = Obj($"Hill{i:00}", at with { Y = mesh == "ball" ? -h * 0.45f : 0f }, a * 180f / MathF.PI, Comp("MeshDisplay", new JsonObject { ["Mesh"] = Asset(mesh) }), Renderer(mat, false));
            o["scale"] = Vec(scale);
            parts.Add(o);
        }
        return MergeRoot("Horizon", "Horizon", new JsonArray(parts.ToArray()));
    }

    /// <summary>A low fence along the outside of the start straight: posts and a rail, or at the lower levels the rail alone.</summary>
    private JsonObject Fences(bool detailed)
    {
        var parts = new List<JsonObject>();
        var (p0, f0) = LanePoint(m_G.Start0);
        var r0 = new Vector3(f0.Z, 0, -f0.X);
        var mid0 = p0 + r0 * (m_G.SideOffset / 2f);
        var outward = Vector3.Dot(r0, mid0 - m_Centre) >= 0f ? r0 : -r0;
        float reach = m_G.SideOffset / 2f + AssetWriter.RoadHalf + AssetWriter.VergeWidth + 1.2f;
        int n = 0;
        for (float d = -40f; d <= 40f; d += 4f)
        {
            var (p, f) = LanePoint(m_G.Start0 + d);
            var r = new Vector3(f.Z, 0, -f.X);
            var at = p + r * (m_G.SideOffset / 2f) + outward * reach;
            if (Clearance(at) < reach - 0.5f - m_G.SideOffset / 2f) continue;
            if (detailed)
            {
                var post = Obj($"Post{n++:00}", at, Yaw(f), Comp("MeshDisplay", new JsonObject { ["Mesh"] = Asset("box") }), Renderer("kerb_white", true));
                post["scale"] = Vec(new Vector3(0.15f, 0.9f, 0.15f));
                parts.Add(post);
            }
            var rail = Obj($"Board{n++:00}", at + Vector3.UnitY * 0.45f, Yaw(f), Comp("MeshDisplay", new JsonObject { ["Mesh"] = Asset("box") }), Renderer(n % 4 < 2 ? "kerb_red" : "kerb_white", true));
            rail["scale"] = Vec(new Vector3(0.08f, 0.35f, 4f));
            parts.Add(rail);
        }
        var g = MergeRoot(detailed ? "Fences" : "FenceLine", detailed ? "Fences" : "FenceLine", new JsonArray(parts.ToArray()));
        if (!detailed) g["active"] = false;
        return g;
    }

    /// <summary>A root whose children's renderers merge into one batch when the scene loads.</summary>
    private static JsonObject MergeRoot(string name, string path, JsonArray children)
    {
        var renderers = new JsonArray();
        var groups = new JsonArray();
        foreach (var child in children)
        {
            renderers.Add(Ref(path + "/" + child!["name"]!.GetValue<string>(), "MeshRenderer"));
            groups.Add(1);
        }
        return new JsonObject
        {
            ["name"] = name,
            ["components"] = new JsonArray(Comp("MergeGroup", new JsonObject { ["m_MeshRenderer"] = renderers, ["m_Group"] = groups })),
            ["children"] = children,
        };
    }

    private float Clearance(Vector3 p)
    {
        float best = float.MaxValue;
        foreach (var lane in new[] { m_G.Lane0, m_G.Lane1 })
            for (int i = 0; i < lane.Length; i++)
            {
                RailMath.DistancePointToLineSegment(lane[i] with { Y = 0 }, lane[(i + 1) % lane.Length] with { Y = 0 }, p with { Y = 0 }, out float d);
                best = MathF.Min(best, d);
            }
        return best;
    }

    private bool Clear(Vector3 p, float clearance) => Clearance(p) >= clearance;

    // ---- JSON helpers ----

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    public static float Yaw(Vector3 f) => MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;

    public static JsonArray Vec(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));

    public static JsonObject Ref(string path, string? component = null)
    {
        var o = new JsonObject { ["ref"] = path };
        if (component != null) o["component"] = component;
        return o;
    }

    public static JsonObject Asset(string name) => new() { ["asset"] = name };

    public static JsonObject Comp(string type, JsonObject? fields = null)
    {
        var c = new JsonObject { ["type"] = type };
        if (fields != null) c["fields"] = fields;
        return c;
    }

    public static JsonObject Renderer(string material, bool shadows) => Comp("MeshRenderer", new JsonObject
    {
        ["SharedMaterials"] = new JsonArray(Asset(material)),
        ["CastShadows"] = shadows,
    });

    public static JsonObject Obj(string name, Vector3 position, float yaw, params JsonObject[] components)
    {
        var o = new JsonObject { ["name"] = name };
        if (position != Vector3.Zero) o["position"] = Vec(position);
        if (MathF.Abs(yaw) > 1e-4f) o["rotation"] = new JsonArray(0f, MathF.Round(yaw, 2), 0f);
        if (components.Length > 0) o["components"] = new JsonArray(components);
        return o;
    }

    private static JsonObject Group(string name, params JsonObject[] children) => Group(name, Vector3.Zero, 0f, children);

    private static JsonObject Group(string name, Vector3 at, float yaw, params JsonObject[] children)
    {
        var o = Obj(name, at, yaw);
        o["children"] = new JsonArray(children);
        return o;
    }
}
