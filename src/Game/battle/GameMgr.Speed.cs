using Game.Runtime;

namespace Game.Battle;

/// <summary>
/// Fast forward: the battle runs 1, 2 or 4 logic steps per drawn frame. Every step is a whole step (timers,
/// coroutines, effects, the autosave all count steps), so a battle ends the same at every speed. The choice is
/// the player's, kept in the preferences under its own key, not in the save record.
/// </summary>
public partial class GameMgr
{
    public const string SpeedKey = Core.ClientSettings.SpeedKey;
    public static readonly int[] Speeds = Core.ClientSettings.BattleSpeeds;
    private static readonly string[] SpeedCaptions = ["×1", "×2", "×4"];

    // 0 until read from the preferences.
    private int _speed;
    [Core.Bound] internal Text? _speedcaption;

    /// <summary>The chosen speed (1, 2 or 4); an unknown stored value reads as 1.</summary>
    public int battlespeed
    {
        get
        {
            if (_speed == 0) _speed = Core.ClientSettings.ReadBattleSpeed(Store, Engine.Log);
            return _speed;
        }
    }

    /// <summary>The speed button and its key: the next speed, round to ×1 after ×4.</summary>
    public void changespeed()
    {
        int i = Array.IndexOf(Speeds, battlespeed);
        _speed = Speeds[(i + 1) % Speeds.Length];
        Store.SetString(SpeedKey, _speed.ToString(System.Globalization.CultureInfo.InvariantCulture));
        showspeed();
        pacespeed();
    }

    private void showspeed()
    {
        if (_speedcaption != null) _speedcaption.Value = SpeedCaptions[Array.IndexOf(Speeds, battlespeed)];
    }

    /// <summary>
    /// Tells the frame loop how many steps to run: while an overlay holds the battle (menu, settings, defeat,
    /// results) it runs at ×1, so the panels move as usual and a paused battle stays paused.
    /// </summary>
    private void pacespeed() => Time.StepsPerFrame = ovflg != 0 ? 1 : battlespeed;
}
