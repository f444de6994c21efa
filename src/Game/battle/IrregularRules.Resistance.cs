using Game.Data;

namespace Game.Battle;

// Moment 7, asked when a state failed its resistance roll: the target resists unless one of these skills
// forces the state through.
public static partial class IrregularRules
{
    private static IEnumerable<IrregularRule> ResistanceRules()
    {
        yield return forcestate(202, 5, 3);
        yield return forcestate(203, 9, 4);
        yield return forcestate(266, 82, 3);
        yield return forcestate(283, 80, 3);
        yield return forcestate(304, 96, 4);
    }

    private static IrregularRule forcestate(int skill, int owner, int slot)
        => new(Moment.Resistance, skill, [owner], (SkillMgr sm, in MomentArgs a) => has(a.U, owner, slot) ? Answer.No : Answer.Pass);
}
