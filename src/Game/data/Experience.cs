namespace Game.Data;

/// <summary>Experience needed per level.</summary>
public static class Experience
{
    public const int Levels = 460;

    /// <summary>A player of level L moves to L + 1 when the total experience reaches <c>exptable[L]</c>.</summary>
    public static readonly long[] exptable = Read(ContentFile.Load("experience.tsv"));

    internal static long[] Read(ContentFile file)
    {
        var table = new long[Levels];
        int next = 0;
        foreach (var row in file.Rows)
        {
            int i = row.Int("index", 0, Levels - 1);
            if (i != next) throw row.Error("index", $"expected index {next}, found {i}");
            table[i] = row.Long("exp");
            // The level-up and the header's progress bar both assume a strictly rising curve.
            if (i > 0 && table[i] <= table[i - 1])
                throw row.Error("exp", $"{table[i]} is not above the previous entry {table[i - 1]}");
            if (table[i] <= 0) throw row.Error("exp", "experience must be positive");
            next++;
        }
        if (next != Levels) throw new ContentException(file.Name, 1, 1, $"expected {Levels} entries, found {next}");
        return table;
    }
}
