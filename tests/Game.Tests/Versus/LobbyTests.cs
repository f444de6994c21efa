/*
 * Drives the versus lobby and its entry screen through a real engine with a scripted HTTP side,
 * then checks what was sent, shown and stored. In LobbyTests the constructor sets one default
 * answer for each command letter; a test replaces the answers it cares about, calls Lobby() to
 * save a player state and open the screen, and steps frames so that answers are taken in.
 * LobbyCache and GameMgrVs are static, so ProcessState.Reset runs before and after each test.
 * LobbyPendingTests uses PendingHttp instead, where a request stays open until the test completes
 * it.
 */
using Game.Core;
using Game.Runtime;
using Game.Versus;

namespace Game.Tests.Versus;

/// <summary>A scripted game server: answers by command letter, records what was sent.</summary>
internal sealed class LobbyServer
{
    /// <summary>
    /// Keyed by command letter. The function receives the request's argument and may return null to
    /// make the exchange fail; a letter without an entry fails the same way.
    /// </summary>
    public readonly Dictionary<string, Func<string, string?>> Answers = new();
    /// <summary>
    /// Filled in the order the requests arrive, so Sent[0] is the first one and tests can clear it
    /// to count from a later moment.
    /// </summary>
    public readonly List<(string Letter, string Arg, string Uuid)> Sent = [];

    /// <summary>
    /// Reads the form by position: 0 is the identifier, 1 the letter, 3 the argument. The request
    /// is recorded before its answer is looked up, so refused requests are counted too.
    /// </summary>
    public LobbyServer(FakeHttpClient http) => http.Handler = r =>
    {
        string uuid = r.Form[0].Value, letter = r.Form[1].Value, arg = r.Form[3].Value;
        Sent.Add((letter, arg, uuid));
        return Answers.TryGetValue(letter, out var a) ? a(arg) : null;
    };

    public IEnumerable<string> Letters => Sent.Select(s => s.Letter);

    /// <summary>A user record; fields by index override the defaults.</summary>
    public static string User(params (int I, string V)[] set)
    {
        // Field 14 is the marker that says which request the record answers, and field 15 is the
        // player's own id, 42. An override such as (4, "12") replaces one field and keeps the
        // count at sixteen.
        string[] f = ["u", "ほしの", "", "1", "0", "0", "0", "0", "0", "0", "0", "0", "0", "0", "l", "42"];
        foreach (var (i, v) in set) f[i] = v;
        return string.Join(':', f);
    }

    public const string Trophies = "1_2_3_4_5_6_7_8";

    /// <summary>
    /// Level "0" gives an empty party record, while another level gives the members 1, 2 and 42.
    /// The marker is next to last in both forms, so a test can pass off the same record as an
    /// answer to "s" or to "d".
    /// </summary>
    public static string Defence(string level, string marker) =>
        level == "0" ? $"x:0:0:0:0:0:0:0:0:0:0:0:0:0:0:{marker}:x"
            : $"x:{level}:1:2:42:{Trophies}:72057594037927936:0:0:0:0:0:1082368:2131456:1082368:{marker}:x";

    /// <summary>An opponent entry with distinct numbers per id.</summary>
    public static string Entry(int id, string chars = "3:0:5", string name = "") =>
        $"{id}:{(name == "" ? "敵" + id : name)}:{10 + id}:{chars}:{100 * id}:{id}:"
        + $"{id}#2#3#4#5#6#7#-1:{id}01:{id}02:{id}03:{id}04:{id}05:18446744073709551615:{id}15:{id}16:{id}17";

    /// <summary>
    /// Entries are joined by "_" after the "f:x" head. The numbers follow from the id: entry 3 has
    /// level 13, 300 points and position 3, which lets a test tell from a shown value which entry
    /// it came from.
    /// </summary>
    public static string List(params int[] ids) => "f:x_" + string.Join('_', ids.Select(i => Entry(i)));
}

/// <summary>
/// xUnit makes a new instance for each test, so the engine, the store and the scripted answers
/// start fresh; static state does not, which is why the constructor and Dispose both reset it.
/// </summary>
public sealed class LobbyTests : IDisposable
{
    private readonly TestGame _game = new();
    private readonly LobbyServer _server;

    public LobbyTests()
    {
        ProcessState.Reset();
        _server = new LobbyServer((FakeHttpClient)_game.Engine.Platform.Http);
        // The defaults describe a named player without a defence party. A test that needs another
        // answer must set it before Lobby(), because the first requests leave as the screen opens.
        _server.Answers["l"] = _ => LobbyServer.User();
        _server.Answers["s"] = _ => LobbyServer.Defence("0", "s");
        _server.Answers["d"] = _ => LobbyServer.Defence("30", "d");
        // Two whole entries and one broken piece: the first has a plain party, the second holds
        // character 61, and the third must be skipped when the rows are built.
        _server.Answers["r"] = _ => "r:x_" + LobbyServer.Entry(7, name: "いち") + "_" + LobbyServer.Entry(8, "61:1:2") + "_broken";
        _server.Answers["f"] = _ => LobbyServer.List(1, 2, 3, 4, 5, 6);
        _server.Answers["c"] = _ => "x:1:c";
    }

