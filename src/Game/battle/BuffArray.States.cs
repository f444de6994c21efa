namespace Game.Battle;

public sealed partial class BuffArray
{
    /// <summary>True when fighter chin lives and some effect with time left puts state badid on it.</summary>
    public bool isbad(Pstatus[] pstat, int chin, int badid, BuffArray barr) => hasstate(pstat, chin, badid, barr);

    /// <summary>The store form of the state test.</summary>
    public static bool hasstate(Pstatus[] pstat, int chin, int badid, BuffArray barr)
    {
        var p = pstat[chin];
        if (p.hp <= 0 || p.id == 0) return false;
        int bit = 256 >> chin;
        var s = barr.buffskillstat;
        for (int i = 0; i < Casters; i++)
            for (int j = 0; j < Slots; j++)
            {
                var b = s[i, j];
                if ((b.enemyid & bit) != 0 && b.tstat == badid && b.tick > 0) return true;
            }
        return false;
    }

    /// <summary>Bit of state s (30-40) in a <see cref="statemask"/>.</summary>
    public static int State(int s) => 1 << (s - 30);

    /// <summary>Every state 30-40 with time left aimed at fighter k, one bit each (whether it lives is not looked at).</summary>
    public int statemask(int k)
    {
        int bit = 256 >> k, m = 0;
        var s = buffskillstat;
        for (int i = 0; i < Casters; i++)
            for (int j = 0; j < Slots; j++)
            {
                var b = s[i, j];
                if ((b.enemyid & bit) != 0 && b.tick > 0 && b.tstat >= 30 && b.tstat <= 40) m |= 1 << (b.tstat - 30);
            }
        return m;
    }

    /// <summary>Character 39 with a skill in slot 2 shrugs off every state.</summary>
    public static bool ignoresstates(Pstatus p) => p.id == 39 && p.slv[2] >= 1;

    /// <summary>The screen-base form: as the store form, but never true for character 39 with its slot-2 skill.</summary>
    public static bool hasstatebase(Pstatus[] pstat, int chin, int badid, BuffArray barr)
        => !ignoresstates(pstat[chin]) && hasstate(pstat, chin, badid, barr);

    /// <summary>True when fighter chin lives and suffers any state 30-37; flg applies the character-39 exception.</summary>
    public static bool hasanystate(Pstatus[] pstat, int chin, BuffArray barr, bool flg)
    {
        var p = pstat[chin];
        if (p.hp <= 0 || p.id == 0) return false;
        if (flg && ignoresstates(p)) return false;
        int bit = 256 >> chin;
        var s = barr.buffskillstat;
        for (int i = 0; i < Casters; i++)
            for (int j = 0; j < Slots; j++)
            {
                var b = s[i, j];
                if ((b.enemyid & bit) != 0 && b.tstat >= 30 && b.tstat <= 37 && b.tick > 0) return true;
            }
        return false;
    }
}
