namespace Game.Server;

/// <summary>Game days and seasons: a day starts at midnight of the configured offset from UTC; seasons start on Mondays.</summary>
public sealed class GameClock(TimeProvider time, ServerOptions options)
{
    // 1970-01-05 was the first Monday after the epoch.
    private const long FirstMonday = 4;

    public long Now => time.GetUtcNow().ToUnixTimeSeconds();

    public long Day => (long)Math.Floor((Now + options.DayOffsetHours * 3600L) / 86400.0);

    public long Season => (long)Math.Floor((Day - FirstMonday) / (double)options.SeasonDays);
}
