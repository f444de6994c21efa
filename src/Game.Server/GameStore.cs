using Microsoft.Data.Sqlite;

namespace Game.Server;

/// <summary>One player row.</summary>
public sealed class Player
{
    public long Id;
    public string Uuid = "";
    public string Name = "";
    public long Points, AttackWins, AttackLosses, DefenceWins, DefenceBattles;
    public long LastRank, LastPoints;
    public bool RewardOpen;
    public long ChallengeDay, Challenges;
    public long ShareDay;
    public bool Pending, PendingWon;

    public long ChallengesOn(long day) => ChallengeDay == day ? Challenges : 0;
}

/// <summary>A row of the opponent list or of the last season's ranking.</summary>
public sealed record Listed(long Id, string Name, long Points, long Rank, Defence Party);

/// <summary>
/// The SQLite store: players, defence parties, battle results, the last season's ranking. One connection
/// behind one lock: every request is a handful of indexed statements, so serialising them costs less than
/// opening connections, and a write never meets a busy database.
/// </summary>
public sealed class GameStore : IDisposable
{
    private readonly SqliteConnection _db;
    private readonly Lock _lock = new();
    private readonly Dictionary<string, SqliteCommand> _commands = [];
    // The transaction of the running unit of work; every statement must name it.
    private SqliteTransaction? _tx;

    public GameStore(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        _db.Open();
        Exec("PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; PRAGMA foreign_keys=ON;");
        Exec(Schema);
        SeedHouseParties();
    }

    private const string Schema = """
        CREATE TABLE IF NOT EXISTS players (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            uuid TEXT UNIQUE,
            name TEXT NOT NULL DEFAULT '',
            created INTEGER NOT NULL DEFAULT 0,
            points INTEGER NOT NULL DEFAULT 0,
            attack_wins INTEGER NOT NULL DEFAULT 0,
            attack_losses INTEGER NOT NULL DEFAULT 0,
            defence_wins INTEGER NOT NULL DEFAULT 0,
            defence_battles INTEGER NOT NULL DEFAULT 0,
            last_rank INTEGER NOT NULL DEFAULT 0,
            last_points INTEGER NOT NULL DEFAULT 0,
            reward_open INTEGER NOT NULL DEFAULT 0,
            challenge_day INTEGER NOT NULL DEFAULT 0,
            challenges INTEGER NOT NULL DEFAULT 0,
            share_day INTEGER NOT NULL DEFAULT -1,
            pending INTEGER NOT NULL DEFAULT 0,
            pending_won INTEGER NOT NULL DEFAULT 0,
            has_defence INTEGER NOT NULL DEFAULT 0);
        CREATE INDEX IF NOT EXISTS players_points ON players (points DESC, id);
        CREATE INDEX IF NOT EXISTS players_defenders ON players (has_defence, points DESC, id);
        CREATE TABLE IF NOT EXISTS defences (
            player_id INTEGER PRIMARY KEY REFERENCES players (id),
            level INTEGER NOT NULL,
            c1 INTEGER NOT NULL, c2 INTEGER NOT NULL, c3 INTEGER NOT NULL,
            trophies TEXT NOT NULL,
            i1 INTEGER NOT NULL, i2 INTEGER NOT NULL, i3 INTEGER NOT NULL,
            i4 INTEGER NOT NULL, i5 INTEGER NOT NULL, i6 INTEGER NOT NULL,
            s1 INTEGER NOT NULL, s2 INTEGER NOT NULL, s3 INTEGER NOT NULL,
            updated INTEGER NOT NULL DEFAULT 0);
        CREATE TABLE IF NOT EXISTS results (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            attacker INTEGER NOT NULL,
            defender INTEGER NOT NULL,
            won INTEGER NOT NULL,
            points INTEGER NOT NULL,
            season INTEGER NOT NULL,
            time INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS last_ranking (
            position INTEGER PRIMARY KEY,
            player_id INTEGER NOT NULL,
            name TEXT NOT NULL,
            points INTEGER NOT NULL,
            level INTEGER NOT NULL,
            c1 INTEGER NOT NULL, c2 INTEGER NOT NULL, c3 INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS meta (key TEXT PRIMARY KEY, value INTEGER NOT NULL);
        """;