    public void Dispose() => ProcessState.Reset();

    /// <summary>
    /// Looks in the scene that is current at the time of the call, and throws with the path so that
    /// a wrong node name fails here and not as a null further on.
    /// </summary>
    private Node Find(string path) => _game.Engine.Scenes.Current!.Canvas.FindDeep(path) ?? throw new InvalidOperationException(path);
    private Button ButtonOf(string name) => Find(name).GetComponent<Button>()!;

    /// <summary>
    /// Four steps are enough for the chain l, s, d and the r and f requests that follow it, given
    /// answers that come at once.
    /// </summary>
    private void Steps(int n = 4)
    {
        for (int i = 0; i < n; i++) _game.Engine.Step();
    }

    /// <summary>Writes a player state through a screen that sends nothing, then opens the lobby and lets it settle.</summary>
    private vsselectMgr Lobby(long hearts = 0, string uuid = "abcdefghijklmnopqrstuvwxyz012345", int party = -1)
    {
        // The state has to be saved before vsselect opens, since the lobby reads it from the
        // store. The default identifier has 32 characters, long enough to be kept, and a negative
        // party leaves the stored party as it is.
        var s = _game.Open<vsmodeMgr>("vsmode");
        s.nowhart(hearts, true);
        s.nowuuid = uuid;
        if (party >= 0) s.nowparty(party, true);
        s.save();
        var lobby = _game.Open<vsselectMgr>("vsselect");
        Steps();
        return lobby;
    }

    /// <summary>
    /// A party packs three character numbers into one integer, at bits 16, 8 and 0. The first three
    /// rows put 84 in each position in turn; the last has no 84 and must pass.
    /// </summary>
    [Theory]
    [InlineData(84 << 16, true)]
    [InlineData(84 << 8 | 1, true)]
    [InlineData(1 << 16 | 2 << 8 | 84, true)]
    [InlineData(1 << 16 | 2 << 8 | 42, false)]
    public void The_entry_screen_turns_a_party_holding_character_84_away(int party, bool barred)
    {
        var s = _game.Open<vsmodeMgr>("vsmode");
        s.nowparty(party, true);
        s.gotovsselect2();
        _game.Engine.Step();
        Assert.Equal(barred ? "vsmode" : "vsselect", _game.Engine.Scenes.Current!.Name);
        if (barred)
        {
            // An overlay is shown by moving it to the origin and hidden by moving it 800 up, so
            // its position is what tells the two states apart.
            Assert.Equal(System.Numerics.Vector3.Zero, s.ovl!.LocalPosition);
            s.hideov();
            Assert.Equal(new System.Numerics.Vector3(0, 800, 0), s.ovl.LocalPosition);
        }
    }

    /// <summary>
    /// Pins the limit from both sides: 30 characters are replaced by a new identifier of 32, 31 are
    /// kept.
    /// </summary>
    [Theory]
    [InlineData("", true)]
    [InlineData("abcdefghijklmnopqrstuvwxyz0123", true)]    // 30 characters
    [InlineData("abcdefghijklmnopqrstuvwxyz01234", false)]  // 31 characters
    public void A_short_identifier_is_replaced_and_saved_before_the_first_request(string stored, bool replaced)
    {
        var lobby = Lobby(uuid: stored);
        string id = lobby.nowuuid;
        if (replaced)
        {
            Assert.Equal(32, id.Length);
            Assert.All(id, ch => Assert.Contains(ch, vsselectMgr.PASSWORD_CHARS));
        }
        else Assert.Equal(stored, id);
        // The store and the first request must hold the same identifier, so the new one has to be
        // in place before "l" is sent.
        Assert.Equal(id, _game.Store.GetString("uuid"));
        Assert.Equal(("l", id), (_server.Sent[0].Letter, _server.Sent[0].Uuid));
    }

    [Fact]
    public void The_first_visit_loads_everything_and_a_loaded_cache_asks_only_for_the_lw_list()
    {
        var lobby = Lobby();
        // l, then s (no defence cached) which registers the party with d, then r and f from the frame step.
        Assert.Equal("l", _server.Sent[0].Letter);
        // The letters are sorted first, so this proves that each of the five was sent exactly once
        // without fixing the order of the later ones.
        Assert.Equal(["d", "f", "l", "r", "s"], _server.Letters.Order());
        Assert.Equal(Game.Versus.ServerRequest.partyupload(lobby), _server.Sent.Single(s => s.Letter == "d").Arg);
        Assert.Equal("6", _server.Sent.Single(s => s.Letter == "f").Arg);
        Assert.True(lobby.IsOverlayShown(6));
        Assert.True(ButtonOf("vsbutton").Interactable);
        Assert.True(ButtonOf("lwrankbutton").Interactable);
        Assert.True(ButtonOf("defbutton").Interactable);

        // LobbyCache outlives the screen. Clearing the record here means that the next check sees
        // only what the second opening sends.
        _server.Sent.Clear();
        var again = _game.Open<vsselectMgr>("vsselect");
        Steps();
        // Only the lw list, which the screen holds itself, is asked for again.
        Assert.Equal(["r"], _server.Letters);
        Assert.Equal("順位：計算中...", _game.TextOf("fcrank"));
        Assert.True(ButtonOf("vsbutton").Interactable);
        Assert.True(ButtonOf("defbutton").Interactable);
    }

