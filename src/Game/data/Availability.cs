namespace Game.Data;

/// <summary>
/// Limits and release flags the login answer may overwrite before any battle; the values here are the
/// offline defaults.
/// </summary>
public static class Availability
{
    // Declared first: the defaults below are built from it.
    /// <summary>Characters released without a server.</summary>
    public static readonly int[] ReleasedChars =
        [1, 2, 3, 4, 5, 6, 7, 12, 13, 14, 15, 16, 17, 18, 23, 24, 26, 29, 37, 38, 42, 47, 48, 49, 50,
         55, 56, 58, 75, 76, 80, 81, 87, 88, 93, 96, 97, 98];

    /// <summary>Highest player level; must stay below the length of <see cref="Experience.exptable"/>.</summary>
    public static int maxlv = 50;

    /// <summary>Highest character rank.</summary>
    public static int maxrank = 10;

    /// <summary>True when difficulty d of stage s may be played: EASY to HARD everywhere until the server says more.</summary>
    public static bool[,] nostage = DefaultStages();

    /// <summary>True when the character may be listed for the party.</summary>
    public static bool[] nochar = DefaultChars();

    public static bool[,] DefaultStages()
    {
        var t = new bool[Stages.Count, 5];
        for (int s = 0; s < Stages.Count; s++)
            for (int d = 0; d < 3; d++)
                t[s, d] = true;
        return t;
    }

    public static bool[] DefaultChars()
    {
        var t = new bool[165];
        foreach (int c in ReleasedChars) t[c] = true;
        return t;
    }
}
