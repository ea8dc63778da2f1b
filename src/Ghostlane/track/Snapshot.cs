using Ghostlane.Platform;

namespace Ghostlane.Tracks;

/// <summary>
/// Freezes the race picture behind a popup: the first frame after it is switched on is captured, the camera stops
/// drawing the scene, and the capture is shown instead, with a slow pan and zoom when <see cref="m_ZoomAni"/> is set.
/// </summary>
public class Snapshot : Behaviour, IImageEffect
{
    public Camera? m_Camera;
    public RenderTexture? m_SnapshotTexure;
    public Behaviour? m_EffectProfile;
    public int m_CullingMask;
    public GaussianBlur? m_Effect;
    public bool m_ZoomAni = true;
    public bool m_EffectProfileEnabled;
    public bool m_EffectEnabled;

    private readonly Material m_Material = new("Snapshot") { Shader = "Hidden/Blit" };

    public override void OnCreate()
    {
        m_Camera = SceneObject.GetComponent<Camera>();
        m_Effect = SceneObject.GetComponent<GaussianBlur>();
        m_EffectProfile = SceneObject.GetComponent<PostProcessingStack>();
    }

    public override void OnActivate()
    {
        if (m_Camera != null) m_CullingMask = m_Camera.CullingMask;
        if (m_EffectProfile != null) m_EffectProfileEnabled = m_EffectProfile.Enabled;
        if (m_Effect != null) m_EffectEnabled = m_Effect.Enabled;
    }

    public override void OnDeactivate()
    {
        m_SnapshotTexure?.Destroy();
        m_SnapshotTexure = null;
        if (m_Camera != null) m_Camera.CullingMask = m_CullingMask;
        if (m_EffectProfile != null) m_EffectProfile.Enabled = m_EffectProfileEnabled;
        if (m_Effect != null) m_Effect.Enabled = m_EffectEnabled;
    }

    public void OnRenderImage(RenderTexture source, RenderTexture destination)
    {
        if (m_SnapshotTexure == null)
        {
            m_SnapshotTexure = new RenderTexture(source.Width, source.Height, 0, source.Format, "Snapshot");
            Graphics.Blit(source, m_SnapshotTexure);
            if (m_Camera != null) m_Camera.CullingMask = 0;
            if (m_Effect != null) m_Effect.Enabled = false;
            if (m_EffectProfile != null) m_EffectProfile.Enabled = false;
        }
        if (!m_ZoomAni)
        {
            Graphics.Blit(m_SnapshotTexure, destination);
            return;
        }
        var (s, ox, oy) = PanZoom(Clock.RealTime);
        m_Material.SetVector("_MainTex_ST", new System.Numerics.Vector4(s, s, ox, oy));
        Graphics.Blit(m_SnapshotTexure, destination, m_Material, 0);
    }

    /// <summary>Texture scale and offset of the slow drift at real time <paramref name="t"/>: a view between 0.82 and 0.91 of the frame.</summary>
    public static (float Scale, float OffsetX, float OffsetY) PanZoom(double t)
    {
        float a = MathF.Cos(0.01f * (float)t + 1f);
        float b = MathF.Cos(0.125f * (float)t + 3f);
        float c = MathF.Cos(0.25f * (float)t + 2f);
        float s = 1f / (((a + 1f) / 2f) * 0.125f + 1.1f);
        return (s, (b / 2f + 0.5f) * (1f - s), (c / 2f + 0.5f) * (1f - s));
    }
}
