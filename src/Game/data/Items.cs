using System.Globalization;

namespace Game.Data;

/// <summary>Equipment items, option values and sale prices.</summary>
public static class Items
{
    public const int Count = 67;

    /// <summary>Item names by identifier; 0 is no item ("---").</summary>
    public static readonly string[] equipItemcode;

    /// <summary>[identifier, 0 = stat / 1 = amount]: the fixed bonus of every copy of the item.</summary>
    public static readonly short[,] equipItemcodestat;

    /// <summary>[option kind, grade 0-7]: what one rolled option adds.</summary>
    public static readonly short[,] rareoptionStat = ReadOptions(ContentFile.Load("optionvalues.tsv"));

    /// <summary>Sale value by rarity 0-7.</summary>
    public static readonly int[] itemvalue = [10, 200, 500, 1000, 2000, 5000, 10000, 30000];

    static Items()
    {
        (equipItemcode, equipItemcodestat) = ReadItems(ContentFile.Load("items.tsv"));
    }

    /// <summary>Name of item <paramref name="a"/>; the lock flag and anything above bit 6 are ignored.</summary>
    public static string getEquipitemcode(int a) => equipItemcode[Index(a)];

    /// <summary>Fixed bonus text, such as "攻撃＋30"; drop rate is kept in hundredths of a percent.</summary>
    public static string getEquipitemstatStr(int a)
    {
        int i = Index(a);
        int k = equipItemcodestat[i, 0];
        double v = equipItemcodestat[i, 1];
        if (k == 13) v /= 100;
        return Stats.idTostring[0, k] + "＋" + string.Format(CultureInfo.InvariantCulture, "{0:###0.##}", v);
    }

    // Identifiers 67-127 have no rows; they read as "no item" rather than failing.
    private static int Index(int a)
    {
        int i = ((a % 128) + 128) % 128;
        return i < Count ? i : 0;
    }

    internal static (string[] Names, short[,] Stat) ReadItems(ContentFile file)
    {
        var names = new string[Count];
        var stat = new short[Count, 2];
        foreach (var row in file.Rows)
        {
            int id = row.Int("id", 0, Count - 1);
            if (names[id] != null) throw row.Error("id", $"item {id} appears twice");
            names[id] = row.Text("name");
            if (names[id].Length == 0) throw row.Error("name", "empty item name");
            stat[id, 0] = (short)row.Int("stat", 0, 25);
            stat[id, 1] = (short)row.Int("amount", 0, short.MaxValue);
        }
        int missing = Array.IndexOf(names, null);
        if (missing >= 0) throw new ContentException(file.Name, 1, 1, $"no row for item {missing}");
        return (names, stat);
    }

    internal static short[,] ReadOptions(ContentFile file)
    {
        var t = new short[35, 8];
        var seen = new bool[35];
        foreach (var row in file.Rows)
        {
            int k = row.Int("kind", 0, 34);
            if (seen[k]) throw row.Error("kind", $"kind {k} appears twice");
            seen[k] = true;
            for (int g = 0; g < 8; g++) t[k, g] = (short)row.Int("g" + g, 0, short.MaxValue);
        }
        int missing = Array.IndexOf(seen, false);
        if (missing >= 0) throw new ContentException(file.Name, 1, 1, $"no row for kind {missing}");
        return t;
    }
}
