/*
 * Supplies the rules that act once a firing has placed its effect. BuffRules ties a skill number
 * to the character ids that own it and to a handler; computed and randomstat build the common
 * handlers, which answer Pass unless the user fits the id and slot, work out an amount or pick a
 * stat, and store it through place. Draws come from the skill engine's random source, so changing
 * their number or order changes how a seeded battle unfolds.
 */
using Game.Data;

namespace Game.Battle;

// Moment 8, after a firing placed its effect: buffs whose amount is computed from the battle, random buffs and
// follow-up firings. A computed effect replaces the one the firing placed in the same slot.
public static partial class IrregularRules
{
    /// <summary>
    /// Picked by index, so reordering or resizing the list changes which stat a given draw yields.
    /// </summary>
    private static readonly int[] RandomStats = [Stats.AttackSpeed, Stats.CriticalBonus, Stats.CriticalDefence,
        Stats.EffectResistance, Stats.Evasion, Stats.Accuracy, Stats.AttackIncrease, Stats.DefenceIncrease];
    private static readonly int[] RandomStats271 = [Stats.AttackIncrease, Stats.AttackSpeed, Stats.DamageReduction, Stats.Evasion];
    private static readonly int[] RandomStates = [State.Frozen, State.Asleep, State.AllActionsSealed, State.Poisoned, State.Confused];

    private static IEnumerable<IrregularRule> BuffRules()
    {
        yield return computed(204, 21, 4, (sm, a, r) =>
        {
            // Grows faster than the missing hit points: at r = 0.5, f is 0.65 and a value of 100
            // gives 21; at full health it gives 0.
            float f = 0.95f - 0.6f * r;
            return (int)(f * f * ((1 - r) * value(sm, 204, a.U, 4)));
        });
        yield return computed(205, 30, 4, (sm, a, r) => (int)((1 - r) * value(sm, 205, a.U, 4)));
        yield return computed(206, 58, 4, (sm, a, r) => (int)((1 - r) * value(sm, 206, a.U, 4)));
        yield return computed(216, 49, 4, (sm, a, r) =>
        {
            int m = 0;
            for (int k = 0; k < 9; k++)
            {
                var p = a.pstat[k];
                if (SkillMgr.sameside(k, a.sindex) || !alive(p) || p.id is 42 or 49) continue;
                if (p.str > m) m = p.ostr;
            }
            // Integer percentage: a base of 250 with value 30 gives 75. Without an eligible living
            // opponent m stays 0.
            return m < 1 ? 0 : m * value(sm, 216, a.U, 4) / 100;
        });
        yield return randomstat(220, 54, 2, RandomStats);
        yield return randomstat(221, 54, 3, RandomStats);
        yield return computed(222, 61, 4, (sm, a, r) =>
        {
            // The sum of two draws clusters around the skill value and can go negative: value 50
            // gives draws of 0 to 249 and amounts from -200 to 298.
            int top = value(sm, 222, a.U, 4) + 200;
            int r1 = sm.random.Range(0, top);
            int r2 = sm.random.Range(0, top);
            return r1 + r2 - 200;
        });
        yield return computed(267, 82, 4, (sm, a, r) =>
        {
            var u = a.U;
            int c = condition(sm, 267, u, 4);
            if ((float)u.hp * 100f / u.mhp > c) return 0;
            // Scales from 0 at the threshold to the full value near 0 hit points: with c = 50, 250
            // of 1000 hit points gives half the value.
            return (int)((1 - u.hp / (u.mhp * c / 100f)) * value(sm, 267, u, 4));
        });
        yield return computed(268, 80, 4, (sm, a, r) =>
        {
            long party = 0, enemy = 0;
            for (int k = 0; k < 9; k++)
                if (a.pstat[k].id != 0) { if (k < 3) party += a.pstat[k].hp; else enemy += a.pstat[k].hp; }
            // A tie does not count as ahead, so the user still gets the bonus for its missing hit
            // points.
            bool ahead = a.sindex < 3 ? party > enemy : enemy > party;
            return ahead ? 0 : (int)((1 - r) * value(sm, 268, a.U, 4));
        });
        yield return randomstat(271, 77, 4, RandomStats271);
        yield return new IrregularRule(Moment.AfterEffects, 272, [76], randomstates);
        // Integer division adds one per stack for every four skill levels: level 7 gives 2 per
        // stack, capped at the skill value.
        yield return computed(320, 97, 1, (sm, a, r) => Math.Min(a.U.ringocount * (a.U.slv[1] / 4 + 1), value(sm, 320, a.U, 1)));
        yield return new IrregularRule(Moment.AfterEffects, 310, [87], (SkillMgr sm, in MomentArgs a) => followup(sm, a, 87, 4, 3, 4, Answer.Yes));
        yield return new IrregularRule(Moment.AfterEffects, 223, [15, 97], (SkillMgr sm, in MomentArgs a) =>
        {
            if (has(a.U, 15, 3)) return followup(sm, a, 15, 3, 3, 3, Answer.Yes);
            return followup(sm, a, 97, 2, 3, 2, Answer.Yes);
        });
    }

    private delegate int AmountFn(SkillMgr sm, MomentArgs a, float r);

    /// <summary>Places skill's own effect in slot `slot` with a computed amount; r is the user's hit-point fraction.</summary>
    private static IrregularRule computed(int skill, int c, int slot, AmountFn amount) => new(Moment.AfterEffects, skill, [c], (SkillMgr sm, in MomentArgs a) =>
    {
        var u = a.U;
        if (!has(u, c, slot)) return Answer.Pass;
        // The cast must come before the division, or integer division would make r 0 for any
        // wounded user. An amount of 0 is still placed.
        int v = amount(sm, a, (float)u.hp / u.mhp);
        place(sm, a, skill, slot, sm.book.skillmeta[skill, 0], v);
        return Answer.Yes;
    });

    private static void place(SkillMgr sm, in MomentArgs a, int skill, int slot, int tstat, int amount)
    {
        var u = a.U;
        var meta = sm.book.skillmeta;
        a.barr.setdata(slot, a.sindex, duration(sm, skill, u, slot), tstat, amount, meta[skill, 2], meta[skill, 3], meta[skill, 4],
            condition(sm, skill, u, slot), (ushort)a.tindex, a.pstat);
    }

    private static IrregularRule randomstat(int skill, int c, int slot, int[] stats) => new(Moment.AfterEffects, skill, [c], (SkillMgr sm, in MomentArgs a) =>
    {
        if (!has(a.U, c, slot)) return Answer.Pass;
        int stat = stats[sm.random.Range(0, stats.Length)];
        place(sm, a, skill, slot, stat, value(sm, skill, a.U, slot));
        return Answer.Yes;
    });

    // 272: each target may bring a random state onto the whole target set; a later success replaces an earlier one.
    private static Answer randomstates(SkillMgr sm, in MomentArgs a)
    {
        var u = a.U;
        if (!has(u, 76, 3)) return Answer.Pass;
        for (int k = 0; k < 9; k++)
        {
            if ((a.tindex & (256 >> k)) == 0) continue;
            // The chance is 25% when reg equals spc and falls by one point per 8 reg above it,
            // reaching 0 at a lead of 200.
            if (!percent(sm, 25 - (a.pstat[k].reg - u.spc) * 0.125f)) continue;
            int state = RandomStates[sm.random.Range(0, RandomStates.Length)];
            place(sm, a, 272, 3, state, value(sm, 272, u, 3));
        }
        return Answer.Yes;
    }
}
