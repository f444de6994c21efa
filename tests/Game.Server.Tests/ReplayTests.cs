using Game.Battle;
using Game.Core;
using Game.Runtime;
using Game.Versus;

namespace Game.Server.Tests;

/// <summary>
/// Booked duels watched again: the game's own client fights and reports a duel against the real server, then
/// its lobby asks for the history and replays the duel in the versus battle, which ends as the server booked
/// it, at any speed, without booking, counting or saving anything.
/// </summary>
[Collection("lobby screen")]
public sealed class ReplayTests : IAsyncLifetime
{
    private static readonly string A = DuelClient.A, B = DuelClient.B;
    private const int StrongWord = DuelClient.StrongWord;

    private DuelClient _c = null!;
    private ServerHost _server => _c.Server;
    private RecordingHttp _http => _c.Http;
    private MemoryPreferenceStore _store => _c.Store;
    private Engine _engine => _c.Engine;

    public async Task InitializeAsync() => _c = await DuelClient.StartAsync();

    public async Task DisposeAsync() => await _c.DisposeAsync();

    private void Until(Func<bool> condition, bool frames = false) => _c.Until(condition, frames);
    private T Current<T>() where T : class => _c.Current<T>();
    private Task<string[]> User(string uuid) => _c.User(uuid);

    /// <summary>The player (party 1, 2, 42 at this level and skill word) challenges B and fights the duel; <paramref name="leaveAt"/> leaves from the menu at that frame.</summary>
    private Task<GameMgrVs> Fight(long level, int word, string bid, int leaveAt = 0) => _c.Fight(_c.Save(level, word), bid, leaveAt: leaveAt);

    /// <summary>Back in the lobby, the history button, then the newest row's replay button; returns the replaying battle.</summary>
    private GameMgrVs Replay(Action? inLobby = null)
    {
        Until(() => _engine.Scenes.Current!.Name == "vsselect" && _http.AllDone && LobbyCache.isloaded);
        // The duel is booked in the background; the history shows it once it is.
        _server.Settled().GetAwaiter().GetResult();
        inLobby?.Invoke();
        Press("historybutton");
        var content = _engine.Scenes.Current!.Canvas.Find(vsselectMgr.HistoryContent)!;
        Until(() => content.Find("history0") != null);
        content.Find("history0/replaybutton")!.GetComponent<Button>()!.Click();
        Until(() => _engine.Scenes.Current!.Name == "MainVS");
        _engine.Step();
        var replay = Current<GameMgrVs>();
        Assert.True(replay.isreplay);
        return replay;
    }

    private void Press(string name) => _engine.Scenes.Current!.Canvas.FindDeep(name)!.GetComponent<Button>()!.Click();

    private int Reports() => _http.Requests.Count(r => r.Form[1].Value == ServerCommand.Report);

    private string TextOf(string name) => _engine.Scenes.Current!.Canvas.FindDeep(name)!.GetComponent<Text>()!.Value;

