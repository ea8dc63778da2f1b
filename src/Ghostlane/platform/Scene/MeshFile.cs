/*
 * Builds Mesh objects from flat JSON number arrays and caches them by full path, independent of
 * the current runtime. Load checks the name and consults the cache; on a miss it calls Read, which
 * validates lengths and indices before it groups the numbers into vectors. Malformed content
 * surfaces as a SceneFileException.
 */
using System.Collections.Concurrent;
using System.Numerics;
using System.Text.Json;

namespace Ghostlane.Platform;

/// <summary>
/// Mesh assets: data/meshes/NAME.json with flat number arrays "vertices", "normals", "uvs" (optional "colors") and
/// "triangles". A mesh is read once per file and shared; callers that change one make their own.
/// </summary>
public static class MeshFile
{
    private static readonly ConcurrentDictionary<string, Mesh?> s_Cache = new(StringComparer.Ordinal);

    public static Mesh? Load(string name) => Load(name, SceneFile.DataFolder);

    public static Mesh? Load(string name, string dataFolder)
    {
        if (!SceneFile.IsPlainName(name)) return null;
        var path = Path.Combine(dataFolder, "meshes", name + ".json");
        // A missing file is remembered as null, while a failed Read stores nothing and is tried
        // again on the next call.
        return s_Cache.GetOrAdd(Path.GetFullPath(path), p => File.Exists(p) ? Read(p, name) : null);
    }

    /// <summary>Parses a mesh file; a broken one is a load error naming the file.</summary>
    public static Mesh Read(string path, string name)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var root = doc.RootElement;
            var v = Floats(root, "vertices");
            var n = Floats(root, "normals");
            var uv = Floats(root, "uvs");
            var tris = root.TryGetProperty("triangles", out var t) ? t.EnumerateArray().Select(x => x.GetInt32()).ToArray() : [];
            // Normals are required for each vertex, uvs may be absent: 12 vertex numbers make 4
            // vertices and go with 12 normal numbers and 8 or 0 uv numbers.
            if (v.Length % 3 != 0 || n.Length != v.Length || uv.Length / 2 != v.Length / 3 && uv.Length != 0 || tris.Length % 3 != 0)
                throw new FormatException("array lengths do not match");
            int count = v.Length / 3;
            // With 4 vertices the valid indices are 0 to 3; checking here keeps bad indices out of
            // the mesh.
            if (tris.Any(i => i < 0 || i >= count)) throw new FormatException("a triangle index is out of range");
            var mesh = new Mesh { Name = name };
            mesh.Vertices = Enumerable.Range(0, count).Select(i => new Vector3(v[3 * i], v[3 * i + 1], v[3 * i + 2])).ToArray();
            mesh.Normals = Enumerable.Range(0, count).Select(i => new Vector3(n[3 * i], n[3 * i + 1], n[3 * i + 2])).ToArray();
            // Without uvs each vertex gets (0, 0), so the array still matches the vertex count.
            mesh.Uvs = uv.Length == 0 ? new Vector2[count] : Enumerable.Range(0, count).Select(i => new Vector2(uv[2 * i], uv[2 * i + 1])).ToArray();
            var c = Floats(root, "colors");
            // Colours need four numbers per vertex; with another length they are left unset and
            // the mesh still loads.
            if (c.Length == count * 4) mesh.Colors = Enumerable.Range(0, count).Select(i => new Color(c[4 * i], c[4 * i + 1], c[4 * i + 2], c[4 * i + 3])).ToArray();
            mesh.Triangles = tris;
            mesh.RecalculateBounds();
            return mesh;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or KeyNotFoundException)
        {
            throw new SceneFileException(path, "", "", "not a mesh: " + e.Message);
        }
    }

    /// <summary>
    /// An absent key reads as an empty array, which leaves it to the length check to decide whether
    /// that is acceptable.
    /// </summary>
    private static float[] Floats(JsonElement root, string key) =>
        root.TryGetProperty(key, out var a) ? a.EnumerateArray().Select(x => x.GetSingle()).ToArray() : [];
}
