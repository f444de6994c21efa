/*
 * Plays battles against a running host through its commands and checks what the history request
 * answers for them. Named registers a player and yields its public id, a challenge and its "p"
 * report make a battle, and History fetches and parses the rows. Settled has to be awaited between
 * the last report and the first read. The first two tests run on each store; the others cover
 * access, rate limits and the allowed size of the setting.
 */
using System.Net;
using Game.Versus;

namespace Game.Server.Tests;

/// <summary>The history request ("h"): what it lists on each store, how many rows, who may read it and how often.</summary>
public sealed class HistoryTests
{
    private static readonly string A = ServerHost.Id(1), B = ServerHost.Id(2), C = ServerHost.Id(3);

    /// <summary>
    /// The caller signs its own commands with the uuid, but opponents are named by the id from its
    /// record, so that id is returned for use in "c" and "p". The party sent with "d" is the one
    /// others fight against.
    /// </summary>
    private static async Task<string> Named(ServerHost host, string uuid, string name, string party)
    {
        string id = ServerAnswer.classify(await host.Command(uuid, "l")).Fields[UserRecord.Id];
        await host.Command(uuid, "n", name);
        await host.Command(uuid, "d", party);
        return id;
    }

    private static async Task<List<HistoryEntry>> History(ServerHost host, string uuid)
    {
        // The expected command is passed so that the text is read as a history answer. Checking
        // the kind first keeps a refusal from passing as an empty list.
        var answer = ServerAnswer.classify(await host.Command(uuid, "h"), ServerCommand.History);
        Assert.Equal(AnswerKind.History, answer.Kind);
        return [.. answer.Rows];
    }

    /// <summary>
    /// Turns a parsed entry back into the upload format, so that one string comparison covers
    /// level, characters, trophies, items and skills. Trophies are joined with "_" as numbers, the
    /// other lists with ":"; another separator would make equal parties differ.
    /// </summary>
    private static string Upload(OpponentEntry e) =>
        ServerHost.Party(e.level, string.Join(':', e.chars), string.Join('_', e.trophies.Select(w => (int)w)),
            string.Join(':', e.items), string.Join(':', e.skills));

    [SkippableTheory, MemberData(nameof(TestStores.Both), MemberType = typeof(TestStores))]
    public async Task The_history_lists_own_attacks_then_attacks_on_the_defence_party_newest_first(string store)
    {
        await using var host = await ServerHost.StartOn(store);
        string defence = ServerHost.Party(level: 40, members: "3:4:5");
        string aid = await Named(host, A, "えー", defence);
        string bid = await Named(host, B, "びー", ServerHost.Party());
        string cid = await Named(host, C, "しー", ServerHost.Party(level: 12, members: "6:7:12"));

        ulong won = ServerAnswer.classify(await host.Challenge(A, bid)).Seed!.Value;
        Assert.EndsWith(":p", await host.Command(A, "p", bid + ":0"));
        // Read before the clock moves on by five minutes, so the row must carry the time of this
        // battle and not that of a later request.
        long wonAt = host.Clock.Now.ToUnixTimeSeconds();
        host.Clock.Advance(TimeSpan.FromMinutes(5));
        ulong left = ServerAnswer.classify(await host.Challenge(A, cid, ServerHost.Party(level: 2))).Seed!.Value;
        await host.Command(A, "p", cid + ":1");                // left: a loss
        await host.Command(A, "c");                            // an old game's challenge without a party: nothing to replay
        await host.Command(A, "p", cid + ":1");
        // The roles are swapped here: B attacks A and wins. This is the newest of A's three
        // battles, yet it belongs in the second group because A was the defender.
        ulong broken = ServerAnswer.classify(await host.Challenge(B, aid)).Seed!.Value;
        await host.Command(B, "p", aid + ":0");
        await host.Challenge(B, cid);                          // not A's
        await host.Command(B, "p", cid + ":0");
        await host.Settled();

        var rows = await History(host, A);
        // Own attacks come first, newest first (left, then won), and only then the attack on A's
        // defence, although it happened last. The challenge without a party and its report must
        // not add a fourth row.
        Assert.Equal([(true, left, cid), (true, won, bid), (false, broken, bid)],
            rows.Select(r => (r.ownattack, r.seed, r.opponent.id.ToString())));
        var w = rows[1];
        // The win is worth 5 points. For an own attack attackerwon and playerwon agree; for an
        // attack by someone else they are opposite.
        Assert.Equal((true, 5L, wonAt, true), (w.attackerwon, w.points, w.time, w.playerwon));
        Assert.Equal(("えー", "びー", ulong.Parse(aid)), (w.attack.name, w.defence.name, w.attack.id));
        // Both parties as the server fought them, every field as uploaded.
        Assert.Equal(ServerHost.Strong(), Upload(w.attack));
        Assert.Equal(ServerHost.Party(), Upload(w.defence));
        // The battle reported with ":1" was left, so both flags are false.
        Assert.Equal((false, false), (rows[0].attackerwon, rows[0].playerwon));
        var d = rows[2];
        // B won as the attacker, so attackerwon is true while playerwon, seen from A who asks, is
        // false.
        Assert.Equal((true, false, "びー", "えー"), (d.attackerwon, d.playerwon, d.attack.name, d.defence.name));
        Assert.Equal(defence, Upload(d.defence));

        // A name stored past the checks (an older server's) stays in its field.
        await host.Service<IGameStore>().WriteAsync(async s =>
        {
            // Writing through the store goes around the checks of the "n" command. The name holds
            // ":", "_" and a line break; the answer must show the first two as full-width
            // characters and the break as a space, or the name would spill into neighbouring
            // fields.
            await s.SetName(long.Parse(bid), "び:ー_\n");
            return 0;
        });
        Assert.Equal("び：ー＿ ", (await History(host, A))[1].defence.name);

        // B sees the same duels from its side: its own two attacks, then A's attack on it.
        Assert.Equal([(true, cid), (true, aid), (false, aid)], (await History(host, B)).Select(r => (r.ownattack, r.opponent.id.ToString())));
    }

