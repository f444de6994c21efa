/*
 * Decides whether a missed hit lands after all and how the damage of a hit is altered. The rules
 * only answer: they change no damage themselves, and Pass means the rule has no say. Some look at
 * the user through a.U, others at the target or at every slot, so the side tested matters when
 * adding one.
 */
using Game.Data;

namespace Game.Battle;

// Sure hits (moment 5, after a failed hit roll) and the amount rules of one hit (moments 12, 13, 20, 25, 29;
// the engine applies a true answer).
public static partial class IrregularRules
{
    private static IEnumerable<IrregularRule> HitRules()
    {
        yield return surehit(173, 23, 2);
        yield return surehit(240, 23, 4);
        yield return surehit(228, 2, 4);
        yield return surehit(304, 96, 4);
        // 229 answers an evaded 229 with another.
        yield return new IrregularRule(Moment.SureHit, 229, [19], (SkillMgr sm, in MomentArgs a) =>
        {
            // Unlike the surehit rules, this one tests the target. It fires its own 229 first,
            // then No leaves the original attack a miss.
            if (!has(a.pstat[a.tindex], 19, 3)) return Answer.Pass;
            fire(sm, a, a.tindex, 229, 3);
            return Answer.No;
        });

        // 12: the hit shrinks to 1 against a hard-to-hit 41, or beside a shielding 95.
        yield return new IrregularRule(Moment.DamageToOne, -1, [41], (SkillMgr sm, in MomentArgs a) =>
        {
            var t = a.pstat[a.tindex];
            if (!has(t, 41, 3)) return Answer.Pass;
            // With a value of 40, hit 120 against avd 90 leaves 30 and qualifies; hit 130 leaves
            // 40 and does not.
            return a.U.hit - t.avd < value(sm, 218, t, 3) && sm.islive(a.pstat, a.tindex, 3, a.barr) ? Answer.Yes : Answer.Pass;
        });
        yield return new IrregularRule(Moment.DamageToOne, -1, [95], (SkillMgr sm, in MomentArgs a) =>
        {
            for (int k = 0; k < 9; k++)
            {
                var p = a.pstat[k];
                if (!SkillMgr.sameside(k, a.tindex) || !has(p, 95, 3) || !sm.islive(a.pstat, k, 3, a.barr)) continue;
                // Rolled last, once per able 95 on the target's side, so two at 20% shield with
                // 36% overall.
                if (percent(sm, value(sm, 314, p, 3))) return Answer.Yes;
            }
            return Answer.Pass;
        });
        yield return new IrregularRule(Moment.DamageCap, -1, [55], (SkillMgr sm, in MomentArgs a) => has(a.pstat[a.tindex], 55, 3) ? Answer.Yes : Answer.Pass);
        // Covers the 240 that the EnemyEntered rule fires.
        yield return new IrregularRule(Moment.NonLethal, 240, [23], (SkillMgr sm, in MomentArgs a) => has(a.U, 23, 4) ? Answer.Yes : Answer.Pass);
        yield return new IrregularRule(Moment.SwapAttackDefence, -1, [75], (SkillMgr sm, in MomentArgs a) =>
        {
            // Either side's 75 counts, and a second one does not cancel the swap.
            for (int k = 0; k < 9; k++)
                if (has(a.pstat[k], 75, 4) && sm.islive(a.pstat, k, 4, a.barr)) return Answer.Yes;
            return Answer.Pass;
        });
        yield return new IrregularRule(Moment.FixedDamage, 324, [92], (SkillMgr sm, in MomentArgs a) => has(a.U, 92, 4) ? Answer.Yes : Answer.Pass);
    }

    private static IrregularRule surehit(int skill, int c, int slot)
        => new(Moment.SureHit, skill, [c], (SkillMgr sm, in MomentArgs a) => has(a.U, c, slot) ? Answer.Yes : Answer.Pass);
}
