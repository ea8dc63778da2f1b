/*
 * Bakes colour grading settings into a lookup texture and writes the same settings to whichever
 * material draws with them. Bake finds a model and hands it to GenerateLut, which points the
 * material at the generator shader, sets the strip layout, calls SetParameters and blits into a
 * new target. SetParameters turns the model's numbers into shader values and asks GetCurveTexture
 * for the curves. That curve texture and its pixel buffer belong to the instance and are refilled
 * on each call, whereas the lookup target is new each time and has to be released through Destroy.
 */
using System.Numerics;
using Ghostlane.Platform;

namespace Ghostlane.Tracks;

/// <summary>
/// Turns a profile's colour grading into a 32 × 32 × 32 lookup laid out as a 1024 × 32 strip, by drawing the lookup
/// generator over it; the same parameters feed the live grading pass, so both grade alike.
/// </summary>
public class ColorGradingLut : Behaviour, ILutBaker
{
    public const int k_InternalLogLutSize = 32;
    /// <summary>
    /// Samples per curve. m_pixels holds two rows of this many entries and k_CurveStep is its
    /// reciprocal, so the three must change together.
    /// </summary>
    public const int k_CurvePrecision = 128;
    public const float k_CurveStep = 1f / 128f;

    public ImageTexture? m_GradingCurves;
    public Color[] m_pixels = new Color[256];

    /// <summary>A new lookup target baked from <paramref name="model"/> with <paramref name="lutMaterial"/>; the caller destroys it.</summary>
    public RenderTexture GenerateLut(ColorGradingModel model, Material lutMaterial)
    {
        lutMaterial.Shader = LutGeneratorShader;
        // Strip geometry for the shader: the lookup size, half a texel of the 1024 wide strip
        // (1/2048), half a texel of its 32 high side (1/64), and 32/31, which stretches the range
        // so that the first and last texel centres land on 0 and 1.
        lutMaterial.SetVector("_LutParams", new Vector4(k_InternalLogLutSize, 1f / 2048f, 1f / 64f, k_InternalLogLutSize / (k_InternalLogLutSize - 1f)));
        var target = new RenderTexture(k_InternalLogLutSize * k_InternalLogLutSize, k_InternalLogLutSize, 0, TextureFormat.RGBA32, "Color Grading Log LUT")
        {
            Bilinear = true,
            Clamp = true,
        };
        SetParameters(model, lutMaterial, this);
        Graphics.Blit(null, target, lutMaterial, 0);
        return target;
    }

    public const string LutGeneratorShader = "Hidden/LutGenerator";
    public const string LiveGradingShader = "Hidden/ColorGrading";

    /// <summary>Keywords and every grading parameter the bake and the live pass read.</summary>
    public static void SetParameters(ColorGradingModel model, Material m, ColorGradingLut curves)
    {
        // Clearing first keeps a reused material from carrying two tonemapping keywords after the
        // model changes. It also drops keywords set by the caller, so extra ones must be enabled
        // after this method.
        m.ClearKeywords();
        if (model.tonemapper == 1) m.EnableKeyword("TONEMAPPING_FILMIC");
        else if (model.tonemapper == 2)
        {
            m.EnableKeyword("TONEMAPPING_NEUTRAL");
            float bi = model.neutralBlackIn, wi = model.neutralWhiteIn, bo = model.neutralBlackOut, wo = model.neutralWhiteOut;
            // With the defaults (black in 0.02, black out 0) r is 1.4, which gives 0.57 - 0.2 ×
            // 1.4 = 0.29 for the second component and 0.02 + 0.18 × 1.4 = 0.272 for the last.
            // White in and out of 10 give 0.5 / 0.5 = 1, so the third is 0.24. White out below 20
            // keeps that divisor positive.
            float r = (bi * 20f + 1f) / (bo * 10f + 1f);
            m.SetVector("_NeutralTonemapperParams1", new Vector4(0.2f, MathF.Max(0f, 0.57f + (0.37f - 0.57f) * r),
                0.01f + (0.24f - 0.01f) * ((wi / 20f) / (1f - wo / 20f)), MathF.Max(0f, 0.02f + (0.2f - 0.02f) * r)));
            m.SetVector("_NeutralTonemapperParams2", new Vector4(0.02f, 0.3f, model.neutralWhiteLevel, model.neutralWhiteClip / 10f));
        }
        m.EnableKeyword("_GAMMASPACE");
        // The shader receives a multiplier, not stops: 0 becomes 1, 1 becomes 2 and -1 becomes
        // 0.5.
        m.SetFloat("_ExposureEV", MathF.Pow(2f, model.postExposure));
        // Degrees become a fraction of a full turn, so 180 is sent as 0.5.
        m.SetFloat("_HueShift", model.hueShift / 360f);
        m.SetFloat("_Saturation", model.saturation);
        m.SetFloat("_Contrast", model.contrast);
        var balance = CalculateColorBalance(model.temperature, model.tint);
        m.SetVector("_Balance", new Vector4(balance, 0));
        CalculateLiftGammaGain(ColorGradingModel.Wheel(model.lift), ColorGradingModel.Wheel(model.gamma), ColorGradingModel.Wheel(model.gain), out var lift, out var invGamma, out var gain);
        m.SetVector("_Lift", new Vector4(lift, 0));
        m.SetVector("_InvGamma", new Vector4(invGamma, 0));
        m.SetVector("_Gain", new Vector4(gain, 0));
        CalculateSlopePowerOffset(ColorGradingModel.Wheel(model.slope), ColorGradingModel.Wheel(model.power), ColorGradingModel.Wheel(model.offset), out var slope, out var power, out var offset);
        m.SetVector("_Slope", new Vector4(slope, 0));
        m.SetVector("_Power", new Vector4(power, 0));
        m.SetVector("_Offset", new Vector4(offset, 0));
        m.SetVector("_ChannelMixerRed", new Vector4(ColorGradingModel.Row(model.mixerRed), 0));
        m.SetVector("_ChannelMixerGreen", new Vector4(ColorGradingModel.Row(model.mixerGreen), 0));
        m.SetVector("_ChannelMixerBlue", new Vector4(ColorGradingModel.Row(model.mixerBlue), 0));
        m.SetTexture("_Curves", curves.GetCurveTexture(model));
    }

