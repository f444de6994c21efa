/*
 * Applies what time does to the fighters (regeneration, sleep, poison, special damage, character
 * 89's timer) and settles the lock-on target. The methods work on the shared pstatus slots: 0 to 2
 * are the party, 3 to 8 the enemies, and id 0 is an empty slot. statustick changes hp slot by slot
 * and gathers flags and marks on the way, so area effects and sounds follow once, after the loop.
 * highestlevel supplies the level for both the levelled damage and ringos1, which recoverytick
 * calls in its two modes.
 */
using Game.Data;

namespace Game.Battle;

public partial class GameMgr
{
    /// <summary>Area effect of each bit of the status tick's flag word: position, effect, warning mark.</summary>
    private static readonly (float x, float y, int effect, int mark)[] AreaEffects =
    [
        (285, 700, 110, 10), (915, 700, 110, 10), (915, 700, 111, 11), (285, 700, 111, 11), (640, 360, 112, 12),
    ];

    /// <summary>
    /// Reused by every status tick, which clears it first. Bad states count up from index 0 and
    /// area effects use 10 to 12; each index also picks a sound in weakse.
    /// </summary>
    private readonly bool[] _marks = new bool[13];

    /// <summary>Every 600 frames: the party regenerates and the battle clock advances.</summary>
    public void recoverytick()
    {
        for (int m = 0; m < 3; m++)
        {
            var p = pstatus[m];
            // The fallen are skipped, so regeneration cannot revive anyone.
            if (p.hp <= 0 || p.id == 0) continue;
            p.hp += p.hpr;
            if (p.hp > p.mhp) p.hp = p.mhp;
            // Shows the full hpr even when the cap cut the gain: 95 of 100 with hpr 10 ends at 100
            // and shows 10.
            shownumber(p._x, p._y, p.hpr, 2);
        }
        // This call also raises ringocount, so it must run just once per tick. At level 5 it adds
        // 2 * 30 = 60.
        StageStatus[1] += 2 * ringos1(false);
        nowterms[2] += 2 - ringos1(true);
    }

    /// <summary>Every 60 frames: status pictures, sleep and poison, the special damage tests and their warnings.</summary>
    public void statustick()
    {
        int c = 0;
        var marks = _marks;
        Array.Clear(marks);
        for (int slot = 0; slot < 9; slot++)
        {
            var p = pstatus[slot];
            for (int s = State.First; s <= State.Last; s++)
            {
                if (!isbad(pstatus, slot, s, buffarray)) continue;
                // Amount 0 with e true makes putdt show the picture without "MISS!".
                putdt(p._x, p._y, 100 + (s - State.First), 0, true, slot);
                marks[s - State.First] = true;
            }
            // Rank softens the damage below, not the sleep healing: with 12000 mhp, poison takes
            // 1000 at rank 0 and 12000 / 12 / 5 = 200 at rank 2.
            int rk = p.rank * p.rank + 1;
            if (isbad(pstatus, slot, State.Asleep, buffarray))
            {
                int heal = p.mhp / 100;
                p.hp += heal;
                if (p.hp > p.mhp) p.hp = p.mhp;
                shownumber(p._x, p._y, heal, 2);
            }
            if (isbad(pstatus, slot, State.Poisoned, buffarray))
            {
                int dmg = p.mhp / 12 / rk;
                p.hp -= dmg;
                shownumber(p._x, p._y, dmg, 1);
            }
            if (skillmgr.irregularskill(Moment.ContinuousDamage, slot, 0, 0, pstatus, buffarray, this, true))
            {
                int dmg = p.mhp / 20 / rk;
                p.hp -= dmg;
                shownumber(p._x, p._y, dmg, 1);
                c |= slot < 3 ? 1 : 2;
            }
            if (skillmgr.irregularskill(Moment.HeavyContinuousDamage, slot, 0, 0, pstatus, buffarray, this, true))
            {
                int dmg = p.mhp / 15 / rk;
                p.hp -= dmg;
                shownumber(p._x, p._y, dmg, 1);
                // DoShake leaves the camera still while the count is above 60, so the first
                // movement comes on its tenth call.
                DoShakeY = 70;
                c |= slot < 3 ? 4 : 8;
            }
            if (skillmgr.irregularskill(Moment.LevelledContinuousDamage, slot, 0, 0, pstatus, buffarray, this, true))
            {
                int L = highestlevel(76, 4);
                // Level 10 gives a divisor of 55 instead of 75. The level must stay below 38 to
                // keep the divisor positive.
                int dmg = p.mhp / (75 - 2 * L) / rk;
                p.hp -= dmg;
                shownumber(p._x, p._y, dmg, 1);
                c |= 16;
            }
        }
        for (int bit = 0; bit < AreaEffects.Length; bit++)
        {
            // The flag's bit number is the index into AreaEffects: 16 is bit 4, the centre entry.
            // One effect appears however many fighters set the flag.
            if ((c & (1 << bit)) == 0) continue;
            var a = AreaEffects[bit];
            putdt(a.x, a.y, a.effect, 0, true, bit % 2 == 0 ? 0 : 3);
            marks[a.mark] = true;
        }
        skillmgr.irregularskill(Moment.PeriodicStrike, 0, 0, 0, pstatus, buffarray, this, true);
        // A mark sounds once per tick, even when several fighters share the state.
        for (int i = 0; i < marks.Length; i++)
            if (marks[i]) playse(weakse[i]);
    }

