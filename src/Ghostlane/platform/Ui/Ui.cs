using System.Numerics;

namespace Ghostlane.Platform;

/// <summary>Conversions between the screen and interface rectangles, and the interface hit test.</summary>
public static class Ui
{
    // Reused per thread, like the runtime: a hit test or a draw pass allocates nothing once warm.
    [ThreadStatic] private static List<UiEntry>? t_Entries;
    private static readonly Comparison<UiEntry> s_DrawOrder = static (a, b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.Index.CompareTo(b.Index);

    /// <summary>The screen point in the rectangle's local space: the ray through the interface camera meets the rectangle's plane; without a camera the interface lies in screen pixels.</summary>
    public static bool ScreenToLocal(UiRect rect, Vector2 screen, Camera? uiCamera, out Vector2 local)
    {
        var t = rect.Transform;
        var normal = t.Forward;
        Vector3 origin, dir;
        if (uiCamera != null) (origin, dir) = uiCamera.ScreenPointRay(screen);
        else (origin, dir) = (new Vector3(screen, -1f), Vector3.UnitZ);
        var denom = Vector3.Dot(dir, normal);
        if (MathF.Abs(denom) < 1e-8f) { local = default; return false; }
        var dist = Vector3.Dot(t.Position - origin, normal) / denom;
        // A plane behind the interface camera is not under the point.
        if (uiCamera != null && dist < 0) { local = default; return false; }
        var hit = origin + dir * dist;
        var l = t.InverseTransformPoint(hit);
        local = new Vector2(l.X, l.Y);
        return true;
    }

    /// <summary>Whether the screen point falls inside the rectangle.</summary>
    public static bool Contains(UiRect rect, Vector2 screen, Camera? uiCamera) =>
        ScreenToLocal(rect, screen, uiCamera, out var local) && rect.Rect.Contains(local);

    /// <summary>True when a graphic that takes touches lies under the screen point on any canvas.</summary>
    public static bool HitAny(Vector2 screen) => Raycast(screen) != null;

    /// <summary>The topmost graphic under the screen point that takes touches: an active, enabled hit target with a rectangle, below no alpha group that lets hits through.</summary>
    public static Graphic? Raycast(Vector2 screen)
    {
        var rt = GameRuntime.Current;
        if (rt == null) return null;
        var entries = Collect(rt);
        for (var i = entries.Count - 1; i >= 0; i--)
        {
            var e = entries[i];
            if (!e.TakesHits || !e.Graphic.HitTarget) continue;
            if (e.Clip is { } clip && !clip.Contains(screen)) continue;
            var rect = e.Graphic.Rect;
            if (rect == null || !rect.IsActiveAndEnabled) continue;
            if (Contains(rect, screen, e.Camera)) return e.Graphic;
        }
        return null;
    }

    /// <summary>Every active, enabled graphic of the runtime in draw order: canvases by sort order, then scene and sibling order (later on top).</summary>
    internal static List<UiEntry> Collect(GameRuntime rt)
    {
        var list = t_Entries ??= new List<UiEntry>();
        list.Clear();
        var index = 0;
        var scenes = rt.Scenes;
        Walk(scenes.Kept, list, ref index);
        Walk(scenes.Main, list, ref index);
        var beside = scenes.Beside;
        for (var i = 0; i < beside.Count; i++) Walk(beside[i], list, ref index);
        list.Sort(s_DrawOrder);
        return list;
    }

    private static void Walk(Scene scene, List<UiEntry> into, ref int index)
    {
        if (!scene.IsActivated || scene.IsUnloaded) return;
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++) Walk(roots[i], null, 0, 1f, true, null, into, ref index);
    }

    private static void Walk(SceneObject o, Canvas? canvas, int sort, float alpha, bool hits, ScreenRect? clip, List<UiEntry> into, ref int index)
    {
        if (!o.ActiveSelf || o.m_DestroyPending || o.m_Removed) return;
        var components = o.m_Components;
        for (var i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas c when c.Enabled && !c.m_DestroyPending:
                    canvas = c;
                    sort = c.SortOrder;
                    break;
                case AlphaGroup g when g.Enabled && !g.m_DestroyPending:
                    alpha *= Math.Clamp(g.Alpha, 0f, 1f);
                    hits &= g.BlocksHits;
                    break;
            }
        }
        // Graphics on the mask's own object are not clipped by it, only those below.
        var own = clip;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is RectMask m && m.Enabled && !m.m_DestroyPending && o.GetComponent<UiRect>() is { } mr)
            {
                var r = ScreenBounds(mr, canvas?.Camera is { } cc && Objects.Exists(cc) ? cc : null);
                clip = clip is { } c ? Intersect(c, r) : r;
            }
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Graphic gr && gr.Enabled && !gr.m_DestroyPending)
                into.Add(new UiEntry(gr, canvas, alpha, hits, sort, index++, own));
        var children = o.Transform.Children;
        for (var i = 0; i < children.Count; i++) Walk(children[i].SceneObject, canvas, sort, alpha, hits, clip, into, ref index);
    }

    /// <summary>The screen-pixel bounds of a rectangle (through the camera when there is one).</summary>
    public static ScreenRect ScreenBounds(UiRect rect, Camera? camera)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        rect.GetWorldCorners(c);
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (var i = 0; i < 4; i++)
        {
            var p = camera != null ? camera.WorldToScreen(c[i]) : c[i];
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y);
            x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        return new ScreenRect(x0, y0, x1 - x0, y1 - y0);
    }

    private static ScreenRect Intersect(ScreenRect a, ScreenRect b)
    {
        var x0 = MathF.Max(a.X, b.X);
        var y0 = MathF.Max(a.Y, b.Y);
        var x1 = MathF.Min(a.XMax, b.XMax);
        var y1 = MathF.Min(a.YMax, b.YMax);
        return new ScreenRect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }
}
