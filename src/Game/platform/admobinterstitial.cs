using Game.Runtime;

namespace Game.Platform;

/// <summary>The interstitial advertisement of the battle screens: loaded at the start, shown after a won battle.</summary>
public sealed class admobinterstitial : Component
{
    /// <summary>Settings key of the interstitial unit and its default (the network's test unit).</summary>
    public const string UnitSetting = "ads.interstitial", DefaultUnit = "test-interstitial";

    public IInterstitialAd? interstitial;

    public void RequestInterstitial()
    {
        var unit = Engine.Platform.Settings.TryGetValue(UnitSetting, out var u) && u.Length > 0 ? u : DefaultUnit;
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
}
