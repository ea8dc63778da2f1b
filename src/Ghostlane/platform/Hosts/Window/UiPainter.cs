using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Ghostlane.Platform;

/// <summary>Draws the interface over the 3D frame in draw order: images as (possibly turned) quads with their sprite, texture or plain colour, labels through the glyph cache; each faded by its alpha groups.</summary>
internal sealed class UiPainter : IDisposable
{
    private sealed class Uploaded
    {
        public Texture2D Texture;
        public int Version;
        public long LastUsed;
    }

    // Pictures unseen this many frames leave the GPU (an image that was destroyed never asks again).
    private const int EvictAfterFrames = 600;
    private long m_Frame;
    private readonly List<Texture> m_Stale = new();

    private readonly GlyphCache m_Glyphs;
    private readonly Dictionary<Texture, Uploaded> m_Textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, Texture?> m_Sprites = new(StringComparer.Ordinal);
    private readonly Vector2[] m_Quad = new Vector2[4];

    public UiPainter(GlyphCache glyphs) => m_Glyphs = glyphs;

    public void Draw(GameRuntime runtime)
    {
        m_Frame++;
        var h = runtime.Display.Height;
        var entries = Ui.Collect(runtime);
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.Alpha <= 0) continue;
            switch (e.Graphic)
            {
                case Image image: DrawImage(image, e, h); break;
                case Label label: DrawLabel(label, e, h); break;
            }
        }
        if (m_Frame % EvictAfterFrames == 0) Evict();
    }

    private void Evict()
    {
        m_Stale.Clear();
        foreach (var (k, v) in m_Textures)
            if (m_Frame - v.LastUsed > EvictAfterFrames) m_Stale.Add(k);
        foreach (var k in m_Stale)
        {
            Raylib.UnloadTexture(m_Textures[k].Texture);
            m_Textures.Remove(k);
        }
    }

    private void DrawImage(Image image, in UiEntry e, int h)
    {
        var rect = image.Rect;
        if (rect == null || !rect.IsActiveAndEnabled) return;
        var r = rect.Rect;
        float x0 = r.X, y0 = r.Y, x1 = r.XMax, y1 = r.YMax;
        float u1 = 1, v0 = 0;
        var fill = Math.Clamp(image.Fill, 0f, 1f);
        if (image.FillMethod == ImageFillMethod.Horizontal) { x1 = x0 + r.Width * fill; u1 = fill; }
        else if (image.FillMethod == ImageFillMethod.Vertical) { y1 = y0 + r.Height * fill; v0 = 1 - fill; }
        if (x1 <= x0 || y1 <= y0) return;

        // Corners top-left, bottom-left, bottom-right, top-right, in window pixels (y down).
        var cam = e.Camera;
        var t = image.Transform;
        m_Quad[0] = ToWindow(t.TransformPoint(new Vector3(x0, y1, 0)), cam, h);
        m_Quad[1] = ToWindow(t.TransformPoint(new Vector3(x0, y0, 0)), cam, h);
        m_Quad[2] = ToWindow(t.TransformPoint(new Vector3(x1, y0, 0)), cam, h);
        m_Quad[3] = ToWindow(t.TransformPoint(new Vector3(x1, y1, 0)), cam, h);
        for (var i = 0; i < 4; i++)
            if (!float.IsFinite(m_Quad[i].X) || !float.IsFinite(m_Quad[i].Y)) return;

        var c = image.Color;
        var colour = RaylibRenderer.ToRl(c with { A = c.A * e.Alpha });
        var tex = image.Texture ?? (image.Sprite != null ? Sprite(image.Sprite) : null);
        var id = tex != null ? Upload(tex).Id : Rlgl.GetTextureIdDefault();

        // Texture rows run from the top: v 0 is the image's top edge.
        Span<Vector2> uv = [new(0, v0), new(0, 1), new(u1, 1), new(u1, v0)];
        Rlgl.SetTexture(id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        // The reference winding is the window library's own rectangle order; a mirrored quad is sent reversed.
        var reversed = SignedArea() > 0;
        for (var k = 0; k < 4; k++)
        {
            var i = reversed ? 3 - k : k;
            Rlgl.TexCoord2f(uv[i].X, uv[i].Y);
            Rlgl.Vertex2f(m_Quad[i].X, m_Quad[i].Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private float SignedArea()
    {
        var s = 0f;
        for (var i = 0; i < 4; i++)
        {
            var a = m_Quad[i];
            var b = m_Quad[(i + 1) & 3];
            s += a.X * b.Y - b.X * a.Y;
        }
        return s;
    }

    private void DrawLabel(Label label, in UiEntry e, int h)
    {
        if (string.IsNullOrEmpty(label.Text)) return;
        var p = ToWindow(label.Transform.Position, e.Camera, h);
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) return;
        var size = Math.Max(4, (int)label.FontSize);
        var tex = m_Glyphs.Get(label.Text, size, label.Color);
        if (tex is { } t)
        {
            var fade = (byte)(Math.Clamp(e.Alpha, 0f, 1f) * 255);
            Raylib.DrawTexture(t.Texture, (int)(p.X - t.Width / 2f), (int)(p.Y - t.Height / 2f), new RlColor((byte)255, (byte)255, (byte)255, fade));
        }
        else
        {
            // Without system fonts: the built-in Latin font, never a crash.
            var w = Raylib.MeasureText(label.Text, size);
            var c = label.Color;
            Raylib.DrawText(label.Text, (int)(p.X - w / 2f), (int)(p.Y - size / 2f), size, RaylibRenderer.ToRl(c with { A = c.A * e.Alpha }));
        }
    }

    /// <summary>An interface point → window pixels from the top-left: through the canvas camera, or already in screen pixels.</summary>
    private static Vector2 ToWindow(Vector3 world, Camera? cam, int h)
    {
        var s = cam != null ? cam.WorldToScreen(world) : world;
        return new Vector2(s.X, h - s.Y);
    }

    private Texture? Sprite(string name)
    {
        if (!m_Sprites.TryGetValue(name, out var t)) m_Sprites[name] = t = BuiltInSprites.Make(name);
        return t;
    }

    private Texture2D Upload(Texture tex)
    {
        if (m_Textures.TryGetValue(tex, out var up))
        {
            up.LastUsed = m_Frame;
            if (up.Version == tex.Version) return up.Texture;
            Raylib.UnloadTexture(up.Texture);
            m_Textures.Remove(tex);
        }
        var image = Raylib.GenImageColor(tex.Width, tex.Height, new RlColor(0, 0, 0, 0));
        unsafe
        {
            fixed (byte* src = tex.Pixels)
                Buffer.MemoryCopy(src, image.Data, (long)tex.Width * tex.Height * 4, tex.Pixels.Length);
        }
        var rt = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(rt, TextureFilter.Bilinear);
        m_Textures[tex] = up = new Uploaded { Texture = rt, Version = tex.Version, LastUsed = m_Frame };
        return up.Texture;
    }

    public void Dispose()
    {
        foreach (var u in m_Textures.Values) Raylib.UnloadTexture(u.Texture);
        m_Textures.Clear();
    }
}
