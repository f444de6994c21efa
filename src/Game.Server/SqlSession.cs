/*
 * Runs the SQL for players, defences, duels, reports and season rankings over one database
 * connection, for PostgreSQL or SQLite. Exec, Scalar and Rows take their command from Cmd, which
 * binds the arguments and attaches the current Transaction. The session neither opens nor commits
 * a transaction: its owner sets that field before the work and clears it afterwards. Ranks come
 * from two counter tables, rank_steps (players per exact points) and rank_buckets (players per
 * range of points), which AddResult and SaveDefence keep in step with the player rows. Commands
 * and transaction are shared state, so calls on one session must follow one another.
 */
using System.Data.Common;
using System.Globalization;

namespace Game.Server;

/// <summary>
/// The statements both stores share, on one open connection. Parameters only, never text pasted into SQL.
/// Every integer is read as 64 bits; flags are stored as 0 and 1.
/// </summary>
internal sealed class SqlSession(DbConnection db, bool postgres) : IStoreSession
{
    /// <summary>
    /// Keyed by the full SQL text, so two calls share a command only when their text is identical.
    /// Filled only while KeepCommands is set.
    /// </summary>
    private readonly Dictionary<string, DbCommand> _commands = [];
    /// <summary>
    /// Appended to selects whose row is about to be changed. PostgreSQL then locks the row until
    /// the transaction ends; SQLite has no such clause, so nothing is added there.
    /// </summary>
    private readonly string _forUpdate = postgres ? " FOR UPDATE" : "";
    /// <summary>
    /// Ranking counters are split in rows by player (PostgreSQL): every first win lands on the same few
    /// points values, and one row would make all writers queue behind each other's commits.
    /// SQLite has one writer anyway.
    /// </summary>
    private readonly long _shards = postgres ? 8 : 1;
    /// <summary>
    /// Copied onto each command just before it runs, so it must be set before the first statement
    /// of a unit of work and replaced or cleared once that transaction is over.
    /// </summary>
    public DbTransaction? Transaction;
    /// <summary>Long-lived sessions keep their statements prepared.</summary>
    public bool KeepCommands;

    /// <summary>
    /// Returns a command ready to run. Parameters are made on first use only; later calls with the
    /// same text just fill in new values.
    /// </summary>
    private DbCommand Cmd(string sql, params (string Name, object? Value)[] args)
    {
        if (!KeepCommands || !_commands.TryGetValue(sql, out var c))
        {
            c = db.CreateCommand();
            c.CommandText = sql;
            foreach (var (n, _) in args)
            {
                var p = c.CreateParameter();
                p.ParameterName = n;
                c.Parameters.Add(p);
            }
            if (KeepCommands) _commands[sql] = c;
        }
        // A kept command outlives the transaction it last ran in, so this is set again on each
        // use.
        c.Transaction = Transaction;
        // Values go in by position, not by name: callers that share a statement text must pass
        // their arguments in the same order. A C# null has to become DBNull to be stored as SQL
        // NULL.
        for (int i = 0; i < args.Length; i++) c.Parameters[i].Value = args[i].Value ?? DBNull.Value;
        return c;
    }

    internal async Task<int> Exec(string sql, params (string, object?)[] args)
    {
        var c = Cmd(sql, args);
        try { return await c.ExecuteNonQueryAsync(); }
        finally { if (!KeepCommands) await c.DisposeAsync(); }
    }

    /// <summary>
    /// Null means either no row or a NULL value; HasReports and StoredSeason rely on this. Convert
    /// accepts whichever integer width the provider returns, such as a 32-bit result for SELECT 1.
    /// </summary>
    internal async Task<long?> Scalar(string sql, params (string, object?)[] args)
    {
        var c = Cmd(sql, args);
        try
        {
            var v = await c.ExecuteScalarAsync();
            return v is null or DBNull ? null : Convert.ToInt64(v, CultureInfo.InvariantCulture);
        }
        finally { if (!KeepCommands) await c.DisposeAsync(); }
    }

