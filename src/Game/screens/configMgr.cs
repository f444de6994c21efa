using Game.Runtime;

namespace Game.Screens;

/// <summary>
/// Settings: the two volumes, the auto-sell level and four switches of the settings word. Moving a control
/// changes only this screen's fields; the save button writes the word and is usable only while the
/// controls differ from what was last loaded or saved. Also shows the versus identifier and opens the
/// privacy policy.
/// </summary>
public class configMgr : Core.functions
{
    /// <summary>Settings key of the game's web site (the policy page lives there).</summary>
    public const string WebHostSetting = Core.ClientSettings.WebHostKey;

    public const string PolicyPath = "/index.php?policy";

    /// <summary>An identifier this long or shorter was never issued by the versus lobby.</summary>
    public const int RegisteredLength = 30;

    /// <summary>Overlays 1 and 2 both wait at this height.</summary>
    public const float OverlayParkingHeight = 1600;

    private Core.SettingsControls? _controls;
    /// <summary>The seven controls and their working values.</summary>
    public Core.SettingsControls controls => _controls ??= new(() => settingwidgets, AutosellLabels);
    [Core.Bound] internal Core.SettingsWidgets settingwidgets = null!;

    public int bgm { get => controls.bgm; set => controls.bgm = value; }
    public int se { get => controls.se; set => controls.se = value; }
    public int autosell { get => controls.autosell; set => controls.autosell = value; }
    /// <summary>The four flags as stored: 1 = off.</summary>
    public int effect { get => controls.effect; set => controls.effect = value; }
    public int re { get => controls.re; set => controls.re = value; }
    public int rb { get => controls.rb; set => controls.rb = value; }
    public int hk { get => controls.hk; set => controls.hk = value; }
    /// <summary>The word as last loaded or saved.</summary>
    public int beforevalue { get => controls.beforevalue; set => controls.beforevalue = value; }
    public string[] settext { get => controls.changelabels; set => controls.changelabels = value; }

    [Core.Bound] internal Button? _save;
    [Core.Bound] internal Text uuidtext = null!;

    protected override void Start()
    {
        SetOverlayParking(1, OverlayParkingHeight);
        SetOverlayParking(2, OverlayParkingHeight);
        loadInit();
        textSetInit();
        controls.load(nowsoundvolume);
        uuidtext.Value = "ユーザID：" + (nowuuid.Length > RegisteredLength ? nowuuid[..12] : "対戦モード未登録です");
        savebuttonstate();
    }

    protected override void Update() => savebuttonstate();

    /// <summary>The word the controls show now.</summary>
    public int composed() => controls.word;

    private void savebuttonstate()
    {
        if (_save != null) _save.Interactable = controls.changed;
    }

    public void changevaluebgm(float v) => controls.changevaluebgm(v);
    public void changevaluese(float v) => controls.changevaluese(v);
    public void changevalueas(float v) => controls.changevalueas(v);
    public void changevalueeffect(bool on) => controls.changevalueeffect(on);
    public void changevaluere(bool on) => controls.changevaluere(on);
    public void changevaluerb(bool on) => controls.changevaluerb(on);
    public void changevaluehk(bool on) => controls.changevaluehk(on);

    /// <summary>Writes the word, sets the running music's volume and saves.</summary>
    public void volumesave()
    {
        int w = composed();
        nowsoundvolume = w;
        if (msound != null && !msound.IsDestroyed && !msound.Node.IsDestroyed) msound.Volume = bgm * 0.01f;
        beforevalue = w;
        save();
        savebuttonstate();
    }

    /// <summary>
    /// The back button. Leaving drops what was not saved, so with changes pending the player is asked first
    /// (overlay 3: save and leave, leave without saving, or stay).
    /// </summary>
    public void AskBeforeLeaving()
    {
        if (controls.changed) showov(3);
        else gotoCamp();
    }

    public void SaveAndLeave()
    {
        volumesave();
        hideov(3);
        gotoCamp();
    }

    public void LeaveWithoutSaving()
    {
        hideov(3);
        gotoCamp();
    }

    public void StayOnSettings() => hideov(3);

    public void showov() => showov(1);
    public void hideov() => hideov(1);
    public void showov2() => showov(2);
    public void hideov2() => hideov(2);

    /// <summary>The game's web site: the setting when given, else the game server's address.</summary>
    public string webhost() => Core.ClientSettings.Of(Engine.Platform).WebHostOr(_domain);

    /// <summary>Opens the privacy policy in the system browser.</summary>
    public void gotopolicy() => Engine.Platform.Urls.Open(webhost().TrimEnd('/') + PolicyPath);
}
