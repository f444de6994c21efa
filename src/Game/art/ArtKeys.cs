using System.Globalization;

namespace Game.Art;

/// <summary>
/// Every key the art library answers. Keys are plain strings so scenes and the desktop backend can cache by them.
/// <list type="table">
/// <item><term>char/{id}/sprite</term><description>battle sprite 128x128 of character 0-100 facing left (enemy side); 72 is also the defeated picture, 72-74 the disguises</description></item>
/// <item><term>char/{id}/sprite/party</term><description>the same mirrored, facing right (party side); 0, 72 and the question-mark shapes are not mirrored</description></item>
/// <item><term>char/{id}/portrait</term><description>portrait 128x128</description></item>
/// <item><term>item/{id}</term><description>item picture 64x64, 0-66 (0 = empty slot)</description></item>
/// <item><term>item/frame</term><description>white item frame 80x80, tinted by the rarity colour at run time</description></item>
/// <item><term>item/frame_selected</term><description>white frame of the selected item 80x80, tinted like item/frame</description></item>
/// <item><term>item/frame/{k}</term><description>the frame already tinted with colour index k 0-8 (8 = complete resistance)</description></item>
/// <item><term>bg/{stage}</term><description>stage background 640x360 (half the 1280x720 canvas, scaled up), 0-14</description></item>
/// <item><term>fx/{n}/{frame}</term><description>effect picture n, frame 0..<see cref="EffectArt.FrameCount"/>-1</description></item>
/// <item><term>icon/{k}</term><description>status icon 32x32: 0 buff, 1 debuff, 2-11 statuses 30-39</description></item>
/// <item><term>ui/{name}</term><description>interface skin piece, names in <see cref="UiNames"/></description></item>
/// <item><term>se/{n}</term><description>one-shot sound n (1-45, 1000 rare appearance, 1001 defeat)</description></item>
/// <item><term>se/click</term><description>button click</description></item>
/// <item><term>music/{menu|battle|boss}</term><description>loopable music</description></item>
/// </list>
/// </summary>
public static class ArtKeys
{
    public const int MaxCharacter = 100;
    public const int MaxItem = 66;
    public const int StageCount = 15;
    public const int StatusIconCount = 12;

    public static string CharSprite(int id, bool party = false) => party ? $"char/{N(id)}/sprite/party" : $"char/{N(id)}/sprite";
    public static string Portrait(int id) => $"char/{N(id)}/portrait";
    public static string Item(int id) => $"item/{N(id)}";
    public const string ItemFrame = "item/frame";
    public const string ItemFrameSelected = "item/frame_selected";
    public static string ItemFrameTinted(int colourIndex) => $"item/frame/{N(colourIndex)}";
    public static string Background(int stage) => $"bg/{N(stage)}";
    /// <summary>A stage background: the largest pictures by far.</summary>
    public static bool IsBackground(string key) => key.StartsWith("bg/", StringComparison.Ordinal);
    public static string Effect(int n, int frame = 0) => $"fx/{N(n)}/{N(frame)}";
    public static string StatusIcon(int k) => $"icon/{N(k)}";
    public static string Ui(string name) => "ui/" + name;
    public static string Sound(int n) => $"se/{N(n)}";
    public const string Click = "se/click";
    public static string Music(string name) => "music/" + name;

    public const string MusicMenu = "music/menu";
    public const string MusicBattle = "music/battle";
    public const string MusicBoss = "music/boss";

    /// <summary>Effect numbers that have pictures.</summary>
    public static IEnumerable<int> EffectNumbers => Enumerable.Range(1, 45).Concat(Enumerable.Range(100, 13));

    /// <summary>Sound numbers that have clips (besides the click).</summary>
    public static IEnumerable<int> SoundNumbers => Enumerable.Range(1, 45).Append(1000).Append(1001);

    /// <summary>Interface pieces. Panels, buttons and frames are nine-slice pictures with a 16-pixel border.</summary>
    public static readonly string[] UiNames =
    [
        "panel", "panel_dark", "button", "button_pressed", "button_disabled", "frame", "frame_selected",
        "gauge_back", "gauge_fill", "ring_back", "ring_fill", "slider_back", "slider_fill", "slider_knob",
        "toggle_on", "toggle_off", "unlocked", "locked", "heart", "money", "star", "star_empty", "lockon",
        "hp_back", "hp_fill",
    ];

    /// <summary>
    /// Every picture key, the ones a first screen needs first (interface, the title's and the home's
    /// backgrounds, faces, items), then the battle's (sprites, effects) with the other backgrounds spread
    /// among them: the background pre-build draws one background at a time, and the other threads go on
    /// with small pictures meanwhile instead of queueing behind it.
    /// </summary>
    public static IEnumerable<string> AllPictures()
    {
        foreach (var n in UiNames) yield return Ui(n);
        yield return Background(0);
        yield return Background(1);
        for (int i = 0; i < StatusIconCount; i++) yield return StatusIcon(i);
        for (int i = 0; i <= MaxCharacter; i++) yield return Portrait(i);
        for (int i = 0; i <= MaxItem; i++) yield return Item(i);
        yield return ItemFrame;
        yield return ItemFrameSelected;
        var battle = new List<string>();
        for (int i = 0; i <= MaxCharacter; i++)
        {
            battle.Add(CharSprite(i));
            battle.Add(CharSprite(i, true));
        }
        foreach (int n in EffectNumbers)
            for (int f = 0; f < EffectArt.FrameCount(n); f++) battle.Add(Effect(n, f));
        int stages = StageCount - 2, every = Math.Max(1, battle.Count / stages);
        for (int i = 0, s = 2; i < battle.Count; i++)
        {
            if (i % every == 0 && s < StageCount) yield return Background(s++);
            yield return battle[i];
        }
    }

    /// <summary>Every sound key, music first (it takes longest to make and plays at once).</summary>
    public static IEnumerable<string> AllSounds()
    {
        yield return MusicMenu;
        yield return MusicBattle;
        yield return MusicBoss;
        yield return Click;
        foreach (int n in SoundNumbers) yield return Sound(n);
    }

    private static string N(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Splits "a/12/b" into its parts and reads part i as a number; false when it is not one.</summary>
    internal static bool TryPart(string[] parts, int i, out int v)
    {
        v = 0;
        return i < parts.Length && parts[i].Length > 0 && parts[i].Length <= 5 && parts[i].All(char.IsAsciiDigit)
            && int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out v);
    }
}