    /// <summary>
    /// Reads the whole result into a list and closes the reader before returning, so the next
    /// statement can use the connection. No rows gives an empty list.
    /// </summary>
    private async Task<List<T>> Rows<T>(string sql, Func<DbDataReader, T> read, params (string, object?)[] args)
    {
        var c = Cmd(sql, args);
        try
        {
            var list = new List<T>();
            await using var r = await c.ExecuteReaderAsync();
            while (await r.ReadAsync()) list.Add(read(r));
            return list;
        }
        finally { if (!KeepCommands) await c.DisposeAsync(); }
    }

    /// <summary>
    /// Frees the kept commands, which Exec, Scalar and Rows leave open. Call it before the
    /// connection is disposed.
    /// </summary>
    public void DisposeCommands()
    {
        foreach (var c in _commands.Values) c.Dispose();
        _commands.Clear();
    }

    private static int B(bool v) => v ? 1 : 0;

    /// <summary>
    /// ReadPlayer reads these 17 columns by position, 0 to 16. A new column belongs at the end, and
    /// it moves the key that FindByKey reads at 17.
    /// </summary>
    private const string PlayerColumns =
        "id, name, season, points, attack_wins, attack_losses, defence_wins, defence_battles, last_rank, last_points, "
        + "reward_open, challenge_day, challenges, share_day, pending, pending_won, has_defence";

    private static Player ReadPlayer(DbDataReader r) => new()
    {
        Id = r.GetInt64(0), Name = r.GetString(1), Season = r.GetInt64(2),
        Points = r.GetInt64(3), AttackWins = r.GetInt64(4), AttackLosses = r.GetInt64(5),
        DefenceWins = r.GetInt64(6), DefenceBattles = r.GetInt64(7), LastRank = r.GetInt64(8),
        LastPoints = r.GetInt64(9), RewardOpen = r.GetInt64(10) != 0, ChallengeDay = r.GetInt64(11),
        Challenges = r.GetInt64(12), ShareDay = r.GetInt64(13), Pending = r.GetInt64(14) != 0,
        PendingWon = r.GetInt64(15) != 0, HasDefence = r.GetInt64(16) != 0,
    };

    /// <summary>
    /// Returns null when no row has the key. With forUpdate the row stays locked on PostgreSQL, so
    /// the values read remain true until the transaction ends.
    /// </summary>
    public async Task<Player?> FindByKey(byte[] key, bool forUpdate = false)
    {
        var rows = await Rows($"SELECT {PlayerColumns}, key FROM players WHERE key = @k" + (forUpdate ? _forUpdate : ""),
            r => (ReadPlayer(r), (byte[])r.GetValue(17)), ("@k", key));
        // The index found the row by its hash; the comparison itself takes the same time whatever the bytes.
        return rows.Count == 1 && System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(rows[0].Item2, key)
            ? rows[0].Item1 : null;
    }

    public async Task<Player?> FindById(long id, bool forUpdate = false) =>
        (await Rows($"SELECT {PlayerColumns} FROM players WHERE id = @i" + (forUpdate ? _forUpdate : ""), ReadPlayer, ("@i", id)))
        .FirstOrDefault();

    /// <summary>
    /// Finds or creates. If the key already exists, perhaps because a parallel request came first,
    /// the insert does nothing and the existing row comes back with its own season and creation
    /// time, not the ones passed in.
    /// </summary>
    public async Task<Player> Create(byte[] key, long now, long season, long rnd)
    {
        await Exec("INSERT INTO players (key, created, season, rnd) VALUES (@k, @t, @s, @r) ON CONFLICT (key) DO NOTHING",
            ("@k", key), ("@t", now), ("@s", season), ("@r", rnd));
        // Reads the row back rather than building it from the arguments, since the id and the
        // defaults come from the database. It is locked for the changes that follow.
        return (await FindByKey(key, forUpdate: true))!;
    }

    /// <summary>
    /// Takes the season, last rank, last points and reward flag from p, which the caller has
    /// already moved on, and zeroes the running counters in SQL whatever p holds. The ranking
    /// counters are left alone, so the old season's steps still count this player.
    /// </summary>
    public Task SaveSeasonReset(Player p) =>
        Exec("UPDATE players SET season = @s, last_rank = @lr, last_points = @lp, reward_open = @ro, points = 0, "
             + "attack_wins = 0, attack_losses = 0, defence_wins = 0, defence_battles = 0 WHERE id = @i",
            ("@s", p.Season), ("@lr", p.LastRank), ("@lp", p.LastPoints), ("@ro", B(p.RewardOpen)), ("@i", p.Id));

