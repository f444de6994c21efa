/*
 * Checks the platform services the runtime relies on: form posts, rewarded video ads and sound.
 * Fakes stand in for the network, the ad provider and the audio device; they record calls and let
 * a test decide when something completes. The real HTTP client is used only with addresses it must
 * reject, so no server is needed. The audio test passes its fake device in through Platform and
 * drives playback by stepping the engine.
 */
namespace Game.Runtime.Tests;

public class HttpTests
{
    private static readonly KeyValuePair<string, string>[] Form = [new("id", "42"), new("name", "勇者 & co")];

    /// <summary>
    /// A null from the handler means failure: the request still finishes, with an error and no
    /// text. Failed requests are recorded too, in call order. The login address answers with the
    /// first form value, giving ok:42.
    /// </summary>
    [Fact]
    public void TheFakeAnswersFromItsHandlerAndRecordsEveryRequest()
    {
        var http = new FakeHttpClient { Handler = r => r.Url.EndsWith("/login", StringComparison.Ordinal) ? "ok:" + r.Form[0].Value : null };
        var ok = http.PostForm("http://server/login", Form);
        var failed = http.PostForm("http://server/other", []);

        Assert.True(ok.IsDone);
        Assert.Equal("ok:42", ok.Text);
        Assert.Null(ok.Error);
        Assert.True(failed.IsDone);
        Assert.Null(failed.Text);
        Assert.Equal("no connection", failed.Error);
        Assert.Equal(["http://server/login", "http://server/other"], http.Requests.Select(r => r.Url));
        Assert.Equal(Form, http.Requests[0].Form);
    }

    /// <summary>
    /// The routine polls the request once the engine steps, so three steps without an answer leave
    /// seen null. Completing the request does not resume the routine by itself; the following step
    /// does.
    /// </summary>
    [Fact]
    public void ARoutineWaitsForTheAnswerOnLaterSteps()
    {
        var engine = TestScenes.NewEngine(out var scene);
        var probe = scene.Canvas.AddChild("p").AddComponent(new Probe([], "P"));
        var request = new HttpRequest("http://server/x", Form);
        string? seen = null;
        System.Collections.IEnumerator Wait()
        {
            yield return new WaitUntil(() => request.IsDone);
            seen = request.Text;
        }
        probe.StartCoroutine(Wait());
        engine.Run(3);
        Assert.Null(seen);
        request.Complete("answer");
        engine.Step();
        Assert.Equal("answer", seen);
    }

    /// <summary>
    /// One string is no absolute address and the other two use schemes other than HTTP. Each must
    /// end as a finished request with an error, since a routine waiting on IsDone would otherwise
    /// wait forever.
    /// </summary>
    [Theory]
    [InlineData("not a url")]
    [InlineData("ftp://127.0.0.1/x")]
    [InlineData("file:///etc/hostname")]
    public void TheRealClientFailsABadAddressInsteadOfNeverFinishing(string url)
    {
        using var http = new NetHttpClient(TimeSpan.FromSeconds(5));
        var request = http.PostForm(url, Form);
        // These fail before anything goes on the network; allow the background task a moment.
        SpinWait.SpinUntil(() => request.IsDone, TimeSpan.FromSeconds(10));
        Assert.True(request.IsDone);
        Assert.NotNull(request.Error);
        Assert.Null(request.Text);
    }
}

public class AdvertisingTests
{
    [Fact]
    public void ARewardedVideoLoadsShowsRewardsAndCloses()
    {
        // With immediate loading off, Load stays pending until FinishLoading is called, so the
        // state in between can be checked.
        var ads = new FakeAdvertising { LoadImmediately = false };
        ads.Initialize("app");
        var video = ads.CreateRewarded("unit");
        var events = new List<string>();
        video.Loaded += () => events.Add("loaded");
        video.Opened += () => events.Add("opened");
        video.Rewarded += amount => events.Add($"rewarded {amount}");
        video.Closed += () => events.Add("closed");

        video.Show();                       // not loaded yet: nothing
        video.Load();
        Assert.False(video.IsLoaded);
        var fake = Assert.Single(ads.Created);
        fake.FinishLoading();
        video.Show();
        fake.Finish(rewarded: true);

        Assert.Equal(["loaded", "opened", "rewarded 1", "closed"], events);
        // The early Show is ignored and not queued, so only the second one counts. Closing uses up
        // the loaded video: IsLoaded is false again and another Load is needed before the next
        // showing.
        Assert.Equal(1, fake.Shows);
        Assert.False(video.IsLoaded);
        Assert.Equal(("rewarded", "unit", "app"), (fake.Kind, fake.UnitId, ads.ApplicationId));
    }

    [Fact]
    public void WithoutANetworkNothingEverLoads()
    {
        var ads = new NoAdvertising();
        var video = ads.CreateRewarded("unit");
        bool any = false;
        video.Loaded += () => any = true;
        video.Load();
        video.Show();
        Assert.False(video.IsLoaded);
        Assert.False(any);
    }
}

public class AudioSourceTests
{
    /// <summary>
    /// Setting PlayOnAwake plays nothing until the first step. The volume of 3 is limited to 1
    /// before it reaches the device, and later changes reach the playing voice at once.
    /// </summary>
    [Fact]
    public void PlaysOnStartFollowsTheVolumeAndStopsWhenDestroyed()
    {
        var audio = new FakeAudioDevice();
        var engine = TestScenes.NewEngine(out var scene, new Platform { Audio = audio });
        var node = scene.Canvas.AddChild("bgm");
        var source = node.AddComponent<AudioSource>();
        source.Clip = AudioClip.Get("title");
        source.Loop = true;
        source.PlayOnAwake = true;
        source.Volume = 3;
        Assert.Empty(audio.Played);

        engine.Step();
        var (voice, clip, volume, loop) = Assert.Single(audio.Played);
        Assert.Equal(("title", 1f, true), (clip, volume, loop));
        Assert.True(source.IsPlaying);
        source.Volume = 0.25f;
        Assert.Equal(0.25f, audio.Volumes[voice]);
        // The one-shot scale multiplies the source's volume, 2 * 0.25 = 0.5, so the scale is not
        // itself cut to 1. The sound does not inherit the source's loop setting.
        source.PlayOneShot(AudioClip.Get("hit"), 2);
        Assert.Equal(("hit", 0.5f, false), (audio.Played[1].Clip, audio.Played[1].Volume, audio.Played[1].Loop));

        node.Destroy();
        Assert.False(audio.IsPlaying(voice));
    }
}
