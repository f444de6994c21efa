using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Game.Server;

/// <summary>
/// SQLite in one file, in WAL mode: one writer connection fed by a queue (SQLite takes one writer at a time
/// anyway, and a waiting request holds no thread), and a pool of reader connections that read a consistent
/// snapshot beside the writer. The writer commits the units waiting together (<see cref="WriterLoop"/>).
///
/// synchronous=NORMAL: in WAL mode a commit is in the WAL file (the operating system's cache) before it is
/// acknowledged, so killing the process loses nothing; only a power cut or kernel crash may lose the last
/// commits, which FULL would save at the cost of one fsync per write.
/// </summary>
public sealed class SqliteGameStore : IGameStore
{
    private readonly string _connection;
    private readonly SqlSession _writer;
    private readonly SqliteConnection _writerDb;
    /// <summary>Each unit's savepoint statements, prepared once: made anew they cost the writer a tenth of its time.</summary>
    private readonly SqliteCommand _save, _release, _undo;
    private readonly Channel<IUnit> _queue = Channel.CreateUnbounded<IUnit>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Task _writerLoop;
    /// <summary>Units sharing one commit at most: bounds how long the last of them waits for the first.</summary>
    private const int BatchUnits = 64;
    private readonly Channel<(SqliteConnection Db, SqlSession Session)> _readers =
        Channel.CreateUnbounded<(SqliteConnection, SqlSession)>();
    private readonly int _maxReaders = Math.Clamp(Environment.ProcessorCount * 2, 4, 64);
    private int _readerCount;
    private bool _disposed;

    public string Kind => "sqlite";

