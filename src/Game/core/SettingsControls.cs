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
    private readonly Func<SettingsWidgets?> _widgets;

    /// <summary>Volumes (0-100) and the auto-sell level (0-8).</summary>
    public int bgm, se, autosell;
    /// <summary>The four flags as stored: 1 = off.</summary>
    public int effect, re, rb, hk;
    /// <summary>The word as last loaded or saved.</summary>
    public int beforevalue;
    /// <summary>Auto-sell labels shown while the slider moves (the opening ones are <see cref="functions.AutosellLabels"/>).</summary>
    public string[] changelabels;

    /// <param name="widgets">The controls as the owner's layout made them.</param>
    /// <param name="changelabels">Auto-sell labels shown while the slider moves.</param>
    public SettingsControls(Func<SettingsWidgets?> widgets, string[] changelabels)
    {
        _widgets = widgets;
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
        toggle(w => w.Effect, effect, functions.ToggleOn, functions.ToggleOff);
        toggle(w => w.Re, re, functions.ToggleOn, functions.ToggleOff);
        toggle(w => w.Rb, rb, functions.ToggleOn, functions.ToggleOff);
        toggle(w => w.Hk, hk, functions.DungeonOn, functions.DungeonOff);
        slider(w => w.Bgm, bgm, bgm + "%");
        slider(w => w.Se, se, se + "%");
        slider(w => w.Autosell, autosell, functions.autoselllabel(autosell));
        autosellbar(autosell);
    }

    public void changevaluebgm(float v)
    {
        bgm = (int)v;
        slider(w => w.Bgm, bgm, bgm + "%");
    }

    public void changevaluese(float v)
    {
        se = (int)v;
        slider(w => w.Se, se, se + "%");
    }

    public void changevalueas(float v)
    {
        autosell = Math.Clamp((int)v, 0, functions.MaxAutosell);
        slider(w => w.Autosell, autosell, changelabels[autosell]);
        autosellbar(autosell);
    }

    public void changevalueeffect(bool on) => toggle(w => w.Effect, effect = on ? 0 : 1, functions.ToggleOn, functions.ToggleOff);
    public void changevaluere(bool on) => toggle(w => w.Re, re = on ? 0 : 1, functions.ToggleOn, functions.ToggleOff);
    public void changevaluerb(bool on) => toggle(w => w.Rb, rb = on ? 0 : 1, functions.ToggleOn, functions.ToggleOff);
    public void changevaluehk(bool on) => toggle(w => w.Hk, hk = on ? 0 : 1, functions.DungeonOn, functions.DungeonOff);

    /// <summary>Sets a toggle (on while its flag is 0) and its "Text" child, without calling its handler.</summary>
    private void toggle(Func<SettingsWidgets, Toggle> which, int flag, string on, string off)
    {
        if (_widgets() is not { } w) return;
        var t = which(w);
        t.SetIsOnWithoutNotify(flag == 0);
        t.Node.Part<Text>("Text").Value = flag == 0 ? on : off;
    }

    /// <summary>Sets a slider and its "Text" child, without calling its handler.</summary>
    private void slider(Func<SettingsWidgets, Slider> which, int value, string text)
    {
        if (_widgets() is not { } w) return;
        var s = which(w);
        s.SetValueWithoutNotify(value);
        s.Node.Part<Text>("Text").Value = text;
    }

    /// <summary>The auto-sell bar takes the colour of the highest rarity it sells (white for none).</summary>
    private void autosellbar(int level)
    {
        if (_widgets()?.Autosell.Fill is { } fill) fill.Color = Equipment.ItemCode.getEquipitemrareColor(level - 1);
    }
}

/// <summary>The seven settings controls as a layout makes them (each slider and toggle has a "Text" child).</summary>
public sealed record SettingsWidgets(Slider Bgm, Slider Se, Slider Autosell, Toggle Effect, Toggle Re, Toggle Rb, Toggle Hk);
