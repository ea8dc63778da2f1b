using System.Numerics;
using Ghostlane.Platform;

namespace Ghostlane.Tracks;

/// <summary>A blurred copy of its camera's frame, at a quarter of the frame's width and height, with a separable 9-tap Gaussian read in 5 bilinear samples.</summary>
public class GaussianBlur : Behaviour, IImageEffect
{
    public const string BlurShader = "Hidden/FastBlur";

    public Material m_Material = new("Blur") { Shader = BlurShader };
    public float gaussian_sigma = 2f;
    public float m_Timer;

    public void OnRenderImage(RenderTexture source, RenderTexture destination)
    {
        m_Timer += Clock.UnscaledDeltaTime;
        GaussianPass(source, source.Width / 4, source.Height / 4, source.Format, destination, m_Material, gaussian_sigma);
    }

    /// <summary>Weights and sample offsets into the material for one sigma.</summary>
    public static (float Near, float Far) SetWeights(Material mat, float sigma)
    {
        var (w, near, far) = GradingMath.GaussianWeights(sigma);
        mat.SetVector("_GaussianWeight", w);
        return (near, far);
    }

    /// <summary>Blurs <paramref name="source"/> at rtW × rtH into <paramref name="destination"/>.</summary>
    public static void GaussianPass(GraphicsTexture source, int rtW, int rtH, TextureFormat format, RenderTexture destination, Material mat, float gaussian_sigma)
    {
        rtW = Math.Max(1, rtW);
        rtH = Math.Max(1, rtH);
        var a = RenderTexture.GetTemporary(rtW, rtH, format);
        var b = RenderTexture.GetTemporary(rtW, rtH, format);
        mat.Shader = BlurShader;
        Graphics.Blit(source, a);
        var (near, far) = SetWeights(mat, gaussian_sigma);
        mat.SetVector("_Parameter", new Vector4(far / rtW, 0, near / rtW, 0));
        Graphics.Blit(a, b, mat, 0);
        mat.SetVector("_Parameter", new Vector4(0, far / rtH, 0, near / rtH));
        mat.SetTexture("_BlendTex", source);
        Graphics.Blit(b, a, mat, 0);
        Graphics.Blit(a, destination);
        RenderTexture.ReleaseTemporary(a);
        RenderTexture.ReleaseTemporary(b);
    }

    /// <summary>The lobby backdrop: a picture blurred with sigma 2 at a quarter of 720 × 1280 into a new 720 × 1280 target.</summary>
    public static RenderTexture BlurPicture(GraphicsTexture picture)
    {
        var target = new RenderTexture(720, 1280, 0, TextureFormat.RGBA32, "Lobby Blur");
        GaussianPass(picture, 720 / 4, 1280 / 4, TextureFormat.RGBA32, target, new Material("LobbyBlur"), 2f);
        return target;
    }
}
