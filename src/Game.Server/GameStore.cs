namespace Game.Server;

/// <summary>One player row. Its counters belong to <see cref="Season"/>; a row of an older season is reset on its next write.</summary>
public sealed class Player
{
    public long Id;
    public string Name = "";
    public long Season;
    public long Points, AttackWins, AttackLosses, DefenceWins, DefenceBattles;
    public long LastRank, LastPoints;
    public bool RewardOpen;
    public long ChallengeDay, Challenges;
    public long ShareDay;
    public bool Pending, PendingWon;
    public bool HasDefence;

    public long ChallengesOn(long day) => ChallengeDay == day ? Challenges : 0;

    /// <summary>Points as they count in <paramref name="season"/>: a row left in an older season has none.</summary>
    public long PointsIn(long season) => Season == season ? Points : 0;
}

/// <summary>A row of the opponent list: name, points of its own season, defence party, and the identifier's keyed hash (none for computer-held parties).</summary>
public sealed record Listed(long Id, string Name, long Season, long Points, Defence Party, byte[]? Key = null);

/// <summary>One step of the ranking: how many players (and how many of them defenders) hold these points.</summary>
public readonly record struct RankStep(long Points, long Players, long Defenders);

/// <summary>
/// A booked duel kept for replays, seen from one player: its own attack or an attack on its defence party,
/// with both players' names as they are now and both parties in the upload's block form.
/// </summary>
public sealed record HistoryRow(bool OwnAttack, long Attacker, string AttackerName, long Defender, string DefenderName,
    bool Won, long Points, long Time, ulong Seed, string Attack, string Defence);

/// <summary>
/// A result report recorded and not yet booked: a win report ("0" or "5", <see cref="Bonus"/>) waits for the
/// server's own run of its duel; a leave (bonus -1) waits only behind the player's earlier reports.
/// <see cref="Time"/> is the game clock's at the report, <see cref="Reported"/> and <see cref="Claimed"/> wall-clock milliseconds.
/// </summary>
public sealed record WaitingReport(long Id, long Player, OpenChallenge Duel, int Bonus, long Time, long Reported);

/// <summary>A row of the last season's ranking.</summary>
public sealed record Ranked(long Id, string Name, long Level, int[] Chars, long Points);

/// <summary>
/// The store behind the game: SQLite in one file (the default) or PostgreSQL shared by several server
/// processes. Work runs in units: a read sees one consistent state, a write commits all or nothing.
/// </summary>
public interface IGameStore : IAsyncDisposable
{
    /// <summary>"sqlite" or "postgresql".</summary>
    string Kind { get; }

    Task<T> ReadAsync<T>(Func<IStoreSession, Task<T>> work, CancellationToken ct = default);

    /// <summary>
    /// Runs <paramref name="work"/> in one transaction. It may run more than once (a PostgreSQL deadlock is
    /// retried), so it must not change anything outside the session before it returns.
    /// </summary>
    Task<T> WriteAsync<T>(Func<IStoreSession, Task<T>> work, CancellationToken ct = default);

    /// <summary>Adds many players with ready-made parties at once (the load tool's populate); returns how many.</summary>
    Task<long> BulkInsertAsync(IEnumerable<BulkPlayer> players, CancellationToken ct = default);
}

/// <summary>A player for <see cref="IGameStore.BulkInsertAsync"/>.</summary>
public sealed record BulkPlayer(byte[] Key, string Name, long Season, long Points, long Rnd, Defence? Party);

