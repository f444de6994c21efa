namespace Game.Battle;

/// <summary>One effect slot of the store: caster, parameter, amount, duration, condition and targets.</summary>
public sealed class BuffC
{
    public bool flg;
    public int chin;
    /// <summary>Remaining duration in half frames.</summary>
    public int tick;
    public int tstat;
    public int tval;
    /// <summary>1 = the duration counts down; anything else lasts until removed.</summary>
    public int isact;
    /// <summary>0 = lasts while a character is present, 1 = while the caster's hit points hold, else none.</summary>
    public int treq;
    public int treqflg;
    public int treqval;
    /// <summary>Targets: slot k is 256 >> k.</summary>
    public ushort enemyid;

    public bool targets(int k) => (enemyid & (256 >> k)) != 0;
}