    [Fact]
    public void A_player_without_a_name_registers_one_that_passes_the_check()
    {
        // The server accepts a single name. Its answer is a user record marked "n" where the login
        // record has "l", so the override of field 14 is needed for it to count as an answer to
        // the naming request.
        _server.Answers["l"] = _ => LobbyServer.User((1, ""));
        _server.Answers["n"] = name => name == "ほしの" ? LobbyServer.User((14, "n")) : "error";
        var lobby = Lobby();
        Assert.True(lobby.IsOverlayShown(1));
        Assert.DoesNotContain("s", _server.Letters);   // nothing else until the player has a name
        var input = Find("o1nametext").GetComponent<TextInput>()!;

        // One name for each rule: seven characters, a half-width space, a colon (the separator of
        // the records) and a full-width space. setusername is called although the button is off,
        // to prove that the method itself sends nothing for a bad name.
        foreach (string bad in new[] { "ほしのあいうえ", "ほ し", "ほ:し", "ほ　し" })
        {
            input.Value = bad;
            Steps(1);
            Assert.True(Find("o1alert").ActiveSelf);
            Assert.False(ButtonOf("o1namebutton").Interactable);
            lobby.setusername();
        }
        Assert.DoesNotContain("n", _server.Letters);

        input.Value = "ほしのあいう";   // six characters pass the check; the server refuses this one
        Steps(1);
        Assert.False(Find("o1alert").ActiveSelf);
        Assert.True(ButtonOf("o1namebutton").Interactable);
        lobby.setusername();
        Steps();
        // After a refusal the message lies over the name form, which stays open, and the cached
        // name stays empty so the player can try again.
        Assert.True(lobby.IsOverlayShown(5));
        Assert.True(lobby.IsOverlayShown(1));
        Assert.Equal("", LobbyCache.getvalues[1]);

        input.Value = "ほしの";
        lobby.setusername();
        Steps();
        Assert.Equal("ほしの", _server.Sent.Last(s => s.Letter == "n").Arg);
        Assert.False(lobby.IsOverlayShown(1));
        Assert.Equal("ほしの", LobbyCache.getvalues[1]);
        // The "s" request was held back while the name was missing; seeing it now proves that
        // loading went on after the name was accepted.
        Assert.Contains("s", _server.Letters);
    }

    /// <summary>
    /// The columns are attack wins, attack losses, defence wins and defence battles. For 5, 0, 1, 3
    /// the attack rate is 5/5 = 100 and the joint rate (5+1)/(5+3) = 75. With no attack fought, the
    /// first figure equals the second: 0, 0, 1, 1 gives 100 twice, and four zeros give 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, "0％（防衛戦込み0％）")]
    [InlineData(3, 0, 2, 2, "100％（防衛戦込み100％）")]
    [InlineData(0, 0, 1, 1, "100％（防衛戦込み100％）")]
    [InlineData(0, 0, 0, 2, "0％（防衛戦込み0％）")]
    [InlineData(2, 1, 0, 0, "66.7％（防衛戦込み66.7％）")]
    [InlineData(1, 2, 1, 3, "33.3％（防衛戦込み33.3％）")]
    [InlineData(5, 0, 0, 0, "100％（防衛戦込み100％）")]   // every attack won, no defence yet
    [InlineData(5, 0, 1, 3, "100％（防衛戦込み75％）")]    // lost defences count against the total
    public void Win_rates_count_attacks_alone_and_with_defences(int wins, int losses, int dwins, int dbattles, string rate)
    {
        // The four numbers sit in fields 7 to 10 of the user record. The flag of ratetext changes
        // only the label, not the figures.
        var f = LobbyServer.User((7, wins.ToString()), (8, losses.ToString()), (9, dwins.ToString()), (10, dbattles.ToString())).Split(':');
        Assert.Equal("今シーズン勝率：" + rate + "\n", vsselectMgr.ratetext(f, false));
        Assert.Equal(rate.Replace("防衛戦込み", "防衛込") + "\n", vsselectMgr.ratetext(f, true));
    }

