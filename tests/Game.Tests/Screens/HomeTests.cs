/*
 * Opens the home screen on prepared player states and checks what it grants, announces and stores.
 * Home writes the state and loads the screen; results of a battle, ad permission and news arrive
 * instead through static fields of campMgr, which a test sets before opening. Many tests then open
 * a second screen, because only saved values survive the change. The constructor and Dispose both
 * reset the static state, so no test sees what another left behind.
 */
using Game.Core;
using Game.Data;
using Game.Runtime;
using Game.Screens;
using Game.Versus;

namespace Game.Tests.Screens;

/// <summary>The home screen: first visits, stage clears, trophies, video hearts, the share reward and the menu.</summary>
public sealed class HomeTests : IDisposable
{
    /// <summary>
    /// Has 32 characters, so it counts as a registered identifier; cutting it to 30 makes it too
    /// short.
    /// </summary>
    private const string Id = "0123456789abcdefghijklmnopqrstuv";
    private readonly TestGame _game;
    // Every boss may be offered here; what is offered of a partial release is tested with the release.
    private readonly AvailabilityScope _release;

    public HomeTests()
    {
        // Runs before the scope and the game are created, so that both start from clean static
        // state.
        ProcessState.Reset();
        _release = AvailabilityScope.All();
        _game = new TestGame(settings: new Dictionary<string, string> { ["web.host"] = "https://game.example" });
    }

    public void Dispose()
    {
        _release.Dispose();
        ProcessState.Reset();
    }

    /// <summary>Writes a player state, then opens the home screen.</summary>
    private campMgr Home(Action<PlayerState>? change = null, int firstVisit = campMgr.GiftedLevel)
    {
        _game.EditState(f =>
        {
            // The default counter marks the gift as already given, which keeps the greeting and
            // the gift out of unrelated tests. The change runs afterwards and may overwrite it.
            f.nowterms[campMgr.FirstVisitCounter] = firstVisit;
            change?.Invoke(f);
        });
        return _game.Open<campMgr>("camp");
    }

    private Node Find(string name) => _game.Engine.Scenes.Current!.Canvas.FindDeep(name)!;
    private void Click(string name) => Find(name).GetComponent<Button>()!.Click();

    [Theory]
    // counter before, welcome shown, gift given
    [InlineData(0, true, false)]
    [InlineData(-5, true, false)]
    [InlineData(1, false, true)]
    [InlineData(2, false, false)]   // raised by the shop before the gift: never given
    [InlineData(10, false, false)]
    public void First_visits_greet_then_give_the_starter_gift_once(int counter, bool welcome, bool gift)
    {
        // With true as second argument nowhart sets the hearts, without it the number is added,
        // and without arguments it only reads.
        var home = Home(f => f.nowhart(7, true), counter);
        Assert.Equal((welcome, gift), (home.IsOverlayShown(4), home.IsOverlayShown(5)));
        if (welcome)
        {
            // The welcome moves the counter to 1 but gives nothing yet; closing it with hideov4
            // hands over the gift and opens the second overlay.
            Assert.Equal(1, home.nowterms[campMgr.FirstVisitCounter]);
            Assert.Equal(7, home.nowhart());
            home.hideov4();
            Assert.True(home.IsOverlayShown(5) && !home.IsOverlayShown(4));
            gift = true;
        }
        // The gift brings the hearts to 500, not to 507.
        Assert.Equal(gift ? 500 : 7, home.nowhart());
        Assert.Equal(gift ? campMgr.GiftedLevel : counter, home.nowterms[campMgr.FirstVisitCounter]);
        // Characters are bits in four words stored in reverse order: character 42 is bit 10 of
        // word 3 - 1 = 2.
        foreach (int c in campMgr.GiftCharacters)
            Assert.Equal(gift, (home.nowcanopenchar[3 - c / 32] & (1 << (c % 32))) != 0);
        Assert.Equal(gift ? campMgr.GiftItemHigh : 0, home.nowequipitem[8]);

        // Saved: the next visit neither greets nor gives again.
        home.nowhart(-100);
        home.save();
        var again = _game.Open<campMgr>("camp");
        Assert.False(again.IsOverlayShown(4) || again.IsOverlayShown(5));
        Assert.Equal(gift ? 400 : -93, again.nowhart());
    }

