using Game.Data;

namespace Game.Battle;

// Reactions to one hit (moment 1; every row applies, in order), counters on a miss (14), the healing theft
// (15) and the protectors (24).
public static partial class IrregularRules
{
    private static IEnumerable<IrregularRule> ReactionRules()
    {
        yield return counter(3, 3, 140);
        yield return counter(9, 2, 141);
        yield return new IrregularRule(Moment.AfterHit, -1, [40], (SkillMgr sm, in MomentArgs a) =>
        {
            if (a.skill && sidehas(a.pstat, a.sindex, 40)) echo(sm, a, 40, 3, 142, 2);
            return Answer.Pass;
        });
        yield return new IrregularRule(Moment.AfterHit, -1, [51], mirror);
        yield return new IrregularRule(Moment.AfterHit, -1, [9], (SkillMgr sm, in MomentArgs a) =>
        {
            if (!a.skill && sidehas(a.pstat, a.sindex, 9)) echo(sm, a, 9, 1, 144, 1);
            return Answer.Pass;
        });
        yield return counter(93, 4, 313);
        yield return new IrregularRule(Moment.AfterHit, 153, [33], (SkillMgr sm, in MomentArgs a) =>
        {
            var u = a.U;
            if (has(u, 33, 2)) a.pstat[a.tindex].tick[0] += duration(sm, 153, u, 2);
            return Answer.Pass;
        });
        yield return delay(155, 56, 2);
        yield return delay(156, 57, 2);
        yield return delay(311, 90, 4);
        yield return delay(312, 91, 1);
        yield return new IrregularRule(Moment.AfterHit, 0, [59], (SkillMgr sm, in MomentArgs a) =>
        {
            var u = a.U;
            if (has(u, 59, 1) && a.sindex < 3 && u.diff == 0) a.maintl.addmoney((long)u.lv * value(sm, 78, u, 1) / 10);
            return Answer.Pass;
        });
        yield return new IrregularRule(Moment.AfterHit, -1, [75], (SkillMgr sm, in MomentArgs a) =>
        {
            var t = a.pstat[a.tindex];
            if (has(t, 75, 1) && t.tick[1] < 1) fire(sm, a, a.tindex, 263, 1);
            return Answer.Pass;
        });

        yield return new IrregularRule(Moment.Missed, -1, [19], (SkillMgr sm, in MomentArgs a) =>
        {
            if (has(a.pstat[a.tindex], 19, 3) && sm.islive(a.pstat, a.tindex, 3, a.barr)) fire(sm, a, a.tindex, 229, 3);
            return Answer.Pass;
        });

        yield return new IrregularRule(Moment.HealingTheft, -1, [15], (SkillMgr sm, in MomentArgs a) =>
        {
            for (int k = 0; k < 9; k++)
            {
                var p = a.pstat[k];
                if (SkillMgr.sameside(k, a.sindex) || !alive(p) || !has(p, 15, 4)) continue;
                if (percent(sm, value(sm, 230, p, 4)) && sm.islive(a.pstat, k, 4, a.barr)) return Answer.Yes;
            }
            return Answer.Pass;
        });

        yield return new IrregularRule(Moment.Protector, -1, [16, 17, 94, 96], protectors);
    }

    // The target answers a hit by firing its own reactive skill.
    private static IrregularRule counter(int c, int slot, int skill) => new(Moment.AfterHit, -1, [c], (SkillMgr sm, in MomentArgs a) =>
    {
        if (has(a.pstat[a.tindex], c, slot)) fire(sm, a, a.tindex, skill, slot);
        return Answer.Pass;
    });

    // Hitting a target pushes every running timer of its active skills back.
    private static IrregularRule delay(int skill, int c, int slot) => new(Moment.AfterHit, skill, [c], (SkillMgr sm, in MomentArgs a) =>
    {
        var u = a.U;
        if (has(u, c, slot)) pushback(sm, a.pstat[a.tindex], 0, duration(sm, skill, u, slot), false);
        return Answer.Pass;
    });

    private static bool sidehas(Pstatus[] pstat, int k, int c)
    {
        for (int j = 0; j < 9; j++)
            if (SkillMgr.sameside(j, k) && pstat[j].id == c && pstat[j].hp > 0) return true;
        return false;
    }

    // Every character c with slot `learned` may follow up with its skill at slot `at`.
    private static void echo(SkillMgr sm, in MomentArgs a, int c, int learned, int skill, int at)
    {
        for (int k = 0; k < 9; k++)
        {
            var p = a.pstat[k];
            if (has(p, c, learned) && percent(sm, duration(sm, skill, p, learned))) fire(sm, a, k, skill, at, learned);
        }
    }

    // 51 s4 answers a skill with the same skill, unless the user's own character stands on its side.
    private static Answer mirror(SkillMgr sm, in MomentArgs a)
    {
        var t = a.pstat[a.tindex];
        if (!has(t, 51, 4) || !a.skill || sidehas(a.pstat, a.tindex, a.U.id)) return Answer.Pass;
        if (sm.book.skillmeta[a.sskillid, 1] >= 100 || sm.book.skilldata[a.sskillid, 0, 2] != 0) return Answer.Pass;
        if (percent(sm, duration(sm, 143, t, 4))) fire(sm, a, a.tindex, a.sskillid, 4);
        return Answer.Pass;
    }

    /// <summary>
    /// Moves the running timers (above 0) of p's active skill slots from `from` to 4 by delta; class-1 skills are
    /// left alone when skipclear.
    /// </summary>
    private static void pushback(SkillMgr sm, Pstatus p, int from, float delta, bool skipclear)
    {
        var ids = sm.book.SkillID;
        var meta = sm.book.skillmeta;
        for (int s = from; s < 5; s++)
        {
            int id = ids[p.id, s];
            if (meta[id, 2] != 1 || p.tick[s] <= 0 || (skipclear && meta[id, 1] == 1)) continue;
            p.tick[s] += delta;
        }
    }

    // 24: a damaging active skill not aimed at the user itself may be taken over by a protector of the target.
    private static Answer protectors(SkillMgr sm, in MomentArgs a)
    {
        var sd = sm.book.skilldata;
        int id = a.sskillid;
        if (sd[id, 0, 1] >= 0 || sm.book.skillmeta[id, 2] != 1 || sd[id, 0, 0] == 5) return Answer.Pass;
        var t = a.pstat[a.tindex];
        for (int k = 0; k < 9; k++)
        {
            var p = a.pstat[k];
            if (!SkillMgr.sameside(k, a.tindex)) continue;
            float chance;
            if (t.id is 16 or 17 && has(p, 18, 4)) chance = value(sm, 106, p, 4) / 2;
            else if (t.id == 94 && has(p, 98, 1)) chance = value(sm, 321, p, 1);
            else if (t.id == 96 && p.id is 97 or 26 && p.hp > 0 && t.slv[3] >= 1) chance = value(sm, 326, t, 3);
            else continue;
            if (sm.islive(a.pstat, k, 3, a.barr) && percent(sm, chance)) return Answer.Yes;
        }
        return Answer.Pass;
    }
}
