using System.Globalization;
using System.Text;

namespace Game.Server;

/// <summary>
/// Answers the login and the versus commands. Every answer is one line of ":"-separated fields; anything the
/// server will not do is answered with <see cref="Refused"/>, which has no ":" and so reads as a failure.
/// </summary>
public sealed class GameService(GameStore store, GameClock clock, ServerOptions options)
{
    public const string Refused = "error";

    private static readonly CultureInfo C = CultureInfo.InvariantCulture;
    private static readonly int[] RankBounds = [20, 50, 100, 150, 300, 999999];
    private static readonly int[] DivisionStart = [1, 20, 50, 100, 150, 300];

    private readonly LoginAnswerBuilder _login = new(options);
    private readonly Random _random = new();
    private readonly Lock _randomLock = new();

    /// <summary>An answer and whether the request itself was malformed (400) rather than refused (200).</summary>
    public readonly record struct Answer(string Text, bool Malformed = false)
    {
        public static Answer Bad => new(Refused, true);
        public static Answer No => new(Refused);
    }

    public Answer Login(string? k0, string? k1, string? k2)
    {
        if (!FormCheck.Int(k0, out int key) || !FormCheck.Int(k1, out _) || !FormCheck.IsLaunch(k2)) return Answer.Bad;
        if (key != options.Ky1) return Answer.No;
        lock (_randomLock) return new Answer(_login.Build(_random));
    }

    public Answer Command(string? k0, string? k1, string? k2, string? k3)
    {
        if (!FormCheck.IsId(k0) || !FormCheck.IsLaunch(k2) || k3 is { Length: > 1024 }) return Answer.Bad;
        string uuid = k0!, arg = k3 ?? "";
        return k1 switch
        {
            "l" => Run(() => UserRecord(store.GetOrCreate(uuid, clock.Now), "l")),
            "n" => FormCheck.IsName(arg) ? Run(() => SetName(uuid, arg)) : Answer.Bad,
            "s" => Run(() => DefenceRecord(store.GetOrCreate(uuid, clock.Now), "s")),
            "d" => FormCheck.Party(arg) is { } party ? Run(() => SetDefence(uuid, party)) : Answer.Bad,
            "r" => Run(LwRanking),
            "f" => arg is [>= '1' and <= '6'] ? Run(() => Opponents(uuid, arg[0] - '0')) : Answer.Bad,
            "g" => Run(() => Reward(uuid)),
            "c" => Run(() => Challenge(uuid)),
            "p" => FormCheck.Report(arg) is { } report ? Run(() => Report(uuid, report.Opponent, report.Second)) : Answer.Bad,
            "t" => FormCheck.Int(arg, out int nonce) && nonce is >= 1 and < 100000 ? Run(() => Share(uuid, nonce)) : Answer.Bad,
            _ => Answer.Bad,
        };
    }

    private Answer Run(Func<Answer> work) => store.Run(() =>
    {
        StartSeason();
        return work();
    });

    /// <summary>Closes the stored season when the calendar has moved on; the first request after the change does it.</summary>
    private void StartSeason()
    {
        long season = clock.Season;
        long? stored = store.Meta("season");
        // A clock set back must not end the season a second time when it catches up.
        if (stored >= season) return;
        if (stored != null) store.Rollover(options.RankingSize);
        store.SetMeta("season", season);
    }

    private static string N(long v) => v.ToString(C);

    // 0 loaded mark (never "r" or "f", which would read as a list), 1 name, 2 season, 3 "0" while the reward
    // is open, 4 challenges today, 5-6 last season, 7-10 this season's battles, 11 points, 12 rank,
    // 13 ranked players, 14 marker, 15 server id.
    private Answer UserRecord(Player p, string marker)
    {
        var (rank, ranked) = store.RankOf(p);
        return new Answer(string.Join(':', "u", p.Name, N(clock.Season), p.RewardOpen ? "0" : "1",
            N(p.ChallengesOn(clock.Day)), N(p.LastRank), N(p.LastPoints), N(p.AttackWins), N(p.AttackLosses),
            N(p.DefenceWins), N(p.DefenceBattles), N(p.Points), N(rank), N(ranked), marker, N(p.Id)));
    }

    private Answer SetName(string uuid, string name)
    {
        var p = store.GetOrCreate(uuid, clock.Now);
        store.SetName(p.Id, name);
        p.Name = name;
        return UserRecord(p, "n");
    }

    private Answer DefenceRecord(Player p, string marker)
    {
        var d = store.GetDefence(p.Id);
        if (d == null)
            return new Answer(string.Join(':', N(p.Id), "0", "0", "0", "0", "0_0_0_0_0_0_0_0",
                "0", "0", "0", "0", "0", "0", "0", "0", "0", marker, "0"));
        var sb = new StringBuilder(256);
        sb.Append(N(p.Id)).Append(':').Append(N(d.Level));
        foreach (int c in d.Chars) sb.Append(':').Append(N(c));
        sb.Append(':').Append(string.Join('_', d.Trophies.Select(w => N(w))));
        foreach (ulong i in d.Items) sb.Append(':').Append(i.ToString(C));
        foreach (int s in d.Skills) sb.Append(':').Append(N(s));
        sb.Append(':').Append(marker).Append(":0");
        return new Answer(sb.ToString());
    }

