namespace Game.Platform;

/// <summary>
/// Settings keys of the advertising network and the store, with the values used when a key is missing
/// (the networks' test identifiers, a store identifier of our own).
/// </summary>
public static class AdSettings
{
    public const string AppKey = "ads.app", BannerKey = "ads.banner", InterstitialKey = "ads.interstitial", RewardedKey = "ads.rewarded";
    public const string StoreKey = "store.id", StoreIosKey = "store.ios", WebPageKey = "web.host";

    public const string DefaultApp = "test-app", DefaultBanner = "test-banner", DefaultInterstitial = "test-interstitial",
        DefaultRewarded = "test-rewarded", DefaultStore = "jp.kiraboshi.senki", DefaultWebPage = "http://127.0.0.1:5080";

    /// <summary>The store page address prefix; the store identifier follows it.</summary>
    public const string StorePrefix = "market://details?id=";

    public static string Get(IReadOnlyDictionary<string, string> settings, string key, string fallback) =>
        settings.TryGetValue(key, out var v) && v.Length > 0 ? v : fallback;

    public static string StoreAddress(string storeId) => StorePrefix + storeId;
}
