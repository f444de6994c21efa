namespace Game.Screens;

/// <summary>Controller of the "camp" screen.</summary>
public class campMgr : Core.functions
{
    /// <summary>Lines announcing trophies opened since the home screen last showed them.</summary>
    public static string tstr = "";

    /// <summary>Stage and difficulty of the stage the last battle cleared; consumed once by this screen.</summary>
    public static int clearstage;
    public static int clearstagelv;
    public static bool clearflg;
    public static string news = "";
    /// <summary>The rewarded video may be offered (every won battle grants it again).</summary>
    public static bool rewardvideo = true;
    /// <summary>Interstitial countdown: won battles count it down; below 1 the next win shows one.</summary>
    public static int endads;
    public static int rewardhart;

    protected override void Start()
    {
        loadInit();
        textSetInit();
    }
}
