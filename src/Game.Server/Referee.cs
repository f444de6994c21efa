using System.Collections.Concurrent;
using System.Diagnostics;
using System.Reflection;
using System.Runtime.Loader;
using System.Threading.Channels;
using Game.Battle;
using Game.Versus;

namespace Game.Server;

/// <summary>A challenge as the server opened it: whom, with which seed, both parties as uploaded.</summary>
public sealed record OpenChallenge(long Opponent, ulong Seed, string Attack, string Defence, long Time)
{
    /// <summary>A challenge opened without an attacking party can only be lost.</summary>
    public bool Refereed => Attack.Length > 0 && Defence.Length > 0;
}

/// <summary>What the server's own run of a duel came to: the verdict and the battle frame it ended on.</summary>
public readonly record struct Verdict(bool Won, int Frames, ulong Digest, double Milliseconds);

/// <summary>
/// Fights every refereed duel again with the game's own battle code, off the request path: workers take the
/// battles from a bounded queue, each with the battle code loaded on its own (a battle's choices are
/// class-wide, so one load of it fights one battle at a time). A challenge starts its duel at once; the
/// booking of its report (<see cref="ReportBooker"/>, in the background) awaits the verdict. A duel is fought
/// once per process; another process that books the report fights it again from the stored report and comes
/// to the same verdict.
/// </summary>
public sealed class Referee : IDisposable
{
    private readonly Channel<(OpenChallenge Challenge, TaskCompletionSource<Verdict> Done)> _queue;
    // One duel per player at most: a newer challenge replaces the older one's entry, so what is kept stays bounded.
    private readonly ConcurrentDictionary<long, (ulong Seed, TaskCompletionSource<Verdict> Done)> _known = new();
    private readonly int _maxLevel;
    private readonly Thread[] _workers;
    private readonly CancellationTokenSource _stop = new();

    public Referee(ServerOptions options)
    {
        _maxLevel = options.MaxLevel;
        int workers = options.RefereeWorkers > 0 ? options.RefereeWorkers : Math.Clamp(Environment.ProcessorCount / 4, 1, 8);
        _queue = Channel.CreateBounded<(OpenChallenge, TaskCompletionSource<Verdict>)>(
            new BoundedChannelOptions(Math.Max(1, options.RefereeQueue)) { FullMode = BoundedChannelFullMode.Wait });
        _workers = [.. Enumerable.Range(0, workers).Select(i => new Thread(Work) { IsBackground = true, Name = "referee " + i })];
        foreach (var w in _workers) w.Start();
    }

    public int Workers => _workers.Length;

    /// <summary>Starts the duel when the queue has room (at the challenge, so its verdict is ready by the report).</summary>
    public void Prepare(long player, OpenChallenge c)
    {
        if (!c.Refereed) return;
        var done = new TaskCompletionSource<Verdict>(TaskCreationOptions.RunContinuationsAsynchronously);
        _known[player] = (c.Seed, done);
        if (!_queue.Writer.TryWrite((c, done))) _known.TryRemove(new(player, (c.Seed, done)));
    }

    /// <summary>The verdict of the player's duel: the one prepared, or fought now (waiting for room in the queue).</summary>
    public async Task<Verdict> Judge(long player, OpenChallenge c, CancellationToken ct = default)
    {
        var done = new TaskCompletionSource<Verdict>(TaskCreationOptions.RunContinuationsAsynchronously);
        var mine = _known.AddOrUpdate(player, (c.Seed, done), (_, old) => old.Seed == c.Seed ? old : (c.Seed, done));
        if (mine.Done == done) await _queue.Writer.WriteAsync((c, done), ct);
        return await mine.Done.Task.WaitAsync(ct);
    }

    /// <summary>The duel was reported: its verdict is not needed again.</summary>
    public void Forget(long player, ulong seed)
    {
        if (_known.TryGetValue(player, out var e) && e.Seed == seed) _known.TryRemove(new(player, e));
    }

    /// <summary>Duels waiting or decided and not yet reported.</summary>
    public int Known => _known.Count;

