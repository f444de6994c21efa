using Game.Data;
using Game.Runtime;

namespace Game.Battle;

/// <summary>
/// The battle's status-effect store: one effect slot per caster (0-8) and caster skill slot (0-4).
/// <see cref="buffrun"/> runs every frame: it drops effects that no longer hold, counts durations down,
/// sums the amounts into the buff table and refreshes the icon rows. It allocates nothing once warm.
/// </summary>
public sealed partial class BuffArray
{
    public const int Casters = 9, Slots = 5, Stats = 63;

    public readonly BuffC[,] buffskillstat = new BuffC[Casters, Slots];
    public List<int>[] buff = NewLists();
    public List<int>[] bufftime = NewLists();
    public List<int>[] buffvalue = NewLists();
    public List<int>[] buffpool = NewLists();
    public List<int>[] buffpoolvalue = NewLists();
    /// <summary>The icon container under each fighter's bar; null entries when the scene has none.</summary>
    public readonly Node?[] buffarea = new Node?[Casters];
    public IBattleHost? maintl;

    // The table handed back by buffrun; reused, so a caller keeps it only until the next call.
    private readonly int[,] _table = new int[Casters, Stats];
    private bool _hasPrevious;
    // The 45 slots in store order (caster, then skill slot), for the passes that visit them all.
    private readonly BuffC[] _flat = new BuffC[Casters * Slots];
    private readonly int[] _iconorder = new int[Casters * Slots];

    /// <summary>Names of the bars whose "status" child holds each slot's icons.</summary>
    public static readonly string[] BarNames = ["Slider7", "Slider8", "Slider9", "Slider1", "Slider4", "Slider2", "Slider5", "Slider3", "Slider6"];

    public BuffArray() : this(null) { }

    /// <summary>A store whose icon rows live under the bars found below <paramref name="root"/>.</summary>
    public BuffArray(Node? root)
    {
        for (int i = 0; i < Casters; i++)
            for (int j = 0; j < Slots; j++)
                _flat[i * Slots + j] = buffskillstat[i, j] = new BuffC { store = this };
        if (root == null) return;
        for (int k = 0; k < Casters; k++)
            buffarea[k] = root.FindDeep(BarNames[k])?.Find("status");
    }

    private static List<int>[] NewLists()
    {
        var a = new List<int>[Casters];
        for (int i = 0; i < a.Length; i++) a[i] = new List<int>(8);
        return a;
    }

    public void init(IBattleHost tl) => maintl = tl;

    /// <summary>Places an effect in slot [chin, id], replacing what was there.</summary>
    public void setdata(int id, int chin, int tick, int tstat, int tval, int isact, int treq, int treqflg, int treqval, ushort enemyid, Pstatus[]? pstatus)
    {
        var b = buffskillstat[chin, id];
        b.flg = true;
        b.chin = chin;
        b.tick = tick;
        b.tstat = tstat;
        b.tval = tval;
        b.isact = isact;
        b.treq = treq;
        b.treqflg = treqflg;
        b.treqval = treqval;
        b.enemyid = enemyid;
        if (tstat >= State.First && tstat <= State.LastHarmful && pstatus != null)
            for (int k = 0; k < Casters; k++)
                if (pstatus[k].nobad[tstat - State.First]) removebuff(chin, id, (ushort)(256 >> k), 0);
    }

    /// <summary>Takes the targets in <paramref name="flg"/> out of slot [chin, id]; with none left the slot empties.</summary>
    public void removebuff(int chin, int id, ushort flg, int flg2)
    {
        var b = buffskillstat[chin, id];
        b.enemyid = (ushort)(b.enemyid & ~flg);
        if (b.enemyid != 0) return;
        clear(b);
    }

    private static void clear(BuffC b)
    {
        b.flg = false;
        b.tstat = 0;
        b.enemyid = 0;
        b.tick = 0;
        b.treq = 0;
    }

