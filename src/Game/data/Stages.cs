namespace Game.Data;

/// <summary>The fifteen stages: names, one-character initials (solo-clear grid), base levels; difficulty names.</summary>
public static class Stages
{
    public const int Count = 15;

    public static readonly string[] stagename;
    public static readonly string[] stageinitial;

    /// <summary>Base level of the enemies of each stage (EASY; harder difficulties add their own offset).</summary>
    public static readonly int[] stagelv;

    public static readonly string[] stagediff = ["EASY", "NORMAL", "HARD", "LUNATIC", "EXTRA"];

    static Stages()
    {
        (stagename, stageinitial, stagelv) = Read(ContentFile.Load("stages.tsv"));
    }

    internal static (string[] Names, string[] Initials, int[] Levels) Read(ContentFile file)
    {
        var names = new string[Count];
        var initials = new string[Count];
        var levels = new int[Count];
        foreach (var row in file.Rows)
        {
            int s = row.Int("stage", 0, Count - 1);
            if (names[s] != null) throw row.Error("stage", $"stage {s} appears twice");
            names[s] = row.Text("name");
            if (names[s].Length == 0) throw row.Error("name", "empty stage name");
            initials[s] = row.Text("initial");
            // One text element: the grid lines up one mark under each initial.
            if (new System.Globalization.StringInfo(initials[s]).LengthInTextElements != 1)
                throw row.Error("initial", $"initial '{initials[s]}' must be one character");
            levels[s] = row.Int("baselv", 1, 1000);
        }
        int missing = Array.IndexOf(names, null);
        if (missing >= 0) throw new ContentException(file.Name, 1, 1, $"no row for stage {missing}");
        return (names, initials, levels);
    }
}
