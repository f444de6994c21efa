namespace Game.Data;

/// <summary>What a defeated enemy can drop on each stage and difficulty.</summary>
public static class Drops
{
    /// <summary>
    /// [stage, difficulty, entry, 0 = item / 1 = weight]: entry 0 the boss item, 1-5 the common items,
    /// 6 the special item.
    /// </summary>
    public static readonly int[,,,] eqs = ReadItems(ContentFile.Load("drops.tsv"));

    /// <summary>[stage, difficulty, entry, 0 = stat / 1 = weight]: the eight option stats a drop can roll.</summary>
    public static readonly int[,,,] options = ReadOptions(ContentFile.Load("dropoptions.tsv"));

    internal static int[,,,] ReadItems(ContentFile file)
    {
        var t = new int[Stages.Count, 5, 7, 2];
        var seen = new bool[Stages.Count, 5];
        foreach (var row in file.Rows)
        {
            var (s, d) = Cells.StageDiff(row, seen);
            int first = row.ColumnIndex("boss");
            for (int e = 0; e < 7; e++)
            {
                int col = first + e;
                var (id, w) = Cells.Pair(row, col);
                // 45 only comes out of the deepest dungeon floor, 46 is the empty "けつばん" row.
                if (id < 1 || id >= Items.Count || id == 45 || id == 46)
                    throw row.Error(col, $"item {id} cannot drop");
                // The boss and special items are the rare ends of the roll.
                if ((e == 0 || e == 6) && w != 1) throw row.Error(col, $"weight {w}, the boss and special items have weight 1");
                if (e > 0 && e < 6 && w <= 0) throw row.Error(col, $"weight {w} must be positive");
                t[s, d, e, 0] = id;
                t[s, d, e, 1] = w;
            }
        }
        Cells.CheckGrid(file, seen);
        return t;
    }

    internal static int[,,,] ReadOptions(ContentFile file)
    {
        var t = new int[Stages.Count, 5, 8, 2];
        var seen = new bool[Stages.Count, 5];
        foreach (var row in file.Rows)
        {
            var (s, d) = Cells.StageDiff(row, seen);
            int first = row.ColumnIndex("o0");
            int sum = 0;
            for (int e = 0; e < 8; e++)
            {
                int col = first + e;
                var (stat, w) = Cells.Pair(row, col);
                // 27 and above are flag kinds the drop code never makes on purpose.
                if (stat < 1 || stat > 26) throw row.Error(col, $"option stat {stat} is outside 1..26");
                for (int o = 0; o < e; o++)
                    if (t[s, d, o, 0] == stat) throw row.Error(col, $"option stat {stat} appears twice in the row");
                if (w <= 0) throw row.Error(col, $"weight {w} must be positive");
                t[s, d, e, 0] = stat;
                t[s, d, e, 1] = w;
                sum += w;
            }
            // The option roll is a float in [0, 100]; a row short of 100 gives no option now and then.
            if (sum != 100) throw row.Error(first, $"option weights add up to {sum}, not 100");
        }
        Cells.CheckGrid(file, seen);
        return t;
    }
}
