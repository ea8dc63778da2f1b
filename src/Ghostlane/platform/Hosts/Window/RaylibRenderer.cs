using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Ghostlane.Platform;

/// <summary>Draws a runtime's cameras, meshes and interface with Raylib. Game space is left-handed; Raylib's is right-handed, so z is mirrored here and nowhere else.</summary>
internal sealed class RaylibRenderer : IRenderer, IDisposable
{
    private const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        out vec3 fragPos;
        void main() {
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentShader = """
        #version 330
        in vec3 fragNormal;
        in vec3 fragPos;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 ambient;
        out vec4 finalColor;
        void main() {
            float d = max(dot(normalize(fragNormal), -lightDir), 0.0);
            finalColor = vec4(colDiffuse.rgb * (ambient + d * (vec3(1.0) - ambient)), colDiffuse.a);
        }
        """;

    private sealed class Uploaded
    {
        public Raylib_cs.Mesh Mesh;
        public int Version;
        public long LastUsed;
    }

    private readonly Dictionary<Mesh, Uploaded> m_Meshes = new(ReferenceEqualityComparer.Instance);
    private readonly GlyphCache m_Glyphs = new();
    private readonly UiPainter m_Ui;
    private Shader m_Shader;
    private Raylib_cs.Material m_Material;
    private int m_LightLoc;
    private int m_AmbientLoc;
    private long m_Frame;
    private bool m_WarnedSize;

    public RaylibRenderer()
    {
        m_Shader = Raylib.LoadShaderFromMemory(VertexShader, FragmentShader);
        m_LightLoc = Raylib.GetShaderLocation(m_Shader, "lightDir");
        m_AmbientLoc = Raylib.GetShaderLocation(m_Shader, "ambient");
        m_Material = Raylib.LoadMaterialDefault();
        m_Material.Shader = m_Shader;
        m_Ui = new UiPainter(m_Glyphs);
    }

    /// <summary>Game point → Raylib point.</summary>
    internal static Vector3 ToRaylib(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>Game model matrix (row vectors) → Raylib model matrix: mirror on both sides, then Raylib's column-vector layout.</summary>
    internal static Matrix4x4 ToRaylib(Matrix4x4 m)
    {
        var s = Matrix4x4.CreateScale(1, 1, -1);
        return Matrix4x4.Transpose(s * m * s);
    }

    public Vector3 LightDirection { get; set; } = Vector3.Normalize(new Vector3(0.4f, -1f, 0.6f));
    public Vector3 Ambient { get; set; } = new(0.45f, 0.45f, 0.5f);

    public void Render(GameRuntime runtime)
    {
        m_Frame++;
        Raylib.BeginDrawing();
        var cameras = Objects.FindAll<Camera>().Where(c => c.IsActiveAndEnabled).OrderBy(c => c.Depth).ToList();
        if (cameras.Count == 0) Raylib.ClearBackground(new RlColor(12, 14, 22, 255));
        var first = true;
        foreach (var cam in cameras)
        {
            if (first || cam.ClearWithColor) Raylib.ClearBackground(ToRl(cam.BackgroundColor));
            first = false;
            Draw3D(cam);
        }
        m_Ui.Draw(runtime);
        // 2D draws are batched until the swap; flush so the screen is readable after the render step.
        Rlgl.DrawRenderBatchActive();
        EvictMeshes();
    }

    private void Draw3D(Camera cam)
    {
        var t = cam.Transform;
        var c3 = new Camera3D
        {
            Position = ToRaylib(t.Position),
            Target = ToRaylib(t.Position + t.Forward),
            Up = ToRaylib(t.Up),
            FovY = cam.Orthographic ? cam.OrthographicSize * 2 : cam.FieldOfView,
            Projection = cam.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
        var light = ToRaylib(LightDirection);
        Raylib.SetShaderValue(m_Shader, m_LightLoc, light, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(m_Shader, m_AmbientLoc, Ambient, ShaderUniformDataType.Vec3);
        // The camera's own clip planes; Raylib's default near plane (0.01) leaves too little depth precision for layered ground.
        Rlgl.SetClipPlanes(Math.Max(0.01, cam.NearClip), Math.Max(cam.NearClip + 1, cam.FarClip));
        Raylib.BeginMode3D(c3);
        foreach (var r in Objects.FindAll<MeshRenderer>())
        {
            if (!r.IsActiveAndEnabled || (cam.CullingMask & (1 << r.SceneObject.Layer)) == 0) continue;
            var mesh = r.GetComponent<MeshDisplay>()?.Mesh;
            if (mesh == null || mesh.Vertices.Length == 0) continue;
            var up = Upload(mesh);
            if (up == null) continue;
            var mat = r.DrawMaterial;
            unsafe { m_Material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(mat?.Color ?? Color.White); }
            Raylib.DrawMesh(up.Mesh, m_Material, ToRaylib(r.Transform.LocalToWorld));
        }
        Raylib.EndMode3D();
    }

    private Uploaded? Upload(Mesh mesh)
    {
        if (m_Meshes.TryGetValue(mesh, out var up) && up.Version == mesh.Version)
        {
            up.LastUsed = m_Frame;
            return up;
        }
        if (up != null) { Raylib.UnloadMesh(up.Mesh); m_Meshes.Remove(mesh); }
        var verts = mesh.Vertices;
        if (verts.Length > 65535)
        {
            if (!m_WarnedSize) Log.Error($"mesh '{mesh.Name}' has {verts.Length} vertices; a drawn part holds at most 65535");
            m_WarnedSize = true;
            return null;
        }
        var tris = mesh.Triangles;
        var rm = new Raylib_cs.Mesh(verts.Length, tris.Length / 3);
        rm.AllocVertices();
        rm.AllocNormals();
        rm.AllocIndices();
        var vs = rm.VerticesAs<Vector3>();
        var ns = rm.NormalsAs<Vector3>();
        var normals = mesh.Normals;
        for (var i = 0; i < verts.Length; i++)
        {
            vs[i] = ToRaylib(verts[i]);
            ns[i] = i < normals.Length ? ToRaylib(normals[i]) : Vector3.UnitY;
        }
        var ids = rm.IndicesAs<ushort>();
        for (var i = 0; i + 2 < tris.Length; i += 3)
        {
            // Clockwise fronts in the game are counter-clockwise fronts in Raylib once z is mirrored: swap two corners.
            ids[i] = (ushort)tris[i];
            ids[i + 1] = (ushort)tris[i + 2];
            ids[i + 2] = (ushort)tris[i + 1];
        }
        Raylib.UploadMesh(ref rm, false);
        up = new Uploaded { Mesh = rm, Version = mesh.Version, LastUsed = m_Frame };
        m_Meshes[mesh] = up;
        return up;
    }

    private void EvictMeshes()
    {
        if (m_Frame % 300 != 0) return;
        foreach (var (k, v) in m_Meshes.Where(kv => m_Frame - kv.Value.LastUsed > 300).ToList())
        {
            Raylib.UnloadMesh(v.Mesh);
            m_Meshes.Remove(k);
        }
    }

    internal static RlColor ToRl(Color c) =>
        new((byte)(Math.Clamp(c.R, 0, 1) * 255), (byte)(Math.Clamp(c.G, 0, 1) * 255), (byte)(Math.Clamp(c.B, 0, 1) * 255), (byte)(Math.Clamp(c.A, 0, 1) * 255));

    public void Dispose()
    {
        foreach (var v in m_Meshes.Values) Raylib.UnloadMesh(v.Mesh);
        m_Meshes.Clear();
        m_Ui.Dispose();
        m_Glyphs.Dispose();
        Raylib.UnloadShader(m_Shader);
    }
}
