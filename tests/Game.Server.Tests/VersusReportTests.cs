using Game.Core;
using Game.Runtime;
using Game.Versus;

namespace Game.Server.Tests;

/// <summary>
/// Passes requests on to the real client and keeps them, so a test can wait until all have finished. Requests
/// it is told to slow down leave only after a while, as over a bad line.
/// </summary>
internal sealed class RecordingHttp(IHttpClient inner, Func<IReadOnlyList<KeyValuePair<string, string>>, bool> slow) : IHttpClient
{
    public readonly List<HttpRequest> Requests = [];

    public HttpRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> form)
    {
        var r = slow(form) ? Later(url, form) : inner.PostForm(url, form);
        lock (Requests) Requests.Add(r);
        return r;
    }

    public bool AllDone
    {
        get { lock (Requests) return Requests.All(r => r.IsDone); }
    }

    private HttpRequest Later(string url, IReadOnlyList<KeyValuePair<string, string>> form)
    {
        var outer = new HttpRequest(url, form);
        _ = Task.Run(async () =>
        {
            await Task.Delay(300);
            var r = inner.PostForm(url, form);
            while (!r.IsDone) await Task.Delay(2);
            if (r.Error != null) outer.Fail(r.Error);
            else outer.Complete(r.Text!);
        });
        return outer;
    }
}

/// <summary>The versus battle's result reports, sent by the battle scene to the real server.</summary>
[Collection("lobby screen")]
public sealed class VersusReportTests : IAsyncLifetime
{
    private static readonly string A = ServerHost.Id(1), B = ServerHost.Id(2);

    private ServerHost _server = null!;
    private NetHttpClient _net = null!;
    private RecordingHttp _http = null!;
    private Engine _engine = null!;

    public async Task InitializeAsync()
    {
        ProcessState.Reset();
        _server = await ServerHost.StartAsync();
        _net = new NetHttpClient(TimeSpan.FromSeconds(10));
        // The win report ("p" with the bonus) is slowed down, so a leave report sent at once would overtake it.
        _http = new RecordingHttp(_net, form => form[1].Value == "p" && !form[3].Value.EndsWith(":1", StringComparison.Ordinal));
        var store = new MemoryPreferenceStore();
        store.SetString("uuid", A);
        _engine = new Engine(new Runtime.Platform
        {
            Http = _http,
            Preferences = store,
            Settings = new Dictionary<string, string> { ["server"] = _server.BaseUrl.TrimEnd('/') },
        });
        GameApp.Register(_engine);
    }

    public async Task DisposeAsync()
    {
        ProcessState.Reset();
        _net.Dispose();
        await _server.DisposeAsync();
    }

    private void Until(Func<bool> condition)
    {
        for (int i = 0; i < 20000 && !condition(); i++)
        {
            _engine.Step();
            if (i % 8 == 0) Thread.Sleep(1);
        }
        Assert.True(condition());
    }

    [Fact]
    public async Task A_won_duel_left_at_once_is_booked_as_a_win_every_time()
    {
        await _server.Command(B, "d", ServerHost.Party());
        string bid = (await _server.Command(B, "l")).Split(':')[UserRecord.Id];
        await _server.Command(A, "l");

        // A party at the caps, so every duel against B's is won; the server fights each again to book it.
        var player = new functions();
        PlayerSave.Load(player.Player, _engine.Preferences, _engine.Log);
        player.nowlv(459, true);
        foreach (int c in new[] { 1, 2, 42 }) player.nowskilllv[c] = 20 << 20 | 20 << 15 | 20 << 10 | 20 << 5 | 20;
        PlayerSave.Save(player.Player, _engine.Preferences);
        OpponentEntry? entry = null;
        for (int i = 0; i < 60 && entry == null; i++)
            entry = OpponentList.parse(await _server.Command(A, "f", "6"))!.FirstOrDefault(e => e.id.ToString() == bid);

        const int Runs = 3;
        for (int run = 0; run < Runs; run++)
        {
            vsselectMgr.vsparamof(entry!, true, GameMgrVs.vsparam);
            var granted = ServerAnswer.classify(await _server.Command(A, "c", ServerRequest.challengeupload(player, GameMgrVs.vsparam[7])));
            Assert.Equal(AnswerKind.Challenge, granted.Kind);
            Game.Battle.GameMgr.nextseed = granted.Seed;
            _engine.Scenes.LoadNow("MainVS");
            var battle = _engine.Scenes.Current!.Canvas.GetComponent<GameMgrVs>()!;
            Until(() => battle.IsOverlayShown(6));
            battle.gotobackvs();
            Until(() => _engine.Scenes.Current!.Name == "vsselect" && _http.AllDone);
        }

        await _server.Settled();
        var f = (await _server.Command(A, "l")).Split(':');
        Assert.Equal((Runs.ToString(), "0"), (f[UserRecord.AttackWins], f[UserRecord.AttackLosses]));
    }
}
