using System.Numerics;

namespace Ghostlane.Platform;

/// <summary>
/// Places its active children (those with a rectangle and no <see cref="LayoutIgnore"/>) in a column, a row or a grid in
/// each layout pass, and with <see cref="FitHeight"/> / <see cref="FitWidth"/> grows its own rectangle to hold them.
/// </summary>
public class LayoutGroup : Behaviour
{
    public LayoutDirection Direction = LayoutDirection.Vertical;

    /// <summary>Insets: left, right, top, bottom.</summary>
    public float PaddingLeft, PaddingRight, PaddingTop, PaddingBottom;

    public Vector2 Spacing;

    /// <summary>Grid cell size.</summary>
    public Vector2 CellSize = new(100, 100);

    /// <summary>Grid columns; 0 fits as many as the width holds.</summary>
    public int Columns;

    /// <summary>A column's children take its inner width; a row's its inner height.</summary>
    public bool ControlChildSize = true;

    /// <summary>Centres a row or a grid's columns across the width instead of starting at the left.</summary>
    public bool CenterAcross = true;

    public bool FitHeight;
    public bool FitWidth;

    /// <summary>The rectangles the group places now.</summary>
    internal void Children(List<UiRect> into)
    {
        into.Clear();
        foreach (var c in Transform.Children)
        {
            var o = c.SceneObject;
            if (!o.ActiveSelf || o.GetComponent<LayoutIgnore>() != null) continue;
            if (o.GetComponent<UiRect>() is { Enabled: true } r) into.Add(r);
        }
    }

    /// <summary>The size the children need (only the fitted axes are used).</summary>
    internal Vector2 Needed(List<UiRect> children, Vector2 own)
    {
        var n = children.Count;
        switch (Direction)
        {
            case LayoutDirection.Vertical:
            {
                var h = PaddingTop + PaddingBottom + Math.Max(0, n - 1) * Spacing.Y;
                var w = 0f;
                foreach (var c in children) { h += c.SizeDelta.Y; w = MathF.Max(w, c.SizeDelta.X); }
                return new Vector2(w + PaddingLeft + PaddingRight, h);
            }
            case LayoutDirection.Horizontal:
            {
                var w = PaddingLeft + PaddingRight + Math.Max(0, n - 1) * Spacing.X;
                var h = 0f;
                foreach (var c in children) { w += c.SizeDelta.X; h = MathF.Max(h, c.SizeDelta.Y); }
                return new Vector2(w, h + PaddingTop + PaddingBottom);
            }
            default:
            {
                var cols = GridColumns(own.X);
                var rows = n == 0 ? 0 : (n + cols - 1) / cols;
                return new Vector2(
                    PaddingLeft + PaddingRight + cols * CellSize.X + Math.Max(0, cols - 1) * Spacing.X,
                    PaddingTop + PaddingBottom + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y);
            }
        }
    }

    private int GridColumns(float width)
    {
        if (Columns > 0) return Columns;
        var inner = width - PaddingLeft - PaddingRight;
        return Math.Max(1, (int)((inner + Spacing.X) / (CellSize.X + Spacing.X)));
    }

    /// <summary>Sets each child's anchors (top-left of this rectangle), position and size; <paramref name="size"/> is this rectangle's size.</summary>
    internal void Arrange(List<UiRect> children, Vector2 size)
    {
        var topLeft = new Vector2(0, 1);
        var innerW = size.X - PaddingLeft - PaddingRight;
        var innerH = size.Y - PaddingTop - PaddingBottom;
        switch (Direction)
        {
            case LayoutDirection.Vertical:
            {
                var y = -PaddingTop;
                foreach (var c in children)
                {
                    var w = ControlChildSize ? innerW : c.SizeDelta.X;
                    var h = c.SizeDelta.Y;
                    var x = PaddingLeft + (ControlChildSize || !CenterAcross ? 0 : (innerW - w) / 2f);
                    Place(c, topLeft, new Vector2(x, y), new Vector2(w, h));
                    y -= h + Spacing.Y;
                }
                break;
            }
            case LayoutDirection.Horizontal:
            {
                var total = Needed(children, size).X - PaddingLeft - PaddingRight;
                var x = PaddingLeft + (CenterAcross ? MathF.Max(0, (innerW - total) / 2f) : 0);
                foreach (var c in children)
                {
                    var w = c.SizeDelta.X;
                    var h = ControlChildSize ? innerH : c.SizeDelta.Y;
                    var yy = -PaddingTop - (ControlChildSize ? 0 : (innerH - h) / 2f);
                    Place(c, topLeft, new Vector2(x, yy), new Vector2(w, h));
                    x += w + Spacing.X;
                }
                break;
            }
            default:
            {
                var cols = GridColumns(size.X);
                var gridW = cols * CellSize.X + Math.Max(0, cols - 1) * Spacing.X;
                var x0 = PaddingLeft + (CenterAcross ? MathF.Max(0, (innerW - gridW) / 2f) : 0);
                for (var i = 0; i < children.Count; i++)
                {
                    var col = i % cols;
                    var row = i / cols;
                    Place(children[i], topLeft,
                        new Vector2(x0 + col * (CellSize.X + Spacing.X), -PaddingTop - row * (CellSize.Y + Spacing.Y)), CellSize);
                }
                break;
            }
        }
    }

    // Positions the child's top-left corner; its own pivot is kept.
    private static void Place(UiRect c, Vector2 anchor, Vector2 topLeft, Vector2 size)
    {
        c.AnchorMin = c.AnchorMax = anchor;
        c.SizeDelta = size;
        c.AnchoredPosition = new Vector2(topLeft.X + c.Pivot.X * size.X, topLeft.Y - (1 - c.Pivot.Y) * size.Y);
    }
}
