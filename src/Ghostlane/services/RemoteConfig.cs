using Ghostlane.Platform;

namespace Ghostlane.Services;

/// <summary>
/// The remote settings the game reads: "AdsDisableTime", "RewardLimitCount", "EnableContinueGame" and
/// "EnableNewContinueGame". Each read gives the activated remote value, or its default until a fetch succeeded.
/// On the desktop the remote source is "remote-config.json" in the preferences folder.
/// </summary>
public static class RemoteConfig
{
    public const string FileName = "remote-config.json";

    /// <summary>An integer setting, read as 64 bits and narrowed to int.</summary>
    public static int GetInt(string key)
    {
        var rt = GameRuntime.Current;
        if (rt == null) return 0;
        var v = rt.RemoteConfig.GetLong(key);
        return (int)Math.Clamp(v, int.MinValue, int.MaxValue);
    }

    public static bool GetBool(string key) => GameRuntime.Current?.RemoteConfig.GetBool(key) ?? false;
}
