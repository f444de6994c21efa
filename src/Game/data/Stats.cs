namespace Game.Data;

/// <summary>Display names of the stat identifiers, shared by equipment, trophies, buffs and statuses.</summary>
public static class Stats
{
    /// <summary>Names by stat identifier 0-40, read as <c>idTostring[0, id]</c>.</summary>
    public static readonly string[,] idTostring = Read(ContentFile.Load("stats.tsv"));

    // Parameter identifiers the special rules name (the states 30-40 are in State).
    public const int HitPoints = 1, AttackSpeed = 5, CriticalBonus = 7, CriticalDefence = 8, EffectResistance = 9,
        Evasion = 10, Accuracy = 11, DamageReduction = 12, AttackIncrease = 19, DefenceIncrease = 20;

    internal static string[,] Read(ContentFile file)
    {
        var names = new string[1, 41];
        var seen = new bool[41];
        foreach (var row in file.Rows)
        {
            int id = row.Int("id", 0, 40);
            if (seen[id]) throw row.Error("id", $"stat {id} appears twice");
            seen[id] = true;
            names[0, id] = row.Text("name");
        }
        int missing = Array.IndexOf(seen, false);
        if (missing >= 0) throw new ContentException(file.Name, 1, 1, $"no row for stat {missing}");
        return names;
    }
}
