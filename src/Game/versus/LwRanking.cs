namespace Game.Versus;

/// <summary>One row of the `lw` ranking list: the first seven fields of an opponent entry.</summary>
public sealed record LwEntry(ulong id, string name, long level, int[] chars, long points);

/// <summary>The `lw` ranking list (answer to "r"): a header piece beginning with "r:", then entries in rank order.</summary>
public static class LwRanking
{
    /// <summary>The readable entries in order; pieces with fewer than seven fields or unreadable numbers are skipped.</summary>
    public static List<LwEntry> parse(string? text)
    {
        var list = new List<LwEntry>();
        if (text == null || !text.StartsWith("r:", StringComparison.Ordinal)) return list;
        var pieces = text.Split('_');
        for (int i = 1; i < pieces.Length; i++)
        {
            var f = pieces[i].Split(':');
            if (f.Length < 7 || !Numbers.IsULong(f[0]) || !Numbers.IsLong(f[2]) || !Numbers.IsLong(f[6])) continue;
            if (!Numbers.IsChar(f[3]) || !Numbers.IsChar(f[4]) || !Numbers.IsChar(f[5])) continue;
            list.Add(new LwEntry(Numbers.ULong(f[0]), f[1], Numbers.Long(f[2]),
                [Numbers.Int(f[3]), Numbers.Int(f[4]), Numbers.Int(f[5])], Numbers.Long(f[6])));
        }
        return list;
    }
}
