using System.Numerics;
using System.Runtime.CompilerServices;

namespace Ghostlane.Platform;

/// <summary>Shadow modes a scene asks of the renderer.</summary>
public enum ShadowMode { None, Hard }

/// <summary>
/// The scene-wide look of one runtime: sky, sun, ambient light, fog, shadows, resolution scale and global shader keywords.
/// The race scene writes it; the renderer reads it every frame. A runtime without a window keeps it all the same.
/// </summary>
public sealed class RenderSettings
{
    private static readonly ConditionalWeakTable<GameRuntime, RenderSettings> s_PerRuntime = new();
    private static readonly RenderSettings s_Detached = new();

    /// <summary>The settings of the current runtime (a shared fallback when there is none, for plain unit tests).</summary>
    public static RenderSettings Current => GameRuntime.Current is { } rt ? For(rt) : s_Detached;

    public static RenderSettings For(GameRuntime runtime) => s_PerRuntime.GetValue(runtime, _ => new RenderSettings());

    /// <summary>
    /// Whether meshes that only serve the picture (the road, rails, merged scenery) are built in this runtime: always
    /// with a renderer; without one only when a tool or test asks, so headless races load fast.
    /// </summary>
    public static bool MeshesWanted(GameRuntime? runtime) => runtime == null || runtime.Renderer != null || For(runtime).BuildMeshesHeadless;

    public bool BuildMeshesHeadless;

    /// <summary>The sky material: its colour is the zenith, "_HorizonColor" the horizon, "_GroundColor" below it.</summary>
    public Material? Skybox;

    public Color AmbientColor = new(0.5f, 0.5f, 0.5f);

    /// <summary>Direction the sunlight travels (from the sun towards the ground), in the game's space.</summary>
    public Vector3 SunDirection = Vector3.Normalize(new Vector3(0.4f, -1f, 0.6f));
    public Color SunColor = new(1f, 0.96f, 0.88f);
    public float SunIntensity = 1f;

    public bool FogEnabled;
    public Color FogColor = new(0.5f, 0.5f, 0.5f);
    public float FogStart;
    public float FogEnd;

    public ShadowMode Shadows = ShadowMode.Hard;

    /// <summary>How far from the camera shadows are drawn; one directional shadow map covers this range.</summary>
    public float ShadowDistance = 500f;

    /// <summary>How dark a fully shadowed surface gets: the share of sunlight the shadow takes away.</summary>
    public float ShadowStrength = 0.75f;

    /// <summary>Below 1 the 3D picture renders into a smaller target and is stretched to the window (the low quality levels).</summary>
    public float ResolutionScale = 1f;

    /// <summary>Whether the quality level wants multisampled edges (the top levels); the window honours it where it has a multisampled framebuffer.</summary>
    public bool Multisample = true;

    private readonly HashSet<string> m_Keywords = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> m_Vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> m_Textures = new(StringComparer.Ordinal);

    public void SetGlobalKeyword(string keyword, bool on)
    {
        if (on) m_Keywords.Add(keyword);
        else m_Keywords.Remove(keyword);
    }

    public bool IsGlobalKeywordEnabled(string keyword) => m_Keywords.Contains(keyword);

    public void SetGlobalVector(string name, Vector4 value) => m_Vectors[name] = value;
    public Vector4 GetGlobalVector(string name) => m_Vectors.GetValueOrDefault(name);

    /// <summary>A global texture by name (whatever texture type the renderer understands); none removes it.</summary>
    public void SetGlobalTexture(string name, object? texture)
    {
        if (texture == null) m_Textures.Remove(name);
        else m_Textures[name] = texture;
    }

    public object? GetGlobalTexture(string name) => m_Textures.GetValueOrDefault(name);
}
