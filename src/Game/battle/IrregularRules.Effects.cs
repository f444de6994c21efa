using Game.Data;

namespace Game.Battle;

// Effect removal, transfer and inversion used by the per-target rules. An effect is active when its duration
// counts down (isact 1); a buff is a parameter effect (2-29) of positive amount, a debuff one of negative amount.
public static partial class IrregularRules
{
    private static bool active(BuffC b) => b.isact == 1 && b.enemyid != 0;
    private static bool isbuff(BuffC b) => b.tstat >= 2 && b.tstat <= 29 && b.tval > 0;
    private static bool isdebuff(BuffC b) => b.tstat >= 2 && b.tstat <= 29 && b.tval < 0;
    private static bool isstate(BuffC b) => b.tstat >= State.First && b.tstat <= State.LastHarmful;

    /// <summary>Takes side out of every active effect touching it that passes the test; the number of slots changed.</summary>
    private static int strip(BuffArray barr, ushort side, Func<BuffC, bool> test)
    {
        int n = 0;
        var s = barr.buffskillstat;
        for (int i = 0; i < BuffArray.Casters; i++)
            for (int j = 0; j < BuffArray.Slots; j++)
            {
                var b = s[i, j];
                if (!active(b) || (b.enemyid & side) == 0 || !test(b)) continue;
                barr.removebuff(i, j, side, 0);
                n++;
            }
        return n;
    }

    private static readonly Func<BuffC, bool> Debuffs = b => isdebuff(b) || isstate(b);
    private static readonly Func<BuffC, bool> Buffs = isbuff;
    private static readonly Func<BuffC, bool> States = isstate;
    private static readonly Func<BuffC, bool> SleepConfusion = b => b.tstat is State.Asleep or State.Confused;
}
