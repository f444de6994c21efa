using Game.Versus;

namespace Game.Server.Tests;

/// <summary>Ranks, draws and season work that must not depend on counting every player; on each store.</summary>
public sealed class ScaleTests
{
    private static readonly string[] NoLimits =
        ["--Game:Limits:PlayerPerSecond=0", "--Game:Limits:AddressPerSecond=0", "--Game:Limits:RegistrationsPerMinute=0"];

    private static Defence Party(int level) => new(level, [1, 2, 42], new int[8], new ulong[6], [1082368, 1082368, 1082368]);

    /// <summary>Players Id(1000 + i) with i points for i in 1..count, each with a party.</summary>
    private static async Task Populate(ServerHost host, int count, Func<int, long>? points = null)
    {
        var hasher = host.Service<IdentifierHasher>();
        long season = host.Service<GameClock>().Season;
        await host.Service<IGameStore>().BulkInsertAsync(Enumerable.Range(1, count).Select(i =>
            new BulkPlayer(hasher.Hash(ServerHost.Id(1000 + i)), "p" + i, season, points?.Invoke(i) ?? i, StoreSetup.NewRnd(), Party(i % 400 + 1))));
    }

    [SkippableTheory, MemberData(nameof(TestStores.Both), MemberType = typeof(TestStores))]
    public async Task Every_defender_of_a_division_can_be_drawn_and_no_other(string store)
    {
        await using var host = await ServerHost.StartOn(store, NoLimits);
        await Populate(host, 600);
        string a = ServerHost.Id(1);
        await host.Command(a, "l");

        var seen = new Dictionary<int, HashSet<long>>();
        foreach (var (division, lo, hi) in new[] { (1, 1, 19), (3, 50, 99), (6, 300, int.MaxValue) })
        {
            var ranks = new HashSet<long>();
            for (int i = 0; i < (division == 6 ? 120 : 30); i++)
            {
                var list = OpponentList.parse(await host.Command(a, "f", division.ToString()))!;
                Assert.Equal(6, list.Select(e => e.id).Distinct().Count());
                foreach (var e in list)
                {
                    // Points i rank 601 - i; computer-held parties (no points) are unranked and sit in the last division.
                    if (e.points > 0) Assert.Equal(601 - (long)e.points, (long)e.rank);
                    Assert.True(e.rank == 0 ? division == 6 : e.rank >= lo && e.rank <= hi, $"rank {e.rank} in division {division}");
                    ranks.Add((long)e.rank);
                }
            }
            seen[division] = ranks;
        }
        // The whole division, not its first rows: the lowest division reaches its very end.
        Assert.Equal(19, seen[1].Count);
        Assert.True(seen[6].Max() > 550, $"deepest rank drawn {seen[6].Max()}");
        Assert.True(seen[6].Count > 200, $"{seen[6].Count} distinct ranks drawn");
    }

    /// <summary>
    /// The list keeps only a run of the last division and a share of a crowded top in memory: a snapshot read
    /// anew for every list (age 0) shows each is taken afresh, not the same few rows over and over.
    /// </summary>
    [SkippableTheory, MemberData(nameof(TestStores.Both), MemberType = typeof(TestStores))]
    public async Task Kept_candidates_are_drawn_anew_so_every_defender_can_be_offered(string store)
    {
        await using var host = await ServerHost.StartOn(store, NoLimits);
        // 200 tied at the top on 50 points, then 400 on 1 to 40 points: the top steps hold 299 defenders.
        await Populate(host, 600, i => i <= 200 ? 50 : 1 + (i - 201) % 40);
        var pool = host.Service<OpponentPool>();
        (pool.TopCap, pool.WideSample, pool.MaxAgeMs) = (30, 40, 0);
        string a = ServerHost.Id(1);

        async Task<HashSet<ulong>> Drawn(int division, int lists)
        {
            var ids = new HashSet<ulong>();
            for (int i = 0; i < lists; i++)
            {
                var list = OpponentList.parse(await host.Command(a, "f", division.ToString()))!;
                Assert.Equal(6, list.Select(e => e.id).Distinct().Count());
                if (division == 1) Assert.All(list, e => Assert.Equal((1L, 50L), (e.rank, e.points)));
                foreach (var e in list) ids.Add(e.id);
                // The refresh runs beside the requests; give it a moment now and then.
                if (i % 10 == 9) await Task.Delay(20);
            }
            return ids;
        }
        // A snapshot holds 21 of the 200 tied players (their share of 30) and 40 of the last division's.
        Assert.True((await Drawn(1, 100)).Count > 60, "the tied top was drawn from a fixed few");
        Assert.True((await Drawn(6, 100)).Count > 80, "the last division was drawn from a fixed run");
    }

