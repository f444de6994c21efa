using Game.Runtime;

namespace Game.Core;

/// <summary>
/// The screen base: every screen controller derives from it. It owns this screen's copy of the player
/// state (loaded from the preference store by <see cref="loadInit"/>, written back whole by <see cref="save"/>),
/// and the operations all screens share: navigation, header texts, the click sound and overlays.
/// The four amounts and the party word are never held in plain form in memory.
/// </summary>
public partial class functions : Component
{
    // Scrambled: dk ^ rotl64(value, r) for the amounts, dk ^ (party * m) for the party word.
    private long _nowexp;
    private long _nowlv;
    private long _nowmoney;
    private long _nowhart;
    private int _nowparty;

    /// <summary>Player identifier sent to the game server; empty until the versus lobby makes one.</summary>
    public string nowuuid = "";
    /// <summary>Skill-level word per character: five 5-bit levels, slot 0 in bits 20-24 ... slot 4 in bits 0-4.</summary>
    public int[] nowskilllv;
    /// <summary>Owned characters: character c is bit c % 32 of element 3 - c / 32.</summary>
    public int[] nowopenchar;
    /// <summary>Characters that may be unlocked, same layout.</summary>
    public int[] nowcanopenchar;
    /// <summary>Equipped items, inventory and the two equipment sets as high/low word pairs.</summary>
    public int[] nowequipitem;
    /// <summary>Opened trophies: trophy t is bit t % 32 of element 7 - t / 32.</summary>
    public int[] nowtrophy;
    /// <summary>Counters for trophies and modes.</summary>
    public int[] nowterms;
    /// <summary>Progress per stage: sixteen 4-bit fields.</summary>
    public int[] nowstageopen;
    /// <summary>Settings word: volumes, auto-sell level and automation flags.</summary>
    public int nowsoundvolume;
    /// <summary>Numeric player number sent with the login request.</summary>
    public int uuid;
    /// <summary>This client's version, compared with the server's at login.</summary>
    public int cversion;
    public int dk;
    public int dc;
    public int ky1;
    public int ky2;
    /// <summary>Base address of the game server (a setting).</summary>
    public string _domain;
    /// <summary>Button click sound.</summary>
    public AudioClip? buttonse;
    /// <summary>The persistent music player, one for the whole process.</summary>
    public static AudioSource? msound;

    /// <summary>The key values in force; set before the screen loads (tests and settings).</summary>
    public SaveKeys Keys { get; private set; }

    public const string DefaultServer = ClientSettings.DefaultServer;

    public functions()
    {
        Keys = SaveKeys.Default;
        dk = Keys.dk;
        dc = Keys.dc;
        SetNewPlayerFields();
        cversion = 500;
        _domain = DefaultServer;
    }

    /// <summary>The new player's values in every field of the record (the identifier text excepted).</summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(nowskilllv), nameof(nowopenchar), nameof(nowcanopenchar),
        nameof(nowequipitem), nameof(nowtrophy), nameof(nowterms), nameof(nowstageopen))]
    private void SetNewPlayerFields()
    {
        SetAmounts(SaveLayout.NewExp, SaveLayout.NewLv, 0, 0, SaveLayout.NewParty);
        nowskilllv = Filled(SaveLayout.SkillLvCount, SaveLayout.NewSkillWord);
        nowopenchar = (int[])SaveLayout.NewCharSet.Clone();
        nowcanopenchar = (int[])SaveLayout.NewCharSet.Clone();
        nowequipitem = new int[SaveLayout.EquipItemCount];
        nowtrophy = new int[SaveLayout.TrophyCount];
        nowterms = new int[SaveLayout.TermsCount];
        nowstageopen = new int[SaveLayout.StageOpenCount];
        nowsoundvolume = SaveLayout.NewSoundVolume;
        uuid = 0;
    }

    protected override void Awake()
    {
        var settings = ClientSettings.Of(Engine.Platform);
        Keys = settings.SaveKeys;
        dk = Keys.dk;
        dc = Keys.dc;
        _domain = settings.Server;
        SetAmounts(SaveLayout.NewExp, SaveLayout.NewLv, 0, 0, SaveLayout.NewParty);
        buttonse ??= AudioClip.Get(ClickSoundKey);
    }

    /// <summary>Key of the button click sound among the game's sounds.</summary>
    public const string ClickSoundKey = "se/click";

    private static int[] Filled(int n, int v)
    {
        var a = new int[n];
        Array.Fill(a, v);
        return a;
    }

    protected IPreferenceStore Store => Engine.Preferences;
}