    public Task SetName(long id, string name) =>
        Exec("UPDATE players SET name = @n WHERE id = @i", ("@n", name), ("@i", id));

    /// <summary>
    /// Fourteen columns in the order ReadDefence expects. ListedSelect splits this text at each
    /// comma and space to add its table prefix, so keep that exact separator.
    /// </summary>
    private const string DefenceColumns = "level, c1, c2, c3, trophies, i1, i2, i3, i4, i5, i6, s1, s2, s3";

    /// <summary>
    /// Reads a defence starting at column o: 0 when selected alone, 4 when it follows the player
    /// columns of ListedSelect. Trophies are one text such as 3_0_12, split back into numbers. Item
    /// codes return from signed to unsigned with the same bits, so a stored -1 reads as
    /// 18446744073709551615.
    /// </summary>
    private static Defence ReadDefence(DbDataReader r, int o) => new(
        r.GetInt64(o),
        [(int)r.GetInt64(o + 1), (int)r.GetInt64(o + 2), (int)r.GetInt64(o + 3)],
        Array.ConvertAll(r.GetString(o + 4).Split('_'), w => int.Parse(w, CultureInfo.InvariantCulture)),
        Enumerable.Range(o + 5, 6).Select(i => unchecked((ulong)r.GetInt64(i))).ToArray(),
        [(int)r.GetInt64(o + 11), (int)r.GetInt64(o + 12), (int)r.GetInt64(o + 13)]);

    public async Task<Defence?> GetDefence(long id) =>
        (await Rows($"SELECT {DefenceColumns} FROM defences WHERE player_id = @i", r => ReadDefence(r, 0), ("@i", id))).FirstOrDefault();

    /// <summary>
    /// Inserts or replaces the player's one defence. The first one also sets the flag and counts
    /// the player as a defender at their present points, so p must match the stored row.
    /// </summary>
    public async Task SaveDefence(Player p, Defence d, long now)
    {
        if (!p.HasDefence)
        {
            await Exec("UPDATE players SET has_defence = 1 WHERE id = @i", ("@i", p.Id));
            // Adds 0 players and 1 defender: someone with 130 points is already in n for that step
            // and now joins n_def too. With no points Step writes nothing, and AddResult counts
            // the defender once points are won.
            await Step(p.Season, p.Points, 0, 1, p.Id % _shards);
            // Keeps a second save with the same object from counting the defender twice, and lets
            // a later AddResult carry the defender along.
            p.HasDefence = true;
        }
        await Exec("INSERT INTO defences (player_id, level, c1, c2, c3, trophies, i1, i2, i3, i4, i5, i6, s1, s2, s3, updated) "
                   + "VALUES (@id, @lv, @c1, @c2, @c3, @tr, @i1, @i2, @i3, @i4, @i5, @i6, @s1, @s2, @s3, @t) "
                   + "ON CONFLICT (player_id) DO UPDATE SET level = excluded.level, c1 = excluded.c1, c2 = excluded.c2, "
                   + "c3 = excluded.c3, trophies = excluded.trophies, i1 = excluded.i1, i2 = excluded.i2, i3 = excluded.i3, "
                   + "i4 = excluded.i4, i5 = excluded.i5, i6 = excluded.i6, s1 = excluded.s1, s2 = excluded.s2, "
                   + "s3 = excluded.s3, updated = excluded.updated",
            DefenceArgs(p.Id, d, now));
    }

    /// <summary>
    /// Supplies the parameters of the insert in SaveDefence. Chars and Skills need at least three
    /// entries and Items six; trophies are joined with the underscore that ReadDefence splits on.
    /// </summary>
    internal static (string, object?)[] DefenceArgs(long id, Defence d, long now) =>
    [
        ("@id", id), ("@lv", d.Level), ("@c1", (long)d.Chars[0]), ("@c2", (long)d.Chars[1]), ("@c3", (long)d.Chars[2]),
        ("@tr", string.Join('_', d.Trophies)),
        // Item codes are unsigned 64-bit; the databases keep their bits in a signed integer.
        ("@i1", unchecked((long)d.Items[0])), ("@i2", unchecked((long)d.Items[1])), ("@i3", unchecked((long)d.Items[2])),
        ("@i4", unchecked((long)d.Items[3])), ("@i5", unchecked((long)d.Items[4])), ("@i6", unchecked((long)d.Items[5])),
        ("@s1", (long)d.Skills[0]), ("@s2", (long)d.Skills[1]), ("@s3", (long)d.Skills[2]), ("@t", now),
    ];