    [Fact]
    public void The_user_record_fills_the_main_panel_last_season_and_the_summary()
    {
        // Twelve challenges used leave 20 - 12 = 8, and being past ten they cost a heart. Fields 5
        // and 6 are last season's position and points, 11 to 13 this season's points, position and
        // number of players; "0" in field 3 keeps the reward open.
        _server.Answers["l"] = _ => LobbyServer.User((3, "0"), (4, "12"), (5, "4"), (6, "900"), (7, "2"), (8, "1"),
            (11, "120"), (12, "19"), (13, "250"));
        Lobby();
        Assert.Equal("順位：19位（250人中）", _game.TextOf("fcrank"));
        Assert.Equal("<color=#660000ff>挑戦可能回数　：8回（ハート１個消費）</color>\n今シーズン勝率：66.7％（防衛戦込み66.7％）\n獲得ポイント　：120",
            _game.TextOf("fcdetail"));
        Assert.Equal("U", _game.TextOf("frankset"));
        Assert.Equal("順位　　：4\nポイント：900\n区分　　：U", _game.TextOf("o3detail"));
        Assert.Equal("報酬を受け取る", _game.TextOf("o3getbuttontext"));
        Assert.True(ButtonOf("o3getbutton").Interactable);
        Assert.Equal("x1500", _game.TextOf("o8reward"));
        Assert.Equal("ほしの", _game.TextOf("o4name"));
        Assert.Equal("順位：19\n勝率：66.7％（防衛込66.7％）\n区分：U\nポイント：120\n", _game.TextOf("o4detail"));
    }

    /// <summary>
    /// The rows sit on the edges: 19 is U and 20 is S, 299 is C and 300 is D. Divisions and rewards
    /// change at different places: 300 is already D but still pays 50, and 301 pays 30. Position 0
    /// means no rank, so it pays nothing.
    /// </summary>
    [Theory]
    [InlineData("0", "---", "6", 0)]
    [InlineData("1", "U", "1", 5000)]
    [InlineData("4", "U", "1", 1500)]
    [InlineData("19", "U", "1", 1000)]
    [InlineData("20", "S", "2", 1000)]
    [InlineData("50", "A", "3", 300)]
    [InlineData("299", "C", "5", 50)]
    [InlineData("300", "D", "6", 50)]
    [InlineData("301", "D", "6", 30)]
    [InlineData("999999", "D", "6", 30)]
    public void Rank_positions_give_divisions_and_rewards(string rank, string label, string number, int hearts)
    {
        var lobby = Lobby();
        Assert.Equal((label, number, hearts), (lobby.getrankdivstr(rank), lobby.getrankdiv(rank), vsselectMgr.rewardof(rank)));
    }

    [Theory]
    [InlineData("x:1:g", true)]
    [InlineData("x:0:g", false)]
    public void Collecting_the_reward_adds_its_hearts_once_granted_and_keeps_them(string answer, bool granted)
    {
        // Position 2 is worth 3000 hearts, so a grant takes the player from 7 to 3007.
        _server.Answers["l"] = _ => LobbyServer.User((3, "0"), (5, "2"));
        _server.Answers["g"] = _ => answer;
        var lobby = Lobby(hearts: 7);
        lobby.setgetitemflg();
        Steps();
        Assert.Equal(granted ? 3007 : 7, lobby.nowhart());
        // The button closes whether or not the server granted the reward; only the hearts and
        // overlay 8 depend on the answer.
        Assert.False(ButtonOf("o3getbutton").Interactable);
        Assert.Equal("報酬受け取り済み", _game.TextOf("o3getbuttontext"));
        Assert.Equal(granted, lobby.IsOverlayShown(8));
        // Opening another screen reads the hearts back from the store, which proves that they were
        // saved and not just shown.
        Assert.Equal(granted ? 3007 : 7, _game.Open<vsmodeMgr>("vsmode").nowhart());
    }

    /// <summary>
    /// An answer marked "g" or "c" arrives for a request that was "s", "r" or "f". It must count as
    /// a failed exchange, even with the reward open (field 3 is "0"); the last row checks that a
    /// stray "c" does not start a battle.
    /// </summary>
    [Theory]
    [InlineData("s", "777:1:g", "1")]
    [InlineData("r", "1:1:g", "1")]
    [InlineData("s", "777:1:g", "0")]
    [InlineData("f", "1:1:g", "0")]
    [InlineData("r", "1:1:c", "0")]
    public void A_reward_answer_to_another_request_grants_nothing(string letter, string answer, string open)
    {
        _server.Answers["l"] = _ => LobbyServer.User((3, open), (5, "3"));
        _server.Answers[letter] = _ => answer;
        var lobby = Lobby(hearts: 7);
        Assert.True(lobby.IsOverlayShown(5));
        Assert.False(lobby.IsOverlayShown(8));
        Assert.Equal("vsselect", _game.Engine.Scenes.Current!.Name);
        Assert.Equal(7, lobby.nowhart());
    }

    [Fact]
    public void The_reward_is_granted_once_and_only_while_the_record_has_it_open()
    {
        _server.Answers["l"] = _ => LobbyServer.User((3, "0"), (5, "3"));
        _server.Answers["g"] = _ => "x:1:g";   // a server that says yes every time
        var lobby = Lobby(hearts: 7);
        lobby.setgetitemflg();
        lobby.setgetitemflg();   // pressed again before the answer
        Steps();
        lobby.setgetitemflg();
        Steps();
        // The three presses send two requests in all, and the server says yes to both. Position 3
        // pays 2000, so 2007 shows that the lobby itself added the hearts just once.
        Assert.Equal(2, _server.Letters.Count(l => l == "g"));
        Assert.Equal(2007, lobby.nowhart());

        // With "1" in field 3 the reloaded record says that the reward is already taken, so a
        // further press must leave the hearts alone.
        _server.Answers["l"] = _ => LobbyServer.User((3, "1"), (5, "3"));
        lobby.reloadbutton();
        Steps();
        lobby.setgetitemflg();
        Steps();
        Assert.Equal(2007, lobby.nowhart());
        Assert.Equal("報酬受け取り済み", _game.TextOf("o3getbuttontext"));
    }

