using Game.Data;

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
        if (badid >= State.First && badid <= State.Last) return (barr.statemask(chin) & statebit(badid)) != 0;
        int bit = 256 >> chin;
        foreach (var b in barr._flat)
            if ((b.enemyid & bit) != 0 && b.tstat == badid && b.tick > 0) return true;
        return false;
    }

    /// <summary>Bit of state s (30-40) in a <see cref="statemask"/>.</summary>
    public static int statebit(int s) => 1 << (s - State.First);

    /// <summary>States 30-37, the ones that count as suffering a state.</summary>
    public const int AnyState = 0xff;

    /// <summary>Every state 30-40 with time left aimed at fighter k, one bit each (whether it lives is not looked at).</summary>
    public int statemask(int k)
    {
        if (_maskversion != _version) buildmasks();
        return _masks[k];
    }

    // The nine masks in one pass over the store; kept until a state slot's targets, kind or time left change.
    private readonly int[] _masks = new int[Casters];
    private int _version, _maskversion = -1;

    internal void touchstates() => _version++;

    // Bumped when a slot's targets, kind, amount or timing kind change: what the buff table and the icon
    // lists are made of.
    private int _content;

    internal void touchcontent() => _content++;

    // Bumped when a slot's kind or amount changes.
    private int _kinds, _raisekinds = -1;
    private ulong _raises;

    internal void touchkinds() => _kinds++;

    /// <summary>The slots (bit e = store index e) holding a raise of parameters 4-29, whoever they aim at.</summary>
    internal ulong raises()
    {
        if (_raisekinds == _kinds) return _raises;
        ulong set = 0;
        for (int e = 0; e < _flat.Length; e++)
        {
            var b = _flat[e];
            if (b.tstat >= 4 && b.tstat <= 29 && b.tval > 0) set |= 1UL << e;
        }
        _raises = set;
        _raisekinds = _kinds;
        return set;
    }

    private void buildmasks()
    {
        var masks = _masks;
        Array.Clear(masks);
        foreach (var b in _flat)
        {
            uint st = (uint)(b.tstat - State.First);
            if (st > State.Last - State.First || b.tick <= 0) continue;
            uint set = b.enemyid & 0x1ffu;
            int bit = 1 << (int)st;
            while (set != 0)
            {
                int high = System.Numerics.BitOperations.Log2(set);
                set ^= 1u << high;
                masks[8 - high] |= bit;
            }
        }
        _maskversion = _version;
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
        return (barr.statemask(chin) & AnyState) != 0;
    }

    /// <summary>Every slot in store order (caster, then skill slot).</summary>
    internal ReadOnlySpan<BuffC> slots => _flat;
}
