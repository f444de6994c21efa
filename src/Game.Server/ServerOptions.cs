using System.Globalization;

namespace Game.Server;

/// <summary>
/// Settings of the server, section "Game" (appsettings.json, GAME__* environment variables, --Game:Key=value).
/// The key values must match the client's; they are never logged.
/// </summary>
public sealed class ServerOptions
{
    /// <summary>SQLite database file, created with its tables on start; empty = game.db in the user-data folder.</summary>
    public string Database { get; set; } = "";

    public string DatabasePath => Database.Length > 0
        ? Path.GetFullPath(Database)
        : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create),
            "KiraboshiSenkiServer", "game.db");

    /// <summary>
    /// Where the data lives: empty = the SQLite file of <see cref="Database"/>; a PostgreSQL connection string
    /// ("Host=...;Database=...;Username=...") = that database, which several servers may share.
    /// </summary>
    public string ConnectionString { get; set; } = "";

    /// <summary>Any connection string means PostgreSQL: one that does not read fails at start rather than leaving the data in a local file.</summary>
    public bool UsesPostgres => !string.IsNullOrWhiteSpace(ConnectionString);

    /// <summary>Secret of the identifier hash (base64, 16 bytes or more); empty = the file of <see cref="SecretFile"/>.</summary>
    public string IdentifierSecret { get; set; } = "";
    /// <summary>File holding the secret, made on first start (owner-only); empty = beside the SQLite file, or in the user-data folder.</summary>
    public string SecretFile { get; set; } = "";

    public string SecretPath => SecretFile.Length > 0 ? Path.GetFullPath(SecretFile)
        : UsesPostgres ? Path.Combine(Path.GetDirectoryName(DatabasePath)!, "identifier.key")
        : DatabasePath + ".key";

    /// <summary>Battle results older than this many days are deleted in the background; 0 keeps them all.</summary>
    public int ResultDays { get; set; } = 28;
    /// <summary>Results kept per attacker with their seed and both parties, for replays; older ones go first.</summary>
    public int ReplaysPerPlayer { get; set; } = 50;
    /// <summary>Rows of each side (own attacks, attacks on the defence party) a history request ("h") answers, newest first.</summary>
    public int HistoryRows { get; set; } = 20;
    /// <summary>Most rows of one side the game reads from a history answer.</summary>
    public const int HistoryRowsMax = 100;
    /// <summary>Duels waiting to be fought again by the server; a report past it waits for room.</summary>
    public int RefereeQueue { get; set; } = 256;
    /// <summary>Duels fought at once (each worker loads the battle code once); 0 = a quarter of the processors, 1 to 8.</summary>
    public int RefereeWorkers { get; set; }
    /// <summary>
    /// Whether this process books waiting result reports (fights them again in the background). Off, it only
    /// records them, and another process on the same database books them.
    /// </summary>
    public bool BookReports { get; set; } = true;
    /// <summary>Seconds between looks for waiting reports recorded by other processes or before a restart.</summary>
    public int ReportSweepSeconds { get; set; } = 2;
    /// <summary>Seconds a report taken by a process stays its own; after that (the process died) another takes it.</summary>
    public int ReportLeaseSeconds { get; set; } = 30;
    /// <summary>Seconds between checks for a new season and for results to prune.</summary>
    public int SeasonCheckSeconds { get; set; } = 15;

    /// <summary>Seconds a stopping server waits for running requests and season work before it gives up on them.</summary>
    public int ShutdownSeconds { get; set; } = 30;

    /// <summary>Request limits; 0 switches one off.</summary>
    public LimitOptions Limits { get; set; } = new();

    /// <summary>Login key pair; the client's defaults.</summary>
    public int Ky1 { get; set; } = 0xB7E151;
    public int Ky2 { get; set; } = 0x1D2B;

    /// <summary>Share proof constant and addend; the client's defaults.</summary>
    public int ShareProof { get; set; } = 0x6A09E667;
    public int ShareAddend { get; set; } = 7919;

    /// <summary>Version reported at login; clients compare its hundreds with their own.</summary>
    public int Version { get; set; } = 500;
    /// <summary>Level cap: the last level of the game's experience table (460 entries).</summary>
    public int MaxLevel { get; set; } = 459;
    /// <summary>Rank cap: the highest rank a character can grow to (20).</summary>
    public int MaxRank { get; set; } = 20;
    /// <summary>News line for the home screen (":" and line breaks are replaced before sending).</summary>
    public string News { get; set; } = "対戦シーズン開催中！";
    /// <summary>Stages (0-14) whose LUNATIC and EXTRA difficulties are open, as "0-14" or "0,2,5".</summary>
    public string Lunatic { get; set; } = "0-14";
    public string Extra { get; set; } = "0-14";
    /// <summary>Characters (0-127) offered to players; by default all 81 a player can collect.</summary>
    public string Characters { get; set; } = "1-61,75-84,87,88,90,92-98";

    /// <summary>Challenges a player may start per day.</summary>
    public int ChallengeLimit { get; set; } = 20;
    /// <summary>Length of a season in days; seasons start on Mondays.</summary>
    public int SeasonDays { get; set; } = 7;
    /// <summary>Hours added to UTC for the day boundary of challenges, shares and seasons (9 = Japan).</summary>
    public int DayOffsetHours { get; set; } = 9;
    /// <summary>Rows of the last season's ranking kept and sent.</summary>
    public int RankingSize { get; set; } = 100;

    /// <summary>Refuses settings the protocol cannot carry, before the server takes requests.</summary>
    public void Validate()
    {
        if (Ky2 is 0 or -1) throw new InvalidOperationException("Game:Ky2 must not be 0 or -1");
        // The client recovers the check sum (0-480) in single precision; every sum must come back exactly.
        for (int s = 0; s <= 15 * 32; s++)
        {
            long d = (long)Ky1 - (long)s * Ky2;
            if (d is < int.MinValue or > int.MaxValue || (float)((long)Ky1 - d) / Ky2 != s)
                throw new InvalidOperationException("Game:Ky1 and Game:Ky2 do not give an exact login proof");
        }
        foreach (var (name, v) in new[] { ("Version", Version), ("MaxLevel", MaxLevel), ("MaxRank", MaxRank) })
            if (v < 0 || (long)v * Ky2 is < int.MinValue or > int.MaxValue)
                throw new InvalidOperationException($"Game:{name} cannot be scrambled with Game:Ky2");
        if (ChallengeLimit < 0 || SeasonDays < 1 || RankingSize < 0 || DayOffsetHours is < -24 or > 24)
            throw new InvalidOperationException("Game:ChallengeLimit, SeasonDays, RankingSize or DayOffsetHours out of range");
        if (ReplaysPerPlayer < 1 || RefereeQueue < 1 || RefereeWorkers is < 0 or > 64) throw new InvalidOperationException("Game:ReplaysPerPlayer and RefereeQueue must be 1 or more, RefereeWorkers 0 to 64");
        if (ReportSweepSeconds < 1 || ReportLeaseSeconds < 1) throw new InvalidOperationException("Game:ReportSweepSeconds and ReportLeaseSeconds must be 1 or more");
        if (HistoryRows is < 1 or > HistoryRowsMax) throw new InvalidOperationException($"Game:HistoryRows must be 1 to {HistoryRowsMax}");
        if (ResultDays < 0 || SeasonCheckSeconds < 0 || ShutdownSeconds < 1) throw new InvalidOperationException("Game:ResultDays, SeasonCheckSeconds or ShutdownSeconds out of range");
        Limits.Validate();
        _ = NumberList(Lunatic, 14);
        _ = NumberList(Extra, 14);
        _ = NumberList(Characters, 127);
    }

    /// <summary>Parses "1-7,12,20-22" into numbers within [0, max].</summary>
    public static SortedSet<int> NumberList(string text, int max)
    {
        var set = new SortedSet<int>();
        foreach (var part in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var ends = part.Split('-');
            if (ends.Length is < 1 or > 2 || !ends.All(e => int.TryParse(e, NumberStyles.None, CultureInfo.InvariantCulture, out _)))
                throw new InvalidOperationException($"not a number list: \"{text}\"");
            int a = int.Parse(ends[0], CultureInfo.InvariantCulture), b = int.Parse(ends[^1], CultureInfo.InvariantCulture);
            if (a > b || b > max) throw new InvalidOperationException($"\"{part}\" is outside 0-{max}");
            for (int i = a; i <= b; i++) set.Add(i);
        }
        return set;
    }
}

