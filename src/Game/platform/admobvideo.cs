using Game.Runtime;
using Game.Screens;

namespace Game.Platform;

/// <summary>
/// The rewarded video of the home screen. Offers itself (shows <see cref="adbutton"/>) while a video is
/// loaded and the home screen grants one; pays through the home screen once the viewer has both earned
/// the reward and closed the video. Game time stands still while the video plays.
/// </summary>
public sealed class admobvideo : Component
{
    /// <summary>Frames between two checks of the offer button.</summary>
    public const int CheckInterval = 30;

    public IRewardedAd? rewardBasedVideo;
    public bool IsReworded;
    public bool IsClosed;
    public int videocounter;
    public campMgr? maintl;
    public Node? adbutton;

    protected override void Start()
    {
        adbutton?.SetActive(false);
        var settings = Core.ClientSettings.Of(Engine.Platform);
        var ads = Engine.Platform.Ads;
        ads.Initialize(settings.AdsApp);
        rewardBasedVideo = ads.CreateRewarded(settings.AdsRewarded);
        rewardBasedVideo.Opened += HandleRewardBasedVideoOpened;
        rewardBasedVideo.Rewarded += HandleRewardBasedVideoRewarded;
        rewardBasedVideo.Closed += HandleRewardBasedVideoClosed;
        rewardBasedVideo.Load();
    }

    protected override void Update()
    {
        if (videocounter > CheckInterval)
        {
            videocounter = 0;
            adbutton?.SetActive(rewardBasedVideo is { IsLoaded: true } && campMgr.rewardvideo);
        }
        videocounter++;
        if (IsReworded && IsClosed)
        {
            IsReworded = false;
            IsClosed = false;
            maintl?.videoreward();
        }
    }

    /// <summary>Plays the video if one is loaded and granted (one per won battle); otherwise nothing happens.</summary>
    public void PlayAd()
    {
        if (rewardBasedVideo is not { IsLoaded: true } || !campMgr.rewardvideo) return;
        maintl?.hideov6();
        campMgr.rewardvideo = false;
        adbutton?.SetActive(false);
        rewardBasedVideo.Show();
    }

    public void HandleRewardBasedVideoOpened() => Time.TimeScale = 0;

    public void HandleRewardBasedVideoRewarded(double amount) => IsReworded = true;

    public void HandleRewardBasedVideoClosed()
    {
        IsClosed = true;
        Time.TimeScale = 1;
    }

    // Leaving the screen mid-video must not leave the game frozen.
    protected override void OnDestroy()
    {
        if (Time.TimeScale == 0) Time.TimeScale = 1;
    }
}