    /// <summary>
    /// Entry 4 is occupied, so it and entry 5 beside it keep their values, while the free entries 0
    /// and 8 receive the gift.
    /// </summary>
    [Fact]
    public void The_gift_does_not_overwrite_an_item_already_in_a_slot()
    {
        var home = Home(f => { f.nowequipitem[4] = 0x05123400; f.nowequipitem[5] = 77; }, 1);
        Assert.Equal((campMgr.GiftItemHigh, 0x05123400, 77, campMgr.GiftItemHigh),
            (home.nowequipitem[0], home.nowequipitem[4], home.nowequipitem[5], home.nowequipitem[8]));
    }

    private static int Cleared(functions f, int s) => f.Player.ClearedCount(s);

    /// <summary>
    /// Each stage has four bits, with stages 8 to 15 in word 0 and 0 to 7 in word 1: stage 11 sits
    /// at bit 12 of word 0. The value is only ORed in, so the four bits must be zero beforehand.
    /// </summary>
    private static void SetCleared(PlayerState f, int s, int c) => f.nowstageopen[1 - s / 8] |= c << (4 * (s % 8));

    private static string Notice(int s, int d) => Stages.stagename[s] + "【" + Stages.stagediff[d] + "】";

    /// <summary>
    /// A clear counts only when its difficulty equals the number already cleared: stage 3 at
    /// difficulty 1 goes from 1 to 2, but difficulty 0 with 2 cleared changes nothing. The notice
    /// names the next difficulty and the next stage, and either may be absent, as for 11 and for
    /// difficulty 4. The invitation belongs to the first clear of stage 12.
    /// </summary>
    public static TheoryData<int, int, int, int, string?, bool> Clears => new()
    {
        // stage, difficulty, cleared before, after, stage notice, review invitation
        { 3, 1, 1, 2, Notice(3, 2) + "\n" + Notice(4, 1), false },
        { 3, 0, 2, 2, null, false },
        { 11, 2, 2, 3, Notice(11, 3) + "\n", false },
        { 4, 4, 4, 5, Notice(5, 4), false },
        { 12, 0, 0, 1, Notice(12, 1) + "\n", true },
        { 12, 0, 1, 1, null, false },
        { 0, 0, 0, 1, Notice(0, 1) + "\n" + Notice(1, 0), false },
    };

    [Theory, MemberData(nameof(Clears))]
    public void A_returned_clear_advances_the_stage_once_and_offers_its_first_enemy(int s, int d, int before, int after, string? notice, bool review)
    {
        int k = Enemies.EnemyTable[s, d, 0, 0];
        (campMgr.clearflg, campMgr.clearstage, campMgr.clearstagelv) = (true, s, d);
        // Stage 14 or 15, whichever 15 - s % 2 gives, is filled with 3 as a neighbour that the
        // update must leave alone. It never coincides with a stage from the data.
        var home = Home(f => { SetCleared(f, s, before); SetCleared(f, 15 - s % 2, 3); });
        Assert.Equal(after, Cleared(home, s));
        Assert.Equal(3, Cleared(home, 15 - s % 2));
        Assert.Equal(notice != null, home.IsOverlayShown(1));
        if (notice != null) Assert.Equal(notice, _game.TextOf("o1detail"));
        Assert.Equal(review, home.IsOverlayShown(8));
        Assert.True(home.IsOverlayShown(2));
        Assert.Equal(Characters.charName[k, 0] + campMgr.UnlockableSuffix, _game.TextOf("o2detail"));
        Assert.True((home.nowcanopenchar[3 - k / 32] & (1 << (k % 32))) != 0);
        Assert.False(campMgr.clearflg);

        // Consumed: the next visit changes nothing and shows nothing.
        var again = _game.Open<campMgr>("camp");
        Assert.Equal(after, Cleared(again, s));
        Assert.False(again.IsOverlayShown(1) || again.IsOverlayShown(2) || again.IsOverlayShown(8));
    }

    [Fact]
    public void Notices_opened_together_show_one_window_at_a_time()
    {
        // A first clear of stage 0 EASY opens the stage notice and the unlockable character together.
        (campMgr.clearflg, campMgr.clearstage, campMgr.clearstagelv) = (true, 0, 0);
        var home = Home();
        Assert.True(home.IsOverlayShown(1) && home.IsOverlayShown(2));
        // An overlay covered by another still counts as shown; only its window is switched off
        // until the one above is closed.
        bool Window(int n) => Find("ovl" + n).Find("window")!.ActiveSelf;
        // The overlay with the higher sibling index lies on top, and 3 - top turns 1 into 2 and 2
        // into 1.
        int top = Find("ovl1").SiblingIndex > Find("ovl2").SiblingIndex ? 1 : 2, under = 3 - top;
        Assert.True(Window(top));
        Assert.False(Window(under));

        Find("ovl" + top).Find("window/close")!.GetComponent<Button>()!.Click();
        Assert.True(Window(under));
        Assert.True(home.IsOverlayShown(under));
    }

