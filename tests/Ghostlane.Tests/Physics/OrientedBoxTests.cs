using System.Numerics;
using Ghostlane.Platform;

namespace Ghostlane.Tests.Physics;

public class OrientedBoxTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, true)]       // same place
    [InlineData(1.9f, 0f, 0f, 0f, true)]     // overlapping along x
    [InlineData(2.0f, 0f, 0f, 0f, true)]     // faces touching
    [InlineData(2.1f, 0f, 0f, 0f, false)]    // a gap along x
    [InlineData(2.3f, 0f, 0f, 45f, true)]    // a turned corner reaches 1 + 1.414
    [InlineData(2.5f, 0f, 0f, 45f, false)]   // beyond the corner's reach
    [InlineData(1.8f, 1.8f, 0f, 45f, false)] // face of the turned box against a corner: only its own face axis separates
    [InlineData(0f, 2.1f, 0f, 0f, false)]    // above
    public void UnitCubesOverlapWhereTheyShareVolume(float x, float z, float y, float yawDegrees, bool overlap)
    {
        var a = new OrientedBox(Vector3.Zero, Quaternion.Identity, Vector3.One);
        var b = new OrientedBox(new Vector3(x, y, z), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f), Vector3.One);
        Assert.Equal(overlap, a.Overlaps(b));
        Assert.Equal(overlap, b.Overlaps(a));
    }

    [Fact]
    public void EdgeAgainstEdgeIsSeparatedByTheirCrossAxis()
    {
        // Two long thin bars crossed at right angles, one above the other: only an edge-cross axis separates them.
        var a = new OrientedBox(Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4), new Vector3(3f, 0.1f, 0.1f));
        var near = new OrientedBox(new Vector3(0, 0, 0.15f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 4), new Vector3(3f, 0.1f, 0.1f));
        var far = new OrientedBox(new Vector3(0, 0, 0.25f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 4), new Vector3(3f, 0.1f, 0.1f));
        Assert.True(a.Overlaps(near));
        Assert.False(a.Overlaps(far));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(90f, 1f)]
    [InlineData(45f, 1.41421356f)]
    public void MinYReachesTheLowestCorner(float rollDegrees, float reach)
    {
        var box = new OrientedBox(new Vector3(0, 5, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, rollDegrees * MathF.PI / 180f), Vector3.One);
        Assert.Equal(5f - reach, box.MinY, 4);
    }
}
