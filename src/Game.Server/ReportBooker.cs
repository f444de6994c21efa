namespace Game.Server;

/// <summary>Tells the booker that a report was recorded in this process, so it need not wait for its next look.</summary>
public sealed class ReportSignal
{
    private TaskCompletionSource _next = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Completes at the next report. Taken before a look, so a report made during the look is not missed.</summary>
    public Task Next => Volatile.Read(ref _next).Task;

    public void Reported() =>
        Interlocked.Exchange(ref _next, new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)).TrySetResult();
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
        // Enough at once to keep every worker busy; each booking that ends makes room for the next report.
        int most = Math.Max(8, referee.Workers * 4);
        var running = new List<Task>();
        // One sweep timer at a time: the loop wakes at every report, and a timer made per wake would live on for the whole period.
        Task? sweepDue = null;
        try
        {
            while (!stop.IsCancellationRequested)
            {
                running.RemoveAll(t => t.IsCompleted);
                var woken = signal.Next;
                int started = 0;
                if (running.Count < most)
                {
                    try
                    {
                        var mine = await Take(most - running.Count);
                        // Not cancelled when the server stops: a report taken is booked rather than left held.
                        running.AddRange(mine.Select(r => Task.Run(() => Book(r), CancellationToken.None)));
                        started = mine.Count;
                    }
                    catch (Exception e)
                    {
                        if (stop.IsCancellationRequested) break;
                        log.LogError(e, "taking waiting reports failed; retrying");
                    }
                }
                // Found some and there is room: look again at once (a player's next report may be due).
                if (started > 0 && running.Count < most) continue;
                sweepDue ??= Task.Delay(sweep, stop);
                List<Task> waits = [woken, sweepDue];
                if (running.Count > 0) waits.Add(Task.WhenAny(running));
                await Task.WhenAny(waits);
                if (sweepDue.IsCompleted) sweepDue = null;
            }
        }
        finally
        {
            await Task.WhenAll(running);
        }
    }

    /// <summary>Takes up to <paramref name="room"/> waiting reports no process holds.</summary>
    private async Task<List<WaitingReport>> Take(int room)
    {
        long now = GameService.WallMs(), stale = now - options.ReportLeaseSeconds * 1000L;
        var waiting = await store.ReadAsync(s => s.WaitingReports(stale, room));
        if (waiting.Count == 0) return waiting;
        var taken = (await store.WriteAsync(s => s.ClaimReports([.. waiting.Select(r => r.Id)], now, stale))).ToHashSet();
        return [.. waiting.Where(r => taken.Contains(r.Id))];
    }

    private async Task Book(WaitingReport r)
    {
        try { await BookOne(r); }
        catch (Exception e)
        {
            // Left held: once its hold runs out this or another process takes it again.
            log.LogError(e, "booking the report of player {Id} failed", r.Player);
        }
    }

    private async Task BookOne(WaitingReport r)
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
