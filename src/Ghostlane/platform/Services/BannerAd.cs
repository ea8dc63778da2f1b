namespace Ghostlane.Platform;

/// <summary>A full-width banner anchored at the bottom of the screen.</summary>
public sealed class BannerAd : Ad
{
    internal BannerAd(AdService service, string unitId) : base(service, unitId, AdKind.Banner)
    {
        OnAdLoaded += () => { if (m_Visible) ShownSince = Service.Now; };
    }

    private bool m_Visible = true;

    /// <summary>Whether the banner is on screen: loaded and not hidden.</summary>
    public bool IsVisible => m_Visible && IsLoaded && !IsDestroyed;

    public void Show()
    {
        if (IsDestroyed) return;
        Service.Record(Kind, "show");
        m_Visible = true;
        if (IsLoaded) ShownSince = Service.Now;
    }

    public void Hide()
    {
        if (IsDestroyed) return;
        Service.Record(Kind, "hide");
        m_Visible = false;
        ShownSince = -1;
    }

    /// <summary>The player clicked the banner: the ad "opens" (a house ad has nothing to open beyond that).</summary>
    public void Click() => RaiseOpening();
}
