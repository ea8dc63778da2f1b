using System.Numerics;
using Ghostlane.Platform;

namespace Ghostlane.Tracks;

/// <summary>A course scene's environment: sky, sun, ambient light, fog, shadow range, post profile and car lights; it fits the shadow range to the visible ground every frame.</summary>
public class EnvironmentControl : Behaviour
{
    [ThreadStatic] private static bool t_GlobalCarLight;

    public Material? m_SkyboxMaterial;
    public Color m_EnvironmentLightingAmbientColor = new(0.5f, 0.5f, 0.5f, 1f);
    public bool m_FogEnable;
    public Color m_FogColor;
    public float m_FogStart;
    public float m_FogEnd;
    public float m_ShadowDistance = 500f;
    public Behaviour? m_EffectStack;
    public PostProcessingProfile? m_EffectProfile;
    public bool m_CarLight = true;

    /// <summary>Direction the sunlight travels, and its colour and strength.</summary>
    public Vector3 m_SunDirection = Vector3.Normalize(new Vector3(0.4f, -1f, 0.6f));
    public Color m_SunColor = new(1f, 0.96f, 0.88f);
    public float m_SunIntensity = 1f;

    /// <summary>The race camera whose view the shadow range follows; the scene's race camera when unset.</summary>
    public Camera? m_Camera;

    /// <summary>The current scene's car-light choice, read by the cars.</summary>
    public static bool m_GlobalCarLight
    {
        get => t_GlobalCarLight;
        set => t_GlobalCarLight = value;
    }

    public override void OnActivate()
    {
        var s = RenderSettings.Current;
        s.Skybox = m_SkyboxMaterial;
        s.AmbientColor = m_EnvironmentLightingAmbientColor;
        s.FogEnabled = m_FogEnable;
        if (m_FogEnable)
        {
            s.FogColor = m_FogColor;
            s.FogStart = m_FogStart;
            s.FogEnd = m_FogEnd;
        }
        s.SunDirection = m_SunDirection.LengthSquared() > 0 ? Vector3.Normalize(m_SunDirection) : s.SunDirection;
        s.SunColor = m_SunColor;
        s.SunIntensity = m_SunIntensity;
        m_GlobalCarLight = m_CarLight;
        s.ShadowDistance = m_ShadowDistance;
        if (m_EffectStack is IEffectProfileHolder holder) holder.Profile = m_EffectProfile;
    }

    public override void OnFrame()
    {
        var cam = m_Camera ?? Gameplay.Instance?.m_MainCamera;
        if (cam == null) return;
        float h = Gameplay.Instance?.m_Track?.Transform.Position.Y ?? 0f;
        RenderSettings.Current.ShadowDistance = FitShadowRange(cam, -h, m_ShadowDistance, 20f, round: true);
    }

    /// <summary>
    /// The shadow range that covers the ground the camera sees: the deepest of the picture's four corner rays where they
    /// meet the plane y = <paramref name="groundY"/>, plus a margin, at most <paramref name="limit"/>; the full limit when a corner sees no ground.
    /// </summary>
    public static float FitShadowRange(Camera cam, float groundY, float limit, float margin, bool round)
    {
        float largest = 0f;
        var forward = cam.Transform.Forward;
        foreach (var (u, v) in s_Corners)
        {
            var (origin, dir) = cam.ViewportRay(u, v);
            if (MathF.Abs(dir.Y) < 1e-6f) return limit;
            float t = (groundY - origin.Y) / dir.Y;
            if (t <= 0f) return limit;
            var hit = origin + dir * t;
            largest = MathF.Max(largest, Vector3.Dot(hit - cam.Transform.Position, forward));
        }
        float range = MathF.Min(largest + margin, limit);
        return round ? MathF.Ceiling(range / 20f) * 20f : range;
    }

    // Top right, top left, bottom right, bottom left.
    private static readonly (float U, float V)[] s_Corners = [(1f, 1f), (0f, 1f), (1f, 0f), (0f, 0f)];
}
