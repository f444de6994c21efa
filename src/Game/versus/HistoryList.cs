namespace Game.Versus;

/// <summary>
/// One booked duel of the history (answer to "h"), as the server fought it: the seed and both parties, the
/// result it booked and when. <see cref="ownattack"/> tells whether the player attacked or was attacked.
/// </summary>
public sealed class HistoryEntry
{
    public const int FieldCount = 37;
    /// <summary>Fields of one party: level, three members, the trophy words, six item codes, three skill words.</summary>
    public const int PartyFields = 14;

    public bool ownattack;
    /// <summary>When the result was booked (Unix seconds).</summary>
    public long time;
    public bool attackerwon;
    /// <summary>The points the attacker was booked.</summary>
    public long points;
    public ulong seed;
    /// <summary>The attacking party, with the attacker's id and name.</summary>
    public OpponentEntry attack = new();
    /// <summary>The defending party, with the defender's id and name.</summary>
    public OpponentEntry defence = new();

    /// <summary>The other player of the duel: the defender of an own attack, the attacker of an attack on the player.</summary>
    public OpponentEntry opponent => ownattack ? defence : attack;

    /// <summary>The duel went the player's way: its attack won, or its defence held.</summary>
    public bool playerwon => ownattack == attackerwon;

    internal static HistoryEntry? parse(string text)
    {
        var f = text.Split(':', FieldCount + 1);
        if (f.Length != FieldCount || f[0] is not ("a" or "d") || f[2] is not ("0" or "1")) return null;
        if (!Numbers.IsLong(f[1]) || !Numbers.IsLong(f[3]) || !Numbers.IsULong(f[4]) || !Numbers.IsULong(f[6]) || !Numbers.IsULong(f[8]))
            return null;
        var attack = party(f, 9, Numbers.ULong(f[4]), f[5]);
        var defence = party(f, 9 + PartyFields, Numbers.ULong(f[6]), f[7]);
        // The attacker's level indexes the experience table when the duel is fought again.
        if (attack == null || defence == null || attack.level < 1 || attack.level > Data.Experience.exptable.Length) return null;
        return new HistoryEntry
        {
            ownattack = f[0] == "a",
            time = Numbers.Long(f[1]),
            attackerwon = f[2] == "1",
            points = Numbers.Long(f[3]),
            seed = Numbers.ULong(f[8]),
            attack = attack,
            defence = defence,
        };
    }

    private static OpponentEntry? party(string[] f, int o, ulong id, string name)
    {
        if (!Numbers.IsLong(f[o]) || !Numbers.IsWords8(f[o + 4], '#')) return null;
        for (int k = 0; k < 3; k++)
            if (!Numbers.IsChar(f[o + 1 + k]) || !Numbers.IsInt(f[o + 11 + k])) return null;
        for (int k = 0; k < 6; k++)
            if (!Numbers.IsULong(f[o + 5 + k])) return null;
        var e = new OpponentEntry { id = id, name = name, level = Numbers.Long(f[o]), trophies = Numbers.Words8(f[o + 4], '#') };
        for (int k = 0; k < 3; k++)
        {
            e.chars[k] = Numbers.Int(f[o + 1 + k]);
            e.skills[k] = (uint)Numbers.Int(f[o + 11 + k]);
        }
        for (int k = 0; k < 6; k++) e.items[k] = Numbers.ULong(f[o + 5 + k]);
        return e;
    }
}

/// <summary>
/// The history (answer to "h"): a header "h:" with the number of entries, then the entries, all divided at
/// "_": the player's attacks first, then the attacks on its defence party, each newest first.
/// </summary>
public static class HistoryList
{
    /// <summary>Most entries of one side the lobby reads; a longer answer is refused whole, like a damaged one.</summary>
    public const int MaxRows = 100;

    /// <summary>The entries, or null when the text is damaged, cut short or longer than the lobby reads.</summary>
    public static List<HistoryEntry>? parse(string? text)
    {
        if (text == null || !text.StartsWith("h:", StringComparison.Ordinal)) return null;
        int end = text.IndexOf('_');
        if (!Numbers.TryInt(end < 0 ? text[2..] : text[2..end], out int count) || count < 0 || count > 2 * MaxRows) return null;
        // Counted before anything is split, so an oversized answer costs no more than its length.
        if (text.AsSpan().Count('_') != count) return null;
        var list = new List<HistoryEntry>(count);
        int own = 0;
        for (int sep = end; sep >= 0;)
        {
            int next = text.IndexOf('_', sep + 1);
            var e = HistoryEntry.parse(next < 0 ? text[(sep + 1)..] : text[(sep + 1)..next]);
            if (e == null) return null;
            if (e.ownattack) own++;
            list.Add(e);
            sep = next;
        }
        return own > MaxRows || list.Count - own > MaxRows ? null : list;
    }
}
