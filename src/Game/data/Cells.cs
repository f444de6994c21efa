using System.Globalization;

namespace Game.Data;

/// <summary>Readers for the compound cells of our tables ("id:weight", "a/b/c"); errors point at the cell.</summary>
internal static class Cells
{
    /// <summary>"a:b" in column <paramref name="column"/> of the row.</summary>
    public static (int A, int B) Pair(ContentRow row, int column)
    {
        var text = row.Text(column);
        int colon = text.IndexOf(':');
        if (colon < 0 || !Whole(text[..colon], out int a) || !Whole(text[(colon + 1)..], out int b))
            throw row.Error(column, $"'{text}' is not of the form id:weight");
        return (a, b);
    }

    public static bool Whole(string text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    public static bool Whole(string text, out long value) =>
        long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    /// <summary>The one row for every (stage, difficulty) pair: rows come in any order but none may be missing or doubled.</summary>
    public static void CheckGrid(ContentFile file, bool[,] seen)
    {
        for (int s = 0; s < seen.GetLength(0); s++)
            for (int d = 0; d < seen.GetLength(1); d++)
                if (!seen[s, d])
                    throw new ContentException(file.Name, 1, 1, $"no row for stage {s} difficulty {d}");
    }

    public static (int Stage, int Diff) StageDiff(ContentRow row, bool[,] seen)
    {
        int s = row.Int("stage", 0, 14);
        int d = row.Int("diff", 0, 4);
        if (seen[s, d]) throw row.Error("stage", $"stage {s} difficulty {d} appears twice");
        seen[s, d] = true;
        return (s, d);
    }
}
