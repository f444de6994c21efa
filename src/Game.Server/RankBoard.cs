namespace Game.Server;

/// <summary>
/// The season's ranking kept in memory by each server process: how many players hold each points value,
/// with running sums, so the lobby's rank is a lookup instead of counters summed in the database. Its size
/// is bounded by the points values a season holds, not by the number of players.
///
/// Exact for this process's own bookings: a booking that moves points holds a <see cref="Fence"/> from
/// before its unit starts until its move is applied, and a read of the database waits until no fence is
/// held and keeps new ones out until its table is installed. So a move applied before a read was committed
/// before it (the read counts it), and a move applied after it was committed after it (it lands on the
/// new table): none is lost or counted twice, and no side list of moves that may or may not be in a read
/// is needed. The price is that this process's bookings wait while the board is read (a few milliseconds,
/// once a second at most); requests never wait for it, except for a season's first read.
///
/// Other processes' bookings show when the board is read again: a request finding it a second old starts
/// a read in the background and is answered from the kept one, as the opponent list is. Counted rules
/// (a booking's points, last season's place) still count in the database.
/// </summary>
public sealed class RankBoard
{
    /// <summary>A booked result's points move: the player held <see cref="From"/> and now holds <see cref="To"/>.</summary>
    public readonly record struct Move(long Season, long From, long To);

    private readonly Func<long, CancellationToken, Task<List<RankStep>>> _read;
    private readonly ILogger? _log;

    /// <summary>A board's age before a request has it read again.</summary>
    internal long MaxAgeMs { get; set; } = 1000;

    private volatile Table? _current;
    private readonly Lock _lock = new();
    private Task<Table>? _building;
    private long _buildingSeason;
    private readonly SemaphoreSlim _reads = new(1, 1);
    /// <summary>Fences held; set while a read waits for them to end, and while it reads and installs.</summary>
    private int _moving;
    private TaskCompletionSource? _drained, _reading;

    public RankBoard(IGameStore store, ILogger<RankBoard> log)
        : this((season, ct) => store.ReadAsync(s => s.TopSteps(season, int.MaxValue), ct), log)
    {
    }

    /// <param name="read">The season's ranking steps as the database holds them (tests give their own).</param>
    internal RankBoard(Func<long, CancellationToken, Task<List<RankStep>>> read, ILogger? log = null)
    {
        _read = read;
        _log = log;
    }

    /// <summary>
    /// The board of <paramref name="season"/>. The season's first read is waited for (all callers share it);
    /// an older board is answered at once and read again beside.
    /// </summary>
    public async ValueTask<Table> Ready(long season, CancellationToken ct)
    {
        var t = _current;
        if (t == null || t.Season != season) return await Refresh(season).WaitAsync(ct);
        if (Environment.TickCount64 - t.At >= MaxAgeMs) _ = Refresh(season);
        return t;
    }

    /// <summary>One read at a time per season; callers share it.</summary>
    internal Task<Table> Refresh(long season)
    {
        lock (_lock)
        {
            if (_building != null && _buildingSeason == season) return _building;
            var task = Task.Run(() => Read(season));
            (_building, _buildingSeason) = (task, season);
            _ = task.ContinueWith(t =>
            {
                lock (_lock)
                    if (_building == t) _building = null;
                if (t.Exception is { } e) _log?.LogError(e.InnerException, "the ranking could not be read; the kept one stays");
            }, TaskScheduler.Default);
            return task;
        }
    }

