/*
 * Decides whether a fighter's skill may go off at this moment. When a firing has its targets,
 * skills asks isskillwait whether the skill would find anything to work on, then islive whether
 * the fighter is able to act; either refusal ends the firing before any hit. The protector search
 * also calls islive, with slot 3. These tests only read the fighters and the effect table, so they
 * can be repeated freely.
 */
using Game.Data;

namespace Game.Battle;

public sealed partial class SkillMgr
{
    /// <summary>May the fighter in chin act with its slot skillindex now (alive, not asleep, frozen or sealed for it)?</summary>
    public bool islive(Pstatus[] pstat, int chin, int skillindex, BuffArray barr)
    {
        var p = pstat[chin];
        if (p.hp <= 0 || p.id == 0) return false;
        // Returns ahead of the state tests, so neither sleep, freezing nor seals stop this
        // fighter, whichever slot is asked about.
        if (p.id == 39 && p.slv[2] >= 1) return true;
        int skill = book.SkillID[p.id, skillindex];
        if (skill is 163 or 164 or 169 or 171) return true;
        int states = barr.statemask(chin);
        if ((states & (BuffArray.statebit(State.Frozen) | BuffArray.statebit(State.AllActionsSealed))) != 0) return false;
        // Skill 162 is let through sleep only; a seal on its slot still stops it below.
        if ((states & BuffArray.statebit(State.Asleep)) != 0 && skill != 162) return false;
        return (states & BuffArray.statebit(skillindex > 0 ? State.SkillsSealed : State.NormalAttackSealed)) == 0;
    }

    /// <summary>True when the skill has nothing to act on yet and keeps waiting.</summary>
    public bool isskillwait(int enemyid, int chin, int id, Pstatus[] pstat, BuffArray barr, IBattleHost? maintl, int sklindex)
    {
        ushort own = sidemask(chin), other = (ushort)(AllMask & ~own);
        switch (id)
        {
            case 164:
            case 165:
                return !anyeffect(barr, own, Kind.Debuff | Kind.State);
            case 167:
                return !anyeffect(barr, other, Kind.Buff);
            case 169:
                return !anyeffect(barr, own, Kind.State);
            case 170:
                return !anyeffect(barr, other, Kind.Buff | Kind.Invincible);
            case 172:
                return !anyeffect(barr, AllMask, Kind.Buff);
            case 233:
            case 234:
            case 235:
                int living = 0, dolls = 0;
                for (int k = 3; k < 9; k++)
                {
                    var p = pstat[k];
                    if (p.hp <= 0 || p.id == 0) continue;
                    living++;
                    if (isdoll(p.id)) dolls++;
                }
                // Waits only with all six enemy slots alive and at most one doll: six living with
                // two dolls fires, and so does five living with none.
                return living == 6 && dolls <= 1;
            default:
                return false;
        }
    }

    [Flags]
    private enum Kind { Buff = 1, Debuff = 2, State = 4, Invincible = 8 }

    // Active parameter effects by sign, active states 30-37, and invincibility whether active or not,
    // among the effects whose targets touch `side`.
    private static bool anyeffect(BuffArray barr, ushort side, Kind kinds)
    {
        var s = barr.buffskillstat;
        for (int i = 0; i < BuffArray.Casters; i++)
            for (int j = 0; j < BuffArray.Slots; j++)
            {
                var b = s[i, j];
                if ((b.enemyid & side) == 0) continue;
                // Must precede the isact test, which would drop invincibility that is not active.
                if ((kinds & Kind.Invincible) != 0 && b.tstat == State.Invincible) return true;
                if (b.isact != 1) continue;
                // A parameter effect with tval 0 counts as neither buff nor debuff.
                if (b.tstat >= 2 && b.tstat <= 29)
                {
                    if ((kinds & Kind.Buff) != 0 && b.tval > 0) return true;
                    if ((kinds & Kind.Debuff) != 0 && b.tval < 0) return true;
                }
                else if ((kinds & Kind.State) != 0 && b.tstat >= State.First && b.tstat <= State.LastHarmful) return true;
            }
        return false;
    }
}
