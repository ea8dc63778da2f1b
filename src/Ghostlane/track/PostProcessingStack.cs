using Ghostlane.Platform;

namespace Ghostlane.Tracks;

/// <summary>
/// The race camera's post-processing: grades every frame with its profile's colour grading. By default the grading is
/// baked into a lookup whenever the profile changes and the surfaces apply it as they are drawn (a full-frame grading
/// pass costs the software rasteriser more than the scene itself); <see cref="m_LiveGrading"/> grades each frame in a pass.
/// </summary>
public class PostProcessingStack : Behaviour, IImageEffect, IEffectProfileHolder, ISurfaceGrading
{
    public PostProcessingProfile? m_Profile;

    private readonly Material m_Material = new("Grading") { Shader = ColorGradingLut.LiveGradingShader };
    private readonly ColorGradingLut m_Curves = new();
    private ColorGradingModel? m_Applied;
    private ColorGradingModel? m_BakedFor;
    private RenderTexture? m_Baked;

    /// <summary>Grade every frame in a full-frame pass instead of through the baked lookup.</summary>
    public bool m_LiveGrading;

    /// <summary>A profile, or the name of a shipped one (the scene data names them).</summary>
    public object? Profile
    {
        get => m_Profile;
        set
        {
            m_Profile = value switch
            {
                PostProcessingProfile p => p,
                string name => PostProcessingProfile.Load(name),
                _ => null,
            };
            m_Applied = null;
        }
    }

    /// <summary>Nothing to grade without a profile, and nothing left to grade once the baked lookup grades every surface.</summary>
    public bool WantsFrame => m_LiveGrading && m_Profile != null && !Shader.IsKeywordEnabled("_COLORGRADING");

    public GraphicsTexture? SurfaceLut => m_LiveGrading || m_Profile == null ? null : m_Baked;

    /// <summary>Bakes the lookup when the profile has changed, before the frame is drawn (never while a camera draws).</summary>
    public override void OnLateFrame()
    {
        var model = m_Profile?.colorGrading;
        if (m_LiveGrading || model == null || !Graphics.SupportsRenderTextures) return;
        if (ReferenceEquals(m_BakedFor, model) && m_Baked is { Released: false }) return;
        m_Baked?.Destroy();
        m_Baked = m_Curves.GenerateLut(model, new Material("LutGenerator"));
        m_BakedFor = model;
    }

    public override void OnDestroyed()
    {
        m_Baked?.Destroy();
        m_Baked = null;
    }

    public void OnRenderImage(RenderTexture source, RenderTexture destination)
    {
        var model = m_Profile?.colorGrading;
        if (model == null)
        {
            Graphics.Blit(source, destination);
            return;
        }
        // Parameters follow the profile when it is swapped; the curve texture is filled once per profile.
        if (!ReferenceEquals(m_Applied, model))
        {
            ColorGradingLut.SetParameters(model, m_Material, m_Curves);
            m_Applied = model;
        }
        Graphics.Blit(source, destination, m_Material, 0);
    }
}