    /// <summary>Points per bucket of the second ranking level: a rank adds up a few buckets and one bucket's steps.</summary>
    public const long BucketWidth = 64;

    /// <summary>Moves the ranking steps and their bucket: players and defenders holding <paramref name="points"/> in the season.</summary>
    private async Task Step(long season, long points, long players, long defenders, long shard, bool bucket = true)
    {
        // Players without points are not ranked, so no step exists for 0. AddResult counts on this
        // when it removes a player from their old points.
        if (points <= 0 || (players == 0 && defenders == 0)) return;
        // The counts are differences, not totals: an existing row has them added, so -1 takes one
        // player away. A row that falls to 0 stays in the table, and TopSteps filters it out.
        await Exec("INSERT INTO rank_steps (season, points, shard, n, n_def) VALUES (@s, @p, @h, @n, @d) "
                   + "ON CONFLICT (season, points, shard) DO UPDATE SET n = rank_steps.n + excluded.n, n_def = rank_steps.n_def + excluded.n_def",
            ("@s", season), ("@p", points), ("@h", shard), ("@n", players), ("@d", defenders));
        // Buckets count players only, so a change in defenders alone leaves them untouched.
        if (bucket && players != 0) await Bucket(season, points, players, shard);
    }

    private Task Bucket(long season, long points, long players, long shard) =>
        Exec("INSERT INTO rank_buckets (season, bucket, shard, n) VALUES (@s, @b, @h, @n) "
             + "ON CONFLICT (season, bucket, shard) DO UPDATE SET n = rank_buckets.n + excluded.n",
            ("@s", season), ("@b", points / BucketWidth), ("@h", shard), ("@n", players));

    /// <summary>
    /// Counts the players strictly above the given points and all ranked players of the season.
    /// Equal points are not counted as above, so tied players get the same number.
    /// </summary>
    public async Task<(long Above, long Ranked)> RankCounts(long season, long points)
    {
        // With 130 points the bucket is 2, covering 128 to 191. The query adds all buckets from 3
        // up to the steps from 131 to 191, so it reads at most 63 different points values from
        // rank_steps.
        long bucket = Math.Max(0, points) / BucketWidth;
        // One statement gives both numbers from the same view of the data. The casts are needed
        // because PostgreSQL sums 64-bit integers as numeric, while the reader asks for a 64-bit
        // integer. Without a FROM there is exactly one row, hence the index 0.
        var row = (await Rows("SELECT CAST((SELECT COALESCE(SUM(n), 0) FROM rank_buckets WHERE season = @s AND bucket > @b) "
                              + "+ (SELECT COALESCE(SUM(n), 0) FROM rank_steps WHERE season = @s AND points > @p AND points < @e) AS BIGINT), "
                              + "CAST((SELECT COALESCE(SUM(n), 0) FROM rank_buckets WHERE season = @s) AS BIGINT)",
            r => (r.GetInt64(0), r.GetInt64(1)), ("@s", season), ("@b", bucket), ("@p", points), ("@e", (bucket + 1) * BucketWidth)))[0];
        return row;
    }

    /// <summary>
    /// Adds up the shards of each points value, highest first. The count limits distinct points
    /// values, not players, and values that everyone has left are dropped.
    /// </summary>
    public Task<List<RankStep>> TopSteps(long season, int count) =>
        Rows("SELECT points, CAST(SUM(n) AS BIGINT), CAST(SUM(n_def) AS BIGINT) FROM rank_steps WHERE season = @s "
             + "GROUP BY points HAVING SUM(n) > 0 ORDER BY points DESC LIMIT @n",
            r => new RankStep(r.GetInt64(0), r.GetInt64(1), r.GetInt64(2)), ("@s", season), ("@n", (long)count));

