/*
 * Checks the lobby's history overlay and the replays started from its rows, against a fake server
 * whose answers are keyed by the letter of the request. Lobby saves a level 100 player and opens
 * the lobby; sethistory then asks for "h", and a few engine steps turn the answer into rows. Entry
 * and History build that answer as text, with colons between fields and underscores between
 * entries. StartReplay clicks the first row's button and returns the battle controller, and the
 * last tests check that a replay keeps the attacker's state out of the player's record.
 */
using Game.Core;
using Game.Runtime;
using Game.Versus;

namespace Game.Tests.Versus;

/// <summary>The lobby's history overlay against a scripted server, and what a replay may and may not keep.</summary>
public sealed class HistoryTests : IDisposable
{
    private readonly TestGame _game = new();
    private readonly LobbyServer _server;

    public HistoryTests()
    {
        // The lobby's cached values are static, so they are cleared before a lobby opens. The four
        // answers below serve all the tests, and each test adds its own for "h".
        LobbyCache.reset();
        _server = new LobbyServer(_game.Http);
        _server.Answers["l"] = _ => LobbyServer.User();
        _server.Answers["s"] = _ => LobbyServer.Defence("30", "s");
        _server.Answers["r"] = _ => "r:x";
        _server.Answers["f"] = _ => LobbyServer.List(1, 2, 3, 4, 5, 6);
    }

    public void Dispose()
    {
        ProcessState.Reset();
    }

    /// <summary>
    /// A party starts with its level and three character ids: level 30 with 1, 2 and 42. The Hidden
    /// party has 61 among its ids, and its row shows ???Lv and disguised portraits.
    /// </summary>
    public const string Party = "30:1:2:42:1#2#3#4#5#6#7#8:0:0:0:0:0:0:1082368:1082368:1082368";
    public const string Hidden = "12:61:1:2:0#0#0#0#0#0#0#0:0:0:0:0:0:0:1082368:1082368:1082368";

    /// <summary>A history entry: side, time, attacker won, points, the attacker (id 42, "ほしの" on own attacks) and the defender.</summary>
    public static string Entry(bool own, long time, bool won, int points, string other = "あいて", string otherParty = Party, ulong seed = 77) =>
        string.Join(':', own ? "a" : "d", time, won ? "1" : "0", points,
            own ? "42" : "9", own ? "ほしの" : other, own ? "9" : "42", own ? other : "ほしの", seed,
            own ? Party : otherParty, own ? otherParty : Party);

    /// <summary>
    /// The leading count has to match the number of entries; no entries give "h:0".
    /// </summary>
    public static string History(params string[] entries) => "h:" + entries.Length + string.Concat(entries.Select(e => "_" + e));

    private vsselectMgr Lobby()
    {
        // This scene serves only to write the player: the state must be saved before the lobby
        // opens, because the lobby loads it. The steps afterwards let the lobby's opening requests
        // be answered.
        var s = _game.Open<vsmodeMgr>("vsmode");
        s.nowuuid = "abcdefghijklmnopqrstuvwxyz012345";
        s.nowlv(100, true);
        s.save();
        var lobby = _game.Open<vsselectMgr>("vsselect");
        Steps();
        return lobby;
    }

    private void Steps(int n = 4)
    {
        for (int i = 0; i < n; i++) _game.Engine.Step();
    }

    private Node Canvas => _game.Engine.Scenes.Current!.Canvas;
    private Node Rows => Canvas.Find(vsselectMgr.HistoryContent)!;
    private static string TextIn(Node row, string path) => row.Find(path)!.GetComponent<Text>()!.Value;

