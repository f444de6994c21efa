/*
 * Checks that versus results follow the server's own fight of a duel and not what the client
 * reports. The duel tests drive the game client through a battle, wait until it is back in the
 * "vsselect" scene with its requests finished, and then await Settled, because results are booked
 * in the background and records read earlier could still be old. PartyCheckTests skips the battle
 * and uploads packed parties through ServerClient, while ReplayHistoryTests sends bare commands
 * and reads the store. xUnit builds a new instance for each test and each theory row, so
 * InitializeAsync gives every duel and party case its own server and counters.
 */
using Game.Battle;
using Game.Core;
using Game.Data;
using Game.Runtime;
using Game.Versus;

namespace Game.Server.Tests;

/// <summary>
/// The server decides versus results: the game's own client challenges with its party, fights with the
/// server's seed and reports; the server fights the same duel and books what it saw.
/// </summary>
[Collection("lobby screen")]
public sealed class RefereeTests : IAsyncLifetime
{
    private static readonly string A = DuelClient.A, B = DuelClient.B;
    private const int StrongWord = DuelClient.StrongWord;

    /// <summary>
    /// Set by InitializeAsync before the test body runs, which is why the members below read
    /// through it on each use instead of copying its parts in initializers, where it would still be
    /// null. The battle also has static state such as GameMgrVs.vsparam; sharing the "lobby screen"
    /// collection keeps these tests from running in parallel with the others in it.
    /// </summary>
    private DuelClient _c = null!;
    private ServerHost _server => _c.Server;
    private RecordingHttp _http => _c.Http;
    private Engine _engine => _c.Engine;

    public async Task InitializeAsync() => _c = await DuelClient.StartAsync();

    public async Task DisposeAsync() => await _c.DisposeAsync();

    private void Until(Func<bool> condition) => _c.Until(condition);
    private functions Save(long level, int word) => _c.Save(level, word);
    private static Task<string> Answer(HttpRequest r) => DuelClient.Answer(r);
    /// <summary>
    /// The afterList callback runs between the client receiving the opponent list and sending its
    /// challenge, so a test can change the defender in that gap.
    /// </summary>
    private Task<GameMgrVs> Fight(functions f, string bid, Func<Task>? afterList = null) => _c.Fight(f, bid, afterList);
    private Task<string[]> User(string uuid) => _c.User(uuid);

    [Fact]
    public async Task A_forged_win_is_refused_and_the_ranking_stays_as_it_was()
    {
        // The opponent is named by its numeric id, not its identifier, so B's record is read
        // first. Reading A's record before the fight gives A a player record too.
        string bid = (await User(B))[UserRecord.Id];
        await _server.Command(B, "d", ServerHost.Strong());
        await User(A);
        var before = await User(B);

        // Level 1 with rank word 1 << 20 against the strong party loses, so the later win report
        // contradicts the fight the server computes from the same seed.
        var battle = await Fight(Save(1, 1 << 20), bid);
        Assert.True(battle.IsOverlayShown(3));   // lost on screen
        // A tampered client opens the victory panel anyway: the battle sends its win report.
        battle.gameclear();
        battle.gotobackvs();
        Until(() => _engine.Scenes.Current!.Name == "vsselect" && _http.AllDone);
        await _server.Settled();

        var a = await User(A);
        // A gets the loss despite the win report. For B, points, rank and ranked count must equal
        // the earlier reading, while the defence counters move from zero to one.
        Assert.Equal(("0", "0", "1", "0"), (a[UserRecord.Points], a[UserRecord.AttackWins], a[UserRecord.AttackLosses], a[UserRecord.Rank]));
        var b = await User(B);
        Assert.Equal((before[UserRecord.Points], before[UserRecord.Rank], before[UserRecord.Ranked], "1", "1"),
            (b[UserRecord.Points], b[UserRecord.Rank], b[UserRecord.Ranked], b[UserRecord.DefenceWins], b[UserRecord.DefenceBattles]));
    }

