namespace Ghostlane.Platform;

/// <summary>
/// One ad of the desktop ad service: it loads after a short real-time delay and, once shown, stays on screen until the
/// player closes it. Events run on the main thread, from the frame in which they happen.
/// </summary>
public abstract class Ad
{
    private double m_LoadDone = -1;

    protected Ad(AdService service, string unitId, AdKind kind)
    {
        Service = service;
        UnitId = unitId;
        Kind = kind;
    }

    public AdService Service { get; }
    public string UnitId { get; }
    public AdKind Kind { get; }

    public bool IsLoaded { get; private set; }
    public bool IsDestroyed { get; private set; }

    /// <summary>Real time at which the ad was put on screen; negative while it is not shown.</summary>
    public double ShownSince { get; internal set; } = -1;

    public bool IsShowing => ShownSince >= 0;

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdClosed;

    /// <summary>Starts loading; the outcome arrives through <see cref="OnAdLoaded"/> or <see cref="OnAdFailedToLoad"/>.</summary>
    public void LoadAd()
    {
        if (IsDestroyed) return;
        Service.Record(Kind, "load");
        IsLoaded = false;
        m_LoadDone = Service.Now + Service.LoadSeconds;
    }

    public void Destroy()
    {
        if (IsDestroyed) return;
        if (IsShowing) Service.EndShowing(this);
        IsDestroyed = true;
        IsLoaded = false;
        m_LoadDone = -1;
        Service.Forget(this);
    }

    internal void Advance(double now)
    {
        if (m_LoadDone < 0 || now < m_LoadDone) return;
        m_LoadDone = -1;
        if (Service.FailLoads)
        {
            Service.Log("failed to load " + Kind + " " + UnitId);
            OnAdFailedToLoad?.Invoke("no fill");
            return;
        }
        IsLoaded = true;
        OnAdLoaded?.Invoke();
    }

    protected void RaiseOpening() => OnAdOpening?.Invoke();

    internal void RaiseClosed()
    {
        ShownSince = -1;
        OnAdClosed?.Invoke();
    }

    /// <summary>Shown once: a full-screen ad needs a new load before it can show again.</summary>
    protected bool TakeForShowing()
    {
        if (IsDestroyed || !IsLoaded) return false;
        IsLoaded = false;
        return true;
    }
}
