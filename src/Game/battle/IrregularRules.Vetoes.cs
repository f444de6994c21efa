using Game.Data;

namespace Game.Battle;

// Moment 10, asked once per firing before anything is done: conditions that forbid a skill and skills that
// act instead of (or before) their generic path. True = the skill does not fire.
public static partial class IrregularRules
{
    private static IEnumerable<IrregularRule> VetoRules()
    {
        yield return new IrregularRule(Moment.Veto, 211, [11], lastfighter);
        yield return new IrregularRule(Moment.Veto, 212, [26], (SkillMgr sm, in MomentArgs a) => bossonly(a, 1));
        yield return new IrregularRule(Moment.Veto, 213, [26], (SkillMgr sm, in MomentArgs a) => bossonly(a, 4));
        yield return new IrregularRule(Moment.Veto, 214, [34], (SkillMgr sm, in MomentArgs a) => levelcompare(a, 34, 4, lower: true));
        yield return new IrregularRule(Moment.Veto, 215, [49], (SkillMgr sm, in MomentArgs a) => levelcompare(a, 49, 3, lower: false));
        yield return new IrregularRule(Moment.Veto, 126, [51], borrowskill);
        foreach (int s in (int[])[160, 187, 283])
            yield return new IrregularRule(Moment.Veto, s, [86], (SkillMgr sm, in MomentArgs a)
                => anyable(sm, a, otherside(a.sindex), 86, 4, 4) ? Answer.Yes : Answer.Pass);
        yield return new IrregularRule(Moment.Veto, 315, [87], stageoritem);
        yield return new IrregularRule(Moment.Veto, 316, [90], wolf);
        yield return new IrregularRule(Moment.Veto, 328, [98], devour);
        yield return new IrregularRule(Moment.Veto, 332, [84], cleardolls);
    }

    // 211: the user first leaves its own slot-4 effect; it fires only as the last non-doll fighter of its side.
    private static Answer lastfighter(SkillMgr sm, in MomentArgs a)
    {
        if (!has(a.U, 11, 4)) return Answer.Pass;
        a.barr.removebuff(a.sindex, 4, (ushort)(256 >> a.sindex), 0);
        return hasotherally(a.pstat, a.sindex) ? Answer.Yes : Answer.Pass;
    }

    // 212, 213: only against a boss (a living fighter of rank above 0 on the other side).
    private static Answer bossonly(in MomentArgs a, int slot)
    {
        if (!has(a.U, 26, slot)) return Answer.Pass;
        for (int k = 0; k < 9; k++)
            if (!SkillMgr.sameside(k, a.sindex) && alive(a.pstat[k]) && a.pstat[k].rank > 0) return Answer.Pass;
        return Answer.Yes;
    }

    // 214 / 215: only while the other side has a living fighter of lower / higher level than the user.
    private static Answer levelcompare(in MomentArgs a, int c, int slot, bool lower)
    {
        var u = a.U;
        if (!has(u, c, slot)) return Answer.Pass;
        for (int k = 0; k < 9; k++)
        {
            var p = a.pstat[k];
            if (SkillMgr.sameside(k, a.sindex) || !alive(p)) continue;
            if (lower ? p.lv < u.lv : p.lv > u.lv) return Answer.Pass;
        }
        return Answer.Yes;
    }

    // 126: fires a random learned, active, timer-fired skill of the user's side at slot 2. The skill itself is
    // no candidate (it would borrow itself without end). The timer restarts with or without a candidate.
    private static Answer borrowskill(SkillMgr sm, in MomentArgs a)
    {
        var u = a.U;
        if (!has(u, 51, 2)) return Answer.Pass;
        var ids = sm.book.SkillID;
        var meta = sm.book.skillmeta;
        Span<int> cand = stackalloc int[36];
        int n = 0;
        for (int k = 0; k < 9; k++)
        {
            var p = a.pstat[k];
            if (p.id == 0 || !SkillMgr.sameside(k, a.sindex)) continue;
            for (int s = 1; s < 5; s++)
            {
                int id = ids[p.id, s];
                if (p.slv[s] >= 1 && id != 126 && meta[id, 1] < 100 && meta[id, 2] == 1) cand[n++] = id;
            }
        }
        int pick = choose(sm, n);
        if (pick >= 0) fire(sm, a, a.sindex, cand[pick], 2);
        u.tick[2] = cooldown(sm, 126, u, 2);
        return pick >= 0 ? Answer.Yes : Answer.Pass;
    }

