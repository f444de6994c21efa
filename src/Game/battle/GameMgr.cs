using System.Globalization;
using System.Numerics;
using Game.Data;
using Game.Runtime;
using Game.Screens;

namespace Game.Battle;

/// <summary>
/// Controller of the "Main" screen: a normal stage battle. Runs one step per frame; every timer counts
/// frames. Owns the nine fighters, the skill engine and the status store of the battle.
/// </summary>
public partial class GameMgr : Core.functions, IBattleHost
{
    /// <summary>The stage, difficulty and base level chosen on the stage select screen.</summary>
    public static int selectstage { get => Core.ProcessState.Current.selectstage; set => Core.ProcessState.Current.selectstage = value; }
    public static int selectstagelv { get => Core.ProcessState.Current.selectstagelv; set => Core.ProcessState.Current.selectstagelv = value; }
    public static int selectstagebaselv { get => Core.ProcessState.Current.selectstagebaselv; set => Core.ProcessState.Current.selectstagebaselv = value; }

    /// <summary>Highest player level (the login answer may change it).</summary>
    public static int maxlv
    {
        get => Availability.maxlv;
        set => Availability.maxlv = value;
    }

    /// <summary>0 unused, 1 difficulty, 2-3 spawn interval [lo, hi), 4 kills before the boss, 5 enemy base level.</summary>
    public int[] StageTable = [0, 0, 240, 480, 30, 1];
    /// <summary>0 spawn countdown, 1 frame counter, 2 phase (0 waves, 1 boss called, 2 boss fight), 3 kills.</summary>
    public int[] StageStatus = [60, 600, 0, 0];

    public int ovflg;
    public int bosscount;
    public int DoShakeY;
    public int[,] buffs = new int[9, 63];
    public Pstatus[] pstatus = new Pstatus[9];
    public SkillMgr skillmgr = null!;
    public BuffArray buffarray = null!;
    public long getmoney;
    public long gethart;
    public int[] getitemcount = new int[8];
    public int enumber;
    public Vector3 outloc;
    public int cfbgm { get => settingscontrols.bgm; set => settingscontrols.bgm = value; }
    public int cfse { get => settingscontrols.se; set => settingscontrols.se = value; }
    public int cfautosell { get => settingscontrols.autosell; set => settingscontrols.autosell = value; }
    public int cfeffect { get => settingscontrols.effect; set => settingscontrols.effect = value; }
    public int cfre { get => settingscontrols.re; set => settingscontrols.re = value; }
    public int cfrb { get => settingscontrols.rb; set => settingscontrols.rb = value; }
    public int cfhk { get => settingscontrols.hk; set => settingscontrols.hk = value; }
    public int cfbeforevalue { get => settingscontrols.beforevalue; set => settingscontrols.beforevalue = value; }

    /// <summary>Per-side damage totals (a versus battle compares them; a normal battle keeps them at 0).</summary>
    public long[] sumdamage { get; } = new long[2];
    /// <summary>How this battle went, per fighter (the statistics panel).</summary>
    public BattleStats stats { get; } = new();

    /// <summary>The battle's own draw source, seeded when the battle starts (<see cref="battleseed"/>).</summary>
    public IRandom random => _battlerandom ?? throw new InvalidOperationException("the battle has not started: it has no draw source yet");

    int[] IBattleHost.nowterms => nowterms;

    public IReadOnlyList<Node>? weakIconSprite { get; private set; }

    // Bonus arrays the refresh reuses every frame.
    private readonly int[][] _equipbonus = [new int[63], new int[63], new int[63]];
    private readonly int[] _zeros = new int[63];
    private readonly int[] _timebonus = new int[63];
    private int[] _trophyparam = new int[64];
    private readonly int[] _trophyseen = new int[8];

    public GameMgr()
    {
        for (int k = 0; k < 9; k++) pstatus[k] = new Pstatus();
    }

