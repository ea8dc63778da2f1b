using System.Numerics;
using Ghostlane.Platform;

namespace Ghostlane.Tracks;

/// <summary>
/// Bends a template tile along lane 0 of a track, copy after copy, so that its length follows the path and its width
/// stays level; the result is split into meshes below 16384 vertices each.
/// </summary>
public static class TrackMesh
{
    public const int VertexLimit = 16384;
    public const float ProbeDistance = 0.1f;

    /// <summary>The template transform: scale, then rotation by Euler angles in degrees, then translation.</summary>
    public static Matrix4x4 TemplateMatrix(Vector3 offset, Vector3 rotation, float scale) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(EulerMath.FromEuler(rotation)) * Matrix4x4.CreateTranslation(offset);

    /// <summary>Bounds of the template after <paramref name="tm"/>, grown from an empty box at the origin.</summary>
    public static (Vector3 Min, Vector3 Max) TemplateBounds(Mesh roadmesh, Matrix4x4 tm)
    {
        Vector3 min = Vector3.Zero, max = Vector3.Zero;
        foreach (var v in roadmesh.Vertices)
        {
            var q = Vector3.Transform(v, tm);
            min = Vector3.Min(min, q);
            max = Vector3.Max(max, q);
        }
        return (min, max);
    }

    /// <summary>Tiles around a loop of <paramref name="total"/>: each is stretched a little so they fill it exactly.</summary>
    public static int TileCount(float total, float sizeZ, float gridScale) => (int)MathF.Ceiling(total / (sizeZ * gridScale));

    public static Mesh[] CreateMesh(TrackBase track, Mesh roadmesh, Matrix4x4 tm) => CreateMesh(track, roadmesh, tm, null);

    /// <summary>As <see cref="CreateMesh(TrackBase, Mesh, Matrix4x4)"/>, laying only the tiles <paramref name="keep"/> accepts (tile index, start distance, length).</summary>
    public static Mesh[] CreateMesh(TrackBase track, Mesh roadmesh, Matrix4x4 tm, Func<int, float, float, bool>? keep)
    {
        var result = new List<Mesh>();
        var tv = roadmesh.Vertices;
        var tn = roadmesh.Normals;
        var tuv = roadmesh.Uvs;
        var tt = roadmesh.Triangles;
        float total = track.TrackDistance(0);
        var (min, max) = TemplateBounds(roadmesh, tm);
        float minZ = min.Z, sizeZ = max.Z - min.Z;
        if (tv.Length == 0 || tv.Length >= VertexLimit || !(total > 0f) || !(sizeZ > 0f)) return [];
        int tiles = TileCount(total, sizeZ, track.m_PathGridScale);
        int capV = (int)Math.Min(VertexLimit, (long)tv.Length * tiles);
        int capI = (int)Math.Min(24576, (long)tt.Length * tiles);
        var verts = new List<Vector3>(capV);
        var uvs = new List<Vector2>(capV);
        var norms = new List<Vector3>(capV);
        var tris = new List<int>(capI);
        int part = 0;

        // The template mapped once; only the path placement differs per tile. Vertices at the same depth share one
        // path frame, so each distinct depth costs its two lookups once per tile.
        var q = new Vector3[tv.Length];
        var nq = new Vector3[tv.Length];
        var depthIndex = new int[tv.Length];
        var depths = new List<float>();
        var byDepth = new Dictionary<float, int>();
        for (int i = 0; i < tv.Length; i++)
        {
            q[i] = Vector3.Transform(tv[i], tm);
            nq[i] = Vector3.TransformNormal(i < tn.Length ? tn[i] : Vector3.UnitY, tm);
            if (!byDepth.TryGetValue(q[i].Z, out int k))
            {
                byDepth[q[i].Z] = k = depths.Count;
                depths.Add(q[i].Z);
            }
            depthIndex[i] = k;
        }
        var frameP = new Vector3[depths.Count];
        var frameF = new Vector3[depths.Count];
        var frameR = new Vector3[depths.Count];
        var frameU = new Vector3[depths.Count];

        for (int c = 0; c < tiles; c++)
        {
            float start = total * c / tiles;
            float len = total * (c + 1) / tiles - start;
            if (keep != null && !keep(c, start, len)) continue;
            if (verts.Count + tv.Length >= VertexLimit) Close();
            int b = verts.Count;
            for (int k = 0; k < depths.Count; k++)
            {
                float s = start + len * (depths[k] - minZ) / sizeZ;
                var p = track.GetPosition(s, 0);
                var f = SafeNormalize(track.GetPosition(s + ProbeDistance, 0) - p, Vector3.UnitZ);
                var r = SafeNormalize(Vector3.Cross(Vector3.UnitY, f), Vector3.UnitX);
                frameP[k] = p;
                frameF[k] = f;
                frameR[k] = r;
                frameU[k] = SafeNormalize(Vector3.Cross(f, r), Vector3.UnitY);
            }
            for (int i = 0; i < tv.Length; i++)
            {
                int k = depthIndex[i];
                var (p, f, r, u) = (frameP[k], frameF[k], frameR[k], frameU[k]);
                verts.Add(p + r * q[i].X + u * q[i].Y);
                norms.Add(SafeNormalize(r * nq[i].X + u * nq[i].Y + f * nq[i].Z, u));
                uvs.Add(i < tuv.Length ? tuv[i] : Vector2.Zero);
            }
            foreach (int t in tt) tris.Add(t + b);
        }
        if (verts.Count > 0) Close();
        return result.ToArray();

        void Close()
        {
            var m = new Mesh { Name = roadmesh.Name + "#" + part++ };
            m.Vertices = verts.ToArray();
            m.Uvs = uvs.ToArray();
            m.Normals = norms.ToArray();
            m.Triangles = tris.ToArray();
            m.RecalculateBounds();
            result.Add(m);
            verts.Clear();
            uvs.Clear();
            norms.Clear();
            tris.Clear();
        }
    }

    /// <summary>Builds the meshes and gives the first to <paramref name="owner"/>'s own display and the others to children "1", "2", … with the same materials.</summary>
    public static Mesh[] UpdateMesh(TrackBase track, SceneObject owner, Mesh roadmesh, Matrix4x4 tm, Func<int, float, float, bool>? keep = null)
    {
        var meshes = CreateMesh(track, roadmesh, tm, keep);
        if (meshes.Length == 0) return meshes;
        var display = owner.GetComponent<MeshDisplay>() ?? owner.AddComponent<MeshDisplay>();
        display.Mesh = meshes[0];
        var renderer = owner.GetComponent<MeshRenderer>();
        for (int i = 1; i < meshes.Length; i++)
        {
            var child = new SceneObject(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            child.Layer = owner.Layer;
            child.Transform.SetParent(owner.Transform, false);
            child.Transform.LocalPosition = Vector3.Zero;
            child.Transform.LocalRotation = Quaternion.Identity;
            child.Transform.LocalScale = Vector3.One;
            child.AddComponent<MeshDisplay>().Mesh = meshes[i];
            var r = child.AddComponent<MeshRenderer>();
            if (renderer != null)
            {
                r.SharedMaterials = new List<Material>(renderer.SharedMaterials);
                r.CastShadows = renderer.CastShadows;
                r.ReceiveShadows = renderer.ReceiveShadows;
            }
        }
        return meshes;
    }

    private static Vector3 SafeNormalize(Vector3 v, Vector3 fallback)
    {
        float l = v.Length();
        return l > 1e-8f ? v / l : fallback;
    }
}