    [Fact]
    public void Review_button_opens_the_store_page()
    {
        (campMgr.clearflg, campMgr.clearstage, campMgr.clearstagelv) = (true, 12, 0);
        var home = Home();
        // The stage and character notices of the same visit lie over the invitation until they are closed.
        Assert.False(Find("ovl8").Find("window")!.ActiveSelf);
        // Both notices have to be closed first so that the window with the review button becomes
        // active.
        home.hideov1();
        home.hideov2();
        Click("reviewbutton");
        Assert.Equal(["market://details?id=" + Game.Core.ClientSettings.DefaultStore], _game.Urls.Opened);
    }

    [Fact]
    public void One_notice_lists_the_battles_trophies_then_the_home_screens_each_once()
    {
        // Won in a battle since the last visit.
        var battle = _game.Open<trophyMgr>("trophy");
        // Opened twice on purpose: the text waiting for the home screen must list the trophy once.
        battle.opentrophy(39);
        battle.opentrophy(39);
        var home = Home(f =>
        {
            // Marks the trophy in the stored state with a callback that does nothing, so the line
            // for 39 can come only from the battle.
            Trophies.opentrophy(39, f.nowtrophy, _ => { });
            f.nowlv(10, true);
            f.nowmoney(1_000_000, true);
            // Five fields of five bits each, with level 20 in every one.
            f.nowskilllv[5] = 20 << 20 | 20 << 15 | 20 << 10 | 20 << 5 | 20;
            f.nowequipitem[20] = (1 << 24) | 0x111111; // options 0-2: rarity 3, exactly
        });
        static string Line(int t) => "No" + (t + 1) + "." + Trophies.liststr[t] + "\n";
        Assert.True(home.IsOverlayShown(3));
        // The battle's trophy comes first, and those found by the home screen follow in rising
        // order. Line prints t + 1 because the displayed numbers start at 1.
        Assert.Equal(Line(39) + Line(0) + Line(1) + Line(2) + Line(30) + Line(60) + Line(212), _game.TextOf("o3detail"));
        Assert.All(new[] { 0, 1, 2, 30, 39, 60, 212 }, t => Assert.True(Trophies.isopen(home.nowtrophy, t)));
        Assert.False(Trophies.isopen(home.nowtrophy, 3) || Trophies.isopen(home.nowtrophy, 211));
        Assert.Equal("", campMgr.tstr);

        var again = _game.Open<campMgr>("camp");
        Assert.False(again.IsOverlayShown(3));
    }

    /// <summary>
    /// The cases fit two trophies per stage, for difficulties 3 and 4: 121 + 2 * 5 + 0 = 131 and
    /// 121 + 2 * 10 + 1 = 142. Stage 11 continues at 228, and stage 14 falls in the block from 250.
    /// Difficulty 2 grants none.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 131)]
    [InlineData(10, 4, 142)]
    [InlineData(11, 4, 229)]
    [InlineData(12, 3, 230)]
    [InlineData(14, 3, 252)]
    [InlineData(5, 2, -1)]
    public void Clearing_a_hard_difficulty_grants_its_trophy(int s, int d, int trophy)
    {
        (campMgr.clearflg, campMgr.clearstage, campMgr.clearstagelv) = (true, s, d);
        // The stage is prepared with exactly d cleared, so the returned clear is the next one due.
        var home = Home(f => SetCleared(f, s, d));
        // Covers 121 to 142, 228 to 231 and 250 to 253, so a trophy granted to the wrong stage or
        // difficulty is noticed as well.
        var clearTrophies = Enumerable.Range(121, 22).Concat(Enumerable.Range(228, 4)).Concat(Enumerable.Range(250, 4));
        Assert.Equal(trophy < 0 ? [] : [trophy], clearTrophies.Where(t => Trophies.isopen(home.nowtrophy, t)));
    }

    private static void Unlock(PlayerState f, int count)
    {
        // Emptied first so that exactly count characters are unlocked, numbered from 1; leftover
        // bits would raise the reward.
        Array.Clear(f.nowopenchar);
        for (int c = 1; c <= count; c++) f.nowopenchar[3 - c / 32] |= 1 << (c % 32);
    }

