using System.Globalization;
using System.Text;

namespace Game.Data;

/// <summary>
/// The 254 trophies and the operations on a player's set of earned ones. The screen base and the battle
/// controller forward here with their own state:
/// <code>
/// public void opentrophy(int id) => Trophies.opentrophy(id, nowtrophy, line => campMgr.tstr += line);
/// public int[] gettrophyparam() => Trophies.gettrophyparam(nowtrophy);
/// public int[] gettrophyparam(ulong[] tarr) => Trophies.gettrophyparam(tarr);
/// public int[] gettrophyparam(string str) => Trophies.gettrophyparam(str);
/// </code>
/// </summary>
public static class Trophies
{
    public const int Count = 254;

    /// <summary>Length of a trophy bonus array (indexed by stat identifier like the equipment stat array).</summary>
    public const int BonusLength = 64;

    /// <summary>Columns of <see cref="param"/>.</summary>
    public const int Stat = 0, Value = 1, Kind = 2, Target = 3, Tier = 4;

    /// <summary>Condition kind of an event tested by the battle or the home screen.</summary>
    public const int EventKind = 300;

    /// <summary>[row, Stat / Value / Kind / Target / Tier].</summary>
    public static readonly long[,] param;

    /// <summary>Titles, with the names of characters, stages and bosses filled in.</summary>
    public static readonly string[] liststr;

    static Trophies()
    {
        (param, liststr) = Read(ContentFile.Load("trophies.tsv"), CharName,
            s => Stages.stagename[s], (s, d) => Enemies.EnemyTable[s, d, 0, 0]);
    }

    private static string CharName(int id) => Characters.charName[id, 0];

    /// <summary>Whether trophy <paramref name="id"/> is in the set (word 7 − id / 32, bit id mod 32).</summary>
    public static bool isopen(int[] nowtrophy, int id)
    {
        if (id < 0 || id >= Count) return false;
        int w = 7 - id / 32;
        return w < nowtrophy.Length && (nowtrophy[w] & (1 << (id % 32))) != 0;
    }

    /// <summary>
    /// Records trophy <paramref name="id"/>. A trophy already earned (or an id outside the table) changes
    /// nothing; a new one sets its bit and hands "No&lt;id+1&gt;.&lt;title&gt;\n" to <paramref name="announce"/>.
    /// Does not save. Returns whether the trophy was new.
    /// </summary>
    public static bool opentrophy(int id, int[] nowtrophy, Action<string> announce)
    {
        if (id < 0 || id >= Count || 7 - id / 32 >= nowtrophy.Length) return false;
        if (isopen(nowtrophy, id)) return false;
        nowtrophy[7 - id / 32] |= 1 << (id % 32);
        announce("No" + (id + 1) + "." + liststr[id] + "\n");
        return true;
    }

    /// <summary>First of the kill trophies a battle opens when it starts (191, 192, 193).</summary>
    public const int FirstKillTrophy = 191;

    /// <summary>
    /// How many kill trophies career kills earn: 191 from 1,000 kills, 192 above 9,999, 193 above 99,999.
    /// </summary>
    public static int killtrophies(int kills) => kills > 99999 ? 3 : kills > 9999 ? 2 : kills >= 1000 ? 1 : 0;

    /// <summary>Bonus array of the player's own trophies (eight words, word 7 holds trophies 0-31).</summary>
    public static int[] gettrophyparam(int[] nowtrophy) =>
        Sum(w => w < nowtrophy.Length ? (uint)nowtrophy[w] : 0u);

    /// <summary>Bonus array of another player's trophies: eight words of which only the low 32 bits count.</summary>
    public static int[] gettrophyparam(ulong[] tarr) =>
        Sum(w => w < tarr.Length ? (uint)(tarr[w] & 0xFFFFFFFF) : 0u);

    /// <summary>
    /// Bonus array of a server text of eight decimal words joined by "_" (further fields ignored). A field
    /// that is missing or not a number counts as 0: the text comes from outside.
    /// </summary>
    public static int[] gettrophyparam(string str)
    {
        var fields = (str ?? "").Split('_');
        var words = new uint[8];
        for (int w = 0; w < 8 && w < fields.Length; w++)
            if (long.TryParse(fields[w].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long v))
                words[w] = (uint)(v & 0xFFFFFFFF);
        return Sum(w => words[w]);
    }

    private static int[] Sum(Func<int, uint> word)
    {
        var bonus = new int[BonusLength];
        for (int i = 0; i < Count; i++)
            if ((word(7 - i / 32) & (1u << (i % 32))) != 0)
                bonus[param[i, Stat]] += (int)param[i, Value];
        return bonus;
    }

