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
/// Fights every refereed duel again with the game's own battle code, off the request path: one worker takes
/// the battles from a bounded queue (the battle code runs one battle at a time anyway), and a request that
/// needs a verdict awaits it without holding a thread or the store. A duel is fought once per process; another
/// process that gets the report fights it again from the stored challenge and comes to the same verdict.
/// </summary>
public sealed class Referee : IDisposable
{
    private readonly Channel<(OpenChallenge Challenge, TaskCompletionSource<Verdict> Done)> _queue;
    private readonly ConcurrentDictionary<(long Player, ulong Seed), TaskCompletionSource<Verdict>> _known = new();
    private readonly int _maxLevel;
    private readonly Thread _worker;
    private readonly CancellationTokenSource _stop = new();

    public Referee(ServerOptions options)
    {
        _maxLevel = options.MaxLevel;
        _queue = Channel.CreateBounded<(OpenChallenge, TaskCompletionSource<Verdict>)>(
            new BoundedChannelOptions(Math.Max(1, options.RefereeQueue)) { FullMode = BoundedChannelFullMode.Wait, SingleReader = true });
        _worker = new Thread(Work) { IsBackground = true, Name = "referee" };
        _worker.Start();
    }

    /// <summary>Starts the duel when the queue has room (at the challenge, so its verdict is ready by the report).</summary>
    public void Prepare(long player, OpenChallenge c)
    {
        if (!c.Refereed) return;
        var done = new TaskCompletionSource<Verdict>(TaskCreationOptions.RunContinuationsAsynchronously);
        if (!_known.TryAdd((player, c.Seed), done)) return;
        if (!_queue.Writer.TryWrite((c, done))) _known.TryRemove((player, c.Seed), out _);
    }

    /// <summary>The verdict of the player's duel: the one prepared, or fought now (waiting for room in the queue).</summary>
    public async Task<Verdict> Judge(long player, OpenChallenge c, CancellationToken ct = default)
    {
        var done = new TaskCompletionSource<Verdict>(TaskCreationOptions.RunContinuationsAsynchronously);
        var mine = _known.GetOrAdd((player, c.Seed), done);
        if (mine == done) await _queue.Writer.WriteAsync((c, done), ct);
        return await mine.Task.WaitAsync(ct);
    }

    /// <summary>The duel is booked: its verdict is not needed again.</summary>
    public void Forget(long player, ulong seed) => _known.TryRemove((player, seed), out _);

    /// <summary>Battles waiting or known (the bound of what a process keeps).</summary>
    public int Known => _known.Count;

    private void Work()
    {
        var reader = _queue.Reader;
        try
        {
            while (reader.WaitToReadAsync(_stop.Token).AsTask().GetAwaiter().GetResult())
                while (reader.TryRead(out var job))
                {
                    try { job.Done.TrySetResult(Fight(job.Challenge, _maxLevel)); }
                    catch (Exception e) { job.Done.TrySetException(e); }
                }
        }
        catch (OperationCanceledException) { }
    }

    /// <summary>The duel as the attacker's client fights it: its party against the defence party it was shown, from the seed.</summary>
    public static Verdict Fight(OpenChallenge c, int maxLevel)
    {
        var a = FormCheck.Party(c.Attack) ?? throw new InvalidOperationException("stored attacking party is damaged");
        var d = FormCheck.Party(c.Defence) ?? throw new InvalidOperationException("stored defence party is damaged");
        var block = new ulong[26];
        vsselectMgr.vsparamof(Entry(c.Opponent, d), false, block);
        var clock = Stopwatch.StartNew();
        var (won, frames, digest) = Isolated.Duel(c.Seed, a.Level, a.Chars, a.Skills, a.Trophies, a.Items, block, maxLevel);
        clock.Stop();
        return new Verdict(won, frames, digest, clock.Elapsed.TotalMilliseconds);
    }

    /// <summary>
    /// The battle code in a load context of its own: a battle sets class-wide values (the stage choice, the
    /// parameter block, the level cap) while it runs, and these must not be the ones of anything else in the
    /// process (a game client beside the server in one process, as in the tests).
    /// </summary>
    private static class Isolated
    {
        private static readonly MethodInfo Entry = Load();

        private static MethodInfo Load()
        {
            var context = new GameContext();
            var game = context.LoadFromAssemblyName(typeof(BattleRunner).Assembly.GetName());
            return game.GetType(typeof(BattleRunner).FullName!, throwOnError: true)!.GetMethod(nameof(BattleRunner.Duel))!;
        }

        public static (bool, int, ulong) Duel(ulong seed, long level, int[] party, int[] skills, int[] trophies, ulong[] items, ulong[] block, int maxLevel)
        {
            try
            {
                return ((bool, int, ulong))Entry.Invoke(null, [seed, level, party, skills, trophies, items, block, maxLevel])!;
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
                return File.Exists(path) ? LoadFromAssemblyPath(path) : null;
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
        _worker.Join(TimeSpan.FromSeconds(5));
        _stop.Dispose();
    }
}
