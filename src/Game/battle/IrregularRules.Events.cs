/*
 * Builds the rules for battle-wide questions. Nearly every one scans the slots of a.pstat for an
 * owner of the required skill and returns at the first that settles the question, or Pass when
 * none does. Two also launch a skill through fire before answering Yes. What sindex and tindex
 * hold depends on the moment, so a test cannot be moved between rules unchecked.
 */
using Game.Data;

namespace Game.Battle;

// Questions of the battle loop and the results: continuous damage (17, 23, 28), the periodic strike (18),
// an enemy's entry (19), the extra drop (22), souls (26) and equipment suppression (27).
public static partial class IrregularRules
{
    private static IEnumerable<IrregularRule> EventRules()
    {
        yield return continuous(Moment.ContinuousDamage, 53, 237);
        yield return continuous(Moment.HeavyContinuousDamage, 85, 238);
        yield return continuous(Moment.LevelledContinuousDamage, 76, 284);
        yield return new IrregularRule(Moment.PeriodicStrike, -1, [54], (SkillMgr sm, in MomentArgs a) =>
        {
            for (int k = 0; k < 9; k++)
            {
                var p = a.pstat[k];
                // A failed roll moves on to the next owner, so two owners get separate chances,
                // but the first success ends the scan and fires alone.
                if (!alive(p) || !has(p, 54, 4) || !percent(sm, duration(sm, 239, p, 4))) continue;
                fire(sm, a, k, 239, 4);
                return Answer.Yes;
            }
            return Answer.Pass;
        });
        yield return new IrregularRule(Moment.EnemyEntered, -1, [23], (SkillMgr sm, in MomentArgs a) =>
        {
            for (int k = 0; k < 9; k++)
            {
                var p = a.pstat[k];
                if (SkillMgr.sameside(k, a.sindex) || !alive(p) || !has(p, 23, 4)) continue;
                fire(sm, a, k, 240, 4);
                return Answer.Yes;
            }
            return Answer.Pass;
        });
        yield return new IrregularRule(Moment.ExtraDrop, -1, [59], (SkillMgr sm, in MomentArgs a) =>
        {
            for (int k = 0; k < 3; k++)
            {
                var p = a.pstat[k];
                if (!has(p, 59, 4)) continue;
                int rank = a.pstat[a.tindex].rank, v = value(sm, 227, p, 4);
                // The first owner settles the drop; a second is not rolled. With v = 15 the chance
                // is 15% up to rank 1 and 30% at ranks 2 and 3, while higher ranks get No.
                if (rank <= 1) return percent(sm, v) ? Answer.Yes : Answer.No;
                if (rank <= 3) return percent(sm, 2 * v) ? Answer.Yes : Answer.No;
                return Answer.No;
            }
            return Answer.Pass;
        });
        yield return new IrregularRule(Moment.SoulVanishes, -1, [83], (SkillMgr sm, in MomentArgs a) =>
        {
            for (int k = 0; k < 9; k++)
            {
                var p = a.pstat[k];
                if (SkillMgr.sameside(k, a.tindex) || !has(p, 83, 1) || !sm.islive(a.pstat, k, 1, a.barr)) continue;
                // Here sindex is a quantity, not a slot, and sskillid picks its limit: with 1,
                // 1798 stays and 1799 goes; otherwise reaching the duration column is enough.
                bool gone = a.sskillid == 1 ? a.sindex > 1798 : a.sindex >= duration(sm, 280, p, 1);
                if (gone) return Answer.Yes;
            }
            return Answer.Pass;
        });
        yield return new IrregularRule(Moment.EquipmentSuppressed, -1, [83], (SkillMgr sm, in MomentArgs a) =>
        {
            for (int k = 0; k < 9; k++)
            {
                var p = a.pstat[k];
                // Owners on both sides count. A nonzero tindex narrows the rule to owners of rank
                // 2 or more.
                if (has(p, 83, 4) && sm.islive(a.pstat, k, 1, a.barr) && (a.tindex == 0 || p.rank > 1)) return Answer.Yes;
            }
            return Answer.Pass;
        });
    }

    // The fighter in tindex takes continuous damage while a character c s4 of the other side, able to act,
    // is below its hit-point threshold value(skill).
    private static IrregularRule continuous(int moment, int c, int skill) => new(moment, -1, [c], (SkillMgr sm, in MomentArgs a) =>
    {
        // The cast turns a negative index into a huge number, so -1 is rejected like 9 before
        // pstat is indexed.
        if ((uint)a.tindex > 8 || !alive(a.pstat[a.tindex])) return Answer.Pass;
        // One owner is enough, and the percentage is truncated: 299 of 1000 hit points reads as 29
        // and meets a threshold of 30.
        for (int k = 0; k < 9; k++)
        {
            var p = a.pstat[k];
            if (SkillMgr.sameside(k, a.tindex) || !has(p, c, 4) || !sm.islive(a.pstat, k, 4, a.barr)) continue;
            // In 64 bits: a summoned fighter carries a billion hit points.
            if ((long)p.hp * 100 / p.mhp < value(sm, skill, p, 4)) return Answer.Yes;
        }
        return Answer.Pass;
    });
}