    /// <summary>Fills and returns the shared 128 × 2 curve texture: row 0 the hue and saturation curves, row 1 red, green, blue and master.</summary>
    public ImageTexture GetCurveTexture(ColorGradingModel model)
    {
        m_GradingCurves ??= new ImageTexture(k_CurvePrecision, 2, GetCurveFormat(), "Internal Curves Texture") { Bilinear = true, Clamp = true };
        // Hue is circular, so both hue curves must wrap before they are sampled. This changes the
        // model's own curve objects, and the setting stays on them.
        model.hueVsHue.Loop = true;
        model.hueVsSat.Loop = true;
        for (int i = 0; i < k_CurvePrecision; i++)
        {
            // Runs from 0 to 127/128, so 1 itself is not sampled. For i = 64, t is 0.5 and the
            // results go to pixels 64 and 192, one in each row.
            float t = i * k_CurveStep;
            m_pixels[i] = new Color(model.hueVsHue.Evaluate(t), model.hueVsSat.Evaluate(t), model.satVsSat.Evaluate(t), model.lumVsSat.Evaluate(t));
            m_pixels[k_CurvePrecision + i] = new Color(model.red.Evaluate(t), model.green.Evaluate(t), model.blue.Evaluate(t), model.master.Evaluate(t));
        }
        m_GradingCurves.SetPixels(m_pixels);
        m_GradingCurves.Apply();
        return m_GradingCurves;
    }

    /// <summary>
    /// The 8-bit format is chosen only when render textures are supported but half floats are not.
    /// </summary>
    public static TextureFormat GetCurveFormat() => Graphics.SupportsHalfFloat || !Graphics.SupportsRenderTextures ? TextureFormat.RGBAHalf : TextureFormat.RGBA32;

    public static Vector3 CalculateColorBalance(float temperature, float tint) => GradingMath.CalculateColorBalance(temperature, tint);

    public static void CalculateLiftGammaGain(Color lift, Color gamma, Color gain, out Vector3 outLift, out Vector3 outGamma, out Vector3 outGain) =>
        GradingMath.CalculateLiftGammaGain(lift, gamma, gain, out outLift, out outGamma, out outGain);

    public static void CalculateSlopePowerOffset(Color slope, Color power, Color offset, out Vector3 outSlope, out Vector3 outPower, out Vector3 outOffset) =>
        GradingMath.CalculateSlopePowerOffset(slope, power, offset, out outSlope, out outPower, out outOffset);

    /// <summary>
    /// Returns null when no stack, profile or grading is found; an effectStack of another type also
    /// falls back to the scene search. Parameters are written to a new material rather than to the
    /// one passed in. The caller owns the returned texture.
    /// </summary>
    public (object Texture, int Width, int Height)? Bake(Behaviour? effectStack, Material? generator)
    {
        // Without a stack of its own the scene grades with the race camera's.
        var stack = effectStack as PostProcessingStack ?? Objects.FindComponent<PostProcessingStack>();
        var model = stack?.m_Profile?.colorGrading;
        if (model == null) return null;
        var rt = GenerateLut(model, generator != null ? new Material(generator) : new Material("LutGenerator"));
        return (rt, rt.Width, rt.Height);
    }

    /// <summary>
    /// Null and objects that are not a GraphicsTexture are ignored.
    /// </summary>
    public void Destroy(object texture) => (texture as GraphicsTexture)?.Destroy();
}
