/*
 * Drives the game's client classes against a running server, so that both sides are checked to
 * agree on keys, settings and answer formats. ServerClient builds a request, NetHttpClient carries
 * it, Answer polls until it is done, and LoginAnswer or ServerAnswer reads the text. The lobby
 * test also stores its answers in LobbyCache, which is shared by the whole process and is
 * therefore reset around it. Other tests check ServerOptions and the opening of the PostgreSQL
 * store directly, without a request.
 */
using Game.Core;
using Game.Runtime;
using Game.Versus;

namespace Game.Server.Tests;

/// <summary>The game's own request builder, HTTP client and answer parser against the real server.</summary>
public sealed class ClientServerTests : IAsyncLifetime
{
    /// <summary>
    /// Set in InitializeAsync. xUnit makes a new instance of the class for each test, so no server
    /// is shared between tests.
    /// </summary>
    private ServerHost _server = null!;
    private NetHttpClient _http = null!;

    public async Task InitializeAsync()
    {
        _server = await ServerHost.StartAsync();
        _http = new NetHttpClient(TimeSpan.FromSeconds(10));
    }

    /// <summary>
    /// The client goes first, so its connections are closed before the server stops.
    /// </summary>
    public async Task DisposeAsync()
    {
        _http.Dispose();
        await _server.DisposeAsync();
    }

    /// <summary>
    /// The base address is trimmed of its closing slash before the client gets it. The fixed seed
    /// keeps the client's random choices the same on every run.
    /// </summary>
    private ServerClient Client() => new(_http, new SeededRandom(7), _server.BaseUrl.TrimEnd('/'));

    /// <summary>Polls like the frame loop does until the request has finished.</summary>
    private static async Task<string?> Answer(HttpRequest r)
    {
        // A thousand waits of 5 ms give a request at least five seconds. One that is still open
        // then fails the assertion below instead of hanging the test.
        for (int i = 0; i < 1000 && !r.IsDone; i++) await Task.Delay(5);
        Assert.True(r.IsDone);
        return ServerClient.answertext(r);
    }

    [Fact]
    public async Task The_login_answer_passes_the_clients_checks_and_carries_the_servers_settings()
    {
        var keys = SaveKeys.Default;
        var login = LoginAnswer.decode(await Answer(Client().login(keys.ky1, 0)), keys.ky1, keys.ky2, 500);
        Assert.Equal(LoginResult.Success, login.Result);
        // Out of the box the caps are the ends of the tables: the last level of the experience table and
        // the highest rank a character can grow to.
        Assert.Equal((500, Data.Experience.Levels - 1, Screens.partyMgr.LevelCap), (login.version, login.maxlv, login.maxrank));
        Assert.Equal("対戦シーズン開催中！", login.news);
        Assert.All(login.stageflags, Assert.True);
        // ... and every character a player can collect is released.
        Assert.Equal(Data.Roster.Collectable, Enumerable.Range(0, 128).Where(i => login.charflags[i]));

        // Another client's keys: the server does not answer, or the answer does not prove itself.
        var foreign = LoginAnswer.decode(await Answer(Client().login(keys.ky1 + 1, 0)), keys.ky1 + 1, keys.ky2, 500);
        Assert.Equal(LoginResult.Failure, foreign.Result);
        // Read with another ky2 the version comes out as noise: the client is told to update, never logged in.
        var wrongKey = LoginAnswer.decode(await Answer(Client().login(keys.ky1, 0)), keys.ky1, keys.ky2 + 1, 500);
        Assert.NotEqual(LoginResult.Success, wrongKey.Result);
    }

    [Fact]
    public async Task Server_settings_change_what_the_login_carries()
    {
        // The keys are changed too, so the client below has to use 1000000 and 77 instead of the
        // defaults.
        await using var custom = await ServerHost.StartAsync(null, null,
            "--Game:Version=612", "--Game:MaxLevel=120", "--Game:Lunatic=0-2", "--Game:Extra=", "--Game:Characters=1,2,99",
            "--Game:News=a:b\nc", "--Game:Ky1=1000000", "--Game:Ky2=77");
        var client = new ServerClient(_http, new SeededRandom(1), custom.BaseUrl.TrimEnd('/'));
        string? text = await Answer(client.login(1000000, 5));
        // One answer is read twice with different client versions. Against the server's 612,
        // version 500 is a mismatch but 600 is accepted, so the versions need not be equal.
        var mismatch = LoginAnswer.decode(text, 1000000, 77, 500);
        Assert.Equal((LoginResult.VersionMismatch, 612), (mismatch.Result, mismatch.version));
        var login = LoginAnswer.decode(text, 1000000, 77, 600);
        Assert.Equal(LoginResult.Success, login.Result);
        // The ASCII colon arrives as a full-width one and the line break as a space.
        Assert.Equal("a：b c", login.news);
        Assert.Equal(120, login.maxlv);
        // Lunatic stage n sits at flag 2n, so 0-2 gives 0, 2 and 4. Extra is empty, so no odd flag
        // is set.
        Assert.Equal([0, 2, 4], Enumerable.Range(0, 30).Where(i => login.stageflags[i]));
        Assert.Equal([1, 2, 99], Enumerable.Range(0, 128).Where(i => login.charflags[i]));
    }