    [Fact]
    public void The_defence_party_is_shown_from_its_record_and_only_an_s_answer_registers_one()
    {
        var lobby = Lobby();
        // Under the default answers the empty "s" record leads to a "d" request, and the party
        // shown here comes from that answer: members 1, 2 and 42.
        Assert.Equal(Game.Data.Characters.charName[1, 0], _game.TextOf("o2name1"));
        Assert.Equal("2", _game.TextOf("o2rank2"));
        Assert.All(new[] { "o2st1_3", "o2st2_3", "o2st3_3", "o2st4_3" }, n => Assert.NotEqual("", _game.TextOf(n)));
        Assert.EndsWith("%", _game.TextOf("o2st4_1"));
        // The index counts from 0, so 1 opens the second member, character 2.
        lobby.setdefenseObjDetail(1);
        Assert.True(lobby.IsOverlayShown(9));
        Assert.Equal((Game.Data.Characters.charName[2, 0], "2", "1"), (_game.TextOf("o9cname"), _game.TextOf("o9skl0"), _game.TextOf("o9skl1")));
        Assert.Equal("---", _game.TextOf("o9eq1name"));

        // An empty record marked "d" is shown as it is: nothing is registered again.
        _server.Answers["d"] = _ => LobbyServer.Defence("0", "d");
        lobby.defenseupdate();
        Steps();
        Assert.True(lobby.IsOverlayShown(7));
        // One "d" came from opening the lobby and one from defenseupdate. A third would mean that
        // the empty answer had set off another registration, which could repeat without end.
        Assert.Equal(2, _server.Letters.Count(l => l == "d"));
        Assert.Equal("", _game.TextOf("o2name1"));
        Assert.False(ButtonOf("defbutton").Interactable);
    }

    /// <summary>
    /// Both lists share this layout; overlay 4 holds the opponents and overlay 3 the lw list. The
    /// exact path is needed because the two have the same node names inside.
    /// </summary>
    private Node Content(int overlay) => _game.Engine.Scenes.Current!.Canvas.Find($"ovl{overlay}/inner/rlist/Viewport/Content")!;

    /// <summary>
    /// Rows are named after the entry's index in the answer, not after the row's place. With the
    /// player's id 42 at index 1 the rows are 0, 2, 3, 4, 5; without it the list stops after index
    /// 4 and the sixth entry is left out.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 3, 4, 5, 6 }, new[] { 0, 1, 2, 3, 4 })]
    [InlineData(new[] { 1, 42, 3, 4, 5, 6 }, new[] { 0, 2, 3, 4, 5 })]
    public void The_opponent_list_leaves_out_the_player_and_shows_five(int[] ids, int[] shown)
    {
        _server.Answers["f"] = _ => LobbyServer.List(ids);
        var lobby = Lobby();
        lobby.setrank();
        Assert.True(lobby.IsOverlayShown(4));
        var rows = Content(4).Children;
        Assert.Equal(shown.Select(j => "opponent" + j), rows.Select(r => r.Name));
        Assert.Equal("1位:敵1(11Lv)", rows[0].Find("name")!.GetComponent<Text>()!.Value);
        Assert.Equal("獲得pt：100pt", rows[0].Find("pt")!.GetComponent<Text>()!.Value);
        // A second call must find the rows already there; building them again would double the
        // count.
        lobby.setrank();   // built once
        Assert.Equal(shown.Length, Content(4).ChildCount);
    }

    /// <summary>
    /// Replace turns the pair of points and position from ":100:1:" into ":100:0:", leaving the
    /// points alone. The name then loses its "1位:" prefix, while the level is hidden only for the
    /// party with character 61.
    /// </summary>
    [Fact]
    public void An_unranked_opponent_shows_no_position()
    {
        // Position 0: a player not yet ranked this season, or a computer-held party.
        _server.Answers["f"] = _ => "f:x_" + LobbyServer.Entry(1).Replace(":100:1:", ":100:0:") + "_" + LobbyServer.Entry(2, "1:61:2").Replace(":200:2:", ":200:0:")
            + "_" + string.Join('_', Enumerable.Range(3, 4).Select(i => LobbyServer.Entry(i)));
        var lobby = Lobby();
        lobby.setrank();
        Assert.Equal(["敵1(11Lv)", "敵2(???Lv)", "3位:敵3(13Lv)", "4位:敵4(14Lv)", "5位:敵5(15Lv)"], Content(4).Children.Select(r => r.Find("name")!.GetComponent<Text>()!.Value));
    }

