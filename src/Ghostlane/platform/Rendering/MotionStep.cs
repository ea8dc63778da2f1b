using System.Numerics;

namespace Ghostlane.Platform;

/// <summary>Where a placement will be one frame on if it repeats its last step: what is drawn for the next frame (its shadow) is drawn there.</summary>
public static class MotionStep
{
    /// <summary>The step last → current applied once more, in world space; a placement that did not move, or whose last one cannot be undone, stays where it is.</summary>
    public static Matrix4x4 Next(in Matrix4x4 last, in Matrix4x4 current)
    {
        if (last == current || !Matrix4x4.Invert(last, out var undo)) return current;
        // Row vectors: a point placed by last is moved to where current places it by undo · current.
        return current * (undo * current);
    }
}
