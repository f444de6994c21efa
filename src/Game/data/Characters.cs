namespace Game.Data;

/// <summary>The character tables, built once from content/characters.tsv (names) and content/charstats.tsv (battle rows).</summary>
public static class Characters
{
    public const int Count = 101;
    public const int StatColumns = 19;

    /// <summary>Column names of the 19 battle columns in charstats.tsv, in the order of <see cref="unitstatus"/>.</summary>
    public static readonly string[] StatNames =
        ["hp0", "hplv", "rg0", "rglv", "at0", "atlv", "df0", "dflv", "spd", "cl", "clp", "cld", "reg", "avd", "hit", "bld", "mir", "spc", "imm"];

    /// <summary>Per character: hit points, regeneration, attack, defence (each at level 0 and per level), attack interval,
    /// critical rate, multiplier and defence, resistance, evasion, accuracy, life drain, reflection, bonus against the weakened, immunities.</summary>
    public static readonly int[,] unitstatus;

    /// <summary>Skill of each slot: 0 the normal attack, 1-4 the skills.</summary>
    public static readonly short[,] SkillID;

    /// <summary>Effect (sound and picture) of each slot; 0 = none.</summary>
    public static readonly int[,] EffectID;

    /// <summary>Column 0 the display name, column 1 the character type.</summary>
    public static readonly string[,] charName;

    /// <summary>Every type a character may carry.</summary>
    public static readonly string[] Types =
    [
        "攻撃型", "妨害型", "耐久型", "支援型", "特殊型", "回復型", "超耐久型", "究極型", "正体不明",
        "最強型", "幸運型", "超妨害型", "超攻撃型", "特攻型", "超支援型", "超回復型", "謎型", "???",
    ];

    static Characters()
    {
        charName = LoadNames(ContentFile.Load("characters.tsv"));
        (unitstatus, SkillID, EffectID) = LoadStats(ContentFile.Load("charstats.tsv"));
    }

    internal static (int[,] Stats, short[,] Skills, int[,] Effects) LoadStats(ContentFile file)
    {
        var stats = new int[Count, StatColumns];
        var skills = new short[Count, 5];
        var effects = new int[Count, 5];
        var seen = new bool[Count];
        foreach (var row in file.Rows)
        {
            int id = RowId(file, row, seen);
            for (int c = 0; c < StatColumns; c++) stats[id, c] = row.Int(StatNames[c]);
            int imm = stats[id, 18];
            if (imm != 0 && (imm < 256 || imm > 511))
                throw row.Error("imm", $"immunity set {imm} must be 0 or 256 plus state bits 0-7");
            for (int k = 0; k < 5; k++)
            {
                skills[id, k] = (short)row.Int("s" + k, 0, SkillSource.SkillCount - 1);
                effects[id, k] = row.Int("e" + k, 0, 99);
            }
        }
        CheckComplete(file, seen);
        return (stats, skills, effects);
    }

    internal static string[,] LoadNames(ContentFile file)
    {
        var names = new string[Count, 2];
        var seen = new bool[Count];
        foreach (var row in file.Rows)
        {
            int id = RowId(file, row, seen);
            string name = row.Text("name");
            string type = row.Text("type");
            if (name.Length == 0) throw row.Error("name", "name is empty");
            if (Array.IndexOf(Types, type) < 0) throw row.Error("type", $"unknown character type '{type}'");
            names[id, 0] = name;
            names[id, 1] = type;
        }
        CheckComplete(file, seen);
        return names;
    }

    /// <summary>Reads the id column and checks that each id appears once.</summary>
    internal static int RowId(ContentFile file, ContentRow row, bool[] seen)
    {
        int id = row.Int("id", 0, Count - 1);
        if (seen[id]) throw row.Error("id", $"character {id} appears twice in {file.Name}");
        seen[id] = true;
        return id;
    }

    internal static void CheckComplete(ContentFile file, bool[] seen)
    {
        int missing = Array.IndexOf(seen, false);
        if (missing >= 0)
        {
            int line = file.Rows.Count > 0 ? file.Rows[^1].Line : 1;
            throw new ContentException(file.Name, line, 1, $"character {missing} has no row");
        }
    }
}