    // 315: only on stages 2, 6, 7 and 14, or with item 57 equipped in the user's own slot.
    private static Answer stageoritem(SkillMgr sm, in MomentArgs a)
    {
        if (!has(a.U, 87, 1)) return Answer.Pass;
        if (a.maintl.stage is 2 or 6 or 7 or 14) return Answer.Pass;
        return slotequips(a, a.sindex, 57) ? Answer.Pass : Answer.Yes;
    }

    // The two equipped items of slot k: the player's for a party slot, the opponent's in versus.
    private static bool slotequips(in MomentArgs a, int k, int item)
    {
        if (k < 3)
        {
            var eq = a.maintl.equipment;
            return eq != null && eq.Length > 4 * k + 2 && (itemid(eq[4 * k]) == item || itemid(eq[4 * k + 2]) == item);
        }
        var vs = a.maintl.vsparam;
        if (vs == null || a.maintl.battlemode == 0) return false;
        int s = k - 3;
        return itemid((long)(vs[5 + 2 * s] >> 32)) == item || itemid((long)(vs[6 + 2 * s] >> 32)) == item;
    }

    // 316: on stages 4, 7 and 12 (not in versus or the dungeon), or with item 55 equipped anywhere in the
    // party (or the versus opponent's), the user turns into character 91 and then fires; otherwise it does not.
    private static Answer wolf(SkillMgr sm, in MomentArgs a)
    {
        var u = a.U;
        if (!has(u, 90, 1)) return Answer.Pass;
        var host = a.maintl;
        bool ok = host.battlemode == 0 && host.stage is 4 or 7 or 12;
        var eq = host.equipment;
        if (!ok && eq != null)
            for (int i = 0; i <= 10 && i < eq.Length; i += 2)
                if (itemid(eq[i]) == 55) ok = true;
        var vs = host.vsparam;
        if (!ok && vs != null && host.battlemode != 0)
            for (int i = 5; i <= 16 && i < vs.Length; i++)
                if (itemid((long)(vs[i] >> 32)) == 55) ok = true;
        if (!ok) return Answer.Yes;
        becomehuge(u, a.sindex, 91, host, mirrored: a.sindex < 3);
        host.putdt(u._x, u._y, 42, 0, true, a.sindex);
        host.playse(43);
        return Answer.Pass;
    }

    // 328: eats the first soul of the other side and heals by a share of its maximum; with none the user's
    // timers 0, 2 and 4 wait longer. The skill never fires generically.
    private static Answer devour(SkillMgr sm, in MomentArgs a)
    {
        var u = a.U;
        if (!has(u, 98, 3)) return Answer.Pass;
        u.tick[3] = cooldown(sm, 328, u, 3);
        for (int k = 0; k < 9; k++)
        {
            var p = a.pstat[k];
            if (SkillMgr.sameside(k, a.sindex) || p.id == 0 || p.hp >= 1 || p.deathcount <= 0) continue;
            p.deathcount = 0;
            p.id = 0;
            a.maintl.setsprite(k, 0, false);
            int gain = (int)((long)u.mhp * value(sm, 328, u, 3) / 100);
            // The heal stops at the maximum, as every other heal does.
            u.hp = (int)Math.Min((long)u.hp + gain, u.mhp);
            a.maintl.putdt(u._x, u._y, 18, gain, false, a.sindex);
            return Answer.Yes;
        }
        a.maintl.putdt(u._x, u._y, 31, 0, true, a.sindex);
        int wait = duration(sm, 328, u, 3);
        u.tick[0] += wait;
        u.tick[2] += wait;
        u.tick[4] += wait;
        return Answer.Yes;
    }

    // 332: every living summoned unit of the enemy side except the head goes; then the skill fires.
    private static Answer cleardolls(SkillMgr sm, in MomentArgs a)
    {
        if (!has(a.U, 84, 1)) return Answer.Pass;
        for (int k = 3; k < 9; k++)
        {
            var p = a.pstat[k];
            if (!alive(p) || !SkillMgr.isdoll(p.id) || p.id == 89) continue;
            p.id = 0;
            p.hp = 0;
            a.maintl.setsprite(k, 0, false);
        }
        return Answer.Pass;
    }
}
