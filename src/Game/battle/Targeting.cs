/*
 * Turns a numeric targeting rule into a set of battle slots, held as a mask where slot 0 is 256
 * and slot 8 is 1. searchenemy scans the fighters once, sorts them into overlapping masks and
 * combines these as the rule demands; pick, weakest and lowestlevel narrow the result, while
 * withid filters it by character. An empty set, 0, means the rule found nobody. The remaining
 * methods swap one rule for another or answer questions about a skill or about who is alive.
 */
using System.Numerics;
using Game.Data;

namespace Game.Battle;

// Target selection: rules over a nine-bit mask, slot k = 256 >> k, scans from slot 0 to slot 8.
public sealed partial class SkillMgr
{
    /// <summary>The target set of rule <paramref name="dir"/> for the fighter in slot chin.</summary>
    public ushort searchenemy(int chin, int dir, Pstatus[] pstat, BuffArray barr, int tval, int tstat)
    {
        // For chin 1 these are 0x1c0, 0x3f and 128. Every rule below is relative to the acting
        // side, so the same number serves both sides.
        ushort own = sidemask(chin), other = (ushort)(AllMask & ~own), self = (ushort)(256 >> chin);

        // Answered before the main scan because that scan drops fighters without hit points, the
        // very ones wanted here.
        if (dir == 13)
        {
            int fallen = 0;
            for (int k = 0; k < 9; k++)
            {
                var p = pstat[k];
                if (p.hp < 1 && p.id != 0 && p.deathcount > 0) fallen |= 256 >> k;
            }
            return (ushort)(fallen & own);
        }

        int cand = 0, shielded = 0, sleeping = 0, guarded = 0, dollshield = 0;
        bool statskill = tstat >= State.First && tstat <= State.LastHarmful;
        for (int k = 0; k < 9; k++)
        {
            var p = pstat[k];
            // Id 89 is left out of all the masks below, so rules built on them cannot choose it
            // even while it has hit points.
            if (p.hp < 1 || p.id == 0 || p.id == 89) continue;
            int bit = 256 >> k;
            cand |= bit;
            int states = BuffArray.ignoresstates(p) ? 0 : barr.statemask(k);
            // Harm is judged per fighter after reversal: a tval of -50 counts as 50 on a fighter
            // with DamageReversed, so Invincible does not shield it from that. A tstat in the
            // harmful range counts as harm whatever the amount.
            int value = (states & BuffArray.statebit(State.DamageReversed)) != 0 ? -tval : tval;
            bool harmful = statskill || value < 0;
            if (harmful && (states & BuffArray.statebit(State.Invincible)) != 0) shielded |= bit;
            if ((states & BuffArray.statebit(State.Asleep)) != 0) sleeping |= bit;
            // Keeps this fighter out of the narrowed choices on its own side when the amount would
            // heal it; rules that take the whole side still include it.
            if (p.id == 47 && value > 0 && (own & bit) != 0 && ismoveksm4(k, 0, pstat, barr)) guarded |= bit;
            // Which doll ids are exempt depends on the acting side, not on where the doll stands.
            // Only rules that narrow the set apply this mask.
            if (harmful && isdoll(p.id) && (chin < 3 ? p.id is 62 or 64 or 66 or 99 : p.id is 63 or 65 or 67 or 100)) dollshield |= bit;
        }

        int open = cand & ~shielded;
        int s;
        switch (dir)
        {
            case 0: return (ushort)open;
            case 1: return (ushort)(open & own);
            case 2: return (ushort)(open & other);
            case 3: return pick(open & own & ~guarded & ~dollshield);
            case 4: return pick(open & other & ~dollshield);
            case 5: return self;
            case 6:
                s = open & own & ~guarded & ~dollshield;
                // With one candidate or none there is nothing to compare, so the set is returned
                // unchanged.
                return BitOperations.PopCount((uint)s) >= 2 ? weakest(s, pstat) : (ushort)s;
            case 7: return pick(open & own & ~self & ~guarded & ~dollshield);
            case 8:
                // Starts from cand, not open, so shielded fighters stay eligible and are even
                // preferred: candidates 7 with shielded 2 leave only 2, and without any shielded
                // one the whole set goes to pick.
                s = cand & other & ~dollshield;
                if ((s & shielded) != 0) s &= shielded;
                return pick(s);
            case 9:
                s = cand & ~self & ~guarded & ~dollshield;
                if ((s & shielded) != 0) s &= shielded;
                return pick(s);
            case 10: return (ushort)(open & ~self);
            case 11: return pick(open & ~self & ~dollshield);
            case 12: return (ushort)(open & own & ~self);
            case 14: return (ushort)(cand & other);
            // The acting slot is added after filtering, so it is included even when it is
            // shielded.
            case 20: return (ushort)(self | withid(open & own, pstat, 5));
            case 21: return withid(open & own, pstat, 2);
            case 22: return withid(open & own, pstat, 13);
            case 23: return withid(open & other, pstat, 14);
            case 24: return withid(open & own, pstat, 14);
            case 25: return withid(open & own, pstat, 78);
            case 26: return withid(open & other, pstat, 78);
            case 27: return pick(open & other & sleeping & ~dollshield);
            case 28: return (ushort)(self | withid(open & own, pstat, 4, 5, 15));
            case 29:
                s = cand & other & ~dollshield;
                // Ties on the lowest level all survive, and pick then draws among them.
                if (BitOperations.PopCount((uint)s) >= 2) s = lowestlevel(s, pstat);
                return pick(s);
            case 30: return (ushort)(self | withid(open & own, pstat, 26));
            case 31: return withid(open & own, pstat, 26, 96);
            case 32: return (ushort)(self | pick(open & own & ~self & ~guarded & ~dollshield));
            case 33: return withid(open & own, pstat, 87, 88, 89);
            case 34: return withid(open & own, pstat, 41, 93);
            case 35: return withid(open & own, pstat, 75);
            default: return 0;
        }
    }

