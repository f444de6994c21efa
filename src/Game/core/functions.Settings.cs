namespace Game.Core;

/// <summary>
/// The settings word taken apart and put together again, and the texts of the controls that edit it
/// (<see cref="SettingsControls"/>, shared by the settings screen and the battle's settings overlay).
/// </summary>
public partial class functions
{
    /// <summary>Auto-sell labels by level 0-8, as the controls show them when opened.</summary>
    public static readonly string[] AutosellLabels =
        ["自動売却しない", "コモンを自動売却", "★E以下を自動売却", "★D以下を自動売却", "★C以下を自動売却", "★B以下を自動売却", "★A以下を自動売却", "★S以下を自動売却", "全アイテム自動売却"];

    public const string ToggleOn = "ON";
    public const string ToggleOff = "OFF";
    public const string DungeonOn = "百鬼洞窟にも適用する";
    public const string DungeonOff = "百鬼洞窟に適用しない";

    /// <summary>Highest auto-sell level (every item).</summary>
    public const int MaxAutosell = 8;

    /// <summary>The word from its parts (flags 1 = off); bits 24, 25, 30 and 31 stay 0.</summary>
    public static int settingsword(int bgm, int se, int autosell, int effect, int re, int rb, int hk) =>
        bgm * 1000 + se + (autosell << 20) + (effect << 26) + (re << 27) + (rb << 28) + (hk << 29);

    /// <summary>The parts of a word: music and effect volume, auto-sell level and the four flags (1 = off).</summary>
    public static (int bgm, int se, int autosell, int effect, int re, int rb, int hk) settingparts(int w) =>
        ((w & 0xFFFFF) / 1000, (w & 0xFFFFF) % 1000, (w >> 20) & 15, (w >> 26) & 1, (w >> 27) & 1, (w >> 28) & 1, (w >> 29) & 1);

    /// <summary>Auto-sell label of a level; a level the word cannot hold legally reads as the nearest one.</summary>
    public static string autoselllabel(int level) => AutosellLabels[Math.Clamp(level, 0, MaxAutosell)];
}
