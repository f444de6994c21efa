namespace Game.Versus;

/// <summary>
/// The defence record (answer to "s" and "d"): 1 level ("0" or empty = none), 2-4 members, 5 trophy words
/// joined by "_", 6-11 two item codes per member, 12-14 skill-level words, 15 marker.
/// </summary>
public static class DefenceRecord
{
    public const int FieldCount = 17;
    public const int Level = 1;
    public const int Members = 2;
    public const int Trophies = 5;
    public const int Items = 6;
    public const int Skills = 12;
    public const int Marker = 15;

    public static bool isempty(string[] f) => f.Length > Level && f[Level] is "" or "0";

    /// <summary>An empty record is valid as it is; a registered party must carry a readable party.</summary>
    public static bool isvalid(string[] f)
    {
        if (f.Length != FieldCount) return false;
        if (isempty(f)) return true;
        if (!Numbers.IsLong(f[Level]) || !Numbers.IsWords8(f[Trophies], '_')) return false;
        for (int k = 0; k < 3; k++)
            if (!Numbers.IsChar(f[Members + k]) || !Numbers.IsInt(f[Skills + k])
                || !Numbers.IsULong(f[Items + 2 * k]) || !Numbers.IsULong(f[Items + 2 * k + 1]))
                return false;
        return true;
    }
}
