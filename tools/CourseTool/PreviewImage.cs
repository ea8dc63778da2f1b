/*
 * Draws both lanes of a course from above into an RGB buffer and saves it as a PNG without an
 * image library. Write scales the lanes to fit, plots evenly spaced points and the start markers,
 * then passes the pixels to Encode. Encode compresses the rows and wraps them in chunks, for which
 * Chunk adds length and checksum.
 */
using System.IO.Compression;
using System.Numerics;
using Ghostlane.Protocol.Rails;

namespace Ghostlane.Tools.CourseTool;

/// <summary>A top view of a course's lanes written as a small PNG, to look at a layout while authoring it.</summary>
public static class PreviewImage
{
    public static void Write(string path, CourseGeometry g, int size = 480)
    {
        var all = g.Lane0.Concat(g.Lane1).ToArray();
        float minX = all.Min(p => p.X), maxX = all.Max(p => p.X), minZ = all.Min(p => p.Z), maxZ = all.Max(p => p.Z);
        // One span for both axes keeps the proportions. The extra 8% leaves a border: with lanes
        // 100 units wide the span is 108, so the right edge lands at pixel 462 of 480.
        float span = MathF.Max(maxX - minX, maxZ - minZ) * 1.08f;
        float cx = (minX + maxX) / 2, cz = (minZ + maxZ) / 2;
        var rgb = new byte[size * size * 3];
        Array.Fill(rgb, (byte)250);
        void Plot(Vector3 p, byte r, byte gr, byte b)
        {
            int x = (int)((p.X - cx) / span * size + size / 2f);
            // Image rows count downwards, so Z is subtracted to make larger Z appear higher.
            int y = (int)(size / 2f - (p.Z - cz) / span * size);
            for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
            {
                int xx = x + dx, yy = y + dy;
                if (xx < 0 || yy < 0 || xx >= size || yy >= size) continue;
                int k = (yy * size + xx) * 3;
                rgb[k] = r; rgb[k + 1] = gr; rgb[k + 2] = b;
            }
        }
        // Later plots overwrite earlier ones, so lane 1 covers lane 0 and the markers drawn last
        // stay visible.
        foreach (var p in CourseGeometry.Resample(g.Lane0, g.Distance0, 0.5f)) Plot(p, 30, 30, 30);
        foreach (var p in CourseGeometry.Resample(g.Lane1, g.Distance1, 0.5f)) Plot(p, 200, 40, 40);
        var start = RailMath.PositionAt(g.Start0, g.Distance0, g.Lane0);
        for (int i = 0; i < 6; i++) Plot(start + new Vector3(i - 3, 0, 0), 20, 160, 20);
        var firstAhead = RailMath.PositionAt(g.Start0 + 15f, g.Distance0, g.Lane0);
        Plot(firstAhead, 20, 20, 220);
        File.WriteAllBytes(path, Encode(rgb, size, size));
    }

    private static byte[] Encode(byte[] rgb, int w, int h)
    {
        using var raw = new MemoryStream();
        for (int y = 0; y < h; y++)
        {
            // PNG expects a filter type byte before each row; 0 means the row is stored
            // unfiltered.
            raw.WriteByte(0);
            raw.Write(rgb, y * w * 3, w * 3);
        }
        using var z = new MemoryStream();
        // The compressor must be disposed before z is read, because that flushes its last bytes;
        // the true argument keeps z open afterwards.
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, true)) raw.WriteTo(zs);
        using var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var ihdr = new byte[13];
        // Bit depth 8 and colour type 2 declare three bytes per pixel, matching the buffer. The
        // remaining header bytes stay 0: standard compression and filtering, no interlacing.
        BE(ihdr, 0, w); BE(ihdr, 4, h); ihdr[8] = 8; ihdr[9] = 2;
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", z.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void BE(byte[] b, int at, int v) { b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v; }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4]; BE(len, 0, data.Length); s.Write(len);
        // The checksum covers type and data but not the length, so those two are joined first.
        var td = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(td);
        var crc = new byte[4]; BE(crc, 0, (int)Crc(td)); s.Write(crc);
    }

    private static uint Crc(byte[] data)
    {
        uint c = 0xffffffff;
        foreach (byte b in data)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xedb88320 ^ (c >> 1) : c >> 1;
        }
        return c ^ 0xffffffff;
    }
}