    [Fact]
    public void The_history_lists_each_duel_with_its_side_opponent_result_and_time()
    {
        long t = new DateTimeOffset(2026, 12, 16, 3, 5, 0, TimeSpan.Zero).ToUnixTimeSeconds();
        // The server sends the attacks, then the defences; the list shows both newest first.
        _server.Answers["h"] = _ => History(
            Entry(true, t, true, 13, "びー"), Entry(true, t - 120, false, 0, "かくれ", Hidden),
            Entry(false, t - 60, true, 5, "しー"), Entry(false, t - 180, false, 0, "でぃー"));
        var lobby = Lobby();
        lobby.sethistory();
        Assert.True(lobby.IsOverlayShown(11));
        Steps();

        var rows = Rows.Children.ToList();
        Assert.Equal(["history0", "history1", "history2", "history3"], rows.Select(r => r.Name));
        Assert.Equal(["攻撃", "防衛", "攻撃", "防衛"], rows.Select(r => TextIn(r, "tagback/tag")));
        Assert.Equal(["びー(30Lv)", "しー(30Lv)", "かくれ(???Lv)", "でぃー(30Lv)"], rows.Select(r => TextIn(r, "name")));
        // The flag in an entry says whether the attacker won, so a won entry on the defending side
        // reads as a failed defence, in the loss colour. Points appear only on the won attack: the
        // 5 of the lost defence is not shown.
        Assert.Equal(["勝利　+13pt", "防衛失敗", "敗北", "防衛成功"], rows.Select(r => TextIn(r, "result")));
        Assert.Equal([vsselectMgr.WinColor, vsselectMgr.LossColor, vsselectMgr.LossColor, vsselectMgr.WinColor],
            rows.Select(r => r.Find("result")!.GetComponent<Text>()!.Color));
        // Both sides convert to local time, so the check holds in any time zone.
        Assert.Equal(DateTimeOffset.FromUnixTimeSeconds(t).ToLocalTime().ToString("M/d HH:mm"), TextIn(rows[0], "when"));
        // The disguised party shows the hidden portraits, as the opponent list does.
        Assert.Equal(global::Game.Art.ArtKeys.Portrait(vsselectMgr.DisguisePortraits[0]),
            rows[2].Find("waku1/mask/Image")!.GetComponent<Image>()!.Sprite!.Key);
        Assert.Equal("攻撃　2件\n防衛　2件", _game.TextOf("o11summary"));
        Assert.False(Canvas.Find("ovl11/inner/rlist/none")!.ActiveSelf);
        // Rows hang from the top of a content node whose origin is its middle. Half the height
        // minus the row's y is the distance from the top to the row's centre; in row heights, less
        // one half, that is the row's index.
        Assert.Equal([0f, 1, 2, 3], rows.Select(r => (Rows.Size.Y / 2 - r.LocalPosition.Y) / vsselectMgr.RowHeight - 0.5f));
    }

    [Fact]
    public void An_empty_history_says_so()
    {
        _server.Answers["h"] = _ => "h:0";
        var lobby = Lobby();
        lobby.sethistory();
        // One label serves both messages. Before any step the answer is still out, so it shows the
        // loading text.
        Assert.Equal(vsselectMgr.HistoryLoading, Canvas.Find("ovl11/inner/rlist/none")!.GetComponent<Text>()!.Value);
        Steps();
        Assert.Empty(Rows.Children);
        Assert.True(Canvas.Find("ovl11/inner/rlist/none")!.ActiveSelf);
        Assert.Equal(vsselectMgr.HistoryNone, Canvas.Find("ovl11/inner/rlist/none")!.GetComponent<Text>()!.Value);
        // An empty list is a valid answer and must not raise the failure message.
        Assert.False(lobby.IsOverlayShown(12));
    }

    /// <summary>
    /// Each row pairs a label, used as the assertion message, with an answer to be refused as a
    /// whole. The damaged and the one-sided cases contain good entries too, and none of those may
    /// be shown. Party[2..] drops the "30", so that attacker has level 0.
    /// </summary>
    public static TheoryData<string, string?> Bad => new()
    {
        { "no answer", null },
        { "a count that is not the entries'", "h:2_" + Entry(true, 1, true, 5) },
        { "a damaged entry", History(Entry(true, 1, true, 5), Entry(true, 1, true, 5).Replace(":77:", ":seven:")) },
        { "an unknown character", History(Entry(true, 1, true, 5, otherParty: Party.Replace(":1:2:42:", ":1:2:4242:"))) },
        { "an attacker level no table holds", History(Entry(false, 1, true, 5, otherParty: "0" + Party[2..])) },
        { "more rows of one side than the lobby reads", History([.. Enumerable.Repeat(Entry(true, 1, true, 5), HistoryList.MaxRows + 1)]) },
        { "longer than any answer", History(Entry(true, 1, true, 5, other: new string('x', NetHttpClient.MaxAnswerBytes))) },
        { "a user record", LobbyServer.User() },
    };

    [Theory]
    [MemberData(nameof(Bad))]
    public void A_failed_or_damaged_history_gets_its_own_message_and_keeps_what_was_shown(string what, string? answer)
    {
        // A good answer comes first, so that there is a row to keep.
        _server.Answers["h"] = _ => History(Entry(true, 1, true, 5, "びー"));
        var lobby = Lobby();
        lobby.sethistory();
        Steps();
        // Joining the arrays into text takes a real snapshot; holding the arrays themselves would
        // hide a change made in place.
        var before = (string.Join(':', LobbyCache.getvalues), LobbyCache.rankingstr, string.Join(':', LobbyCache.getvaluesd));

        _server.Answers["h"] = _ => answer;
        lobby.sethistory();
        Steps();
        Assert.True(lobby.IsOverlayShown(12), what);
        // Overlay 12 is the history's own message, and overlay 5 must stay closed beside it.
        Assert.False(lobby.IsOverlayShown(5), what);
        Assert.Equal("びー(30Lv)", TextIn(Rows.Find("history0")!, "name"));
        Assert.Single(lobby.historyrows);
        Assert.Equal(before, (string.Join(':', LobbyCache.getvalues), LobbyCache.rankingstr, string.Join(':', LobbyCache.getvaluesd)));
        lobby.hideov12();
        Assert.False(lobby.IsOverlayShown(12));
    }

