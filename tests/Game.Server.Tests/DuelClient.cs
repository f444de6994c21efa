using Game.Battle;
using Game.Core;
using Game.Runtime;
using Game.Versus;

namespace Game.Server.Tests;

/// <summary>
/// The game's own client beside a real server: a headless engine whose lobby, challenge and versus battle talk
/// to the server over HTTP as a player's game does. Player A plays; B is the usual opponent.
/// </summary>
internal sealed class DuelClient : IAsyncDisposable
{
    public static readonly string A = ServerHost.Id(1), B = ServerHost.Id(2);
    /// <summary>Rank 20 and every skill at 20: the strongest word the caps allow.</summary>
    public const int StrongWord = 20 << 20 | 20 << 15 | 20 << 10 | 20 << 5 | 20;

    public ServerHost Server { get; private init; } = null!;
    public RecordingHttp Http { get; private init; } = null!;
    public MemoryPreferenceStore Store { get; private init; } = null!;
    public Engine Engine { get; private init; } = null!;
    private NetHttpClient _net = null!;

    public static async Task<DuelClient> StartAsync()
    {
        ProcessState.Reset();
        var server = await ServerHost.StartAsync();
        var net = new NetHttpClient(TimeSpan.FromSeconds(30));
        var http = new RecordingHttp(net, _ => false);
        var store = new MemoryPreferenceStore();
        store.SetString("uuid", A);
        var engine = new Engine(new Runtime.Platform
        {
            Http = http,
            Preferences = store,
            Settings = new Dictionary<string, string> { ["server"] = server.BaseUrl.TrimEnd('/') },
        });
        GameApp.Register(engine);
        engine.Scenes.Register("setup", scene => scene.Canvas.AddComponent(new functions()));
        return new DuelClient { Server = server, Http = http, Store = store, Engine = engine, _net = net };
    }

    public async ValueTask DisposeAsync()
    {
        ProcessState.Reset();
        _net.Dispose();
        await Server.DisposeAsync();
    }

    /// <summary>Runs the game until the condition holds: logic steps, or drawn frames at the chosen speed as the window runs it.</summary>
    public void Until(Func<bool> condition, bool frames = false)
    {
        for (int i = 0; i < 40000 && !condition(); i++)
        {
            if (frames) Engine.StepFrame();
            else Engine.Step();
            if (i % 8 == 0) Thread.Sleep(1);
        }
        Assert.True(condition());
    }

    public T Current<T>() where T : class => Engine.Scenes.Current!.Canvas.GetComponent<T>()!;

    public async Task<string[]> User(string uuid) => ServerAnswer.classify(await Server.Command(uuid, "l")).Fields;

    public static async Task<string> Answer(HttpRequest r)
    {
        for (int i = 0; i < 3000 && !r.IsDone; i++) await Task.Delay(5);
        return ServerClient.answertext(r) ?? "";
    }

    /// <summary>The player's save: party 1, 2, 42 at this level, every member with this skill word.</summary>
    public functions Save(long level, int word)
    {
        var f = Engine.Scenes.LoadNow("setup").Canvas.GetComponent<functions>()!;
        f.loadInit();
        f.nowlv(level, true);
        foreach (int c in new[] { 1, 2, 42 }) f.nowskilllv[c] = word;
        f.save();
        return f;
    }

    /// <summary>
    /// As the lobby does it: B's entry of the opponent list into the parameter block, the challenge with the
    /// player's party, the server's seed; then the battle scene, run until a result panel opens (the judge's
    /// decision taken), or until frame <paramref name="leaveAt"/> when it is given.
    /// </summary>
    public async Task<GameMgrVs> Fight(functions f, string bid, Func<Task>? afterList = null, int leaveAt = 0)
    {
        OpponentEntry? b = null;
        for (int i = 0; i < 60 && b == null; i++)
            b = OpponentList.parse(await Server.Command(A, "f", "6"))!.FirstOrDefault(e => e.id.ToString() == bid);
        Assert.NotNull(b);
        vsselectMgr.vsparamof(b, true, GameMgrVs.vsparam);
        if (afterList != null) await afterList();
        var granted = ServerAnswer.classify(await Answer(ServerClient.of(f).command(f.nowuuid, ServerCommand.Challenge,
            ServerRequest.challengeupload(f, GameMgrVs.vsparam[7]))), ServerCommand.Challenge);
        Assert.Equal(AnswerKind.Challenge, granted.Kind);
        Assert.NotNull(granted.Seed);
        vsselectMgr.challenged(granted, GameMgrVs.vsparam);

        Engine.Scenes.LoadNow("MainVS");
        var battle = Current<GameMgrVs>();
        if (leaveAt > 0) Until(() => battle.bosscount >= leaveAt);
        else
        {
            Until(() => battle.IsOverlayShown(6) || battle.IsOverlayShown(3) || battle.IsOverlayShown(5));
            if (battle.IsOverlayShown(5)) battle.gamejudgenext();
        }
        Assert.Equal(granted.Seed, battle.battleseed);
        return battle;
    }
}
