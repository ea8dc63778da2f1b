using System.Numerics;

namespace Ghostlane.Platform;

/// <summary>Conversions between the screen and interface rectangles.</summary>
public static class Ui
{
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
        var hit = origin + dir * dist;
        var l = t.InverseTransformPoint(hit);
        local = new Vector2(l.X, l.Y);
        return true;
    }

    /// <summary>Whether the screen point falls inside the rectangle.</summary>
    public static bool Contains(UiRect rect, Vector2 screen, Camera? uiCamera) =>
        ScreenToLocal(rect, screen, uiCamera, out var local) && rect.Rect.Contains(local);
}
