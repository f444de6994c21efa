namespace Game.Battle;

// Small pieces every rule uses: levels and table columns of an owner's slot, chances, nested firings,
// random choice and the side scans.
public static partial class IrregularRules
{
    public const int HugeHp = 1_000_000_000;

    internal static bool alive(Pstatus p) => p.hp > 0 && p.id != 0;

    /// <summary>Table row of slot n's level (a level above the table reads its last row).</summary>
    internal static int row(Pstatus p, int n) => Math.Min(p.slv[n], SkillBook.Levels) - 1;

    internal static int value(SkillMgr sm, int s, Pstatus p, int n) => sm.book.skilldata[s, row(p, n), 1];
    internal static int duration(SkillMgr sm, int s, Pstatus p, int n) => sm.book.skilldata[s, row(p, n), 2];
    internal static int cooldown(SkillMgr sm, int s, Pstatus p, int n) => sm.book.skilldata[s, row(p, n), 3];
    internal static int condition(SkillMgr sm, int s, Pstatus p, int n) => sm.book.skilldata[s, row(p, n), 4];

    /// <summary>A chance of p %.</summary>
    internal static bool percent(SkillMgr sm, float p) => sm.random.Range(0f, 100f) < p;

    /// <summary>A chance of p per mille.</summary>
    internal static bool permille(SkillMgr sm, float p) => sm.random.Range(0f, 1000f) < p;

    /// <summary>The fighter in slot owner fires skill at slot `slot` with the level of its slot `levelslot`.</summary>
    internal static void fire(SkillMgr sm, in MomentArgs a, int owner, int skill, int slot, int levelslot)
    {
        var p = a.pstat[owner];
        if (p.slv[levelslot] < 1) return;
        sm.firenested(skill, row(p, levelslot), owner, a.pstat, a.barr, a.maintl, slot);
    }

    internal static void fire(SkillMgr sm, in MomentArgs a, int owner, int skill, int slot) => fire(sm, a, owner, skill, slot, slot);

    /// <summary>Random choice among n candidates: the index drawn, -1 with none.</summary>
    internal static int choose(SkillMgr sm, int n) => n < 1 ? -1 : sm.random.Range(0, n);

    /// <summary>Slots on the other side of slot k (slot j is 256 >> j).</summary>
    internal static ushort otherside(int k) => (ushort)(SkillMgr.AllMask & ~SkillMgr.sidemask(k));

    /// <summary>Living fighters among the slots of mask.</summary>
    internal static int livingcount(Pstatus[] pstat, ushort mask)
    {
        int n = 0;
        for (int k = 0; k < 9; k++)
            if ((mask & (256 >> k)) != 0 && alive(pstat[k])) n++;
        return n;
    }

    /// <summary>True when another living, non-doll fighter stands on slot k's side.</summary>
    internal static bool hasotherally(Pstatus[] pstat, int k)
    {
        for (int j = 0; j < 9; j++)
            if (j != k && SkillMgr.sameside(j, k) && alive(pstat[j]) && !SkillMgr.isdoll(pstat[j].id)) return true;
        return false;
    }

    /// <summary>True when a character c with slot `learned` learned, on side, passes the action test for slot `acting`.</summary>
    internal static bool anyable(SkillMgr sm, in MomentArgs a, ushort side, int c, int learned, int acting)
    {
        for (int k = 0; k < 9; k++)
            if ((side & (256 >> k)) != 0 && has(a.pstat[k], c, learned) && sm.islive(a.pstat, k, acting, a.barr)) return true;
        return false;
    }

    /// <summary>The slot of the fighter a rule changes into character id: picture, portrait and huge hit points.</summary>
    internal static void becomehuge(Pstatus p, int k, int id, IBattleHost host, bool mirrored = false)
    {
        p.id = id;
        p.hp = p.mhp = HugeHp;
        p.deathcount = 0;
        host.setsprite(k, id, mirrored);
    }

    /// <summary>Item identifier of the code whose high half is `high` (bits 56-62 of the code).</summary>
    internal static int itemid(long high) => (int)(high >> 24 & 0x7f);
}
