using Game.Runtime;

namespace Game.Platform;

/// <summary>The interstitial advertisement of the battle screens: loaded at the start, shown after a won battle.</summary>
public sealed class admobinterstitial : Component
{
    public IInterstitialAd? interstitial;

    public void RequestInterstitial()
    {
        // A second request in the same battle replaces the first instead of leaving it loaded behind.
        HandleOnAdClosed();
        var unit = Core.ClientSettings.Of(Engine.Platform).AdsInterstitial;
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
