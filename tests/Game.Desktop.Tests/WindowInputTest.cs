/*
 * Checks that mouse and key events sent to a real game window are neither lost nor reordered.
 * Drive starts a display and the game on it, waits for the input scene's ready line, lets the test
 * send its events and waits for the last line the test expects. The game's printed lines are the
 * evidence: each click line carries a running count and the field's text at that moment. One
 * collection is consumed while waiting, and a second keeps the whole output for the asserts and
 * failure messages.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Numerics;

namespace Game.Desktop.Tests;

/// <summary>
/// Drives the real program with X input from xdotool on a private Xvfb: presses held for a millisecond and
/// keys typed a millisecond apart, many of them between two frames, must all arrive and in order.
/// </summary>
[Collection(PrivateDisplays.Name)]
public sealed class WindowInputTest : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("desktop-input").FullName;

    /// <summary>
    /// Drive has waited for the game to exit by now, so the game no longer uses the directory.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void Quick_clicks_and_typed_keys_all_reach_the_screen_in_order()
    {
        var all = Drive((display, window) =>
        {
            var (fx, fy) = WindowPoint(InputScene.FieldAt);
            var (bx, by) = WindowPoint(InputScene.ButtonAt);
            // Press and release can both fall between two frames, so code that looked only at the
            // button's current state would miss the click.
            string[] hold = ["mousedown", "1", "sleep", "0.001", "mouseup", "1"];
            // "type" takes every word after it as text, so it ends each call.
            XDoTool(display, ["mousemove", "--window", window, fx, fy, .. hold, "type", "--delay", "1", "Heroo"]);
            // Heroo less its last letter plus 2 gives Hero2, so a lost or swapped key shows up in
            // the printed name.
            XDoTool(display, "key", "BackSpace");
            XDoTool(display, "type", "--delay", "1", "2");
            XDoTool(display, ["mousemove", "--window", window, bx, by, .. hold, .. hold, .. hold]);
        }, "input: click 3 ");
        if (all == null) return;
        var clicks = all.Where(l => l.StartsWith("input: click", StringComparison.Ordinal)).ToArray();
        Assert.Equal(["input: click 1 name=Hero2", "input: click 2 name=Hero2", "input: click 3 name=Hero2"], clicks);
    }

    [Fact]
    public void Enter_ends_the_edit_of_a_focused_field_and_otherwise_presses_the_marked_button()
    {
        var all = Drive((display, window) =>
        {
            var (fx, fy) = WindowPoint(InputScene.FieldAt);
            XDoTool(display, "mousemove", "--window", window, fx, fy, "click", "1", "type", "--delay", "1", "Ann");
            // The first Return ends the edit; the second finds no field focused and presses the
            // button, giving one click and not two.
            XDoTool(display, "key", "--delay", "1", "Return", "Return");
            // Typing into the field again adds to its text, so Ann becomes Anna.
            XDoTool(display, "mousemove", "--window", window, fx, fy, "click", "1", "type", "--delay", "1", "a");
            // Only the final Return may press the button here: KP_Enter falls within the edit and
            // Escape adds no click, so the total is two.
            XDoTool(display, "key", "--delay", "1", "KP_Enter", "Escape", "Return");
        }, "input: click 2 ");
        if (all == null) return;
        var clicks = all.Where(l => l.StartsWith("input: click", StringComparison.Ordinal)).ToArray();
        Assert.Equal(["input: click 1 name=Ann", "input: click 2 name=Anna"], clicks);
    }

    /// <summary>Runs the input scene on a private display, drives it, waits for a line; null when window tests are off.</summary>
    private string[]? Drive(Action<string, string> drive, string until)
    {
        // With null the tests pass without checking anything, whereas a missing tool on Linux
        // makes them fail.
        if (Environment.GetEnvironmentVariable("GAME_SKIP_WINDOW_TESTS") == "1" || !OperatingSystem.IsLinux()) return null;
        Assert.True(OnPath("xdotool"), "xdotool is needed for this test: scripts/install-deps.sh --tests installs it (GAME_SKIP_WINDOW_TESTS=1 leaves window tests out)");
        using var xvfb = VirtualDisplay.TryStart();
        Assert.True(xvfb != null, "Xvfb is needed for this test: scripts/install-deps.sh --tests installs it");

        var lines = new BlockingCollection<string>();
        var all = new ConcurrentQueue<string>();
        // The frame limit lets the game end by itself even if the test process dies before its
        // cleanup.
        var psi = BuiltProgram.Game("--scene", InputScene.Name, "--frames", "3600", "--data-dir", Path.Combine(_dir, "data"));
        psi.Environment["DISPLAY"] = xvfb.Name;
        using var game = Process.Start(psi)!;
        // Called from the reader threads of both streams, hence the concurrent collections. The
        // line goes into all first, so once WaitFor has seen it, all holds it too.
        void Take(string? l)
        {
            if (l == null) return;
            all.Enqueue(l);
            lines.Add(l);
        }
        game.OutputDataReceived += (_, e) => Take(e.Data);
        game.ErrorDataReceived += (_, e) => Take(e.Data);
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        try
        {
            WaitFor(lines, "input: ready", all);
            // With --sync xdotool waits until a matching window exists. It prints one id per line,
            // and the first is used.
            string window = XDoTool(xvfb.Name, "search", "--sync", "--onlyvisible", "--pid", game.Id.ToString()).Split('\n')[0].Trim();
            drive(xvfb.Name, window);
            WaitFor(lines, until, all);
        }
        finally
        {
            // The game must be gone before its display is disposed, which happens when this method
            // returns.
            if (!game.HasExited) game.Kill(true);
            // Without a timeout this also waits for the redirected output to end, so the returned
            // lines are complete.
            game.WaitForExit();
        }
        return [.. all];
    }

    // Canvas origin is the middle of the 1280 x 720 window, y up.
    private static (string, string) WindowPoint(Vector2 canvas) =>
        (((int)(640 + canvas.X)).ToString(), ((int)(360 - canvas.Y)).ToString());

    /// <summary>
    /// Lines that do not match are taken out and dropped, so successive calls must ask for lines in
    /// the order in which the game prints them.
    /// </summary>
    private static void WaitFor(BlockingCollection<string> lines, string prefix, ConcurrentQueue<string> all)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
        while (DateTime.UtcNow < deadline)
        {
            // The short timeout lets the loop look at the deadline again while the program prints
            // nothing.
            if (lines.TryTake(out var l, TimeSpan.FromMilliseconds(200)) && l.StartsWith(prefix, StringComparison.Ordinal)) return;
        }
        Assert.Fail($"the program never printed '{prefix}'; it printed:\n{string.Join('\n', all)}");
    }

    /// <summary>
    /// Returns only after xdotool has exited, so the events of one call are sent before the next
    /// call starts.
    /// </summary>
    private static string XDoTool(string display, params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        // Both streams are read during the wait, so a full pipe cannot keep xdotool from
        // finishing.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(30_000))
        {
            p.Kill();
            Assert.Fail($"xdotool {string.Join(' ', args)} did not finish");
        }
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {error.Result}");
        return output.Result;
    }

    /// <summary>
    /// Splitting at ':' fits here because Drive returns earlier on systems other than Linux.
    /// </summary>
    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, tool)));
}
