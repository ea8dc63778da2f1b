/*
 * Checks when a shadow map may be kept and when it must be drawn again. Each test drives one key
 * through Describe, whose answer compares the newest description (light matrix, map size, casters
 * in turn) with the one given just before it. The light, meshes and poses are shared constants, so
 * a False after the first description comes from the single thing that test altered.
 */
using System.Numerics;
using Ghostlane.Platform;

namespace Ghostlane.Tests.Platform;

public class ShadowMapKeyTests
{
    private static readonly Matrix4x4 Light = Matrix4x4.CreateOrthographic(40, 40, 0.1f, 300) * Matrix4x4.CreateTranslation(0.1f, 0, 0);
    /// <summary>
    /// Bare objects are equal only by reference, so a mesh can be told from another here by
    /// identity alone.
    /// </summary>
    private static readonly object Car = new(), Rock = new();
    private static readonly Matrix4x4 CarAt = Matrix4x4.CreateTranslation(3, 0, 5), RockAt = Matrix4x4.CreateRotationY(0.3f) * Matrix4x4.CreateTranslation(-8, 0, 2);

    /// <summary>
    /// Begin must come first and SameAsLast last: the answer covers the casters added between them.
    /// </summary>
    private static bool Describe(ShadowMapKey key, Matrix4x4 light, int size, params (object Mesh, int Version, Matrix4x4 Model)[] casters)
    {
        key.Begin(light, size);
        foreach (var c in casters) key.Add(c.Mesh, c.Version, c.Model);
        return key.SameAsLast();
    }

    [Fact]
    public void TheSameMapTwiceIsKeptAndForgettingRedrawsIt()
    {
        var key = new ShadowMapKey();
        // False because a new key has no earlier description to match.
        Assert.False(Describe(key, Light, 1024, (Car, 1, CarAt), (Rock, 1, RockAt)));
        Assert.True(Describe(key, Light, 1024, (Car, 1, CarAt), (Rock, 1, RockAt)));
        Assert.True(Describe(key, Light, 1024, (Car, 1, CarAt), (Rock, 1, RockAt)));
        key.Forget();
        Assert.False(Describe(key, Light, 1024, (Car, 1, CarAt), (Rock, 1, RockAt)));
    }

    /// <summary>
    /// The names must match the strings tested below; "light box moved" and "map size" take the
    /// default arm, which leaves the casters as they were.
    /// </summary>
    public static TheoryData<string> Changes => new() { "car moved", "light box moved", "map size", "caster gone", "caster added", "mesh re-uploaded", "other mesh in its place" };

    /// <summary>Each change to what the map shows makes it drawn again, and the changed picture is then the one kept.</summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void AnyChangeRedrawsTheMap(string change)
    {
        var key = new ShadowMapKey();
        // The answer is dropped: this call only gives the key a description to compare with.
        Describe(key, Light, 1024, (Car, 1, CarAt), (Rock, 1, RockAt));
        (object, int, Matrix4x4)[] casters = change switch
        {
            "car moved" => [(Car, 1, CarAt * Matrix4x4.CreateTranslation(0, 0, 0.001f)), (Rock, 1, RockAt)],
            "caster gone" => [(Rock, 1, RockAt)],
            "caster added" => [(Car, 1, CarAt), (Rock, 1, RockAt), (new object(), 1, RockAt)],
            "mesh re-uploaded" => [(Car, 2, CarAt), (Rock, 1, RockAt)],
            "other mesh in its place" => [(new object(), 1, CarAt), (Rock, 1, RockAt)],
            _ => [(Car, 1, CarAt), (Rock, 1, RockAt)],
        };
        // The shift applies after the projection, where 40 world units span 2, so 0.05 moves the
        // box by 1 unit.
        var light = change == "light box moved" ? Light * Matrix4x4.CreateTranslation(0.05f, 0, 0) : Light;
        var size = change == "map size" ? 512 : 1024;
        Assert.False(Describe(key, light, size, casters));
        Assert.True(Describe(key, light, size, casters));
    }
}
