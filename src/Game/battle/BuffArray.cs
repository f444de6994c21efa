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

    /// <summary>Names of the bars whose "status" child holds each slot's icons.</summary>
    public static readonly string[] BarNames = ["Slider7", "Slider8", "Slider9", "Slider1", "Slider4", "Slider2", "Slider5", "Slider3", "Slider6"];

    public BuffArray() : this(null) { }

    /// <summary>A store whose icon rows live under the bars found below <paramref name="root"/>.</summary>
    public BuffArray(Node? root)
    {
        for (int i = 0; i < Casters; i++)
            for (int j = 0; j < Slots; j++)
                buffskillstat[i, j] = new BuffC();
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
        if (tstat >= 30 && tstat <= 37 && pstatus != null)
            for (int k = 0; k < Casters; k++)
                if (pstatus[k].nobad[tstat - 30]) removebuff(chin, id, (ushort)(256 >> k), 0);
    }

    /// <summary>Takes the targets in <paramref name="flg"/> out of slot [chin, id]; with none left the slot empties.</summary>
    public void removebuff(int chin, int id, ushort flg, int flg2)
    {
        var b = buffskillstat[chin, id];
        b.enemyid = (ushort)(b.enemyid & ~flg);
        if (b.enemyid != 0) return;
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
        for (int i = 0; i < Casters; i++)
        {
            var caster = pstatus[i];
            if (caster.hp <= 0 || caster.id == 0)
            {
                ushort bit = (ushort)(256 >> i);
                for (int j = 0; j < Slots; j++) removebuff(i, j, 511, 0);
                for (int x = 0; x < Casters; x++)
                    for (int y = 0; y < Slots; y++)
                        if ((buffskillstat[x, y].enemyid & bit) != 0) removebuff(x, y, bit, 0);
                continue;
            }

            // The caster's own disabling states, from other casters' effects; its own slots are re-read each time
            // since earlier steps of this loop may change them.
            int fromOthers = -1;
            for (int j = 0; j < Slots; j++)
            {
                var b = buffskillstat[i, j];
                if (!b.flg && b.enemyid == 0) continue;

                if (!b.targets(i))
                {
                    if (fromOthers < 0) fromOthers = statesOn(i, i);
                    int states = fromOthers | ownStatesOn(i);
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

                if (b.treq == 1 && b.tstat != 39)
                {
                    float p = (float)caster.hp * 100f / caster.mhp;
                    if (b.treqflg == 1 ? p < b.treqval : p > b.treqval)
                    {
                        removebuff(i, j, 511, 0);
                        continue;
                    }
                }

                int state = b.tstat - 30;
                if (state >= 0 && state <= 7)
                    for (int k = 0; k < Casters; k++)
                        if (pstatus[k].nobad[state]) removebuff(i, j, (ushort)(256 >> k), 0);
            }
        }

        dectick();

        var table = _table;
        Array.Clear(table);
        for (int i = 0; i < Casters; i++)
            for (int j = 0; j < Slots; j++)
            {
                var b = buffskillstat[i, j];
                int set = b.enemyid;
                if (set == 0) continue;
                for (int k = 0; k < Casters; k++)
                    if ((set & (256 >> k)) != 0) table[k, b.tstat] += b.tval;
            }

        seticon();
        return table;
    }

    /// <summary>Counts the running durations down; an effect whose time is spent goes.</summary>
    public void dectick()
    {
        for (int i = 0; i < Casters; i++)
            for (int j = 0; j < Slots; j++)
            {
                var b = buffskillstat[i, j];
                if (b.isact != 1) continue;
                if (b.tick <= 0) removebuff(i, j, 511, 0);
                else b.tick -= 2;
            }
    }

    private const int S30 = 1, S31 = 2, S32 = 4, S33 = 8, S34 = 16;

    // Bit (s - 30) for every state s of 30-40 that an effect of a caster other than `skip` puts on fighter k.
    private int statesOn(int k, int skip)
    {
        int bit = 256 >> k, m = 0;
        for (int i = 0; i < Casters; i++)
        {
            if (i == skip) continue;
            for (int j = 0; j < Slots; j++)
            {
                var b = buffskillstat[i, j];
                if ((b.enemyid & bit) != 0 && b.tick > 0 && b.tstat >= 30 && b.tstat <= 40) m |= 1 << (b.tstat - 30);
            }
        }
        return m;
    }

    private int ownStatesOn(int k)
    {
        int bit = 256 >> k, m = 0;
        for (int j = 0; j < Slots; j++)
        {
            var b = buffskillstat[k, j];
            if ((b.enemyid & bit) != 0 && b.tick > 0 && b.tstat >= 30 && b.tstat <= 40) m |= 1 << (b.tstat - 30);
        }
        return m;
    }
}
