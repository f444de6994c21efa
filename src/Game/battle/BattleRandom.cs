using Game.Runtime;

namespace Game.Battle;

/// <summary>Fallback draw source for records built without one; a battle hands in its own.</summary>
public static class BattleRandom
{
    private static IRandom? _shared;
    public static IRandom Shared => _shared ??= SeededRandom.CreateSecure();
}