    [Theory]
    [InlineData(5, true, 10)]
    [InlineData(14, true, 14)]
    [InlineData(14, false, 0)]
    public void A_watched_video_pays_one_heart_per_unlocked_character_at_least_ten(int unlocked, bool rewarded, int hearts)
    {
        var home = Home(f => { Unlock(f, unlocked); f.nowhart(3, true); });
        Assert.Equal(Math.Max(unlocked, 10).ToString(), _game.TextOf("rewardText"));
        var button = Find("adbutton");
        Assert.False(button.ActiveSelf);
        // The button appears only after the screen has run for a while, hence the check before and
        // after these steps.
        _game.Engine.Run(32);
        Assert.True(button.ActiveSelf);

        button.GetComponent<Button>()!.Click();
        Assert.True(home.IsOverlayShown(6));
        Click("playbutton");
        var video = _game.Ads.Created.Single(a => a.Kind == "rewarded");
        // While the video plays the game time stands still, and the permission is already used up
        // whether or not a reward follows.
        Assert.Equal((1, 0f, false, false), (video.Shows, _game.Engine.Time.TimeScale, campMgr.rewardvideo, home.IsOverlayShown(6)));
        video.Finish(rewarded);
        _game.Engine.Step();
        Assert.Equal(1f, _game.Engine.Time.TimeScale);
        Assert.Equal(3 + hearts, home.nowhart());
        Assert.Equal(rewarded, home.IsOverlayShown(7));
        if (rewarded) Assert.Equal("ハート" + hearts + "個プレゼント！", _game.TextOf("twmsg"));
        // Read on another screen, so the hearts must have been saved.
        Assert.Equal(3 + hearts, _game.Open<trophyMgr>("trophy").nowhart());
    }

    /// <summary>
    /// A refused request must not use up the permission: with nothing loaded, rewardvideo stays
    /// true. The overlay is opened directly because its button is hidden in both cases.
    /// </summary>
    [Theory]
    [InlineData(false, true)]   // already watched since the last won battle
    [InlineData(true, false)]   // nothing loaded
    public void The_video_is_offered_only_when_granted_and_loaded(bool granted, bool loads)
    {
        campMgr.rewardvideo = granted;
        _game.Ads.LoadImmediately = loads;
        var home = Home();
        _game.Engine.Run(32);
        Assert.False(Find("adbutton").ActiveSelf);
        home.showov6();
        Click("playbutton");
        Assert.Equal(0, _game.Ads.Created.Single(a => a.Kind == "rewarded").Shows);
        Assert.Equal(granted, campMgr.rewardvideo);
    }

    public static TheoryData<string, string?, int, string> Shares => new()
    {
        // identifier, answer ("ok" = a proof of the nonce sent), hearts won, message
        { Id, "ok", 20, campMgr.ShareGranted },
        { Id, "taken", 0, campMgr.ShareTaken },
        { Id, null, 0, campMgr.ShareFailed },
        { Id, "garbage", 0, campMgr.ShareFailed },
        { Id[..30], "ok", 0, campMgr.ShareNotEntered },
    };

    [Theory, MemberData(nameof(Shares))]
    public void Sharing_asks_the_server_for_the_daily_hearts(string id, string? answer, int hearts, string message)
    {
        var keys = ShareKeys.Default;
        _game.Http.Handler = r =>
        {
            // The fourth form field is the random number of this request. A granted answer has
            // flag 1 and proves that number; a used-up day has flag 0 and proves the number plus
            // one, so the two proofs differ.
            int nonce = int.Parse(r.Form[3].Value);
            return answer switch
            {
                "ok" => $"{Id}:1:{(nonce + keys.shareaddend) ^ keys.shareproof}",
                "taken" => $"{Id}:0:{(nonce + 1 + keys.shareaddend) ^ keys.shareproof}",
                _ => answer,
            };
        };
        // The party is packed one character per byte, here 1, 2 and 42, and their names are
        // expected in that order in the shared text.
        var home = Home(f => { f.nowuuid = id; f.nowparty(1 << 16 | 2 << 8 | 42, true); });
        Click("sharebutton");
        _game.Engine.Step();

        // An unregistered player sends no request and shares nothing. For a registered one the
        // share takes place whatever the server answers; only the hearts depend on the reply.
        bool entered = id.Length >= 31;
        Assert.Equal(entered ? 1 : 0, _game.Http.Requests.Count);
        if (entered)
        {
            var form = _game.Http.Requests[0].Form;
            Assert.Equal((Id, "t", home.randomnum.ToString()), (form[0].Value, form[1].Value, form[3].Value));
            Assert.InRange(home.randomnum, 1, 99_999);
            string names = string.Join("、", new[] { 1, 2, 42 }.Select(c => Characters.charName[c, 0]));
            Assert.Equal([(names + "で攻略中！\n#ミルヴァス #ゲーム ", "https://game.example")], _game.Share.Shared);
        }
        else Assert.Empty(_game.Share.Shared);
        Assert.Equal(hearts, home.nowhart());
        Assert.True(home.IsOverlayShown(7));
        Assert.Equal(message, _game.TextOf("twmsg"));
        Assert.Equal(hearts, _game.Open<trophyMgr>("trophy").nowhart());
    }

