using Game.Data;

namespace Game.Battle;

// Moment 3: the revival skills. The target set holds the user's fallen allies.
public static partial class IrregularRules
{
    private static IEnumerable<IrregularRule> RevivalRules()
    {
        yield return new IrregularRule(Moment.Revival, 157, [20], (SkillMgr sm, in MomentArgs a) => revive(sm, a, 157, 3, false, 20));
        yield return new IrregularRule(Moment.Revival, 158, [27], (SkillMgr sm, in MomentArgs a) => revive(sm, a, 158, 4, true, 27));
        yield return new IrregularRule(Moment.Revival, 159, [36, 60], (SkillMgr sm, in MomentArgs a) => revive(sm, a, 159, 4, false, 36, 60));
    }

    // Brings back the first fallen ally of the set (or all of them) at duration(skill) %.
    private static Answer revive(SkillMgr sm, in MomentArgs a, int skill, int slot, bool all, int c, int c2 = -1)
    {
        var u = a.U;
        if (!has(u, c, slot) && !(c2 >= 0 && has(u, c2, slot))) return Answer.Pass;
        int percent = duration(sm, skill, u, slot);
        for (int k = 0; k < 9; k++)
        {
            if ((a.tindex & (256 >> k)) == 0) continue;
            var p = a.pstat[k];
            a.maintl.resp(k, percent, a.pstat, u.diff > 4, p.rank, p.diff);
            if (!all) break;
        }
        return Answer.Yes;
    }
}
