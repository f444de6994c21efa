using Game.Runtime;

namespace Game.Platform;

/// <summary>
/// The banner of the title screen. It outlives the title (the network keeps showing it), so a title shown
/// again finds the banner already there and does not ask for a second one.
/// </summary>
public sealed class admobbanner : Component
{
    public IBannerAd? bannerView;
    public bool isloadedad;

    /// <summary>The live banner of the running game, if any.</summary>
    public static admobbanner? instance { get => Core.ProcessState.Current.banner; set => Core.ProcessState.Current.banner = value; }

    /// <summary>The banner of this engine: the live one when there is one, else this screen's.</summary>
    public static admobbanner? of(Engine engine, admobbanner? own) =>
        instance != null && !instance.IsDestroyed && !instance.Node.IsDestroyed && instance.Engine == engine ? instance : own;

    protected override void Awake()
    {
        if (of(Engine, null) != null)
        {
            Node.Destroy();
            return;
        }
        instance = this;
        Engine.DontDestroyOnLoad(Node);
        isloadedad = false;
        Engine.Platform.Ads.Initialize(Core.ClientSettings.Of(Engine.Platform).AdsApp);
        RequestBanner();
    }

    /// <summary>A standard banner at the bottom right; placing it is the network's part.</summary>
    public void RequestBanner()
    {
        bannerView = Engine.Platform.Ads.CreateBanner(Core.ClientSettings.Of(Engine.Platform).AdsBanner);
        bannerView.Loaded += HandleOnAdLoaded;
        bannerView.Load();
    }

    public void HandleOnAdLoaded() => isloadedad = true;

    protected override void OnDestroy()
    {
        bannerView?.Destroy();
        bannerView = null;
        if (instance == this) instance = null;
    }
}