    /// <summary>
    /// The player's four columns come first, the defence at 4 to 17 and the key at 18, as
    /// ReadListed expects. The text ends in AND, so each user must append a condition.
    /// </summary>
    private static readonly string ListedSelect = $"SELECT p.id, p.name, p.season, p.points, d.{DefenceColumns.Replace(", ", ", d.")}, p.key "
        + "FROM players p JOIN defences d ON d.player_id = p.id WHERE p.has_defence = 1 AND ";

    /// <summary>
    /// The key column may be NULL, and such a player is listed with a null key.
    /// </summary>
    private static Listed ReadListed(DbDataReader r) =>
        new(r.GetInt64(0), r.GetString(1), r.GetInt64(2), r.GetInt64(3), ReadDefence(r, 4), r.IsDBNull(18) ? null : (byte[])r.GetValue(18));

    public Task<List<Listed>> ListedFrom(long season, long minPoints, int limit) =>
        Rows(ListedSelect + "p.season = @s AND p.points >= @p ORDER BY p.points DESC LIMIT @n", ReadListed,
            ("@s", season), ("@p", minPoints), ("@n", (long)limit));

    /// <summary>
    /// Picks players on one points value, starting at a given place in the order of their stored
    /// rnd. It does not wrap round: near the top of the range it may return fewer than the limit,
    /// or none.
    /// </summary>
    public Task<List<Listed>> ListedAt(long season, long points, long rnd, int limit) =>
        Rows(ListedSelect + "p.season = @s AND p.points = @p AND p.rnd >= @r ORDER BY p.rnd LIMIT @n", ReadListed,
            ("@s", season), ("@p", points), ("@r", rnd), ("@n", (long)limit));

    /// <summary>
    /// The same walk through rnd as ListedAt, but across all seasons and points.
    /// </summary>
    public Task<List<Listed>> ListedAfter(long rnd, int limit) =>
        Rows(ListedSelect + "p.rnd >= @r ORDER BY p.rnd LIMIT @n", ReadListed, ("@r", rnd), ("@n", (long)limit));

    public Task<List<Ranked>> LastRanking() =>
        Rows("SELECT player_id, name, level, c1, c2, c3, points FROM last_ranking ORDER BY position",
            r => new Ranked(r.GetInt64(0), r.GetString(1), r.GetInt64(2),
                [(int)r.GetInt64(3), (int)r.GetInt64(4), (int)r.GetInt64(5)], r.GetInt64(6)));

    /// <summary>
    /// Stores the day and the count as given, without adding to the old count. The same statement
    /// marks a challenge as pending and not won, so the count and the mark cannot drift apart.
    /// </summary>
    public Task SetChallenges(long id, long day, long count) =>
        Exec("UPDATE players SET challenge_day = @d, challenges = @c, pending = 1, pending_won = 0 WHERE id = @i",
            ("@d", day), ("@c", count), ("@i", id));

    public Task SetPending(long id, bool pending, bool won) =>
        Exec("UPDATE players SET pending = @p, pending_won = @w WHERE id = @i", ("@p", B(pending)), ("@w", B(won)), ("@i", id));

    /// <summary>
    /// Each player has at most one open challenge: a new one overwrites the old, and null removes
    /// it. Removing one that does not exist does nothing.
    /// </summary>
    public async Task SaveChallenge(long id, OpenChallenge? c)
    {
        if (c == null)
        {
            await Exec("DELETE FROM challenges WHERE player_id = @i", ("@i", id));
            return;
        }
        await Exec("INSERT INTO challenges (player_id, opponent, seed, attack, defence, time) VALUES (@i, @o, @s, @a, @d, @t) "
                   + "ON CONFLICT (player_id) DO UPDATE SET opponent = excluded.opponent, seed = excluded.seed, "
                   + "attack = excluded.attack, defence = excluded.defence, time = excluded.time",
            ("@i", id), ("@o", c.Opponent), ("@s", unchecked((long)c.Seed)), ("@a", c.Attack), ("@d", c.Defence), ("@t", c.Time));
    }

    public async Task<OpenChallenge?> GetChallenge(long id) =>
        (await Rows("SELECT opponent, seed, attack, defence, time FROM challenges WHERE player_id = @i",
            r => new OpenChallenge(r.GetInt64(0), unchecked((ulong)r.GetInt64(1)), r.GetString(2), r.GetString(3), r.GetInt64(4)),
            ("@i", id))).FirstOrDefault();

