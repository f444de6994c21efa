using Game.Data;

namespace Game.Battle;

/// <summary>One effect slot of the store: caster, parameter, amount, duration, condition and targets.</summary>
public sealed class BuffC
{
    // The store keeps what it derives from its slots (each fighter's state mask, the buff table, the icon
    // lists) until a slot changes in a way that alters it: a change tells the store (a duration running down
    // from 40 to 38 does not).
    internal BuffArray? store;
    private int _tick, _tstat, _tval, _isact;
    private ushort _enemyid;

    public bool flg;
    public int chin;
    /// <summary>Remaining duration in half frames.</summary>
    public int tick
    {
        get => _tick;
        set
        {
            if (_tick > 0 != value > 0 && isstate(_tstat)) store?.touchstates();
            _tick = value;
        }
    }
    public int tstat
    {
        get => _tstat;
        set
        {
            if (_tstat != value && store != null)
            {
                store.touchcontent();
                store.touchkinds();
                if (_tick > 0 && (isstate(_tstat) || isstate(value))) store.touchstates();
            }
            _tstat = value;
        }
    }
    public int tval
    {
        get => _tval;
        set
        {
            if (_tval != value && store != null)
            {
                store.touchcontent();
                store.touchkinds();
            }
            _tval = value;
        }
    }
    /// <summary>1 = the duration counts down; anything else lasts until removed.</summary>
    public int isact
    {
        get => _isact;
        set
        {
            if (_isact != value) store?.touchcontent();
            _isact = value;
        }
    }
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
            if (_enemyid != value && store != null)
            {
                store.touchcontent();
                if (_tick > 0 && isstate(_tstat)) store.touchstates();
            }
            _enemyid = value;
        }
    }

    public bool targets(int k) => (_enemyid & (256 >> k)) != 0;

    // The kinds a state mask holds.
    private static bool isstate(int s) => (uint)(s - State.First) <= State.Last - State.First;
}
