namespace Game.Runtime;

/// <summary>
/// An advertising network: banner, interstitial and rewarded video. Events are raised on the game
/// thread. A platform without a network passes one whose advertisements never load.
/// </summary>
public interface IAdvertising
{
    /// <summary>False where no advertising exists at all (the desktop): nothing will ever load, so nobody should wait for it.</summary>
    bool Available => true;

    void Initialize(string applicationId);
    IBannerAd CreateBanner(string unitId);
    IInterstitialAd CreateInterstitial(string unitId);
    IRewardedAd CreateRewarded(string unitId);
}

public interface IBannerAd
{
    event Action? Loaded;
    void Load();
    void Destroy();
}

public interface IInterstitialAd
{
    event Action? Closed;
    bool IsLoaded { get; }
    void Load();
    void Show();
    void Destroy();
}

public interface IRewardedAd
{
    event Action? Loaded;
    event Action? Opened;
    /// <summary>The viewer earned the reward (amount as the network reports it).</summary>
    event Action<double>? Rewarded;
    event Action? Closed;
    bool IsLoaded { get; }
    void Load();
    void Show();
}

/// <summary>Advertisements that load when told to and record what was shown; for tests.</summary>
public sealed class FakeAdvertising : IAdvertising
{
    public string? ApplicationId { get; private set; }
    public List<FakeAd> Created { get; } = [];
    /// <summary>When true a Load completes at once.</summary>
    public bool LoadImmediately { get; set; } = true;
    /// <summary>False acts like a platform without any advertising.</summary>
    public bool Available { get; set; } = true;

    public void Initialize(string applicationId) => ApplicationId = applicationId;
    public IBannerAd CreateBanner(string unitId) => Add(new FakeAd("banner", unitId, this));
    public IInterstitialAd CreateInterstitial(string unitId) => Add(new FakeAd("interstitial", unitId, this));
    public IRewardedAd CreateRewarded(string unitId) => Add(new FakeAd("rewarded", unitId, this));

    private FakeAd Add(FakeAd ad)
    {
        Created.Add(ad);
        return ad;
    }
}

public sealed class FakeAd(string kind, string unitId, FakeAdvertising owner) : IBannerAd, IInterstitialAd, IRewardedAd
{
    public string Kind { get; } = kind;
    public string UnitId { get; } = unitId;
    public bool IsLoaded { get; private set; }
    public int Shows { get; private set; }
    public bool Destroyed { get; private set; }

    public event Action? Loaded;
    public event Action? Opened;
    public event Action<double>? Rewarded;
    public event Action? Closed;

    public void Load()
    {
        if (owner.LoadImmediately) FinishLoading();
    }

    public void FinishLoading()
    {
        IsLoaded = true;
        Loaded?.Invoke();
    }

    public void Show()
    {
        if (!IsLoaded) return;
        Shows++;
        Opened?.Invoke();
    }

    /// <summary>Ends a shown advertisement, rewarding the viewer if asked.</summary>
    public void Finish(bool rewarded)
    {
        if (rewarded) Rewarded?.Invoke(1);
        IsLoaded = false;
        Closed?.Invoke();
    }

    public void Destroy() => Destroyed = true;
}

/// <summary>No advertising network (the desktop build): nothing ever loads, nothing is shown.</summary>
public sealed class NoAdvertising : IAdvertising
{
    public bool Available => false;
    public void Initialize(string applicationId) { }
    public IBannerAd CreateBanner(string unitId) => new None();
    public IInterstitialAd CreateInterstitial(string unitId) => new None();
    public IRewardedAd CreateRewarded(string unitId) => new None();

    private sealed class None : IBannerAd, IInterstitialAd, IRewardedAd
    {
        public bool IsLoaded => false;
#pragma warning disable CS0067 // never raised: nothing loads here
        public event Action? Loaded;
        public event Action? Opened;
        public event Action<double>? Rewarded;
        public event Action? Closed;
#pragma warning restore CS0067
        public void Load() { }
        public void Show() { }
        public void Destroy() { }
    }
}
