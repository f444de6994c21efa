/*
 * Checks how the SQLite store treats writes that share one commit when one of them fails, is
 * cancelled, or the store is closing. A test parks the writer inside a callback, queues further
 * writes behind it and then releases it, so that these run as one batch. The outcome is read from
 * the writes' tasks and from the names left on four players that start unnamed in a new temporary
 * database. The writer must be released before a queued write is awaited, or the test would wait
 * forever.
 */
using Game.Server;

namespace Game.Server.Tests;

/// <summary>The SQLite writer commits the writes waiting together; each is answered as what happened to it.</summary>
public sealed class SqliteWriterTests : IAsyncLifetime
{
    private readonly string _path = Path.Combine(Path.GetTempPath(), $"game-writer-{Guid.NewGuid():N}.db");
    private SqliteGameStore _store = null!;
    private long[] _ids = [];

    public async Task InitializeAsync()
    {
        _store = new SqliteGameStore(_path, new IdentifierHasher(new byte[16]));
        _ids = await _store.WriteAsync(async s =>
        {
            var ids = new long[4];
            for (int i = 0; i < ids.Length; i++) ids[i] = (await s.Create([(byte)i, 1, 2, 3], 0, 0, i)).Id;
            return ids;
        });
    }

    public async Task DisposeAsync()
    {
        await _store.DisposeAsync();
        // File.Delete ignores a missing file, so the side files need no check. The store is closed
        // first because it holds them open.
        foreach (var f in new[] { _path, _path + "-wal", _path + "-shm" }) File.Delete(f);
    }

    /// <summary>Holds the writer until released, so the writes queued meanwhile are taken as one batch.</summary>
    private async Task<(Task Held, TaskCompletionSource Release)> HoldWriter()
    {
        var (started, release) = (new TaskCompletionSource(), new TaskCompletionSource());
        var held = _store.WriteAsync(async _ =>
        {
            started.SetResult();
            await release.Task;
            return 0;
        });
        // Returning before the callback runs could let the test's own writes be taken together
        // with this one.
        await started.Task;
        return (held, release);
    }

    /// <summary>
    /// Runs the optional action after the statement, so a throw from it leaves a change to undo.
    /// The result is the transaction object, by which a test can tell whether two writes shared
    /// one.
    /// </summary>
    private Task<object> Rename(int who, string name, Action? then = null, CancellationToken ct = default) =>
        _store.WriteAsync(async s =>
        {
            await s.SetName(_ids[who], name);
            then?.Invoke();
            return (object)((SqlSession)s).Transaction!;
        }, ct);

    private Task<string[]> Names() => _store.ReadAsync(async s =>
    {
        var names = new string[_ids.Length];
        for (int i = 0; i < names.Length; i++) names[i] = (await s.FindById(_ids[i]))!.Name;
        return names;
    });

    [Fact]
    public async Task A_failing_write_undoes_only_its_own_statements_and_a_cancelled_one_never_runs()
    {
        var (held, release) = await HoldWriter();
        using var cancel = new CancellationTokenSource();
        var kept = Rename(0, "一");
        var failing = Rename(1, "二", () => throw new InvalidOperationException("refused"));
        var cancelled = Rename(2, "三", ct: cancel.Token);
        var alsoKept = Rename(3, "四");
        // Cancelled while still queued behind the held writer, so its callback has not begun.
        cancel.Cancel();
        release.SetResult();
        await held;

        Assert.Same(await kept, await alsoKept);
        Assert.Equal("refused", (await Assert.ThrowsAsync<InvalidOperationException>(() => failing)).Message);
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => cancelled);
        Assert.Equal(["一", "", "", "四"], await Names());
    }

    [Fact]
    public async Task When_the_shared_commit_fails_no_write_of_it_is_answered_as_done()
    {
        var (held, release) = await HoldWriter();
        var innocent = Rename(0, "一");
        // A party for a player that does not exist, its check put off to the commit: the commit fails.
        var breaking = _store.WriteAsync(async s =>
        {
            // Checked at the statement, the bad row would fail this write alone; deferred, it
            // fails the commit that the rename shares.
            await ((SqlSession)s).Exec("PRAGMA defer_foreign_keys = ON");
            await s.SaveDefence(new Player { Id = 999_999, HasDefence = true },
                new Defence(1, [1, 2, 3], new int[8], new ulong[6], [1, 1, 1]), 0);
            return 0;
        });
        release.SetResult();
        await held;

        await Assert.ThrowsAnyAsync<Exception>(() => innocent);
        await Assert.ThrowsAnyAsync<Exception>(() => breaking);
        Assert.Equal(["", "", "", ""], await Names());
        // The writer goes on with the next writes.
        await Rename(1, "二");
        Assert.Equal(["", "二", "", ""], await Names());
    }

    [Fact]
    public async Task Writes_queued_before_closing_still_commit_and_later_ones_are_refused()
    {
        var (held, release) = await HoldWriter();
        var queued = Rename(0, "一");
        var closing = _store.DisposeAsync().AsTask();
        // The store is already closing while the writer is still held. The refusal is thrown by
        // the call itself, not delivered through a returned task.
        Assert.Throws<ObjectDisposedException>(() => { _ = Rename(1, "二"); });
        release.SetResult();
        await Task.WhenAll(held, queued, closing);

        await using var reopened = new SqliteGameStore(_path, new IdentifierHasher(new byte[16]));
        Assert.Equal("一", await reopened.ReadAsync(async s => (await s.FindById(_ids[0]))!.Name));
        _store = reopened;
    }
}