    [Theory]
    [InlineData("0")]
    [InlineData("-1")]
    [InlineData("1541459225")]   // so large that ky2 times a check sum no longer fits a word
    public void Keys_that_cannot_prove_a_login_stop_the_server_at_start(string ky2)
    {
        // Each value fits an int, so parsing succeeds and the exception can only come from
        // Validate.
        var o = new ServerOptions { Ky2 = int.Parse(ky2) };
        Assert.Throws<InvalidOperationException>(o.Validate);
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("Host=db;Database=game;Username=game", true)]
    [InlineData("Server=db;Database=game;Username=game", true)]   // Npgsql's other spelling of Host
    public void A_connection_string_set_always_means_postgresql(string connection, bool postgres)
    {
        var o = new ServerOptions { ConnectionString = connection };
        // Validate must accept all three cases. It opens no connection here, so the host named db
        // need not exist.
        o.Validate();
        Assert.Equal(postgres, o.UsesPostgres);
    }

    [Fact]
    public void A_connection_string_that_does_not_read_stops_the_server_without_quoting_it()
    {
        // The misspelt keyword makes the string unreadable, so Open fails before any connection is
        // tried.
        var e = Assert.Throws<InvalidOperationException>(() =>
            PostgresGameStore.Open("Hots=db;Password=hunter2", new IdentifierHasher(new byte[16])));
        Assert.DoesNotContain("hunter2", e.Message);
        // Even the unknown keyword must stay out of the message. With Password=ab;cd=1 the tail of
        // a password would be read as a keyword.
        Assert.DoesNotContain("Hots", e.Message);
    }

    [Fact]
    public void The_servers_defaults_are_the_clients()
    {
        var o = new ServerOptions();
        var save = SaveKeys.Default;
        var share = ShareKeys.Default;
        // A difference in any of these four values would leave an unconfigured server and client
        // unable to agree on logins or shares.
        Assert.Equal((save.ky1, save.ky2, share.shareproof, share.shareaddend), (o.Ky1, o.Ky2, o.ShareProof, o.ShareAddend));
        o.Validate();
    }

    [Fact]
    public async Task A_lobby_visit_fills_the_caches_from_the_server()
    {
        // The caches are static, so values left by an earlier test could make the checks below
        // pass or fail wrongly.
        ProcessState.Reset();
        var client = Client();
        var player = new functions { nowuuid = PlayerId.GeneratePassword(32, new SeededRandom(3)) };
        player.nowtrophy[7] = 5;
        // The constant is larger than the largest int, so unchecked keeps its bits and lets the
        // value become negative.
        player.nowequipitem[0] = unchecked((int)0xC21F1F1F);
        player.nowequipitem[1] = 0x1F1F1F1F;

        // Follows the lobby's path for each command: send, classify, store. Failed answers are
        // stored as well, which the last check relies on.
        async Task<ServerAnswer> Send(string letter, string arg = "")
        {
            var a = ServerAnswer.classify(await Answer(client.command(player.nowuuid, letter, arg)));
            LobbyCache.store(a);
            return a;
        }

        Assert.Equal(AnswerKind.UserRecord, (await Send(ServerCommand.User)).Kind);
        Assert.True(LobbyCache.isloaded);
        // The player exists by now but has uploaded no party, so the search asks for one. The next
        // command sends it.
        Assert.True((await Send(ServerCommand.DefenceSearch)).NeedsDefence);
        await Send(ServerCommand.Defence, ServerRequest.partyupload(player));
        // The slice holds the level, three characters, trophies and first item. The 5 put in
        // trophy slot 7 comes back as the last of eight numbers.
        Assert.Equal(new[] { "1", "1", "2", "42", "0_0_0_0_0_0_0_5", ServerHost.LockedFull },
            LobbyCache.getvaluesd[1..7]);
        Assert.Equal(AnswerKind.LwRanking, (await Send(ServerCommand.LwRanking)).Kind);
        string division = ServerRequest.getrankdiv(LobbyCache.getvalues[UserRecord.Rank]);
        Assert.Equal("6", division);
        Assert.Equal(AnswerKind.Ranking, (await Send(ServerCommand.Ranking, division)).Kind);
        // The list has six entries, like the six computer-held parties of a new database.
        Assert.Equal(6, OpponentList.parse(LobbyCache.rankingstr)!.Length);

        // A refused request leaves every cache as it was.
        var before = (LobbyCache.getvalues, LobbyCache.getvaluesd, LobbyCache.rankingstr);
        // The server refuses this name. Send still hands the failure to LobbyCache.store, so it is
        // store that must leave the caches alone.
        Assert.True((await Send(ServerCommand.Name, "名前:だめ")).IsFailure);
        Assert.Equal(before, (LobbyCache.getvalues, LobbyCache.getvaluesd, LobbyCache.rankingstr));
        ProcessState.Reset();
    }
}
