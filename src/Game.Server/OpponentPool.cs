using System.Globalization;
using System.Text;

namespace Game.Server;

/// <summary>
/// The opponent list's candidates, kept in memory by each server process, so an "f" reads nothing from the
/// database: the asker is left out by its identifier's keyed hash, kept with each candidate. Divisions 1-5 (places below 300) hold every defender placed there, up to <see cref="TopCap"/>
/// (past it, only when many tie on a few points values, a random share of each value); the last division
/// holds a run of <see cref="WideSample"/> defenders in random-key order from a random key, taken anew at
/// every refresh, so over refreshes each defender is offered as often as any other. Ranks come from the
/// whole points histogram, read with the rows; its length is bounded by the points a season can hold, not
/// by the number of players.
///
/// Stale by design, and only here: a snapshot is read again once it is a second old, and at once after this
/// process stored a name or a party; other processes' writes show within a second. Nothing counted reads
/// it: a challenge reads the defender and its party from the database, so a lagging row shows at most an
/// older party, points or place.
/// </summary>
public sealed class OpponentPool(IGameStore store, ILogger<OpponentPool> log)
{
    /// <summary>Defenders kept for divisions 1-5; the last division's run; a snapshot's age before it is read again.</summary>
    internal int TopCap { get; set; } = 4096;
    internal int WideSample { get; set; } = 2048;
    internal long MaxAgeMs { get; set; } = 1000;
    /// <summary>Far above the points values a season can reach (20 challenges a day of at most 20 points).</summary>
    private const int MaxSteps = 1 << 16;
    private const int TopRanks = 300;

    private static readonly CultureInfo C = CultureInfo.InvariantCulture;

    /// <summary>A candidate and its entry of the list, ready to send.</summary>
    internal sealed record Entry(long Id, long Points, long Rank, int Division, string Text, byte[]? Key)
    {
        public bool Is(byte[] key) => Key != null && System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(Key, key);
    }

    internal sealed class Snapshot
    {
        public readonly long Season, Version, At;
        /// <summary>Most points first, then by id; the divisions follow in order along it.</summary>
        public readonly Entry[] Entries;
        public readonly Entry[][] ByDivision;

        public Snapshot(long season, long version, long at, Entry[] entries)
        {
            (Season, Version, At, Entries) = (season, version, at, entries);
            ByDivision = [.. Enumerable.Range(1, 6).Select(d => entries.Where(e => e.Division == d).ToArray())];
        }
    }

    private volatile Snapshot? _current;
    private long _version;
    private readonly Lock _lock = new();
    private Task<Snapshot>? _building;
    private long _buildingSeason;

    /// <summary>This process stored a name or a party: the next list is read again.</summary>
    public void Changed() => Interlocked.Increment(ref _version);

    /// <summary>
    /// Six opponents drawn uniformly from the defenders placed in <paramref name="division"/>, the asker left
    /// out; when it has fewer, the nearest above, then below, make up the six. Best first; null when fewer
    /// than six defenders exist.
    /// </summary>
    public async ValueTask<string?> Answer(long season, byte[] self, int division, CancellationToken ct)
    {
        var snap = _current;
        if (snap == null || snap.Season != season) snap = await Refresh(season).WaitAsync(ct);
        else if (Environment.TickCount64 - snap.At >= MaxAgeMs || snap.Version != Volatile.Read(ref _version))
            // The others go on with the kept snapshot meanwhile.
            _ = Refresh(season);
        return Pick(snap, self, division);
    }

    internal static string? Pick(Snapshot snap, byte[] self, int division, Random? random = null)
    {
        random ??= Random.Shared;
        var picked = new List<Entry>(6);
        var mine = snap.ByDivision[division - 1];
        if (mine.Length <= 24)
        {
            var all = mine.Where(e => !e.Is(self)).ToArray();
            random.Shuffle(all);
            picked.AddRange(all.Take(6));
        }
        else
            // At least 23 others: a few repeats at most.
            while (picked.Count < 6)
            {
                var e = mine[random.Next(mine.Length)];
                if (!e.Is(self) && !picked.Contains(e)) picked.Add(e);
            }
        if (picked.Count < 6)
        {
            // Divisions follow each other along the entries: those above end where the division starts.
            var entries = snap.Entries;
            int first = Array.FindIndex(entries, e => e.Division >= division);
            if (first < 0) first = entries.Length;
            for (int i = first - 1; i >= 0 && picked.Count < 6; i--)
                if (!entries[i].Is(self)) picked.Add(entries[i]);
            for (int i = first; i < entries.Length && picked.Count < 6; i++)
                if (entries[i].Division > division && !entries[i].Is(self)) picked.Add(entries[i]);
        }
        if (picked.Count < 6) return null;
        picked.Sort((a, b) => a.Points != b.Points ? b.Points.CompareTo(a.Points) : a.Id.CompareTo(b.Id));
        var sb = new StringBuilder(2 + 2 + picked.Sum(e => e.Text.Length + 1));
        sb.Append("f:").Append(division.ToString(C));
        foreach (var e in picked) sb.Append('_').Append(e.Text);
        return sb.ToString();
    }