    [Fact]
    public async Task A_party_stored_here_is_offered_at_the_next_list_not_after_the_snapshot_ages()
    {
        await using var host = await ServerHost.StartAsync(null, null, NoLimits);
        string a = ServerHost.Id(1), b = ServerHost.Id(2);
        await host.Command(a, "l");
        // The snapshot of the six computer-held parties is read, and kept for a minute.
        host.Service<OpponentPool>().MaxAgeMs = 60_000;
        Assert.Equal(6, OpponentList.parse(await host.Command(a, "f", "6"))!.Length);
        await host.Command(b, "l");
        await host.Command(b, "n", "びー");
        await host.Command(b, "d", ServerHost.Party());
        OpponentEntry? found = null;
        for (int i = 0; i < 100 && found == null; i++)
        {
            found = OpponentList.parse(await host.Command(a, "f", "6"))!.FirstOrDefault(e => e.name == "びー");
            if (found == null) await Task.Delay(10);
        }
        Assert.NotNull(found);
    }

    [SkippableTheory, MemberData(nameof(TestStores.Both), MemberType = typeof(TestStores))]
    public async Task Ranks_come_from_the_steps_and_equal_points_share_a_place(string store)
    {
        await using var host = await ServerHost.StartOn(store, NoLimits);
        // 300 players on 100 points values, three each.
        await Populate(host, 300, i => (i + 2) / 3);
        var top = ServerAnswer.classify(await host.Command(ServerHost.Id(1000 + 300), "l")).Fields;
        Assert.Equal(("100", "1", "300"), (top[UserRecord.Points], top[UserRecord.Rank], top[UserRecord.Ranked]));
        var tied = ServerAnswer.classify(await host.Command(ServerHost.Id(1000 + 298), "l")).Fields;
        Assert.Equal("1", tied[UserRecord.Rank]);
        var next = ServerAnswer.classify(await host.Command(ServerHost.Id(1000 + 297), "l")).Fields;
        Assert.Equal(("99", "4"), (next[UserRecord.Points], next[UserRecord.Rank]));

        // A win moves the player up the steps at once.
        string b = ServerHost.Id(1000 + 1), bid = top[UserRecord.Id];
        await host.Challenge(b, bid);
        await host.Command(b, "p", bid + ":5");
        await host.Settled();
        var after = ServerAnswer.classify(await host.Command(b, "l")).Fields;
        // Rank 298 at the time of the win (fifth division): 1 + 5 + 7 points, now below the 261 players on 14-100.
        Assert.Equal(("13", "262"), (after[UserRecord.Points], after[UserRecord.Rank]));
    }

    private static async Task<string[]> User(ServerHost host, string uuid) => ServerAnswer.classify(await host.Command(uuid, "l")).Fields;

    private static async Task Win(ServerHost attacker, string a, string bid)
    {
        await attacker.Challenge(a, bid);
        await attacker.Command(a, "p", bid + ":5");
        await attacker.Settled();
    }

    [SkippableTheory, MemberData(nameof(TestStores.Both), MemberType = typeof(TestStores))]
    public async Task A_win_booked_here_shows_in_every_rank_at_once_without_reading_the_board_again(string store)
    {
        await using var host = await ServerHost.StartOn(store, NoLimits);
        // Five players on 3, 6, 9, 12 and 15 points.
        await Populate(host, 5, i => 3 * i);
        string a = ServerHost.Id(1), nine = ServerHost.Id(1003);
        string bid = (await User(host, ServerHost.Id(1001)))[UserRecord.Id];
        var u = await User(host, a);
        Assert.Equal(("0", "0", "5"), (u[UserRecord.Points], u[UserRecord.Rank], u[UserRecord.Ranked]));
        host.Service<RankBoard>().MaxAgeMs = long.MaxValue;

        // Unranked: 5 + 5 points, below 12 and 15.
        await Win(host, a, bid);
        u = await User(host, a);
        Assert.Equal(("10", "3", "6"), (u[UserRecord.Points], u[UserRecord.Rank], u[UserRecord.Ranked]));
        var n = await User(host, nine);
        Assert.Equal(("4", "6"), (n[UserRecord.Rank], n[UserRecord.Ranked]));
        // Rank 3 (first division): 5 + 15 more, from one points value to another.
        await Win(host, a, bid);
        u = await User(host, a);
        Assert.Equal(("30", "1", "6"), (u[UserRecord.Points], u[UserRecord.Rank], u[UserRecord.Ranked]));
        Assert.Equal("2", (await User(host, ServerHost.Id(1005)))[UserRecord.Rank]);
        n = await User(host, nine);
        Assert.Equal(("4", "6"), (n[UserRecord.Rank], n[UserRecord.Ranked]));
    }