    [Fact]
    public void The_history_is_asked_again_on_each_opening_but_not_twice_at_once()
    {
        // Holding the answer back keeps the first request open while the overlay is closed and
        // opened again. That second opening must send nothing; once the answer is released, the
        // next one asks afresh, which makes two.
        _game.Http.Holds = r => r.Form[1].Value == "h";
        _server.Answers["h"] = _ => "h:0";
        var lobby = Lobby();
        lobby.sethistory();
        lobby.hideov11();
        lobby.sethistory();
        Steps();
        var asked = _game.Http.Requests.Where(r => r.Form[1].Value == "h").ToList();
        Assert.Single(asked);
        _game.Http.Release(asked[0]);
        Steps();
        lobby.hideov11();
        lobby.sethistory();
        Assert.Equal(2, _game.Http.Requests.Count(r => r.Form[1].Value == "h"));
    }

    /// <summary>The replay scene of the lobby's first row, started from its button.</summary>
    private GameMgrVs StartReplay(string party = Party)
    {
        // The entry is a defence, so the other side is the attacker and the given party is the one
        // the replay fights with.
        _server.Answers["h"] = _ => History(Entry(false, 1, true, 5, "しー", party, seed: 1234));
        var lobby = Lobby();
        lobby.sethistory();
        Steps();
        Rows.Find("history0/replaybutton")!.GetComponent<Button>()!.Click();
        Steps(2);
        var battle = _game.Controller<GameMgrVs>();
        Assert.True(battle.isreplay);
        return battle;
    }

    private functions State()
    {
        // A scene with a bare controller loads the stored record without any screen acting on it.
        // No step runs here, so loadInit is called by hand.
        _game.Engine.Scenes.Register("look", scene => scene.Canvas.AddComponent(new functions()));
        var f = _game.Engine.Scenes.LoadNow("look").Canvas.GetComponent<functions>()!;
        f.loadInit();
        return f;
    }

    [Fact]
    public void A_replay_fights_the_attacker_from_the_booked_seed_and_shows_whose_duel_it_is()
    {
        var battle = StartReplay();
        Assert.Equal(1234UL, battle.battleseed);
        // The battle holds the attacker's level 30 instead of the player's 100. The ids are packed
        // eight bits each with the first highest, which makes 66090.
        Assert.Equal((30L, 1 << 16 | 2 << 8 | 42), (battle.nowlv(), battle.nowparty()));
        Assert.Equal(42UL, battle.vsenemyid);   // the defender: the player
        Assert.Equal(0UL, GameMgrVs.vsparam[8]);   // no bonus, as the server fights it
        Assert.False(Canvas.Find("header")!.ActiveSelf);
        Assert.True(Canvas.Find("replaybar")!.ActiveSelf);
        Assert.Equal("リプレイ　「しー」の攻撃 → 「ほしの」の防衛パーティ", _game.TextOf("replaytext"));
        Assert.DoesNotContain(_server.Sent, s => s.Letter is "c" or "p");
    }

    [Fact]
    public void Settings_confirmed_in_a_replay_keep_only_the_settings_word_and_quitting_saves_nothing()
    {
        // The hidden party differs from the player's in both level and characters. The usual one
        // shares the ids 1, 2 and 42, so a leaked party would go unnoticed.
        var battle = StartReplay(Hidden);
        string stored = _game.Store.GetString(SaveLayout.RecordKey)!;
        battle.showov4();
        battle.changevaluebgm(37);
        battle.volumesave();
        var f = State();
        Assert.Equal(37, functions.settingparts(f.nowsoundvolume).bgm);
        // The rest is the player's own state, not the replayed attacker's.
        Assert.Equal((100L, 1 << 16 | 2 << 8 | 42, "abcdefghijklmnopqrstuvwxyz012345"), (f.nowlv(), f.nowparty(), f.nowuuid));
        Assert.NotEqual(stored, _game.Store.GetString(SaveLayout.RecordKey));
        Assert.False(_game.Log.Contains("did not save"));

        var again = StartReplay(Hidden);
        Assert.Equal(37, functions.settingparts(again.nowsoundvolume).bgm);   // watched with the player's settings
        // The record is read again because opening the lobby for the second replay has saved the
        // player once more. From here on, shutting down in the middle of the replay must leave it
        // unchanged.
        stored = _game.Store.GetString(SaveLayout.RecordKey)!;
        _game.Engine.Shutdown();
        Assert.Equal(stored, _game.Store.GetString(SaveLayout.RecordKey));
    }
}
