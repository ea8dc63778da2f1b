namespace Ghostlane.Platform;

/// <summary>Scales an interface laid out on a reference size to the screen; <see cref="Match"/> 0 follows the width, 1 the height.</summary>
public class CanvasScaler : Behaviour
{
    public float ReferenceWidth = 720f;
    public float ReferenceHeight = 1280f;
    public float Match;

    /// <summary>The player's interface size, a factor on top of the fitted scale.</summary>
    public float UserScale = 1f;

    /// <summary>2^lerp(log2(W / ref width), log2(H / ref height), Match), times the player's size.</summary>
    public float ScaleFactor(float screenWidth, float screenHeight)
    {
        var lw = MathF.Log2(screenWidth / ReferenceWidth);
        var lh = MathF.Log2(screenHeight / ReferenceHeight);
        var user = UserScale > 0 && float.IsFinite(UserScale) ? UserScale : 1f;
        return MathF.Pow(2f, lw + (lh - lw) * Math.Clamp(Match, 0f, 1f)) * user;
    }
}
