namespace Game.Data;

/// <summary>Who spawns on each stage and difficulty.</summary>
public static class Enemies
{
    /// <summary>
    /// [stage, difficulty, entry, 0 = character / 1 = spawn weight in percent]. Entry 0 is the stage boss:
    /// weight 1 on EASY to HARD (it also wanders in as an ordinary enemy), 0 on LUNATIC and EXTRA.
    /// </summary>
    public static readonly short[,,,] EnemyTable = Read(ContentFile.Load("enemies.tsv"));

    /// <summary>Spawn weights of a row must stay near 100: the draw rolls [0, 100) and retries on a miss.</summary>
    public const int MinWeight = 94, MaxWeight = 115;

    internal static short[,,,] Read(ContentFile file)
    {
        var table = new short[Stages.Count, 5, 10, 2];
        var seen = new bool[Stages.Count, 5];
        var bossAt = new Dictionary<(int Diff, int Id), int>();
        foreach (var row in file.Rows)
        {
            var (s, d) = Cells.StageDiff(row, seen);
            int first = row.ColumnIndex("e0");
            int sum = 0;
            for (int e = 0; e < 10; e++)
            {
                int col = first + e;
                var (id, w) = Cells.Pair(row, col);
                if (id < 1 || id > 100) throw row.Error(col, $"character {id} is outside 1..100");
                if (Roster.IsSummon(id)) throw row.Error(col, $"character {id} is a summoned unit");
                if (Roster.IsPlaceholder(id)) throw row.Error(col, $"character {id} is a placeholder row");
                if (w < 0) throw row.Error(col, $"negative weight {w}");
                if (e == 0)
                {
                    // The home screen offers the boss for recruiting once the stage is cleared.
                    if (!Roster.IsCollectable(id)) throw row.Error(col, $"boss {id} cannot be recruited");
                    int want = d <= 2 ? 1 : 0;
                    if (w != want) throw row.Error(col, $"boss weight on difficulty {d} must be {want}");
                    if (bossAt.TryGetValue((d, id), out int other))
                        throw row.Error(col, $"boss {id} already leads stage {other} on difficulty {d}");
                    bossAt[(d, id)] = s;
                }
                table[s, d, e, 0] = (short)id;
                table[s, d, e, 1] = (short)w;
                sum += w;
            }
            if (sum < MinWeight || sum > MaxWeight)
                throw row.Error(first, $"weights add up to {sum}, outside {MinWeight}..{MaxWeight}");
        }
        Cells.CheckGrid(file, seen);
        return table;
    }
}
