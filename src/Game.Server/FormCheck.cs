using System.Globalization;

namespace Game.Server;

/// <summary>A registered defence party as the client uploads it.</summary>
public sealed record Defence(long Level, int[] Chars, int[] Trophies, ulong[] Items, int[] Skills);

/// <summary>Checks every form field before it reaches the store; anything that fails is refused as a whole.</summary>
public static class FormCheck
{
    public const string IdAlphabet = "0123456789abcdefghijklmnopqrstuvwxyz";
    /// <summary>The client makes 32 characters and keeps any stored identifier longer than 30.</summary>
    public const int IdMin = 31, IdMax = 64;
    /// <summary>Highest level the client's experience table reaches.</summary>
    public const long LevelLimit = 459;
    /// <summary>Highest character identifier of the client's tables.</summary>
    public const int CharLimit = 100;
    /// <summary>Longest launch address (k2) accepted.</summary>
    public const int LaunchMax = 2048;
    public const int NameMax = 6;

    // The lobby's forbidden strings, plus "_" (it separates list entries) and line breaks (answers are one line).
    private static readonly string[] NameForbidden =
        [" ", "　", "\"", "'", "-", "&", "+", "/", "|", ":", ";", "<", ">", "=", "*", "?", "_"];

    public static bool IsId(string? s) =>
        s != null && s.Length is >= IdMin and <= IdMax && s.All(ch => ch is >= '0' and <= '9' or >= 'a' and <= 'z');

    public static bool IsName(string? s) =>
        !string.IsNullOrEmpty(s) && s.Length <= NameMax
        && !NameForbidden.Any(f => s.Contains(f, StringComparison.Ordinal))
        && !s.Any(char.IsControl);

    public static bool IsLaunch(string? s) => s == null || s.Length <= LaunchMax;

    private const NumberStyles Signed = NumberStyles.AllowLeadingSign;

    public static bool Int(string? s, out int v) => int.TryParse(s, Signed, CultureInfo.InvariantCulture, out v);

    public static bool Long(string? s, out long v) => long.TryParse(s, Signed, CultureInfo.InvariantCulture, out v);

    public static bool ULong(string? s, out ulong v) => ulong.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out v);

    /// <summary>The party upload: level, three members, eight trophy words joined by "_", six item codes, three skill words.</summary>
    public static Defence? Party(string? text)
    {
        if (text == null) return null;
        var f = text.Split(':');
        if (f.Length != 14 || !Long(f[0], out long level) || level is < 1 or > LevelLimit) return null;
        var chars = new int[3];
        for (int i = 0; i < 3; i++)
            if (!Int(f[1 + i], out chars[i]) || chars[i] is < 0 or > CharLimit) return null;
        if (chars.All(c => c == 0)) return null;
        var words = f[4].Split('_');
        if (words.Length != 8) return null;
        var trophies = new int[8];
        for (int i = 0; i < 8; i++)
            if (!Int(words[i], out trophies[i])) return null;
        var items = new ulong[6];
        for (int i = 0; i < 6; i++)
            if (!ULong(f[5 + i], out items[i])) return null;
        var skills = new int[3];
        for (int i = 0; i < 3; i++)
            if (!Int(f[11 + i], out skills[i]) || skills[i] is < 0 or >= 1 << 25) return null;
        return new Defence(level, chars, trophies, items, skills);
    }

    /// <summary>The result report: opponent id and "0" or "5" (a win with its bonus) or "1" (the battle was left).</summary>
    public static (long Opponent, int Second)? Report(string? text)
    {
        var f = text?.Split(':');
        if (f is not { Length: 2 } || !Long(f[0], out long id) || id < 1 || !Int(f[1], out int second)
            || second is not (0 or 1 or 5)) return null;
        return (id, second);
    }
}