    /// <summary>
    /// Progress of trophy <paramref name="t"/> by its condition kind: a counter, the number of solo-cleared
    /// stages, the level, the money, the owned characters or the enhancement total of a character
    /// (<paramref name="enhance"/>, by character id). Events (kind 300) have no progress and give 0.
    /// </summary>
    public static long progress(int t, int[] nowterms, long nowlv, long nowmoney, int membercount, Func<int, int> enhance)
    {
        long kind = param[t, Kind];
        return kind switch
        {
            >= 0 and <= 7 => nowterms[kind],
            >= 8 and <= 10 => System.Numerics.BitOperations.PopCount((uint)nowterms[kind]),
            100 => nowlv,
            101 => nowmoney,
            102 => membercount,
            > 200 and < EventKind => enhance((int)(kind - 200)),
            _ => 0,
        };
    }

    /// <summary>
    /// The target of trophy t for a player who can have <paramref name="obtainable"/> characters: the
    /// trophy for the whole roster asks only for those, so characters not released never stand in its way.
    /// </summary>
    public static long goal(int t, int obtainable) =>
        param[t, Kind] == MemberKind && param[t, Target] >= Roster.Collectable.Length
            ? Math.Min(param[t, Target], obtainable)
            : param[t, Target];

    /// <summary>Condition kind counting owned characters.</summary>
    public const int MemberKind = 102;

    /// <summary>Whether the condition of a counted trophy holds; events are decided by whoever tests them.</summary>
    public static bool met(int t, int[] nowterms, long nowlv, long nowmoney, int membercount, Func<int, int> enhance) =>
        param[t, Kind] != EventKind && progress(t, nowterms, nowlv, nowmoney, membercount, enhance) >= param[t, Target];

    /// <summary>Stats a trophy may raise: the plain amounts and rates, and the bonus against weakened targets.</summary>
    public static bool IsBonusStat(long stat) => (stat >= 1 && stat <= 17) || stat == 24;

    internal static (long[,] Param, string[] Titles) Read(ContentFile file, Func<int, string> charName,
        Func<int, string> stageName, Func<int, int, int> boss)
    {
        var p = new long[Count, 5];
        var titles = new string[Count];
        int next = 0;
        foreach (var row in file.Rows)
        {
            int i = row.Int("no", 0, Count - 1);
            if (i != next) throw row.Error("no", $"expected trophy {next}, found {i}");
            next++;
            long stat = row.Long("stat");
            if (!IsBonusStat(stat)) throw row.Error("stat", $"stat {stat} is not a trophy bonus (1..17 or 24)");
            long value = row.Long("value");
            if (value <= 0 || value > int.MaxValue) throw row.Error("value", $"bonus {value} must be a positive 32-bit amount");
            long kind = row.Long("kind");
            bool kindOk = kind is >= 0 and <= 10 or >= 100 and <= 102 or EventKind
                || (kind > 200 && kind <= 300 && Roster.IsCollectable((int)(kind - 200)));
            if (!kindOk) throw row.Error("kind", $"unknown condition kind {kind}");
            long target = row.Long("target");
            if (target <= 0) throw row.Error("target", $"target {target} must be positive");
            // Tier 21 keeps a row out of the goal list for good.
            int tier = row.Int("tier", 1, 21);
            p[i, Stat] = stat;
            p[i, Value] = value;
            p[i, Kind] = kind;
            p[i, Target] = target;
            p[i, Tier] = tier;
            titles[i] = Resolve(row, row.Text("title"), charName, stageName, boss);
        }
        if (next != Count) throw new ContentException(file.Name, 1, 1, $"expected {Count} trophies, found {next}");
        return (p, titles);
    }

    // {char:id}, {stage:s} and {boss:s:d} become names, so a renamed character renames its trophies.
    private static string Resolve(ContentRow row, string title, Func<int, string> charName,
        Func<int, string> stageName, Func<int, int, int> boss)
    {
        if (title.Length == 0) throw row.Error("title", "empty title");
        var sb = new StringBuilder();
        int pos = 0;
        while (pos < title.Length)
        {
            int open = title.IndexOf('{', pos);
            if (open < 0) { sb.Append(title, pos, title.Length - pos); break; }
            int close = title.IndexOf('}', open);
            if (close < 0) throw row.Error("title", $"unclosed '{{' in '{title}'");
            sb.Append(title, pos, open - pos);
            var parts = title[(open + 1)..close].Split(':');
            var n = new int[parts.Length - 1];
            for (int k = 1; k < parts.Length; k++)
                if (!Cells.Whole(parts[k], out n[k - 1])) throw row.Error("title", $"bad placeholder '{title[open..(close + 1)]}'");
            string? name = (parts[0], n.Length) switch
            {
                ("char", 1) when n[0] >= 0 && n[0] <= 100 => charName(n[0]),
                ("stage", 1) when n[0] >= 0 && n[0] < Stages.Count => stageName(n[0]),
                ("boss", 2) when n[0] >= 0 && n[0] < Stages.Count && n[1] >= 0 && n[1] < 5 => charName(boss(n[0], n[1])),
                _ => null,
            };
            if (string.IsNullOrEmpty(name)) throw row.Error("title", $"placeholder '{title[open..(close + 1)]}' names nothing");
            sb.Append(name);
            pos = close + 1;
        }
        return sb.ToString();
    }
}
