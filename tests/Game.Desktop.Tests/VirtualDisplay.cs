using System.Diagnostics;

namespace Game.Desktop.Tests;

/// <summary>Tests that start their own Xvfb run one after another.</summary>
[CollectionDefinition(Name)]
public sealed class PrivateDisplays
{
    public const string Name = "private displays";
}

/// <summary>A private Xvfb for one test; it chooses a free display number itself (-displayfd).</summary>
internal sealed class VirtualDisplay : IDisposable
{
    private readonly Process _process;

    public string Name { get; }

    private VirtualDisplay(Process process, string name)
    {
        _process = process;
        Name = name;
    }

    /// <summary>Null when Xvfb is not installed; throws when it is there but does not start.</summary>
    public static VirtualDisplay? TryStart(params string[] extraArgs)
    {
        string? xvfb = Environment.GetEnvironmentVariable("PATH")?.Split(':')
            .Select(d => Path.Combine(d, "Xvfb")).FirstOrDefault(File.Exists);
        if (xvfb == null) return null;
        // Xvfb writes the display number to the descriptor once it accepts clients; a shell hands it our stdout.
        var psi = new ProcessStartInfo("/bin/sh") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("-c");
        psi.ArgumentList.Add("exec \"$0\" -displayfd 1 -screen 0 1280x720x24 -nolisten tcp \"$@\"");
        psi.ArgumentList.Add(xvfb);
        foreach (var a in extraArgs) psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var line = p.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result))
        {
            if (!p.HasExited) p.Kill();
            p.WaitForExit();
            throw new InvalidOperationException("Xvfb did not start: " + err.Result);
        }
        return new VirtualDisplay(p, ":" + line.Result.Trim());
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill();
        _process.WaitForExit();
        _process.Dispose();
    }
}
