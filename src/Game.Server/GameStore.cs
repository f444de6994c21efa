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

/// <summary>A row of the opponent list: name, points of its own season, defence party.</summary>
public sealed record Listed(long Id, string Name, long Season, long Points, Defence Party);

/// <summary>One step of the ranking: how many players (and how many of them defenders) hold these points.</summary>
public readonly record struct RankStep(long Points, long Players, long Defenders);

/// <summary>
/// A booked duel kept for replays, seen from one player: its own attack or an attack on its defence party,
/// with both players' names as they are now and both parties in the upload's block form.
/// </summary>
public sealed record HistoryRow(bool OwnAttack, long Attacker, string AttackerName, long Defender, string DefenderName,
    bool Won, long Points, long Time, ulong Seed, string Attack, string Defence);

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
    Task<Listed?> Listing(long id);
    /// <summary>List rows of up to six players at once, in no order; players without a party are left out.</summary>
    Task<List<Listed>> Listings(IReadOnlyList<long> ids);
    /// <summary>
    /// List rows of up to six players in one statement, each with its rank in <paramref name="season"/> from the
    /// ranking buckets and steps (0 without points in that season); players without a party are left out.
    /// </summary>
    Task<List<(Listed Row, long Rank)>> RankedListings(long season, IReadOnlyList<long> ids);
    /// <summary>Up to six draws in one statement: for each, the defender with those points whose random key follows its key (wrapping).</summary>
    Task<List<long>> DrawAtMany(long season, IReadOnlyList<long> points, IReadOnlyList<long> rnd);
    /// <summary>Players above <paramref name="points"/> within its own bucket (the finer half of a rank).</summary>
    Task<long> AboveInBucket(long season, long points);
    /// <summary>Players per bucket of <see cref="SqlSession.BucketWidth"/> points, highest bucket first.</summary>
    Task<List<(long Bucket, long Players)>> Buckets(long season);

    /// <summary>Players with more points than <paramref name="points"/> in the season, and all with points.</summary>
    Task<(long Above, long Ranked)> RankCounts(long season, long points);
    /// <summary>The season's first <paramref name="count"/> ranking steps, most points first.</summary>
    Task<List<RankStep>> TopSteps(long season, int count);
    /// <summary>The defender with these points whose random key follows <paramref name="rnd"/> (wrapping).</summary>
    Task<long?> DrawAt(long season, long points, long rnd);
    /// <summary>Defenders whose random key follows <paramref name="rnd"/> (wrapping), with their season and points.</summary>
    Task<List<(long Id, long Season, long Points)>> DrawAny(long rnd, int count);
    /// <summary>Up to <paramref name="limit"/> defenders of any season, with season and points.</summary>
    Task<List<(long Id, long Season, long Points)>> SomeDefenders(int limit);
    /// <summary>Defenders of the season with points in [lo, hi], nearest to <paramref name="ascending"/>'s end first.</summary>
    Task<List<long>> DefendersBetween(long season, long lo, long hi, bool ascending, int limit);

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
