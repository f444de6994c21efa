using Game.Runtime;

namespace Game.Core;

/// <summary>
/// The values that outlive a screen: what one screen hands to the next (the stage choice, the home screen's
/// hand-overs, the parameter block of a versus battle, the dungeon depth, the party slot), the lobby caches,
/// the caps and release flags of the login, the equipment screen's markers and the few live objects that
/// survive scene changes. The classes keep their names as static accessors forwarding here.
/// </summary>
/// <remarks>
/// The game has one player in one process, so there is one holder. Tests that run side by side switch on
/// <see cref="PerFlow"/>: each test's flow of execution then gets a holder of its own, with the start values.
/// </remarks>
public sealed class ProcessState
{
    // Stage select -> battle.
    public int selectstage;
    public int selectstagelv;
    public int selectstagebaselv;
    /// <summary>Seed of the next battle (a replay); taken by the battle that starts.</summary>
    public ulong? nextseed;

    // Battle and trophies -> home screen.
    public string tstr = "";
    public int clearstage;
    public int clearstagelv;
    public bool clearflg;
    public string news = "";
    public bool rewardvideo;
    public int endads;
    public int rewardhart;

    // Lobby caches.
    public string[] getvalues = [];
    public string[] getvaluesd = [];
    public string rankingstr = "";

    // Lobby and dungeon select -> versus battle.
    public ulong[] vsparam = [];
    public int currentdepth;
    public bool depthplus;
    /// <summary>The duel the next versus battle shows again (lobby history -> replay).</summary>
    public Versus.ReplayDuel? nextreplay;
    /// <summary>Leaving a replay opens the lobby on its history again.</summary>
    public bool reopenhistory;
    public List<Versus.HistoryEntry> historyrows = [];

    // Party screen.
    public int selectchar;
    public bool chartoggle;

    // Caps and release flags from the login.
    public int maxlv;
    public int maxrank;
    public bool[,] nostage = new bool[0, 0];
    public bool[] nochar = [];

    // Equipment screen.
    public bool sellcheck;
    public ulong[] newarray = [];

    // Live objects that survive scene changes.
    public AudioSource? msound;
    public Platform.admobbanner? banner;
    public Platform.ReviewManager? review;

    public ProcessState() => SetStartValues();

    /// <summary>The values a program starts with.</summary>
    private void SetStartValues()
    {
        selectstage = selectstagelv = selectstagebaselv = 0;
        nextseed = null;
        tstr = "";
        clearstage = clearstagelv = 0;
        clearflg = false;
        news = "";
        rewardvideo = true;
        endads = rewardhart = 0;
        getvalues = Versus.LobbyCache.Empty();
        getvaluesd = Versus.LobbyCache.Empty();
        rankingstr = "";
        vsparam = new ulong[26];
        currentdepth = 0;
        nextreplay = null;
        reopenhistory = false;
        historyrows = [];
        depthplus = false;
        selectchar = 0;
        chartoggle = false;
        maxlv = Data.Availability.DefaultMaxLv;
        maxrank = Data.Availability.DefaultMaxRank;
        nostage = Data.Availability.DefaultStages();
        nochar = Data.Availability.DefaultChars();
        sellcheck = true;
        newarray = new ulong[5];
        msound = null;
        banner = null;
        review = null;
    }

    private static readonly ProcessState Process = new();
    private static readonly AsyncLocal<ProcessState?> Flow = new();

    /// <summary>
    /// When true (test runs only), every flow of execution has its own holder, made on first use: a test
    /// sees the start values and nothing another test running beside it changes.
    /// </summary>
    public static bool PerFlow { get; set; }

    /// <summary>The holder in force.</summary>
    public static ProcessState Current => PerFlow ? Flow.Value ?? (Flow.Value = new ProcessState()) : Process;

    /// <summary>Every value back to the start of the program.</summary>
    public static void Reset() => Current.SetStartValues();
}