    [Theory]
    [InlineData("won", 1)]
    [InlineData("won", 4)]
    [InlineData("lost", 1)]
    [InlineData("lost", 4)]
    [InlineData("defence broken", 1)]
    [InlineData("defence broken", 4)]
    [InlineData("judged", 1)]
    [InlineData("judged", 4)]
    public async Task A_replay_ends_on_the_booked_result_at_any_speed_and_changes_nothing(string duel, int speed)
    {
        string bid = (await User(B))[UserRecord.Id];
        await _server.Command(B, "n", "びー");
        await _server.Command(B, "d", duel == "lost" ? ServerHost.Strong() : ServerHost.Party());
        string aid = (await User(A))[UserRecord.Id];
        await _server.Command(A, "n", "ほしの");
        int frames;
        long dealt, taken;
        bool won;
        // Two like parties hold out to the time limit: the judge decides.
        string even = "30:1:2:42:0_0_0_0_0_0_0_0:0:0:0:0:0:0:1082368:1082368:1082368";
        if (duel is "defence broken" or "judged")
        {
            // B attacks A's defence party with a party stronger than A's own: the replay fights B's party, not A's.
            await _server.Command(A, "d", duel == "judged" ? even : ServerHost.Party(members: "3:4:5"));
            var seed = ServerAnswer.classify(await _server.Challenge(B, aid, duel == "judged" ? even : null)).Seed!.Value;
            string reported = await _server.Command(B, "p", aid + ":0");
            if (duel != "judged") Assert.EndsWith(":p", reported);
            await _server.Settled();
            var kept = Assert.Single(await _server.Service<IGameStore>().ReadAsync(s => s.Results(long.Parse(bid))));
            Assert.Equal(seed, kept.Duel!.Seed);
            var verdict = Referee.Fight(kept.Duel!, 459);
            (won, frames, dealt, taken) = (verdict.Won, verdict.Frames, -1, -1);
            _engine.Scenes.LoadNow("vsselect");
        }
        else
        {
            var fought = await Fight(duel == "won" ? 459 : 1, duel == "won" ? StrongWord : 1 << 20, bid);
            won = fought.IsOverlayShown(6);
            (frames, dealt, taken) = (fought.bosscount, fought.sumdamage[0], fought.sumdamage[1]);
            fought.gotobackvs();
        }
        if (duel == "judged") Assert.Equal(GameMgrVs.TimeLimit, frames);
        else Assert.Equal(duel != "lost", won);

        Dictionary<string, string> saved = [];
        var replay = Replay(() =>
        {
            _store.SetString(GameMgr.SpeedKey, speed.ToString());
            saved = new Dictionary<string, string>(_store.Values);
        });
        string before = string.Join(':', await User(A)) + "/" + string.Join(':', await User(B));
        int reports = Reports();
        Assert.Equal(speed, replay.battlespeed);
        bool judged = false;
        Until(() =>
        {
            if (replay.IsOverlayShown(5))
            {
                judged = true;
                Press("next");
            }
            return replay.IsOverlayShown(7);
        }, frames: true);
        Assert.Equal(duel == "judged", judged);

        // The same fight as the player's and the server's: winner, end frame (and damage on both sides).
        Assert.Equal(won, replay.replaywon);
        Assert.Equal(frames, replay.bosscount);
        if (dealt >= 0) Assert.Equal((dealt, taken), (replay.sumdamage[0], replay.sumdamage[1]));
        var (verdictText, bookedText) = duel switch
        {
            "won" => ("「ほしの」の勝利", "勝利　+10pt"),
            "lost" => ("「びー」の防衛成功", "敗北"),
            _ => won ? ("「びー」の勝利", "防衛失敗") : ("「ほしの」の防衛成功", "防衛成功"),
        };
        Assert.Equal(verdictText, TextOf("replayverdict"));
        Assert.Equal("記録：" + bookedText, TextOf("replaybooked"));
        Assert.False(replay.IsOverlayShown(6) || replay.IsOverlayShown(3));

        Press("replayback");
        Until(() => _engine.Scenes.Current!.Name == "vsselect");
        _engine.Step();
        Until(() => _http.AllDone);
        // Back on the history, newest rows asked for again.
        Assert.True(Current<vsselectMgr>().IsOverlayShown(11));
        Assert.Single(Current<vsselectMgr>().historyrows);
        // Nothing booked, counted or saved; no report went out.
        Assert.Single(await _server.Service<IGameStore>().ReadAsync(s => s.Results(long.Parse(duel is "defence broken" or "judged" ? bid : aid))));
        Assert.Equal(before, string.Join(':', await User(A)) + "/" + string.Join(':', await User(B)));
        Assert.Equal(saved, _store.Values);
        Assert.Equal(reports, Reports());
    }

    [Fact]
    public async Task A_duel_left_before_its_end_is_replayed_to_the_end_and_shown_as_the_loss_it_was_booked()
    {
        string bid = (await User(B))[UserRecord.Id];
        await _server.Command(B, "d", ServerHost.Party());
        await User(A);
        // Won on the field, but the player leaves from the menu first: the server books a loss.
        var fought = await Fight(459, StrongWord, bid, leaveAt: GameMgrVs.OpeningFrames + 1);
        fought.showov1();
        fought.gotobackvs();
        var replay = Replay();
        Until(() => replay.IsOverlayShown(7), frames: true);
        Assert.True(replay.replaywon);
        Assert.Equal("記録：敗北\n" + GameMgrVs.ReplayLeftNote, TextOf("replaybooked"));

        // Watched once more from the start, it comes out the same.
        int end = replay.bosscount;
        Press("replayagain");
        _engine.Step();
        var again = Current<GameMgrVs>();
        Assert.NotSame(replay, again);
        Until(() => again.IsOverlayShown(7), frames: true);
        Assert.Equal((true, end), (again.replaywon, again.bosscount));
    }
}
