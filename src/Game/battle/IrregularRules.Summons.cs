using Game.Data;

namespace Game.Battle;

// Summons (moment 10) and last-stand summons (moment 8). Summoned units always go to the enemy slots.
public static partial class IrregularRules
{
    private static readonly int[] NoBonus = new int[BuffArray.Stats];
    private static readonly int[,] NoBuffs = new int[BuffArray.Casters, BuffArray.Stats];

    private static IEnumerable<IrregularRule> SummonRules()
    {
        yield return new IrregularRule(Moment.Veto, 233, [14], (SkillMgr sm, in MomentArgs a) => summonrule(sm, a, 233, 14, 2, 62, veto: false));
        yield return new IrregularRule(Moment.Veto, 234, [52], (SkillMgr sm, in MomentArgs a) => summonrule(sm, a, 234, 52, 4, 64, veto: false));
        yield return new IrregularRule(Moment.Veto, 279, [78], (SkillMgr sm, in MomentArgs a) => summonrule(sm, a, 279, 78, 1, 66, veto: true));
        yield return new IrregularRule(Moment.Veto, 309, [88], (SkillMgr sm, in MomentArgs a) => summonrule(sm, a, 309, 88, 3, 99, veto: false));
        yield return new IrregularRule(Moment.AfterEffects, 286, [84], (SkillMgr sm, in MomentArgs a) => laststand(a, 84, 4, 85, 86));
        yield return new IrregularRule(Moment.AfterEffects, 331, [95], (SkillMgr sm, in MomentArgs a) => laststand(a, 95, 4, 76));
    }

    // The party's summon has the even identifier, the enemies' the odd one. 279 does not restart its timer and
    // deals no damage once it summoned; the others restart their timer first and then deal their damage.
    private static Answer summonrule(SkillMgr sm, in MomentArgs a, int skill, int c, int slot, int even, bool veto)
    {
        var u = a.U;
        if (!has(u, c, slot)) return Answer.Pass;
        if (!veto) u.tick[slot] = cooldown(sm, skill, u, slot);
        bool placed = summon(a, even, firstvacant: skill == 279);
        return veto && placed ? Answer.Yes : Answer.Pass;
    }

    /// <summary>
    /// Places a summoned unit in an enemy slot: nothing while two units live or no slot is free. The slot is the
    /// last free one that nobody has just left (death counter 0), else the first free one; or simply the first.
    /// </summary>
    internal static bool summon(in MomentArgs a, int even, bool firstvacant)
    {
        var pstat = a.pstat;
        int dolls = 0, first = -1, lastfresh = -1;
        for (int k = 3; k < 9; k++)
        {
            var p = pstat[k];
            if (p.id == 0 || p.hp < 1)
            {
                if (first < 0) first = k;
                if (p.deathcount == 0) lastfresh = k;
            }
            else if (SkillMgr.isdoll(p.id)) dolls++;
        }
        if (dolls >= 2 || first < 0) return false;
        int slot = firstvacant || lastfresh < 0 ? first : lastfresh;
        var u = a.U;
        var host = a.maintl;
        var unit = pstat[slot];
        if (a.sindex < 3)
            unit.setparam(even, host.playerlevel, GameMgr.unitstatus, NoBonus, NoBonus, NoBuffs, 0, host.stagedifficulty, slot, true, host.skillword(u.id));
        else
            unit.setparam(even + 1, u.lv, GameMgr.unitstatus, NoBonus, NoBonus, NoBuffs, 0, host.stagedifficulty, slot, true, 0);
        host.setsprite(slot, unit.id, false);
        return true;
    }

    // 286, 331: the last fighter of its side calls new ones into its side's free slots, once per battle.
    private static readonly int[] PartyOrder = [0, 1, 2], EnemyOrder = [3, 7, 6, 8, 4, 5];

    private static Answer laststand(in MomentArgs a, int c, int slot, params int[] ids)
    {
        var u = a.U;
        if (!has(u, c, slot) || u.ishkt) return Answer.Pass;
        for (int k = 0; k < 9; k++)
            if (k != a.sindex && SkillMgr.sameside(k, a.sindex) && alive(a.pstat[k])) return Answer.Pass;
        u.ishkt = true;
        int next = 0;
        foreach (int k in a.sindex < 3 ? PartyOrder : EnemyOrder)
        {
            if (next == ids.Length) break;
            var p = a.pstat[k];
            if (p.id != 0 && p.hp >= 1) continue;
            p.id = ids[next++];
            if (k >= 3) p.rank = u.rank;
            a.maintl.resp(k, 100, a.pstat, u.diff > 4, u.rank, u.diff);
            p.hp = p.mhp = HugeHp;
            p.deathcount = 0;
            a.maintl.setsprite(k, p.id, false);
        }
        return Answer.Yes;
    }
}