    // Computer-held parties so the opponent list is full on a new server; they have no identifier and never log in.
    private static readonly (string Name, long Level, int[] Chars)[] HouseParties =
    [
        ("見習い騎士", 1, [1, 2, 42]),
        ("森の番人", 3, [3, 4, 5]),
        ("旅の魔導士", 5, [6, 7, 12]),
        ("砂丘の傭兵", 8, [13, 14, 15]),
        ("氷の射手", 12, [16, 17, 18]),
        ("古城の主", 20, [23, 24, 26]),
    ];

    private void SeedHouseParties()
    {
        using var count = _db.CreateCommand();
        count.CommandText = "SELECT COUNT(*) FROM players WHERE uuid IS NULL";
        if ((long)count.ExecuteScalar()! > 0) return;
        Run(() =>
        {
            foreach (var (name, level, chars) in HouseParties)
            {
                long id = (long)Cmd("INSERT INTO players (uuid, name) VALUES (NULL, $n) RETURNING id", ("$n", name)).ExecuteScalar()!;
                SaveDefence(id, new Defence(level, chars, new int[8], new ulong[6], [1082368, 1082368, 1082368]), 0);
            }
            return 0;
        });
    }

    private void Exec(string sql)
    {
        using var c = _db.CreateCommand();
        c.CommandText = sql;
        c.Transaction = _tx;
        c.ExecuteNonQuery();
    }

    /// <summary>A prepared statement, made once per text.</summary>
    private SqliteCommand Cmd(string sql, params (string Name, object? Value)[] args)
    {
        if (!_commands.TryGetValue(sql, out var c))
        {
            c = _db.CreateCommand();
            c.CommandText = sql;
            foreach (var (n, _) in args) c.Parameters.Add(new SqliteParameter { ParameterName = n });
            c.Prepare();
            _commands[sql] = c;
        }
        c.Transaction = _tx;
        for (int i = 0; i < args.Length; i++) c.Parameters[i].Value = args[i].Value ?? DBNull.Value;
        return c;
    }

    /// <summary>Runs work under the store's lock, inside one transaction.</summary>
    public T Run<T>(Func<T> work)
    {
        lock (_lock)
        {
            using var tx = _db.BeginTransaction();
            _tx = tx;
            try
            {
                var r = work();
                tx.Commit();
                return r;
            }
            finally
            {
                // Disposing an uncommitted transaction rolls it back.
                _tx = null;
            }
        }
    }

    private const string PlayerColumns =
        "id, uuid, name, points, attack_wins, attack_losses, defence_wins, defence_battles, last_rank, last_points, "
        + "reward_open, challenge_day, challenges, share_day, pending, pending_won";

    private static Player ReadPlayer(SqliteDataReader r) => new()
    {
        Id = r.GetInt64(0), Uuid = r.IsDBNull(1) ? "" : r.GetString(1), Name = r.GetString(2),
        Points = r.GetInt64(3), AttackWins = r.GetInt64(4), AttackLosses = r.GetInt64(5),
        DefenceWins = r.GetInt64(6), DefenceBattles = r.GetInt64(7), LastRank = r.GetInt64(8),
        LastPoints = r.GetInt64(9), RewardOpen = r.GetInt64(10) != 0, ChallengeDay = r.GetInt64(11),
        Challenges = r.GetInt64(12), ShareDay = r.GetInt64(13), Pending = r.GetInt64(14) != 0,
        PendingWon = r.GetInt64(15) != 0,
    };

    public Player? Find(string uuid)
    {
        using var r = Cmd($"SELECT {PlayerColumns} FROM players WHERE uuid = $u", ("$u", uuid)).ExecuteReader();
        return r.Read() ? ReadPlayer(r) : null;
    }

    public Player? FindById(long id)
    {
        using var r = Cmd($"SELECT {PlayerColumns} FROM players WHERE id = $i", ("$i", id)).ExecuteReader();
        return r.Read() ? ReadPlayer(r) : null;
    }

    public Player GetOrCreate(string uuid, long now)
    {
        var p = Find(uuid);
        if (p != null) return p;
        Cmd("INSERT INTO players (uuid, created) VALUES ($u, $t)", ("$u", uuid), ("$t", now)).ExecuteNonQuery();
        return Find(uuid)!;
    }

    public void SetName(long id, string name) =>
        Cmd("UPDATE players SET name = $n WHERE id = $i", ("$n", name), ("$i", id)).ExecuteNonQuery();