    private Answer SetDefence(string uuid, Defence party)
    {
        var p = store.GetOrCreate(uuid, clock.Now);
        store.SaveDefence(p.Id, party, clock.Now);
        return DefenceRecord(p, "d");
    }

    private Answer LwRanking()
    {
        var sb = new StringBuilder("r:").Append(N(clock.Season - 1));
        foreach (var (id, name, level, chars, points) in store.LastRanking())
            sb.Append('_').Append(N(id)).Append(':').Append(name).Append(':').Append(N(level))
                .Append(':').Append(N(chars[0])).Append(':').Append(N(chars[1])).Append(':').Append(N(chars[2]))
                .Append(':').Append(N(points));
        return new Answer(sb.ToString());
    }

    /// <summary>
    /// Six opponents drawn from the players whose place falls in the asked division; when the division has
    /// fewer, the nearest players above it make up the six. Listed best first.
    /// </summary>
    private Answer Opponents(string uuid, int division)
    {
        var self = store.GetOrCreate(uuid, clock.Now);
        long total = store.DefenderCount(self.Id);
        if (total < 6) return Answer.No;
        long start = DivisionStart[division - 1] - 1;
        long end = division < 6 ? RankBounds[division - 1] - 1 : total;
        long offset = Math.Max(0, Math.Min(start, total - 6));
        long count = Math.Max(6, Math.Min(end - offset, 60));
        var pool = store.Defenders(self.Id, offset, count);
        lock (_randomLock) _random.Shuffle(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(pool));
        var picked = pool.Take(6).OrderByDescending(e => e.Points).ThenBy(e => e.Id).Select(e => store.Listing(e.Id)!).ToList();

        var sb = new StringBuilder("f:").Append(N(division));
        foreach (var e in picked)
        {
            var rank = e.Points > 0 ? store.RankOf(new Player { Id = e.Id, Points = e.Points }).Rank : 0;
            var d = e.Party;
            sb.Append('_').Append(N(e.Id)).Append(':').Append(e.Name).Append(':').Append(N(d.Level));
            foreach (int c in d.Chars) sb.Append(':').Append(N(c));
            sb.Append(':').Append(N(e.Points)).Append(':').Append(N(rank));
            sb.Append(':').Append(string.Join('#', d.Trophies.Select(w => N(w))));
            foreach (ulong i in d.Items) sb.Append(':').Append(i.ToString(C));
            foreach (int s in d.Skills) sb.Append(':').Append(N(s));
        }
        return new Answer(sb.ToString());
    }

    private Answer Reward(string uuid)
    {
        var p = store.Find(uuid);
        if (p == null) return Answer.No;
        bool granted = p.RewardOpen;
        if (granted) store.CloseReward(p.Id);
        return new Answer(N(p.Id) + (granted ? ":1:g" : ":0:g"));
    }

    /// <summary>Counts one challenge of today; the battle it opens may report one win.</summary>
    private Answer Challenge(string uuid)
    {
        var p = store.Find(uuid);
        if (p == null) return Answer.No;
        long used = p.ChallengesOn(clock.Day);
        if (used >= options.ChallengeLimit) return Answer.No;
        store.SetChallenges(p.Id, clock.Day, used + 1, pending: true, won: false);
        return new Answer(N(p.Id) + ":" + N(used + 1) + ":c");
    }

    /// <summary>
    /// A win ("0" or "5") scores for the open challenge; leaving ("1") closes it, as a loss when no win came
    /// first. Reports without an open challenge, or against oneself or a player without a party, are refused.
    /// </summary>
    private Answer Report(string uuid, long opponent, int second)
    {
        var p = store.Find(uuid);
        if (p == null || !p.Pending || opponent == p.Id || store.GetDefence(opponent) == null) return Answer.No;
        if (second == 1)
        {
            if (!p.PendingWon) store.AddResult(p.Id, opponent, won: false, 0, clock.Season, clock.Now);
            store.SetPending(p.Id, pending: false, won: false);
            return new Answer(N(p.Id) + ":0:p");
        }
        if (p.PendingWon) return Answer.No;
        var (rank, _) = store.RankOf(p);
        long points = second + (rank == 0 ? 5 : 15 - 2 * DivisionIndex(rank));
        store.AddResult(p.Id, opponent, won: true, points, clock.Season, clock.Now);
        store.SetPending(p.Id, pending: true, won: true);
        return new Answer(N(p.Id) + ":" + N(points) + ":p");
    }

    private static int DivisionIndex(long rank)
    {
        int i = 0;
        while (i < RankBounds.Length && rank >= RankBounds[i]) i++;
        return i;
    }

    /// <summary>Once per game day the answer carries the proof the client accepts; otherwise a proof that fails.</summary>
    private Answer Share(string uuid, int nonce)
    {
        var p = store.Find(uuid);
        long day = clock.Day;
        if (p == null || p.ShareDay == day) return new Answer(uuid + ":0:0");
        store.SetShareDay(p.Id, day);
        int proof = unchecked((nonce + options.ShareAddend) ^ options.ShareProof);
        return new Answer(uuid + ":1:" + N(proof));
    }
}
