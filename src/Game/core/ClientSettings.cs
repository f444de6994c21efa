using System.Globalization;
using System.Runtime.CompilerServices;
using Game.Runtime;
using Game.Versus;

namespace Game.Core;

/// <summary>
/// The client's settings in one place. The settings file (settings.json in the desktop's data folder, a flat
/// object of texts): its keys, what a new file is written with, the values used when a key is missing or
/// empty, and what a value must look like. A value the game cannot use is replaced by its default with one
/// warning. Also the preference keys kept beside the save record (battle speed, last login) and how their
/// stored texts are read. Keys and stored formats never change: old files must keep working.
/// </summary>
public sealed class ClientSettings
{
    public const string ServerKey = "server", WebHostKey = "web.host", LaunchKey = "launch", FontKey = "font";
    public const string AdsAppKey = "ads.app", AdsBannerKey = "ads.banner", AdsInterstitialKey = "ads.interstitial", AdsRewardedKey = "ads.rewarded";
    public const string StoreKey = "store.id", StoreIosKey = "store.ios";
    /// <summary>Prefixes of the key overrides of the save record and of the share proof (<see cref="Core.SaveKeys"/>, <see cref="Versus.ShareKeys"/>).</summary>
    public const string SaveKeyPrefix = "save.", ShareKeyPrefix = "share.";

    /// <summary>The game server when nothing names another; the game's web pages are there too.</summary>
    public const string DefaultServer = "http://127.0.0.1:5080";

    /// <summary>Used when a key is missing or empty: the advertising network's test units, our own store identifier.</summary>
    public const string DefaultAdsApp = "test-app", DefaultAdsBanner = "test-banner", DefaultAdsInterstitial = "test-interstitial",
        DefaultAdsRewarded = "test-rewarded", DefaultStore = "jp.kiraboshi.senki";

    /// <summary>
    /// What a new settings file holds, in this order. The advertising and store entries are placeholders for
    /// a release to fill in; an empty font lets the desktop find a Japanese one through fontconfig.
    /// </summary>
    public static readonly IReadOnlyList<KeyValuePair<string, string>> NewFileValues =
    [
        new(ServerKey, DefaultServer),
        new(WebHostKey, DefaultServer),
        new(AdsAppKey, "placeholder-app-id"),
        new(AdsBannerKey, "placeholder-banner-id"),
        new(AdsInterstitialKey, "placeholder-interstitial-id"),
        new(AdsRewardedKey, "placeholder-rewarded-id"),
        new(StoreKey, "placeholder-store-id"),
        new(FontKey, ""),
    ];

    /// <summary>Base address of the game server: http or https, as given.</summary>
    public string Server { get; init; } = DefaultServer;
    /// <summary>The game's web site (policy page, shared link); null when not set, and each use names its fallback.</summary>
    public string? WebHost { get; init; }
    /// <summary>The launch address a platform reports, sent with versus commands; empty for none.</summary>
    public string Launch { get; init; } = "";
    /// <summary>Font file the desktop draws with; empty = find one.</summary>
    public string Font { get; init; } = "";
    public string AdsApp { get; init; } = DefaultAdsApp;
    public string AdsBanner { get; init; } = DefaultAdsBanner;
    public string AdsInterstitial { get; init; } = DefaultAdsInterstitial;
    public string AdsRewarded { get; init; } = DefaultAdsRewarded;
    /// <summary>The application's store identifier and its numeric iOS identifier (0 or more; 0 = none).</summary>
    public string Store { get; init; } = DefaultStore;
    public int StoreIos { get; init; }
    public SaveKeys SaveKeys { get; init; } = SaveKeys.Default;
    public ShareKeys ShareKeys { get; init; } = ShareKeys.Default;

    public static ClientSettings Default { get; } = new();

    /// <summary>The store page address prefix; the store identifier follows it.</summary>
    public const string StorePrefix = "market://details?id=";

    /// <summary>The application's page in the store.</summary>
    public static string StoreAddress(string storeId) => StorePrefix + storeId;

    /// <summary>The game's web site: the setting when given, else <paramref name="fallback"/>.</summary>
    public string WebHostOr(string fallback) => WebHost ?? fallback;

    /// <summary>Reads the settings; missing and empty values take their defaults, unusable ones too, with a warning each.</summary>
    public static ClientSettings Read(IReadOnlyDictionary<string, string> values, ILog log)
    {
        string? Given(string key) => values.TryGetValue(key, out var v) && v.Length > 0 ? v : null;
        string Text(string key, string fallback) => Given(key) ?? fallback;

        string? Address(string key)
        {
            var v = Given(key);
            if (v == null || IsHttpAddress(v)) return v;
            log.Warn($"setting \"{key}\" should be an http:// or https:// address, not \"{v}\"; using its default");
            return null;
        }

        int Count(string key)
        {
            var v = Given(key);
            if (v == null) return 0;
            if (int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n)) return n;
            log.Warn($"setting \"{key}\" should be a whole number of 0 or more, not \"{v}\"; using 0");
            return 0;
        }

        return new ClientSettings
        {
            Server = Address(ServerKey) ?? DefaultServer,
            WebHost = Address(WebHostKey),
            Launch = Text(LaunchKey, ""),
            Font = Text(FontKey, ""),
            AdsApp = Text(AdsAppKey, DefaultAdsApp),
            AdsBanner = Text(AdsBannerKey, DefaultAdsBanner),
            AdsInterstitial = Text(AdsInterstitialKey, DefaultAdsInterstitial),
            AdsRewarded = Text(AdsRewardedKey, DefaultAdsRewarded),
            Store = Text(StoreKey, DefaultStore),
            StoreIos = Count(StoreIosKey),
            SaveKeys = SaveKeys.FromSettings(values, log),
            ShareKeys = ShareKeys.FromSettings(values, log),
        };
    }

    private static readonly ConditionalWeakTable<Runtime.Platform, ClientSettings> ByPlatform = new();

    /// <summary>The settings of a platform, read (and complained about) once.</summary>
    public static ClientSettings Of(Runtime.Platform platform) => ByPlatform.GetValue(platform, p => Read(p.Settings, p.Log));

    public static bool IsHttpAddress(string s) =>
        Uri.TryCreate(s, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps) && u.Host.Length > 0;

    /// <summary>Preference key of the battle speed (logic steps per drawn frame), kept apart from the save record.</summary>
    public const string SpeedKey = "battle.speed";
    public static readonly int[] BattleSpeeds = [1, 2, 4];

    /// <summary>Preference key of the last successful login's caps and release flags.</summary>
    public const string LastLoginKey = "login.last";

    /// <summary>The stored battle speed; missing reads as 1, and so does anything but 1, 2 or 4, with a warning.</summary>
    public static int ReadBattleSpeed(IPreferenceStore store, ILog log)
    {
        var s = store.GetString(SpeedKey);
        if (s == null) return 1;
        if (int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out int v) && Array.IndexOf(BattleSpeeds, v) >= 0) return v;
        log.Warn($"preference \"{SpeedKey}\" holds \"{s}\", not 1, 2 or 4; the battle runs at ×1");
        return 1;
    }

    /// <summary>The last successful login as stored; null when there is none, or with a warning when it cannot be read.</summary>
    public static LoginAnswer? ReadLastLogin(IPreferenceStore store, ILog log)
    {
        var s = store.GetString(LastLoginKey);
        if (s == null) return null;
        var answer = LoginAnswer.fromstored(s);
        if (answer == null) log.Warn($"preference \"{LastLoginKey}\" cannot be read (\"{s}\"); the built-in limits stand until the next login");
        return answer;
    }
}
