namespace Ghostlane.Platform;

/// <summary>A rewarded video: it plays for <see cref="AdService.RewardedSeconds"/> seconds and earns its reward only if watched to the end.</summary>
public sealed class RewardedAd : Ad
{
    internal RewardedAd(AdService service, string unitId) : base(service, unitId, AdKind.Rewarded) { }

    public bool Rewarded { get; private set; }

    public event Action? OnUserEarnedReward;
    public event Action<string>? OnAdFailedToShow;

    public void Show()
    {
        Service.Record(Kind, "show");
        if (!TakeForShowing())
        {
            OnAdFailedToShow?.Invoke("not loaded");
            return;
        }
        Rewarded = false;
        Service.BeginShowing(this);
        RaiseOpening();
    }

    /// <summary>Seconds of the video still to watch.</summary>
    public double Remaining => IsShowing ? Math.Max(0, Service.RewardedSeconds - (Service.Now - ShownSince)) : 0;

    internal void AdvanceVideo()
    {
        if (!IsShowing || Rewarded || Remaining > 0) return;
        Rewarded = true;
        OnUserEarnedReward?.Invoke();
    }
}