    [Fact]
    public async Task A_real_win_is_booked_once_however_its_reports_race()
    {
        string bid = (await User(B))[UserRecord.Id];
        await _server.Command(B, "d", ServerHost.Party());
        await User(A);

        var battle = await Fight(Save(459, StrongWord), bid);
        Assert.True(battle.IsOverlayShown(6));   // won on screen; its report is on its way
        // The same report again and again beside it, and the leave, as a flaky line or an eager player sends them.
        var client = ServerClient.of(battle);
        // ToList sends the eight reports right here. Left as a lazy query, nothing would go out
        // yet, and each later pass over copies would send new requests instead of checking these.
        var copies = Enumerable.Range(0, 8).Select(_ => client.command(A, ServerCommand.Report, bid + ":5")).ToList();
        battle.gotobackvs();
        // The copies must have been answered before Settled is awaited; a report still under way
        // could otherwise be booked after the counts are read.
        Until(() => _engine.Scenes.Current!.Name == "vsselect" && _http.AllDone && copies.All(r => r.IsDone));
        await _server.Settled();

        var a = await User(A);
        // Unranked at the time of the win: bonus 5 + 5, once.
        Assert.Equal(("10", "1", "0", "1"), (a[UserRecord.Points], a[UserRecord.AttackWins], a[UserRecord.AttackLosses], a[UserRecord.Rank]));
        var b = await User(B);
        Assert.Equal(("0", "1"), (b[UserRecord.DefenceWins], b[UserRecord.DefenceBattles]));
        // Counters alone could hide a duplicate, so the stored rows are counted as well: ten
        // points, one win and exactly one kept result for A.
        Assert.Equal(1, await _server.Service<IGameStore>().ReadAsync(async s => (await s.Results(long.Parse(a[UserRecord.Id]))).Count));
    }

    [Fact]
    public async Task A_real_win_is_booked_when_the_defender_changed_party_after_the_list()
    {
        string bid = (await User(B))[UserRecord.Id];
        await _server.Command(B, "d", ServerHost.Strong());
        await User(A);

        // The list shows B's strong party; B registers a weak one before the challenge.
        var battle = await Fight(Save(100, StrongWord), bid, () => _server.Command(B, "d", ServerHost.Party()));
        // 30 is the weak party's level and 1082368 its skill word (1 << 20 | 1 << 15 | 1 << 10).
        // Seeing them in vsparam shows the client fought the party in force at the challenge, not
        // the one it had listed.
        Assert.Equal((30UL, 1082368UL), (GameMgrVs.vsparam[0], GameMgrVs.vsparam[2]));   // fought as the server fights it
        Assert.True(battle.IsOverlayShown(6));
        battle.gotobackvs();
        Until(() => _engine.Scenes.Current!.Name == "vsselect" && _http.AllDone);
        await _server.Settled();

        var a = await User(A);
        Assert.Equal(("10", "1", "0"), (a[UserRecord.Points], a[UserRecord.AttackWins], a[UserRecord.AttackLosses]));
        Assert.Equal("1", (await User(B))[UserRecord.DefenceBattles]);
    }

    [Fact]
    public async Task The_booked_result_keeps_what_replays_the_duel()
    {
        string bid = (await User(B))[UserRecord.Id];
        await _server.Command(B, "d", ServerHost.Party());
        string aid = (await User(A))[UserRecord.Id];
        var battle = await Fight(Save(459, StrongWord), bid);
        // bosscount serves as the frame the battle ended on and is compared with the referee's
        // Frames below.
        int end = battle.bosscount;
        battle.gotobackvs();
        Until(() => _engine.Scenes.Current!.Name == "vsselect" && _http.AllDone);
        await _server.Settled();

        var kept = await _server.Service<IGameStore>().ReadAsync(s => s.Results(long.Parse(aid)));
        // Single also asserts that one duel gave one result. Its Duel must hold the seed, the
        // opponent and both parties' data, since the refight below gets nothing else from the
        // battle.
        var duel = Assert.Single(kept).Duel!;
        Assert.Equal((battle.battleseed, long.Parse(bid)), (duel.Seed, duel.Opponent));
        // Fought again from what was kept, the duel ends as the client's did, on the same frame.
        var again = Referee.Fight(duel, 459);
        Assert.True(again.Won);
        Assert.Equal(end, again.Frames);
    }

