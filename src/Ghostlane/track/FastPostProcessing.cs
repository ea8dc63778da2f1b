using System.Numerics;
using Ghostlane.Platform;

namespace Ghostlane.Tracks;

/// <summary>
/// A cheap full-frame treatment for the race camera: the frame goes off-screen, a quarter-size blurred copy adds a
/// soft glow to the bright parts, and the baked lookup grades the result; the live post stack is off meanwhile.
/// It takes over from the stack at the quality levels <see cref="m_FromLevel"/> to <see cref="m_ToLevel"/>: by
/// default level 3, the last one that keeps post-processing, where the picture is drawn at reduced size so its
/// full-frame passes cost least. Above it the stack grades as the surfaces are drawn; below it (level 4)
/// post-processing is off and the level's own lookup grades every surface.
/// </summary>
public class FastPostProcessing : Behaviour, IImageEffect
{
    public float gaussian_sigma = 1f;
    public string m_Shader = GaussianBlur.BlurShader;
    public PostProcessingStack? m_EffectStack;
    public RenderTexture? m_Target;
    public Material? m_LutGenerator;
    public Material? m_Material;
    public Camera? m_Camera;
    public RenderTexture? m_BakedLut;
    public ColorGradingLut m_Lut = new();

    /// <summary>The quality levels it runs at (0 is the best).</summary>
    public int m_FromLevel = 3;
    public int m_ToLevel = 3;

    /// <summary>Off by default where the processor rasterises: there its passes cost more than the reduced picture saves
    /// (level 3 became dearer than level 0), so the surfaces' baked lookup grades instead.</summary>
    public bool m_OnSoftwareRasteriser;

    /// <summary>Whether the treatment is taking over from the stack now (on, and the level asks for it).</summary>
    public bool Running => m_Running;

    private bool m_Running;

    public override void OnCreate()
    {
        m_Camera = SceneObject.GetComponent<Camera>();
        m_EffectStack ??= SceneObject.GetComponent<PostProcessingStack>();
        m_Material = new Material("FastPost") { Shader = m_Shader };
    }

    public override void OnActivate() => Follow();

    public override void OnDeactivate() => Stop();

    /// <summary>The level can change at any frame (the controller adapts it): start or stop with it, before the frame is drawn.</summary>
    public override void OnLateFrame() => Follow();

    private void Follow()
    {
        bool want = Gameplay.m_GlobalLod >= m_FromLevel && Gameplay.m_GlobalLod <= m_ToLevel
            && (m_OnSoftwareRasteriser || !Graphics.SoftwareRasteriser);
        if (want && !m_Running) Begin();
        else if (!want && m_Running) Stop();
        // The level switch turns the stack back on; this treatment grades instead of it.
        if (m_Running && m_EffectStack is { Enabled: true }) m_EffectStack.Enabled = false;
        // Baked here, never while a camera draws into its target.
        if (m_Running && m_BakedLut == null && m_EffectStack?.m_Profile is { } profile && Graphics.SupportsRenderTextures)
            m_BakedLut = m_Lut.GenerateLut(profile.colorGrading, m_LutGenerator != null ? new Material(m_LutGenerator) : new Material("LutGenerator"));
    }

    private void Begin()
    {
        // The renderer hands the camera's frame over in its own target; this one stands for the camera's pixel size.
        if (m_Camera != null) m_Target = new RenderTexture(Math.Max(1, (int)m_Camera.PixelWidth), Math.Max(1, (int)m_Camera.PixelHeight), 24, TextureFormat.RGBA32, "FastPost");
        if (m_EffectStack != null) m_EffectStack.Enabled = false;
        m_Running = true;
    }

    private void Stop()
    {
        m_BakedLut?.Destroy();
        m_BakedLut = null;
        m_Target?.Destroy();
        m_Target = null;
        // Back to the stack where the level keeps post-processing on.
        if (m_Running && m_EffectStack != null) m_EffectStack.Enabled = Gameplay.m_GlobalLod <= 3;
        m_Running = false;
    }

    /// <summary>
    /// Nothing to do at the high levels. While a snapshot stands in for the scene (the camera draws nothing) the
    /// treatment is only wanted when it comes after the snapshot in the chain, so the frozen picture is treated like a live one.
    /// </summary>
    public bool WantsFrame => m_Running && (m_Camera is not { CullingMask: 0 } || AfterSnapshot());

    private bool AfterSnapshot()
    {
        var components = SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] == this) return false;
            if (components[i] is Snapshot { IsActiveAndEnabled: true }) return true;
        }
        return false;
    }

    public void OnRenderImage(RenderTexture source, RenderTexture destination)
    {
        m_Material ??= new Material("FastPost") { Shader = m_Shader };
        m_Material.SetFloat("_Bloom", m_EffectStack?.m_Profile?.bloom ?? 0.25f);
        // Where the level grades every surface through its own lookup, grading again would double it.
        var lut = Shader.IsKeywordEnabled("_COLORGRADING") ? null : m_BakedLut;
        GaussianPass(source, source.Width / 4, source.Height / 4, source.Format, destination, m_Material, gaussian_sigma, lut);
    }

    /// <summary>Pass of the blur shader that blurs vertically and combines in one go.</summary>
    public const int BlurCombinePass = 3;

    /// <summary>
    /// The blur of <see cref="GaussianBlur.GaussianPass"/> followed by the combine with the sharp frame and the lookup,
    /// in two passes: the horizontal blur reads the full frame straight into the quarter-size target (its bilinear
    /// taps do the reduction), and the combine reads the vertical taps itself. Under a software rasteriser each pass
    /// costs a few milliseconds whatever its size, so the reduction and vertical passes of their own were dropped.
    /// </summary>
    public static void GaussianPass(RenderTexture source, int rtW, int rtH, TextureFormat format, RenderTexture destination, Material mat, float gaussian_sigma, RenderTexture? lut = null)
    {
        rtW = Math.Max(1, rtW);
        rtH = Math.Max(1, rtH);
        var a = RenderTexture.GetTemporary(rtW, rtH, format);
        var (near, far) = GaussianBlur.SetWeights(mat, gaussian_sigma);
        mat.SetVector("_Parameter", new Vector4(far / rtW, 0, near / rtW, 0));
        Graphics.Blit(source, a, mat, 0);
        mat.SetVector("_Parameter", new Vector4(0, far / rtH, 0, near / rtH));
        mat.SetTexture("_BlendTex", source);
        if (lut != null)
        {
            mat.SetTexture("_UserLut", lut);
            mat.SetVector("_UserLut_Params", new Vector4(1f / lut.Width, 1f / lut.Height, lut.Height - 1f, 0));
        }
        mat.SetFloat("_HasLut", lut != null ? 1f : 0f);
        Graphics.Blit(a, destination, mat, BlurCombinePass);
        RenderTexture.ReleaseTemporary(a);
    }
}