    private async Task<Table> Read(long season)
    {
        await _reads.WaitAsync();
        try
        {
            Task drained;
            lock (_lock)
            {
                _reading = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
                drained = _moving == 0 ? Task.CompletedTask
                    : (_drained = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)).Task;
            }
            try
            {
                await drained;
                long at = Environment.TickCount64;
                var table = new Table(season, at, await _read(season, CancellationToken.None));
                // Installed before any fence is let in: a move applied from here on lands on this table.
                lock (_lock)
                    if (_current == null || _current.Season <= season) _current = table;
                return table;
            }
            finally
            {
                TaskCompletionSource done;
                lock (_lock)
                {
                    done = _reading!;
                    (_reading, _drained) = (null, null);
                }
                done.TrySetResult();
            }
        }
        finally
        {
            _reads.Release();
        }
    }

    /// <summary>Taken before a unit that may move points; waits while the board is being read.</summary>
    public async ValueTask<Fence> Enter(CancellationToken ct = default)
    {
        while (true)
        {
            Task wait;
            lock (_lock)
            {
                if (_reading == null)
                {
                    _moving++;
                    return new Fence(this);
                }
                wait = _reading.Task;
            }
            await wait.WaitAsync(ct);
        }
    }

    private void Leave()
    {
        TaskCompletionSource? drained = null;
        lock (_lock)
            if (--_moving == 0) (drained, _drained) = (_drained, null);
        drained?.TrySetResult();
    }

    /// <summary>Held by a unit that may move points, from before it starts until its committed move is applied.</summary>
    public sealed class Fence : IDisposable
    {
        private RankBoard? _board;

        internal Fence(RankBoard board) => _board = board;

        /// <summary>Applies a committed move (once: after the unit's last attempt returned).</summary>
        public void Apply(Move m)
        {
            var board = _board ?? throw new ObjectDisposedException(nameof(Fence));
            // A board of another season does not count it; that season's first read will.
            if (board._current is { } t && t.Season == m.Season) t.Move(m.From, m.To);
        }

        public void Dispose() => Interlocked.Exchange(ref _board, null)?.Leave();
    }

    /// <summary>
    /// One season's players per points value, with a Fenwick tree over them: the players above a points
    /// value and all players with points in O(log n) for n points values.
    /// </summary>
    public sealed class Table
    {
        public readonly long Season;
        /// <summary>When its read started (<see cref="Environment.TickCount64"/>).</summary>
        public readonly long At;
        private readonly Lock _lock = new();
        /// <summary>Points values above 0, rising; a value nobody holds any more stays until the next read.</summary>
        private long[] _keys;
        private long[] _counts, _tree;
        private long _total;

        internal Table(long season, long at, IEnumerable<RankStep> steps)
        {
            (Season, At) = (season, at);
            var merged = new SortedDictionary<long, long>();
            foreach (var s in steps)
                if (s.Points > 0 && s.Players != 0)
                    merged[s.Points] = merged.GetValueOrDefault(s.Points) + s.Players;
            _keys = [.. merged.Keys];
            _counts = [.. merged.Values];
            _tree = Build(_counts);
            _total = _counts.Sum();
        }

        private static long[] Build(long[] counts)
        {
            var tree = new long[counts.Length + 1];
            for (int i = 1; i <= counts.Length; i++)
            {
                tree[i] += counts[i - 1];
                int j = i + (i & -i);
                if (j <= counts.Length) tree[j] += tree[i];
            }
            return tree;
        }

        /// <summary>Players holding more than <paramref name="points"/>, and all players with points.</summary>
        public (long Above, long Ranked) Counts(long points)
        {
            lock (_lock)
            {
                // Values at or below the points: the first of them past the end of a binary search.
                int i = Array.BinarySearch(_keys, points);
                int atOrBelow = i >= 0 ? i + 1 : ~i;
                long sum = 0;
                for (int k = atOrBelow; k > 0; k -= k & -k) sum += _tree[k];
                return (_total - sum, _total);
            }
        }

        internal void Move(long from, long to)
        {
            lock (_lock)
            {
                Add(from, -1);
                Add(to, 1);
            }
        }

        private void Add(long points, long delta)
        {
            if (points <= 0) return;
            int i = Array.BinarySearch(_keys, points);
            if (i < 0)
            {
                // A points value nobody held yet: rare once a season is under way, so the tree is rebuilt.
                i = ~i;
                _keys = [.. _keys[..i], points, .. _keys[i..]];
                _counts = [.. _counts[..i], 0, .. _counts[i..]];
                _tree = Build(_counts);
            }
            _counts[i] += delta;
            _total += delta;
            for (int k = i + 1; k < _tree.Length; k += k & -k) _tree[k] += delta;
        }
    }
}
