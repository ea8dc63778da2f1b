using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace Ghostlane.Platform;

/// <summary>
/// Draws a runtime's cameras, meshes and interface with Raylib: sun, hard shadows, fog, sky, emission and
/// translucency in our own shaders, image effects on off-screen targets. Game space is left-handed; Raylib's is
/// right-handed, so z is mirrored here and nowhere else.
/// </summary>
internal sealed class RaylibRenderer : IRenderer, IGraphicsDevice, IDisposable
{
    private sealed class Uploaded
    {
        public RlMesh Mesh;
        public int Version;
        public long LastUsed;
        public Vector3 Centre;
        public float Radius;
        public bool Flat;
    }

    private sealed class GpuTexture
    {
        public RlTexture Texture;
        public RenderTexture2D Target;
        public bool IsTarget;
        public int Version = -1;
    }

    /// <summary>One mesh to draw this frame, with its world placement in both spaces.</summary>
    internal struct Draw
    {
        public MeshRenderer Renderer;
        /// <summary>The game mesh and the version of it uploaded this frame.</summary>
        public Mesh Source;
        public int SourceVersion;
        public Material? Material;
        public RlMesh Mesh;
        public Matrix4x4 Model;
        public Vector3 Centre;
        /// <summary>Where the mesh will stand next frame if it keeps its last frame's motion: the shadow map is drawn for the next frame.</summary>
        public Matrix4x4 NextModel;
        public Vector3 NextCentre;
        public float Radius;
        public int Layer;
        public float Depth;
        public bool Flat;
    }

    private readonly Dictionary<Mesh, Uploaded> m_Meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<GraphicsTexture, GpuTexture> m_Textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, Raylib_cs.Shader?> m_PassShaders = new(StringComparer.Ordinal);
    private readonly Dictionary<(uint, string), int> m_Locs = new();
    private readonly GlyphCache m_Glyphs = new();
    private readonly UiPainter m_Ui;
    private readonly List<Draw> m_Draws = new();
    private readonly List<Draw> m_Transparent = new();
    private readonly Dictionary<int, LitVariant> m_Variants = new();
    private readonly Raylib_cs.Shader m_Depth;
    private readonly Raylib_cs.Shader m_Sky;
    private readonly Raylib_cs.Shader m_SkyVertexLit;
    private RlMaterial m_DepthMaterial;
    private int m_Stamp;
    private Camera? m_GlobalsCamera;
    private RenderSettings? m_GlobalsSettings;
    private GraphicsTexture? m_GlobalsLut;
    private Vector4 m_LutParams;
    private float m_CamGrading;
    private GraphicsTexture? m_CamLut;
    private uint m_ShadowFbo;
    private uint m_ShadowTex;
    private int m_ShadowSize;
    private bool m_ShadowReady;
    private bool m_MapValid;
    private readonly ShadowMapKey m_MapKey = new();
    private readonly List<Draw> m_Casters = new();
    private Camera? m_MapCamera;
    private Matrix4x4 m_LightVP;
    private Vector3 m_MapCentre;
    private Vector3 m_MapAxis = -Vector3.UnitY;
    private float m_MapRadius;
    private Dictionary<MeshRenderer, Matrix4x4> m_LastWorld = new(ReferenceEqualityComparer.Instance);
    private Dictionary<MeshRenderer, Matrix4x4> m_ThisWorld = new(ReferenceEqualityComparer.Instance);
    private long m_Frame;
    private bool m_WarnedSize;
    private GameRuntime? m_Runtime;

    [Flags]
    private enum LitKey
    {
        Shadows = 1,
        Gloss = 2,
        Rim = 4,
        Black = 8,
        Fog = 16,
        Graded = 32,
        Spots = 64,
        VertexLit = 128,
    }

    /// <summary>One compiled variant of the lit surface: the features a draw needs and nothing more, since the software rasteriser pays for every branch.</summary>
    private sealed class LitVariant
    {
        public Raylib_cs.Shader Shader;
        public RlMaterial Material;
        public int Stamp = -1;
        public int LightDir, SunColor, Ambient, ViewPos, Fog, FogColor, ShadowParams, LightVP, Emission, Gloss, Rim, UserLutParams;
        public int SpotPos, SpotDir, SpotColor, SpotCone, TwoSided, FogGraded;
    }

    private LitVariant Variant(LitKey key)
    {
        if (m_Variants.TryGetValue((int)key, out var v)) return v;
        var defines = new List<string>();
        if (key.HasFlag(LitKey.Shadows)) defines.Add("SHADOWS");
        if (key.HasFlag(LitKey.Gloss)) defines.Add("GLOSS");
        if (key.HasFlag(LitKey.Rim)) defines.Add("RIM");
        if (key.HasFlag(LitKey.Black)) defines.Add("BLACK");
        if (key.HasFlag(LitKey.Fog)) defines.Add("FOG");
        if (key.HasFlag(LitKey.Graded)) defines.Add("GRADED");
        if (key.HasFlag(LitKey.Spots)) defines.Add("SPOTS");
        var sh = key.HasFlag(LitKey.VertexLit)
            ? Raylib.LoadShaderFromMemory(ShaderPreamble.WithKeywords(LitShaders.WithGrading(VertexLitShaders.Vertex), defines),
                ShaderPreamble.WithKeywords(LitShaders.WithGrading(VertexLitShaders.Fragment), defines))
            : Raylib.LoadShaderFromMemory(LitShaders.Vertex, ShaderPreamble.WithKeywords(LitShaders.WithGrading(LitShaders.Fragment), defines));
        if (key.HasFlag(LitKey.VertexLit) && !Raylib.IsShaderValid(sh))
        {
            // A driver that refuses the cheaper path still draws the full one (the driver's own warning says why).
            Log.Warn("the per-vertex surface did not compile; these surfaces are shaded per pixel");
            return m_Variants[(int)key] = Variant(key & ~LitKey.VertexLit);
        }
        int L(string n) => Raylib.GetShaderLocation(sh, n);
        v = new LitVariant
        {
            Shader = sh,
            LightDir = L("lightDir"), SunColor = L("sunColor"), Ambient = L("ambient"), ViewPos = L("viewPos"), Fog = L("fog"), FogColor = L("fogColor"),
            ShadowParams = L("shadowParams"), LightVP = L("lightVP"), Emission = L("emission"), Gloss = L("gloss"), Rim = L("rim"), UserLutParams = L("_UserLut_Params"),
            SpotPos = L("spotPos"), SpotDir = L("spotDir"), SpotColor = L("spotColor"), SpotCone = L("spotCone"), TwoSided = L("twoSided"), FogGraded = L("fogGraded"),
        };
        unsafe
        {
            // The shadow map and the grading lookup ride in two of the material's map slots, so DrawMesh binds them.
            sh.Locs[(int)ShaderLocationIndex.MapNormal] = L("shadowMap");
            sh.Locs[(int)ShaderLocationIndex.MapRoughness] = L("_UserLut");
            sh.Locs[(int)ShaderLocationIndex.VertexColor] = Raylib.GetShaderLocationAttrib(sh, "vertexColor");
        }
        v.Material = Raylib.LoadMaterialDefault();
        v.Material.Shader = sh;
        m_Variants[(int)key] = v;
        return v;
    }

