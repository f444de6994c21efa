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
    /// <summary>This screen's copy of the player state record; the fields below forward to it.</summary>
    public PlayerState Player { get; private set; }

    /// <summary>Player identifier sent to the game server; empty until the versus lobby makes one.</summary>
    public string nowuuid { get => Player.nowuuid; set => Player.nowuuid = value; }
    /// <summary>Skill-level word per character: five 5-bit levels, slot 0 in bits 20-24 ... slot 4 in bits 0-4.</summary>
    public int[] nowskilllv { get => Player.nowskilllv; set => Player.nowskilllv = value; }
    /// <summary>Owned characters: character c is bit c % 32 of element 3 - c / 32.</summary>
    public int[] nowopenchar { get => Player.nowopenchar; set => Player.nowopenchar = value; }
    /// <summary>Characters that may be unlocked, same layout.</summary>
    public int[] nowcanopenchar { get => Player.nowcanopenchar; set => Player.nowcanopenchar = value; }
    /// <summary>Equipped items, inventory and the two equipment sets as high/low word pairs.</summary>
    public int[] nowequipitem { get => Player.nowequipitem; set => Player.nowequipitem = value; }
    /// <summary>Opened trophies: trophy t is bit t % 32 of element 7 - t / 32.</summary>
    public int[] nowtrophy { get => Player.nowtrophy; set => Player.nowtrophy = value; }
    /// <summary>Counters for trophies and modes.</summary>
    public int[] nowterms { get => Player.nowterms; set => Player.nowterms = value; }
    /// <summary>Progress per stage: sixteen 4-bit fields.</summary>
    public int[] nowstageopen { get => Player.nowstageopen; set => Player.nowstageopen = value; }
    /// <summary>Settings word: volumes, auto-sell level and automation flags.</summary>
    public int nowsoundvolume { get => Player.nowsoundvolume; set => Player.nowsoundvolume = value; }
    /// <summary>Numeric player number sent with the login request.</summary>
    public int uuid { get => Player.uuid; set => Player.uuid = value; }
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
    public static AudioSource? msound { get => ProcessState.Current.msound; set => ProcessState.Current.msound = value; }

    /// <summary>The key values in force; set before the screen loads (tests and settings).</summary>
    public SaveKeys Keys { get; private set; }

    public const string DefaultServer = ClientSettings.DefaultServer;

    public functions()
    {
        Keys = SaveKeys.Default;
        dk = Keys.dk;
        dc = Keys.dc;
        Player = new PlayerState(Keys);
        cversion = 500;
        _domain = DefaultServer;
    }

    protected override void Awake()
    {
        var settings = ClientSettings.Of(Engine.Platform);
        Keys = settings.SaveKeys;
        dk = Keys.dk;
        dc = Keys.dc;
        _domain = settings.Server;
        Player.UseKeys(Keys);
        buttonse ??= AudioClip.Get(ClickSoundKey);
    }

    /// <summary>Key of the button click sound among the game's sounds.</summary>
    public const string ClickSoundKey = "se/click";

    protected IPreferenceStore Store => Engine.Preferences;
}
