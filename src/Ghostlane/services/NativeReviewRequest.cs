using Ghostlane.Data;
using Ghostlane.Race;

namespace Ghostlane.Services;

/// <summary>
/// The store-review prompt. The desktop has no system prompt, so its equivalent is the game's store page, opened in
/// the browser at most once per installation ("reviewrequested").
/// </summary>
public static class NativeReviewRequest
{
    public const string PrefKey = "reviewrequested";

    /// <summary>Opens the store page once; later requests do nothing.</summary>
    public static void RequestReview()
    {
        var main = GameMain.Instance;
        if (main == null || LocalPrefs.GetInt(PrefKey, 0) == 1) return;
        LocalPrefs.SetInt(PrefKey, 1);
        main.OpenStorePage();
    }
}
