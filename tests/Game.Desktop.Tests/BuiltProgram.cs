using System.Diagnostics;

namespace Game.Desktop.Tests;

/// <summary>Starts a program built beside the tests (the game, SaveEdit) with the same dotnet host.</summary>
internal static class BuiltProgram
{
    public static ProcessStartInfo StartInfo(string dll, params string[] args)
    {
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, dll));
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    public static ProcessStartInfo Game(params string[] args) => StartInfo("Game.Desktop.dll", args);
}
