namespace Ghostlane.Platform;

/// <summary>
/// The desktop's stand-in of the advertising SDK: banner, interstitial and rewarded ads that the game draws itself
/// (house ads), with the SDK's load, show and close events. One per runtime; advanced once a frame by its overlay.
/// </summary>
public sealed class AdService
{
    private readonly List<Ad> m_Ads = new();
    private readonly List<string> m_Requests = new();
    private Action<IReadOnlyList<AdapterStatus>>? m_InitDone;

    /// <summary>Real seconds an ad takes to load.</summary>
    public float LoadSeconds { get; set; } = 0.5f;

    /// <summary>Every load fails ("no fill"): a setting for trying the game without ads, and for tests.</summary>
    public bool FailLoads { get; set; }

    public float InterstitialCloseDelay { get; set; } = 3f;
    public float RewardedSeconds { get; set; } = 5f;

    /// <summary>The SDK's option to pause the game while a full-screen ad shows.</summary>
    public bool PauseAppDuringFullScreen { get; set; }

    public bool IsInitialized { get; private set; }

    /// <summary>The full-screen ad on screen, if any.</summary>
    public Ad? FullScreen { get; private set; }

    /// <summary>The banner on screen, if any.</summary>
    public BannerAd? VisibleBanner
    {
        get
        {
            foreach (var a in m_Ads)
                if (a is BannerAd b && b.IsVisible)
                    return b;
            return null;
        }
    }

    /// <summary>What reached the service, in order ("Banner load", "Interstitial show", …).</summary>
    public IReadOnlyList<string> Requests => m_Requests;

    internal double Now { get; private set; }

    public void Initialize(Action<IReadOnlyList<AdapterStatus>> done)
    {
        m_InitDone = done;
    }

    public BannerAd CreateBanner(string unitId) => Add(new BannerAd(this, unitId));
    public InterstitialAd CreateInterstitial(string unitId) => Add(new InterstitialAd(this, unitId));
    public RewardedAd CreateRewarded(string unitId) => Add(new RewardedAd(this, unitId));

    private T Add<T>(T ad) where T : Ad
    {
        m_Ads.Add(ad);
        return ad;
    }

    /// <summary>The player closes the full-screen ad; an interstitial refuses until its close button has appeared.</summary>
    public bool CloseFullScreen()
    {
        var ad = FullScreen;
        if (ad == null) return false;
        if (ad is InterstitialAd i && !i.CanClose) return false;
        EndShowing(ad);
        return true;
    }

    /// <summary>Advances loads, the rewarded video's clock and the initialisation; called once a frame with real time.</summary>
    public void Update(double realTime)
    {
        Now = realTime;
        if (m_InitDone != null)
        {
            var done = m_InitDone;
            m_InitDone = null;
            IsInitialized = true;
            done([new AdapterStatus("GhostlaneHouseAds", true)]);
        }
        for (var i = 0; i < m_Ads.Count; i++) m_Ads[i].Advance(realTime);
        (FullScreen as RewardedAd)?.AdvanceVideo();
    }

    internal void Record(AdKind kind, string what) => m_Requests.Add(kind + " " + what);

    internal void Log(string text) => Platform.Log.Info("ads: " + text);

    internal void BeginShowing(Ad ad)
    {
        if (FullScreen != null && FullScreen != ad) EndShowing(FullScreen);
        FullScreen = ad;
        ad.ShownSince = Now;
    }

    internal void EndShowing(Ad ad)
    {
        if (FullScreen == ad) FullScreen = null;
        ad.RaiseClosed();
    }

    internal void Forget(Ad ad) => m_Ads.Remove(ad);
}
