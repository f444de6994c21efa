namespace Game.Battle;

/// <summary>One effect slot of the store: caster, parameter, amount, duration, condition and targets.</summary>
public sealed class BuffC
{
    // The store keeps each fighter's state mask, built from targets, kinds and whether time is left: a change
    // of one of those tells it (a duration running down from 40 to 38 does not).
    internal BuffArray? store;
    private int _tick, _tstat;
    private ushort _enemyid;

    public bool flg;
    public int chin;
    /// <summary>Remaining duration in half frames.</summary>
    public int tick
    {
        get => _tick;
        set
        {
            if (_tick > 0 != value > 0) store?.touch();
            _tick = value;
        }
    }
    public int tstat
    {
        get => _tstat;
        set
        {
            if (_tstat != value) store?.touch();
            _tstat = value;
        }
    }
    public int tval;
    /// <summary>1 = the duration counts down; anything else lasts until removed.</summary>
    public int isact;
    /// <summary>0 = lasts while a character is present, 1 = while the caster's hit points hold, else none.</summary>
    public int treq;
    public int treqflg;
    public int treqval;
    /// <summary>Targets: slot k is 256 >> k.</summary>
    public ushort enemyid
    {
        get => _enemyid;
        set
        {
            if (_enemyid != value) store?.touch();
            _enemyid = value;
        }
    }

    public bool targets(int k) => (_enemyid & (256 >> k)) != 0;
}
