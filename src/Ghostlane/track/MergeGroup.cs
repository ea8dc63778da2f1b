using System.Numerics;
using Ghostlane.Platform;

namespace Ghostlane.Tracks;

/// <summary>Merges runs of static meshes into a few larger ones when the scene loads, so the scenery costs fewer draws.</summary>
public class MergeGroup : Behaviour
{
    /// <summary>A batch is closed before a renderer is added once it holds more vertices than this.</summary>
    public const int BatchVertices = 32768;

    /// <summary>Meshes index with 16 bits when drawn.</summary>
    public const int DrawLimit = 65535;

    public MeshRenderer[] m_MeshRenderer = [];

    /// <summary>The merge group of each renderer; 0 leaves it alone.</summary>
    public int[] m_Group = [];

    /// <summary>The merged objects made so far.</summary>
    public readonly List<SceneObject> m_Merged = new();

    public override void OnCreate()
    {
        if (RenderSettings.MeshesWanted(SceneObject.Runtime)) Merge();
    }

    public void Merge()
    {
        int n = Math.Min(m_MeshRenderer.Length, m_Group.Length);
        var counts = new int[n];
        for (int i = 0; i < n; i++) counts[i] = MeshOf(m_MeshRenderer[i])?.Vertices.Length ?? 0;
        foreach (var batch in Plan(m_Group.AsSpan(0, n).ToArray(), counts))
            Merge(batch.Select(i => m_MeshRenderer[i]).ToList());
    }

    /// <summary>
    /// The batches to merge, as renderer indices: a run of one group goes on over entries of group 0 until another group
    /// begins; a batch is closed before it grows past <see cref="BatchVertices"/>, and a run's last batch of one renderer stays as it is.
    /// </summary>
    public static List<List<int>> Plan(int[] groups, int[] vertexCounts)
    {
        var batches = new List<List<int>>();
        int i = 0;
        while (i < groups.Length)
        {
            int g = groups[i];
            if (g == 0) { i++; continue; }
            var batch = new List<int>();
            int total = 0;
            for (; i < groups.Length && (groups[i] == 0 || groups[i] == g); i++)
            {
                if (groups[i] == 0) continue;
                if (total > BatchVertices)
                {
                    batches.Add(batch);
                    batch = new List<int>();
                    total = 0;
                }
                batch.Add(i);
                total += vertexCounts[i];
            }
            if (batch.Count > 1) batches.Add(batch);
        }
        return batches;
    }

    private static Mesh? MeshOf(MeshRenderer? r) => r?.SceneObject.GetComponent<MeshDisplay>()?.Mesh;

    private void Merge(List<MeshRenderer> batch)
    {
        if (batch.Count == 0) return;
        var first = batch[0];
        var materials = new List<Material?>();
        foreach (var r in batch)
        {
            var m = r.SharedMaterials.Count > 0 ? r.SharedMaterials[0] : null;
            if (!materials.Contains(m)) materials.Add(m);
        }
        var name = "Combine#" + batch.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // One object per material: our meshes carry one material each, so each material's part is its own mesh.
        foreach (var material in materials)
        {
            var parts = batch.Where(r => (r.SharedMaterials.Count > 0 ? r.SharedMaterials[0] : null) == material).ToList();
            foreach (var mesh in Combine(parts))
            {
                var o = new SceneObject(name) { Layer = first.SceneObject.Layer };
                o.Transform.SetParent(Transform, false);
                o.AddComponent<MeshDisplay>().Mesh = mesh;
                var r = o.AddComponent<MeshRenderer>();
                if (material != null) r.SharedMaterials.Add(material);
                r.CastShadows = first.CastShadows;
                r.ReceiveShadows = first.ReceiveShadows;
                m_Merged.Add(o);
            }
        }
        foreach (var r in batch) r.Enabled = false;
    }

    /// <summary>The renderers' meshes placed in this object's frame, split where a part would pass the draw limit.</summary>
    private List<Mesh> Combine(List<MeshRenderer> parts)
    {
        var result = new List<Mesh>();
        var toLocal = Transform.WorldToLocal;
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var uvs = new List<Vector2>();
        var tris = new List<int>();
        foreach (var r in parts)
        {
            var mesh = MeshOf(r);
            if (mesh == null || mesh.Vertices.Length == 0) continue;
            if (verts.Count + mesh.Vertices.Length > DrawLimit && verts.Count > 0) Flush();
            var m = r.Transform.LocalToWorld * toLocal;
            int b = verts.Count;
            for (int i = 0; i < mesh.Vertices.Length; i++)
            {
                verts.Add(Vector3.Transform(mesh.Vertices[i], m));
                var n = i < mesh.Normals.Length ? Vector3.TransformNormal(mesh.Normals[i], m) : Vector3.UnitY;
                norms.Add(n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY);
                uvs.Add(i < mesh.Uvs.Length ? mesh.Uvs[i] : Vector2.Zero);
            }
            foreach (int t in mesh.Triangles) tris.Add(t + b);
        }
        if (verts.Count > 0) Flush();
        return result;

        void Flush()
        {
            var mesh = new Mesh { Name = "Combined", Vertices = verts.ToArray(), Normals = norms.ToArray(), Uvs = uvs.ToArray(), Triangles = tris.ToArray() };
            mesh.RecalculateBounds();
            result.Add(mesh);
            verts.Clear();
            norms.Clear();
            uvs.Clear();
            tris.Clear();
        }
    }
}
