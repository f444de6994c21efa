/*
 * Times the per-frame parts of a battle apart from each other, without an engine or a scene. Setup
 * builds one skill book, nine Pstatus, a filled BuffArray and a SkillMgr, and the benchmarks reuse
 * them from call to call. In both buffer and fighter arrays, indexes 0 to 2 form one side and 3 to
 * 8 the other. FrameRecompute chains the status pass into the nine refreshes, while the other
 * benchmarks take those steps singly.
 */
using BenchmarkDotNet.Attributes;
using Game.Battle;
using Game.Runtime;

namespace Game.Benchmarks;

/// <summary>The per-frame work of a battle: nine parameter refreshes, the status pass, one area firing.</summary>
[MemoryDiagnoser]
public class BattleFrameBenchmarks
{
    private const int AreaSkill = 20;
    private readonly Pstatus[] _p = new Pstatus[9];
    private readonly int[,] _units = new int[101, 19];
    private readonly int[] _equip = new int[63];
    private readonly int[] _trophy = new int[64];
    /// <summary>
    /// Stands in for both equipment and trophies of indexes 3 to 8, which have none here.
    /// </summary>
    private readonly int[] _zeros = new int[63];
    /// <summary>
    /// Nothing in this class writes to it. Refresh passes it as the buff table, so SetparamNine
    /// does not depend on what buffrun returns.
    /// </summary>
    private readonly int[,] _buff = new int[9, 63];
    private BuffArray _store = null!;
    private SkillMgr _engine = null!;
    private QuietHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        // One generator with a fixed seed feeds the fighters, the host and the engine, so an added
        // draw anywhere in the setup shifts the sequence for what follows.
        var random = new SeededRandom(1);
        var book = SkillBook.Blank();
        for (int c = 1; c < 10; c++)
        {
            // Rows start at 1 because Refresh uses k + 1 as the id; row 0 stays zero. Each row
            // needs 19 values to match the second dimension of _units.
            int[] row = [300 + c, 30, 20, 5, 100 + c, 6, 120, 7, 90 + c, 5, 20, 0, 30, 0, 100, 0, 0, 50, c % 2 == 0 ? 272 : 0];
            for (int k = 0; k < 19; k++) _units[c, k] = row[k];
            for (int s = 0; s < 5; s++) book.SkillID[c, s] = (short)(s == 0 ? 0 : AreaSkill);
        }
        for (int l = 0; l < 20; l++)
        {
            book.skilldata[0, l, 0] = 4; book.skilldata[0, l, 1] = -100; book.skilldata[0, l, 3] = 100;
            book.skilldata[AreaSkill, l, 0] = 2; book.skilldata[AreaSkill, l, 1] = -150; book.skilldata[AreaSkill, l, 3] = 900;
        }
        book.skillmeta[0, 0] = 1; book.skillmeta[0, 2] = 1; book.skillmeta[0, 3] = 1; book.skillmeta[0, 4] = 1;
        book.skillmeta[AreaSkill, 0] = 1; book.skillmeta[AreaSkill, 2] = 1; book.skillmeta[AreaSkill, 3] = 1; book.skillmeta[AreaSkill, 4] = 1;

        _equip[1] = 500; _equip[3] = 300; _equip[5] = 40; _equip[17] = 120; _equip[26] = 256 | 4; _trophy[19] = 10;
        for (int k = 0; k < 9; k++)
        {
            // The book must be filled before this point, and the fighter must exist before Refresh
            // can set its parameters.
            _p[k] = new Pstatus(random, book);
            Refresh(k, true);
            // Comes after the entry refresh, so that these hit points replace the ones it set.
            _p[k].hp = _p[k].mhp = 1_000_000_000;
        }

