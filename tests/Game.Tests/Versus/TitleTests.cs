/*
 * Opens the title scene with a scripted login answer and checks what the login leaves behind: the
 * caps and flags in Availability, the news in campMgr, the overlay shown and whether the login
 * button works. Answer encodes a login text with its checksum, and the nested Title class sets up
 * the fake services before it opens the scene, because the login is sent while the scene opens.
 * The static values a login changes are copied when the test object is built and put back by
 * Dispose.
 */
using System.Numerics;
using Game.Data;
using Game.Platform;
using Game.Runtime;
using Game.Screens;
using Game.Versus;

namespace Game.Tests.Versus;

/// <summary>The title screen over a fake server and a fake banner.</summary>
public sealed class TitleTests : IDisposable
{
    /// <summary>
    /// Both must equal the client's default keys: Answer encodes with them, and the login test
    /// expects Ky1 in form field k0.
    /// </summary>
    private const int Ky1 = 0xB7E151, Ky2 = 0x1D2B;

    /// <summary>
    /// The two arrays are cloned because a login that wrote into them in place would otherwise
    /// change the saved copy too.
    /// </summary>
    private readonly (int, int, bool[,], bool[], string, int) _saved =
        (Availability.maxlv, Availability.maxrank, (bool[,])Availability.nostage.Clone(), (bool[])Availability.nochar.Clone(), campMgr.news, campMgr.endads);

    public void Dispose() =>
        (Availability.maxlv, Availability.maxrank, Availability.nostage, Availability.nochar, campMgr.news, campMgr.endads) = _saved;

    /// <summary>A login answer as the server writes it with the default keys.</summary>
    public static string Answer(int version = 512, int maxlv = 80, int maxrank = 12, string news = "新ステージ公開")
    {
        // Twelve flag words. The first sets bits 0 and 1, asserted later as nostage[0, 3] and
        // nostage[0, 4]; the fifth sets bits 1 and 2, asserted as characters 1 and 2.
        int[] words = [0b11, 0, 0, 0, 0b110, 0, 0, 0, 0, 0, 0, 0];
        // Counts the set bits of the plain values, before they are encoded. With the defaults, 512
        // gives 1, 80 gives 2, 12 gives 2 and the flag words give 2 + 2, so the sum is 9.
        int sum = BitOperations.PopCount((uint)version) + BitOperations.PopCount((uint)maxlv) + BitOperations.PopCount((uint)maxrank)
                  + words.Sum(w => BitOperations.PopCount((uint)w));
        var f = new List<string> { news };
        // The three numbers are multiplied by the key and then combined by exclusive or; the flag
        // words below get only the exclusive or.
        f.AddRange(new[] { version, maxlv, maxrank }.Select(v => ((v * Ky2) ^ Ky2).ToString()));
        f.AddRange(words.Select(w => (w ^ Ky2).ToString()));
        // The checksum depends on both keys and the bit count, so a value changed without
        // adjusting this field no longer matches unless its bit count stays the same.
        f.Add(((Ky1 - sum * Ky2) ^ Ky2).ToString());
        f.Add("0");
        return string.Join(':', f);
    }

    private sealed class Title
    {
        public readonly TestGame Game;
        public Title(string? answer, bool bannerLoads = true, Dictionary<string, string>? settings = null, bool ads = true,
            MemoryPreferenceStore? store = null)
        {
            // The handler and the banner behaviour must be in place before Open, since the login
            // is sent and answered while the scene opens.
            Game = new TestGame(store, settings: settings);
            Game.Ads.LoadImmediately = bannerLoads;
            Game.Ads.Available = ads;
            Game.Http.Handler = _ => answer;
            Game.Open<TitleMgr>("Title");
        }

        public TitleMgr Mgr => Game.Controller<TitleMgr>();
        public Button Login => Game.Engine.Scenes.Current!.Canvas.FindDeep("loginbutton")!.GetComponent<Button>()!;
        public bool Shown(int n) => Mgr.IsOverlayShown(n);
    }

