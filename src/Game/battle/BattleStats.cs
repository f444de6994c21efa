namespace Game.Battle;

/// <summary>
/// How a battle went, per slot (party 0-2, enemies 3-8): damage dealt and taken, healing done, kills, skills
/// fired and steps alive. Fixed arrays filled where hits land and fighters fall: nothing is allocated per step.
/// An enemy slot holds every enemy that stood in it.
/// </summary>
public sealed class BattleStats
{
    public const int Slots = 9;
    public readonly long[] dealt = new long[Slots];
    public readonly long[] taken = new long[Slots];
    public readonly long[] healed = new long[Slots];
    public readonly int[] kills = new int[Slots];
    public readonly int[] skills = new int[Slots];
    public readonly int[] alive = new int[Slots];
    // Who hit each slot last: the kill is theirs.
    private readonly int[] _lasthit = [-1, -1, -1, -1, -1, -1, -1, -1, -1];

    /// <summary>A hit of fighter from changed the hit points of slot to from before to after.</summary>
    public void hit(int from, int to, int before, int after)
    {
        if ((uint)from >= Slots || (uint)to >= Slots) return;
        long change = (long)after - before;
        if (change < 0)
        {
            // Only what the target had: overkill is not damage dealt.
            long lost = Math.Min(-change, Math.Max(before, 0));
            dealt[from] += lost;
            taken[to] += lost;
            if ((from < 3) != (to < 3)) _lasthit[to] = from;
        }
        else if (change > 0) healed[from] += change;
    }

    /// <summary>The fighter of slot fell: a kill for the opponent who hit it last.</summary>
    public void fell(int slot)
    {
        if ((uint)slot >= Slots) return;
        int by = _lasthit[slot];
        if (by >= 0) kills[by]++;
        _lasthit[slot] = -1;
    }

    /// <summary>Slot fired one of its four skills (normal attacks and skills acting every turn are not counted).</summary>
    public void fired(int slot)
    {
        if ((uint)slot < Slots) skills[slot]++;
    }

    /// <summary>One battle step: every standing fighter lived it.</summary>
    public void tick(Pstatus[] p)
    {
        for (int k = 0; k < Slots; k++)
            if (p[k].id != 0 && p[k].hp > 0) alive[k]++;
    }

    public long total(long[] values, bool party)
    {
        long sum = 0;
        for (int k = party ? 0 : 3; k < (party ? 3 : Slots); k++) sum += values[k];
        return sum;
    }

    public long total(int[] values, bool party)
    {
        long sum = 0;
        for (int k = party ? 0 : 3; k < (party ? 3 : Slots); k++) sum += values[k];
        return sum;
    }
}