    public SqliteGameStore(string path, IdentifierHasher hasher)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _connection = new SqliteConnectionStringBuilder { DataSource = path, Pooling = false, DefaultTimeout = 30 }.ToString();
        _writerDb = Open();
        Exec(_writerDb, "PRAGMA journal_mode=WAL;");
        Migrate(hasher);
        _writer = new SqlSession(_writerDb, postgres: false) { KeepCommands = true };
        _save = Prepared("SAVEPOINT unit");
        _release = Prepared("RELEASE unit");
        _undo = Prepared("ROLLBACK TO unit");
        _writerLoop = Task.Run(WriterLoop);
        StoreSetup.SeedHouseParties(this).GetAwaiter().GetResult();
    }

    private SqliteConnection Open()
    {
        var db = new SqliteConnection(_connection);
        db.Open();
        // Pages through the memory map rather than a read call each; the cache keeps the hot index pages.
        Exec(db, "PRAGMA synchronous=NORMAL; PRAGMA foreign_keys=ON; PRAGMA busy_timeout=10000; "
                 + "PRAGMA mmap_size=1073741824; PRAGMA cache_size=-16384;");
        return db;
    }

    private SqliteCommand Prepared(string sql)
    {
        var c = _writerDb.CreateCommand();
        c.CommandText = sql;
        c.Prepare();
        return c;
    }

    private static void Exec(SqliteConnection db, string sql, SqliteTransaction? tx = null)
    {
        using var c = db.CreateCommand();
        c.CommandText = sql;
        c.Transaction = tx;
        c.ExecuteNonQuery();
    }

    private const string Schema = """
        CREATE TABLE IF NOT EXISTS players (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            key BLOB UNIQUE,
            name TEXT NOT NULL DEFAULT '',
            created INTEGER NOT NULL DEFAULT 0,
            season INTEGER NOT NULL DEFAULT 0,
            rnd INTEGER NOT NULL DEFAULT 0,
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
            time INTEGER NOT NULL,
            seed INTEGER NOT NULL DEFAULT 0,
            attack TEXT NOT NULL DEFAULT '',
            defence TEXT NOT NULL DEFAULT '');
        CREATE TABLE IF NOT EXISTS challenges (
            player_id INTEGER PRIMARY KEY,
            opponent INTEGER NOT NULL,
            seed INTEGER NOT NULL,
            attack TEXT NOT NULL,
            defence TEXT NOT NULL,
            time INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS reports (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            player_id INTEGER NOT NULL,
            opponent INTEGER NOT NULL,
            seed INTEGER NOT NULL,
            attack TEXT NOT NULL,
            defence TEXT NOT NULL,
            bonus INTEGER NOT NULL,
            time INTEGER NOT NULL,
            reported INTEGER NOT NULL,
            claimed INTEGER);
        CREATE INDEX IF NOT EXISTS reports_player ON reports (player_id, id);
        CREATE TABLE IF NOT EXISTS last_ranking (
            position INTEGER PRIMARY KEY,
            player_id INTEGER NOT NULL,
            name TEXT NOT NULL,
            points INTEGER NOT NULL,
            level INTEGER NOT NULL,
            c1 INTEGER NOT NULL, c2 INTEGER NOT NULL, c3 INTEGER NOT NULL);
        CREATE TABLE IF NOT EXISTS meta (key TEXT PRIMARY KEY, value INTEGER NOT NULL);
        """;

    private const string Indexes = """
        CREATE TABLE IF NOT EXISTS rank_steps (
            season INTEGER NOT NULL, points INTEGER NOT NULL, shard INTEGER NOT NULL, n INTEGER NOT NULL, n_def INTEGER NOT NULL,
            PRIMARY KEY (season, points, shard)) WITHOUT ROWID;
        CREATE TABLE IF NOT EXISTS rank_buckets (
            season INTEGER NOT NULL, bucket INTEGER NOT NULL, shard INTEGER NOT NULL, n INTEGER NOT NULL,
            PRIMARY KEY (season, bucket, shard)) WITHOUT ROWID;
        CREATE INDEX IF NOT EXISTS players_season_points ON players (season, points DESC, id);
        CREATE INDEX IF NOT EXISTS players_draw ON players (has_defence, season, points, rnd);
        CREATE INDEX IF NOT EXISTS players_draw_any ON players (has_defence, rnd);
        CREATE INDEX IF NOT EXISTS results_time ON results (time);
        CREATE INDEX IF NOT EXISTS results_attacker ON results (attacker, id);
        CREATE INDEX IF NOT EXISTS results_defender ON results (defender, id);
        INSERT OR IGNORE INTO meta (key, value) VALUES ('season', -1);
        INSERT OR IGNORE INTO meta (key, value) SELECT 'houses', EXISTS (SELECT 1 FROM players WHERE key IS NULL);
        """;

    /// <summary>Makes the tables, or brings a database of the first layout (clear identifiers, counted ranks) up to this one in place.</summary>
    private void Migrate(IdentifierHasher hasher)
    {
        using var tx = _writerDb.BeginTransaction();
        Exec(_writerDb, Schema, tx);
        // Results from before replays were kept get an empty duel.
        using (var c = _writerDb.CreateCommand())
        {
            c.Transaction = tx;
            c.CommandText = "SELECT COUNT(*) FROM pragma_table_info('results') WHERE name = 'seed'";
            if (Convert.ToInt64(c.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) == 0)
                Exec(_writerDb, "ALTER TABLE results ADD COLUMN seed INTEGER NOT NULL DEFAULT 0; "
                                + "ALTER TABLE results ADD COLUMN attack TEXT NOT NULL DEFAULT ''; "
                                + "ALTER TABLE results ADD COLUMN defence TEXT NOT NULL DEFAULT '';", tx);
        }
        var columns = new HashSet<string>();
        using (var c = _writerDb.CreateCommand())
        {
            c.Transaction = tx;
            c.CommandText = "SELECT name FROM pragma_table_info('players')";
            using var r = c.ExecuteReader();
            while (r.Read()) columns.Add(r.GetString(0));
        }
        if (!columns.Contains("key"))
        {
            Exec(_writerDb, "ALTER TABLE players ADD COLUMN key BLOB; ALTER TABLE players ADD COLUMN season INTEGER NOT NULL DEFAULT 0; "
                            + "ALTER TABLE players ADD COLUMN rnd INTEGER NOT NULL DEFAULT 0; "
                            + "DROP INDEX IF EXISTS players_points; DROP INDEX IF EXISTS players_defenders; "
                            + "CREATE UNIQUE INDEX players_key ON players (key);", tx);
            // Every row's counters belong to the stored season; identifiers become their keyed hash.
            Exec(_writerDb, "UPDATE players SET season = COALESCE((SELECT value FROM meta WHERE key = 'season'), 0), "
                            + "rnd = random() & 4611686018427387903", tx);
            var clear = new List<(long Id, string Uuid)>();
            using (var c = _writerDb.CreateCommand())
            {
                c.Transaction = tx;
                c.CommandText = "SELECT id, uuid FROM players WHERE uuid IS NOT NULL";
                using var r = c.ExecuteReader();
                while (r.Read()) clear.Add((r.GetInt64(0), r.GetString(1)));
            }
            using (var u = _writerDb.CreateCommand())
            {
                u.Transaction = tx;
                u.CommandText = "UPDATE players SET key = $k, uuid = NULL WHERE id = $i";
                var k = u.Parameters.Add("$k", SqliteType.Blob);
                var i = u.Parameters.Add("$i", SqliteType.Integer);
                foreach (var (id, uuid) in clear)
                {
                    k.Value = hasher.Hash(uuid);
                    i.Value = id;
                    u.ExecuteNonQuery();
                }
            }
            Exec(_writerDb, Indexes, tx);
            StoreSetup.RebuildSteps(_writerDb, tx).GetAwaiter().GetResult();
        }
        else Exec(_writerDb, Indexes, tx);
        tx.Commit();
    }

    public Task<T> WriteAsync<T>(Func<IStoreSession, Task<T>> work, CancellationToken ct = default)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        var unit = new Unit<T>(work, ct);
        if (!_queue.Writer.TryWrite(unit)) throw new ObjectDisposedException(nameof(SqliteGameStore));
        return unit.Result.Task;
    }

    /// <summary>A write waiting for the writer: it runs inside a batch's transaction and is answered after that commit.</summary>
    private interface IUnit
    {
        CancellationToken Token { get; }
        Task Run(IStoreSession s);
        void Done(Exception? failed);
    }

    private sealed class Unit<T>(Func<IStoreSession, Task<T>> work, CancellationToken ct) : IUnit
    {
        public readonly TaskCompletionSource<T> Result = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T? _value;
        private Exception? _error;
        public CancellationToken Token => ct;

        public async Task Run(IStoreSession s)
        {
            try { _value = await work(s); }
            catch (Exception e)
            {
                _error = e;
                throw;
            }
        }

        /// <summary>Its own failure first; otherwise the batch's (a failed commit), or its value.</summary>
        public void Done(Exception? failed)
        {
            if ((_error ?? failed) is not { } e) Result.TrySetResult(_value!);
            else if (e is OperationCanceledException oc) Result.TrySetCanceled(oc.CancellationToken);
            else Result.TrySetException(e);
        }
    }

    /// <summary>
    /// The one writer. It takes every unit waiting (up to <see cref="BatchUnits"/>) and runs them in one
    /// transaction, each inside a savepoint of its own, so a unit that fails undoes only its own statements.
    /// All are answered after the one commit, so an answer still means the write is in the WAL, and many
    /// small writes share one commit's page writes instead of each writing the same hot pages again.
    /// </summary>
    private async Task WriterLoop()
    {
        var batch = new List<IUnit>(BatchUnits);
        while (await _queue.Reader.WaitToReadAsync())
        {
            batch.Clear();
            while (batch.Count < BatchUnits && _queue.Reader.TryRead(out var u))
                if (u.Token.IsCancellationRequested) u.Done(new OperationCanceledException(u.Token));
                else batch.Add(u);
            if (batch.Count == 0) continue;
            Exception? failed = null;
            try
            {
                using var tx = _writerDb.BeginTransaction(deferred: false);
                _writer.Transaction = _save.Transaction = _release.Transaction = _undo.Transaction = tx;
                try
                {
                    foreach (var u in batch)
                    {
                        _save.ExecuteNonQuery();
                        try
                        {
                            await u.Run(_writer);
                            _release.ExecuteNonQuery();
                        }
                        catch (Exception)
                        {
                            _undo.ExecuteNonQuery();
                            _release.ExecuteNonQuery();
                        }
                    }
                    tx.Commit();
                }
                finally
                {
                    // Disposing an uncommitted transaction rolls it back.
                    _writer.Transaction = _save.Transaction = _release.Transaction = _undo.Transaction = null;
                }
            }
            catch (Exception e)
            {
                failed = e;
            }
            foreach (var u in batch) u.Done(failed);
        }
    }

    public async Task<T> ReadAsync<T>(Func<IStoreSession, Task<T>> work, CancellationToken ct = default)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (!_readers.Reader.TryRead(out var reader))
        {
            if (Interlocked.Increment(ref _readerCount) <= _maxReaders)
            {
                var db = Open();
                reader = (db, new SqlSession(db, postgres: false) { KeepCommands = true });
            }
            else
            {
                Interlocked.Decrement(ref _readerCount);
                reader = await _readers.Reader.ReadAsync(ct);
            }
        }
        try
        {
            using var tx = reader.Db.BeginTransaction(deferred: true);
            reader.Session.Transaction = tx;
            try { return await work(reader.Session); }
            finally { reader.Session.Transaction = null; }
        }
        finally
        {
            _readers.Writer.TryWrite(reader);
        }
    }

    public async Task<long> BulkInsertAsync(IEnumerable<BulkPlayer> players, CancellationToken ct = default)
    {
        long n = 0;
        using var e = players.GetEnumerator();
        bool more = true;
        while (more)
        {
            // Batches keep the gate open for other writers between them.
            n += await WriteAsync(async s => await StoreSetup.InsertBatch(_writerDb, ((SqlSession)s).Transaction!, e, 100000, () => more = false), ct);
        }
        await WriteAsync(s => StoreSetup.RebuildSteps(((SqlSession)s).Transaction!.Connection!, ((SqlSession)s).Transaction!), ct);
        return n;
    }

    public async ValueTask DisposeAsync()
    {
        if (_disposed) return;
        _disposed = true;
        // The writes already queued still commit.
        _queue.Writer.TryComplete();
        await _writerLoop;
        _writer.DisposeCommands();
        _save.Dispose();
        _release.Dispose();
        _undo.Dispose();
        _writerDb.Dispose();
        while (_readers.Reader.TryRead(out var r))
        {
            r.Session.DisposeCommands();
            r.Db.Dispose();
        }
    }
}
