namespace Game.Versus;

/// <summary>One row of the `lw` ranking list: the first seven fields of an opponent entry.</summary>
public sealed record LwEntry(ulong id, string name, long level, int[] chars, long points);

/// <summary>The `lw` ranking list (answer to "r"): a header piece beginning with "r:", then entries in rank order.</summary>
public static class LwRanking
{
    /// <summary>Rows the list shows: the server's final ranking holds this many players.</summary>
    public const int MaxRows = 100;

    /// <summary>
    /// The readable entries in order, at most <paramref name="limit"/>; pieces with fewer than seven fields or
    /// unreadable numbers are skipped. Reading stops at the limit, so a long text costs no more than that.
    /// </summary>
    public static List<LwEntry> parse(string? text, int limit = MaxRows)
    {
        var list = new List<LwEntry>();
        if (text == null || !text.StartsWith("r:", StringComparison.Ordinal)) return list;
        int sep = text.IndexOf('_');
        while (sep >= 0 && list.Count < limit)
        {
            int next = text.IndexOf('_', sep + 1);
            string piece = next < 0 ? text[(sep + 1)..] : text[(sep + 1)..next];
            sep = next;
            // Fields past the seventh are not read; they stay in one piece.
            var f = piece.Split(':', 8);
            if (f.Length < 7 || !Numbers.IsULong(f[0]) || !Numbers.IsLong(f[2]) || !Numbers.IsLong(f[6])) continue;
            if (!Numbers.IsChar(f[3]) || !Numbers.IsChar(f[4]) || !Numbers.IsChar(f[5])) continue;
            list.Add(new LwEntry(Numbers.ULong(f[0]), f[1], Numbers.Long(f[2]),
                [Numbers.Int(f[3]), Numbers.Int(f[4]), Numbers.Int(f[5])], Numbers.Long(f[6])));
        }
        return list;
    }
}
