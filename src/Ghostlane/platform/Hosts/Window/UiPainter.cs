using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Ghostlane.Platform;

/// <summary>
/// Draws the interface over the 3D frame in draw order: images as (possibly turned) quads with their sprite, texture or
/// plain colour, rounded panels in nine slices, labels as glyph quads from the atlas with outline and shadow, each faded
/// by its alpha groups and clipped by its masks; then the keyboard focus ring and a text field's caret.
/// A software rasteriser pays for every sampled pixel, so plain-colour pixels (untextured quads and the opaque middle
/// of pictures and panels) are drawn by a shader that reads no texture, and fully clear parts of pictures not at all;
/// the frame's quads are sent in an order that keeps quads of one texture and shader together wherever no overlap forbids it.
/// </summary>
internal sealed class UiPainter : IDisposable
{
    private sealed class Uploaded
    {
        public Texture2D Texture;
        public int Version;
        public long LastUsed;
        public SpriteCover? Cover;
    }

    /// <summary>One quad of the frame in window pixels, waiting for the frame's order.</summary>
    private readonly record struct Pending(Vector2 P0, Vector2 P1, Vector2 P2, Vector2 P3, Vector2 T0, Vector2 T1, Vector2 T2, Vector2 T3, uint Texture, bool Plain, RlColor Colour, ScreenRect? Clip);

    // Pictures larger than this are drawn whole: their cover would cost more memory than it saves.
    private const int MaxCoverTexels = 1024 * 1024;
    // Quads smaller than this are drawn whole: too few pixels to pay for the extra pieces.
    private const float MinSplitArea = 1024;
    private const int MaxSplits = 4096;
    // A quad cut into more pieces is drawn whole: every piece costs the main thread and the rasteriser's set-up more
    // than its pixels save (measured: a disc in dozens of pieces doubled the main thread's share of the pass). A panel's edge takes three.
    private const int MaxPieces = 4;
    private readonly record struct SplitKey(SpriteCover Cover, float X0, float Y0, float X1, float Y1, float U0, float V0, float U1, float V1);
    private readonly Dictionary<SplitKey, SpritePiece[]> m_Splits = new();
    private readonly List<SpritePiece> m_Pieces = new();
    private readonly List<Pending> m_Pending = new();
    private readonly List<BatchItem> m_Items = new();
    private readonly List<int> m_Order = new();
    private readonly DrawBatcher m_Batcher = new();
    private readonly Dictionary<(uint Texture, ScreenRect? Clip), int> m_Keys = new();
    // The scissor the window has, as against m_Clip, the one for the quads being gathered.
    private ScreenRect? m_Scissor;