    public RaylibRenderer()
    {
        m_Depth = Raylib.LoadShaderFromMemory(LitShaders.DepthVertex, LitShaders.DepthFragment);
        m_Sky = Raylib.LoadShaderFromMemory(LitShaders.SkyVertex, LitShaders.WithGrading(LitShaders.SkyFragment));
        m_SkyVertexLit = Raylib.LoadShaderFromMemory(LitShaders.WithGrading(VertexLitShaders.SkyVertex), VertexLitShaders.SkyFragment);
        m_DepthMaterial = Raylib.LoadMaterialDefault();
        m_DepthMaterial.Shader = m_Depth;
        m_Ui = new UiPainter(m_Glyphs);
        WarmUp();
    }

    /// <summary>
    /// One throwaway pass at start: the first full-screen pass after the window opens came back black (seen with the
    /// grading bake and the icon tool), every later one drew right.
    /// </summary>
    private void WarmUp()
    {
        m_Runtime ??= GameRuntime.Current;
        if (m_Runtime == null) return;
        var rt = new RenderTexture(4, 4, 0, TextureFormat.RGBA32, "WarmUp");
        Blit(null, rt, new Material { Shader = PassShaders.BlitName }, 0);
        Blit(null, rt, new Material { Shader = PassShaders.LutGeneratorName }, 0);
        Release(rt);
    }

    /// <summary>Draws and triangles of the last frame, for the benchmark.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>What the last frame's first 3D camera drew, for the benchmark's bare loop.</summary>
    internal List<(RlMesh Mesh, Matrix4x4 Model, RlColor Color)> LastOpaque { get; } = new();
    internal Camera3D LastCamera { get; private set; }

    public bool SupportsHalfFloat => true;

    // Asked on the drawing thread, once the context exists.
    public bool SoftwareRasteriser => m_Software ??= GlInfo.IsSoftware(GlInfo.RendererName());
    private bool? m_Software;

    /// <summary>Shades the surfaces and the sky per vertex (true) or per pixel (false); none = per vertex where the processor rasterises.</summary>
    /// <summary>Draws the shadow map every frame even when nothing in it moved, as a race with moving cars does (the frozen benchmark frame).</summary>
    internal bool RedrawShadowMapAlways { get; set; }

    internal bool? ForcedVertexLit
    {
        get => m_ForcedVertexLit;
        set { m_ForcedVertexLit = value; m_VertexLit = null; }
    }

    private bool? m_ForcedVertexLit;

    public bool VertexLit => m_VertexLit ??= SurfaceShading.PerVertex(GlInfo.RendererName(), m_ForcedVertexLit);
    private bool? m_VertexLit;

