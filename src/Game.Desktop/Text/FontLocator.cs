/*
 * Yields font files worth trying without opening them; GlyphAtlas.ChooseFont loads each and stops
 * at the first that has Japanese glyphs. Candidates is lazy, so fc-match runs only once the caller
 * asks for more than the configured font. When FromFontconfig returns null, the search goes on
 * with the fixed paths.
 */
using System.Diagnostics;

namespace Game.Desktop;

/// <summary>Finds a font with Japanese glyphs: the "font" setting, fontconfig, then well-known places.</summary>
internal static class FontLocator
{
    public const string MissingFontHint =
        "no Japanese font found: install one (apt-get install fonts-noto-cjk, or fonts-ipafont-gothic) or set \"font\" in settings.json; text shows as boxes until then";

    /// <summary>
    /// Tried from top to bottom, with face 0 of each file.
    /// </summary>
    private static readonly string[] KnownPaths =
    [
        "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc",
        "/usr/share/fonts/opentype/ipafont-gothic/ipag.ttf",
        "/usr/share/fonts/truetype/fonts-japanese-gothic.ttf",
        "/usr/share/fonts/noto-cjk/NotoSansCJK-Regular.ttc",
        "/System/Library/Fonts/ヒラギノ角ゴシック W3.ttc",
        "/System/Library/Fonts/Hiragino Sans GB.ttc",
        @"C:\Windows\Fonts\meiryo.ttc",
        @"C:\Windows\Fonts\YuGothM.ttc",
        @"C:\Windows\Fonts\msgothic.ttc",
    ];

    /// <summary>Candidate (path, face) pairs in order of preference.</summary>
    public static IEnumerable<(string Path, int Face)> Candidates(string? setting)
    {
        // Not checked for existence, so a wrong path reaches ChooseFont, which logs why it cannot
        // be used.
        if (!string.IsNullOrWhiteSpace(setting)) yield return (setting, 0);
        var fc = FromFontconfig();
        if (fc != null) yield return fc.Value;
        foreach (var p in KnownPaths)
            if (File.Exists(p)) yield return (p, 0);
    }

    private static (string, int)? FromFontconfig()
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = false,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add("-f");
            // File and face index come on separate lines: "/fonts/a.ttc\n2" gives that path and
            // face 2.
            psi.ArgumentList.Add("%{file}\n%{index}");
            psi.ArgumentList.Add(":lang=ja");
            using var p = Process.Start(psi);
            if (p == null) return null;
            // A font cache being rebuilt on a busy machine must not hold the start for ever: the known
            // places below still follow.
            var reading = p.StandardOutput.ReadToEndAsync();
            // Reading began before this wait, so a full pipe cannot block fc-match; the two waits
            // total six seconds at most.
            if (!p.WaitForExit(5000) || !reading.Wait(1000))
            {
                try { p.Kill(); } catch (InvalidOperationException) { }
                return null;
            }
            var output = reading.Result;
            var lines = output.Split('\n');
            // Empty output splits into one empty string, which File.Exists turns down.
            if (lines.Length == 0 || !File.Exists(lines[0])) return null;
            // A missing or non-numeric index means face 0.
            int face = lines.Length > 1 && int.TryParse(lines[1], out var f) ? f : 0;
            return (lines[0], face);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            // Process.Start throws Win32Exception where fc-match is not installed.
            return null;
        }
    }
}
