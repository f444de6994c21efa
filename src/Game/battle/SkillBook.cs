namespace Game.Battle;

/// <summary>
/// The tables the skill engine reads: skill slots per character, the skill tables and the effect numbers.
/// The battle uses <see cref="Game"/>; a test builds a small book of its own so its numbers are its own.
/// </summary>
public sealed class SkillBook
{
    /// <summary>[character, slot]: skill number of each slot (slot 0 = normal attack).</summary>
    public readonly short[,] SkillID;
    /// <summary>[skill, level - 1, column]: rule, value, duration, cooldown, condition value.</summary>
    public readonly int[,,] skilldata;
    /// <summary>[skill, column]: parameter, special class, active, condition kind, condition direction.</summary>
    public readonly int[,] skillmeta;
    /// <summary>[character, slot]: effect and sound number of the slot.</summary>
    public readonly int[,] EffectID;

    public SkillBook(short[,] skillId, int[,,] skilldata, int[,] skillmeta, int[,] effectId)
    {
        SkillID = skillId;
        this.skilldata = skilldata;
        this.skillmeta = skillmeta;
        EffectID = effectId;
    }

    private static SkillBook? _game;

    /// <summary>The game's own tables, built on first use.</summary>
    public static SkillBook Game => _game ??= new SkillBook(GameMgr.SkillID, SkillMgr.skilldata, SkillMgr.skillmeta, GameMgr.EffectID);

    public const int Skills = 333, Levels = 20, Characters = 101;

    /// <summary>An empty book of the game's shape, for tests to fill.</summary>
    public static SkillBook Blank() => new(new short[Characters, 5], new int[Skills, Levels, 5], new int[Skills, 5], new int[Characters, 5]);

    /// <summary>True when the skill may be fired by its own timer (special class below 100).</summary>
    public bool canuseirregular(int id) => skillmeta[id, 1] < 100;
}