    [SkippableFact]
    public async Task A_win_booked_by_another_process_shows_once_the_board_is_read_again()
    {
        // This one books nothing; the second server, on the same database, books the win.
        await using var here = await ServerHost.StartOn(TestStores.Postgres, [.. NoLimits, "--Game:BookReports=false"]);
        var there = await here.StartAgainAsync("--Game:BookReports=true");
        try
        {
            // Three players on 20, 30 and 40 points.
            await Populate(here, 3, i => 10 + 10 * i);
            string a = ServerHost.Id(1), twenty = ServerHost.Id(1001);
            string bid = (await User(here, twenty))[UserRecord.Id];
            var board = here.Service<RankBoard>();
            board.MaxAgeMs = long.MaxValue;
            var t = await User(here, twenty);
            Assert.Equal(("3", "3"), (t[UserRecord.Rank], t[UserRecord.Ranked]));
            await User(here, a);

            await Win(there, a, bid);
            // Not read again yet: the win is not on this board, but the ranked count never reads below the winner's place.
            var u = await User(here, a);
            Assert.Equal(("10", "4", "4"), (u[UserRecord.Points], u[UserRecord.Rank], u[UserRecord.Ranked]));

            board.MaxAgeMs = 100;
            string ranked = "";
            for (int i = 0; i < 250 && ranked != "4"; i++)
            {
                ranked = (await User(here, twenty))[UserRecord.Ranked];
                if (ranked != "4") await Task.Delay(20);
            }
            Assert.Equal("4", ranked);
            u = await User(here, a);
            Assert.Equal(("4", "4"), (u[UserRecord.Rank], u[UserRecord.Ranked]));
        }
        finally
        {
            await there.StopAsync();
        }
    }

    [SkippableTheory, MemberData(nameof(TestStores.Both), MemberType = typeof(TestStores))]
    public async Task The_season_closes_in_the_background_once_and_requests_see_it_whole(string store)
    {
        await using var host = await ServerHost.StartOn(store, [.. NoLimits, "--Game:SeasonCheckSeconds=1"]);
        await Populate(host, 200);
        var db = host.Service<IGameStore>();
        long season = host.Service<GameClock>().Season;
        // The background work stores the first season on its own start; on a busy machine that can come late.
        for (int i = 0; i < 100 && await db.ReadAsync(s => s.StoredSeason()) != season; i++) await Task.Delay(50);

        host.Clock.Advance(TimeSpan.FromDays(7));
        // No request is sent: the background work closes it.
        for (int i = 0; i < 100 && await db.ReadAsync(s => s.StoredSeason()) != season + 1; i++) await Task.Delay(50);
        Assert.Equal(season + 1, await db.ReadAsync(s => s.StoredSeason()));

        var lw = LwRanking.parse(await host.Command(ServerHost.Id(1), "r"));
        Assert.Equal(100, lw.Count);
        Assert.Equal([200L, 199L, 198L], lw.Take(3).Select(e => e.points));

        // The same player's reward asked for many times at once is granted once; its last place is kept.
        string top = ServerHost.Id(1000 + 200);
        var answers = await Task.WhenAll(Enumerable.Range(0, 20).Select(_ => host.Command(top, "g")));
        Assert.Single(answers, t => ServerAnswer.classify(t).Granted);
        var fields = ServerAnswer.classify(await host.Command(top, "l")).Fields;
        Assert.Equal(("1", "200", "0", "0"), (fields[UserRecord.LastRank], fields[UserRecord.LastPoints], fields[UserRecord.Points], fields[UserRecord.Rank]));
        Assert.Equal("3", ServerAnswer.classify(await host.Command(ServerHost.Id(1000 + 198), "l")).Fields[UserRecord.LastRank]);
    }

    [SkippableTheory, MemberData(nameof(TestStores.Both), MemberType = typeof(TestStores))]
    public async Task Old_battle_results_are_pruned_in_the_background(string store)
    {
        await using var host = await ServerHost.StartOn(store, [.. NoLimits, "--Game:SeasonCheckSeconds=1", "--Game:ResultDays=2"]);
        string a = ServerHost.Id(1), b = ServerHost.Id(2);
        await host.Command(a, "l");
        string bid = ServerAnswer.classify(await host.Command(b, "l")).Fields[UserRecord.Id];
        await host.Command(b, "d", ServerHost.Party());
        await host.Command(a, "c");
        await host.Command(a, "p", bid + ":1");

        var db = host.Service<IGameStore>();
        Task<long?> Results() => db.ReadAsync(s => ((SqlSession)s).Scalar("SELECT COUNT(*) FROM results"));

        Assert.Equal(1, await Results());
        host.Clock.Advance(TimeSpan.FromDays(3));
        for (int i = 0; i < 100 && await Results() > 0; i++) await Task.Delay(50);
        Assert.Equal(0, await Results());
    }
}