/// <summary>
/// Limits per client address and per player (section "Game:Limits"). Rates are tokens per period with a
/// burst; a request over a limit is answered "error" with HTTP 429.
/// </summary>
public sealed class LimitOptions
{
    /// <summary>All requests of one address, per second, and the burst allowed.</summary>
    public int AddressPerSecond { get; set; } = 50;
    public int AddressBurst { get; set; } = 200;
    /// <summary>All versus commands of one player, per second, and the burst.</summary>
    public int PlayerPerSecond { get; set; } = 10;
    public int PlayerBurst { get; set; } = 60;
    /// <summary>New players made from one address, per minute, and the burst.</summary>
    public int RegistrationsPerMinute { get; set; } = 10;
    public int RegistrationBurst { get; set; } = 30;
    /// <summary>Challenges ("c") of one player per minute, and the burst.</summary>
    public int ChallengesPerMinute { get; set; } = 30;
    public int ChallengeBurst { get; set; } = 40;
    /// <summary>Name and party uploads ("n", "d") of one player per minute, and the burst.</summary>
    public int UploadsPerMinute { get; set; } = 20;
    public int UploadBurst { get; set; } = 30;
    /// <summary>Open connections the server keeps at once; more wait in the socket backlog.</summary>
    public int MaxConnections { get; set; } = 4000;
    /// <summary>Seconds an idle kept-alive connection stays open.</summary>
    public int KeepAliveSeconds { get; set; } = 30;
    /// <summary>Seconds a client may take to send its request headers.</summary>
    public int HeadersSeconds { get; set; } = 10;

    public void Validate()
    {
        if (new[] { AddressPerSecond, AddressBurst, PlayerPerSecond, PlayerBurst, RegistrationsPerMinute, RegistrationBurst,
                ChallengesPerMinute, ChallengeBurst, UploadsPerMinute, UploadBurst, MaxConnections }.Any(v => v < 0)
            || KeepAliveSeconds < 1 || HeadersSeconds < 1)
            throw new InvalidOperationException("Game:Limits out of range");
    }
}