    // The shader for plain colour; none where it would not compile (then plain quads sample the white texture as before).
    private const string PlainFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main() { finalColor = colDiffuse * fragColor; }
        """;
    private Raylib_cs.Shader? m_PlainShader;
    private bool m_PlainLoaded;
    private bool m_Plain;
    // The texture the batch runs on: a plain quad keeps it, so it does not start a new draw.
    private uint m_Bound;

    // Pictures unseen this many frames leave the GPU (an image that was destroyed never asks again).
    private const int EvictAfterFrames = 600;
    private long m_Frame;
    private readonly List<Texture> m_Stale = new();

    private readonly GlyphCache m_Glyphs;
    private readonly Dictionary<Texture, Uploaded> m_Textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, Texture?> m_Sprites = new(StringComparer.Ordinal);
    private readonly Vector2[] m_Quad = new Vector2[4];
    private ScreenRect? m_Clip;

    // A label's lines are laid out again only when its text, size or box changes.
    private sealed class Laid
    {
        public string Text = "";
        public float Size, Width, Height;
        public float Fitted;
        public List<TextLine> Lines = new();
    }

    private readonly System.Runtime.CompilerServices.ConditionalWeakTable<Label, Laid> m_Laid = new();
    private int m_Height;

    public static readonly Color FocusRing = Color.White;
    public static readonly Color FocusGlow = new(1f, 0.54f, 0f, 0.55f);

    public UiPainter(GlyphCache glyphs) => m_Glyphs = glyphs;

    /// <summary>For the render benchmark: leaves the interface out, to tell its share of a frame.</summary>
    internal static bool Skip;

    public void Draw(GameRuntime runtime)
    {
        if (Skip) return;
        LoadPlainShader();
        m_Frame++;
        m_Height = runtime.Display.Height;
        var entries = Ui.Collect(runtime);
        // The focus ring belongs with its control's canvas: a cover on a higher canvas hides it too.
        var focusSort = FocusSortOrder();
        var focusDrawn = focusSort == null;
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (!focusDrawn && e.SortOrder > focusSort)
            {
                SetClip(null);
                DrawFocus();
                focusDrawn = true;
            }
            if (!e.Graphic.Shows(e.Alpha)) continue;
            SetClip(e.Clip);
            if (m_Clip is { Width: <= 0 } or { Height: <= 0 }) continue;
            switch (e.Graphic)
            {
                case Image image: DrawImage(image, e); break;
                case Label label: DrawLabel(label, e); break;
            }
        }
        SetClip(null);
        if (!focusDrawn) DrawFocus();
        Flush();
        Scissor(null);
        UsePlain(false);
        if (m_Frame % EvictAfterFrames == 0) Evict();
    }

    /// <summary>Sends the gathered quads in batch order.</summary>
    private void Flush()
    {
        if (m_Pending.Count == 0) return;
        m_Batcher.Order(m_Items, m_Order);
        Span<Vector2> uv = stackalloc Vector2[4];
        foreach (var i in m_Order)
        {
            var p = m_Pending[i];
            (m_Quad[0], m_Quad[1], m_Quad[2], m_Quad[3]) = (p.P0, p.P1, p.P2, p.P3);
            (uv[0], uv[1], uv[2], uv[3]) = (p.T0, p.T1, p.T2, p.T3);
            Scissor(p.Clip);
            Send(p.Texture, uv, p.Colour, p.Plain);
        }
        m_Pending.Clear();
        m_Items.Clear();
        m_Keys.Clear();
    }

    private void LoadPlainShader()
    {
        if (m_PlainLoaded) return;
        m_PlainLoaded = true;
        var shader = Raylib.LoadShaderFromMemory(null, PlainFragment);
        // A shader that failed to build comes back as the default one, which would sample whatever texture is bound.
        if (shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault()) m_PlainShader = shader;
    }

    private void UsePlain(bool plain)
    {
        if (plain == m_Plain || m_PlainShader is not { } shader) return;
        // Switching shaders ends the batch; both ends keep the window's 2D state.
        if (plain) Raylib.BeginShaderMode(shader);
        else Raylib.EndShaderMode();
        m_Plain = plain;
    }

    private void SetClip(ScreenRect? clip) => m_Clip = clip;

    private void Scissor(ScreenRect? clip)
    {
        if (clip == m_Scissor) return;
        Rlgl.DrawRenderBatchActive();
        if (clip is { } c)
        {
            var x = (int)MathF.Floor(c.X);
            var top = (int)MathF.Floor(m_Height - c.YMax);
            Raylib.BeginScissorMode(x, top, Math.Max(0, (int)MathF.Ceiling(c.Width)), Math.Max(0, (int)MathF.Ceiling(c.Height)));
        }
        else Raylib.EndScissorMode();
        m_Scissor = clip;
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

    private void DrawImage(Image image, in UiEntry e)
    {
        var rect = image.Rect;
        if (rect == null || !rect.IsActiveAndEnabled) return;
        var r = rect.Rect;
        float x0 = r.X, y0 = r.Y, x1 = r.XMax, y1 = r.YMax;
        var tex = image.Texture ?? (image.Sprite != null ? Sprite(image.Sprite) : null);
        if (image.PreserveAspect && tex != null && r.Width > 0 && r.Height > 0)
        {
            var k = MathF.Min(r.Width / tex.Width, r.Height / tex.Height);
            var w = tex.Width * k;
            var h = tex.Height * k;
            x0 = r.X + (r.Width - w) / 2; x1 = x0 + w;
            y0 = r.Y + (r.Height - h) / 2; y1 = y0 + h;
        }
        float u0 = 0, u1 = 1, v0 = 0, v1 = 1;
        var fill = Math.Clamp(image.Fill, 0f, 1f);
        switch (image.FillMethod)
        {
            case ImageFillMethod.Horizontal: x1 = x0 + (x1 - x0) * fill; u1 = fill; break;
            case ImageFillMethod.HorizontalFromRight: x0 = x1 - (x1 - x0) * fill; u0 = 1 - fill; break;
            case ImageFillMethod.Vertical: y1 = y0 + (y1 - y0) * fill; v0 = 1 - fill; break;
        }
        if (x1 <= x0 || y1 <= y0) return;
        var c = image.Color;
        var colour = RaylibRenderer.ToRl(c with { A = c.A * e.Alpha });
        var t = image.Transform;
        var cam = e.Camera;
        if (image.CornerRadius > 0 && tex == null)
        {
            var radius = MathF.Min(image.CornerRadius, MathF.Min(x1 - x0, y1 - y0) / 2);
            var ring = image.RingWidth > 0 ? Sprite(RingName(image.RingWidth / image.CornerRadius)) : Sprite(BuiltInSprites.Circle);
            NineSlice(t, cam, x0, y0, x1, y1, radius, ring!, colour);
            return;
        }
        if (tex == null)
        {
            Quad(t, cam, Rlgl.GetTextureIdDefault(), x0, y0, x1, y1, u0, v0, u1, v1, colour);
            return;
        }
        Quad(t, cam, Upload(tex).Id, x0, y0, x1, y1, u0, v0, u1, v1, colour, Cover(tex));
    }

    private static string RingName(float ratio)
    {
        var steps = Math.Clamp((int)MathF.Round(ratio * 16), 1, 15);
        return BuiltInSprites.RingPrefix + steps;
    }

    private void NineSlice(Transform t, Camera? cam, float x0, float y0, float x1, float y1, float r, Texture sprite, RlColor colour)
    {
        var id = Upload(sprite).Id;
        var cover = Cover(sprite);
        Span<float> xs = [x0, x0 + r, x1 - r, x1];
        Span<float> ys = [y0, y0 + r, y1 - r, y1];
        Span<float> us = [0, 0.5f, 0.5f, 1];
        // Texture rows run from the top: the panel's bottom edge samples v = 1.
        Span<float> vs = [1, 0.5f, 0.5f, 0];
        for (var j = 0; j < 3; j++)
            for (var i = 0; i < 3; i++)
            {
                if (xs[i + 1] - xs[i] <= 0.01f || ys[j + 1] - ys[j] <= 0.01f) continue;
                Quad(t, cam, id, xs[i], ys[j], xs[i + 1], ys[j + 1], us[i], vs[j + 1], us[i + 1], vs[j], colour, cover);
            }
    }

    /// <summary>
    /// A quad in the element's local space (y up); v0 is the texture row at the top edge. The white texture means plain
    /// colour; with the picture's cover, an upright quad is drawn in pieces by what its texels hold, a turned one by what all of them hold.
    /// </summary>
    private void Quad(Transform t, Camera? cam, uint texId, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, RlColor colour, SpriteCover? cover = null)
    {
        // Corners top-left, bottom-left, bottom-right, top-right, in window pixels (y down).
        m_Quad[0] = ToWindow(t.TransformPoint(new Vector3(x0, y1, 0)), cam);
        m_Quad[1] = ToWindow(t.TransformPoint(new Vector3(x0, y0, 0)), cam);
        m_Quad[2] = ToWindow(t.TransformPoint(new Vector3(x1, y0, 0)), cam);
        m_Quad[3] = ToWindow(t.TransformPoint(new Vector3(x1, y1, 0)), cam);
        for (var i = 0; i < 4; i++)
            if (!float.IsFinite(m_Quad[i].X) || !float.IsFinite(m_Quad[i].Y)) return;
        var plain = texId == Rlgl.GetTextureIdDefault();
        if (cover != null)
        {
            if (SplitUpright(texId, cover, u0, v0, u1, v1, colour)) return;
            var kind = SpriteSplit.Classify(cover, u0, v0, u1, v1);
            if (kind == SpriteKind.Clear) return;
            plain = kind == SpriteKind.Solid;
        }
        Span<Vector2> uv = [new(u0, v0), new(u0, v1), new(u1, v1), new(u1, v0)];
        Emit(texId, uv, colour, plain);
    }

    /// <summary>
    /// An upright picture quad (m_Quad, window pixels) in pieces: clear ones are not drawn, opaque white ones plain.
    /// False when the quad is turned or small.
    /// </summary>
    private bool SplitUpright(uint texId, SpriteCover cover, float u0, float v0, float u1, float v1, RlColor colour)
    {
        var q = m_Quad;
        if (q[0].X != q[1].X || q[2].X != q[3].X || q[0].Y != q[3].Y || q[1].Y != q[2].Y) return false;
        float xa = q[0].X, xb = q[3].X, ya = q[0].Y, yb = q[1].Y;
        if (MathF.Abs((xb - xa) * (yb - ya)) < MinSplitArea) return false;
        if (xa > xb) { (xa, xb) = (xb, xa); (u0, u1) = (u1, u0); }
        if (ya > yb) { (ya, yb) = (yb, ya); (v0, v1) = (v1, v0); }
        var key = new SplitKey(cover, xa, ya, xb, yb, u0, v0, u1, v1);
        if (!m_Splits.TryGetValue(key, out var pieces))
        {
            if (m_Splits.Count >= MaxSplits) m_Splits.Clear();
            m_Pieces.Clear();
            // Bands start on whole blocks of the framebuffer, whose rows count from its bottom.
            SpriteSplit.Split(cover, xa, ya, xb, yb, u0, v0, u1, v1, m_Height % SpriteSplit.Band, m_Pieces);
            m_Splits[key] = pieces = m_Pieces.ToArray();
        }
        if (pieces.Length > MaxPieces) return false;
        Span<Vector2> uv = stackalloc Vector2[4];
        foreach (var p in pieces)
        {
            if (p.Kind == SpriteKind.Clear) continue;
            m_Quad[0] = new Vector2(p.X0, p.Y0);
            m_Quad[1] = new Vector2(p.X0, p.Y1);
            m_Quad[2] = new Vector2(p.X1, p.Y1);
            m_Quad[3] = new Vector2(p.X1, p.Y0);
            uv[0] = new Vector2(p.U0, p.V0);
            uv[1] = new Vector2(p.U0, p.V1);
            uv[2] = new Vector2(p.U1, p.V1);
            uv[3] = new Vector2(p.U1, p.V0);
            Emit(texId, uv, colour, p.Kind == SpriteKind.Solid);
        }
        return true;
    }

    private SpriteCover? Cover(Texture tex)
    {
        if (!m_Textures.TryGetValue(tex, out var up) || up.Version != tex.Version) return null;
        if (up.Cover == null && (long)tex.Width * tex.Height <= MaxCoverTexels) up.Cover = new SpriteCover(tex);
        return up.Cover;
    }

    /// <summary>Gathers the quad in m_Quad for the frame's batches.</summary>
    private void Emit(uint texId, ReadOnlySpan<Vector2> uv, RlColor colour, bool plain = false)
    {
        // Without the plain shader a plain quad samples the white texture, which gives the same colour.
        if (m_PlainShader == null && plain) (texId, plain) = (Rlgl.GetTextureIdDefault(), false);
        var state = (plain ? 0u : texId, m_Clip);
        if (!m_Keys.TryGetValue(state, out var key)) m_Keys[state] = key = m_Keys.Count;
        var q = m_Quad;
        m_Items.Add(new BatchItem(MathF.Min(MathF.Min(q[0].X, q[1].X), MathF.Min(q[2].X, q[3].X)), MathF.Min(MathF.Min(q[0].Y, q[1].Y), MathF.Min(q[2].Y, q[3].Y)),
            MathF.Max(MathF.Max(q[0].X, q[1].X), MathF.Max(q[2].X, q[3].X)), MathF.Max(MathF.Max(q[0].Y, q[1].Y), MathF.Max(q[2].Y, q[3].Y)), key));
        m_Pending.Add(new Pending(q[0], q[1], q[2], q[3], uv[0], uv[1], uv[2], uv[3], texId, plain, colour, m_Clip));
    }

    private void Send(uint texId, ReadOnlySpan<Vector2> uv, RlColor colour, bool plain)
    {
        UsePlain(plain);
        // A plain quad reads no texture: it keeps the batch's, so it does not start a new draw.
        if (plain && m_Bound != 0) texId = m_Bound;
        else if (plain) texId = Rlgl.GetTextureIdDefault();
        m_Bound = texId;
        Rlgl.SetTexture(texId);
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

    private void DrawLabel(Label label, in UiEntry e)
    {
        if (string.IsNullOrEmpty(label.Text)) return;
        var rect = label.Rect;
        var cam = e.Camera;
        if (rect == null)
        {
            // A free label: one line centred on its position, its size in pixels.
            var p = ToWindow(label.Transform.Position, cam);
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) return;
            var w = TextLayout.Width(label.Text, label.FontSize, label.Bold);
            var (a, d) = TextLayout.Metrics(label.FontSize);
            DrawLine(label, e.Alpha, label.Text, new Vector2(p.X - w / 2, p.Y - (a + d) / 2 + a), label.FontSize, 1f);
            return;
        }
        var r = rect.Rect;
        var scale = MathF.Abs(label.Transform.LossyScale.Y);
        if (scale <= 1e-4f || r.Width <= 0) return;
        var laid = m_Laid.GetOrCreateValue(label);
        if (!ReferenceEquals(laid.Text, label.Text) && laid.Text != label.Text || laid.Size != label.FontSize || laid.Width != r.Width || laid.Height != r.Height)
        {
            (laid.Fitted, laid.Lines) = TextLayout.Fit(label.Text, label.FontSize, label.ShrinkToFit ? MathF.Min(label.MinFontSize, label.FontSize) : label.FontSize,
                label.Bold, label.TabularDigits, r.Width, r.Height, label.Wrap, label.LineSpacing);
            (laid.Text, laid.Size, laid.Width, laid.Height) = (label.Text, label.FontSize, r.Width, r.Height);
        }
        var (size, lines) = (laid.Fitted, laid.Lines);
        var (asc, desc) = TextLayout.Metrics(size);
        var lineH = size * label.LineSpacing;
        var blockH = (lines.Count - 1) * lineH + asc + desc;
        var col = (int)label.Align % 3;
        var row = (int)label.Align / 3;
        // Local y of the first baseline (y up).
        var top = row switch
        {
            0 => r.YMax,
            1 => r.Y + r.Height / 2 + blockH / 2,
            _ => r.Y + blockH,
        };
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            var x = col switch
            {
                0 => r.X,
                1 => r.X + (r.Width - line.Width) / 2,
                _ => r.XMax - line.Width,
            };
            var baseline = top - asc - i * lineH;
            var origin = ToWindow(label.Transform.TransformPoint(new Vector3(x, baseline, 0)), cam);
            if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y)) continue;
            DrawLine(label, e.Alpha, line.Text, origin, size, scale);
        }
    }

    /// <summary>One line from its pen origin on the baseline (window pixels); <paramref name="scale"/> turns the label's units into pixels.</summary>
    private void DrawLine(Label label, float alpha, string text, Vector2 origin, float size, float scale)
    {
        var px = Math.Max(4, (int)MathF.Round(size * scale));
        var k = size * scale / px;
        if (!m_Glyphs.HasFonts)
        {
            Flush();
            Scissor(m_Clip);
            UsePlain(false);
            // Without system fonts: the built-in Latin font, never a crash.
            var c = label.Color;
            Raylib.DrawText(text, (int)origin.X, (int)(origin.Y - px * 0.8f), px, RaylibRenderer.ToRl(c with { A = c.A * alpha }));
            return;
        }
        if (label.Shadow != Vector2.Zero)
        {
            var sc = label.ShadowColor;
            Glyphs(label, text, origin + new Vector2(label.Shadow.X, label.Shadow.Y) * scale, size, scale, px, k, 0, sc with { A = sc.A * label.Color.A * alpha });
        }
        if (label.Outline > 0)
        {
            var oc = label.OutlineColor;
            Glyphs(label, text, origin, size, scale, px, k, label.Outline * scale, oc with { A = oc.A * label.Color.A * alpha });
        }
        var fc = label.Color;
        Glyphs(label, text, origin, size, scale, px, k, 0, fc with { A = fc.A * alpha });
    }

    private void Glyphs(Label label, string text, Vector2 origin, float size, float scale, int px, float k, float stroke, Color color)
    {
        var colour = RaylibRenderer.ToRl(color);
        var x = origin.X;
        for (var i = 0; i < text.Length; i += char.IsSurrogatePair(text, i) ? 2 : 1)
        {
            var cp = TextLayout.CodePoint(text, i);
            var adv = TextLayout.Advance(cp, size, label.Bold, label.TabularDigits) * scale;
            var g = m_Glyphs.Get(cp, px, label.Bold, stroke);
            if (g is { } glyph)
            {
                // Tabular digits sit centred in the widest digit's cell.
                var shift = label.TabularDigits && cp is >= '0' and <= '9' ? (adv - TextLayout.Advance(cp, size, label.Bold, false) * scale) / 2 : 0;
                var gx = x + shift + glyph.Left * k;
                var gy = origin.Y + glyph.Top * k;
                var src = glyph.Source;
                var tex = m_Glyphs.PageTexture(glyph.Page);
                float w = src.Width * k, h = src.Height * k, tw = tex.Width, th = tex.Height;
                m_Quad[0] = new Vector2(gx, gy);
                m_Quad[1] = new Vector2(gx, gy + h);
                m_Quad[2] = new Vector2(gx + w, gy + h);
                m_Quad[3] = new Vector2(gx + w, gy);
                Span<Vector2> uv = [new(src.X / tw, src.Y / th), new(src.X / tw, (src.Y + src.Height) / th), new((src.X + src.Width) / tw, (src.Y + src.Height) / th), new((src.X + src.Width) / tw, src.Y / th)];
                Emit(tex.Id, uv, colour);
            }
            x += adv;
        }
    }

    private static int? FocusSortOrder()
    {
        var f = UiEvents.Instance?.Focused;
        if (f == null) return null;
        for (var t = f.Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { } c) return c.SortOrder;
        return 0;
    }

    private void DrawFocus()
    {
        var events = UiEvents.Instance;
        var focus = events?.Focused;
        if (focus == null || focus.Rect is not { } rect || !rect.IsActiveAndEnabled) return;
        var cam = UiEvents.CameraOf(focus);
        if (focus is TextField field && field.TextLabel is { } tl) DrawCaret(field, tl, cam);
        if (events!.DrawnFocus != focus) return;
        var r = rect.Rect;
        var radius = (focus.TargetGraphic?.CornerRadius ?? 0) + 8;
        if (radius < 12) radius = 12;
        var t = rect.Transform;
        var glow = RaylibRenderer.ToRl(FocusGlow);
        var ring = RaylibRenderer.ToRl(FocusRing);
        NineSlice(t, cam, r.X - 10, r.Y - 10, r.XMax + 10, r.YMax + 10, radius + 2, Sprite(RingName(8 / (radius + 2)))!, glow);
        NineSlice(t, cam, r.X - 6, r.Y - 6, r.XMax + 6, r.YMax + 6, radius - 2, Sprite(RingName(4 / (radius - 2)))!, ring);
    }

    private void DrawCaret(TextField field, Label label, Camera? cam)
    {
        if (label.Rect is not { } lr || !label.IsActiveAndEnabled) return;
        var r = lr.Rect;
        var size = label.FontSize;
        var start = (int)label.Align % 3 switch
        {
            0 => r.X,
            1 => r.X + (r.Width - TextLayout.Width(field.Text, size, label.Bold)) / 2,
            _ => r.XMax - TextLayout.Width(field.Text, size, label.Bold),
        };
        var a = start + field.CaretOffset(size);
        var b = start + field.SelectionOffset(size);
        var mid = r.Y + r.Height / 2;
        var t = label.Transform;
        var white = Rlgl.GetTextureIdDefault();
        if (MathF.Abs(a - b) > 0.5f)
            Quad(t, cam, white, MathF.Min(a, b), mid - size * 0.6f, MathF.Max(a, b), mid + size * 0.6f, 0, 0, 1, 1, new RlColor(90, 160, 255, 110));
        if ((int)(Raylib.GetTime() * 2) % 2 == 0)
            Quad(t, cam, white, a - 1.5f, mid - size * 0.6f, a + 1.5f, mid + size * 0.6f, 0, 0, 1, 1, RaylibRenderer.ToRl(label.Color));
    }

    /// <summary>An interface point → window pixels from the top-left: through the canvas camera, or already in screen pixels.</summary>
    private Vector2 ToWindow(Vector3 world, Camera? cam)
    {
        var s = cam != null ? cam.WorldToScreen(world) : world;
        return new Vector2(s.X, m_Height - s.Y);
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
        if (m_PlainShader is { } s) Raylib.UnloadShader(s);
        m_PlainShader = null;
    }
}
