/*
 * Decides which trophies the camp screen opens: a list of row ranges, each paired with a condition
 * on the player state, is walked in order, and closed rows whose condition holds are opened. Start
 * runs the check after loadInit and before it shows and empties tstr. It also has to run before
 * Start resets clearflg, clearstage and clearstagelv, because the stage rows read them.
 */
using Game.Core;
using Game.Data;
using Game.Equipment;

namespace Game.Screens;

public partial class campMgr
{
    /// <summary>Enhancement total of character id: the sum of the five 5-bit fields of its skill-level word.</summary>
    public int getpartyenhance(int id)
    {
        // An id outside the array counts as no enhancement instead of throwing.
        if (id < 0 || id >= nowskilllv.Length) return 0;
        int w = nowskilllv[id], sum = 0;
        for (int k = 0; k < 5; k++) sum += PlayerState.SkillLevel(w, k);
        return sum;
    }

    private static long target(int t) => Trophies.param[t, Trophies.Target];

    private int unlockedcount()
    {
        int n = 0;
        for (int w = 0; w < 4; w++) n += bitcount((uint)nowopenchar[w]);
        return n;
    }

    private bool holdsrarity(long rarity)
    {
        // An item takes two consecutive words, and a zero first word marks an empty slot.
        for (int i = 0; i < PlayerState.ItemWords; i += 2)
        {
            if (nowequipitem[i] == 0) continue;
            // The match is exact, so a rarer item does not satisfy a lower rarity's row.
            if (ItemCode.getEquipitemrare(ItemCode.code(nowequipitem[i], nowequipitem[i + 1])) == rarity) return true;
        }
        return false;
    }

    private bool clearedat(int s, int d) => clearflg && clearstage == s && clearstagelv == d;

    /// <summary>
    /// The trophies this screen grants, as groups of rows with their condition, in the order they are
    /// tested (and announced).
    /// </summary>
    private IEnumerable<(int From, int To, Func<int, bool> Holds)> trophygroups()
    {
        yield return (0, 25, t => nowlv() >= target(t));
        yield return (26, 29, t => nowterms[0] >= target(t));
        yield return (30, 38, t => nowmoney() >= target(t));
        yield return (50, 55, t => unlockedcount() >= target(t));
        yield return (217, 217, t => unlockedcount() >= Trophies.goal(t, Availability.obtainable(nowopenchar)));
        // Row minus 55 is the character id, so rows 56 to 116 cover ids 1 to 61.
        yield return (56, 116, t => getpartyenhance(t - 55) >= target(t));
        yield return (218, 227, t => getpartyenhance(t - 143) >= target(t));
        // Here the id comes from the row's Kind column, less 200.
        yield return (240, 249, t => getpartyenhance((int)Trophies.param[t, Trophies.Kind] - 200) >= target(t));
        yield return (117, 120, t => nowterms[1] >= target(t));
        // Two rows per stage, for difficulties 3 and 4: stage 2 at difficulty 4 gives 121 + 4 + 1
        // = 126.
        yield return (121, 142, t => clearflg && clearstage <= 10 && clearstagelv >= 3 && t == 121 + 2 * clearstage + (clearstagelv - 3));
        // Row 230 gives stage 11 + 2 / 2 = 12 at difficulty 3.
        yield return (228, 231, t => clearedat(11 + (t - 228) / 2, 3 + (t - 228) % 2));
        yield return (250, 253, t => clearedat(13 + (t - 250) / 2, 3 + (t - 250) % 2));
        yield return (187, 189, t => nowterms[2] >= target(t));
        yield return (194, 197, t => nowterms[3] >= target(t));
        yield return (198, 201, t => nowterms[4] >= target(t));
        yield return (202, 205, t => nowterms[5] >= target(t));
        yield return (206, 206, t => nowterms[6] >= target(t));
        yield return (207, 207, t => nowterms[7] >= target(t));
        // Counters 8 to 10 are bit sets, so the set bits are compared, not the value.
        yield return (208, 210, t => bitcount((uint)nowterms[8 + t - 208]) >= target(t));
        yield return (211, 216, t => holdsrarity(target(t)));
    }

    /// <summary>Grants every trophy of this screen whose condition holds; each new one adds its line to <see cref="tstr"/>.</summary>
    public void checktrophies()
    {
        // Rows already open are skipped, so a later visit does not announce them again.
        foreach (var (from, to, holds) in trophygroups())
            for (int t = from; t <= to; t++)
                if (!Trophies.isopen(nowtrophy, t) && holds(t)) opentrophy(t);
    }
}