    [Fact]
    public void Both_lists_hide_a_disguised_party()
    {
        _server.Answers["f"] = _ => "f:x_" + string.Join('_', Enumerable.Range(1, 5).Select(i => LobbyServer.Entry(i)))
            + "_" + LobbyServer.Entry(9, "1:61:2");
        // The player's id is set to 3, so entry 3 drops out and the sixth entry, id 9, moves into
        // the five rows shown.
        _server.Answers["l"] = _ => LobbyServer.User((15, "3"));
        var lobby = Lobby();
        lobby.setrank();
        var hidden = Content(4).Children.Single(r => r.Name == "opponent5");
        Assert.Equal("9位:敵9(???Lv)", hidden.Find("name")!.GetComponent<Text>()!.Value);
        // Character 61 stands in one slot only, yet the three portraits are all replaced, so that
        // the row doesn't reveal where it is.
        string[] faces = [.. Enumerable.Range(1, 3).Select(k => hidden.Find($"waku{k}/mask/Image")!.GetComponent<Image>()!.Sprite!.Key)];
        Assert.Equal(vsselectMgr.DisguisePortraits.Select(Game.Art.ArtKeys.Portrait), faces);

        lobby.setlwrank(true);
        Assert.True(lobby.IsOverlayShown(3));
        var rows = Content(3).Children;
        Assert.Equal(2, rows.Count);   // the broken piece is skipped
        // The rank comes from the row's place in the list: entry 7 carries position 7 but is shown
        // as first. Its level 17 and its 700 points do come from the entry.
        Assert.Equal(("いち(17Lv)", "順位  ：1位", "獲得pt：700pt"), (rows[0].Find("name")!.GetComponent<Text>()!.Value,
            rows[0].Find("rank")!.GetComponent<Text>()!.Value, rows[0].Find("pt")!.GetComponent<Text>()!.Value));
        Assert.Equal("敵8(???Lv)", rows[1].Find("name")!.GetComponent<Text>()!.Value);
        Assert.Equal(Game.Art.ArtKeys.Portrait(72), rows[1].Find("waku1/mask/Image")!.GetComponent<Image>()!.Sprite!.Key);
    }

    [Fact]
    public void A_long_lw_list_shows_its_first_hundred_rows_built_a_few_per_step()
    {
        // The short entries have seven fields and add up to about 507,000 characters, which stays
        // within the size limit for an answer.
        _server.Answers["r"] = _ => "r:x" + string.Concat(Enumerable.Range(1, 20_000).Select(i => $"_{i}:p{i}:1:1:2:3:{i}"));
        var lobby = Lobby();
        lobby.setlwrank(true);
        // The call itself builds the first batch and later steps add the others, so a long list
        // doesn't hold up one frame. The two extra steps below leave some room after the last
        // batch.
        Assert.Equal(vsselectMgr.RowsPerStep, Content(3).ChildCount);
        Steps(LwRanking.MaxRows / vsselectMgr.RowsPerStep + 2);
        var rows = Content(3).Children;
        Assert.Equal(LwRanking.MaxRows, rows.Count);
        Assert.Equal(("p100(1Lv)", "順位  ：100位"), (rows[^1].Find("name")!.GetComponent<Text>()!.Value, rows[^1].Find("rank")!.GetComponent<Text>()!.Value));
        // The content's height must follow the rows really built, not the 20,000 received, or the
        // list would scroll into empty space.
        Assert.Equal(LwRanking.MaxRows * vsselectMgr.RowHeight, Content(3).Size.Y);
    }

    [Fact]
    public void An_answer_past_the_size_limit_fails_like_any_failed_exchange()
    {
        // Each entry with its separator takes 90 characters, so 12,000 of them make about
        // 1,080,000, past the limit. The other requests still succeed; just the lw list stays
        // empty and its button off.
        _server.Answers["r"] = _ => "r:x" + string.Concat(Enumerable.Repeat("_" + LobbyServer.Entry(7), 12_000));
        var lobby = Lobby();
        Assert.True(lobby.IsOverlayShown(5));
        Assert.Equal("", lobby.lwrankingstr);
        Assert.False(ButtonOf("lwrankbutton").Interactable);
    }

    /// <summary>The block an entry of <see cref="LobbyServer.Entry"/> with members 3, 0, 5 must give.</summary>
    private static ulong[] Block(ulong id, ulong bonus)
    {
        // Elements 11, 12, 15 and 16 are left at zero, so comparing whole blocks also proves that
        // nothing is written there.
        var p = new ulong[26];
        p[0] = 10 + id;
        // Each member takes 16 bits, the first one lowest: 3, 0, 5 gives 3 + 5 * 2^32 =
        // 21474836483.
        p[1] = 3UL | 0UL << 16 | 5UL << 32;
        (p[2], p[3], p[4]) = (id * 100 + 15, id * 100 + 16, id * 100 + 17);
        (p[5], p[6], p[7], p[8]) = (id * 100 + 1, id * 100 + 2, id, bonus);
        (p[9], p[10]) = (id * 100 + 3, id * 100 + 4);
        (p[13], p[14]) = (id * 100 + 5, ulong.MaxValue);
        // The entry's last word is written as -1 and must arrive as 32 set bits, not widened to
        // 64.
        ulong[] words = [id, 2, 3, 4, 5, 6, 7, 0xFFFFFFFF];
        words.CopyTo(p, 17);
        p[25] = 2;
        return p;
    }

