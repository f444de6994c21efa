namespace Game.Versus;

/// <summary>The player name the lobby registers with "n".</summary>
public static class PlayerName
{
    public const int MaxLength = 6;

    /// <summary>Strings a name may not contain (" " and "-" twice over in the lobby's list; once is enough here).</summary>
    public static readonly string[] Forbidden =
        [" ", "　", "\"", "'", "-", "&", "+", "/", "|", ":", ";", "<", ">", "=", "*", "?"];

    /// <summary>
    /// True for a non-empty name of at most six UTF-16 units without a forbidden string. "_" and control
    /// characters are refused as well: "_" divides the entries of the ranking lists and an answer is one line,
    /// so the server does not accept them either.
    /// </summary>
    public static bool isvalid(string? name) =>
        !string.IsNullOrEmpty(name) && name.Length <= MaxLength
        && !Forbidden.Any(f => name.Contains(f, StringComparison.Ordinal))
        && !name.Contains('_') && !name.Any(char.IsControl);
}
