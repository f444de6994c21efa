namespace Game.Data;

/// <summary>The character tables, built once from content/characters.tsv.</summary>
public static class Characters
{
    public const int Count = 101;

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
