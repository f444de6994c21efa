using Game.Runtime;

namespace Game.Platform;

/// <summary>The interstitial advertisement of the battle screens: loaded at the start, shown after a won battle.</summary>
public sealed class admobinterstitial : Component
{
    /// <summary>Settings key of the interstitial unit and its default (the network's test unit).</summary>
    public const string UnitSetting = AdSettings.InterstitialKey, DefaultUnit = AdSettings.DefaultInterstitial;

    public IInterstitialAd? interstitial;

    public void RequestInterstitial()
    {
        // A second request in the same battle replaces the first instead of leaving it loaded behind.
        HandleOnAdClosed();
        var unit = AdSettings.Get(Engine.Platform.Settings, UnitSetting, DefaultUnit);
        interstitial = Engine.Platform.Ads.CreateInterstitial(unit);
        interstitial.Closed += HandleOnAdClosed;
        interstitial.Load();
    }

    /// <summary>Shows the loaded advertisement; one that has not loaded is simply not shown.</summary>
    public void Show() => interstitial?.Show();

    public void HandleOnAdClosed()
    {
        interstitial?.Destroy();
        interstitial = null;
    }

    protected override void OnDestroy() => HandleOnAdClosed();
}