    /// <summary>Game point → Raylib point.</summary>
    internal static Vector3 ToRaylib(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>Game model matrix (row vectors) → Raylib model matrix: mirror on both sides, then Raylib's column-vector layout.</summary>
    internal static Matrix4x4 ToRaylib(Matrix4x4 m)
    {
        var s = Matrix4x4.CreateScale(1, 1, -1);
        return Matrix4x4.Transpose(s * m * s);
    }

    public void Render(GameRuntime runtime)
    {
        m_Runtime = runtime;
        m_Frame++;
        DrawCalls = 0;
        LastOpaque.Clear();
        var settings = RenderSettings.For(runtime);
        Raylib.BeginDrawing();
        var cameras = Objects.FindAll<Camera>().Where(c => c.IsActiveAndEnabled).OrderBy(c => c.Depth).ToList();
        if (cameras.Count == 0) Raylib.ClearBackground(new RlColor(12, 14, 22, 255));
        CollectDraws(predict: true);
        var main = cameras.FirstOrDefault(c => !c.Orthographic && c.CullingMask != 0 && c.TargetTexture == null);
        var shadows = main != null && settings.Shadows == ShadowMode.Hard;
        m_ShadowReady = shadows && m_MapValid && ReferenceEquals(main, m_MapCamera);
        var scale = settings.ResolutionScale;
        var first = true;
        foreach (var cam in cameras)
        {
            RenderOne(cam, settings, first, Math.Clamp(scale, 0.1f, 1f));
            cam.RaiseRendered();
            first = false;
        }
        m_Ui.Draw(runtime);
        // 2D draws are batched until the swap; flush so the screen is readable after the render step.
        Rlgl.DrawRenderBatchActive();
        // The map is drawn after the picture, for the next frame: a software rasteriser stalls a draw that samples a
        // map drawn earlier in the same frame until that map is finished, and this way it is finished long before.
        m_MapValid = false;
        if (shadows) RenderShadowMap(main!, settings);
        EvictMeshes();
    }

    /// <summary>Every mesh on an active renderer, uploaded, with its world bounds; with <paramref name="predict"/>, also where it will be next frame.</summary>
    private void CollectDraws(bool predict = false)
    {
        m_Draws.Clear();
        if (predict) (m_LastWorld, m_ThisWorld) = (m_ThisWorld, m_LastWorld);
        if (predict) m_ThisWorld.Clear();
        foreach (var r in Objects.FindAll<MeshRenderer>())
        {
            if (!r.IsActiveAndEnabled) continue;
            var mesh = r.GetComponent<MeshDisplay>()?.Mesh;
            if (mesh == null || mesh.Vertices.Length == 0) continue;
            var up = Upload(mesh);
            if (up == null) continue;
            var world = r.Transform.LocalToWorld;
            var scale = MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(), MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
            var next = world;
            if (predict)
            {
                if (m_LastWorld.TryGetValue(r, out var last)) next = MotionStep.Next(last, world);
                m_ThisWorld[r] = world;
            }
            m_Draws.Add(new Draw
            {
                Renderer = r,
                Source = mesh,
                SourceVersion = up.Version,
                Material = r.DrawMaterial,
                Mesh = up.Mesh,
                Model = ToRaylib(world),
                Centre = Vector3.Transform(up.Centre, world),
                NextModel = ToRaylib(next),
                NextCentre = Vector3.Transform(up.Centre, next),
                Radius = up.Radius * scale,
                Flat = up.Flat,
                Layer = r.SceneObject.Layer,
            });
        }
    }

    private void RenderOne(Camera cam, RenderSettings settings, bool first, float scale)
    {
        PrepareGrading(cam);
        var effects = cam.SceneObject.Components.OfType<IImageEffect>().Where(e => e is Behaviour b && b.IsActiveAndEnabled && e.WantsFrame).ToList();
        var sw = Raylib.GetRenderWidth();
        var sh = Raylib.GetRenderHeight();
        var vr = cam.ViewportRect;
        var fullView = vr.X <= 0 && vr.Y <= 0 && vr.Width >= 1 && vr.Height >= 1;
        var toScreen = cam.TargetTexture == null;
        if (toScreen && effects.Count == 0 && scale >= 1f && fullView)
        {
            if (first || cam.ClearWithColor) Raylib.ClearBackground(ToRl(cam.BackgroundColor));
            DrawScene(cam, settings, sw, sh);
            return;
        }
        if (cam.TargetTexture is { } target && effects.Count == 0)
        {
            // Straight into the camera's own target: a copy through a scratch target would be one more full pass, and on a
            // software rasteriser the reduced-resolution levels cost more than full resolution with it.
            Raylib.BeginTextureMode(TargetOf(target));
            Raylib.ClearBackground(ToRl(cam.BackgroundColor));
            DrawScene(cam, settings, target.Width, target.Height);
            Raylib.EndTextureMode();
            target.Touch();
            return;
        }
        int w = Math.Max(1, (int)(cam.TargetTexture?.Width ?? MathF.Round(sw * vr.Width * (toScreen ? scale : 1f))));
        int h = Math.Max(1, (int)(cam.TargetTexture?.Height ?? MathF.Round(sh * vr.Height * (toScreen ? scale : 1f))));
        var src = RenderTexture.GetTemporary(w, h, TextureFormat.RGBA32, 24);
        var rt = TargetOf(src);
        Raylib.BeginTextureMode(rt);
        Raylib.ClearBackground(ToRl(cam.BackgroundColor));
        DrawScene(cam, settings, w, h);
        Raylib.EndTextureMode();
        src.Touch();
        for (var i = 0; i < effects.Count; i++)
        {
            // The last effect writes straight into the camera's own target: a copy afterwards would be one more full pass.
            var last = i == effects.Count - 1 && cam.TargetTexture != null;
            var dst = last ? cam.TargetTexture! : RenderTexture.GetTemporary(w, h, TextureFormat.RGBA32, 0);
            effects[i].OnRenderImage(src, dst);
            RenderTexture.ReleaseTemporary(src);
            src = dst;
        }
        if (cam.TargetTexture != null) return;
        if (!fullView || !BlitToWindow(src))
        {
            var tex = TextureOf(src);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height),
                new Rectangle(vr.X * sw, (1 - vr.Y - vr.Height) * sh, vr.Width * sw, vr.Height * sh), Vector2.Zero, 0, RlColor.White);
            Rlgl.DrawRenderBatchActive();
        }
        RenderTexture.ReleaseTemporary(src);
    }

    /// <summary>The lookup this camera's surfaces grade with: the global baked one, else the camera's own; baked here, outside any target.</summary>
    private void PrepareGrading(Camera cam)
    {
        var grading = Shader.IsKeywordEnabled("_COLORGRADING") && RenderSettings.For(m_Runtime!).GetGlobalTexture("_UserLut") is GraphicsTexture { Released: false } ? 1f : 0f;
        var lut = grading > 0 ? RenderSettings.For(m_Runtime!).GetGlobalTexture("_UserLut") as GraphicsTexture : null;
        m_LutParams = RenderSettings.For(m_Runtime!).GetGlobalVector("_UserLut_Params");
        if (lut == null && cam.SceneObject.Components.OfType<ISurfaceGrading>().FirstOrDefault(g => g is Behaviour { IsActiveAndEnabled: true })?.SurfaceLut is { Released: false } own)
        {
            lut = own;
            grading = 1f;
            m_LutParams = new Vector4(1f / own.Width, 1f / own.Height, own.Height - 1f, 0f);
        }
        m_CamGrading = grading;
        m_CamLut = lut;
        // Into a target of its own (the reduced view) llvmpipe made every draw that samples in its vertex stage several
        // times dearer, so such a camera keeps the per-pixel path.
        m_CamVertexLit = VertexLit && cam.TargetTexture == null;
        if (m_CamVertexLit) ReadBackLut(lut);
    }

    private bool m_CamVertexLit;

    private GraphicsTexture? m_CpuLutOf;
    private int m_CpuLutVersion;
    private CpuLut? m_CpuLut;

    /// <summary>The lookup on the processor, read again only when it was redrawn: the per-vertex surfaces take the fog's graded colour from it.</summary>
    private void ReadBackLut(GraphicsTexture? lut)
    {
        if (lut == null || ReferenceEquals(lut, m_CpuLutOf) && lut.Version == m_CpuLutVersion) return;
        m_CpuLutOf = lut;
        m_CpuLutVersion = lut.Version;
        m_CpuLut = lut is RenderTexture rt ? new CpuLut(ReadPixels(rt), rt.Width, rt.Height)
            : lut is ImageTexture img ? new CpuLut(ImageBytes(img), img.Width, img.Height) : null;
    }

    private static byte[] ImageBytes(ImageTexture t)
    {
        var px = t.Pixels;
        var bytes = new byte[px.Length * 4];
        for (var i = 0; i < px.Length; i++)
        {
            // Pixels are kept bottom row first, as GL takes them; the lookup reads top row first.
            var row = t.Height - 1 - i / t.Width;
            var c = ToRl(px[i]);
            var o = (row * t.Width + i % t.Width) * 4;
            (bytes[o], bytes[o + 1], bytes[o + 2], bytes[o + 3]) = (c.R, c.G, c.B, c.A);
        }
        return bytes;
    }

    /// <summary>Sky, solid meshes, then translucent ones far to near, through one camera into the bound target of w × h pixels.</summary>
    private void DrawScene(Camera cam, RenderSettings settings, int w, int h)
    {
        var t = cam.Transform;
        var grading = m_CamGrading;
        var lut = m_CamLut;
        var drawSky = cam.ClearWithColor && !cam.Orthographic && (settings.Skybox != null || grading > 0);
        var c3 = new Camera3D
        {
            Position = ToRaylib(t.Position),
            Target = ToRaylib(t.Position + t.Forward),
            Up = ToRaylib(t.Up),
            FovY = cam.Orthographic ? cam.OrthographicSize * 2 : cam.FieldOfView,
            Projection = cam.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
        SetLitGlobals(cam, settings, grading, lut);
        // The camera's own clip planes; Raylib's default near plane (0.01) leaves too little depth precision for layered ground.
        Rlgl.SetClipPlanes(Math.Max(0.01, cam.NearClip), Math.Max(cam.NearClip + 1, cam.FarClip));
        Raylib.BeginMode3D(c3);
        if (cam.CullingMask == 0)
        {
            if (drawSky) DrawSky(cam, settings, w, h, grading, lut);
            Raylib.EndMode3D();
            return;
        }
        var bench = LastOpaque.Count == 0;
        if (bench) LastCamera = c3;
        var ty = MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        var tx = ty * w / Math.Max(1, h);
        var inv = Quaternion.Conjugate(t.Rotation);
        m_Transparent.Clear();
        foreach (var d0 in m_Draws)
        {
            var d = d0;
            if ((cam.CullingMask & (1 << d.Layer)) == 0) continue;
            var local = Vector3.Transform(d.Centre - t.Position, inv);
            if (!cam.Orthographic && !InFrustum(local, d.Radius, tx, ty, cam.NearClip, cam.FarClip)) continue;
            d.Depth = local.Z;
            if (d.Material is { Transparent: true }) { m_Transparent.Add(d); continue; }
            DrawLit(d);
            if (bench) LastOpaque.Add((d.Mesh, d.Model, ToRl(d.Material?.Color ?? Color.White)));
        }
        if (drawSky) DrawSky(cam, settings, w, h, grading, lut);
        if (m_Transparent.Count > 0)
        {
            m_Transparent.Sort((a, b) => b.Depth.CompareTo(a.Depth));
            // Depth first, then colour: a see-through body shows its outer skin only, not its insides.
            Rlgl.DrawRenderBatchActive();
            Rlgl.ColorMask(false, false, false, false);
            foreach (var d in m_Transparent) DrawLit(d);
            Rlgl.ColorMask(true, true, true, true);
            Rlgl.SetBlendMode(BlendMode.Alpha);
            foreach (var d in m_Transparent) DrawLit(d);
        }
        Raylib.EndMode3D();
    }

    private static bool InFrustum(Vector3 p, float r, float tx, float ty, float near, float far)
    {
        if (p.Z < near - r || p.Z > far + r) return false;
        if (MathF.Abs(p.X) - p.Z * tx > r * MathF.Sqrt(1 + tx * tx)) return false;
        if (MathF.Abs(p.Y) - p.Z * ty > r * MathF.Sqrt(1 + ty * ty)) return false;
        return true;
    }

    private void SetLitGlobals(Camera cam, RenderSettings s, float grading, GraphicsTexture? lut)
    {
        m_Stamp++;
        m_GlobalsCamera = cam;
        m_GlobalsSettings = s;
        m_GlobalsLut = grading > 0 ? lut : null;
        CollectSpots(cam);
    }

    private readonly Vector3[] m_SpotPos = new Vector3[SpotLight.MaxLit];
    private readonly Vector3[] m_SpotDir = new Vector3[SpotLight.MaxLit];
    private readonly Vector3[] m_SpotColor = new Vector3[SpotLight.MaxLit];
    private readonly Vector4[] m_SpotCone = new Vector4[SpotLight.MaxLit];
    private readonly (Vector3 At, float Reach)[] m_SpotReach = new (Vector3, float)[SpotLight.MaxLit];
    private int m_SpotCount;
    private List<SpotLight>? m_Lamps;
    private long m_LampsFrame = -1;

    /// <summary>Whether a lamp's light can reach a draw's bounds; the rest skip the cones' cost.</summary>
    private bool InLampReach(in Draw d)
    {
        for (var i = 0; i < m_SpotCount; i++)
        {
            var r = m_SpotReach[i].Reach + d.Radius;
            if (Vector3.DistanceSquared(d.Centre, m_SpotReach[i].At) < r * r) return true;
        }
        return false;
    }

    /// <summary>The lamps nearest this camera, up to the shader's fixed number; slots left over stay dark.</summary>
    private void CollectSpots(Camera cam)
    {
        m_SpotCount = 0;
        Array.Clear(m_SpotColor);
        if (cam.Orthographic) return;
        var at = cam.Transform.Position;
        // One walk of the scene a frame for the lamps, not one for every camera that draws.
        if (m_LampsFrame != m_Frame || m_Lamps == null) (m_Lamps, m_LampsFrame) = (Objects.FindAll<SpotLight>(), m_Frame);
        var lamps = m_Lamps.Where(l => l.IsActiveAndEnabled && l.Intensity > 0 && l.Range > 0)
            .OrderBy(l => Vector3.DistanceSquared(l.Transform.Position, at)).Take(SpotLight.MaxLit);
        foreach (var l in lamps)
        {
            var i = m_SpotCount++;
            m_SpotPos[i] = ToRaylib(l.Transform.Position);
            m_SpotReach[i] = (l.Transform.Position, l.Range);
            m_SpotDir[i] = ToRaylib(Vector3.Normalize(l.Transform.Forward));
            m_SpotColor[i] = new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity;
            var outer = Math.Clamp(l.SpotAngle, 1f, 179f) * MathF.PI / 360f;
            var inner = Math.Clamp(l.InnerAngle, 0f, l.SpotAngle - 0.5f) * MathF.PI / 360f;
            m_SpotCone[i] = new Vector4(MathF.Cos(outer), MathF.Cos(inner), 1f / l.Range, 0f);
        }
    }

    private void ApplyGlobals(LitVariant v)
    {
        if (v.Stamp == m_Stamp) return;
        v.Stamp = m_Stamp;
        var s = m_GlobalsSettings!;
        var cam = m_GlobalsCamera!;
        var light = ToRaylib(Vector3.Normalize(s.SunDirection.LengthSquared() > 0 ? s.SunDirection : -Vector3.UnitY));
        SetVec3(v.Shader, v.LightDir, light);
        SetVec3(v.Shader, v.SunColor, new Vector3(s.SunColor.R, s.SunColor.G, s.SunColor.B) * s.SunIntensity);
        SetVec3(v.Shader, v.Ambient, new Vector3(s.AmbientColor.R, s.AmbientColor.G, s.AmbientColor.B));
        SetVec3(v.Shader, v.ViewPos, ToRaylib(cam.Transform.Position));
        Raylib.SetShaderValue(v.Shader, v.Fog, new Vector4(s.FogStart, s.FogEnd, 0, 0), ShaderUniformDataType.Vec4);
        var fogColor = new Vector3(s.FogColor.R, s.FogColor.G, s.FogColor.B);
        SetVec3(v.Shader, v.FogColor, fogColor);
        if (v.FogGraded >= 0) SetVec3(v.Shader, v.FogGraded, m_GlobalsLut != null && m_CpuLut != null && ReferenceEquals(m_CpuLutOf, m_GlobalsLut) ? m_CpuLut.Apply(fogColor) : fogColor);
        Raylib.SetShaderValue(v.Shader, v.ShadowParams, new Vector4(0, 1f / Math.Max(1, m_ShadowSize), Math.Clamp(s.ShadowStrength, 0, 1), 0.0015f), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValueMatrix(v.Shader, v.LightVP, m_LightVP);
        unsafe
        {
            v.Material.Maps[(int)MaterialMapIndex.Normal].Texture = m_ShadowReady ? new RlTexture { Id = m_ShadowTex, Width = m_ShadowSize, Height = m_ShadowSize, Mipmaps = 1 } : default;
            v.Material.Maps[(int)MaterialMapIndex.Roughness].Texture = m_GlobalsLut != null ? TextureOf(m_GlobalsLut) : default;
        }
        if (m_GlobalsLut != null) Raylib.SetShaderValue(v.Shader, v.UserLutParams, m_LutParams, ShaderUniformDataType.Vec4);
        if (m_SpotCount > 0)
        {
            Raylib.SetShaderValueV(v.Shader, v.SpotPos, m_SpotPos, ShaderUniformDataType.Vec3, SpotLight.MaxLit);
            Raylib.SetShaderValueV(v.Shader, v.SpotDir, m_SpotDir, ShaderUniformDataType.Vec3, SpotLight.MaxLit);
            Raylib.SetShaderValueV(v.Shader, v.SpotColor, m_SpotColor, ShaderUniformDataType.Vec3, SpotLight.MaxLit);
            Raylib.SetShaderValueV(v.Shader, v.SpotCone, m_SpotCone, ShaderUniformDataType.Vec4, SpotLight.MaxLit);
        }
    }

    private void DrawLit(in Draw d)
    {
        var m = d.Material;
        var s = m_GlobalsSettings!;
        var cam = m_GlobalsCamera!;
        var key = (LitKey)0;
        if (m_ShadowReady && d.Renderer.ReceiveShadows && cam.TargetTexture == null && !cam.Orthographic) key |= LitKey.Shadows;
        if (s.FogEnabled) key |= LitKey.Fog;
        if (m_GlobalsLut != null) key |= LitKey.Graded;
        if (m_SpotCount > 0 && !cam.Orthographic && InLampReach(d)) key |= LitKey.Spots;
        var gloss = m?.GetFloat("_Glossiness") ?? 0f;
        if (gloss > 0) key |= LitKey.Gloss;
        var rim = m != null && m.HasColor("_RimColor") ? m.GetColor("_RimColor") : Color.Clear;
        if (rim.A > 0) key |= LitKey.Rim;
        if (m != null && m.IsKeywordEnabled("_BLACK")) key |= LitKey.Black;
        if (m_CamVertexLit) key |= LitKey.VertexLit;
        var v = Variant(key);
        ApplyGlobals(v);
        var emission = Vector3.Zero;
        if (m != null)
        {
            if (m.HasColor("_EmissionColor")) { var e = m.GetColor("_EmissionColor"); emission += new Vector3(e.R, e.G, e.B); }
            if (m.IsKeywordEnabled("_EMISSION")) { var b = m.GetColor("_BlendColor"); emission += new Vector3(b.R, b.G, b.B) * 2f; }
        }
        SetVec3(v.Shader, v.Emission, emission);
        if (gloss > 0) Raylib.SetShaderValue(v.Shader, v.Gloss, gloss, ShaderUniformDataType.Float);
        if (rim.A > 0) Raylib.SetShaderValue(v.Shader, v.Rim, new Vector4(rim.R, rim.G, rim.B, rim.A), ShaderUniformDataType.Vec4);
        unsafe { v.Material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(m?.Color ?? Color.White); }
        var twoSided = m is { DoubleSided: true } || m is { Transparent: true };
        if (v.TwoSided >= 0) Raylib.SetShaderValue(v.Shader, v.TwoSided, twoSided ? 1f : 0f, ShaderUniformDataType.Float);
        if (twoSided) Rlgl.DisableBackfaceCulling();
        Raylib.DrawMesh(d.Mesh, v.Material, d.Model);
        if (twoSided) Rlgl.EnableBackfaceCulling();
        DrawCalls++;
    }

    private static void SetVec3(Raylib_cs.Shader s, int loc, Vector3 v) => Raylib.SetShaderValue(s, loc, v, ShaderUniformDataType.Vec3);

    private void DrawSky(Camera cam, RenderSettings s, int w, int h, float grading, GraphicsTexture? lut)
    {
        var t = cam.Transform;
        var ty = MathF.Tan(cam.FieldOfView * MathF.PI / 360f) * 1.05f;
        var tx = ty * w / Math.Max(1, h);
        var d = Math.Max(cam.NearClip + 1f, cam.FarClip * 0.98f);
        var shader = m_CamVertexLit ? m_SkyVertexLit : m_Sky;
        void V(string n, Vector3 v) => Raylib.SetShaderValue(shader, Loc(shader, n), v, ShaderUniformDataType.Vec3);
        V("camPos", ToRaylib(t.Position));
        // Without a sky material the clear colour stands for the sky, so the lookup grades it like everything else.
        var sky = s.Skybox ?? new Material { Color = cam.BackgroundColor };
        var top = sky.Color;
        var horizon = sky.HasColor("_HorizonColor") ? sky.GetColor("_HorizonColor") : top;
        var ground = sky.HasColor("_GroundColor") ? sky.GetColor("_GroundColor") : horizon;
        V("skyTop", new Vector3(top.R, top.G, top.B));
        V("skyHorizon", new Vector3(horizon.R, horizon.G, horizon.B));
        V("skyGround", new Vector3(ground.R, ground.G, ground.B));
        Raylib.SetShaderValue(shader, Loc(shader, "grading"), grading, ShaderUniformDataType.Float);
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(shader);
        if (lut != null)
        {
            Raylib.SetShaderValueTexture(shader, Loc(shader, "_UserLut"), TextureOf(lut));
            Raylib.SetShaderValue(shader, Loc(shader, "_UserLut_Params"), m_LutParams, ShaderUniformDataType.Vec4);
        }
        Rlgl.DisableBackfaceCulling();
        var c = t.Position + t.Forward * d;
        var r = t.Right * (tx * d);
        var u = t.Up * (ty * d);
        // Shaded per vertex, the gradient needs corners close enough that the haze band at the horizon spans several rows.
        var (cols, rows) = m_CamVertexLit ? (SkyColumns, SkyRows) : (1, 1);
        Rlgl.Begin(DrawMode.Quads);
        for (var iy = 0; iy < rows; iy++)
            for (var ix = 0; ix < cols; ix++)
            {
                float x0 = 2f * ix / cols - 1, x1 = 2f * (ix + 1) / cols - 1, y0 = 2f * iy / rows - 1, y1 = 2f * (iy + 1) / rows - 1;
                foreach (var p in new[] { c + r * x0 + u * y0, c + r * x1 + u * y0, c + r * x1 + u * y1, c + r * x0 + u * y1 })
                {
                    var q = ToRaylib(p);
                    Rlgl.Vertex3f(q.X, q.Y, q.Z);
                }
            }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
    }

    private const int SkyColumns = 4, SkyRows = 96;

    /// <summary>Depth from the sun over the slice of the camera's view out to the shadow range, for the next frame.</summary>
    private void RenderShadowMap(Camera cam, RenderSettings s)
    {
        // The map's fill is paid every frame whatever the window's size, so a small window gets a smaller map.
        var longest = Math.Max(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        var size = longest > 900 ? 1024 : 512;
        if (m_ShadowFbo == 0 || m_ShadowSize != size)
        {
            ReleaseShadowMap();
            m_ShadowFbo = Rlgl.LoadFramebuffer();
            m_ShadowTex = Rlgl.LoadTextureDepth(size, size, false);
            m_ShadowSize = size;
            Rlgl.EnableFramebuffer(m_ShadowFbo);
            Rlgl.FramebufferAttach(m_ShadowFbo, m_ShadowTex, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            var ok = Rlgl.FramebufferComplete(m_ShadowFbo);
            Rlgl.DisableFramebuffer();
            if (!ok)
            {
                Log.Warn("shadow map target incomplete; shadows off");
                ReleaseShadowMap();
                m_MapValid = false;
                return;
            }
        }
        var t = cam.Transform;
        var range = Math.Clamp(s.ShadowDistance, 1f, Math.Max(1f, cam.FarClip));
        var w = Raylib.GetRenderWidth();
        var h = Math.Max(1, Raylib.GetRenderHeight());
        var ty = MathF.Tan(cam.FieldOfView * MathF.PI / 360f);
        var tx = ty * w / h;
        // The slice's bounding sphere keeps the map's size steady while the camera turns.
        var nearD = Math.Max(0.01f, cam.NearClip);
        var centre = Vector3.Zero;
        Span<Vector3> corners = stackalloc Vector3[8];
        var k = 0;
        foreach (var d in new[] { nearD, range })
            foreach (var sx in new[] { -1f, 1f })
                foreach (var sy in new[] { -1f, 1f })
                {
                    corners[k] = t.Position + t.Forward * d + t.Right * (sx * tx * d) + t.Up * (sy * ty * d);
                    centre += corners[k++];
                }
        centre /= 8;
        var radius = 0f;
        foreach (var c in corners) radius = MathF.Max(radius, Vector3.Distance(c, centre));
        // A little room: the next frame's camera has moved on by a step.
        radius = MathF.Ceiling(radius * 1.03f);
        var dir = ToRaylib(Vector3.Normalize(s.SunDirection.LengthSquared() > 0 ? s.SunDirection : -Vector3.UnitY));
        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var rc = ToRaylib(centre);
        var view0 = Raymath.MatrixLookAt(Vector3.Zero, dir, up);
        // Snap the centre to whole texels in light space so shadow edges do not crawl as the camera moves.
        var lc = Raymath.Vector3Transform(rc, view0);
        var texel = 2 * radius / size;
        lc.X = MathF.Floor(lc.X / texel) * texel;
        lc.Y = MathF.Floor(lc.Y / texel) * texel;
        var back = radius + 200f;
        var view = Raymath.MatrixMultiply(view0, Raymath.MatrixTranslate(-lc.X, -lc.Y, -lc.Z - back));
        var proj = Raymath.MatrixOrtho(-radius, radius, -radius, radius, 0.1, back + radius);
        m_LightVP = Raymath.MatrixMultiply(view, proj);

        m_MapCentre = centre;
        m_MapRadius = radius;
        m_MapAxis = Vector3.Normalize(s.SunDirection.LengthSquared() > 0 ? s.SunDirection : -Vector3.UnitY);
        m_Casters.Clear();
        m_MapKey.Begin(m_LightVP, size);
        foreach (var d in m_Draws)
        {
            if (!d.Renderer.CastShadows || d.Material is { Transparent: true } || d.Flat || !InLightBox(d.NextCentre, d.Radius)) continue;
            m_Casters.Add(d);
            m_MapKey.Add(d.Source, d.SourceVersion, d.NextModel);
        }
        // Nothing moved and the light's box stands where it stood: the map already holds this picture.
        if (!RedrawShadowMapAlways && m_MapKey.SameAsLast())
        {
            m_MapValid = true;
            m_MapCamera = cam;
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(m_ShadowFbo);
        Rlgl.Viewport(0, 0, size, size);
        Rlgl.ClearScreenBuffers();
        Rlgl.SetMatrixProjection(proj);
        Rlgl.SetMatrixModelView(view);
        Rlgl.DisableBackfaceCulling();
        // Outside a 3D mode the depth test is off, and without it nothing is written to the map.
        Rlgl.EnableDepthTest();
        foreach (var d in m_Casters)
        {
            Raylib.DrawMesh(d.Mesh, m_DepthMaterial, d.NextModel);
            DrawCalls++;
        }
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        // Back to the screen's 2D projection, as BeginDrawing left it.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        m_MapValid = true;
        m_MapCamera = cam;
    }

    /// <summary>Whether a sphere may reach into the map's box: within its half-diagonal sideways of the light axis through its centre, and not beyond its far end.</summary>
    private bool InLightBox(Vector3 centre, float radius)
    {
        var rel = centre - m_MapCentre;
        var along = Vector3.Dot(rel, m_MapAxis);
        var side = (rel - along * m_MapAxis).Length();
        return side <= m_MapRadius * 1.42f + radius && along <= m_MapRadius + radius;
    }

    private void ReleaseShadowMap()
    {
        m_MapKey.Forget();
        if (m_ShadowTex != 0) Rlgl.UnloadTexture(m_ShadowTex);
        if (m_ShadowFbo != 0) Rlgl.UnloadFramebuffer(m_ShadowFbo);
        m_ShadowTex = 0;
        m_ShadowFbo = 0;
        m_ShadowSize = 0;
    }

    // ---- textures and passes

    private RenderTexture2D TargetOf(RenderTexture rt)
    {
        if (!m_Textures.TryGetValue(rt, out var g) || !g.IsTarget)
        {
            g = new GpuTexture { IsTarget = true, Target = Raylib.LoadRenderTexture(rt.Width, rt.Height) };
            g.Texture = g.Target.Texture;
            Raylib.SetTextureFilter(g.Texture, rt.Bilinear ? TextureFilter.Bilinear : TextureFilter.Point);
            Raylib.SetTextureWrap(g.Texture, rt.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
            m_Textures[rt] = g;
        }
        return g.Target;
    }

    private RlTexture TextureOf(GraphicsTexture tex)
    {
        if (tex is RenderTexture rt) return TargetOf(rt).Texture;
        var t2 = (ImageTexture)tex;
        if (m_Textures.TryGetValue(tex, out var g) && g.Version == t2.Version) return g.Texture;
        if (g != null) Raylib.UnloadTexture(g.Texture);
        g = new GpuTexture { Version = t2.Version };
        var px = t2.Pixels;
        unsafe
        {
            if (t2.Format == TextureFormat.RGBAHalf)
            {
                var data = new Half[px.Length * 4];
                for (var i = 0; i < px.Length; i++) { data[i * 4] = (Half)px[i].R; data[i * 4 + 1] = (Half)px[i].G; data[i * 4 + 2] = (Half)px[i].B; data[i * 4 + 3] = (Half)px[i].A; }
                fixed (Half* p = data) g.Texture.Id = Rlgl.LoadTexture(p, t2.Width, t2.Height, PixelFormat.UncompressedR16G16B16A16, 1);
                g.Texture.Format = PixelFormat.UncompressedR16G16B16A16;
            }
            else
            {
                var data = new byte[px.Length * 4];
                for (var i = 0; i < px.Length; i++) { var c = ToRl(px[i]); data[i * 4] = c.R; data[i * 4 + 1] = c.G; data[i * 4 + 2] = c.B; data[i * 4 + 3] = c.A; }
                fixed (byte* p = data) g.Texture.Id = Rlgl.LoadTexture(p, t2.Width, t2.Height, PixelFormat.UncompressedR8G8B8A8, 1);
                g.Texture.Format = PixelFormat.UncompressedR8G8B8A8;
            }
        }
        g.Texture.Width = t2.Width;
        g.Texture.Height = t2.Height;
        g.Texture.Mipmaps = 1;
        Raylib.SetTextureFilter(g.Texture, t2.Bilinear ? TextureFilter.Bilinear : TextureFilter.Point);
        Raylib.SetTextureWrap(g.Texture, t2.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
        m_Textures[tex] = g;
        return g.Texture;
    }

    public void Release(GraphicsTexture texture)
    {
        if (!m_Textures.Remove(texture, out var g)) return;
        if (g.IsTarget) Raylib.UnloadRenderTexture(g.Target);
        else Raylib.UnloadTexture(g.Texture);
    }

    private int Loc(Raylib_cs.Shader s, string name)
    {
        if (!m_Locs.TryGetValue((s.Id, name), out var l)) m_Locs[(s.Id, name)] = l = Raylib.GetShaderLocation(s, name);
        return l;
    }

    private Raylib_cs.Shader? PassShader(Material m, int pass)
    {
        var globals = RenderSettings.For(m_Runtime ?? GameRuntime.Current!);
        var keys = m.Keywords.ToList();
        if (globals.IsGlobalKeywordEnabled("_COLORGRADING")) keys.Add("_COLORGRADING");
        var key = m.Shader + "#" + pass + "#" + string.Join(",", keys.Order(StringComparer.Ordinal));
        if (m_PassShaders.TryGetValue(key, out var s)) return s;
        var src = PassShaders.Fragment(m.Shader, pass);
        if (src == null)
        {
            Log.Warn("no pass shader named " + m.Shader);
            m_PassShaders[key] = null;
            return null;
        }
        var sh = Raylib.LoadShaderFromMemory(null, ShaderPreamble.WithKeywords(src, keys));
        m_PassShaders[key] = Raylib.IsShaderValid(sh) ? sh : null;
        return m_PassShaders[key];
    }

    public void Blit(GraphicsTexture? source, RenderTexture? destination, Material? material, int pass)
    {
        m_Runtime ??= GameRuntime.Current;
        if (destination == null && material == null && source is RenderTexture { Released: false } image && BlitToWindow(image)) return;
        var src = source != null ? TextureOf(source) : new RlTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        if (source == null || source.Released && source is not RenderTexture) src = new RlTexture { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1 };
        Raylib_cs.Shader? sh = material == null ? PassShader(new Material { Shader = PassShaders.BlitName }, 0) : PassShader(material, pass);
        // Uploads bind textures and would disturb a pass already begun: every texture the pass reads is made first.
        if (material != null)
            foreach (var t in material.Textures.Values)
                if (!t.Released) TextureOf(t);
        if (RenderSettings.For(m_Runtime!).GetGlobalTexture("_UserLut") is GraphicsTexture { Released: false } gl) TextureOf(gl);
        Rlgl.DrawRenderBatchActive();
        // No destination draws on the screen (inside the frame), stretched to its full size.
        if (destination != null) Raylib.BeginTextureMode(TargetOf(destination));
        else if (source != null && !source.Released) Raylib.SetTextureFilter(src, TextureFilter.Bilinear);
        int dw = destination?.Width ?? Raylib.GetRenderWidth(), dh = destination?.Height ?? Raylib.GetRenderHeight();
        Rlgl.DisableDepthTest();
        Rlgl.SetBlendMode(BlendMode.Custom);
        Rlgl.SetBlendFactors(1, 0, 0x8006);
        if (sh is { } shader)
        {
            Raylib.BeginShaderMode(shader);
            if (material != null) SetPassUniforms(shader, material);
            else Raylib.SetShaderValue(shader, Loc(shader, "_MainTex_ST"), new Vector4(1, 1, 0, 0), ShaderUniformDataType.Vec4);
        }
        // The source is read upright in target terms: v runs from the bottom row up in every texture.
        Raylib.DrawTexturePro(src, new Rectangle(0, 0, Math.Max(1, src.Width), -Math.Max(1, src.Height)), new Rectangle(0, 0, dw, dh), Vector2.Zero, 0, RlColor.White);
        if (sh != null) Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        if (destination == null) return;
        Raylib.EndTextureMode();
        destination.Touch();
    }

    /// <summary>
    /// A target stretched over the whole window by the driver's framebuffer blit rather than a textured quad: a software
    /// rasteriser runs the quad's shader and blending for every window pixel, which cost about as much as the pixels the
    /// reduced image saved. The window's alpha is never shown, so the target's own alpha may pass through.
    /// </summary>
    private bool BlitToWindow(RenderTexture image)
    {
        if (!m_Textures.TryGetValue(image, out var g) || !g.IsTarget) return false;
        Rlgl.DrawRenderBatchActive();
        return FramebufferBlit.ToWindow(g.Target.Id, image.Width, image.Height, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), image.Bilinear);
    }

    private void SetPassUniforms(Raylib_cs.Shader s, Material m)
    {
        foreach (var (n, v) in m.Floats) Raylib.SetShaderValue(s, Loc(s, n), v, ShaderUniformDataType.Float);
        foreach (var (n, v) in m.Vectors) Raylib.SetShaderValue(s, Loc(s, n), v, ShaderUniformDataType.Vec4);
        foreach (var (n, v) in m.Colors) Raylib.SetShaderValue(s, Loc(s, n), new Vector4(v.R, v.G, v.B, v.A), ShaderUniformDataType.Vec4);
        foreach (var (n, v) in m.Textures)
        {
            var l = Loc(s, n);
            if (l >= 0 && !v.Released) Raylib.SetShaderValueTexture(s, l, TextureOf(v));
        }
        var globals = RenderSettings.For(m_Runtime!);
        if (!m.Textures.ContainsKey("_UserLut") && globals.GetGlobalTexture("_UserLut") is GraphicsTexture { Released: false } lut && Loc(s, "_UserLut") >= 0)
        {
            Raylib.SetShaderValueTexture(s, Loc(s, "_UserLut"), TextureOf(lut));
            Raylib.SetShaderValue(s, Loc(s, "_UserLut_Params"), globals.GetGlobalVector("_UserLut_Params"), ShaderUniformDataType.Vec4);
        }
    }

    public byte[] ReadPixels(RenderTexture source)
    {
        var tex = TextureOf(source);
        var image = Raylib.LoadImageFromTexture(tex);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var bytes = new byte[source.Width * source.Height * 4];
        unsafe
        {
            var p = (byte*)image.Data;
            var row = source.Width * 4;
            // Texture rows come bottom first; the caller wants the top row first.
            for (var y = 0; y < source.Height; y++)
                new ReadOnlySpan<byte>(p + (source.Height - 1 - y) * row, row).CopyTo(bytes.AsSpan(y * row, row));
        }
        Raylib.UnloadImage(image);
        return bytes;
    }

    public void RenderCamera(Camera camera)
    {
        m_Runtime ??= GameRuntime.Current;
        if (camera.TargetTexture == null || m_Runtime == null) return;
        // Drawn by hand between frames, perhaps right after a load: gather the scene as it is now.
        CollectDraws();
        m_Lamps = null;
        var settings = RenderSettings.For(m_Runtime);
        var keepShadow = m_ShadowReady;
        m_ShadowReady = false;
        Rlgl.DrawRenderBatchActive();
        RenderOne(camera, settings, true, 1f);
        m_ShadowReady = keepShadow;
    }

    // ---- meshes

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
        var colors = mesh.Colors;
        var rm = new RlMesh(verts.Length, tris.Length / 3);
        rm.AllocVertices();
        rm.AllocNormals();
        rm.AllocIndices();
        if (colors.Length == verts.Length) rm.AllocColors();
        var vs = rm.VerticesAs<Vector3>();
        var ns = rm.NormalsAs<Vector3>();
        var normals = mesh.Normals;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < verts.Length; i++)
        {
            vs[i] = ToRaylib(verts[i]);
            ns[i] = i < normals.Length ? ToRaylib(normals[i]) : Vector3.UnitY;
            min = Vector3.Min(min, verts[i]);
            max = Vector3.Max(max, verts[i]);
        }
        if (colors.Length == verts.Length)
        {
            var cs = rm.ColorsAs<RlColor>();
            for (var i = 0; i < verts.Length; i++) cs[i] = ToRl(colors[i]);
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
        up = new Uploaded { Mesh = rm, Version = mesh.Version, LastUsed = m_Frame, Centre = (min + max) / 2, Radius = (max - min).Length() / 2,
            // Ground and road lie flat: they receive shadows but cast none worth a map's fill.
            Flat = max.Y - min.Y < 0.02f * MathF.Max(1f, MathF.Max(max.X - min.X, max.Z - min.Z)) };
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
        new((byte)(Math.Clamp(c.R, 0, 1) * 255 + 0.5f), (byte)(Math.Clamp(c.G, 0, 1) * 255 + 0.5f), (byte)(Math.Clamp(c.B, 0, 1) * 255 + 0.5f), (byte)(Math.Clamp(c.A, 0, 1) * 255 + 0.5f));

    public void Dispose()
    {
        foreach (var v in m_Meshes.Values) Raylib.UnloadMesh(v.Mesh);
        m_Meshes.Clear();
        foreach (var t in m_Textures.Keys.ToList()) Release(t);
        foreach (var s in m_PassShaders.Values) if (s is { } sh) Raylib.UnloadShader(sh);
        m_PassShaders.Clear();
        ReleaseShadowMap();
        m_Ui.Dispose();
        m_Glyphs.Dispose();
        foreach (var v in m_Variants.Values) Raylib.UnloadShader(v.Shader);
        Raylib.UnloadShader(m_Depth);
        Raylib.UnloadShader(m_Sky);
        Raylib.UnloadShader(m_SkyVertexLit);
    }
}
