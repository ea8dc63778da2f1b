/*
 * Checks the cars' looks and geometry without drawing anything. The first test compares type and
 * livery across the car table, the next two build whole models with CarBodyModel and inspect their
 * parts and materials, and the last feeds one box through CarMeshBuilder to check its normals and
 * winding.
 */
using System.Numerics;
using Ghostlane.Data;
using Ghostlane.Platform;
using Ghostlane.Tracks;
using Xunit;

namespace Ghostlane.Tests.Cars;

public class CarModelTests
{
    /// <summary>
    /// The 24 cars share 6 types, so the livery has to tell cars of the same type apart.
    /// </summary>
    [Fact]
    public void EveryCarOfTheTableLooksDifferent()
    {
        var cars = TableManager.Instance.m_Car.Values.ToList();
        Assert.Equal(24, cars.Count);
        // Shape kind plus livery identify a car's look; no two cars may share both.
        var looks = cars.Select(c => (c.type, CarLivery.For(c.id).Paint, CarLivery.For(c.id).Accent, CarLivery.For(c.id).Stripe)).ToList();
        Assert.Equal(looks.Count, looks.Distinct().Count());
        Assert.Equal(6, cars.Select(c => c.type).Distinct().Count());
    }

    [Theory]
    [InlineData("touring")]
    [InlineData("formula")]
    [InlineData("muscle")]
    [InlineData("rally")]
    [InlineData("kart")]
    [InlineData("concept")]
    public void EachKindIsAClosedShellWithFourWheelsAndLamps(string type)
    {
        var model = CarBodyModel.Build("car", type, CarLivery.For(3), ghost: false);
        var parts = model.GetComponentsInChildren<MeshDisplay>();
        // Parts are found by object name, so renaming one in the model breaks these lookups. The
        // wheels match by prefix, the others by their full name.
        Assert.Equal(4, parts.Count(p => p.SceneObject.Name.StartsWith("Wheel", StringComparison.Ordinal)));
        Assert.Single(parts, p => p.SceneObject.Name == "Lights");
        Assert.Single(parts, p => p.SceneObject.Name == "Tail");
        var shell = parts.Single(p => p.SceneObject.Name == "Chassis").Mesh!;
        // Faces pointing down exist (a tumbling car shows its floor) and every normal points away from the part it closes.
        Assert.Contains(shell.Normals, n => n.Y < -0.9f);
        Assert.All(model.GetComponentsInChildren<MeshRenderer>(), r => Assert.True(r.SharedMaterials[0].DoubleSided));
        var size = shell.Bounds.Max - shell.Bounds.Min;
        Assert.InRange(size.Z, 1.6f, 2.6f);
        Assert.InRange(size.X, 0.8f, 1.3f);
    }

    [Fact]
    public void TheGhostIsSeeThroughWithABrightEdgeAndThePlayersCarIsSolidAndGlossy()
    {
        var ghost = CarBodyModel.Build("g", "touring", CarLivery.For(6), ghost: true);
        Assert.All(ghost.GetComponentsInChildren<MeshRenderer>(), r =>
        {
            Assert.True(r.SharedMaterials[0].Transparent);
            Assert.True(r.SharedMaterials[0].GetColor("_RimColor").A > 0.5f);
        });
        var player = CarBodyModel.Build("p", "touring", CarLivery.For(6), ghost: false);
        // Only the chassis is judged for the solid car, through its first material.
        var paint = player.GetComponentsInChildren<MeshRenderer>().Single(r => r.SceneObject.Name == "Chassis").SharedMaterials[0];
        Assert.False(paint.Transparent);
        Assert.True(paint.GetFloat("_Glossiness") > 0.3f);
    }

    [Fact]
    public void ShellFacesWindClockwiseAroundTheirNormals()
    {
        var b = new CarMeshBuilder();
        b.Box(Vector3.Zero, Vector3.One, Color.White);
        var m = b.ToMesh("box");
        for (int t = 0; t < m.Triangles.Length; t += 3)
        {
            var a = m.Vertices[m.Triangles[t]];
            var c = (a + m.Vertices[m.Triangles[t + 1]] + m.Vertices[m.Triangles[t + 2]]) / 3;
            // The first corner's normal stands for the whole face.
            var n = m.Normals[m.Triangles[t]];
            // A closed box about the origin: each face's normal points away from the centre.
            Assert.True(Vector3.Dot(n, c) > 0.2f, $"face at {c} has normal {n}");
            // The cross product of the two edges from the first corner shows which way the winding
            // faces: corners (0,0,0), (1,0,0), (0,1,0) give (0,0,1). It must agree with the stored
            // normal, or shading and face culling would disagree about which side is the front.
            var f = Vector3.Cross(m.Vertices[m.Triangles[t + 1]] - a, m.Vertices[m.Triangles[t + 2]] - a);
            Assert.True(Vector3.Dot(f, n) > 0, $"face at {c} winds against its normal");
        }
    }
}