    [Fact]
    public void A_row_hands_its_opponent_to_the_battle_once_the_server_counts_the_challenge()
    {
        var lobby = Lobby();
        lobby.setrank();
        // Row "opponent2" is index 2 and so entry 3. The block is filled by the click itself,
        // before the server answers; overlay 10 covers the wait, and the scene changes only once
        // "c" is answered.
        Content(4).Children.Single(r => r.Name == "opponent2").Find("revbutton")!.GetComponent<Button>()!.Click();
        Assert.Equal(Block(3, 0), GameMgrVs.vsparam);
        Assert.True(lobby.IsOverlayShown(10));
        Assert.Equal("c", _server.Sent[^1].Letter);
        Steps();
        Assert.Equal("MainVS", _game.Engine.Scenes.Current!.Name);
        Assert.Equal(lobby.nowuuid, _game.Store.GetString("uuid"));
    }

    [Fact]
    public void A_random_battle_picks_among_the_first_five_others_with_the_bonus()
    {
        // The player comes first here, so the five others are at indexes 1 to 5 and the whole
        // answer is needed.
        _server.Answers["f"] = _ => LobbyServer.List(42, 1, 2, 3, 4, 5);
        _server.Answers["c"] = _ => null;   // refused each time, so the lobby stays
        var lobby = Lobby();
        var picked = new HashSet<ulong>();
        // Forty picks make a missed opponent unlikely: if the picks are even, a given one is
        // absent with a chance of (4/5)^40, about 0.00013. The two steps let the refusal arrive
        // before the next try.
        for (int i = 0; i < 40; i++)
        {
            lobby.randombattle();
            Steps(2);
            picked.Add(GameMgrVs.vsparam[7]);
            Assert.Equal(Block(GameMgrVs.vsparam[7], 5), GameMgrVs.vsparam);
        }
        Assert.Equal(new ulong[] { 1, 2, 3, 4, 5 }, picked.Order());

        _server.Answers["f"] = _ => LobbyServer.List(1, 2, 3, 4, 5, 6);
        // The cached list is replaced directly, so the next picks use it without opening the lobby
        // again. The player is not in it, so the sixth entry falls outside the first five and must
        // not be picked.
        LobbyCache.rankingstr = LobbyServer.List(1, 2, 3, 4, 5, 6);
        for (int i = 0; i < 40; i++)
        {
            lobby.randombattle();
            Steps(2);
            Assert.NotEqual(6UL, GameMgrVs.vsparam[7]);
        }
    }

    /// <summary>
    /// With 9 used the tenth challenge is free. From 10 on a heart is needed and taken, so 19 used
    /// with 3 hearts leaves 2. At 20 the lobby is closed even with 100 hearts.
    /// </summary>
    [Theory]
    [InlineData(9, 0, true, 0)]
    [InlineData(10, 0, false, 0)]
    [InlineData(10, 1, true, 0)]
    [InlineData(19, 3, true, 2)]
    [InlineData(20, 100, false, 100)]
    public void Challenges_past_ten_cost_a_heart_and_twenty_is_the_limit(int used, long hearts, bool open, long after)
    {
        _server.Answers["l"] = _ => LobbyServer.User((4, used.ToString()));
        var lobby = Lobby(hearts);
        Assert.Equal(open, ButtonOf("vsbutton").Interactable);
        // Calls the method behind the rows directly, so the limits must hold there as well and not
        // only in the button's state.
        lobby.vsmodefromlist(0, false);
        Steps();
        Assert.Equal(open, _server.Letters.Contains("c"));
        Assert.Equal(open ? "MainVS" : "vsselect", _game.Engine.Scenes.Current!.Name);
        Assert.Equal(after, _game.Open<vsmodeMgr>("vsmode").nowhart());
    }

    /// <summary>
    /// Each value is given as the answer to "l". The later ones are near misses: a right shape with
    /// a word for a number, one field too many, and a defence record with a broken member.
    /// </summary>
    public static TheoryData<string?> BadAnswers => new()
    {
        null,                                                   // HTTP failure
        "",
        "error",
        "<html>502 Bad Gateway</html>",
        "a:b",
        "f:not a list",
        LobbyServer.User((4, "lots")),                           // a count that is no number
        LobbyServer.User() + ":extra",
        LobbyServer.Defence("30", "s").Replace(":1:2:42:", ":1:2:x:"),
    };

