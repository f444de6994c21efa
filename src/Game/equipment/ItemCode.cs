using System.Globalization;
using Game.Battle;
using Game.Runtime;

namespace Game.Equipment;

/// <summary>Which copy of the item texts a screen shows.</summary>
public enum ItemTextForm { Normal, Lab, Versus }

/// <summary>
/// The 64-bit equipment item code: lock flag (bit 63), identifier (bits 56-62) and seven option bytes
/// (option i at bits 48 - 8i .. 55 - 8i; kind = byte / 8, grade = byte % 8). Decoders, texts, colours and
/// the stat arrays that the combatant computation reads. Every screen forwards here.
/// </summary>
public static class ItemCode
{
    public const int StatLength = 63;
    public const ulong LockFlag = 1UL << 63;

    /// <summary>Joins the two stored halves (high half first) into a code.</summary>
    public static ulong code(int hi, int lo) => (ulong)(uint)hi << 32 | (uint)lo;

    public static int getEquipitemID(ulong a) => (int)(a >> 56) & 0x7f;

    /// <summary>Option byte i (0-6).</summary>
    public static int option(ulong a, int i) => (int)(a >> (48 - 8 * i)) & 0xff;

    /// <summary>Rarity 0-7: option 0 present, plus each following option up to the first empty byte.</summary>
    public static int getEquipitemrare(ulong a)
    {
        if (option(a, 0) == 0) return 0;
        int r = 1;
        while (r < 7 && option(a, r) != 0) r++;
        return r;
    }

    private static readonly string[] Letters = ["", "E", "D", "C", "B", "A", "S", "U"];

    public static string getEquipitemrareStr(ulong a) => getEquipitemrareStr(getEquipitemrare(a));

    public static string getEquipitemrareStr(int a) => a >= 1 && a <= 7 ? "【★" + Letters[a] + "】" : "";

    private static readonly Color[] Colors =
    [
        new(0.7f, 0.7f, 0.7f), new(1f, 1f, 1f), new(0.6f, 0.6f, 1f), new(0.6f, 1f, 1f), new(0.6f, 1f, 0.6f),
        new(1f, 1f, 0.6f), new(1f, 0.7f, 0.5f), new(1f, 0.5f, 0.5f), new(0.95f, 0.3f, 0.8f),
    ];

    /// <summary>Frame colour: colour index 8 when option 0 is a complete resistance, else the rarity colour.</summary>
    public static Color getEquipitemrareColor(ulong a) => getEquipitemrareColor(option(a, 0) / 8 == 26 ? 8 : getEquipitemrare(a));

    public static Color getEquipitemrareColor(int a) => a >= 0 && a < Colors.Length ? Colors[a] : Color.White;

    /// <summary>The versus battle's colour: always the rarity colour.</summary>
    public static Color getEquipitemrareColorVs(ulong a) => getEquipitemrareColor(getEquipitemrare(a));

    private static string name(int k) => GameMgr.idTostring[0, k];

    private static string resistname(int g) => GameMgr.idTostring[0, GameMgr.rareoptionStat[26, g]];

    // Drop rate is kept in hundredths of a percent.
    private static string value(int k, int g)
    {
        double v = GameMgr.rareoptionStat[k, g];
        if (k == 13) v /= 100;
        return string.Format(CultureInfo.InvariantCulture, "{0:####0.##}", v);
    }

    /// <summary>Text of option i, such as "【★攻撃＋30】".</summary>
    public static string getEquipitemoptionStr(ulong a, int i) => getEquipitemoptionStr(a, i, false);

    /// <summary>Text of option i, in blue when <paramref name="flg"/> is set (the option a power-up raises).</summary>
    public static string getEquipitemoptionStr(ulong a, int i, bool flg)
    {
        int b = option(a, i), k = b / 8, g = b % 8;
        if (k == 26) return "【<color=#ff0000ff>★</color>完全" + resistname(g) + "耐性】";
        if (k == 0) return "";
        string text = "【★" + name(k) + "＋" + value(k, g) + "】";
        return flg ? "<color=#0000ffff>" + text + "</color>" : text;
    }

    /// <summary>The equipment lab's text of option i; the value reads "???" when <paramref name="flg"/> is set.</summary>
    public static string getEquipitemoptionStrLab(ulong a, int i, bool flg)
    {
        int b = option(a, i), k = b / 8, g = b % 8;
        if (k == 0) return "--------";
        if (k == 26) return "★完全" + resistname(g) + "耐性";
        return "★" + name(k) + "＋" + (flg ? "???" : value(k, g));
    }

    /// <summary>The versus battle's text of option i: the raw table value, with no special kinds.</summary>
    public static string getEquipitemoptionStrVs(ulong a, int i)
    {
        int b = option(a, i), k = b / 8, g = b % 8;
        if (k == 0) return "";
        return "【★" + name(k) + "＋" + GameMgr.rareoptionStat[k, g].ToString(CultureInfo.InvariantCulture) + "】";
    }

    /// <summary>Kind of option i when <paramref name="flg"/> is set, otherwise its grade.</summary>
    public static int getEquipitemoptionValue(ulong a, int i, bool flg)
    {
        int b = option(a, i);
        return flg ? b / 8 : b % 8;
    }

    /// <summary>Stat array of one item: its fixed bonus and its options.</summary>
    public static int[] getEquipitemstatArray(ulong a)
    {
        var s = new int[StatLength];
        addbase(s, a);
        for (int i = 0; i < 7; i++) addoption(s, option(a, i), false);
        return s;
    }

    /// <summary>Stat array of a character's two items; with <paramref name="jkflg"/> only the drop, rarity, experience and money options count.</summary>
    public static int[] getEquipitemstatArray(ulong a, ulong b, bool jkflg)
    {
        var s = new int[StatLength];
        getEquipitemstatArray(a, b, jkflg, s);
        return s;
    }

    /// <summary>The pair form into a caller's array (the battle rebuilds it every frame).</summary>
    public static void getEquipitemstatArray(ulong a, ulong b, bool jkflg, int[] into)
    {
        Array.Clear(into);
        addbase(into, a);
        addbase(into, b);
        for (int i = 0; i < 7; i++)
        {
            addoption(into, option(a, i), jkflg);
            addoption(into, option(b, i), jkflg);
        }
    }

    private static void addbase(int[] s, ulong a)
    {
        int id = getEquipitemID(a);
        var t = GameMgr.equipItemcodestat;
        if (id >= t.GetLength(0)) return;
        s[t[id, 0]] += t[id, 1];
    }

    private static void addoption(int[] s, int b, bool jkflg)
    {
        int k = b / 8, g = b % 8;
        if (jkflg && k is not (13 or 14 or 15 or 16)) return;
        if (k >= 26)
        {
            // A flag option: the grade names the flag, bit 8 marks the set in use; it also hardens the wearer.
            s[k] |= 256 | 1 << g;
            s[1] += 1500;
            s[3] += 1500;
            s[4] += 1500;
        }
        else s[k] += GameMgr.rareoptionStat[k, g];
    }
}
