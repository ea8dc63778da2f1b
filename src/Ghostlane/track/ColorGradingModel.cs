/*
 * Holds grading settings whose defaults are mostly neutral, so a profile needs to state only what
 * it changes. ColorGradingLut reads the numbers and curves, and passes the arrays through Wheel
 * and Row, which fill in entries missing from short arrays.
 */
using System.Numerics;
using Ghostlane.Platform;

namespace Ghostlane.Tracks;

/// <summary>The colour grading settings of a post-processing profile, as the bake and the live grading read them.</summary>
public sealed class ColorGradingModel
{
    /// <summary>0 none, 1 filmic, 2 neutral.</summary>
    public int tonemapper { get; set; }
    /// <summary>
    /// The neutral values reach the shader only when tonemapper is 2.
    /// </summary>
    public float neutralBlackIn { get; set; } = 0.02f;
    public float neutralWhiteIn { get; set; } = 10f;
    public float neutralBlackOut { get; set; }
    public float neutralWhiteOut { get; set; } = 10f;
    public float neutralWhiteLevel { get; set; } = 5.3f;
    public float neutralWhiteClip { get; set; } = 10f;

    public float postExposure { get; set; }
    public float temperature { get; set; }
    public float tint { get; set; }
    public float hueShift { get; set; }
    public float saturation { get; set; } = 1f;
    public float contrast { get; set; } = 1f;

    /// <summary>
    /// Each mixer row gives one output channel's weights for red, green and blue; the defaults
    /// leave the channels unmixed.
    /// </summary>
    public float[] mixerRed { get; set; } = [1, 0, 0];
    public float[] mixerGreen { get; set; } = [0, 1, 0];
    public float[] mixerBlue { get; set; } = [0, 0, 1];

    /// <summary>Wheels as [r, g, b, master].</summary>
    public float[] slope { get; set; } = [1, 1, 1, 0];
    public float[] power { get; set; } = [1, 1, 1, 0];
    public float[] offset { get; set; } = [1, 1, 1, 0];
    public float[] lift { get; set; } = [1, 1, 1, 0];
    public float[] gamma { get; set; } = [1, 1, 1, 0];
    public float[] gain { get; set; } = [1, 1, 1, 0];

    public GradingCurve master { get; set; } = GradingCurve.Identity();
    public GradingCurve red { get; set; } = GradingCurve.Identity();
    public GradingCurve green { get; set; } = GradingCurve.Identity();
    public GradingCurve blue { get; set; } = GradingCurve.Identity();
    public GradingCurve hueVsHue { get; set; } = GradingCurve.Flat();
    public GradingCurve hueVsSat { get; set; } = GradingCurve.Flat();
    public GradingCurve satVsSat { get; set; } = GradingCurve.Flat();
    public GradingCurve lumVsSat { get; set; } = GradingCurve.Flat();

    /// <summary>
    /// Missing colours become 1 and a missing master 0, so [0.5] gives (0.5, 1, 1, 0).
    /// </summary>
    public static Color Wheel(float[] w) => new(At(w, 0, 1), At(w, 1, 1), At(w, 2, 1), At(w, 3, 0));
    /// <summary>
    /// Missing weights become 0, so [1] gives (1, 0, 0).
    /// </summary>
    public static Vector3 Row(float[] r) => new(At(r, 0, 0), At(r, 1, 0), At(r, 2, 0));
    /// <summary>
    /// Covers arrays that are too short, including empty ones, but the array itself must not be
    /// null.
    /// </summary>
    private static float At(float[] a, int i, float fallback) => i < a.Length ? a[i] : fallback;
}
