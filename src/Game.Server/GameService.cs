using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.Logging;

namespace Game.Server;

/// <summary>
/// Answers the login and the versus commands. Every answer is one line of ":"-separated fields; anything the
/// server will not do is answered with <see cref="Refused"/>, which has no ":" and so reads as a failure.
/// </summary>
public sealed class GameService(IGameStore store, GameClock clock, ServerOptions options, IdentifierHasher hasher, SeasonKeeper seasons,
    Referee referee, OpponentPool pool, RankBoard board, ReportSignal signal, ILogger<GameService> log)
{
    public const string Refused = "error";

    private static readonly CultureInfo C = CultureInfo.InvariantCulture;
    private static readonly int[] RankBounds = [20, 50, 100, 150, 300, 999999];

    private readonly LoginAnswerBuilder _login = new(options);
    private readonly PartyRules _rules = new(options);

    /// <summary>An answer; malformed (400) or throttled (429) rather than refused (200).</summary>
    public readonly record struct Answer(string Text, bool Malformed = false, bool Throttled = false)
    {
        public static Answer Bad => new(Refused, true);
        public static Answer No => new(Refused);
        public static Answer Slow => new(Refused, Throttled: true);
    }

    public Answer Login(string? k0, string? k1, string? k2)
    {
        if (!FormCheck.Int(k0, out int key) || !FormCheck.Int(k1, out _) || !FormCheck.IsLaunch(k2)) return Answer.Bad;
        if (key != options.Ky1) return Answer.No;
        return new Answer(_login.Build(Random.Shared));
    }

    /// <summary>What a command costs against the limits, before it runs.</summary>
    public enum Kind { Read, Upload, Challenge, Other }

    public static Kind KindOf(string? letter) => letter switch
    {
        "n" or "d" => Kind.Upload,
        "c" => Kind.Challenge,
        "l" or "s" or "r" or "f" or "h" => Kind.Read,
        _ => Kind.Other,
    };

    /// <summary>Checks the form; null when it is well formed.</summary>
    public static Answer? Check(string? k0, string? k1, string? k2, string? k3)
    {
        if (!FormCheck.IsId(k0) || !FormCheck.IsLaunch(k2) || k3 is { Length: > 1024 }) return Answer.Bad;
        string arg = k3 ?? "";
        bool ok = k1 switch
        {
            "l" or "s" or "r" or "g" => true,
            "h" => arg.Length == 0,
            "c" => FormCheck.Challenge(arg) != null,
            "n" => FormCheck.IsName(arg),
            "d" => FormCheck.Party(arg) != null,
            "f" => arg is [>= '1' and <= '6'],
            "p" => FormCheck.Report(arg) != null,
            "t" => FormCheck.Int(arg, out int nonce) && nonce is >= 1 and < 100000,
            _ => false,
        };
        return ok ? null : Answer.Bad;
    }

    /// <param name="mayRegister">Asked before a new player is made; false refuses the request as throttled.</param>
    public async Task<Answer> Command(string? k0, string? k1, string? k2, string? k3, Func<bool>? mayRegister = null,
        CancellationToken ct = default)
    {
        if (Check(k0, k1, k2, k3) is { } bad) return bad;
        string uuid = k0!, arg = k3 ?? "";
        long season = await seasons.Current(ct);
        var key = hasher.Hash(uuid);
        var ctx = new Ctx(key, season, clock.Now, clock.Day, mayRegister ?? (() => true));
        return k1 switch
        {
            "l" => await UserRecord(ctx, ct),
            "n" => await Named(ctx, FormCheck.Name(arg)!, ct),
            "s" => await store.ReadAsync(async s => DefenceRecord(await s.FindByKey(key) is { } p ? await s.GetDefence(p.Id) : null, "s"), ct),
            "d" => RefusedParty(FormCheck.Party(arg)!) ? Answer.No : await Write(ctx, true, async (s, p) =>
            {
                var party = FormCheck.Party(arg)!;
                await s.SaveDefence(p, party, ctx.Now);
                pool.Changed();
                return DefenceRecord(party, "d");
            }, ct),
            "r" => await store.ReadAsync(LwRanking(season), ct),
            "f" => await Opponents(key, arg[0] - '0', season, ct),
            "h" => await store.ReadAsync(async s => History(await s.FindByKey(key) is { } p ? await s.History(p.Id, options.HistoryRows) : []), ct),
            "g" => await Reward(ctx, ct),
            "c" => await Challenge(ctx, FormCheck.Challenge(arg)!.Value, ct),
            "p" => await Report(ctx, FormCheck.Report(arg)!.Value, ct),
            "t" => await Share(ctx, uuid, int.Parse(arg, C), ct),
            _ => Answer.Bad,
        };
    }

    private sealed record Ctx(byte[] Key, long Season, long Now, long Day, Func<bool> MayRegister);

    private sealed class Throttled : Exception;

    /// <summary>
    /// Runs a write on the caller's row, held for update and brought into the current season. A missing
    /// player is made when <paramref name="create"/>, else the answer is <see cref="Answer.No"/>.
    /// </summary>
    private async Task<Answer> Write(Ctx ctx, bool create, Func<IStoreSession, Player, Task<Answer>> work, CancellationToken ct)
    {
        bool asked = false, allowed = false;
        try
        {
            return await store.WriteAsync(async s =>
            {
                var p = await s.FindByKey(ctx.Key, forUpdate: true);
                if (p == null)
                {
                    if (!create) return Answer.No;
                    // Asked once even if the unit is retried.
                    if (!asked)
                    {
                        asked = true;
                        allowed = ctx.MayRegister();
                    }
                    if (!allowed) throw new Throttled();
                    p = await s.Create(ctx.Key, ctx.Now, ctx.Season, StoreSetup.NewRnd());
                }
                await Fresh(s, p, ctx.Season);
                return await work(s, p);
            }, ct);
        }
        catch (Throttled)
        {
            return Answer.Slow;
        }
    }

    /// <summary>Brings a row of an older season into <paramref name="season"/>: its final place and points become last season's.</summary>
    private static async Task Fresh(IStoreSession s, Player p, long season)
    {
        if (p.Season >= season) return;
        bool last = p.Season == season - 1;
        long lastRank = 0;
        if (last && p.Points > 0) lastRank = (await s.RankCounts(p.Season, p.Points)).Above + 1;
        p.LastRank = lastRank;
        p.LastPoints = last ? p.Points : 0;
        p.RewardOpen = last && p.Points > 0;
        p.Points = p.AttackWins = p.AttackLosses = p.DefenceWins = p.DefenceBattles = 0;
        p.Season = season;
        await s.SaveSeasonReset(p);
    }

    private static string N(long v) => v.ToString(C);

    /// <summary>"l": a read when the player is known and current; otherwise the row is made or brought up to date first.</summary>
    private async Task<Answer> UserRecord(Ctx ctx, CancellationToken ct)
    {
        // The row by its key, the place from the kept board: one indexed read.
        var ranks = await board.Ready(ctx.Season, ct);
        var answer = await store.ReadAsync(async s =>
            await s.FindByKey(ctx.Key) is { } p && p.Season >= ctx.Season ? Record(p, ctx.Season, "l", ranks) : (Answer?)null, ct);
        return answer ?? await Write(ctx, true, (s, p) => Task.FromResult(Record(p, ctx.Season, "l", ranks)), ct);
    }

    private async Task<Answer> Named(Ctx ctx, string name, CancellationToken ct)
    {
        // Awaited outside the unit: a write holds no connection while the board is first read.
        var ranks = await board.Ready(ctx.Season, ct);
        return await Write(ctx, true, async (s, p) =>
        {
            p.Name = name;
            await s.SetName(p.Id, p.Name);
            pool.Changed();
            return Record(p, ctx.Season, "n", ranks);
        }, ct);
    }

    // 0 loaded mark (never "r" or "f", which would read as a list), 1 name, 2 season, 3 "0" while the reward
    // is open, 4 challenges today, 5-6 last season, 7-10 this season's battles, 11 points, 12 rank,
    // 13 ranked players, 14 marker, 15 server id.
    private Answer Record(Player p, long season, string marker, RankBoard.Table ranks)
    {
        long points = p.PointsIn(season);
        var (above, ranked) = ranks.Counts(points);
        long rank = points > 0 ? above + 1 : 0;
        // The board may not hold this player's newest points yet (another process booked them): the count
        // of ranked players never reads below the player's own place.
        ranked = Math.Max(ranked, rank);
        bool current = p.Season >= season;
        return new Answer(string.Join(':', "u", p.Name, N(season), p.RewardOpen ? "0" : "1",
            N(p.ChallengesOn(clock.Day)), N(p.LastRank), N(p.LastPoints), N(current ? p.AttackWins : 0),
            N(current ? p.AttackLosses : 0), N(current ? p.DefenceWins : 0), N(current ? p.DefenceBattles : 0),
            N(points), N(rank), N(ranked), marker, N(p.Id)));
    }

    /// <summary>Field 0 is not read by the game; it stays "0" so the answer tells nothing about who asked.</summary>
    private static Answer DefenceRecord(Defence? d, string marker)
    {
        if (d == null)
            return new Answer(string.Join(':', "0", "0", "0", "0", "0", "0_0_0_0_0_0_0_0",
                "0", "0", "0", "0", "0", "0", "0", "0", "0", marker, "0"));
        var sb = new StringBuilder(256);
        sb.Append('0').Append(':').Append(N(d.Level));
        foreach (int c in d.Chars) sb.Append(':').Append(N(c));
        sb.Append(':').Append(string.Join('_', d.Trophies.Select(w => N(w))));
        foreach (ulong i in d.Items) sb.Append(':').Append(i.ToString(C));
        foreach (int sk in d.Skills) sb.Append(':').Append(N(sk));
        sb.Append(':').Append(marker).Append(":0");
        return new Answer(sb.ToString());
    }

    private static Func<IStoreSession, Task<Answer>> LwRanking(long season) => async s =>
    {
        var sb = new StringBuilder("r:").Append(N(season - 1));
        foreach (var e in await s.LastRanking())
            sb.Append('_').Append(N(e.Id)).Append(':').Append(e.Name).Append(':').Append(N(e.Level))
                .Append(':').Append(N(e.Chars[0])).Append(':').Append(N(e.Chars[1])).Append(':').Append(N(e.Chars[2]))
                .Append(':').Append(N(e.Points));
        return new Answer(sb.ToString());
    };

    /// <summary>
    /// "h": the duels that can be watched again, the player's attacks first, then the attacks on its defence
    /// party, each newest first. The header gives the number of entries, so a cut answer reads as damaged.
    /// Entry: 0 "a" (own attack) or "d" (attack on the defence party), 1 time (Unix seconds), 2 "1" when the
    /// attacker won, 3 the attacker's points, 4-5 attacker id and name, 6-7 defender id and name, 8 seed,
    /// 9-22 the attacking party and 23-36 the defending party as in the opponent list (level, three members,
    /// trophy words joined by "#", six item codes, three skill words). An unknown identifier reads as a player
    /// without battles.
    /// </summary>
    private static Answer History(List<HistoryRow> rows)
    {
        var sb = new StringBuilder(64 + rows.Count * 400);
        var kept = new List<(HistoryRow Row, Defence Attack, Defence Defence)>(rows.Count);
        foreach (var r in rows)
            // A stored party that no longer reads cannot be fought again: it is left out.
            if (FormCheck.Party(r.Attack) is { } a && FormCheck.Party(r.Defence) is { } d) kept.Add((r, a, d));
        sb.Append("h:").Append(N(kept.Count));
        foreach (var (r, a, d) in kept)
        {
            sb.Append('_').Append(r.OwnAttack ? 'a' : 'd').Append(':').Append(N(r.Time)).Append(':').Append(r.Won ? '1' : '0')
                .Append(':').Append(N(r.Points)).Append(':').Append(N(r.Attacker)).Append(':').Append(Field(r.AttackerName))
                .Append(':').Append(N(r.Defender)).Append(':').Append(Field(r.DefenderName)).Append(':').Append(r.Seed.ToString(C));
            PartyFields(sb, a);
            PartyFields(sb, d);
        }
        return new Answer(sb.ToString());
    }

    /// <summary>A name as one field: names are checked for ":" and "_" when set, but one stored otherwise must not cut the answer.</summary>
    private static string Field(string name) => name.Replace(':', '：').Replace('_', '＿').ReplaceLineEndings(" ");

    private static void PartyFields(StringBuilder sb, Defence d)
    {
        sb.Append(':').Append(N(d.Level));
        foreach (int c in d.Chars) sb.Append(':').Append(N(c));
        sb.Append(':').Append(string.Join('#', d.Trophies.Select(w => N(w))));
        foreach (ulong i in d.Items) sb.Append(':').Append(i.ToString(C));
        foreach (int sk in d.Skills) sb.Append(':').Append(N(sk));
    }

    private static int Division(long rank)
    {
        return rank <= 0 ? 6 : Math.Min(DivisionIndex(rank) + 1, 6);
    }

    private static int DivisionIndex(long rank)
    {
        int i = 0;
        while (i < RankBounds.Length && rank >= RankBounds[i]) i++;
        return i;
    }

    /// <summary>The division number of a rank position, as the client computes it ("0" = unranked = 6).</summary>
    internal static int DivisionOf(long rank) => Division(rank);

    /// <summary>"f": drawn from the candidates kept in memory (<see cref="OpponentPool"/>), the asker told by its key.</summary>
    private async Task<Answer> Opponents(byte[] key, int division, long season, CancellationToken ct) =>
        await pool.Answer(season, key, division, ct) is { } text ? new Answer(text) : Answer.No;

    /// <summary>"g": an unknown identifier reads as a player with nothing to collect.</summary>
    private async Task<Answer> Reward(Ctx ctx, CancellationToken ct)
    {
        var answer = await Write(ctx, false, async (s, p) =>
        {
            bool granted = p.RewardOpen;
            if (granted) await s.CloseReward(p.Id);
            return new Answer(granted ? "0:1:g" : "0:0:g");
        }, ct);
        return answer.Text == Refused ? new Answer("0:0:g") : answer;
    }

    /// <summary>An uploaded party the game cannot have made is refused (and logged: it is forged or a fault).</summary>
    private bool RefusedParty(Defence party)
    {
        if (_rules.Refusal(party) is not { } why) return false;
        log.LogWarning("party refused: {Reason}", why);
        return true;
    }

    /// <summary>
    /// Counts one challenge of today. With the attacking party and the opponent, the server draws the duel's
    /// seed, keeps both parties as they stand now and answers the seed in a fourth field, then the defender's
    /// party in the upload's block form: the client fights that party with that seed and the server fights the
    /// same duel to decide its result. Without a party the challenge is
    /// counted but can only be lost.
    /// </summary>
    private async Task<Answer> Challenge(Ctx ctx, (Defence? Party, long Opponent) c, CancellationToken ct)
    {
        if (c.Party is { } attack && RefusedParty(attack)) return Answer.No;
        ulong seed = BitConverter.ToUInt64(RandomNumberGenerator.GetBytes(8));
        long player = 0;
        OpenChallenge? opened = null;
        var answer = await Write(ctx, false, async (s, p) =>
        {
            long used = p.ChallengesOn(ctx.Day);
            if (used >= options.ChallengeLimit) return Answer.No;
            opened = null;
            if (c.Party is { } party)
            {
                if (c.Opponent == p.Id || await s.GetDefence(c.Opponent) is not { } defence) return Answer.No;
                opened = new OpenChallenge(c.Opponent, seed, FormCheck.Block(party), FormCheck.Block(defence), ctx.Now);
            }
            await s.SetChallenges(p.Id, ctx.Day, used + 1);
            await s.SaveChallenge(p.Id, opened);
            player = p.Id;
            string head = N(p.Id) + ":" + N(used + 1) + ":c";
            // The defender's party as the server will fight it: the client's list may be older.
            return new Answer(opened != null ? head + ":" + seed.ToString(C) + ":" + opened.Defence : head);
        }, ct);
        if (opened != null && answer.Text != Refused) referee.Prepare(player, opened);
        return answer;
    }

    /// <summary>
    /// A win ("0" or "5") against the open challenge is recorded and answered at once; the server's own run
    /// of the duel then decides in the background (<see cref="ReportBooker"/>) whether it books the win or,
    /// when the run does not bear it out, the loss it computed. Leaving ("1") closes the challenge, as a loss
    /// when no win came first. Every challenge books one result. Reports without an open challenge, a second
    /// win, against another opponent than the challenged one, against oneself or a player without a party
    /// are refused.
    /// </summary>
    private async Task<Answer> Report(Ctx ctx, (long Opponent, int Second) report, CancellationToken ct)
    {
        bool recorded = false;
        var answer = await Write(ctx, false, async (s, p) =>
        {
            recorded = false;
            var (opponent, second) = report;
            if (!p.Pending || opponent == p.Id || await s.GetDefence(opponent) == null) return Answer.No;
            var duel = await s.GetChallenge(p.Id);
            if (duel is { Refereed: true } && duel.Opponent != opponent)
            {
                log.LogWarning("report refused from player {Id}: the challenge was against {Challenged}, the report names {Named}", p.Id, duel.Opponent, opponent);
                return Answer.No;
            }
            if (second == 1)
            {
                if (!p.PendingWon)
                {
                    // Booked at once unless an earlier report of the player still waits: results stay in order.
                    if (await s.HasReports(p.Id))
                    {
                        await s.AddReport(p.Id, duel is { Refereed: true } ? duel : new OpenChallenge(opponent, 0, "", "", ctx.Now), -1, ctx.Now, WallMs());
                        recorded = true;
                    }
                    else await Book(s, p, opponent, won: false, 0, ctx.Now, ctx.Season, duel);
                }
                await s.SetPending(p.Id, pending: false, won: false);
                await s.SaveChallenge(p.Id, null);
                return new Answer(N(p.Id) + ":0:p");
            }
            if (p.PendingWon) return Answer.No;
            if (duel is not { Refereed: true })
            {
                log.LogWarning("win report refused from player {Id} against {Opponent}: no duel the server can fight", p.Id, opponent);
                return Answer.No;
            }
            // Marked won so that the leave which follows closes the challenge without a loss; the run decides.
            await s.AddReport(p.Id, duel, second, ctx.Now, WallMs());
            await s.SetPending(p.Id, pending: true, won: true);
            recorded = true;
            return new Answer(N(p.Id) + ":0:p");
        }, ct);
        if (recorded) signal.Reported();
        return answer;
    }

    /// <summary>Wall-clock milliseconds: how long reports wait, and whose hold on one has run out.</summary>
    internal static long WallMs() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

    /// <summary>
    /// Books a waiting report exactly once: it is removed in the same unit that books it, so whichever process
    /// gets there first books it and any other finds it gone. <paramref name="verdict"/> is the server's run
    /// of a win report's duel; none (the duel could not be fought) books nothing. Returns whether this call removed it.
    /// </summary>
    internal async Task<bool> BookWaiting(WaitingReport r, Verdict? verdict, CancellationToken ct)
    {
        // Outside the unit: a season change it may start is a write of its own.
        long season = await seasons.Current(ct);
        // Only a win moves points: it holds the board's fence from before its unit until its move is applied.
        using var fence = r.Bonus >= 0 && verdict is { Won: true } ? await board.Enter(ct) : null;
        RankBoard.Move? move = null;
        bool taken = await store.WriteAsync(async s =>
        {
            // Set by the attempt that commits: a retried unit applies its move once.
            move = null;
            var (removed, moved) = await BookWaiting(s, r, verdict, season);
            move = moved;
            return removed;
        }, ct);
        if (move is { } m) fence!.Apply(m);
        return taken;
    }

    private async Task<(bool Removed, RankBoard.Move? Move)> BookWaiting(IStoreSession s, WaitingReport r, Verdict? verdict, long season)
    {
        if (!await s.TakeReport(r.Id)) return (false, null);
        if (r.Bonus >= 0 && verdict == null) return (true, null);
        if (await s.FindById(r.Player, forUpdate: true) is not { } p) return (true, null);
        await Fresh(s, p, season);
        var duel = r.Duel;
        if (r.Bonus < 0 || verdict is not { Won: true } v)
        {
            if (r.Bonus >= 0)
                log.LogWarning("win report refused from player {Id} against {Opponent}: the server's run of seed {Seed} is a loss after {Frames} frames",
                    p.Id, duel.Opponent, duel.Seed, verdict!.Value.Frames);
            await Book(s, p, duel.Opponent, won: false, 0, r.Time, season, duel);
            return (true, null);
        }
        var (above, _) = await s.RankCounts(p.Season, p.Points);
        long rank = p.Points > 0 ? above + 1 : 0;
        long points = r.Bonus + (rank == 0 ? 5 : 15 - 2 * DivisionIndex(rank));
        return (true, await Book(s, p, duel.Opponent, won: true, points, r.Time, season, duel));
    }

    /// <summary>Books one result; returns the attacker's points move when it won points (a loss moves none).</summary>
    private async Task<RankBoard.Move?> Book(IStoreSession s, Player p, long opponent, bool won, long points, long now, long season, OpenChallenge? duel)
    {
        // The defender's counters count in this season too.
        if (await s.FindById(opponent, forUpdate: true) is { } d) await Fresh(s, d, season);
        long from = p.Points;
        await s.AddResult(p, opponent, won, points, now, duel is { Refereed: true } ? duel : null, options.ReplaysPerPlayer);
        return points > 0 ? new RankBoard.Move(p.Season, from, p.Points) : null;
    }

    /// <summary>Once per game day the answer carries the proof the client accepts; otherwise a proof that fails.</summary>
    private async Task<Answer> Share(Ctx ctx, string uuid, int nonce, CancellationToken ct)
    {
        var answer = await Write(ctx, false, async (s, p) =>
        {
            if (p.ShareDay == ctx.Day) return Answer.No;
            await s.SetShareDay(p.Id, ctx.Day);
            int proof = unchecked((nonce + options.ShareAddend) ^ options.ShareProof);
            return new Answer(uuid + ":1:" + N(proof));
        }, ct);
        return answer.Text == Refused ? new Answer(uuid + ":0:0") : answer;
    }
}
