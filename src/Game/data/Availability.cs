namespace Game.Data;

/// <summary>
/// Limits and release flags the login answer may overwrite before any battle. The values here are the
/// built-in ones, in force until the first successful login; after that the title screen brings back the
/// last login's values whenever the server cannot be reached.
/// </summary>
public static class Availability
{
    // Declared first: the defaults below are built from it.
    /// <summary>Characters released without a server.</summary>
    public static readonly int[] ReleasedChars =
        [1, 2, 3, 4, 5, 6, 7, 12, 13, 14, 15, 16, 17, 18, 23, 24, 26, 29, 37, 38, 42, 47, 48, 49, 50,
         55, 56, 58, 75, 76, 80, 81, 87, 88, 93, 96, 97, 98];

    /// <summary>Highest player level; must stay below the length of <see cref="Experience.exptable"/>.</summary>
    public static int maxlv { get => Core.ProcessState.Current.maxlv; set => Core.ProcessState.Current.maxlv = value; }
    public const int DefaultMaxLv = 50;

    /// <summary>Highest character rank.</summary>
    public static int maxrank { get => Core.ProcessState.Current.maxrank; set => Core.ProcessState.Current.maxrank = value; }
    public const int DefaultMaxRank = 10;

    /// <summary>True when difficulty d of stage s may be played: EASY to HARD everywhere until the server says more.</summary>
    public static bool[,] nostage { get => Core.ProcessState.Current.nostage; set => Core.ProcessState.Current.nostage = value; }

    /// <summary>True when the character may be listed for the party.</summary>
    public static bool[] nochar { get => Core.ProcessState.Current.nochar; set => Core.ProcessState.Current.nochar = value; }

    /// <summary>Whether character c is released (listed, offered and counted towards trophies).</summary>
    public static bool released(int c) => c >= 0 && c < nochar.Length && nochar[c];

    /// <summary>
    /// How many characters a player can have: every released one, and whatever they own already even if a
    /// later login withdrew it.
    /// </summary>
    public static int obtainable(int[] owned) => Roster.Collectable.Count(c => released(c) || Roster.InSet(owned, c));

    /// <summary>Back to the values a program starts with (no login yet).</summary>
    public static void reset()
    {
        maxlv = DefaultMaxLv;
        maxrank = DefaultMaxRank;
        nostage = DefaultStages();
        nochar = DefaultChars();
    }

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
