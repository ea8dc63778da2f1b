/*
 * Generates course assets in code and writes each as a JSON file named after its dictionary key.
 * Meshes are assembled from shape primitives, materials from small helpers that build JSON
 * objects, and a set of materials is added for every look. Write is the step that touches the
 * disk; the two dictionary builders can be called without it. Scenes refer to assets by name, so
 * changing a key here means changing the scenes too.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;

namespace Ghostlane.Tools.CourseTool;

/// <summary>Writes the mesh and material assets the course scenes name: the road tiles, primitives, props, start gantry and the settings' materials.</summary>
public static class AssetWriter
{
    /// <summary>Lane spacing the road tiles are modelled for.</summary>
    public const float LaneSpacing = 5f;

    /// <summary>
    /// Tiles run from z = 0 to their length, with lane 0 at x = 0 and lane 1 at x = LaneSpacing.
    /// </summary>
    public const float TileLength = 6f;
    public const float KerbLength = 2f;
    /// <summary>
    /// Measured outwards from each lane's centre, so the road spans x from -2.6 to 7.6.
    /// </summary>
    public const float RoadHalf = 2.6f;
    public const float VergeWidth = 1.4f;
    /// <summary>
    /// Kerb and verge both start at the road's edge. The kerb lies higher and covers the inner 0.8
    /// of the verge's 1.4.
    /// </summary>
    public const float KerbWidth = 0.8f;
    public const float SlotHalf = 0.11f;
    /// <summary>
    /// Distance from the lane's centre to a strip's centre. A strip covers 0.24 to 0.40, which
    /// leaves 0.13 free beside the slot's edge at 0.11.
    /// </summary>
    public const float StripOffset = 0.32f;
    public const float StripHalf = 0.08f;

    // Heights above the ground, far enough apart that the layers never fight for the same pixels.
    public const float VergeY = 0.02f;
    public const float RoadY = 0.03f;
    public const float StripY = 0.036f;
    public const float SlotY = 0.04f;
    public const float KerbY = 0.045f;
    public const float RailY = 0.035f;

    /// <summary>
    /// Builds new shapes on every call. Calls on a shape chain and add to the same shape, which is
    /// how one tile holds the pieces on both sides of the road.
    /// </summary>
    public static Dictionary<string, Shape> Meshes()
    {
        const float s = LaneSpacing;
        const int rows = 4;
        var m = new Dictionary<string, Shape>();
        m["road_tile"] = new Shape().Strip(-RoadHalf, s + RoadHalf, RoadY, 0, TileLength, rows);
        var slots = new Shape();
        var strips = new Shape();
        // One pass per lane centre: each lane gets one slot and a strip on either side of it.
        foreach (float c in new[] { 0f, s })
        {
            slots.Strip(c - SlotHalf, c + SlotHalf, SlotY, 0, TileLength, rows);
            strips.Strip(c - StripOffset - StripHalf, c - StripOffset + StripHalf, StripY, 0, TileLength, rows);
            strips.Strip(c + StripOffset - StripHalf, c + StripOffset + StripHalf, StripY, 0, TileLength, rows);
        }
        m["slot_tile"] = slots;
        m["rail_strip_tile"] = strips;
        m["verge_tile"] = new Shape()
            .Strip(-RoadHalf - VergeWidth, -RoadHalf, VergeY, 0, TileLength, rows)
            .Strip(s + RoadHalf, s + RoadHalf + VergeWidth, VergeY, 0, TileLength, rows);
        m["kerb_tile"] = new Shape()
            .Strip(-RoadHalf - KerbWidth, -RoadHalf, KerbY, 0, KerbLength, 1)
            .Strip(s + RoadHalf, s + RoadHalf + KerbWidth, KerbY, 0, KerbLength, 1);

        // The primitives from here to the ball are one unit wide and rest on y = 0, so a scene's
        // scale is directly their size and their position is the point on the ground.
        m["ground"] = new Shape().Quad(new(-0.5f, 0, -0.5f), new(-0.5f, 0, 0.5f), new(0.5f, 0, 0.5f), new(0.5f, 0, -0.5f), Vector3.UnitY);
        m["box"] = new Shape().Box(new(-0.5f, 0, -0.5f), new(0.5f, 1, 0.5f));
        m["pyramid"] = new Shape().Pyramid(0.5f, 0, 1);
        m["cylinder"] = new Shape().Cylinder(0.5f, 0, 1, 8);
        m["ball"] = new Shape().Ball(new Vector3(0, 0.5f, 0), 0.5f);

        // The pyramid starts at 0.08, the top of the slab under it.
        m["prop_cone"] = new Shape().Box(new(-0.36f, 0, -0.36f), new(0.36f, 0.08f, 0.36f)).Add(new Shape().Pyramid(0.26f, 0.08f, 0.72f), Vector3.Zero);
        m["prop_barrel"] = new Shape().Cylinder(0.4f, 0, 1f, 10);
        m["prop_haybale"] = new Shape().Box(new(-0.7f, 0, -0.45f), new(0.7f, 0.9f, 0.45f));

        // Black squares of a chequered band, two rows, in a unit square facing up.
        var chequer = new Shape();
        const int cols = 16;
        for (int r = 0; r < 2; r++)
            for (int c = 0; c < cols; c++)
                if ((r + c) % 2 == 0)
                {
                    // Each square is 1/16 wide and half the band deep. For r = 1, c = 3 the sum is
                    // even, so a square covers x from -0.3125 to -0.25 and z from 0 to 0.5. Odd
                    // squares are left out and show what lies beneath.
                    float x0 = -0.5f + (float)c / cols, x1 = x0 + 1f / cols, z0 = -0.5f + r * 0.5f, z1 = z0 + 0.5f;
                    chequer.Quad(new(x0, 0, z0), new(x0, 0, z1), new(x1, 0, z1), new(x1, 0, z0), Vector3.UnitY);
                }
        m["chequer"] = chequer;

        // A start box painted round a grid slot: two long sides and a front bar, centred on the lane.
        var grid = new Shape();
        const float w = 0.85f, t = 0.1f;
        // The box lies behind its origin, from z = -3.6 to -0.1, so the origin marks the front of
        // the slot. The sides run on to -0.2, past the bar's rear edge at -0.35, which closes the
        // corners. All of it is at height 0, so whoever places it must lift it above the road.
        grid.Strip(-w, -w + t, 0, -3.6f, -0.2f, 2).Strip(w - t, w, 0, -3.6f, -0.2f, 2).Strip(-w, w, 0, -0.35f, -0.1f, 1);
        m["grid_box"] = grid;
        return m;
    }

    public static Dictionary<string, JsonObject> Materials()
    {
        var m = new Dictionary<string, JsonObject>
        {
            ["road"] = Mat([0.15f, 0.16f, 0.19f], ("_Glossiness", 0.45f)),
            ["slot"] = Mat([0.02f, 0.02f, 0.025f]),
            ["rail"] = Mat([0.8f, 0.82f, 0.86f], ("_Metallic", 0.9f), ("_Glossiness", 0.8f)),
            ["kerb_red"] = Mat([0.86f, 0.12f, 0.1f]),
            ["kerb_white"] = Mat([0.96f, 0.96f, 0.94f]),
            ["line_white"] = Mat([0.97f, 0.97f, 0.97f]),
            ["line_black"] = Mat([0.04f, 0.04f, 0.05f]),
            ["gantry"] = Mat([0.24f, 0.26f, 0.3f], ("_Metallic", 0.5f)),
            ["panel_green"] = Emissive([0.15f, 0.85f, 0.3f]),
            ["panel_amber"] = Emissive([1f, 0.62f, 0.08f]),
            ["panel_white"] = Mat([0.97f, 0.97f, 0.97f]),
            ["grid_player"] = Emissive([1f, 0.54f, 0f]),
            ["grid_ghost"] = Emissive([0.3f, 0.85f, 1f]),
            ["prop_cone"] = Mat([1f, 0.45f, 0.08f]),
            ["prop_barrel"] = Mat([0.2f, 0.42f, 0.85f]),
            ["prop_haybale"] = Mat([0.93f, 0.78f, 0.35f]),
            ["stand"] = Mat([0.55f, 0.57f, 0.62f]),
            ["crowd"] = Mat([0.85f, 0.4f, 0.35f]),
            // What bakes a course's grading into the lookup of the lowest quality level; its shader is the baker's own.
            ["lut_generator"] = new JsonObject(),
            ["window_lit"] = Emissive([1f, 0.86f, 0.5f]),
            ["trail_player"] = Trail([1f, 0.6f, 0.1f]),
            ["trail_ghost"] = Trail([0.35f, 0.85f, 1f]),
        };
        // Each look adds seven materials with its key as suffix, so keys must be unique or a later
        // look replaces an earlier one.
        foreach (var look in Look.All)
        {
            string k = look.Key;
            // The sky takes its lower colour from the look's ground, so the two match where they
            // meet.
            m["sky_" + k] = new JsonObject { ["color"] = Arr(look.SkyTop), ["colors"] = new JsonObject { ["_HorizonColor"] = Arr(look.SkyHorizon), ["_GroundColor"] = Arr(look.Ground) } };
            m["ground_" + k] = Mat(look.Ground);
            m["verge_" + k] = Mat(look.Verge);
            m["scenery_a_" + k] = Mat(look.SceneryA);
            // At night scenery b and c glow, while a stays an ordinary lit material.
            m["scenery_b_" + k] = look.Night ? Emissive(look.SceneryB) : Mat(look.SceneryB);
            m["scenery_c_" + k] = look.Night ? Emissive(look.SceneryC) : Mat(look.SceneryC);
            m["water_" + k] = Mat(look.Water, ("_Glossiness", 0.85f));
        }
        return m;
    }

    /// <summary>
    /// Existing files of the same name are overwritten, but a file whose key has been dropped stays
    /// in the folder.
    /// </summary>
    public static void Write(string dataFolder)
    {
        var meshes = Path.Combine(dataFolder, "meshes");
        var materials = Path.Combine(dataFolder, "materials");
        Directory.CreateDirectory(meshes);
        Directory.CreateDirectory(materials);
        foreach (var (name, shape) in Meshes()) File.WriteAllText(Path.Combine(meshes, name + ".json"), shape.ToJson());
        foreach (var (name, json) in Materials()) File.WriteAllText(Path.Combine(materials, name + ".json"), CompactJson.Write(json));
    }

    private static JsonObject Mat(float[] color, params (string Name, float Value)[] floats)
    {
        var o = new JsonObject { ["color"] = Arr(color) };
        // The floats entry is left out when no value is given, so a plain material holds its
        // colour alone.
        if (floats.Length > 0)
        {
            var f = new JsonObject();
            foreach (var (n, v) in floats) f[n] = v;
            o["floats"] = f;
        }
        return o;
    }

    // Lit windows, signals and grid paint glow: they read at night and in shade.
    private static JsonObject Emissive(float[] color)
    {
        var o = Mat(color);
        // The glow is the base colour at 80 %: amber's 0.62 becomes 0.496. The emission keyword
        // goes with it.
        o["colors"] = new JsonObject { ["_EmissionColor"] = Arr(color.Select(c => c * 0.8f).ToArray()) };
        o["keywords"] = new JsonArray("_EMISSION");
        return o;
    }

    private static JsonObject Trail(float[] color)
    {
        var o = Mat(color);
        // The tint is the same for both trails, white at 0.55 alpha; they differ only in base
        // colour.
        o["colors"] = new JsonObject { ["_TintColor"] = Arr([1f, 1f, 1f, 0.55f]) };
        return o;
    }

    /// <summary>
    /// Makes a new array on each call, which is needed because a JSON node can have only one parent
    /// and a look's ground colour goes into several materials. Rounding to three decimals keeps
    /// float noise out of the files.
    /// </summary>
    public static JsonArray Arr(float[] v) => new(v.Select(x => (JsonNode)JsonValue.Create(MathF.Round(x, 3))!).ToArray());

    /// <summary>
    /// The invariant culture keeps the decimal point a dot on every machine; trailing zeros are
    /// dropped, so 2.5 gives "2.5" and 3 gives "3".
    /// </summary>
    public static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
