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
    public const string WebHostSetting = "web.host";

    public const string PolicyPath = "/index.php?policy";

    /// <summary>An identifier this long or shorter was never issued by the versus lobby.</summary>
    public const int RegisteredLength = 30;

    /// <summary>Overlays 1 and 2 both wait at this height.</summary>
    public const float OverlayParkingHeight = 1600;

    public int bgm, se, autosell;
    /// <summary>The four flags as stored: 1 = off.</summary>
    public int effect, re, rb, hk;
    /// <summary>The word as last loaded or saved.</summary>
    public int beforevalue;
    public string[] settext = AutosellLabels;

    [Core.Bound] internal Button? _save;
    [Core.Bound] internal Text uuidtext = null!;

    protected override void Start()
    {
        SetOverlayParking(1, OverlayParkingHeight);
        SetOverlayParking(2, OverlayParkingHeight);
        loadInit();
        textSetInit();
        int w = nowsoundvolume;
        (bgm, se, autosell, effect, re, rb, hk) = settingparts(w);
        beforevalue = w;
        settingtoggle("effecttoggle", effect, ToggleOn, ToggleOff);
        settingtoggle("retoggle", re, ToggleOn, ToggleOff);
        settingtoggle("rbtoggle", rb, ToggleOn, ToggleOff);
        settingtoggle("hktoggle", hk, DungeonOn, DungeonOff);
        settingslider("bgmslider", bgm, bgm + "%");
        settingslider("seslider", se, se + "%");
        settingslider("asslider", autosell, autoselllabel(autosell));
        autosellbar("asslider", autosell);
        uuidtext.Value = "ユーザID：" + (nowuuid.Length > RegisteredLength ? nowuuid[..12] : "対戦モード未登録です");
        savebuttonstate();
    }

    protected override void Update() => savebuttonstate();

    /// <summary>The word the controls show now.</summary>
    public int composed() => settingsword(bgm, se, autosell, effect, re, rb, hk);

    private void savebuttonstate()
    {
        if (_save != null) _save.Interactable = composed() != beforevalue;
    }

    public void changevaluebgm(float v)
    {
        bgm = (int)v;
        settingslider("bgmslider", bgm, bgm + "%");
    }

    public void changevaluese(float v)
    {
        se = (int)v;
        settingslider("seslider", se, se + "%");
    }

    public void changevalueas(float v)
    {
        autosell = Math.Clamp((int)v, 0, MaxAutosell);
        settingslider("asslider", autosell, settext[autosell]);
        autosellbar("asslider", autosell);
    }

    public void changevalueeffect(bool on)
    {
        effect = on ? 0 : 1;
        settingtoggle("effecttoggle", effect, ToggleOn, ToggleOff);
    }

    public void changevaluere(bool on)
    {
        re = on ? 0 : 1;
        settingtoggle("retoggle", re, ToggleOn, ToggleOff);
    }

    public void changevaluerb(bool on)
    {
        rb = on ? 0 : 1;
        settingtoggle("rbtoggle", rb, ToggleOn, ToggleOff);
    }

    public void changevaluehk(bool on)
    {
        hk = on ? 0 : 1;
        settingtoggle("hktoggle", hk, DungeonOn, DungeonOff);
    }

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
        if (composed() != beforevalue) showov(3);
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
    public string webhost() =>
        Engine.Platform.Settings.TryGetValue(WebHostSetting, out var host) && host.Length > 0 ? host : _domain;

    /// <summary>Opens the privacy policy in the system browser.</summary>
    public void gotopolicy() => Engine.Platform.Urls.Open(webhost().TrimEnd('/') + PolicyPath);
}