    [Fact]
    public void A_good_login_applies_the_servers_values_and_opens_the_door()
    {
        // Starts at 0 so that the 3 asserted below must come from this login and not from an
        // earlier test.
        campMgr.endads = 0;
        var t = new Title(Answer());
        var form = t.Game.Http.Requests.Single().Form;
        Assert.Equal(["k0", "k1", "k2"], form.Select(f => f.Key));
        Assert.Equal(Ky1.ToString(), form[0].Value);

        Assert.Equal("version:0.051(BETA)", t.Game.TextOf("vstext"));
        Assert.Equal(("新ステージ公開", 80, 12, 3), (campMgr.news, Availability.maxlv, Availability.maxrank, campMgr.endads));
        Assert.True(Availability.nostage[0, 3] && Availability.nostage[0, 4] && !Availability.nostage[1, 3]);
        Assert.True(Availability.nochar[1] && Availability.nochar[2] && !Availability.nochar[0]);
        Assert.False(t.Shown(1) || t.Shown(2));

        // The values are applied during opening, but the button needs one more frame before it can
        // be pressed.
        t.Game.Engine.Step();
        Assert.True(t.Login.Interactable);
        Assert.Equal(TitleMgr.LoginCaption, t.Login.Node.Find("Text")!.GetComponent<Text>()!.Value);
        t.Login.Click();
        t.Game.Engine.Step();
        Assert.Equal("camp", t.Game.Engine.Scenes.Current!.Name);
    }

    /// <summary>
    /// The last value tells whether the login is accepted. A version of 600 shows overlay 1 and
    /// blocks the button for good, even past the banner time-out; a missing or unreadable answer
    /// shows overlay 2 and still frees the button.
    /// </summary>
    public static TheoryData<string?, bool, int, int, bool> Waits => new()
    {
        // answer, banner loads, overlay shown, frames until the button works (0 = never)
        { Answer(), false, 0, TitleMgr.BannerWait, true },
        { null, true, 2, 2, false },
        { null, false, 2, TitleMgr.BannerWait, false },
        { "busy", true, 2, 2, false },
        { Answer(version: 600), true, 1, 0, false },
        { Answer(version: 600), false, 1, 0, false },
    };

    /// <summary>
    /// With advertising unavailable the button works after one step, although the banner did not
    /// load; the same answer with advertising available has to wait for BannerWait.
    /// </summary>
    [Fact]
    public void Without_any_advertising_the_button_does_not_wait_for_a_banner()
    {
        var t = new Title(Answer(), bannerLoads: false, ads: false);
        t.Game.Engine.Step();
        Assert.True(t.Login.Interactable);
    }

    [Theory, MemberData(nameof(Waits))]
    public void The_button_waits_for_the_answer_and_the_banner_or_the_time_out(string? answer, bool banner, int overlay, int frames, bool good)
    {
        // Read before the scene opens, because the login runs inside the Title constructor.
        int maxlv = Availability.maxlv;
        var t = new Title(answer, banner);
        // The overlays are 1 and 2, so 3 - overlay is the one that must stay hidden.
        Assert.True(overlay == 0 ? !t.Shown(1) && !t.Shown(2) : t.Shown(overlay) && !t.Shown(3 - overlay));
        if (overlay == 2) Assert.Equal(TitleMgr.FailureNews, campMgr.news);
        if (!good) Assert.Equal(maxlv, Availability.maxlv);
        if (!good) Assert.Equal("", t.Game.TextOf("vstext"));

        // Opening the scene counts as the first frame, so frames - 1 further steps are taken: for
        // 2 that is Run(0) and one Step. A button that must stay blocked is watched until 100
        // frames past the time-out.
        int last = frames == 0 ? TitleMgr.BannerWait + 100 : frames - 1;
        t.Game.Engine.Run(last - 1);
        Assert.False(t.Login.Interactable);
        t.Game.Engine.Step();
        Assert.Equal(frames != 0, t.Login.Interactable);
    }

    [Fact]
    public void A_banner_that_loads_first_still_waits_for_the_answer()
    {
        // Leaves the login unanswered until the test completes it by hand, so the banner is
        // certain to be first.
        var held = new HeldHttp();
        var ads = new FakeAdvertising();
        var engine = new Engine(new Runtime.Platform { Http = held, Ads = ads });
        GameApp.Register(engine);
        engine.Scenes.LoadNow("Title");
        engine.Run(10);
        var login = engine.Scenes.Current!.Canvas.FindDeep("loginbutton")!.GetComponent<Button>()!;
        Assert.True(admobbanner.instance!.isloadedad);
        Assert.False(login.Interactable);
        held.Pending!.Complete(Answer());
        engine.Run(2);
        Assert.True(login.Interactable);
    }