    [Fact]
    public async Task A_kill_trophy_the_battle_opens_at_its_start_is_in_the_party_the_server_fights()
    {
        string bid = (await User(B))[UserRecord.Id];
        await _server.Command(B, "d", ServerHost.Party());
        string aid = (await User(A))[UserRecord.Id];
        var f = Save(459, StrongWord);
        // The count is changed after Save has returned, so f.save() has to follow before the fight
        // starts.
        f.nowterms[1] = 150_000;   // all three kill trophies earned, none opened yet
        f.save();
        var battle = await Fight(f, bid);
        // Makes sure the battle itself opened trophy 193; without this, the check on the stored
        // party would not show where the trophy came from.
        Assert.True(Trophies.isopen(battle.nowtrophy, 193));
        int end = battle.bosscount;
        battle.gotobackvs();
        Until(() => _engine.Scenes.Current!.Name == "vsselect" && _http.AllDone);
        await _server.Settled();

        var duel = Assert.Single(await _server.Service<IGameStore>().ReadAsync(s => s.Results(long.Parse(aid)))).Duel!;
        // The attack party is kept as its upload text, so it is parsed back before its trophies
        // can be tested. A party captured before the battle opened the trophy would fail here.
        Assert.True(Trophies.isopen(FormCheck.Party(duel.Attack)!.Trophies, 193));
        Assert.Equal(end, Referee.Fight(duel, 459).Frames);
    }
}

/// <summary>Parties the game cannot have made are refused, as the defence party and as the attacking party.</summary>
public sealed class PartyCheckTests : IAsyncLifetime
{
    private static readonly string A = ServerHost.Id(1);
    private ServerHost _server = null!;
    private NetHttpClient _http = null!;

    public async Task InitializeAsync()
    {
        // Both caps are fixed here so that the rows below can sit exactly on them or one step
        // past: level 200 against 201, rank 15 against 16.
        _server = await ServerHost.StartAsync(null, null, "--Game:MaxLevel=200", "--Game:MaxRank=15");
        _http = new NetHttpClient(TimeSpan.FromSeconds(10));
    }

    public async Task DisposeAsync()
    {
        _http.Dispose();
        await _server.DisposeAsync();
    }

    /// <summary>
    /// Polls up to 1000 times with a 5 ms delay, so it gives up after roughly five seconds or a
    /// little more. A null answer becomes an empty string, so callers can pass the result straight
    /// to the parsers.
    /// </summary>
    private static async Task<string> Answer(HttpRequest r)
    {
        for (int i = 0; i < 1000 && !r.IsDone; i++) await Task.Delay(5);
        return ServerClient.answertext(r) ?? "";
    }