    /// <summary>
    /// Newest first. An empty attack text marks a result stored without its duel, which gives a
    /// null Duel. Otherwise the duel is rebuilt from the row, with the defender as opponent and the
    /// result's time as its own.
    /// </summary>
    public Task<List<(long Defender, bool Won, long Points, long Time, OpenChallenge? Duel)>> Results(long attacker) =>
        Rows("SELECT defender, won, points, time, seed, attack, defence FROM results WHERE attacker = @a ORDER BY id DESC",
            r => (r.GetInt64(0), r.GetInt64(1) != 0, r.GetInt64(2), r.GetInt64(3),
                r.GetString(5).Length > 0 ? new OpenChallenge(r.GetInt64(0), unchecked((ulong)r.GetInt64(4)), r.GetString(5), r.GetString(6), r.GetInt64(3)) : null),
            ("@a", attacker));

    /// <summary>
    /// The side becomes part of the SQL text, as a column name cannot be a parameter; only the two
    /// constants below are passed. The left joins keep a result whose player row is missing, with
    /// an empty name. Results lacking either text of the duel are left out.
    /// </summary>
    private static string HistorySql(string side) =>
        "SELECT r.attacker, COALESCE(a.name, ''), r.defender, COALESCE(d.name, ''), r.won, r.points, r.time, r.seed, r.attack, r.defence "
        + "FROM results r LEFT JOIN players a ON a.id = r.attacker LEFT JOIN players d ON d.id = r.defender "
        + $"WHERE r.{side} = @p AND r.attack <> '' AND r.defence <> '' ORDER BY r.id DESC LIMIT @n";

    private static readonly string HistoryAttacksSql = HistorySql("attacker"), HistoryDefencesSql = HistorySql("defender");

    /// <summary>
    /// Returns the player's attacks, then their defences, each newest first and each up to the
    /// limit. With a limit of 20 that is up to 40 rows, not merged by time.
    /// </summary>
    public async Task<List<HistoryRow>> History(long player, int limit)
    {
        HistoryRow Read(DbDataReader r, bool own) => new(own, r.GetInt64(0), r.GetString(1), r.GetInt64(2), r.GetString(3),
            r.GetInt64(4) != 0, r.GetInt64(5), r.GetInt64(6), unchecked((ulong)r.GetInt64(7)), r.GetString(8), r.GetString(9));
        // Each side walks its own index backwards from the newest row and stops at the limit.
        var rows = await Rows(HistoryAttacksSql, r => Read(r, true), ("@p", player), ("@n", (long)limit));
        rows.AddRange(await Rows(HistoryDefencesSql, r => Read(r, false), ("@p", player), ("@n", (long)limit)));
        return rows;
    }

