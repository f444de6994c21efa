using Game.Runtime;

namespace Game.Platform;

/// <summary>
/// Store review requests. There is no in-app review facility on our platforms, so a review request opens
/// the store page. One per running game.
/// </summary>
public sealed class ReviewManager
{
    public int _iosID;
    public string _androidID = Core.ClientSettings.DefaultStore;
    /// <summary>Nothing sets it: no platform of ours reviews inside the game.</summary>
    public bool _canReviewInApp;

    private IUrlOpener _urls = null!;
    private Runtime.Platform? _platform;
    private static ReviewManager? _instance { get => Core.ProcessState.Current.review; set => Core.ProcessState.Current.review = value; }

    /// <summary>The review manager of a platform, made from its settings the first time.</summary>
    public static ReviewManager of(Runtime.Platform platform)
    {
        if (_instance?._platform == platform) return _instance;
        var s = Core.ClientSettings.Of(platform);
        _instance = new ReviewManager
        {
            _platform = platform,
            _urls = platform.Urls,
            _androidID = s.Store,
            _iosID = s.StoreIos,
        };
        return _instance;
    }

    public bool CanReviewInApp() => _canReviewInApp;

    public void Init() { }

    public void RequestReview() => _urls.Open(Core.ClientSettings.StoreAddress(_androidID));
}
