/*
 * Follows the banner, interstitial, review and share code down to the fake platform services,
 * which record what was requested. The two ad tests run inside a TestGame and drive the ad objects
 * by hand through loading and closing. The last test needs no engine and builds a platform from
 * the fakes directly.
 */
using Game.Platform;
using Game.Runtime;

namespace Game.Tests.Platform;

/// <summary>What the advertising, review and share glue asks of the platform, over its fakes.</summary>
public sealed class AdsTests
{
    private static readonly Dictionary<string, string> Settings = new()
    {
        ["ads.app"] = "app-1", ["ads.banner"] = "banner-1", ["ads.interstitial"] = "inter-1", ["store.id"] = "jp.example.kira",
    };

    [Fact]
    public void The_banner_outlives_the_title_and_is_asked_for_once()
    {
        var game = new TestGame(settings: Settings);
        // Must be set before the title opens, because opening it requests the banner; this keeps
        // the ad unloaded until FinishLoading is called.
        game.Ads.LoadImmediately = false;
        game.Open<Game.Versus.TitleMgr>("Title");
        var banner = game.Ads.Created.Single();
        Assert.Equal(("banner", "banner-1", "app-1"), (banner.Kind, banner.UnitId, game.Ads.ApplicationId));
        Assert.False(admobbanner.instance!.isloadedad);
        banner.FinishLoading();
        Assert.True(admobbanner.instance.isloadedad);

        game.Open<Game.Screens.campMgr>("camp");
        game.Open<Game.Versus.TitleMgr>("Title");
        Assert.Single(game.Ads.Created, a => a.Kind == "banner");
        Assert.Same(admobbanner.instance, game.Controller<Game.Versus.TitleMgr>().admob_banner);
        Assert.False(banner.Destroyed);
    }

    /// <summary>
    /// Closing destroys the ad and clears the field, so a second Show adds nothing to the count and
    /// must not throw on the missing ad.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void An_interstitial_shows_only_when_loaded_and_is_dropped_when_closed(bool loads, int shows)
    {
        var game = new TestGame(settings: Settings);
        game.Ads.LoadImmediately = loads;
        game.Open<Game.Screens.trophyMgr>("trophy");
        var ad = game.Engine.Scenes.Current!.Canvas.AddChild("interstitial").AddComponent<admobinterstitial>();
        ad.RequestInterstitial();
        var made = game.Ads.Created.Single();
        Assert.Equal(("interstitial", "inter-1"), (made.Kind, made.UnitId));
        ad.Show();
        Assert.Equal(shows, made.Shows);
        // An ad that never loaded was never shown and has no showing to finish, so its close
        // handler is called directly.
        if (loads) made.Finish(false);
        else ad.HandleOnAdClosed();
        Assert.True(made.Destroyed);
        Assert.Null(ad.interstitial);
        ad.Show();
        Assert.Equal(shows, made.Shows);
    }

    [Fact]
    public void Reviews_and_shares_go_through_the_store_address_and_the_web_page()
    {
        var urls = new FakeUrlOpener();
        var share = new FakeShare();
        var platform = new Runtime.Platform { Urls = urls, Share = share, Settings = Settings };
        var review = ReviewManager.of(platform);
        // The manager is kept per platform object, so asking twice yields the same one.
        Assert.Same(review, ReviewManager.of(platform));
        Assert.False(review.CanReviewInApp());
        review.Init();
        review.RequestReview();
        Assert.Equal(["market://details?id=jp.example.kira"], urls.Opened);

        // Settings has no web host entry, so the shared address falls back to the default server.
        ShareLink.Share(platform, "テキスト");
        Assert.Equal([("テキスト", Game.Core.ClientSettings.DefaultServer)], share.Shared);
    }
}