    /// <summary>Rank position among players with points (0 = not ranked) and the number of ranked players.</summary>
    public (long Rank, long Ranked) RankOf(Player p)
    {
        long ranked = (long)Cmd("SELECT COUNT(*) FROM players WHERE points > 0").ExecuteScalar()!;
        if (p.Points <= 0) return (0, ranked);
        long above = (long)Cmd("SELECT (SELECT COUNT(*) FROM players WHERE points > $p) + "
                               + "(SELECT COUNT(*) FROM players WHERE points = $p AND id < $i)",
            ("$p", p.Points), ("$i", p.Id)).ExecuteScalar()!;
        return (above + 1, ranked);
    }

    public Defence? GetDefence(long id)
    {
        using var r = Cmd("SELECT level, c1, c2, c3, trophies, i1, i2, i3, i4, i5, i6, s1, s2, s3 FROM defences WHERE player_id = $i",
            ("$i", id)).ExecuteReader();
        return r.Read() ? ReadDefence(r, 0) : null;
    }

    private static Defence ReadDefence(SqliteDataReader r, int o) => new(
        r.GetInt64(o),
        [r.GetInt32(o + 1), r.GetInt32(o + 2), r.GetInt32(o + 3)],
        Array.ConvertAll(r.GetString(o + 4).Split('_'), w => int.Parse(w, System.Globalization.CultureInfo.InvariantCulture)),
        Enumerable.Range(o + 5, 6).Select(i => unchecked((ulong)r.GetInt64(i))).ToArray(),
        [r.GetInt32(o + 11), r.GetInt32(o + 12), r.GetInt32(o + 13)]);

    public void SaveDefence(long id, Defence d, long now)
    {
        Cmd("UPDATE players SET has_defence = 1 WHERE id = $i", ("$i", id)).ExecuteNonQuery();
        Cmd("INSERT OR REPLACE INTO defences (player_id, level, c1, c2, c3, trophies, i1, i2, i3, i4, i5, i6, s1, s2, s3, updated) "
                    + "VALUES ($id, $lv, $c1, $c2, $c3, $tr, $i1, $i2, $i3, $i4, $i5, $i6, $s1, $s2, $s3, $t)",
            ("$id", id), ("$lv", d.Level), ("$c1", d.Chars[0]), ("$c2", d.Chars[1]), ("$c3", d.Chars[2]),
            ("$tr", string.Join('_', d.Trophies)),
            // Item codes are unsigned 64-bit; SQLite keeps their bits in a signed integer.
            ("$i1", unchecked((long)d.Items[0])), ("$i2", unchecked((long)d.Items[1])), ("$i3", unchecked((long)d.Items[2])),
            ("$i4", unchecked((long)d.Items[3])), ("$i5", unchecked((long)d.Items[4])), ("$i6", unchecked((long)d.Items[5])),
            ("$s1", d.Skills[0]), ("$s2", d.Skills[1]), ("$s3", d.Skills[2]), ("$t", now)).ExecuteNonQuery();
    }

    /// <summary>Players with a defence party other than <paramref name="self"/>, in rank order, from position <paramref name="offset"/>.</summary>
    public List<(long Id, long Points)> Defenders(long self, long offset, long count)
    {
        var list = new List<(long, long)>();
        // Served from the players_defenders index alone.
        using var r = Cmd("SELECT id, points FROM players WHERE has_defence = 1 AND id <> $self "
                          + "ORDER BY points DESC, id LIMIT $n OFFSET $o",
            ("$self", self), ("$n", count), ("$o", offset)).ExecuteReader();
        while (r.Read()) list.Add((r.GetInt64(0), r.GetInt64(1)));
        return list;
    }

    /// <summary>A player's name, points and defence party, for a list row.</summary>
    public Listed? Listing(long id)
    {
        using var r = Cmd("SELECT p.name, p.points, d.level, d.c1, d.c2, d.c3, d.trophies, d.i1, d.i2, d.i3, d.i4, d.i5, d.i6, d.s1, d.s2, d.s3 "
                          + "FROM players p JOIN defences d ON d.player_id = p.id WHERE p.id = $i", ("$i", id)).ExecuteReader();
        return r.Read() ? new Listed(id, r.GetString(0), r.GetInt64(1), 0, ReadDefence(r, 2)) : null;
    }

    public long DefenderCount(long self) =>
        (long)Cmd("SELECT COUNT(*) FROM players WHERE has_defence = 1 AND id <> $self", ("$self", self)).ExecuteScalar()!;

    /// <summary>The last season's final ranking, best first.</summary>
    public List<(long Id, string Name, long Level, int[] Chars, long Points)> LastRanking()
    {
        var list = new List<(long, string, long, int[], long)>();
        using var r = Cmd("SELECT player_id, name, level, c1, c2, c3, points FROM last_ranking ORDER BY position").ExecuteReader();
        while (r.Read())
            list.Add((r.GetInt64(0), r.GetString(1), r.GetInt64(2), [r.GetInt32(3), r.GetInt32(4), r.GetInt32(5)], r.GetInt64(6)));
        return list;
    }

