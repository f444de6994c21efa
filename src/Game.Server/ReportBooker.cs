using System.Threading.Channels;

namespace Game.Server;

/// <summary>Tells the booker that a report was recorded in this process, so it need not wait for its next look.</summary>
public sealed class ReportSignal
{
    private readonly Channel<bool> _wake = Channel.CreateBounded<bool>(new BoundedChannelOptions(1) { FullMode = BoundedChannelFullMode.DropWrite });

    public void Reported() => _wake.Writer.TryWrite(true);

    /// <summary>Waits for a report or until <paramref name="timeout"/> has passed.</summary>
    internal async Task Wait(TimeSpan timeout, CancellationToken ct)
    {
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(ct);
        cts.CancelAfter(timeout);
        try { await _wake.Reader.ReadAsync(cts.Token); }
        catch (OperationCanceledException) when (!ct.IsCancellationRequested) { }
    }
}

/// <summary>
/// Books recorded result reports off the request path: takes the waiting ones (at start, on each report of
/// this process and every few seconds, so those of other processes and of a process that died are found),
/// has the referee fight each win report's duel and books the result once. A report is taken by writing the
/// time into its row when no live hold is on it; booking removes the row in the unit that books, so even two
/// processes that both fought it book it once.
/// </summary>
public sealed class ReportBooker(IGameStore store, GameService game, Referee referee, ReportSignal signal, ServerOptions options,
    ILogger<ReportBooker> log) : BackgroundService
{
    private readonly WaitStats _waits = new();

    /// <summary>How long the reports booked by this process waited, from being recorded to being booked.</summary>
    public WaitStats Waits => _waits;

    protected override async Task ExecuteAsync(CancellationToken stop)
    {
        if (!options.BookReports) return;
        var sweep = TimeSpan.FromSeconds(options.ReportSweepSeconds);
        // A batch wide enough to keep every worker busy, small enough that a look stays cheap.
        int batch = Math.Max(8, referee.Workers * 4);
        while (!stop.IsCancellationRequested)
        {
            bool more = false;
            try
            {
                more = await Round(batch);
            }
            catch (Exception e) when (!stop.IsCancellationRequested)
            {
                log.LogError(e, "booking waiting reports failed; retrying");
                try { await Task.Delay(sweep, stop); }
                catch (OperationCanceledException) { break; }
            }
            if (more) continue;
            try { await signal.Wait(sweep, stop); }
            catch (OperationCanceledException) { break; }
        }
    }

    /// <summary>
    /// One look: takes what waits and books it. A running round is not cancelled when the server stops, so a
    /// taken report is booked rather than left held. True when something was booked (a player's next report may now be due).
    /// </summary>
    private async Task<bool> Round(int batch)
    {
        long now = GameService.WallMs(), stale = now - options.ReportLeaseSeconds * 1000L;
        var waiting = await store.ReadAsync(s => s.WaitingReports(stale, batch));
        if (waiting.Count == 0) return false;
        var taken = (await store.WriteAsync(s => s.ClaimReports([.. waiting.Select(r => r.Id)], now, stale))).ToHashSet();
        var mine = waiting.Where(r => taken.Contains(r.Id)).ToList();
        var booked = await Task.WhenAll(mine.Select(Book));
        return booked.Any(b => b);
    }

    private async Task<bool> Book(WaitingReport r)
    {
        Verdict? verdict = null;
        if (r.Bonus >= 0)
        {
            try { verdict = await referee.Judge(r.Player, r.Duel); }
            catch (Exception e)
            {
                // A duel that cannot be fought books no win; the report is dropped, not retried forever.
                log.LogError(e, "the duel of player {Id} could not be fought again", r.Player);
            }
        }
        bool booked = await game.BookWaiting(r, verdict, CancellationToken.None);
        referee.Forget(r.Player, r.Duel.Seed);
        if (booked) _waits.Add(GameService.WallMs() - r.Reported);
        return booked;
    }

    /// <summary>The newest waits, for the operations page: count, median and 99th percentile.</summary>
    public sealed class WaitStats
    {
        private readonly long[] _ring = new long[4096];
        private long _count;
        private readonly Lock _lock = new();

        public void Add(long ms)
        {
            lock (_lock) _ring[_count++ % _ring.Length] = ms;
        }

        public (long Count, long P50, long P99, long Max) Summary()
        {
            long[] kept;
            long count;
            lock (_lock)
            {
                count = _count;
                kept = _ring[..(int)Math.Min(count, _ring.Length)];
            }
            if (kept.Length == 0) return (0, 0, 0, 0);
            Array.Sort(kept);
            return (count, kept[kept.Length / 2], kept[Math.Min(kept.Length - 1, (int)(kept.Length * 0.99))], kept[^1]);
        }

        public void Reset()
        {
            lock (_lock) _count = 0;
        }
    }
}