    /// <summary>Highest level of skill slot n among the living fighters with identifier id (0 if none).</summary>
    private int highestlevel(int id, int n)
    {
        int L = 0;
        for (int k = 0; k < 9; k++)
        {
            var p = pstatus[k];
            if (p.id == id && p.hp > 0 && p.slv[n] > L) L = p.slv[n];
        }
        return L;
    }

    /// <summary>Character 89 stays whole while its timer runs and falls when it ends.</summary>
    public void bankihtick()
    {
        for (int k = 0; k < 9; k++)
        {
            var p = pstatus[k];
            if (p.id != 89) continue;
            if (p.bankih > 0)
            {
                p.bankih -= 2;
                // Full hp is restored on every call while the timer runs, which also undoes a drop
                // to zero since the last one.
                p.hp = p.mhp;
            }
            // Tested after the countdown, so the call that takes bankih from 2 to 0 already
            // removes the hp.
            if (p.bankih < 1) p.hp -= 10000;
        }
    }

    /// <summary>
    /// The time skill of character 97. With b: 1 when a draw below its level succeeds, else 0. Without:
    /// counts a use on every living 97 and answers 6 frames per level.
    /// </summary>
    public int ringos1(bool b)
    {
        int L = highestlevel(97, 1);
        // Leaves before the draw, so no random number is used up without a living 97.
        if (L == 0) return 0;
        if (b) return random.Range(0, 100) < L ? 1 : 0;
        for (int k = 0; k < 9; k++)
        {
            var p = pstatus[k];
            if (p.id == 97 && p.hp > 0) p.ringocount += 1;
        }
        return 6 * L;
    }

    /// <summary>Settles the lock-on target (characters that refuse or force it) and moves the marker.</summary>
    public virtual void lockonmgr()
    {
        var ps = pstatus;
        for (int k = 3; k < 9; k++)
        {
            var p = ps[k];
            if (p.hp <= 0 || p.id == 0) p.islockon = false;
            if (p.id == 54 && p.hp > 0 && p.slv[1] >= 1 && skillmgr.islive(ps, k, 1, buffarray))
            {
                for (int j = 3; j < 9; j++)
                {
                    if (ps[j].hp <= 0 || ps[j].id == 0) continue;
                    // The refusal does not apply while slot 3 holds an id from 62 to 68.
                    if (!(ps[3].id >= 62 && ps[3].id <= 68)) p.islockon = false;
                    break;
                }
            }
        }
        // Runs after the refusals so that a forced target overrides them. The lowest slot wins: if
        // 4 and 6 both force, 4 is locked.
        for (int k = 3; k < 9; k++)
        {
            var p = ps[k];
            if (p.hp <= 0 || p.id == 0) continue;
            bool forced = (p.id == 53 && p.slv[3] >= 1 && skillmgr.islive(ps, k, 3, buffarray))
                || (p.id == 46 && p.slv[1] >= 1 && skillmgr.islive(ps, k, 1, buffarray));
            if (!forced) continue;
            for (int j = 3; j < 9; j++) ps[j].islockon = j == k;
            break;
        }
        // Keeps only the lowest locked slot; with none, -1 sends the marker out of view.
        int found = -1;
        for (int k = 3; k < 9; k++)
        {
            if (!ps[k].islockon) continue;
            if (found < 0) found = k;
            else ps[k].islockon = false;
        }
        movemarker(found);
    }

    /// <summary>Touching enemy chin makes it the lock-on target.</summary>
    public virtual void addlockon(int chin)
    {
        record(BattleInputKind.LockOn, chin);
        // A chin outside 3 to 8 just clears the lock. lockonmgr may still move the choice:
        // touching 5 while 4 forces the lock ends on 4.
        for (int k = 3; k < 9; k++) pstatus[k].islockon = false;
        if (chin >= 3 && chin < 9) pstatus[chin].islockon = true;
        lockonmgr();
    }
}