    private sealed class HeldHttp : IHttpClient
    {
        public HttpRequest? Pending;
        public HttpRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> form) => Pending = new HttpRequest(url, form);
    }

    [Fact]
    public void After_a_failure_the_player_may_retry_or_go_on_offline()
    {
        var t = new Title(null);
        Assert.True(t.Shown(2));
        Assert.Equal(new Vector3(0, 1600, 0), t.Mgr.OverlayParking(2));
        // Replaced before the click, so the retry gets a good answer while the first request stays
        // the failed one.
        t.Game.Http.Handler = _ => Answer(news: "復旧しました");
        t.Game.Engine.Scenes.Current!.Canvas.FindDeep("retrybutton")!.GetComponent<Button>()!.Click();
        t.Game.Engine.Step();
        Assert.False(t.Shown(2));
        Assert.Equal(2, t.Game.Http.Requests.Count);
        Assert.Equal(("復旧しました", 80), (campMgr.news, Availability.maxlv));

        // Offline goes straight on to the home screen.
        var offline = new Title(null);
        offline.Game.Engine.Scenes.Current!.Canvas.FindDeep("offlinebutton")!.GetComponent<Button>()!.Click();
        offline.Game.Engine.Step();
        Assert.Equal("camp", offline.Game.Engine.Scenes.Current!.Name);
    }

    [Fact]
    public void Offline_the_game_keeps_the_last_logins_caps_and_flags_and_the_built_in_ones_before_any()
    {
        // One store is shared by two starts of the game; it is the only thing that carries the
        // last login across the reset below.
        var store = new MemoryPreferenceStore();
        new Title(Answer(maxlv: 300, maxrank: 20), store: store);
        // Cloned so that the reset cannot change the expected values.
        var online = ((bool[,])Availability.nostage.Clone(), (bool[])Availability.nochar.Clone());

        // A later start without the server: as the last login said.
        Availability.reset();
        // The static values have just been reset, so the 300 and 20 found after this failed login
        // can only have been read from the store.
        var later = new Title(null, store: store);
        Assert.True(later.Shown(2));
        Assert.Equal((300, 20), (Availability.maxlv, Availability.maxrank));
        Assert.Equal(online.Item1, Availability.nostage);
        Assert.Equal(online.Item2, Availability.nochar);

        // Never logged in (or the kept line is damaged): the built-in values.
        foreach (var fresh in new[] { new MemoryPreferenceStore(), new MemoryPreferenceStore { Values = { [TitleMgr.LastLoginKey] = "300,20,1" } } })
        {
            Availability.reset();
            new Title(null, store: fresh);
            // The damaged line begins with 300,20 but is too short, and it is dropped as a whole:
            // not even those two numbers are used.
            Assert.Equal((Availability.DefaultMaxLv, Availability.DefaultMaxRank), (Availability.maxlv, Availability.maxrank));
            Assert.Equal(Availability.ReleasedChars, Enumerable.Range(0, 128).Where(Availability.released));
            Assert.False(Availability.nostage[0, 3]);
        }
    }

    [Fact]
    public void An_outdated_client_is_sent_to_its_store_page()
    {
        // Version 700 is newer than the client, which brings up the overlay with the store button;
        // the page is built from the store.id setting.
        var t = new Title(Answer(version: 700), settings: new() { ["store.id"] = "jp.example.game" });
        t.Game.Engine.Scenes.Current!.Canvas.FindDeep("storebutton")!.GetComponent<Button>()!.Click();
        Assert.Equal(["market://details?id=jp.example.game"], t.Game.Urls.Opened);
    }

    /// <summary>
    /// The number is divided by 10000 and shown with three decimals: 512 becomes 0.051, and 12345
    /// is rounded up to 1.235.
    /// </summary>
    [Theory]
    [InlineData(512, 500, "version:0.051(BETA)")]
    [InlineData(500, 500, "version:0.050(BETA)")]
    [InlineData(12345, 10000, "version:1.235")]
    public void The_version_line_shows_thousandths(int version, int cversion, string text) =>
        Assert.Equal(text, TitleMgr.versiontext(version, cversion));
}
