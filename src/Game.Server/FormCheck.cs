using System.Globalization;
using System.Text;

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

    public static bool IsName(string? s) => Name(s) != null;

    public static readonly bool CanCompose = "e\u0301".Normalize(NormalizationForm.FormC) == "\u00e9";

    /// <summary>
    /// The name as stored (NFC), or null when it is refused: empty, too long, a forbidden string, or a code
    /// point that shows nothing or changes the text around it (controls, format and direction marks,
    /// separators, surrogates, private use, unassigned and non-characters, variation selectors, fillers).
    /// </summary>
    public static string? Name(string? s)
    {
        if (string.IsNullOrEmpty(s)) return null;
        string n;
        try { n = s.Normalize(System.Text.NormalizationForm.FormC); }
        catch (ArgumentException) { return null; }   // an unpaired surrogate
        // Without the Unicode tables (a culture-invariant process) nothing is composed: then a combining mark,
        // which could make a second spelling of a name, is refused.
        if (!CanCompose && n.EnumerateRunes().Any(r => Rune.GetUnicodeCategory(r) is UnicodeCategory.NonSpacingMark
                or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark)) return null;
        if (n.Length > NameMax || NameForbidden.Any(f => n.Contains(f, StringComparison.Ordinal))) return null;
        foreach (var r in n.EnumerateRunes())
        {
            int v = r.Value;
            var cat = Rune.GetUnicodeCategory(r);
            if (cat is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
                    or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse
                    or UnicodeCategory.OtherNotAssigned
                || v is >= 0xFDD0 and <= 0xFDEF || (v & 0xFFFE) == 0xFFFE
                || v is >= 0xFE00 and <= 0xFE0F or >= 0xE0100 and <= 0xE01EF
                || v is 0x115F or 0x1160 or 0x3164 or 0xFFA0 or 0x2800 or 0x180E or 0x034F)
                return null;
        }
        return n;
    }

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

    /// <summary>The party in the upload's block form (what <see cref="Party"/> reads).</summary>
    public static string Block(Defence d)
    {
        var c = CultureInfo.InvariantCulture;
        return string.Join(':', [d.Level.ToString(c), .. d.Chars.Select(v => v.ToString(c)),
            string.Join('_', d.Trophies.Select(v => v.ToString(c))), .. d.Items.Select(v => v.ToString(c)),
            .. d.Skills.Select(v => v.ToString(c))]);
    }

    /// <summary>
    /// The challenge ("c"): empty (a challenge without a party, which can only be lost), or the attacking
    /// party in the upload's block form followed by the opponent's server id.
    /// </summary>
    public static (Defence? Party, long Opponent)? Challenge(string? text)
    {
        if (string.IsNullOrEmpty(text)) return (null, 0);
        int cut = text.LastIndexOf(':');
        if (cut < 0 || !Long(text[(cut + 1)..], out long opponent) || opponent < 1) return null;
        return Party(text[..cut]) is { } party ? (party, opponent) : null;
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