    /// <summary>Removes every effect cast by <paramref name="chin"/>.</summary>
    public void removebuffall(int chin)
    {
        for (int k = 0; k < Slots; k++) removebuff(chin, k, 511, 0);
    }

    /// <summary>
    /// The per-frame pass. Returns the summed buff table [fighter, stat]; the array is reused by the next call.
    /// </summary>
    public int[,] buffrun(Pstatus[] pstatus)
    {
        // Who is immune to each state.
        var immune = _immune;
        for (int st = 0; st < 8; st++)
        {
            int m = 0;
            for (int k = 0; k < Casters; k++)
                if (pstatus[k].nobad[st]) m |= 256 >> k;
            immune[st] = m;
        }

        for (int i = 0; i < Casters; i++)
        {
            var caster = pstatus[i];
            if (caster.hp <= 0 || caster.id == 0)
            {
                ushort bit = (ushort)(256 >> i);
                for (int j = 0; j < Slots; j++) removebuff(i, j, 511, 0);
                for (int e = 0; e < _flat.Length; e++)
                    if ((_flat[e].enemyid & bit) != 0) removebuff(e / Slots, e % Slots, bit, 0);
                continue;
            }

            for (int j = 0; j < Slots; j++)
            {
                var b = _flat[i * Slots + j];
                if (!b.flg && b.enemyid == 0) continue;

                if (!b.targets(i))
                {
                    // The caster's own states as they stand now (this pass may have just removed some).
                    int states = statemask(i);
                    if ((states & (S30 | S31 | S32)) != 0 || (j == 0 && (states & S33) != 0) || (j > 0 && (states & S34) != 0))
                    {
                        removebuff(i, j, 511, 0);
                        continue;
                    }
                }

                if (b.treq == 0 && !SkillMgr.findid(b.treqval, i, pstatus))
                {
                    removebuff(i, j, 511, 0);
                    continue;
                }

                if (b.enemyid == 0 || !b.flg) continue;

                if (b.treq == 1 && b.tstat != State.Invincible)
                {
                    float p = (float)caster.hp * 100f / caster.mhp;
                    if (b.treqflg == 1 ? p < b.treqval : p > b.treqval)
                    {
                        removebuff(i, j, 511, 0);
                        continue;
                    }
                }

                int state = b.tstat - State.First;
                if (state >= 0 && state <= State.LastHarmful - State.First && (b.enemyid & immune[state]) != 0) removebuff(i, j, (ushort)immune[state], 0);
            }
        }

        dectick();

        var table = _table;
        if (_tablecontent != _content) sumtable();
        seticon();
        return table;
    }

    // The table sums what the slots hold: it stays as it is while no slot's targets, kind or amount change.
    private int _tablecontent = -1;

    private void sumtable()
    {
        _tablecontent = _content;
        var table = _table;
        var cells = System.Runtime.InteropServices.MemoryMarshal.CreateSpan(ref table[0, 0], table.Length);
        cells.Clear();
        for (int e = 0; e < _flat.Length; e++)
        {
            var b = _flat[e];
            uint set = b.enemyid & 0x1ffu;
            int stat = b.tstat, value = b.tval;
            if ((uint)stat >= Stats) continue;
            while (set != 0)
            {
                int high = System.Numerics.BitOperations.Log2(set);
                set ^= 1u << high;
                cells[(8 - high) * Stats + stat] += value;
            }
        }
    }

    /// <summary>Counts the running durations down; an effect whose time is spent goes.</summary>
    public void dectick()
    {
        for (int e = 0; e < _flat.Length; e++)
        {
            var b = _flat[e];
            if (b.isact != 1) continue;
            if (b.tick <= 0) clear(b);
            else b.tick -= 2;
        }
    }

    private const int S30 = 1, S31 = 2, S32 = 4, S33 = 8, S34 = 16;

    private readonly int[] _immune = new int[8];
}
