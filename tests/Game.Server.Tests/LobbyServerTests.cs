/*
 * Drives the game's lobby scene against a test server, from a new player's first visit to the
 * start of a battle. InitializeAsync starts the server and points the engine at it, and Until
 * steps frames until an awaited screen state appears. The steps of the test build on each other:
 * the name must be accepted before the party is registered, and both lists must have arrived
 * before an opponent can be picked.
 */
using Game.Core;
using Game.Runtime;
using Game.Versus;

namespace Game.Server.Tests;

// The lobby's caches are process-wide: run alone, after the tests that share them.
[CollectionDefinition("lobby screen", DisableParallelization = true)]
public sealed class LobbyScreenCollection;

/// <summary>The lobby screen itself, frame by frame, against the real server.</summary>
[Collection("lobby screen")]
public sealed class LobbyServerTests : IAsyncLifetime
{
    private ServerHost _server = null!;
    private NetHttpClient _http = null!;
    private Engine _engine = null!;

    public async Task InitializeAsync()
    {
        // The reset comes before the engine is built and again after the test, because static
        // caches would otherwise carry one player's data into the next test.
        ProcessState.Reset();
        _server = await ServerHost.StartAsync();
        _http = new NetHttpClient(TimeSpan.FromSeconds(10));
        _engine = new Engine(new Runtime.Platform
        {
            Http = _http,
            Settings = new Dictionary<string, string> { ["server"] = _server.BaseUrl.TrimEnd('/') },
        });
        GameApp.Register(_engine);
    }

    public async Task DisposeAsync()
    {
        ProcessState.Reset();
        _http.Dispose();
        await _server.DisposeAsync();
    }

    /// <summary>Steps the game like the frame loop until the condition holds.</summary>
    private void Until(Func<bool> condition)
    {
        // At most 2000 frames with a pause of 2 ms each, which gives the server time to answer
        // between steps. The condition is evaluated once more after the loop, so it must have no
        // side effects.
        for (int i = 0; i < 2000 && !condition(); i++)
        {
            _engine.Step();
            Thread.Sleep(2);
        }
        Assert.True(condition());
    }

    [Fact]
    public void A_new_player_names_itself_registers_its_party_and_starts_a_battle()
    {
        _engine.Scenes.LoadNow("vsselect");
        _engine.Step();
        var lobby = _engine.Scenes.Current!.Canvas.GetComponent<vsselectMgr>()!;
        Until(() => lobby.IsOverlayShown(1));
        Assert.Equal(32, lobby.nowuuid.Length);

        _engine.Scenes.Current.Canvas.FindDeep("o1nametext")!.GetComponent<TextInput>()!.Value = "ほしの";
        lobby.setusername();
        Until(() => !lobby.IsOverlayShown(1));
        Assert.Equal("ほしの", LobbyCache.getvalues[UserRecord.Name]);

        // No defence party yet: the current one is registered, then both lists arrive.
        Until(() => lobby.IsOverlayShown(6) && vsselectMgr.hasdefence && LobbyCache.rankingstr.Length > 0 && lobby.lwrankingstr.Length > 0);
        Assert.Equal(["1", "2", "42"], LobbyCache.getvaluesd[2..5]);
        Until(() => _engine.Scenes.Current.Canvas.FindDeep("vsbutton")!.GetComponent<Button>()!.Interactable);

        lobby.setrank();
        Assert.Equal(5, _engine.Scenes.Current.Canvas.Find(vsselectMgr.OpponentContent)!.ChildCount);
        lobby.randombattle();
        Until(() => _engine.Scenes.Current!.Name == "MainVS");
        Assert.Equal((2UL, 5UL), (GameMgrVs.vsparam[25], GameMgrVs.vsparam[8]));
        // The opponent is picked at random, so the test can only require that the chosen id is one
        // from the received ranking list.
        Assert.Contains(OpponentList.parse(LobbyCache.rankingstr)!, e => e.id == GameMgrVs.vsparam[7]);
    }
}
