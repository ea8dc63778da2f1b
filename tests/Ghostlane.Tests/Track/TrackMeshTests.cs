using System.Numerics;
using Ghostlane.Platform;
using Ghostlane.Tracks;

namespace Ghostlane.Tests.Tracks;

public class TrackMeshTests
{
    /// <summary>A square lane 250 on a side: a loop of 1000.</summary>
    internal static TrackBase Square(HeadlessHost host)
    {
        var o = new SceneObject("Track");
        var track = o.AddComponent<TrackBase>();
        track.UpdatePath([new(0, 0, 0), new(0, 0, 250), new(250, 0, 250), new(250, 0, 0)]);
        Assert.Equal(1000f, track.TrackDistance(0), 2);
        return track;
    }

    /// <summary>A flat tile: <paramref name="across"/> vertex pairs side by side at each of z0 and z1.</summary>
    private static Mesh Tile(float z0, float z1, int across = 1)
    {
        var v = new List<Vector3>();
        var t = new List<int>();
        for (int i = 0; i < across; i++)
        {
            int b = v.Count;
            v.AddRange([new(i, 0, z0), new(i, 0, z1), new(i + 0.5f, 0, z1), new(i + 0.5f, 0, z0)]);
            t.AddRange([b, b + 1, b + 2, b, b + 2, b + 3]);
        }
        return new Mesh { Vertices = v.ToArray(), Normals = v.Select(_ => Vector3.UnitY).ToArray(), Uvs = v.Select(p => new Vector2(p.X, p.Z)).ToArray(), Triangles = t.ToArray() };
    }

    [Fact]
    public void A_loop_of_1000_takes_167_tiles_of_length_6_each_stretched_to_fill_it()
    {
        using var host = new HeadlessHost();
        var track = Square(host);
        Assert.Equal(167, TrackMesh.TileCount(1000f, 6f, 1f));
        var meshes = TrackMesh.CreateMesh(track, Tile(0, 6), Matrix4x4.Identity);
        var verts = meshes.SelectMany(m => m.Vertices).ToArray();
        Assert.Equal(167 * 4, verts.Length);
        // Tile c's far edge lies where tile c + 1 begins: the whole loop is covered without gaps.
        float share = 1000f / 167f;
        Assert.True(Vector3.Distance(verts[1], track.GetPosition(share, 0)) < 1e-3f);
        Assert.True(Vector3.Distance(verts[4], verts[1]) < 1e-3f);
        // The last tile ends at the loop's length, where the lane is back at its start: the road closes.
        Assert.True(Vector3.Distance(verts[^3], track.GetPosition(0f, 0)) < 1e-3f);
        // A coarser grid scale gives fewer, longer tiles.
        Assert.Equal(84, TrackMesh.TileCount(1000f, 6f, 2f));
    }

    [Fact]
    public void Bounds_start_at_the_origin_so_a_tile_from_z_2_to_6_begins_a_third_into_its_share()
    {
        using var host = new HeadlessHost();
        var track = Square(host);
        var tile = Tile(2, 6);
        var (min, max) = TrackMesh.TemplateBounds(tile, Matrix4x4.Identity);
        Assert.Equal(Vector3.Zero, min);
        Assert.Equal(6f, max.Z);
        var first = TrackMesh.CreateMesh(track, tile, Matrix4x4.Identity)[0];
        float share = 1000f / 167f;
        Assert.True(Vector3.Distance(first.Vertices[0], track.GetPosition(share / 3f, 0)) < 1e-3f, $"{first.Vertices[0]}");
        // The template transform (scale, rotate, translate) is applied before the bounds: twice the size, half the tiles.
        var doubled = TrackMesh.CreateMesh(track, tile, TrackMesh.TemplateMatrix(Vector3.Zero, Vector3.Zero, 2f));
        Assert.Equal(84 * 4, doubled.Sum(m => m.Vertices.Length));
    }

    [Fact]
    public void A_200_vertex_tile_fills_81_tiles_per_mesh_and_no_mesh_reaches_16384()
    {
        using var host = new HeadlessHost();
        var track = Square(host);
        var tile = Tile(0, 6, across: 50);
        Assert.Equal(200, tile.Vertices.Length);
        var meshes = TrackMesh.CreateMesh(track, tile, Matrix4x4.Identity);
        Assert.Equal(new[] { 16200, 16200, 1000 }, meshes.Select(m => m.Vertices.Length));
        foreach (var m in meshes)
        {
            Assert.True(m.Vertices.Length < 16384);
            Assert.Equal(m.Vertices.Length, m.Normals.Length);
            Assert.Equal(m.Vertices.Length, m.Uvs.Length);
            Assert.All(m.Triangles, i => Assert.InRange(i, 0, m.Vertices.Length - 1));
        }
        // Tile 81 opens the second mesh: its first vertex is where tile 81 begins.
        Assert.True(Vector3.Distance(meshes[1].Vertices[0], track.GetPosition(1000f * 81 / 167, 0)) < 1e-3f);
    }

    [Fact]
    public void Width_stays_level_and_lies_on_lane_ones_side_and_uvs_repeat_per_tile()
    {
        using var host = new HeadlessHost();
        var track = Square(host);
        var m = TrackMesh.CreateMesh(track, Tile(0, 6), Matrix4x4.Identity)[0];
        // The first tile runs up +z from the origin: its x = 0.5 edge is 0.5 to the side lane 1 lies on (+x).
        Assert.Equal(new Vector3(0.5f, 0, 0), m.Vertices[3]);
        Assert.All(m.Vertices, v => Assert.Equal(0f, v.Y, 4));
        Assert.All(m.Normals, n => Assert.True(Vector3.Distance(n, Vector3.UnitY) < 1e-4f));
        Assert.Equal(new Vector2(0, 6), m.Uvs[1]);
        Assert.Equal(new Vector2(0, 6), m.Uvs[5]);
    }

    [Fact]
    public void Further_meshes_go_to_children_1_2_with_the_tracks_materials()
    {
        using var host = new HeadlessHost();
        var track = Square(host);
        var material = new Material("road");
        track.SceneObject.AddComponent<MeshRenderer>().SharedMaterials.Add(material);
        var meshes = TrackMesh.UpdateMesh(track, track.SceneObject, Tile(0, 6, across: 50), Matrix4x4.Identity);
        Assert.Same(meshes[0], track.SceneObject.GetComponent<MeshDisplay>()!.Mesh);
        var children = track.Transform.Children;
        Assert.Equal(new[] { "1", "2" }, children.Select(c => c.SceneObject.Name));
        for (int i = 0; i < 2; i++)
        {
            var c = children[i];
            Assert.Same(meshes[i + 1], c.SceneObject.GetComponent<MeshDisplay>()!.Mesh);
            Assert.Same(material, c.SceneObject.GetComponent<MeshRenderer>()!.SharedMaterials.Single());
            Assert.Equal(Vector3.Zero, c.LocalPosition);
            Assert.Equal(Quaternion.Identity, c.LocalRotation);
            // No collision shape on the track, none on its children.
            Assert.Null(c.SceneObject.GetComponent<Collider>());
        }
    }
}
