using System.Numerics;
using Ghostlane.Platform;

namespace Ghostlane.Tests.Platform;

public class MotionStepTests
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>A car on a bend: each frame the same turn about a point of the world and the same climb; the next frame's placement is the third pose.</summary>
    [Theory]
    [InlineData(0f, 0f, 2f)]       // straight on
    [InlineData(0.05f, 10f, 0f)]   // round a bend of radius 10
    [InlineData(-0.2f, 4f, 0.3f)]  // a tight turn while climbing
    public void ASteadyStepIsRepeated(float turn, float radius, float climb)
    {
        var start = Matrix4x4.CreateRotationY(0.4f) * Matrix4x4.CreateTranslation(radius + 1, 0, -3);
        var step = Matrix4x4.CreateTranslation(-radius, 0, 0) * Matrix4x4.CreateRotationY(turn) * Matrix4x4.CreateTranslation(radius, climb, turn == 0 ? 2 : 0);
        var next = MotionStep.Next(start * step, start * step * step);
        var third = start * step * step * step;
        foreach (var corner in new[] { Vector3.Zero, new Vector3(1, 0.5f, 2), new Vector3(-1, 0, -2) })
            Near(Vector3.Transform(corner, third), Vector3.Transform(corner, next));
    }

    [Fact]
    public void AStillOrUndoablePlacementStaysPut()
    {
        var here = Matrix4x4.CreateRotationY(0.7f) * Matrix4x4.CreateTranslation(3, 0, 5);
        Assert.Equal(here, MotionStep.Next(here, here));
        // A renderer scaled to nothing last frame has no step to repeat.
        Assert.Equal(here, MotionStep.Next(Matrix4x4.CreateScale(0), here));
    }
}
