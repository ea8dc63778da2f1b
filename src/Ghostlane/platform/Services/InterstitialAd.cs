namespace Ghostlane.Platform;

/// <summary>A full-screen ad between races; its close button appears after <see cref="AdService.InterstitialCloseDelay"/> seconds.</summary>
public sealed class InterstitialAd : Ad
{
    internal InterstitialAd(AdService service, string unitId) : base(service, unitId, AdKind.Interstitial) { }

    public void Show()
    {
        Service.Record(Kind, "show");
        if (!TakeForShowing()) return;
        Service.BeginShowing(this);
        RaiseOpening();
    }

    public bool CanClose => IsShowing && Service.Now - ShownSince >= Service.InterstitialCloseDelay;
}
