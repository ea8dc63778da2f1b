/*
 * Turns the lanes of each course into a square PNG and writes a JSON index of the world area each
 * picture covers. RenderAll drives the work: it sets the shared data folders, loads the course
 * table, then has Lanes read the track points from a scene in a headless host and Draw scale and
 * paint them. The index is written last, once all courses have succeeded.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Ghostlane.Data;
using Ghostlane.Platform;
using Ghostlane.Tracks;
using SkiaSharp;

namespace Ghostlane.Tools.Minimaps;

/// <summary>
/// Draws a course's two lanes seen from above (x right, z up) as a road with a light centre line on a transparent
/// square, at twice the size the race screen shows it, and records the world square the picture covers.
/// </summary>
public static class MinimapRenderer
{
    public const int Size = 400;

    // Room around the lanes, as a share of the picture.
    private const float Margin = 0.08f;

    /// <summary>
    /// Climbs from the program's own folder towards the root and returns the first data folder
    /// holding both GameData.json and scenes, or null when no parent has one.
    /// </summary>
    public static string? FindDataFolder()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "data", "GameData.json")) && Directory.Exists(Path.Combine(d.FullName, "data", "scenes")))
                return Path.Combine(d.FullName, "data");
        return null;
    }

    /// <summary>
    /// Returns 0 when all courses are drawn, or 1 at the first without a usable track; PNGs written
    /// up to then stay on disk, but minimaps.json is not touched.
    /// </summary>
    public static int RenderAll(string data, TextWriter log)
    {
        // These static folders must be set before the loop, because Lanes reads
        // SceneFile.DataFolder for each scene.
        ShippedData.Root = data;
        SceneFile.DataFolder = data;
        var outDir = Path.Combine(data, "minimaps");
        Directory.CreateDirectory(outDir);
        // Ordinal sorting fixes the JSON order whatever the course ids or culture. If two courses
        // share a minimap name, the higher id overwrites both picture and entry.
        var index = new SortedDictionary<string, (float cx, float cz, float size)>(StringComparer.Ordinal);
        var tables = new TableManager();
        tables.Load();
        foreach (var course in tables.m_Course.Values.OrderBy(c => c.id))
        {
            var lanes = Lanes(course.scene);
            if (lanes == null)
            {
                log.WriteLine($"{course.scene}: no track found");
                return 1;
            }
            var (png, bounds) = Draw(lanes.Value.Lane0, lanes.Value.Lane1);
            File.WriteAllBytes(Path.Combine(outDir, course.minimap + ".png"), png);
            index[course.minimap] = bounds;
            log.WriteLine($"{course.minimap}.png  {course.scene}  centre ({bounds.cx:0.0}, {bounds.cz:0.0})  {bounds.size:0.0} units");
        }
        var sb = new StringBuilder("{\n");
        var n = 0;
        foreach (var (name, b) in index)
            sb.Append(CultureInfo.InvariantCulture, $"  \"{name}\": {{ \"cx\": {b.cx:0.###}, \"cz\": {b.cz:0.###}, \"size\": {b.size:0.###} }}{(++n < index.Count ? "," : "")}\n");
        sb.Append("}\n");
        File.WriteAllText(Path.Combine(outDir, "minimaps.json"), sb.ToString());
        return 0;
    }

    /// <summary>Both lanes of a course scene, in world space, from the scene's own track.</summary>
    private static (Vector3[] Lane0, Vector3[] Lane1)? Lanes(string scene)
    {
        using var host = new HeadlessHost(new HeadlessOptions { Seed = 1 });
        host.Runtime.Scenes.DataFolder = SceneFile.DataFolder;
        var load = host.Runtime.Scenes.LoadAsync(scene, holdActivation: false);
        host.RunUntil(() => load.IsDone, 10);
        var track = Objects.FindAll<TrackBase>().FirstOrDefault();
        // Fewer than three points cannot enclose a loop, so a short first lane counts as no track.
        if (track == null || track.m_LineList.Length < 3) return null;
        var t = track.Transform;
        return (track.m_LineList.Select(t.TransformPoint).ToArray(), track.m_LineList2.Select(t.TransformPoint).ToArray());
    }

    /// <summary>
    /// Needs points in both lanes, spread out in x or z, since a span of 0 would leave no finite
    /// scale.
    /// </summary>
    public static (byte[] Png, (float cx, float cz, float size) Bounds) Draw(Vector3[] lane0, Vector3[] lane1)
    {
        var all = lane0.Concat(lane1).ToArray();
        float minX = all.Min(p => p.X), maxX = all.Max(p => p.X), minZ = all.Min(p => p.Z), maxZ = all.Max(p => p.Z);
        var cx = (minX + maxX) / 2;
        var cz = (minZ + maxZ) / 2;
        var span = MathF.Max(maxX - minX, maxZ - minZ);
        // The longer axis fills what the margins leave: a span of 840 units gives size 840 / 0.84
        // = 1000 and k = 0.4 pixels per unit, so 32 pixels stay free at either end.
        var size = span / (1 - 2 * Margin);
        var k = Size / size;
        // Canvas y grows downwards, so z is subtracted to put larger z higher up.
        SKPoint P(Vector3 v) => new((v.X - cx) * k + Size / 2f, Size / 2f - (v.Z - cz) * k);

        using var bmp = new SKBitmap(new SKImageInfo(Size, Size, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        // The inner block disposes the canvas before the bitmap is read for encoding.
        using (var c = new SKCanvas(bmp))
        {
            c.Clear(SKColors.Transparent);
            // The road between the lane centres, with a dark border and both lanes as light lines.
            var middle = lane0.Select((p, i) => (p + lane1[Math.Min(i, lane1.Length - 1)]) / 2).ToArray();
            using var road = Loop(middle.Select(P));
            // The lane distance at the first points sets the width for the whole course; the extra
            // 12 pixels put 6 outside each lane line.
            var width = MathF.Max(10f, Vector3.Distance(lane0[0], lane1[0]) * k + 12f);
            using var border = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeJoin = SKStrokeJoin.Round, StrokeWidth = width + 10, Color = new SKColor(10, 14, 22, 235) };
            using var tarmac = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeJoin = SKStrokeJoin.Round, StrokeWidth = width, Color = new SKColor(70, 78, 92, 255) };
            c.DrawPath(road, border);
            c.DrawPath(road, tarmac);
            using var line = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeJoin = SKStrokeJoin.Round, StrokeWidth = 3, Color = new SKColor(235, 240, 248, 230) };
            using var l0 = Loop(lane0.Select(P));
            using var l1 = Loop(lane1.Select(P));
            c.DrawPath(l0, line);
            c.DrawPath(l1, line);
        }
        using var image = SKImage.FromBitmap(bmp);
        using var encoded = image.Encode(SKEncodedImageFormat.Png, 100);
        return (encoded.ToArray(), (cx, cz, size));
    }

    /// <summary>
    /// Close joins the last point to the first, so the seam gets a round join like any other
    /// corner. The caller disposes the path.
    /// </summary>
    private static SKPath Loop(IEnumerable<SKPoint> points)
    {
        var p = new SKPath();
        var first = true;
        foreach (var q in points)
        {
            if (first) { p.MoveTo(q); first = false; }
            else p.LineTo(q);
        }
        p.Close();
        return p;
    }
}
