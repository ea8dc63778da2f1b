using System.Runtime.CompilerServices;
using Ghostlane.Platform;

namespace Ghostlane.Services;

/// <summary>The ad switches that live for one run of the game: the no-ads switch and the interstitial cool-down.</summary>
public sealed class AdsLaunchState
{
    private static readonly ConditionalWeakTable<GameRuntime, AdsLaunchState> s_ByRuntime = new();
    [ThreadStatic] private static AdsLaunchState? t_Bare;

    public bool NoAds;
    public double ShowVideoTimer;
    public float VideoCoolTime = 0.5f;

    /// <summary>The state of the current runtime; each launch (runtime) starts from the initial values.</summary>
    public static AdsLaunchState Current
    {
        get
        {
            var rt = GameRuntime.Current;
            return rt != null ? s_ByRuntime.GetValue(rt, _ => new AdsLaunchState()) : t_Bare ??= new AdsLaunchState();
        }
    }
}
