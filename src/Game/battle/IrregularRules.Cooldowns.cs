using Game.Data;

namespace Game.Battle;

// Moment 2, after all targets of a firing: skills that clear, rewind or cut slot timers of their targets.
// Class-1 skills (the clearing ones) are left alone by every rule but 150.
public static partial class IrregularRules
{
    private static IEnumerable<IrregularRule> CooldownRules()
    {
        yield return new IrregularRule(Moment.AfterTargets, 150, [8], (SkillMgr sm, in MomentArgs a) =>
        {
            if (!has(a.U, 8, 3)) return Answer.Pass;
            Span<int> cand = stackalloc int[45];
            int n = timerslots(sm, a, a.tindex, 1, false, cand);
            int r = choose(sm, n);
            if (r >= 0) a.pstat[cand[r] / 5].tick[cand[r] % 5] = 0;
            return Answer.Pass;
        });
        yield return new IrregularRule(Moment.AfterTargets, 151, [10], (SkillMgr sm, in MomentArgs a) =>
        {
            var u = a.U;
            if (!has(u, 10, 0)) return Answer.Pass;
            int set = a.tindex;
            bool locked = false;
            for (int k = 3; k < 9; k++) locked |= a.pstat[k].islockon;
            if (locked)
                for (int k = 0; k < 9; k++)
                    if (!a.pstat[k].islockon) set &= ~(256 >> k);
            Span<int> cand = stackalloc int[45];
            int n = timerslots(sm, a, set, 0, true, cand);
            int r = choose(sm, n);
            if (r >= 0) a.pstat[cand[r] / 5].tick[cand[r] % 5] += duration(sm, 151, u, 0);
            return Answer.Pass;
        });
        yield return new IrregularRule(Moment.AfterTargets, 152, [28], (SkillMgr sm, in MomentArgs a) =>
        {
            if (!has(a.U, 28, 4)) return Answer.Pass;
            Span<int> cand = stackalloc int[45];
            int n = timerslots(sm, a, a.tindex, 1, true, cand);
            for (int i = 0; i < n; i++) a.pstat[cand[i] / 5].tick[cand[i] % 5] = 0;
            return Answer.Pass;
        });
        yield return new IrregularRule(Moment.AfterTargets, 154, [53], (SkillMgr sm, in MomentArgs a) =>
        {
            var u = a.U;
            if (has(u, 53, 0) && u.tick[2] > 0) u.tick[2] -= duration(sm, 154, u, 0);
            return Answer.Pass;
        });
        yield return shift(203, 9, 4, +1);
        yield return new IrregularRule(Moment.AfterTargets, 225, [33], (SkillMgr sm, in MomentArgs a) =>
        {
            var u = a.U;
            if (has(u, 33, 4) && u.tick[0] > 0) u.tick[0] = 0;
            return Answer.Pass;
        });
        yield return shift(322, 91, 2, -1);
        yield return shift(323, 91, 3, -1);
    }

    // Every running timer of the targets' active, non-clearing skills moves by duration(skill) in direction sign.
    private static IrregularRule shift(int skill, int c, int slot, int sign) => new(Moment.AfterTargets, skill, [c], (SkillMgr sm, in MomentArgs a) =>
    {
        var u = a.U;
        if (!has(u, c, slot)) return Answer.Pass;
        int d = sign * duration(sm, skill, u, slot);
        for (int k = 0; k < 9; k++)
            if ((a.tindex & (256 >> k)) != 0 && a.pstat[k].id != 0) pushback(sm, a.pstat[k], 0, d, true);
        return Answer.Pass;
    });

    // The slots (k * 5 + s, s from `from` to 4) of the fighters in set whose skill is active and whose timer runs,
    // in slot order; class-1 skills left out when skipclear.
    private static int timerslots(SkillMgr sm, in MomentArgs a, int set, int from, bool skipclear, Span<int> into)
    {
        var ids = sm.book.SkillID;
        var meta = sm.book.skillmeta;
        int n = 0;
        for (int k = 0; k < 9; k++)
        {
            var p = a.pstat[k];
            if ((set & (256 >> k)) == 0 || p.id == 0) continue;
            for (int s = from; s < 5; s++)
            {
                int id = ids[p.id, s];
                if (meta[id, 2] == 1 && p.tick[s] > 0 && !(skipclear && meta[id, 1] == 1)) into[n++] = k * 5 + s;
            }
        }
        return n;
    }
}
