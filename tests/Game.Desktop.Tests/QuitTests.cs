/*
 * Checks that a battle's gains reach the save when the desktop program is ended by a signal or by
 * its frame limit. The process tests write a known party into a temporary directory, run the built
 * program on it with --data-dir, and read the same prefs.json back. Those three steps must follow
 * one another in that order, since the state passes only through that file. A further test calls
 * QuitSignals directly, without starting the program.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;
using Game.Core;
using Game.Runtime;

namespace Game.Desktop.Tests;

/// <summary>The real program, left mid-battle: what the battle had won is in the save afterwards.</summary>
public sealed class QuitTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so no two cases share a save.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("desktop-quit").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// The process tests return at once when this is true, so they then count as passed, not as
    /// skipped.
    /// </summary>
    private static bool Skipped => Environment.GetEnvironmentVariable("GAME_SKIP_WINDOW_TESTS") == "1";

    private const long StartLevel = 100;

    /// <summary>A level-100 party (its first win comes about two seconds in); returns the experience written.</summary>
    private long WriteState()
    {
        long exp = 0;
        WithState((f, store) =>
        {
            f.nowlv(StartLevel, true);
            f.nowexp(Data.Experience.exptable[StartLevel - 1], true);
            PlayerSave.Save(f, store);
            // The baseline comes from the same getter that ReadState uses, so the two figures can
            // be compared directly.
            exp = f.nowexp();
        });
        return exp;
    }

    private (long Exp, int Kills) ReadState()
    {
        (long, int) r = default;
        WithState((f, _) => r = (f.nowexp(), f.nowterms[1]));
        return r;
    }

    /// <summary>
    /// Each call opens a new store on prefs.json, so ReadState sees what is on disk and not objects
    /// left over from WriteState. The flush comes last, so that changes made by act are written
    /// before the program starts.
    /// </summary>
    private void WithState(Action<PlayerState, FilePreferenceStore> act)
    {
        var store = new FilePreferenceStore(Path.Combine(_dir, "prefs.json"), new MemoryLog());
        var f = PlayerSave.Load(store, new MemoryLog());
        act(f, store);
        store.Flush();
    }

    private static ProcessStartInfo Program(params string[] args) => BuiltProgram.Game(args);

    [Fact]
    public void The_first_signal_asks_for_a_close_and_a_second_is_left_to_end_the_program()
    {
        using var signals = new QuitSignals();
        var first = new PosixSignalContext(PosixSignal.SIGTERM);
        signals.Handle(first);
        // Cancel set to true suppresses the system's default action, so the process lives on to
        // close in its own time. Left false for the second signal, it lets that default end the
        // process.
        Assert.True(first.Cancel);
        Assert.True(signals.Requested);
        var second = new PosixSignalContext(PosixSignal.SIGINT);
        signals.Handle(second);
        Assert.False(second.Cancel);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

    [Theory]
    [InlineData(15, "SIGTERM")]
    [InlineData(2, "SIGINT")]
    public async Task A_signal_mid_battle_closes_the_program_after_the_battle_saved(int signal, string name)
    {
        if (Skipped || !OperatingSystem.IsLinux()) return;
        long exp = WriteState();

        var output = new StringBuilder();
        var started = new TaskCompletionSource();
        using var p = new Process { StartInfo = Program("--scene", "Main", "--data-dir", _dir) };
        // Called from the reader threads of both streams, hence the lock. A null Data marks the
        // end of a stream, and TrySetResult puts up with a repeated scene line where SetResult
        // would throw.
        DataReceivedEventHandler collect = (_, e) =>
        {
            if (e.Data == null) return;
            lock (output) output.AppendLine(e.Data);
            if (e.Data == "scene Main") started.TrySetResult();
        };
        p.OutputDataReceived += collect;
        p.ErrorDataReceived += collect;
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        try
        {
            // A program that ends before its battle starts must fail with its output, not wait out the clock.
            await Task.WhenAny(started.Task, p.WaitForExitAsync(), Task.Delay(TimeSpan.FromSeconds(60)));
            Assert.True(started.Task.IsCompleted, $"the battle did not start (exited: {p.HasExited}):\n{output}");
            // The battle saves on its own only every two minutes; this is well before that.
            await Task.Delay(5_000);
            Assert.False(p.HasExited, $"the program ended before the {name}:\n{output}");
            Assert.Equal(0, kill(p.Id, signal));
            await p.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));
        }
        finally
        {
            // After a failed assert or a timeout the program may still be running; it must not
            // outlive the test and go on using the directory that Dispose deletes.
            if (!p.HasExited) p.Kill(true);
        }
        // This returns only when both redirected streams have been read to their end, so the
        // messages below show the whole output.
        await p.WaitForExitAsync();

        Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode} after {name}:\n{output}");
        var (savedExp, kills) = ReadState();
        Assert.True(kills > 0 && savedExp > exp, $"the save holds {kills} defeated enemies and {savedExp - exp} new experience:\n{output}");
    }

    [Fact]
    public async Task The_end_of_a_frames_run_saves_the_battle_like_a_close()
    {
        if (Skipped) return;
        long exp = WriteState();
        using var p = Process.Start(Program("--scene", "Main", "--frames", "240", "--data-dir", _dir))!;
        // Both pipes are drained while the program runs: a full pipe that nobody reads would block
        // it until the wait below times out.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        try
        {
            await p.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(120));
        }
        finally
        {
            if (!p.HasExited) p.Kill(true);
        }
        string output = await stdout + await stderr;
        Assert.True(p.ExitCode == 0, $"exit code {p.ExitCode}:\n{output}");
        var (savedExp, kills) = ReadState();
        Assert.True(kills > 0 && savedExp > exp, $"the save holds {kills} defeated enemies:\n{output}");
    }
}
