/*
 * Starts the built desktop program as a child process and judges it from outside, by exit code,
 * printed text and the files it leaves. Run starts the program and collects its output, and
 * Measure turns a screenshot into a size and a brightness variance. Mount, Remount, Fill and Sh
 * produce disk trouble through system tools before the program starts. The tests share the _dir
 * folder, under which each of them that passes a data folder puts it, so a run's saves and
 * settings stay inside it.
 */
using System.Diagnostics;
using Raylib_cs;

namespace Game.Desktop.Tests;

/// <summary>
/// Runs the real program in a window on the current display. The test command starts a virtual display
/// when there is none; without any display this fails (set GAME_SKIP_WINDOW_TESTS=1 to leave it out).
/// </summary>
[Collection(PrivateDisplays.Name)]
public sealed class WindowSmokeTest : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case, including each InlineData
    /// row, gets its own empty folder.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("desktop-smoke").FullName;

    /// <summary>
    /// Runs after the test method has returned, so a tmpfs mounted below this folder has been
    /// detached by that test's finally block before the recursive delete.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void Camp_scene_runs_120_steps_and_leaves_a_picture_that_is_not_blank()
    {
        if (Environment.GetEnvironmentVariable("GAME_SKIP_WINDOW_TESTS") == "1") return;
        // The window is an X11 one (Wayland desktops provide DISPLAY through XWayland).
        bool hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        // DISPLAY only decides on Linux; on other systems the check passes whatever the variable
        // holds.
        Assert.True(hasDisplay || !OperatingSystem.IsLinux(),
            "no display for the window test: run the tests through the README's test command (it starts Xvfb), " +
            "or run `Xvfb :99 &` and set DISPLAY=:99; GAME_SKIP_WINDOW_TESTS=1 leaves this test out");

        string shot = Path.Combine(_dir, "camp.png");
        var (code, output) = Run("--scene", "camp", "--frames", "120", "--screenshot", shot, "--data-dir", Path.Combine(_dir, "data"));
        Assert.True(code == 0, $"the program exited with {code}:\n{output}");
        Assert.True(File.Exists(shot), $"no screenshot was written:\n{output}");
        Assert.True(File.Exists(Path.Combine(_dir, "data", "settings.json")), "settings.json was not created in the data folder");

        // A file that exists may still hold one flat colour, so the pixels are examined too.
        var (width, height, variance) = Measure(shot);
        Assert.Equal((1280, 720), (width, height));
        // The variance is in squared brightness levels of 0 to 255: 20 means a spread of about 4.5
        // levels, while a single flat colour gives 0.
        Assert.True(variance > 20, $"the screenshot looks blank (brightness variance {variance:0.0})");
    }

    [Fact]
    public void Bad_arguments_exit_with_code_2_and_say_why()
    {
        var (code, output) = Run("--frames", "many");
        Assert.Equal(2, code);
        Assert.Contains("--frames needs a whole number", output);
        (code, output) = Run("--scene", "no-such-scene", "--data-dir", Path.Combine(_dir, "data"));
        Assert.Equal(2, code);
        Assert.Contains("no scene named 'no-such-scene'", output);
    }

    [Theory]
    [InlineData("game.lock", "the game is already running with the data folder")]
    [InlineData("prefs.json", "exists but cannot be read")]
    public void A_held_data_folder_or_save_stops_the_start_and_leaves_the_save_alone(string held, string message)
    {
        string data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        string save = Path.Combine(data, "prefs.json");
        File.WriteAllText(save, "{\"k\": \"v\"}");
        // Taken before the lock file can exist, so it lists prefs.json alone.
        string[] before = Directory.GetFiles(data);

        // FileShare.None makes the program's own attempt to open this file fail for as long as the
        // handle lives. OpenOrCreate creates game.lock when it is missing but leaves the content
        // of an existing prefs.json alone, which the check after the block depends on.
        using (new FileStream(Path.Combine(data, held), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
        {
            var (code, output) = Run("--scene", "camp", "--frames", "1", "--data-dir", data);
            Assert.Equal(1, code);
            Assert.Contains(message, output);
        }

        // Read only after the using block, because the exclusive handle would block this read as
        // well.
        Assert.Equal("{\"k\": \"v\"}", File.ReadAllText(save));
        Assert.Empty(Directory.GetFiles(data, "prefs.json.damaged-*"));
        // The first argument is the permitted superset: the run may add game.lock and
        // settings.json, and any other new file fails the test.
        Assert.Subset(new HashSet<string>(before.Append(Path.Combine(data, "game.lock")).Append(Path.Combine(data, "settings.json"))), new HashSet<string>(Directory.GetFiles(data)));
    }

    [Theory]
    [InlineData("prefs.json.tmp", "a directory named prefs.json.tmp is in the way")]
    [InlineData("prefs.json.bak", "a directory named prefs.json.bak is in the way")]
    [InlineData("game.lock", "a directory named game.lock is in the way")]
    [InlineData("prefs.json", "a directory named prefs.json is in the way")]
    [InlineData("read-only folder", "the folder or its save files are not writable")]
    [InlineData("full disk", "no space left on the device")]
    public void A_save_that_cannot_be_written_is_reported_in_one_line_and_the_game_runs_on_without_touching_it(string trouble, string cause)
    {
        string data = Path.Combine(_dir, "data");
        Directory.CreateDirectory(data);
        // These two troubles need a file system of their own. The other rows only put a directory
        // where the program wants a file.
        bool mounted = trouble is "read-only folder" or "full disk";
        if (mounted && !Mount(data, trouble == "full disk" ? "size=256k" : "size=1m")) return; // needs root and tmpfs
        try
        {
            // The save sits in prefs.json, or in the backup when prefs.json is the directory.
            string save = Path.Combine(data, trouble == "prefs.json" ? "prefs.json.bak" : "prefs.json");
            // Written before the disk is filled or made read-only, since afterwards this write
            // would fail too.
            File.WriteAllText(save, "{\"k\": \"v\"}");
            // In these rows the trouble is also the name of the directory that gets in the way.
            if (!mounted) Directory.CreateDirectory(Path.Combine(data, trouble));
            if (trouble == "full disk") Fill(data);
            // Returning from here still passes through finally, so the mount is removed.
            if (trouble == "read-only folder" && !Remount(data, "ro")) return;

            var (code, output) = Run("--scene", "camp", "--frames", "5", "--data-dir", data);

            Assert.True(code == 0, $"the program exited with {code}:\n{output}");
            Assert.Contains($"cannot save the game in {data}: {cause}", output);
            // A directory called game.lock also keeps the lock from being taken, and must not be
            // mistaken for a second running game.
            Assert.DoesNotContain("already running", output);
            Assert.DoesNotContain("Unhandled", output);
            Assert.Equal("{\"k\": \"v\"}", File.ReadAllText(save));
            // File.Exists is false for a directory, so the row that puts a directory at
            // prefs.json.tmp passes this check too.
            Assert.False(File.Exists(Path.Combine(data, "prefs.json.tmp")), "a temporary file was left");
        }
        finally
        {
            // The -l option detaches the mount even if something still holds it busy, so Dispose
            // can delete the folder.
            if (mounted) Sh("umount", "-l", data);
        }
    }

    /// <summary>
    /// Off Linux the &amp;&amp; stops before any process is started and the result is false, which
    /// makes the caller leave the test.
    /// </summary>
    private static bool Mount(string dir, string size) => OperatingSystem.IsLinux() && Sh("mount", "-t", "tmpfs", "-o", size, "tmpfs", dir) == 0;

    private static bool Remount(string dir, string mode) => Sh("mount", "-o", "remount," + mode, dir) == 0;

    /// <summary>Fills the disk to its last byte.</summary>
    private static void Fill(string dir)
    {
        using var fs = new FileStream(Path.Combine(dir, "filler"), FileMode.Create);
        // The endless loop below has one way out: the IOException thrown when no space is left.
        var block = new byte[4096];
        try
        {
            while (true) fs.Write(block);
        }
        catch (IOException)
        {
        }
        try { fs.Flush(); } catch (IOException) { }
    }

    private static int Sh(string program, params string[] args)
    {
        try
        {
            // ArgumentList hands over each argument as it is, with no shell to split or quote a
            // path.
            var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Process.Start throws this when the program cannot be started, for example when it is
            // not installed. As -1 is not 0, Mount and Remount then report false.
            return -1;
        }
    }


    [Fact]
    public void A_display_without_OpenGL_is_reported_in_one_line_not_a_crash()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var xvfb = VirtualDisplay.TryStart("-extension", "GLX");
        if (xvfb == null) return; // no Xvfb here: nothing to start a display without GLX on
        var (code, output) = Run(new Dictionary<string, string> { ["DISPLAY"] = xvfb.Name },
            "--scene", "camp", "--frames", "5", "--data-dir", Path.Combine(_dir, "data"));
        Assert.True(code == 1, $"exit code {code}, output:\n{output}");
        // A machine without sound adds a line of its own, which is dropped so that exactly one
        // line about the window must remain.
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => !l.StartsWith("no sound device", StringComparison.Ordinal)).ToArray();
        var line = Assert.Single(lines);
        Assert.StartsWith($"cannot open a window on {xvfb.Name}:", line);
        Assert.Contains("OpenGL", line);
    }

    private static (int Code, string Output) Run(params string[] args) => Run(null, args);

    private static (int Code, string Output) Run(Dictionary<string, string>? env, params string[] args)
    {
        var psi = BuiltProgram.Game(args);
        // A null env adds nothing; otherwise these entries override variables of the same name for
        // the child only.
        foreach (var (k, v) in env ?? []) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the child runs. If they were read only after the wait, a
        // child with much output would block on a full pipe and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            // True kills the child's own subprocesses as well, so none outlives the test.
            p.Kill(true);
            throw new TimeoutException("the desktop program did not finish within two minutes");
        }
        // Standard output comes first and standard error after it, so the text does not show how
        // lines of the two streams interleaved.
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    private static unsafe (int Width, int Height, double Variance) Measure(string path)
    {
        // Raylib decodes the PNG in memory; no window is needed for that.
        var image = Raylib.LoadImage(path);
        Assert.True(image.Width > 0, "the screenshot could not be read as a PNG");
        var colors = Raylib.LoadImageColors(image);
        int n = image.Width * image.Height;
        double sum = 0, sumSq = 0;
        for (int i = 0; i < n; i++)
        {
            var c = colors[i];
            // The weights add up to 1, so the brightness stays within 0 to 255 like the channels.
            double lum = 0.299 * c.R + 0.587 * c.G + 0.114 * c.B;
            sum += lum;
            sumSq += lum * lum;
        }
        // The colour array is native memory separate from the image, so each needs its own unload
        // call.
        Raylib.UnloadImageColors(colors);
        var size = (image.Width, image.Height);
        Raylib.UnloadImage(image);
        double mean = sum / n;
        // Variance is the mean of the squares minus the square of the mean. Half black and half
        // white gives 32512.5 - 16256.25 = 16256.25.
        return (size.Width, size.Height, sumSq / n - mean * mean);
    }
}