    private void Work()
    {
        var reader = _queue.Reader;
        Isolated? battles = null;
        try
        {
            while (reader.WaitToReadAsync(_stop.Token).AsTask().GetAwaiter().GetResult())
                while (reader.TryRead(out var job))
                {
                    try
                    {
                        battles ??= new Isolated();
                        job.Done.TrySetResult(Fight(job.Challenge, _maxLevel, battles));
                    }
                    catch (Exception e) { job.Done.TrySetException(e); }
                }
        }
        catch (OperationCanceledException) { }
    }

    private static readonly Lazy<Isolated> Shared = new(() => new Isolated());

    /// <summary>The duel as the attacker's client fights it: its party against the defence party it was shown, from the seed.</summary>
    public static Verdict Fight(OpenChallenge c, int maxLevel) => Fight(c, maxLevel, Shared.Value);

    private static Verdict Fight(OpenChallenge c, int maxLevel, Isolated battles)
    {
        var a = FormCheck.Party(c.Attack) ?? throw new InvalidOperationException("stored attacking party is damaged");
        var d = FormCheck.Party(c.Defence) ?? throw new InvalidOperationException("stored defence party is damaged");
        var block = new ulong[26];
        vsselectMgr.vsparamof(Entry(c.Opponent, d), false, block);
        var clock = Stopwatch.StartNew();
        var (won, frames, digest) = battles.Duel(c.Seed, a.Level, a.Chars, a.Skills, a.Trophies, a.Items, block, maxLevel);
        clock.Stop();
        return new Verdict(won, frames, digest, clock.Elapsed.TotalMilliseconds);
    }

    /// <summary>
    /// The battle code in a load context of its own: a battle sets class-wide values (the stage choice, the
    /// parameter block, the level cap) while it runs, and these must be neither another worker's nor those of
    /// anything else in the process (a game client beside the server in one process, as in the tests).
    /// </summary>
    private sealed class Isolated
    {
        private readonly MethodInfo _duel;

        public Isolated()
        {
            var context = new GameContext();
            var game = context.LoadFromAssemblyName(typeof(BattleRunner).Assembly.GetName());
            _duel = game.GetType(typeof(BattleRunner).FullName!, throwOnError: true)!.GetMethod(nameof(BattleRunner.Duel))!;
        }

        public (bool, int, ulong) Duel(ulong seed, long level, int[] party, int[] skills, int[] trophies, ulong[] items, ulong[] block, int maxLevel)
        {
            try
            {
                return ((bool, int, ulong))_duel.Invoke(null, [seed, level, party, skills, trophies, items, block, maxLevel])!;
            }
            catch (TargetInvocationException e) when (e.InnerException != null)
            {
                throw e.InnerException;
            }
        }

        /// <summary>Loads the game and its runtime anew from the server's folder; everything else is shared.</summary>
        private sealed class GameContext() : AssemblyLoadContext("referee")
        {
            private static readonly string[] Own = [typeof(BattleRunner).Assembly.GetName().Name!, typeof(Game.Runtime.Engine).Assembly.GetName().Name!];

            protected override Assembly? Load(AssemblyName name)
            {
                if (!Own.Contains(name.Name)) return null;
                string path = Path.Combine(AppContext.BaseDirectory, name.Name + ".dll");
                if (!File.Exists(path)) throw new FileNotFoundException("the battle code is not beside the server", path);
                return LoadFromAssemblyPath(path);
            }
        }
    }

    private static OpponentEntry Entry(long id, Defence d) => new()
    {
        id = (ulong)id,
        level = d.Level,
        chars = [.. d.Chars],
        trophies = [.. d.Trophies.Select(w => (uint)w)],
        items = [.. d.Items],
        skills = [.. d.Skills.Select(w => (uint)w)],
    };

    public void Dispose()
    {
        _queue.Writer.TryComplete();
        _stop.Cancel();
        foreach (var w in _workers) w.Join(TimeSpan.FromSeconds(5));
        _stop.Dispose();
    }
}
