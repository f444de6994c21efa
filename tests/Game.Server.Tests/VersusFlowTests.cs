/*
 * Plays versus sessions over HTTP and reads the answers with the Game.Versus parsers, so both the
 * rules and the answer format are checked. A test starts a server on the store it is given,
 * registers players with the l command, sends further commands and compares the records that come
 * back. Result reports are booked in the background, so Settled must come between a report and a
 * check of points or wins. Days and seasons pass only when a test moves the server's clock.
 */
using Game.Versus;

namespace Game.Server.Tests;

/// <summary>The versus commands against a fresh server on each store: what is stored, and how the answers read on the client.</summary>
public sealed class VersusFlowTests : IAsyncLifetime
{
    /// <summary>
    /// Set by the test body, because the store arrives as the test's argument, which
    /// InitializeAsync does not get. It stays null when the test is skipped before a server starts.
    /// </summary>
    private ServerHost _server = null!;
    private static readonly string A = ServerHost.Id(1), B = ServerHost.Id(2);

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        if (_server != null) await _server.DisposeAsync();
    }

    /// <summary>
    /// Sends the l command, which creates the player on the first visit, and returns the record's
    /// fields. Tests use it both to register a player and to read the current standing.
    /// </summary>
    private async Task<string[]> User(string uuid)
    {
        var answer = ServerAnswer.classify(await _server.Command(uuid, "l"));
        Assert.Equal(AnswerKind.UserRecord, answer.Kind);
        return answer.Fields;
    }

    [SkippableTheory, MemberData(nameof(TestStores.Both), MemberType = typeof(TestStores))]
    public async Task A_new_player_registers_a_name_and_a_defence_party(string store)
    {
        _server = await ServerHost.StartOn(store);
        var first = await User(A);
        Assert.Equal("", first[UserRecord.Name]);
        Assert.Equal("l", first[UserRecord.Marker]);
        Assert.Equal("1", first[UserRecord.RewardOpen]);   // nothing to collect
        Assert.Equal("0", first[UserRecord.Points]);
        Assert.Equal(first[UserRecord.Id], (await User(A))[UserRecord.Id]);   // the same player on the next visit

        var named = ServerAnswer.classify(await _server.Command(A, "n", "ほしの"));
        Assert.Equal(AnswerKind.UserRecord, named.Kind);
        Assert.Equal(("ほしの", "n"), (named.Fields[UserRecord.Name], named.Fields[UserRecord.Marker]));

        var none = ServerAnswer.classify(await _server.Command(A, "s"));
        Assert.True(none.NeedsDefence);

        // The default party splits at the colons into 14 fields: 1 level, 3 members, 1 joined
        // trophy list, 6 items and 3 skills, hence the slice 1..15 below. Its last item code,
        // 13987933186162630431, exceeds the largest signed 64-bit number, so a store that handed
        // it back as a plain long would fail the comparison.
        string party = ServerHost.Party();
        var set = ServerAnswer.classify(await _server.Command(A, "d", party));
        Assert.Equal(AnswerKind.DefenceRecord, set.Kind);
        Assert.False(set.NoDefence);
        Assert.Equal("d", set.Fields[DefenceRecord.Marker]);
        var found = ServerAnswer.classify(await _server.Command(A, "s"));
        Assert.False(found.NeedsDefence);
        // Fields 1-14 are the upload as sent: level, members, trophy words, item codes (full 64 bits), skill words.
        Assert.Equal(party, string.Join(':', found.Fields[1..15]));
    }

    [SkippableTheory, MemberData(nameof(TestStores.Both), MemberType = typeof(TestStores))]
    public async Task The_opponent_list_has_six_other_parties_in_the_clients_format(string store)
    {
        _server = await ServerHost.StartOn(store);
        await _server.Command(A, "l");
        // With a party stored, A could be drawn as an opponent too, which gives the check for A's
        // own id below something to catch.
        await _server.Command(A, "d", ServerHost.Party());
        await _server.Command(B, "l");
        await _server.Command(B, "n", "びー");
        await _server.Command(B, "d", ServerHost.Party(level: 77, members: "3:0:5"));

        foreach (string division in new[] { "1", "6" })
        {
            string text = await _server.Command(A, "f", division);
            Assert.Equal(AnswerKind.Ranking, ServerAnswer.classify(text).Kind);
            var entries = OpponentList.parse(text)!;
            string self = (await User(A))[UserRecord.Id];
            Assert.DoesNotContain(entries, e => e.id.ToString() == self);
            Assert.Equal(6, entries.Select(e => e.id).Distinct().Count());
        }
        // With the six computer-held parties and B there are seven candidates; draw until B shows up.
        OpponentEntry? b = null;
        // One answer holds six of the seven candidates and may miss B. Repeating makes a chance
        // miss very unlikely if the draw is even, and the limit of 40 turns a B that is never
        // listed into a failure instead of an endless loop.
        for (int i = 0; i < 40 && b == null; i++)
            b = OpponentList.parse(await _server.Command(A, "f", "6"))!.FirstOrDefault(e => e.name == "びー");
        Assert.NotNull(b);
        Assert.Equal(77, b.level);
        Assert.Equal(new[] { 3, 0, 5 }, b.chars);
        // The uploaded -8 comes back as the unsigned word with the same bits, 4294967288.
        Assert.Equal(new uint[] { 1, 2, 3, 4, 5, 6, 7, unchecked((uint)-8) }, b.trophies);
        Assert.Equal(ulong.Parse(ServerHost.LockedFull), b.items[5]);
        Assert.Equal(new uint[] { 1082368, 1082369, 1082370 }, b.skills);
    }

    [SkippableTheory, MemberData(nameof(TestStores.Both), MemberType = typeof(TestStores))]
    public async Task Challenges_and_reports_score_wins_and_losses_once_each(string store)
    {
        _server = await ServerHost.StartOn(store);
        await User(A);
        await _server.Command(A, "d", ServerHost.Party());
        string bid = (await User(B))[UserRecord.Id];
        await _server.Command(B, "d", ServerHost.Party());

        Assert.Equal("error", await _server.Command(A, "p", bid + ":5"));   // no challenge open
        Assert.Equal(AnswerKind.Challenge, ServerAnswer.classify(await _server.Challenge(A, bid)).Kind);
        Assert.Equal(AnswerKind.Report, ServerAnswer.classify(await _server.Command(A, "p", bid + ":5")).Kind);
        Assert.Equal("error", await _server.Command(A, "p", bid + ":5"));   // one win per challenge
        await _server.Command(A, "p", bid + ":1");                           // leaving after the win
        await _server.Settled();

        var a = await User(A);
        // Unranked at the time of the win: bonus 5 + 5.
        Assert.Equal(("10", "1", "0", "1", "1"), (a[UserRecord.Points], a[UserRecord.AttackWins], a[UserRecord.AttackLosses],
            a[UserRecord.Rank], a[UserRecord.Ranked]));
        Assert.Equal("1", a[UserRecord.Challenges]);

        // A challenge without an argument also opens one and counts toward the total, so the leave
        // report below has a battle to close.
        await _server.Command(A, "c");
        await _server.Command(A, "p", bid + ":1");                           // left without a win: a loss
        await _server.Challenge(A, bid);
        // The refused report leaves the challenge open, so the win reported next still counts.
        Assert.Equal("error", await _server.Command(A, "p", a[UserRecord.Id] + ":0"));   // not against oneself
        await _server.Command(A, "p", bid + ":0");                           // ranked 1st now: 0 + 15
        await _server.Settled();

        a = await User(A);
        // The second win lifts the points from 10 to 25, and the loss between takes nothing away.
        // The three challenges are the win, the one left and the second win.
        Assert.Equal(("25", "2", "1", "3"), (a[UserRecord.Points], a[UserRecord.AttackWins], a[UserRecord.AttackLosses], a[UserRecord.Challenges]));
        var b = await User(B);
        // B's three battles are those same three, and the one A left is B's defence win. Defending
        // earns no rank.
        Assert.Equal(("1", "3", "0"), (b[UserRecord.DefenceWins], b[UserRecord.DefenceBattles], b[UserRecord.Rank]));
    }

    [SkippableTheory, MemberData(nameof(TestStores.Both), MemberType = typeof(TestStores))]
    public async Task Twenty_challenges_a_day(string store)
    {
        _server = await ServerHost.StartOn(store);
        await User(A);
        for (int i = 1; i <= 20; i++) Assert.EndsWith($":{i}:c", await _server.Command(A, "c"));
        Assert.Equal("error", await _server.Command(A, "c"));
        Assert.Equal("error", await _server.Command(B, "c"));   // unknown player
        _server.Clock.Advance(TimeSpan.FromDays(1));
        Assert.EndsWith(":1:c", await _server.Command(A, "c"));
    }

    [SkippableTheory, MemberData(nameof(TestStores.Both), MemberType = typeof(TestStores))]
    public async Task Challenges_sent_at_once_are_counted_one_by_one(string store)
    {
        _server = await ServerHost.StartOn(store);
        await User(A);
        // Sixty requests compete for 20 places. If the count were read and raised in separate
        // steps, two requests could see the same number, and the checks below would find a number
        // twice or more than 20 accepted.
        var answers = await Task.WhenAll(Enumerable.Range(0, 60).Select(_ => _server.Command(A, "c")));
        Assert.Equal(20, answers.Count(a => a.EndsWith(":c")));
        Assert.Equal(Enumerable.Range(1, 20), answers.Where(a => a.EndsWith(":c")).Select(a => int.Parse(a.Split(':')[1])).Order());
    }

    [SkippableTheory, MemberData(nameof(TestStores.Both), MemberType = typeof(TestStores))]
    public async Task The_share_reward_is_proved_once_a_day(string store)
    {
        _server = await ServerHost.StartOn(store);
        var keys = ShareKeys.Default;
        Assert.Equal(ShareResult.Refused, ShareAnswer.check(await _server.Command(A, "t", "123"), A, 123, keys));   // never entered the lobby
        await User(A);
        // The refused try above did not use up the day: the same request is granted once the
        // player exists.
        Assert.Equal(ShareResult.Granted, ShareAnswer.check(await _server.Command(A, "t", "123"), A, 123, keys));
        Assert.Equal(ShareResult.Refused, ShareAnswer.check(await _server.Command(A, "t", "99999"), A, 99999, keys));
        _server.Clock.Advance(TimeSpan.FromDays(1));
        string answer = await _server.Command(A, "t", "77");
        Assert.Equal(ShareResult.Refused, ShareAnswer.check(answer, A, 78, keys));   // the proof is tied to the nonce
        Assert.Equal(ShareResult.Granted, ShareAnswer.check(answer, A, 77, keys));
    }

    [SkippableTheory, MemberData(nameof(TestStores.Both), MemberType = typeof(TestStores))]
    public async Task A_new_season_keeps_the_final_ranking_and_opens_the_reward_once(string store)
    {
        _server = await ServerHost.StartOn(store);
        string bid = (await User(B))[UserRecord.Id];
        await _server.Command(B, "d", ServerHost.Party(level: 40, members: "4:5:6"));
        await User(A);
        await _server.Command(A, "n", "えー");
        await _server.Command(A, "d", ServerHost.Party(level: 33, members: "1:2:42"));
        await _server.Challenge(A, bid);
        await _server.Command(A, "p", bid + ":5");
        await _server.Settled();
        Assert.Equal(AnswerKind.Reward, ServerAnswer.classify(await _server.Command(A, "g")).Kind);
        Assert.False(ServerAnswer.classify(await _server.Command(A, "g")).Granted);
        Assert.Empty(LwRanking.parse(await _server.Command(A, "r")));

        // Seven days cross one season end. A's 10 points, the reported 5 plus 5 for an unranked
        // win, move to the last-season fields while the running points, wins and rank return to 0.
        // RewardOpen reads the opposite way to its name: 0 means a reward waits, 1 means there is
        // none or it has been taken.
        _server.Clock.Advance(TimeSpan.FromDays(7));
        var a = await User(A);
        Assert.Equal(("0", "1", "10", "0", "0", "0"), (a[UserRecord.RewardOpen], a[UserRecord.LastRank], a[UserRecord.LastPoints],
            a[UserRecord.Points], a[UserRecord.AttackWins], a[UserRecord.Rank]));
        var b = await User(B);
        Assert.Equal(("1", "0"), (b[UserRecord.RewardOpen], b[UserRecord.LastRank]));   // no points: nothing to collect

        var lw = LwRanking.parse(await _server.Command(B, "r"));
        // Single also proves that B, who has a party but no points, is left out. Level 33 and
        // members 1, 2, 42 come from A's defence party, not from the level 459 party A attacked
        // with.
        Assert.Equal(new LwEntry(ulong.Parse(a[UserRecord.Id]), "えー", 33, [1, 2, 42], 10), lw.Single(),
            new LwEntryComparer());

        var reward = ServerAnswer.classify(await _server.Command(A, "g"));
        Assert.True(reward.Granted);
        Assert.False(ServerAnswer.classify(await _server.Command(A, "g")).Granted);
        Assert.Equal("1", (await User(A))[UserRecord.RewardOpen]);

        // A season without points: nobody is ranked at its end.
        _server.Clock.Advance(TimeSpan.FromDays(7));
        Assert.Equal(("0", "0", "1"), ((await User(A))[UserRecord.LastRank], (await User(A))[UserRecord.LastPoints],
            (await User(A))[UserRecord.RewardOpen]));
        Assert.Empty(LwRanking.parse(await _server.Command(B, "r")));
    }

    [SkippableTheory, MemberData(nameof(TestStores.Both), MemberType = typeof(TestStores))]
    public async Task A_clock_set_back_does_not_end_the_season_twice(string store)
    {
        _server = await ServerHost.StartOn(store);
        string bid = (await User(B))[UserRecord.Id];
        await _server.Command(B, "d", ServerHost.Party());
        await User(A);
        await _server.Challenge(A, bid);
        await _server.Command(A, "p", bid + ":0");
        await _server.Settled();
        _server.Clock.Advance(TimeSpan.FromDays(7));
        Assert.Equal("1", (await User(A))[UserRecord.LastRank]);
        // Were the season ended again after this step back, A would have no running points by
        // then, and rank 1 with 5 points would be overwritten by zeros. The visit at the earlier
        // time lets the server act on the old date.
        _server.Clock.Advance(TimeSpan.FromDays(-7));
        await User(A);
        _server.Clock.Advance(TimeSpan.FromDays(7));
        var a = await User(A);
        Assert.Equal(("1", "5"), (a[UserRecord.LastRank], a[UserRecord.LastPoints]));   // unranked win: 0 + 5
    }

    /// <summary>
    /// Compares the members element by element, so separately built arrays can match. A null equals
    /// nothing, not even another null. Hashing the id alone is consistent, since equal entries have
    /// equal ids.
    /// </summary>
    private sealed class LwEntryComparer : IEqualityComparer<LwEntry>
    {
        public bool Equals(LwEntry? x, LwEntry? y) =>
            x != null && y != null && x.id == y.id && x.name == y.name && x.level == y.level && x.chars.SequenceEqual(y.chars) && x.points == y.points;
        public int GetHashCode(LwEntry e) => e.id.GetHashCode();
    }

    [SkippableTheory, MemberData(nameof(TestStores.Both), MemberType = typeof(TestStores))]
    public async Task Players_survive_a_restart_on_the_same_database(string store)
    {
        _server = await ServerHost.StartOn(store);
        await User(A);
        await _server.Command(A, "n", "のこる");
        await _server.Command(A, "d", ServerHost.Party());
        await _server.StopAsync();
        // The first host is only stopped, because disposing it would delete the database. This
        // second host is disposed at the end of the method, before the first; a PostgreSQL
        // database is dropped only by the first host, which made it.
        await using var again = await _server.StartAgainAsync();
        var a = ServerAnswer.classify(await again.Command(A, "l")).Fields;
        Assert.Equal("のこる", a[UserRecord.Name]);
        Assert.False(ServerAnswer.classify(await again.Command(A, "s")).NoDefence);
        // The computer-held parties are made once, not on every start.
        Assert.Equal(6, OpponentList.parse(await again.Command(A, "f", "6"))!.Length);
        // A keeps the id given before the restart, the next one after the six computer-held
        // parties.
        Assert.Equal("7", a[UserRecord.Id]);
    }
}
