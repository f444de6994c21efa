using Game.Runtime;

namespace Game.Core;

/// <summary>
/// The seven controls that edit the settings word (music and effect volume, auto-sell level, the four
/// switches) with their working values: the settings screen and the battle's settings overlay each own one.
/// Moving a control changes only the working values and the control's text; the owner decides when the word
/// is written and what else saving does.
/// </summary>
public sealed class SettingsControls
{
    public const string BgmSlider = "bgmslider", SeSlider = "seslider", AutosellSlider = "asslider";
    public const string EffectToggle = "effecttoggle", ReToggle = "retoggle", RbToggle = "rbtoggle", HkToggle = "hktoggle";

    private readonly Func<string, Node?> _find;

    /// <summary>Volumes (0-100) and the auto-sell level (0-8).</summary>
    public int bgm, se, autosell;
    /// <summary>The four flags as stored: 1 = off.</summary>
    public int effect, re, rb, hk;
    /// <summary>The word as last loaded or saved.</summary>
    public int beforevalue;
    /// <summary>Auto-sell labels shown while the slider moves (the opening ones are <see cref="functions.AutosellLabels"/>).</summary>
    public string[] changelabels;

    /// <param name="find">The owner's named elements.</param>
    /// <param name="changelabels">Auto-sell labels shown while the slider moves.</param>
    public SettingsControls(Func<string, Node?> find, string[] changelabels)
    {
        _find = find;
        this.changelabels = changelabels;
    }

    /// <summary>The word the controls show now.</summary>
    public int word => functions.settingsword(bgm, se, autosell, effect, re, rb, hk);

    /// <summary>True while the controls differ from the word last loaded or saved.</summary>
    public bool changed => word != beforevalue;

    /// <summary>Reads a word into the working values and every control; it becomes the saved word.</summary>
    public void load(int w)
    {
        (bgm, se, autosell, effect, re, rb, hk) = functions.settingparts(w);
        beforevalue = w;
        toggle(EffectToggle, effect, functions.ToggleOn, functions.ToggleOff);
        toggle(ReToggle, re, functions.ToggleOn, functions.ToggleOff);
        toggle(RbToggle, rb, functions.ToggleOn, functions.ToggleOff);
        toggle(HkToggle, hk, functions.DungeonOn, functions.DungeonOff);
        slider(BgmSlider, bgm, bgm + "%");
        slider(SeSlider, se, se + "%");
        slider(AutosellSlider, autosell, functions.autoselllabel(autosell));
        autosellbar(autosell);
    }

    public void changevaluebgm(float v)
    {
        bgm = (int)v;
        slider(BgmSlider, bgm, bgm + "%");
    }

    public void changevaluese(float v)
    {
        se = (int)v;
        slider(SeSlider, se, se + "%");
    }

    public void changevalueas(float v)
    {
        autosell = Math.Clamp((int)v, 0, functions.MaxAutosell);
        slider(AutosellSlider, autosell, changelabels[autosell]);
        autosellbar(autosell);
    }

    public void changevalueeffect(bool on) => toggle(EffectToggle, effect = on ? 0 : 1, functions.ToggleOn, functions.ToggleOff);
    public void changevaluere(bool on) => toggle(ReToggle, re = on ? 0 : 1, functions.ToggleOn, functions.ToggleOff);
    public void changevaluerb(bool on) => toggle(RbToggle, rb = on ? 0 : 1, functions.ToggleOn, functions.ToggleOff);
    public void changevaluehk(bool on) => toggle(HkToggle, hk = on ? 0 : 1, functions.DungeonOn, functions.DungeonOff);

    /// <summary>Sets a toggle (on while its flag is 0) and its "Text" child, without calling its handler.</summary>
    private void toggle(string name, int flag, string on, string off)
    {
        var n = _find(name);
        n?.GetComponent<Toggle>()?.SetIsOnWithoutNotify(flag == 0);
        var t = n?.Find("Text")?.GetComponent<Text>();
        if (t != null) t.Value = flag == 0 ? on : off;
    }

    /// <summary>Sets a slider and its "Text" child, without calling its handler.</summary>
    private void slider(string name, int value, string text)
    {
        var n = _find(name);
        n?.GetComponent<Slider>()?.SetValueWithoutNotify(value);
        var t = n?.Find("Text")?.GetComponent<Text>();
        if (t != null) t.Value = text;
    }

    /// <summary>The auto-sell bar takes the colour of the highest rarity it sells (white for none).</summary>
    private void autosellbar(int level)
    {
        var fill = _find(AutosellSlider)?.GetComponent<Slider>()?.Fill;
        if (fill != null) fill.Color = Equipment.ItemCode.getEquipitemrareColor(level - 1);
    }
}
