using Ghostlane.Data;
using Ghostlane.Platform;

namespace Ghostlane.Services;

/// <summary>
/// The store-review prompt. The desktop has no system prompt, so its equivalent is the game's store page, opened in
/// the browser at most once per installation ("reviewrequested").
/// </summary>
public static class NativeReviewRequest
{
    public const string PrefKey = "reviewrequested";

    /// <summary>The app's package id, the store link's query key "id" (a setting: GHOSTLANE_PACKAGE_ID).</summary>
    public static string PackageId =>
        Environment.GetEnvironmentVariable("GHOSTLANE_PACKAGE_ID") is { Length: > 0 } id ? id : "com.ghostlane.slotcars";

    /// <summary>The store page base address (a setting: GHOSTLANE_STORE_URL).</summary>
    public static string StoreBase =>
        Environment.GetEnvironmentVariable("GHOSTLANE_STORE_URL") is { Length: > 0 } url ? url : "https://play.google.com/store/apps/details";

    public static string StorePage => StoreBase + "?id=" + Uri.EscapeDataString(PackageId);

    /// <summary>Opens the store page once; later requests do nothing.</summary>
    public static void RequestReview()
    {
        if (LocalPrefs.GetInt(PrefKey, 0) == 1) return;
        LocalPrefs.SetInt(PrefKey, 1);
        Device.OpenUrl(StorePage);
    }
}