    /// <summary>One slot of the set at random (the (r + 1)-th from slot 0); an empty or single set is returned as it is.</summary>
    public ushort pick(int set)
    {
        int n = BitOperations.PopCount((uint)set);
        // Returns before the draw, so a forced choice uses up no random number.
        if (n <= 1) return (ushort)set;
        int r = random.Range(0, n);
        for (int k = 0; k < 9; k++)
        {
            int bit = 256 >> k;
            if ((set & bit) == 0) continue;
            // Counts down over the set bits only: for set 0x128 (slots 0, 3 and 5) and r = 1, slot
            // 0 lowers r to 0 and slot 3 is returned as 32.
            if (r-- == 0) return (ushort)bit;
        }
        return 0;
    }

    /// <summary>
    /// Keeps every matching slot rather than choosing one; -1 fills the places of ids a rule does
    /// not name.
    /// </summary>
    private static ushort withid(int set, Pstatus[] pstat, int a, int b = -1, int c = -1)
    {
        int r = 0;
        for (int k = 0; k < 9; k++)
        {
            int bit = 256 >> k;
            if ((set & bit) == 0) continue;
            int id = pstat[k].id;
            if (id == a || id == b || id == c) r |= bit;
        }
        return (ushort)r;
    }

    // Lowest hit-point fraction; the first slot wins a tie.
    private static ushort weakest(int set, Pstatus[] pstat)
    {
        int best = 0;
        float low = float.MaxValue;
        for (int k = 0; k < 9; k++)
        {
            int bit = 256 >> k;
            if ((set & bit) == 0) continue;
            // The cast keeps the fraction: 50 of 200 (0.25) counts as weaker than 30 of 60 (0.5),
            // though 30 is the smaller number.
            float f = (float)pstat[k].hp / pstat[k].mhp;
            if (f < low)
            {
                low = f;
                best = bit;
            }
        }
        return (ushort)best;
    }

    /// <summary>
    /// Needs two passes, since the minimum must be known before ties can be gathered: levels 5, 3,
    /// 3 give both slots with 3.
    /// </summary>
    private static int lowestlevel(int set, Pstatus[] pstat)
    {
        int low = int.MaxValue;
        for (int k = 0; k < 9; k++)
            if ((set & (256 >> k)) != 0 && pstat[k].lv < low) low = pstat[k].lv;
        int r = 0;
        for (int k = 0; k < 9; k++)
            if ((set & (256 >> k)) != 0 && pstat[k].lv == low) r |= 256 >> k;
        return r;
    }

    /// <summary>Rule used by a confused fighter.</summary>
    public static int confconv(int target) => target switch
    {
        1 => 0,
        2 => 10,
        3 or 4 or 6 or 7 or 8 => 11,
        _ => target,
    };

    /// <summary>Rule used by a fighter whose targets are reversed.</summary>
    public static int revconv(int target) => target switch
    {
        1 => 2,
        2 => 12,
        3 or 6 or 7 => 4,
        4 => 7,
        8 => 9,
        9 => 8,
        12 => 2,
        _ => target,
    };

    /// <summary>True when the skill's level-1 rule picks a single target.</summary>
    public bool issingletarget(int sskillid)
    {
        int d = book.skilldata[sskillid, 0, 0];
        // Goes by the rule number alone, so 20 and above answer true even for a rule such as 32,
        // which can return the acting slot plus an ally.
        return (d >= 3 && d <= 9) || d == 11 || d >= 20;
    }

    /// <summary>Character 47 with its slot-4 skill live and a non-doll ally (and no other 47) beside it.</summary>
    public bool ismoveksm4(int sindex, int sskillid, Pstatus[] pstat, BuffArray barr)
    {
        var u = pstat[sindex];
        if (u.id != 47 || u.slv[4] < 1 || !islive(pstat, sindex, 4, barr)) return false;
        for (int k = 0; k < 9; k++)
        {
            if (k == sindex || !sameside(k, sindex)) continue;
            var p = pstat[k];
            if (p.hp <= 0 || p.id == 0) continue;
            // The first living ally in slot order that is not a doll decides: another 47 gives
            // false, anyone else true. With only dolls or nobody beside it the answer is false.
            if (p.id == 47) return false;
            if (!isdoll(p.id)) return true;
        }
        return false;
    }

    /// <summary>
    /// Character requirement: negative = that character alive on either side; 1-99 = alive on chin's side;
    /// a * 100 + b = a or b alive on chin's side; 0 never holds.
    /// </summary>
    public static bool findid(int tid, int chin, Pstatus[] pstat)
    {
        if (tid == 0) return false;
        int a, b;
        bool anyside = tid < 0;
        // -47 looks for 47 on both sides and ignores chin; 4193 splits into 41 and 93; 500 gives 5
        // and 0, where 0 matches nobody because empty slots are skipped below.
        if (anyside) { a = -tid; b = -1; }
        else if (tid >= 100) { a = tid / 100; b = tid % 100; }
        else { a = tid; b = -1; }
        for (int k = 0; k < 9; k++)
        {
            var p = pstat[k];
            if (p.hp <= 0 || p.id == 0) continue;
            if (!anyside && !sameside(k, chin)) continue;
            if (p.id == a || p.id == b) return true;
        }
        return false;
    }
}