    /// <summary>One refresh at a time per season; callers share it.</summary>
    private Task<Snapshot> Refresh(long season)
    {
        lock (_lock)
        {
            if (_building != null && _buildingSeason == season) return _building;
            long version = Volatile.Read(ref _version);
            var task = Task.Run(() => Read(season, version));
            _building = task;
            _buildingSeason = season;
            _ = task.ContinueWith(t =>
            {
                lock (_lock)
                {
                    if (_building == t) _building = null;
                    if (t.IsCompletedSuccessfully && (_current == null || _current.Season <= t.Result.Season)) _current = t.Result;
                }
                if (t.Exception is { } e) log.LogError(e.InnerException, "the opponent list could not be read; the kept one stays");
            }, TaskScheduler.Default);
            return task;
        }
    }

    private async Task<Snapshot> Read(long season, long version)
    {
        long at = Environment.TickCount64;
        var (steps, rows) = await store.ReadAsync(async s =>
        {
            var steps = await s.TopSteps(season, MaxSteps);
            var rows = new Dictionary<long, Listed>();
            // The steps placed above the last division, and their defenders.
            int top = 0;
            long above = 0, weight = 0;
            while (top < steps.Count && above + 1 < TopRanks)
            {
                above += steps[top].Players;
                weight += steps[top].Defenders;
                top++;
            }
            long minPoints = top > 0 ? steps[top - 1].Points : long.MaxValue;
            if (weight <= TopCap)
            {
                if (top > 0)
                    foreach (var l in await s.ListedFrom(season, minPoints, TopCap))
                        rows.TryAdd(l.Id, l);
            }
            else
                for (int i = 0; i < top; i++)
                {
                    // A share of each points value as large as its part of the defenders, from a random key on.
                    var st = steps[i];
                    int k = (int)Math.Max(1, Math.Ceiling((double)TopCap * st.Defenders / weight));
                    var run = await s.ListedAt(season, st.Points, StoreSetup.NewRnd(), k);
                    if (run.Count < k) run.AddRange(await s.ListedAt(season, st.Points, long.MinValue, k - run.Count));
                    foreach (var l in run) rows.TryAdd(l.Id, l);
                }
            var wide = await s.ListedAfter(StoreSetup.NewRnd(), WideSample);
            if (wide.Count < WideSample) wide.AddRange(await s.ListedAfter(long.MinValue, WideSample - wide.Count));
            foreach (var l in wide)
                if (l.Season != season || l.Points < minPoints)
                    rows.TryAdd(l.Id, l);
            return (steps, rows);
        });

        // Players with more points than each step, for the ranks.
        var points = new long[steps.Count];
        var higher = new long[steps.Count];
        long sum = 0;
        for (int i = 0; i < steps.Count; i++)
        {
            points[i] = steps[i].Points;
            higher[i] = sum;
            sum += steps[i].Players;
        }
        long RankOf(long p)
        {
            if (p <= 0) return 0;
            // Steps run from most points down: the first step at or below p has everyone before it above.
            int lo = 0, hi = points.Length;
            while (lo < hi)
            {
                int mid = (lo + hi) >> 1;
                if (points[mid] > p) lo = mid + 1;
                else hi = mid;
            }
            return (lo < points.Length ? higher[lo] : sum) + 1;
        }

        var entries = new List<Entry>(rows.Count);
        foreach (var l in rows.Values)
        {
            long p = l.Season == season ? l.Points : 0;
            long rank = RankOf(p);
            entries.Add(new Entry(l.Id, p, rank, GameService.DivisionOf(rank), Text(l, p, rank), l.Key));
        }
        entries.Sort((a, b) => a.Points != b.Points ? b.Points.CompareTo(a.Points) : a.Id.CompareTo(b.Id));
        log.LogDebug("opponent candidates read: {Count} from {Steps} ranking steps in {Ms} ms", entries.Count, steps.Count,
            Environment.TickCount64 - at);
        return new Snapshot(season, version, at, [.. entries]);
    }

    // id, name, level, three members, points, rank, trophies joined by "#", six item codes, three skill words.
    private static string Text(Listed e, long points, long rank)
    {
        var d = e.Party;
        var sb = new StringBuilder(200);
        sb.Append(e.Id.ToString(C)).Append(':').Append(e.Name).Append(':').Append(d.Level.ToString(C));
        foreach (int c in d.Chars) sb.Append(':').Append(c.ToString(C));
        sb.Append(':').Append(points.ToString(C)).Append(':').Append(rank.ToString(C)).Append(':');
        for (int i = 0; i < d.Trophies.Length; i++)
        {
            if (i > 0) sb.Append('#');
            sb.Append(d.Trophies[i].ToString(C));
        }
        foreach (ulong i in d.Items) sb.Append(':').Append(i.ToString(C));
        foreach (int sk in d.Skills) sb.Append(':').Append(sk.ToString(C));
        return sb.ToString();
    }
}
