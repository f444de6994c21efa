using Game.Data;
using Game.Runtime;

namespace Game.Battle;

/// <summary>
/// The skill engine of one battle: fires normal attacks and skills (<see cref="skills"/>), chooses targets,
/// and asks the special rules (<see cref="irregularskill"/>) at their moments.
/// </summary>
public sealed partial class SkillMgr
{
    /// <summary>Amount of the current hit: negative = damage, positive = healing.</summary>
    public long damage;
    /// <summary>Critical-hit base amount of the current hit.</summary>
    public long damagecl;
    /// <summary>Multiplier of both amounts for the rest of one firing; back to 1 when its target loop ends.</summary>
    public int skilladdforce = 1;
    /// <summary>The target set a targeting moment answered with (valid right after a true answer).</summary>
    public ushort newtarget;

    public readonly IRandom random;
    public readonly SkillBook book;

    public SkillMgr(IRandom random, SkillBook? book = null)
    {
        this.random = random;
        this.book = book ?? SkillBook.Game;
    }

    public bool canuseirregular(int id) => book.skillmeta[id, 1] < 100;

    /// <summary>How deep special rules may fire skills from inside firings (counters can answer counters).</summary>
    public const int MaxNesting = 8;
    private int _nesting;

    /// <summary>A firing started by a special rule; beyond <see cref="MaxNesting"/> nested firings it does nothing.</summary>
    public void firenested(int id, int lv, int chin, Pstatus[] pstat, BuffArray barr, IBattleHost maintl, int sklindex)
    {
        if (_nesting >= MaxNesting) return;
        _nesting++;
        skills(id, lv, chin, pstat, barr, maintl, sklindex);
        _nesting--;
    }

    /// <summary>
    /// The equipment-suppression question, asked wherever a party member's equipment bonus is built: true =
    /// its equipped items give nothing.
    /// </summary>
    public bool equipmentsuppressed(bool versus, Pstatus[] pstat, BuffArray barr, IBattleHost maintl)
        => irregularskill(Moment.EquipmentSuppressed, versus ? 0 : 1, 0, 0, pstat, barr, maintl, false);

    public const ushort PartyMask = 0x1c0, EnemyMask = 0x3f, AllMask = 0x1ff;

    /// <summary>Mask of the side slot chin stands on.</summary>
    public static ushort sidemask(int chin) => chin < 3 ? PartyMask : EnemyMask;

    public static bool sameside(int a, int b) => a < 3 == b < 3;

    public static bool isdoll(int n) => n is 62 or 63 or 64 or 65 or 66 or 67 or 89 or 99 or 100;

    /// <summary>Sets the slot's timer back to the skill's cooldown (the attack interval for slot 0).</summary>
    private void restart(Pstatus u, int id, int lv, int sklindex, bool hpbranch)
    {
        // Three skills park their slot; the battle loop caps the timer at the cooldown again.
        if (hpbranch && ((u.id == 15 && sklindex == 3) || (u.id == 87 && sklindex == 4) || (u.id == 97 && sklindex == 2)))
            u.tick[sklindex] = 99999;
        else
            u.tick[sklindex] = sklindex == 0 ? u.spd : book.skilldata[id, lv, 3];
    }
}