/// <summary>The statements of one unit of work.</summary>
public interface IStoreSession
{
    /// <param name="forUpdate">Holds the row until the unit ends (PostgreSQL); SQLite writes are serialised anyway.</param>
    Task<Player?> FindByKey(byte[] key, bool forUpdate = false);
    Task<Player?> FindById(long id, bool forUpdate = false);
    /// <summary>Makes the player unless another request just did; returns the row, held for update.</summary>
    Task<Player> Create(byte[] key, long now, long season, long rnd);
    Task SaveSeasonReset(Player p);
    Task SetName(long id, string name);
    Task<Defence?> GetDefence(long id);
    /// <summary>Stores the party; the first one also makes the player a defender.</summary>
    Task SaveDefence(Player p, Defence d, long now);
    /// <summary>Players with more points than <paramref name="points"/> in the season, and all with points.</summary>
    Task<(long Above, long Ranked)> RankCounts(long season, long points);
    /// <summary>The season's first <paramref name="count"/> ranking steps, most points first.</summary>
    Task<List<RankStep>> TopSteps(long season, int count);
    /// <summary>Defenders of the season with at least <paramref name="minPoints"/>, most points first, with their rows.</summary>
    Task<List<Listed>> ListedFrom(long season, long minPoints, int limit);
    /// <summary>Defenders of the season with exactly these points whose random key is at or after <paramref name="rnd"/>, in key order.</summary>
    Task<List<Listed>> ListedAt(long season, long points, long rnd, int limit);
    /// <summary>Defenders of any season whose random key is at or after <paramref name="rnd"/>, in key order, with their rows.</summary>
    Task<List<Listed>> ListedAfter(long rnd, int limit);

    Task<List<Ranked>> LastRanking();
    Task SetChallenges(long id, long day, long count);
    Task SetPending(long id, bool pending, bool won);
    /// <summary>
    /// Books one result: the attacker's points and counters, the defender's counters, the history row with the
    /// duel's seed and both parties (<paramref name="duel"/>, when refereed); the attacker keeps its newest
    /// <paramref name="keep"/> rows.
    /// </summary>
    Task AddResult(Player attacker, long defender, bool won, long points, long now, OpenChallenge? duel = null, int keep = int.MaxValue);
    /// <summary>Stores the player's open challenge (replacing the one before); null clears it.</summary>
    Task SaveChallenge(long id, OpenChallenge? c);
    Task<OpenChallenge?> GetChallenge(long id);
    /// <summary>The attacker's kept results, newest first: defender, won, points, time and the duel to replay.</summary>
    Task<List<(long Defender, bool Won, long Points, long Time, OpenChallenge? Duel)>> Results(long attacker);
    /// <summary>
    /// The player's newest <paramref name="limit"/> attacks and newest <paramref name="limit"/> attacks on its
    /// defence party that can be replayed (booked with a seed and both parties), each side newest first.
    /// </summary>
    Task<List<HistoryRow>> History(long player, int limit);
    /// <summary>Records a report to be booked in the background (its duel as challenged; a challenge without parties has empty ones).</summary>
    Task AddReport(long player, OpenChallenge duel, int bonus, long time, long reported);
    /// <summary>Whether the player has a recorded report not yet booked.</summary>
    Task<bool> HasReports(long player);
    /// <summary>
    /// Waiting reports no process holds (never taken, or taken before <paramref name="staleBefore"/>), each
    /// player's oldest only, so a player's reports are booked in the order they came.
    /// </summary>
    Task<List<WaitingReport>> WaitingReports(long staleBefore, int limit);
    /// <summary>Takes those of the reports no other process holds, in one statement; returns the ones taken.</summary>
    Task<List<long>> ClaimReports(IReadOnlyList<long> ids, long now, long staleBefore);
    /// <summary>Removes the report as it is booked; false when it was booked already.</summary>
    Task<bool> TakeReport(long id);
    /// <summary>Reports recorded and not yet booked.</summary>
    Task<long> ReportCount();
    Task CloseReward(long id);
    Task SetShareDay(long id, long day);

    /// <summary>The stored season, held for update; null before the first.</summary>
    Task<long?> StoredSeason();
    /// <summary>Closes <paramref name="old"/> (keeping its top rows when it is the one before <paramref name="next"/>) and stores <paramref name="next"/>.</summary>
    Task CloseSeason(long? old, long next, int rankingSize);
    /// <summary>Deletes up to <paramref name="batch"/> results older than <paramref name="before"/>; returns how many.</summary>
    Task<int> PruneResults(long before, int batch);
    /// <summary>A cheap statement that proves the database answers.</summary>
    Task Ping();
}
