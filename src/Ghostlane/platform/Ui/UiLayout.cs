using System.Numerics;

namespace Ghostlane.Platform;

/// <summary>
/// The layout pass: every canvas with a scaler is sized to the screen in layout units and scaled to pixels; below it
/// each rectangle is placed from its anchors, pivot, position and size, layout groups arrange and fit their children,
/// safe-area panels take the safe rectangle, and scroll lists move their content. Runs every frame before drawing.
/// </summary>
public static class UiLayout
{
    [ThreadStatic] private static List<UiRect>? t_Children;

    public static void Run(GameRuntime rt)
    {
        var scenes = rt.Scenes;
        RunScene(scenes.Kept, rt);
        RunScene(scenes.Main, rt);
        foreach (var s in scenes.Beside) RunScene(s, rt);
    }

    private static void RunScene(Scene scene, GameRuntime rt)
    {
        if (!scene.IsActivated || scene.IsUnloaded) return;
        foreach (var root in scene.Roots) RunRoot(root, rt);
    }

    private static void RunRoot(SceneObject root, GameRuntime rt)
    {
        if (!root.ActiveSelf) return;
        var scaler = root.GetComponent<CanvasScaler>();
        if (scaler == null || root.GetComponent<Canvas>() == null) return;
        LayOutCanvas(root, scaler, rt.Display);
    }

    /// <summary>Lays out one canvas root now (tests and the first frame of a new screen).</summary>
    public static void LayOutCanvas(SceneObject root, CanvasScaler scaler, DisplayState display)
    {
        float w = Math.Max(1, display.Width), h = Math.Max(1, display.Height);
        var s = scaler.ScaleFactor(w, h);
        var rect = root.GetComponent<UiRect>() ?? root.AddComponent<UiRect>();
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = new Vector2(w / s, h / s);
        root.Transform.Position = Vector3.Zero;
        root.Transform.LocalScale = new Vector3(s, s, 1);
        var safe = display.SafeArea;
        Children(root, rect.Rect, new ScreenRect(safe.X / w, safe.Y / h, safe.Width / w, safe.Height / h));
    }

    /// <summary>Lays out what lies below a free-standing rectangle (a name tag placed in screen pixels) within that rectangle.</summary>
    public static void LayOutBelow(UiRect rect)
    {
        var all = new ScreenRect(0, 0, 1, 1);
        Children(rect.SceneObject, rect.Rect, all);
    }

    private static void Children(SceneObject o, ScreenRect parent, ScreenRect safe)
    {
        var list = t_Children ??= new List<UiRect>();
        var group = o.GetComponent<LayoutGroup>();
        var scroll = o.GetComponent<ScrollList>();
        var own = o.GetComponent<UiRect>();
        if (group is { Enabled: true } && own != null)
        {
            group.Children(list);
            group.Arrange(list, own.Size);
        }
        var kids = o.Transform.Children;
        for (var i = 0; i < kids.Count; i++)
        {
            var c = kids[i].SceneObject;
            // Hidden parts are laid out when they are shown; the pass before each drawing reaches them then.
            if (!c.ActiveSelf) continue;
            var r = c.GetComponent<UiRect>();
            if (r == null)
            {
                Children(c, parent, safe);
                continue;
            }
            if (c.GetComponent<SafeArea>() is { Enabled: true })
            {
                r.AnchorMin = new Vector2(safe.X, safe.Y);
                r.AnchorMax = new Vector2(safe.XMax, safe.YMax);
                r.AnchoredPosition = Vector2.Zero;
                r.SizeDelta = Vector2.Zero;
            }
            var isContent = scroll is { Enabled: true } && scroll.Content == r && own != null;
            if (isContent)
            {
                // The content hangs from the viewport's top edge and moves up as the list scrolls down.
                r.AnchorMin = new Vector2(r.AnchorMin.X, 1);
                r.AnchorMax = new Vector2(r.AnchorMax.X, 1);
                r.Pivot = new Vector2(r.Pivot.X, 1);
            }
            var span = new Vector2(parent.Width * (r.AnchorMax.X - r.AnchorMin.X), parent.Height * (r.AnchorMax.Y - r.AnchorMin.Y));
            r.m_AnchorSpan = span;
            if (c.GetComponent<LayoutGroup>() is { Enabled: true } g && (g.FitHeight || g.FitWidth))
            {
                g.Children(list);
                var need = g.Needed(list, r.Size);
                if (g.FitHeight) r.SizeDelta = new Vector2(r.SizeDelta.X, need.Y - span.Y);
                if (g.FitWidth) r.SizeDelta = new Vector2(need.X - span.X, r.SizeDelta.Y);
            }
            if (isContent)
            {
                scroll!.m_ViewHeight = own!.Size.Y;
                scroll.m_ContentHeight = r.Size.Y;
                r.AnchoredPosition = new Vector2(r.AnchoredPosition.X, scroll.ContentOffset);
            }
            var anchorRef = new Vector2(
                parent.X + parent.Width * (r.AnchorMin.X + (r.AnchorMax.X - r.AnchorMin.X) * r.Pivot.X),
                parent.Y + parent.Height * (r.AnchorMin.Y + (r.AnchorMax.Y - r.AnchorMin.Y) * r.Pivot.Y));
            var p = anchorRef + r.AnchoredPosition;
            var z = c.Transform.LocalPosition.Z;
            c.Transform.LocalPosition = new Vector3(p.X, p.Y, z);
            Children(c, r.Rect, safe);
        }
    }
}