    /// <summary>
    /// Records a finished attack: both players' tallies, the result row, the trimmed history and,
    /// if points were won, the ranking counters. Here a.Points must still be the stored value from
    /// before the win, because the old step is worked out from it.
    /// </summary>
    public async Task AddResult(Player a, long defender, bool won, long points, long now, OpenChallenge? duel = null, int keep = int.MaxValue)
    {
        await Exec("UPDATE players SET points = points + @pt, attack_wins = attack_wins + @w, attack_losses = attack_losses + @l WHERE id = @i",
            ("@pt", points), ("@w", B(won)), ("@l", B(!won)), ("@i", a.Id));
        // A lost attack is a won defence, hence the negated flag. The defender's points do not
        // change.
        await Exec("UPDATE players SET defence_battles = defence_battles + 1, defence_wins = defence_wins + @dw WHERE id = @i",
            ("@dw", B(!won)), ("@i", defender));
        // Without a duel the seed is 0 and both texts are empty, which Results and History
        // recognise. The trim that follows counts only this attacker's rows: with keep at 50, the
        // offset finds the 51st newest and deletes it and everything older. With 50 rows or fewer
        // the subquery is NULL and nothing matches.
        await Exec("INSERT INTO results (attacker, defender, won, points, season, time, seed, attack, defence) "
                   + "VALUES (@a, @d, @w, @p, @s, @t, @sd, @at, @df)",
            ("@a", a.Id), ("@d", defender), ("@w", B(won)), ("@p", points), ("@s", a.Season), ("@t", now),
            ("@sd", duel is { } c ? unchecked((long)c.Seed) : 0L), ("@at", duel?.Attack ?? ""), ("@df", duel?.Defence ?? ""));
        // The history stays bounded per player: beyond the newest rows, the oldest go.
        if (keep < int.MaxValue)
            await Exec("DELETE FROM results WHERE attacker = @a AND id <= "
                       + "(SELECT id FROM results WHERE attacker = @a ORDER BY id DESC LIMIT 1 OFFSET @n)",
                ("@a", a.Id), ("@n", (long)keep));
        if (points > 0)
        {
            // The shared counters last, in one order (steps by rising points, then buckets), so writes
            // hold them briefly and never wait on each other in a circle.
            long def = B(a.HasDefence), from = a.Points, to = a.Points + points, shard = a.Id % _shards;
            // Takes the player out of the old step, together with their defender count. On a first
            // win from is 0, and Step returns without writing.
            await Step(a.Season, from, -1, -def, shard, bucket: false);
            await Step(a.Season, to, 1, def, shard, bucket: false);
            // Buckets change only when the win crosses a border. From 120 to 135 moves from bucket
            // 1 to 2, so one loses a player and the other gains one; from 130 to 140 stays in
            // bucket 2 and writes nothing.
            if (from > 0 && from / BucketWidth != to / BucketWidth) await Bucket(a.Season, from, -1, shard);
            // The first condition covers a first win inside bucket 0: from 0 to 10 the bucket
            // number stays the same, yet the player is newly ranked and must be counted.
            if (from <= 0 || from / BucketWidth != to / BucketWidth) await Bucket(a.Season, to, 1, shard);
            // Brings the object up to date so that another result in the same unit starts from the
            // right step. The win and loss tallies on it are not updated.
            a.Points = to;
        }
    }

    /// <summary>
    /// The time stored is the argument, not duel.Time. WaitingReports later uses that one column
    /// for both the report and its rebuilt duel.
    /// </summary>
    public Task AddReport(long player, OpenChallenge duel, int bonus, long time, long reported) =>
        Exec("INSERT INTO reports (player_id, opponent, seed, attack, defence, bonus, time, reported) VALUES (@p, @o, @s, @a, @d, @b, @t, @r)",
            ("@p", player), ("@o", duel.Opponent), ("@s", unchecked((long)duel.Seed)), ("@a", duel.Attack), ("@d", duel.Defence),
            ("@b", (long)bonus), ("@t", time), ("@r", reported));

    public async Task<bool> HasReports(long player) =>
        await Scalar("SELECT 1 FROM reports WHERE player_id = @p LIMIT 1", ("@p", player)) != null;

    /// <summary>
    /// Offers only the oldest report of each player, so one player's reports are handled in order.
    /// If reports 5 and 9 belong to the same player and 5 is freshly claimed, 9 is held back as
    /// well. A claim older than staleBefore counts as abandoned and is offered again.
    /// </summary>
    public Task<List<WaitingReport>> WaitingReports(long staleBefore, int limit) =>
        Rows("SELECT r.id, r.player_id, r.opponent, r.seed, r.attack, r.defence, r.bonus, r.time, r.reported FROM reports r "
             + "WHERE (r.claimed IS NULL OR r.claimed < @st) AND r.id = (SELECT MIN(x.id) FROM reports x WHERE x.player_id = r.player_id) "
             + "ORDER BY r.id LIMIT @n",
            r => new WaitingReport(r.GetInt64(0), r.GetInt64(1),
                new OpenChallenge(r.GetInt64(2), unchecked((ulong)r.GetInt64(3)), r.GetString(4), r.GetString(5), r.GetInt64(7)),
                (int)r.GetInt64(6), r.GetInt64(7), r.GetInt64(8)),
            ("@st", staleBefore), ("@n", (long)limit));

