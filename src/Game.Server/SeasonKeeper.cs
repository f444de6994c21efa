namespace Game.Server;

/// <summary>
/// Background work: closes each season once (the stored season is claimed in the database, so servers
/// sharing one database close it once between them) and prunes old battle results. Closing is a handful of
/// statements: the top rows are copied, and every player's own row is reset when that player next writes.
/// </summary>
public sealed class SeasonKeeper(IGameStore store, GameClock clock, ServerOptions options, ILogger<SeasonKeeper> log)
    : BackgroundService
{
    private long _known = long.MinValue;
    private readonly Lock _lock = new();
    private Task<long>? _closing;

    /// <summary>The season requests work in: the clock's, or the stored one if that is later (a clock set back).</summary>
    public async ValueTask<long> Current(CancellationToken ct)
    {
        long season = clock.Season;
        long known = Volatile.Read(ref _known);
        if (known >= season) return known;
        Task<long> closing;
        lock (_lock) closing = _closing ??= Task.Run(() => Close(season));
        // The close runs on its own; a request that gives up waiting does not stop it.
        return await closing.WaitAsync(ct);
    }

    private async Task<long> Close(long season)
    {
        try
        {
            var started = System.Diagnostics.Stopwatch.GetTimestamp();
            var (stored, closed) = await store.WriteAsync(async s =>
            {
                var old = await s.StoredSeason();
                if (old >= season) return (old.Value, false);
                await s.CloseSeason(old, season, options.RankingSize);
                return (season, true);
            });
            if (closed)
                log.LogInformation("season {Season} started in {Ms:0.0} ms", season,
                    System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            if (stored > Volatile.Read(ref _known)) Volatile.Write(ref _known, stored);
            return stored;
        }
        finally
        {
            lock (_lock) _closing = null;
        }
    }

    protected override async Task ExecuteAsync(CancellationToken stop)
    {
        long lastPrune = 0;
        while (!stop.IsCancellationRequested)
        {
            try
            {
                await Current(stop);
                long now = clock.Now;
                if (options.ResultDays > 0 && now - lastPrune >= 3600)
                {
                    lastPrune = now;
                    long before = now - options.ResultDays * 86400L, total = 0;
                    int n;
                    // Small batches: each is a short write, so requests go on between them.
                    do total += n = await store.WriteAsync(s => s.PruneResults(before, 2000), stop);
                    while (n > 0 && !stop.IsCancellationRequested);
                    if (total > 0) log.LogInformation("pruned {Count} battle results older than {Days} days", total, options.ResultDays);
                }
            }
            catch (OperationCanceledException) when (stop.IsCancellationRequested)
            {
                break;
            }
            catch (Exception e)
            {
                log.LogError(e, "season work failed; retrying");
            }
            try { await Task.Delay(TimeSpan.FromSeconds(Math.Max(1, options.SeasonCheckSeconds)), stop); }
            catch (OperationCanceledException) { break; }
        }
    }

    public override async Task StopAsync(CancellationToken ct)
    {
        await base.StopAsync(ct);
        // A season close under way finishes before the store closes.
        Task<long>? closing;
        lock (_lock) closing = _closing;
        if (closing != null) await closing.WaitAsync(ct);
    }
}