    [Theory]
    [InlineData("gotostageselect", "stageselect", 0)]
    [InlineData("gotoparty", "party", 0)]
    [InlineData("member1", "party", 1)]
    [InlineData("member3", "party", 3)]
    [InlineData("gotoequip", "equip", 0)]
    [InlineData("gotoequiplab", "equiplab", 0)]
    [InlineData("gototrophy", "trophy", 0)]
    [InlineData("gotorareenemy", "shop", 0)]
    [InlineData("gotoconfig", "config", 0)]
    [InlineData("gotovsmode", "vsmode", 0)]
    [InlineData("gotohkselect", "hkselect", 0)]
    public void Menu_buttons_lead_to_every_screen(string button, string scene, int slot)
    {
        // Starts at 2 so that members 1 and 3 must visibly change it. A slot of 0 in the data
        // means the selection is not checked.
        partyMgr.selectchar = 2;
        // The middle byte is 0: that character still has a name but an empty rank.
        Home(f => f.nowparty(5 << 16 | 0 << 8 | 42, true));
        Assert.Equal((Characters.charName[5, 0], Characters.charName[0, 0], Characters.charName[42, 0]),
            (_game.TextOf("charname1"), _game.TextOf("charname2"), _game.TextOf("charname3")));
        Assert.Equal(("1", ""), (_game.TextOf("charrank1"), _game.TextOf("charrank2")));
        Click(button);
        _game.Engine.Step();
        Assert.Equal(scene, _game.Engine.Scenes.Current!.Name);
        if (slot > 0) Assert.Equal(slot, partyMgr.selectchar);
    }

    /// <summary>
    /// The music volume is the word divided by 1000, so 999 gives 0 and 30030 gives 30, played at
    /// 0.3.
    /// </summary>
    [Theory]
    [InlineData(30030, 0.3)]
    [InlineData(999, 0.0)]    // music volume 0: silent
    public void The_menu_music_starts_once_and_again_after_a_battle_stopped_it(int settings, double volume)
    {
        Home(f => f.nowsoundvolume = settings);
        // The second visit finds the music running and must not start the clip again.
        _game.Open<campMgr>("camp");
        var menu = _game.Audio.Played.Where(p => p.Clip == Game.Art.ArtKeys.MusicMenu).ToList();
        Assert.Equal(volume > 0 ? [(volume, true)] : [], menu.Select(p => (Math.Round(p.Volume, 4), p.Loop)));
        if (volume == 0) return;

        // Stopping leaves the player in place; the next visit starts the clip anew, and the last
        // check shows that no second MainSound node was added.
        functions.msound!.Stop();
        _game.Open<campMgr>("camp");
        Assert.Equal(2, _game.Audio.Played.Count(p => p.Clip == Game.Art.ArtKeys.MusicMenu));
        Assert.Single(_game.Engine.Persistent.Canvas.Children, n => n.Name == "MainSound");
    }

    [Fact]
    public void The_news_is_shown_and_the_lobby_caches_are_cleared()
    {
        campMgr.news = "メンテナンスのお知らせ";
        // Both cache fields are filled beforehand, so finding them empty proves that opening the
        // home screen cleared them.
        LobbyCache.getvalues = ["x", "name"];
        LobbyCache.rankingstr = "f:...";
        Home();
        Assert.Equal("メンテナンスのお知らせ", _game.TextOf("newstext"));
        Assert.False(LobbyCache.isloaded);
        Assert.Equal("", LobbyCache.rankingstr);
    }
}