    protected override void Start()
    {
        loadInit();
        findnodes();
        if (campMgr.endads < 1) interstitial?.RequestInterstitial();
        setstartobj();
        textSetInitmain();
        startmusic();
        ovflg = 0;
        bosscount = 0;
        for (int m = 0; m < 3; m++) pstatus[m].id = Player.PartyMember(m);
        for (int m = 0; m < 3; m++) showportrait(m, pstatus[m].id);
        for (int k = 0; k < 9; k++) showsprite(k, pstatus[k].id);
        for (int k = 3; k < 9; k++) hidesprite(k);

        // The first enemy: never rare and without its entry effects.
        int slot = freeslot(random.Range(0, 6) + 1);
        pstatus[slot].setparam(getEnemyID(), StageTable[5], unitstatus, _zeros, _zeros, buffs, 0, StageTable[1], slot, true, 0);
        showsprite(slot, pstatus[slot].id);
        bigsprite(slot, 0);
        StageStatus[0] = random.Range(StageTable[2], StageTable[3]);

        refreshtrophy();
        for (int m = 0; m < 3; m++)
        {
            int id = pstatus[m].id;
            pstatus[m].setparam(id, nowlv(), unitstatus, equipbonus(m), _trophyparam, buffs, 0, 0, m, true, nowskilllv[id]);
        }
        getmoney = 0;
        gethart = 0;
        getitemcount = new int[8];

        int s = selectstage, d = selectstagelv;
        StageTable[2] = 500 - 10 * s - 80 * d;
        StageTable[3] = 1200 - 30 * s - 180 * d;
        StageTable[4] = s + 15 * d + 10;
        StageStatus[2] = 0;
        StageStatus[3] = 0;
        updatebar();
    }

    /// <summary>
    /// The window closes mid-battle: drops, experience and counters are booked as they are won, so they are
    /// kept; a stage clear is only handed to the home screen by leaving through the result screen.
    /// </summary>
    protected override void OnApplicationQuit() => save();

    /// <summary>The nine fighter records, the skill engine and the status store, on this battle's random source.</summary>
    protected void createengines()
    {
        seedbattle();
        var random = this.random;
        for (int k = 0; k < 9; k++) pstatus[k] = new Pstatus(random, SkillBook.Game);
        skillmgr = new SkillMgr(random);
        buffarray = new BuffArray(Node.Scene.Canvas);
        buffarray.init(this);
    }

    /// <summary>Creates the engines, copies the chosen stage into the stage table and prepares the scene.</summary>
    public virtual void setstartobj()
    {
        createengines();
        StageTable[1] = selectstagelv;
        StageTable[5] = selectstagebaselv;
        showbackground(selectstage);
        if (selectstagebaselv == 0) selectstagebaselv = 1;
        outloc = new Vector3(0, 1600, 0);
        SetCached(_revivalText, (2 * StageTable[1] + 1).ToString(CultureInfo.InvariantCulture) + "個を消費して復活！");
        sesource = Node.AddComponent<AudioSource>();
    }

    /// <summary>Header, item count and kill trophies; forces the boss when the inventory is nearly full.</summary>
    public void textSetInitmain()
    {
        textSetInit();
        int n = itemcount();
        if (n != _shownitems || _itemtext == null)
        {
            _shownitems = n;
            _itemtext = n.ToString(CultureInfo.InvariantCulture) + "/200";
            SetCached(_itemText, _itemtext);
        }
        for (int t = 0, k = Trophies.killtrophies(nowterms[1]); t < k; t++) opentrophy(Trophies.FirstKillTrophy + t);
        if (n >= 200 && StageStatus[2] == 0) callboss();
        if (n >= 230 && StageStatus[2] == 0) StageStatus[2] = 1;
    }

    private int _shownitems = -1;
    private string? _itemtext;

    /// <summary>Occupied item slots among the equipped items and the inventory.</summary>
    public int itemcount() => Player.ItemCount();