    public void SetChallenges(long id, long day, long count, bool pending, bool won) =>
        Cmd("UPDATE players SET challenge_day = $d, challenges = $c, pending = $p, pending_won = $w WHERE id = $i",
            ("$d", day), ("$c", count), ("$p", pending ? 1 : 0), ("$w", won ? 1 : 0), ("$i", id)).ExecuteNonQuery();

    public void SetPending(long id, bool pending, bool won) =>
        Cmd("UPDATE players SET pending = $p, pending_won = $w WHERE id = $i",
            ("$p", pending ? 1 : 0), ("$w", won ? 1 : 0), ("$i", id)).ExecuteNonQuery();

    /// <summary>Adds one result: the attacker's points and counters and the defender's defence counters.</summary>
    public void AddResult(long attacker, long defender, bool won, long points, long season, long now)
    {
        Cmd("UPDATE players SET points = points + $pt, attack_wins = attack_wins + $w, attack_losses = attack_losses + $l WHERE id = $i",
            ("$pt", points), ("$w", won ? 1 : 0), ("$l", won ? 0 : 1), ("$i", attacker)).ExecuteNonQuery();
        Cmd("UPDATE players SET defence_battles = defence_battles + 1, defence_wins = defence_wins + $dw WHERE id = $i",
            ("$dw", won ? 0 : 1), ("$i", defender)).ExecuteNonQuery();
        Cmd("INSERT INTO results (attacker, defender, won, points, season, time) VALUES ($a, $d, $w, $p, $s, $t)",
            ("$a", attacker), ("$d", defender), ("$w", won ? 1 : 0), ("$p", points), ("$s", season), ("$t", now)).ExecuteNonQuery();
    }

    public void CloseReward(long id) =>
        Cmd("UPDATE players SET reward_open = 0 WHERE id = $i", ("$i", id)).ExecuteNonQuery();

    public void SetShareDay(long id, long day) =>
        Cmd("UPDATE players SET share_day = $d WHERE id = $i", ("$d", day), ("$i", id)).ExecuteNonQuery();

    public long? Meta(string key)
    {
        var v = Cmd("SELECT value FROM meta WHERE key = $k", ("$k", key)).ExecuteScalar();
        return v is long l ? l : null;
    }

    public void SetMeta(string key, long value) =>
        Cmd("INSERT OR REPLACE INTO meta (key, value) VALUES ($k, $v)", ("$k", key), ("$v", value)).ExecuteNonQuery();

    /// <summary>
    /// Ends a season: every ranked player's final position and points become last season's, with the reward
    /// open; the top rows are kept as the last ranking; this season's counters start again at zero.
    /// </summary>
    public void Rollover(int rankingSize)
    {
        Exec("DROP TABLE IF EXISTS temp.final; "
             + "CREATE TEMP TABLE final AS SELECT id, points, ROW_NUMBER() OVER (ORDER BY points DESC, id) AS pos FROM players WHERE points > 0;");
        Exec("DELETE FROM last_ranking;");
        // Not kept prepared: the temporary table it reads is made anew for every season.
        using (var keep = _db.CreateCommand())
        {
            keep.Transaction = _tx;
            keep.CommandText = "INSERT INTO last_ranking (position, player_id, name, points, level, c1, c2, c3) "
                + "SELECT f.pos, p.id, p.name, p.points, COALESCE(d.level, 0), COALESCE(d.c1, 0), COALESCE(d.c2, 0), COALESCE(d.c3, 0) "
                + "FROM temp.final f JOIN players p ON p.id = f.id LEFT JOIN defences d ON d.player_id = p.id WHERE f.pos <= $n";
            keep.Parameters.AddWithValue("$n", rankingSize);
            keep.ExecuteNonQuery();
        }
        Exec("UPDATE players SET last_rank = COALESCE((SELECT pos FROM temp.final f WHERE f.id = players.id), 0), "
             + "last_points = points, reward_open = (points > 0), points = 0, attack_wins = 0, attack_losses = 0, "
             + "defence_wins = 0, defence_battles = 0; DROP TABLE temp.final;");
    }

    public void Dispose()
    {
        foreach (var c in _commands.Values) c.Dispose();
        _db.Dispose();
    }
}
