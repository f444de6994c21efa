using System.Globalization;
using Game.Runtime;

namespace Game.Core;

public partial class functions
{
    private readonly Dictionary<string, Node> _elements = new(StringComparer.Ordinal);

    /// <summary>A named element of this screen, searched under the canvas, then the world; null when the screen has none.</summary>
    protected Node? FindElement(string name)
    {
        // Remembered, since the header texts are written after every kill of a battle.
        if (_elements.TryGetValue(name, out var known) && !known.IsDestroyed && known.Name == name) return known;
        var found = Node.Scene.Canvas.FindDeep(name) ?? Node.Scene.World.FindDeep(name);
        if (found != null) _elements[name] = found;
        else _elements.Remove(name);
        return found;
    }

    protected void SetText(string name, string value)
    {
        var t = FindElement(name)?.GetComponent<Text>();
        if (t != null) t.Value = value;
    }

    /// <summary>The header bar's texts and experience bar, handed over by the layout of a screen that shows one.</summary>
    public sealed record HeaderNodes(Node bar, Text lvText, Text expText, Slider Sliderexp, Text moneyText, Text hartText);

    /// <summary>This screen's header bar; none on the screens without one (the title, the versus battle).</summary>
    public HeaderNodes? header;

    public void textSetLv()
    {
        if (header != null) header.lvText.Value = nowlv().ToString(CultureInfo.InvariantCulture);
    }

    public void textSetExp()
    {
        float progress = ExpProgress(nowexp(), nowlv(), Data.Experience.exptable);
        if (header == null) return;
        header.expText.Value = progress.ToString("f6", CultureInfo.InvariantCulture) + "%exp";
        header.Sliderexp.SetValueWithoutNotify(progress);
    }

    /// <summary>Progress within the current level in percent, in single precision.</summary>
    public static float ExpProgress(long exp, long lv, long[] table)
    {
        if (lv < 1 || lv >= table.Length) return lv >= table.Length ? 100f : 0f;
        long from = table[lv - 1], to = table[lv];
        if (to == from) return 0f;
        return (float)(exp - from) / (float)(to - from) * 100f;
    }

    public void textSetMoney()
    {
        if (header != null) header.moneyText.Value = nowmoney().ToString(CultureInfo.InvariantCulture);
    }

    public void textSetHart()
    {
        if (header != null) header.hartText.Value = nowhart().ToString(CultureInfo.InvariantCulture);
    }

    public void textSetInit()
    {
        textSetLv();
        textSetExp();
        textSetMoney();
        textSetHart();
    }

    /// <summary>Music volume in percent from the settings word.</summary>
    public int MusicVolumePercent => Player.Settings.MusicVolume;

    /// <summary>Sound-effect volume in percent from the settings word.</summary>
    public int EffectVolumePercent => Player.Settings.EffectVolume;

    private AudioSource? _clickPlayer;

    /// <summary>Plays the button click at the sound-effect volume.</summary>
    public void clickse()
    {
        if (buttonse == null) return;
        _clickPlayer ??= Node.AddComponent<AudioSource>();
        _clickPlayer.Volume = EffectVolumePercent * 0.01f;
        _clickPlayer.PlayOneShot(buttonse);
    }
}