    [SkippableTheory, MemberData(nameof(TestStores.Both), MemberType = typeof(TestStores))]
    public async Task Each_side_answers_only_its_newest_rows(string store)
    {
        // With two rows allowed and three battles fought, the first battle must drop out.
        await using var host = await ServerHost.StartOn(store, "--Game:HistoryRows=2");
        await Named(host, A, "えー", ServerHost.Party());
        string bid = await Named(host, B, "びー", ServerHost.Party());
        var seeds = new List<ulong>();
        for (int i = 0; i < 3; i++)
        {
            // The seed from the challenge's answer identifies the battle later, as the same two
            // players meet each time.
            seeds.Add(ServerAnswer.classify(await host.Challenge(A, bid)).Seed!.Value);
            await host.Command(A, "p", bid + ":0");
        }
        await host.Settled();
        // For three seeds s0, s1, s2 the expected rows are s2, s1.
        Assert.Equal(seeds[1..].AsEnumerable().Reverse(), (await History(host, A)).Select(r => r.seed));
        // B never attacked, so its two rows are defences: the limit holds for that side as well.
        Assert.Equal(seeds[1..].AsEnumerable().Reverse(), (await History(host, B)).Select(r => r.seed));
        Assert.All(await History(host, B), r => Assert.False(r.ownattack));
    }

    [Fact]
    public async Task The_history_is_read_only_for_the_identifier_that_asks_and_limited_like_other_reads()
    {
        // The burst of six is large enough for the setup commands but smaller than the eight reads
        // sent in a row further down.
        await using var host = await ServerHost.StartAsync(null, null, "--Game:Limits:PlayerPerSecond=1", "--Game:Limits:PlayerBurst=6");
        await Named(host, A, "えー", ServerHost.Party());
        string bid = await Named(host, B, "びー", ServerHost.Party());
        await host.Challenge(A, bid);
        await host.Command(A, "p", bid + ":0");
        await host.Settled();

        // An unknown identifier reads as a player without battles, and is not made a player by asking.
        string stranger = ServerHost.Id(9);
        Assert.Equal((HttpStatusCode.OK, "h:0"), await host.Post(ServerApp.CommandPath, "k0", stranger, "k1", "h", "k2", "", "k3", ""));
        // The store is searched by the hash of the identifier, and a null result shows that the
        // read created no record.
        Assert.Null(await host.Service<IGameStore>().ReadAsync(s => s.FindByKey(host.Service<IdentifierHasher>().Hash(stranger))));
        // A malformed form is refused before anything is read.
        Assert.Equal((HttpStatusCode.BadRequest, "error"), await host.Post(ServerApp.CommandPath, "k0", A, "k1", "h", "k2", "", "k3", "1"));
        Assert.Equal((HttpStatusCode.BadRequest, "error"), await host.Post(ServerApp.CommandPath, "k0", "short", "k1", "h", "k2", "", "k3", ""));

        // A's budget of all commands runs out with reads of its history; B is still served.
        var burst = new List<HttpStatusCode>();
        for (int i = 0; i < 8; i++) burst.Add((await host.Post(ServerApp.CommandPath, "k0", A, "k1", "h", "k2", "", "k3", "")).Status);
        // At least one read must succeed first, which shows that the later refusal comes from the
        // used-up budget and not from the request itself.
        Assert.Contains(HttpStatusCode.OK, burst);
        Assert.Equal(HttpStatusCode.TooManyRequests, burst[^1]);
        // The budget is kept per identifier: B asks from the same client right after A was refused
        // and still gets its one row.
        Assert.Single(await History(host, B));
    }

    /// <summary>
    /// The two values lie just outside the allowed range, one below the minimum and one above the
    /// maximum.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(ServerOptions.HistoryRowsMax + 1)]
    public void A_history_size_the_game_would_refuse_stops_the_server_at_start(int rows) =>
        Assert.Throws<InvalidOperationException>(new ServerOptions { HistoryRows = rows }.Validate);
}