        _host = new QuietHost(random);
        _store = new BuffArray();
        _store.init(_host);
        // A full store: every caster's five slots hold a long effect on the other side or on its own side.
        int[] stats = [3, 19, 35, 36, 38];
        for (int i = 0; i < 9; i++)
            for (int j = 0; j < 5; j++)
            {
                int stat = stats[j];
                ushort side = i < 3 ? SkillMgr.PartyMask : SkillMgr.EnemyMask;
                // Stats 35 and 36 go to the side opposite the caster, the rest to its own. For
                // caster 0, stat 3 gets PartyMask and stat 35 gets AllMask without the PartyMask
                // bits.
                ushort mask = stat is 35 or 36 ? (ushort)(SkillMgr.AllMask & ~side) : side;
                _store.setdata(j, i, 1 << 30, stat, stat < 30 ? 10 + j : 0, 1, 2, 0, 0, mask, _p);
            }
        _engine = new SkillMgr(random, book);
    }

    private void Refresh(int k, bool entry)
    {
        var p = _p[k];
        int id = k + 1;
        // Shift binds tighter than or, so the last argument is 1082368 | 160 = 1082528.
        // FrameRecompute repeats these arguments with another table; change both together.
        if (k < 3) p.setparam(id, 120, _units, _equip, _trophy, _buff, 0, 0, k, entry, 1082368 | 5 << 5);
        else p.setparam(id, 80, _units, _zeros, _zeros, _buff, k == 5 ? 2 : 0, 3, k, entry, 0);
    }

    [Benchmark]
    public void SetparamNine()
    {
        for (int k = 0; k < 9; k++) Refresh(k, false);
    }

    /// <summary>
    /// Returning the table keeps the call from being optimised away as unused.
    /// </summary>
    [Benchmark]
    public int[,] BuffrunFullStore() => _store.buffrun(_p);

    /// <summary>The same pass on a frame where one effect was just recast with a new amount (icon lists rebuilt).</summary>
    [Benchmark]
    public int[,] BuffrunAfterRecast()
    {
        // Flips between 0 and 1, so the amount alternates 12, 11, 12 and differs from the previous
        // call each time. Slot 1 of caster 4 held stat 19 with 11 after Setup, so the same entry
        // is replaced and the store does not grow.
        _recast ^= 1;
        _store.setdata(1, 4, 1 << 30, 19, 11 + _recast, 1, 2, 0, 0, SkillMgr.EnemyMask, _p);
        return _store.buffrun(_p);
    }

    private int _recast;

    [Benchmark]
    public int[,] FrameRecompute()
    {
        // The status pass has to run first, because its table is the input of the nine refreshes.
        var table = _store.buffrun(_p);
        for (int k = 0; k < 9; k++)
        {
            var p = _p[k];
            if (k < 3) p.setparam(k + 1, 120, _units, _equip, _trophy, table, 0, 0, k, false, 1082368 | 5 << 5);
            else p.setparam(k + 1, 80, _units, _zeros, _zeros, table, k == 5 ? 2 : 0, 3, k, false, 0);
        }
        return table;
    }

    [Benchmark]
    public void AreaSkillFiring()
    {
        // Refills the targets' side so that damage does not add up over many calls; this small
        // loop is part of the measured time.
        for (int k = 3; k < 9; k++) _p[k].hp = 1_000_000_000;
        _engine.skills(AreaSkill, 4, 0, _p, _store, _host, 1);
    }

    /// <summary>
    /// Answers the battle code's callbacks with nothing, which keeps sound, texts and trophies out
    /// of the figures. Its arrays are made once and keep their contents between calls.
    /// </summary>
    private sealed class QuietHost(IRandom random) : IBattleHost
    {
        public IRandom random { get; } = random;
        public int[] nowterms { get; } = new int[16];
        public long[] sumdamage { get; } = new long[2];
        public IReadOnlyList<Node>? weakIconSprite => null;
        public void playse(int i) { }
        public void putdt(float a, float b, int c, int d, bool e, int f) { }
        public void putdtt(float a, float b, string str, int t) { }
        public void opentrophy(int n) { }
        public void resp(int index, int value, Pstatus[] ps, bool vsflg, int rank, int diff) { }
        public void textSetInitmain() { }
        public void attack(int chin) { }
    }
}
