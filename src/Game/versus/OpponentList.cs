namespace Game.Versus;

/// <summary>One opponent of the list (answer to "f"); the trophy words arrive joined by "#".</summary>
public sealed class OpponentEntry
{
    public const int FieldCount = 18;

    public ulong id;
    public string name = "";
    public long level;
    /// <summary>The three members' character identifiers.</summary>
    public int[] chars = new int[3];
    public long points;
    public long rank;
    public uint[] trophies = new uint[8];
    /// <summary>Two item codes per member.</summary>
    public ulong[] items = new ulong[6];
    public uint[] skills = new uint[3];

    /// <summary>The entry's fields as the server sent them.</summary>
    public string[] fields = [];

    internal static OpponentEntry? parse(string text)
    {
        var f = text.Split(':', FieldCount + 1);
        if (f.Length != FieldCount) return null;
        if (!Numbers.IsULong(f[0]) || !Numbers.IsLong(f[2]) || !Numbers.IsLong(f[6]) || !Numbers.IsLong(f[7])
            || !Numbers.IsWords8(f[8], '#'))
            return null;
        for (int k = 0; k < 3; k++)
            if (!Numbers.IsChar(f[3 + k]) || !Numbers.IsInt(f[15 + k])) return null;
        for (int k = 0; k < 6; k++)
            if (!Numbers.IsULong(f[9 + k])) return null;
        var e = new OpponentEntry
        {
            id = Numbers.ULong(f[0]),
            name = f[1],
            level = Numbers.Long(f[2]),
            points = Numbers.Long(f[6]),
            rank = Numbers.Long(f[7]),
            trophies = Numbers.Words8(f[8], '#'),
            fields = f,
        };
        for (int k = 0; k < 3; k++)
        {
            e.chars[k] = Numbers.Int(f[3 + k]);
            e.skills[k] = (uint)Numbers.Int(f[15 + k]);
        }
        for (int k = 0; k < 6; k++) e.items[k] = Numbers.ULong(f[9 + k]);
        return e;
    }
}

/// <summary>The opponent list: a header piece beginning with "f:", then exactly six entries, all divided at "_".</summary>
public static class OpponentList
{
    public const int EntryCount = 6;

    /// <summary>The six entries, or null when the text is not a complete list.</summary>
    public static OpponentEntry[]? parse(string? text)
    {
        if (text == null || !text.StartsWith("f:", StringComparison.Ordinal)) return null;
        if (text.AsSpan().Count('_') != EntryCount) return null;
        var pieces = text.Split('_');
        if (pieces.Length != EntryCount + 1) return null;
        var entries = new OpponentEntry[EntryCount];
        for (int i = 0; i < EntryCount; i++)
        {
            var e = OpponentEntry.parse(pieces[i + 1]);
            if (e == null) return null;
            entries[i] = e;
        }
        return entries;
    }
}
