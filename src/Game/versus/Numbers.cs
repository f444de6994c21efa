using System.Globalization;

namespace Game.Versus;

/// <summary>Strict parsing of the decimal numbers of server answers: digits with an optional leading "-", nothing else.</summary>
internal static class Numbers
{
    private const NumberStyles Style = NumberStyles.AllowLeadingSign;

    public static bool IsInt(string s) => int.TryParse(s, Style, CultureInfo.InvariantCulture, out _);

    public static bool IsLong(string s) => long.TryParse(s, Style, CultureInfo.InvariantCulture, out _);

    public static bool IsULong(string s) => ulong.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out _);

    public static int Int(string s) => int.Parse(s, Style, CultureInfo.InvariantCulture);

    public static long Long(string s) => long.Parse(s, Style, CultureInfo.InvariantCulture);

    public static ulong ULong(string s) => ulong.Parse(s, NumberStyles.None, CultureInfo.InvariantCulture);

    public static bool TryInt(string s, out int v) => int.TryParse(s, Style, CultureInfo.InvariantCulture, out v);

    /// <summary>A character identifier the tables know.</summary>
    public static bool IsChar(string s) => TryInt(s, out int c) && c >= 0 && c < Data.Characters.Count;

    /// <summary>Eight 32-bit words joined by <paramref name="sep"/>.</summary>
    public static bool IsWords8(string s, char sep)
    {
        var w = s.Split(sep);
        return w.Length == 8 && w.All(IsInt);
    }

    public static uint[] Words8(string s, char sep) => s.Split(sep).Select(w => (uint)Int(w)).ToArray();
}
