using System.Numerics;
using System.Runtime.CompilerServices;

namespace Ghostlane.Platform;

/// <summary>The lighting and atmosphere of one runtime's world: sky, sun, ambient light, fog and shadows.</summary>
public sealed class RenderSettings
{
    private static readonly ConditionalWeakTable<GameRuntime, RenderSettings> s_Settings = new();
    private static readonly RenderSettings s_Detached = new();

    /// <summary>The settings of a runtime, made on first use.</summary>
    public static RenderSettings Of(GameRuntime runtime) => s_Settings.GetValue(runtime, _ => new RenderSettings());

    /// <summary>The current runtime's settings (a detached set when no runtime runs on this thread).</summary>
    public static RenderSettings Current => GameRuntime.Current is { } r ? Of(r) : s_Detached;

    /// <summary>Sky straight up and at the horizon; cameras that clear with their colour draw this gradient when <see cref="SkyEnabled"/>.</summary>
    public bool SkyEnabled { get; set; }
    public Color SkyTopColor { get; set; } = new(0.32f, 0.55f, 0.9f);
    public Color SkyHorizonColor { get; set; } = new(0.75f, 0.86f, 0.98f);

    public Color AmbientColor { get; set; } = new(0.5f, 0.5f, 0.5f);

    /// <summary>Direction the sunlight travels (from the sun towards the ground), in world space.</summary>
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(0.4f, -1f, 0.6f));
    public Color SunColor { get; set; } = new(1f, 0.97f, 0.9f);
    public float SunIntensity { get; set; } = 0.65f;

    public bool FogEnabled { get; set; }
    public Color FogColor { get; set; } = new(0.75f, 0.85f, 0.95f);
    public float FogStart { get; set; }
    public float FogEnd { get; set; } = 300f;

    public ShadowQuality Shadows { get; set; } = ShadowQuality.Hard;

    /// <summary>How far from the camera shadows are drawn, in world units.</summary>
    public float ShadowDistance { get; set; } = 150f;

    /// <summary>How dark a fully shadowed surface gets: 0 keeps only the ambient light, 1 none at all.</summary>
    public float ShadowStrength { get; set; } = 0.75f;

    /// <summary>Shader keywords, textures and vectors every material sees.</summary>
    public ShaderGlobals Globals { get; } = new();
}
