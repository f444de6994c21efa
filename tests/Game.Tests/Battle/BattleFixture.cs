using Game.Battle;
using Game.Runtime;

namespace Game.Tests.Battle;

/// <summary>Records what the skill engine asks the battle controller to show, play and grant.</summary>
public sealed class RecordingHost(IRandom random) : IBattleHost
{
    public IRandom random { get; } = random;
    public int[] nowterms { get; } = new int[16];
    public long[] sumdamage { get; } = new long[2];
    public IReadOnlyList<Node>? weakIconSprite { get; set; }

    public readonly List<(float x, float y, int effect, int number, bool crit, int slot)> Numbers = [];
    public readonly List<int> Sounds = [];
    public readonly List<int> Trophies = [];
    public readonly List<int> Attacks = [];
    public readonly List<(int index, int value)> Revivals = [];
    public int HeaderRefreshes;

    public void playse(int i) => Sounds.Add(i);
    public void putdt(float a, float b, int c, int d, bool e, int f) => Numbers.Add((a, b, c, d, e, f));
    public void putdtt(float a, float b, string str, int t) { }
    public void opentrophy(int n) => Trophies.Add(n);
    public void resp(int index, int value, Pstatus[] ps, bool vsflg, int rank, int diff) => Revivals.Add((index, value));
    public void textSetInitmain() => HeaderRefreshes++;
    public void attack(int chin) => Attacks.Add(chin);

    // What the special rules ask of the controller.
    public readonly List<(int index, int id, bool mirrored)> Sprites = [];
    public long Money;
    public long PlayerLevel = 1;
    public readonly Dictionary<int, int> SkillWords = [];
    public int Difficulty, Stage, Mode;
    public int[]? Equipment;
    public ulong[]? VsParam;
    public void setsprite(int index, int id, bool mirrored) => Sprites.Add((index, id, mirrored));
    public void addmoney(long amount) => Money += amount;
    public long playerlevel => PlayerLevel;
    public int skillword(int id) => SkillWords.GetValueOrDefault(id);
    public int stagedifficulty => Difficulty;
    public int stage => Stage;
    public int battlemode => Mode;
    public int[]? equipment => Equipment;
    public ulong[]? vsparam => VsParam;

    /// <summary>Numbers shown at a slot (effects without a number left out).</summary>
    public IEnumerable<int> NumbersAt(int slot) => Numbers.Where(n => n.slot == slot && !(n.number == 0 && n.crit)).Select(n => n.number);
}

/// <summary>
/// A draw source a test steers: percentage rolls ([0, 100]) come from a queue (or a default), other float
/// ranges give a fixed factor held inside the range, integer draws come from a queue or fail the test.
/// </summary>
public sealed class SteeredRandom : IRandom
{
    public readonly Queue<float> Percent = new();
    /// <summary>Per-mille rolls ([0, 1000]); with none queued the factor rule applies.</summary>
    public readonly Queue<float> Permille = new();
    public float DefaultPercent = 50;
    public float Factor = 1;
    public readonly Queue<int> Ints = new();
    public int IntDraws, FloatDraws;

    public int Range(int minInclusive, int maxExclusive)
    {
        IntDraws++;
        if (maxExclusive <= minInclusive) return minInclusive;
        if (Ints.Count == 0) throw new InvalidOperationException($"unexpected integer draw in [{minInclusive}, {maxExclusive})");
        int v = Ints.Dequeue();
        Assert.InRange(v, minInclusive, maxExclusive - 1);
        return v;
    }

    public float Range(float minInclusive, float maxInclusive)
    {
        FloatDraws++;
        if (minInclusive == 0 && maxInclusive == 100) return Percent.Count > 0 ? Percent.Dequeue() : DefaultPercent;
        if (minInclusive == 0 && maxInclusive == 1000 && Permille.Count > 0) return Permille.Dequeue();
        return Math.Clamp(Factor, minInclusive, maxInclusive);
    }
}

/// <summary>
/// Nine fighters, a status store and a skill engine over a small skill book of the test's own: fighters are
/// placed with the few numbers a case needs instead of through the character table.
/// </summary>
public sealed class Arena
{
    public readonly SkillBook Book = SkillBook.Blank();
    public readonly Pstatus[] P = new Pstatus[9];
    public readonly BuffArray Store = new();
    public readonly RecordingHost Host;
    public readonly SkillMgr Engine;
    public readonly IRandom Random;

    public Arena(IRandom? random = null)
    {
        Random = random ?? new SteeredRandom();
        Host = new RecordingHost(Random);
        Engine = new SkillMgr(Random, Book);
        for (int k = 0; k < 9; k++)
            P[k] = new Pstatus(Random, Book) { chin = k, _x = Pstatus.Pos[k, 0], _y = Pstatus.Pos[k, 1], slv = [0, 0, 0, 0, 0] };
        Store.init(Host);
    }

    public SteeredRandom Steered => (SteeredRandom)Random;

    /// <summary>Puts a living fighter in a slot.</summary>
    public Pstatus Put(int slot, int id, int lv = 10, int hp = 1000, int mhp = 1000, int str = 100, int def = 100,
        int hit = 100, int avd = 0, int cl = 0, int clp = 0, int cld = 0, int spd = 60)
    {
        var p = P[slot];
        p.id = id; p.lv = lv; p.hp = hp; p.mhp = mhp; p.str = p.ostr = p.rstr = str; p.def = p.rdef = def;
        p.hit = hit; p.avd = avd; p.cl = cl; p.clp = clp; p.cld = cld; p.spd = spd;
        return p;
    }

    /// <summary>Defines skill id with the same row at every level.</summary>
    public void Skill(int id, int dir, int tval, int tstat = 1, int tick = 0, int cooldown = 100, int isact = 1,
        int cls = 0, int treq = 1, int treqflg = 1, int treqval = 0)
    {
        for (int l = 0; l < SkillBook.Levels; l++)
        {
            Book.skilldata[id, l, 0] = dir;
            Book.skilldata[id, l, 1] = tval;
            Book.skilldata[id, l, 2] = tick;
            Book.skilldata[id, l, 3] = cooldown;
            Book.skilldata[id, l, 4] = treqval;
        }
        Book.skillmeta[id, 0] = tstat;
        Book.skillmeta[id, 1] = cls;
        Book.skillmeta[id, 2] = isact;
        Book.skillmeta[id, 3] = treq;
        Book.skillmeta[id, 4] = treqflg;
    }

    /// <summary>Gives character c skill s in slot n at the fighter's level.</summary>
    public void Slot(int c, int n, int s) => Book.SkillID[c, n] = (short)s;

    /// <summary>Places state s (or a parameter effect) from caster slot `from` on the slots of `mask`.</summary>
    public void Effect(int from, int slot, int tstat, ushort mask, int tval = 0, int tick = 600, int isact = 1)
        => Store.setdata(slot, from, tick, tstat, tval, isact, 2, 0, 0, mask, null);

    public static ushort Bit(int k) => (ushort)(256 >> k);

    public static ushort Bits(params int[] slots)
    {
        int m = 0;
        foreach (int k in slots) m |= 256 >> k;
        return (ushort)m;
    }

    public void Fire(int id, int chin, int sklindex = 0, int lv = 0) => Engine.skills(id, lv, chin, P, Store, Host, sklindex);

    public ushort Search(int chin, int dir, int tval = -100, int tstat = 1) => Engine.searchenemy(chin, dir, P, Store, tval, tstat);
}