    [Theory]
    [MemberData(nameof(BadAnswers))]
    public void A_failed_exchange_shows_the_message_and_changes_nothing(string? answer)
    {
        _server.Answers["l"] = _ => answer;
        var lobby = Lobby(hearts: 5);
        Assert.True(lobby.IsOverlayShown(5));
        Assert.False(LobbyCache.isloaded);
        Assert.Equal("", LobbyCache.rankingstr);
        Assert.Equal("", LobbyCache.getvaluesd[1]);
        // Nothing may follow a failed "l", because the other requests depend on the player's
        // record.
        Assert.Equal(["l"], _server.Letters);
        Assert.Equal(5, lobby.nowhart());
        Assert.False(ButtonOf("vsbutton").Interactable);
    }

    [Fact]
    public void A_refused_challenge_takes_no_heart_and_lets_the_player_choose_again()
    {
        // With 15 used the challenge costs a heart, so the single heart shows whether it is taken
        // at the refusal (it stays 1) or at the accepted second try (it becomes 0).
        _server.Answers["l"] = _ => LobbyServer.User((4, "15"));
        _server.Answers["c"] = _ => "error";
        var lobby = Lobby(hearts: 1);
        lobby.vsmodefromlist(2, false);
        Steps();
        Assert.True(lobby.IsOverlayShown(5));
        // The waiting overlay has to go away again, or it would block the next choice.
        Assert.False(lobby.IsOverlayShown(10));
        Assert.Equal(("vsselect", 1L), (_game.Engine.Scenes.Current!.Name, lobby.nowhart()));
        _server.Answers["c"] = _ => "x:16:c";
        lobby.vsmodefromlist(2, false);
        Steps();
        Assert.Equal("MainVS", _game.Engine.Scenes.Current!.Name);
        Assert.Equal(0, _game.Open<vsmodeMgr>("vsmode").nowhart());
    }

    [Fact]
    public void Reload_asks_again_and_rests_for_1200_steps()
    {
        var lobby = Lobby();
        _server.Sent.Clear();
        lobby.reloadbutton();
        lobby.reloadbutton();
        // The request leaves within the call, before a step has run, and the second press adds
        // none. The button is still off after 1199 steps and on after 1201.
        Assert.Equal(["l"], _server.Letters);
        Steps(1199);
        Assert.False(ButtonOf("frebutton").Interactable);
        Steps(2);
        Assert.True(ButtonOf("frebutton").Interactable);
    }
}

/// <summary>Requests that stay open until the test answers them, as over a slow network.</summary>
internal sealed class PendingHttp : IHttpClient
{
    /// <summary>
    /// Completed requests stay in the list, so a test can also check that a letter was never sent.
    /// </summary>
    public readonly List<HttpRequest> Requests = [];

    /// <summary>
    /// Returns the request unanswered; the screen sees it as open until the test calls Complete on
    /// it.
    /// </summary>
    public HttpRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> form)
    {
        var r = new HttpRequest(url, form);
        Requests.Add(r);
        return r;
    }

    /// <summary>
    /// Single throws when no request or more than one with this letter is open, so each use also
    /// checks that the lobby has exactly one waiting.
    /// </summary>
    public HttpRequest Open(string letter) => Requests.Single(r => r.Form[1].Value == letter && !r.IsDone);
}

public sealed class LobbyPendingTests : IDisposable
{
    public LobbyPendingTests() => ProcessState.Reset();
    public void Dispose() => ProcessState.Reset();

    [Fact]
    public void Frames_run_on_while_requests_are_open_and_late_answers_are_told_apart_by_content()
    {
        var http = new PendingHttp();
        // Builds the engine without TestGame so that its HTTP side can be PendingHttp. The scenes
        // must be registered before one can be loaded by name.
        var engine = new Engine(new Runtime.Platform { Http = http });
        GameApp.Register(engine);
        engine.Scenes.LoadNow("vsselect");
        void Steps(int n) { for (int i = 0; i < n; i++) engine.Step(); }
        Steps(100);
        var lobby = engine.Scenes.Current!.Canvas.GetComponent<vsselectMgr>()!;
        // A hundred frames pass with "l" unanswered: the loop is not held up, and waiting alone is
        // not treated as a failure.
        Assert.Equal(100, engine.Time.FrameCount);
        Assert.False(LobbyCache.isloaded);
        Assert.False(lobby.IsOverlayShown(5));

        http.Open("l").Complete(LobbyServer.User());
        Steps(2);
        Assert.True(LobbyCache.isloaded);
        // "s", "r" and "f" are open at once; they are answered in another order.
        http.Open("f").Complete(LobbyServer.List(1, 2, 3, 4, 5, 6));
        http.Open("r").Complete("r:x_" + LobbyServer.Entry(7));
        Steps(1);
        http.Open("s").Complete(LobbyServer.Defence("30", "s"));
        Steps(2);
        // Every answer must land in its own place although "f" and "r" came before "s", which was
        // sent first.
        Assert.Equal(6, OpponentList.parse(LobbyCache.rankingstr)!.Length);
        Assert.StartsWith("r:", lobby.lwrankingstr);
        Assert.True(vsselectMgr.hasdefence);
        // The "s" record holds a party of level 30, so there is nothing to register and no "d" may
        // go out.
        Assert.DoesNotContain(http.Requests, r => r.Form[1].Value == "d");
        Assert.False(lobby.IsOverlayShown(5));
    }
}