    /// <summary>
    /// Marks the reports as claimed and returns the ids actually won. The claim condition is
    /// checked again inside the update, so when two workers pick the same report only one gets its
    /// id. The caller must go by the returned list, which can be shorter than ids.
    /// </summary>
    public Task<List<long>> ClaimReports(IReadOnlyList<long> ids, long now, long staleBefore)
    {
        // One parameter per report; the statement's text holds only their names.
        var args = new List<(string, object?)> { ("@now", now), ("@st", staleBefore) };
        for (int i = 0; i < ids.Count; i++) args.Add(("@i" + i.ToString(CultureInfo.InvariantCulture), ids[i]));
        // Skips the first two arguments, now and st, so only the report parameters land in the
        // list. The text varies with the number of ids, so a session that keeps commands holds one
        // statement per count.
        return Rows("UPDATE reports SET claimed = @now WHERE id IN (" + string.Join(", ", args.Skip(2).Select(a => a.Item1))
                    + ") AND (claimed IS NULL OR claimed < @st) RETURNING id", r => r.GetInt64(0), [.. args]);
    }

    /// <summary>
    /// True only for the caller whose delete removed the row, so of several finishing the same
    /// report just one may go on to apply it.
    /// </summary>
    public async Task<bool> TakeReport(long id) => await Exec("DELETE FROM reports WHERE id = @i", ("@i", id)) == 1;

    public async Task<long> ReportCount() => await Scalar("SELECT COUNT(*) FROM reports") ?? 0;

    public Task CloseReward(long id) => Exec("UPDATE players SET reward_open = 0 WHERE id = @i", ("@i", id));

    public Task SetShareDay(long id, long day) =>
        Exec("UPDATE players SET share_day = @d WHERE id = @i", ("@d", day), ("@i", id));

    /// <summary>
    /// A negative value, such as the -1 a new database starts with, means that no season has been
    /// stored yet and gives null. On PostgreSQL the row lock makes others who read the season this
    /// way wait until this transaction ends.
    /// </summary>
    public async Task<long?> StoredSeason()
    {
        long? v = await Scalar("SELECT value FROM meta WHERE key = 'season'" + _forUpdate);
        return v is null or < 0 ? null : v;
    }

    /// <summary>
    /// Moves the store to the next season. From 7 to 8, the ranking is copied from season 7 and
    /// counters before 7 are deleted; from 5 to 8, last_ranking stays empty and counters before 5
    /// go. Run it before players of the old season are reset, as the ranking is read from their
    /// rows. Ties go to the lower id, and a player without a defence is listed with zeros.
    /// </summary>
    public async Task CloseSeason(long? old, long next, int rankingSize)
    {
        await Exec("DELETE FROM last_ranking");
        // Only the season just before keeps a ranking; after a pause of a whole season nobody took part in it.
        if (old is { } o && o == next - 1)
            await Exec("INSERT INTO last_ranking (position, player_id, name, points, level, c1, c2, c3) "
                       + "SELECT ROW_NUMBER() OVER (ORDER BY p.points DESC, p.id), p.id, p.name, p.points, "
                       + "COALESCE(d.level, 0), COALESCE(d.c1, 0), COALESCE(d.c2, 0), COALESCE(d.c3, 0) "
                       + "FROM (SELECT id, name, points FROM players WHERE season = @s AND points > 0 "
                       + "ORDER BY points DESC, id LIMIT @n) p LEFT JOIN defences d ON d.player_id = p.id",
                ("@s", o), ("@n", (long)rankingSize));
        // Rows of the closed season stay: their players' last rank is read from them when each comes back.
        if (old is { } o2)
        {
            await Exec("DELETE FROM rank_steps WHERE season < @s", ("@s", o2));
            await Exec("DELETE FROM rank_buckets WHERE season < @s", ("@s", o2));
        }
        // Only updates, so the season row must already exist in meta.
        await Exec("UPDATE meta SET value = @v WHERE key = 'season'", ("@v", next));
    }

    /// <summary>
    /// Deletes at most one batch and returns how many rows went, so a caller can repeat until fewer
    /// than batch are removed. The limit sits in a subquery because PostgreSQL has no LIMIT on
    /// DELETE.
    /// </summary>
    public Task<int> PruneResults(long before, int batch) =>
        Exec("DELETE FROM results WHERE id IN (SELECT id FROM results WHERE time < @t ORDER BY id LIMIT @n)",
            ("@t", before), ("@n", (long)batch));

    public Task Ping() => Scalar("SELECT 1");
}
