using System.Numerics;
using Ghostlane.Platform;
using Ghostlane.Tracks;

namespace Ghostlane.Tests.Tracks;

public class CapsuleLineTests
{
    [Fact]
    public void Two_points_and_nine_segments_make_20_vertices_54_indices_and_u_from_0_to_1()
    {
        var m = CapsuleLine.Build([new(0, 0, 0), new(0, 0, 4)], 9, 0.5f);
        Assert.Equal(20, m.Vertices.Length);
        Assert.Equal(54, m.Triangles.Length);
        Assert.All(m.Uvs.Take(10), uv => Assert.Equal(0f, uv.X));
        Assert.All(m.Uvs.Skip(10), uv => Assert.Equal(1f, uv.X));
        Assert.Equal(new[] { 0f, 1f / 9, 2f / 9 }, m.Uvs.Take(3).Select(uv => uv.Y), new FloatNear(1e-6f));
        // The ring's first and last vertex coincide, so the texture can wrap; every vertex sits at the radius.
        Assert.True(Vector3.Distance(m.Vertices[0], m.Vertices[9]) < 1e-5f);
        Assert.All(m.Vertices.Take(10), v => Assert.Equal(0.5f, new Vector2(v.X, v.Y).Length(), 4));
        // The first triangle pair joins ring 0 to ring 1.
        Assert.Equal(new[] { 0, 1, 11, 0, 11, 10 }, m.Triangles.Take(6));
    }

    [Fact]
    public void Each_ring_carries_the_last_rings_up_on_so_a_bending_tube_does_not_twist()
    {
        // A quarter circle in the ground plane: the rings' up stays world up all the way round.
        var pts = Enumerable.Range(0, 12).Select(i => new Vector3(10 * MathF.Sin(i * MathF.PI / 22), 0, 10 * MathF.Cos(i * MathF.PI / 22))).ToArray();
        var m = CapsuleLine.Build(pts, 8, 1f);
        for (int i = 0; i < pts.Length; i++) Assert.True(Vector3.Distance(m.Normals[i * 9], Vector3.UnitY) < 1e-4f, $"ring {i} up {m.Normals[i * 9]}");
    }

    private static (LineTrail Trail, CapsuleLine Line) MakeTrail(HeadlessHost host)
    {
        var lineObject = new SceneObject("Tube");
        var line = lineObject.AddComponent<CapsuleLine>();
        var head = new SceneObject("Head");
        head.SetActive(false);
        var trail = head.AddComponent<LineTrail>();
        trail.m_Line = line;
        head.SetActive(true);
        return (trail, line);
    }

    [Fact]
    public void A_trail_that_stands_still_keeps_one_point_and_a_fast_one_commits_every_frame()
    {
        using var host = new HeadlessHost();
        var (trail, line) = MakeTrail(host);
        for (int i = 0; i < 10; i++) trail.Step(Vector3.Zero, 0.016f);
        Assert.Single(trail.m_Points);
        Assert.Null(line.m_Mesh);
        // 2 units a frame, far past the largest step, in frames far shorter than the timing.
        for (int i = 1; i <= 5; i++) trail.Step(new Vector3(0, 0, 2 * i), 0.001f);
        Assert.Equal(6, trail.m_Points.Count);
        Assert.Equal(new Vector3(0, 0, 10), trail.m_Points[^1]);
        Assert.NotNull(line.m_Mesh);
        Assert.Equal(6 * 10, line.m_Mesh!.Vertices.Length);
    }

    [Fact]
    public void A_long_run_trims_the_tail_to_the_trails_length()
    {
        using var host = new HeadlessHost();
        var (trail, _) = MakeTrail(host);
        trail.m_Length = 5f;
        for (int i = 1; i <= 200; i++) trail.Step(new Vector3(0, 0, 0.5f * i), 0.1f);
        Assert.Equal(5f, trail.m_Total, 3);
        float length = 0f;
        for (int i = 1; i < trail.m_Points.Count - 1; i++) length += Vector3.Distance(trail.m_Points[i - 1], trail.m_Points[i]);
        // The committed part (without the moving head) is the length the running total counts.
        Assert.InRange(length, 4.5f, 5.5f);
        Assert.Equal(100f, trail.m_Points[^1].Z, 3);
    }

    private sealed class FloatNear(float tolerance) : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) <= tolerance;
        public int GetHashCode(float f) => 0;
    }
}