    /// <summary>The boss button: calls the boss once enough enemies have fallen.</summary>
    public void setBossflg()
    {
        if (callboss()) record(BattleInputKind.Boss);
    }

    private bool callboss()
    {
        if (StageTable[4] - StageStatus[3] > 0 || StageStatus[2] != 0) return false;
        StageStatus[2] = 1;
        return true;
    }

    /// <summary>Number of living enemies in slots 3-8; with <paramref name="doll"/> summoned units are left out.</summary>
    public int liveCount(Pstatus[] pstat, bool doll)
    {
        int n = 0;
        for (int k = 3; k < 9; k++)
        {
            var p = pstat[k];
            if (p.hp > 0 && p.id != 0 && !(doll && isdoll(p.id))) n++;
        }
        return n;
    }

    /// <summary>True when every enemy slot is empty or holds a summoned unit.</summary>
    public bool isalldeath()
    {
        for (int k = 3; k < 9; k++)
        {
            int id = pstatus[k].id;
            if (id != 0 && !isdoll(id)) return false;
        }
        return true;
    }

    /// <summary>Writes the bits of i as the digits of a decimal number (5 gives 101).</summary>
    public static long dtb(ushort i)
    {
        long r = 0, place = 1;
        while (i != 0)
        {
            r += (i & 1) * place;
            place *= 10;
            i >>= 1;
        }
        return r;
    }

    // Overlays: each show pauses the battle, each hide resumes it.
    public void showov1()
    {
        if (!IsOverlayShown(1)) record(BattleInputKind.MenuOpen);
        ovflg = 1;
        showov(1);
    }

    public void hideov1()
    {
        if (IsOverlayShown(1)) record(BattleInputKind.MenuClose);
        ovflg = 0;
        hideov(1);
    }

    public virtual void showov3()
    {
        ovflg = 1;
        if (_revivalButton != null) _revivalButton.Interactable = nowhart() >= 2 * StageTable[1] + 1;
        showov(3);
    }

    public virtual void hideov3()
    {
        ovflg = 0;
        hideov(3);
    }

    /// <summary>Equipment bonus of party member m: its two items, or only their gain options when a rule says so.</summary>
    protected int[] equipbonus(int m, bool versus = false)
    {
        var e = nowequipitem;
        bool jk = skillmgr.equipmentsuppressed(versus, pstatus, buffarray, this);
        var key = (Equipment.ItemCode.code(e[4 * m], e[4 * m + 1]), Equipment.ItemCode.code(e[4 * m + 2], e[4 * m + 3]), jk);
        // Asked every frame: the sums are only made again when the items or the suppression changed.
        if (!_equipready[m] || _equipkey[m] != key)
        {
            Equipment.ItemCode.getEquipitemstatArray(key.Item1, key.Item2, jk, _equipbonus[m]);
            _equipkey[m] = key;
            _equipready[m] = true;
        }
        return _equipbonus[m];
    }

    private readonly (ulong, ulong, bool)[] _equipkey = new (ulong, ulong, bool)[3];
    private readonly bool[] _equipready = new bool[3];

    /// <summary>Rebuilds the trophy bonus when a trophy opened since the last look.</summary>
    protected void refreshtrophy()
    {
        var t = nowtrophy;
        bool same = true;
        for (int i = 0; i < 8; i++)
            if (t[i] != _trophyseen[i]) same = false;
        if (same && _trophyparam.Length == 64 && _trophyready) return;
        Array.Copy(t, _trophyseen, 8);
        _trophyparam = gettrophyparam();
        _trophyready = true;
    }

    private bool _trophyready;

    /// <summary>The player's trophy bonus as last rebuilt.</summary>
    protected int[] trophyparam => _trophyparam;

    /// <summary>The n-th free enemy slot (3-8), or -1 when there are fewer free slots.</summary>
    private int freeslot(int n)
    {
        for (int k = 3; k < 9; k++)
        {
            if (pstatus[k].id != 0) continue;
            if (--n == 0) return k;
        }
        return -1;
    }
}