    /// <summary>
    /// A word holds the rank from bit 20 up and four skill levels in 5-bit groups below it. The
    /// first row is at the limit everywhere: level 200, rank 15, four skills at 20. The value 21
    /// &lt;&lt; 10 still fits its group, which can hold 31, so it reaches the server as a real 21
    /// and not as an overflow into the next skill.
    /// </summary>
    [Theory]
    [InlineData("nothing wrong", 200, 42, 15 << 20 | 20 << 15 | 20 << 10 | 20 << 5 | 20, 0UL, true)]
    [InlineData("level above the cap", 201, 42, 1 << 20, 0UL, false)]
    [InlineData("rank above the cap", 50, 42, 16 << 20, 0UL, false)]
    [InlineData("skill level 21", 50, 42, 1 << 20 | 21 << 10, 0UL, false)]
    [InlineData("character not released", 50, 62, 1 << 20, 0UL, false)]
    [InlineData("unknown item identifier", 50, 42, 1 << 20, 67UL << 56, false)]
    [InlineData("an option past its rarity", 50, 42, 1 << 20, 1UL << 56 | 11UL << 48 | 11UL << 32, false)]
    public async Task An_impossible_party_is_refused(string what, long level, int third, int word, ulong item, bool accepted)
    {
        var player = new functions { nowuuid = A };
        player.nowlv(level, true);
        // One byte per member: 1, 2 and 42 pack to 65536 + 512 + 42 = 66090.
        player.nowparty(1 << 16 | 2 << 8 | third, true);
        foreach (int c in new[] { 1, 2, third }) player.nowskilllv[c] = word;
        // The 64-bit item is stored as two ints, upper half first. For 67UL << 56 the upper int is
        // 67 << 24 and the lower one is 0.
        player.nowequipitem[2] = (int)(item >> 32);
        player.nowequipitem[3] = (int)item;
        var client = new ServerClient(_http, new SeededRandom(7), _server.BaseUrl.TrimEnd('/'));
        await Answer(client.command(A, ServerCommand.User));
        // Division 6 is the last one, where the computer-held parties sit, so an opponent exists
        // without registering a second player.
        ulong opponent = OpponentList.parse(await Answer(client.command(A, ServerCommand.Ranking, "6")))![0].id;

        // The same party goes through both upload paths, since a check on only one of them would
        // leave the other open to it.
        var defence = ServerAnswer.classify(await Answer(client.command(A, ServerCommand.Defence, ServerRequest.partyupload(player))), ServerCommand.Defence);
        var challenge = ServerAnswer.classify(await Answer(client.command(A, ServerCommand.Challenge, ServerRequest.challengeupload(player, opponent))), ServerCommand.Challenge);
        // Comparing with != demands exact opposites: an accepted party must not fail, and a
        // refused one must.
        Assert.True(accepted != defence.IsFailure, what);
        Assert.True(accepted != challenge.IsFailure, what);
        // Refused, nothing was stored or counted.
        Assert.Equal(!accepted, ServerAnswer.classify(await Answer(client.command(A, ServerCommand.DefenceSearch)), ServerCommand.DefenceSearch).NeedsDefence);
        Assert.Equal(accepted ? "1" : "0", ServerAnswer.classify(await Answer(client.command(A, ServerCommand.User))).Fields[UserRecord.Challenges]);
    }
}

/// <summary>The results kept for replays stay bounded per player, newest kept.</summary>
public sealed class ReplayHistoryTests
{
    [SkippableTheory, MemberData(nameof(TestStores.Both), MemberType = typeof(TestStores))]
    public async Task Each_player_keeps_only_its_newest_duels(string store)
    {
        await using var host = await ServerHost.StartOn(store, "--Game:ReplaysPerPlayer=2");
        string a = ServerHost.Id(1), b = ServerHost.Id(2);
        string aid = ServerAnswer.classify(await host.Command(a, "l")).Fields[UserRecord.Id];
        string bid = ServerAnswer.classify(await host.Command(b, "l")).Fields[UserRecord.Id];
        await host.Command(b, "d", ServerHost.Party());
        var seeds = new List<ulong>();
        // Three duels against a limit of two, so exactly one has to be dropped.
        for (int i = 0; i < 3; i++)
        {
            seeds.Add(ServerAnswer.classify(await host.Challenge(a, bid)).Seed!.Value);
            Assert.EndsWith(":p", await host.Command(a, "p", bid + ":0"));
        }
        await host.Settled();
        var kept = await host.Service<IGameStore>().ReadAsync(s => s.Results(long.Parse(aid)));
        // With seeds s0, s1, s2 the store must return s2, s1: the oldest is gone and the newest
        // comes first.
        Assert.Equal(seeds[1..].AsEnumerable().Reverse(), kept.Select(k => k.Duel!.Seed));
        Assert.All(kept, k => Assert.Equal(ServerHost.Strong(), k.Duel!.Attack));
        // Dropping a kept duel must not lower the win counter, which still shows all three.
        Assert.Equal("3", ServerAnswer.classify(await host.Command(a, "l")).Fields[UserRecord.AttackWins]);
    }
}
