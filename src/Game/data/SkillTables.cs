namespace Game.Data;

/// <summary>The skill tables, read once from the generated blocks compiled into the game.</summary>
public static class SkillTables
{
    /// <summary>[skill, level - 1, column]: target rule, value, duration, cooldown, condition.</summary>
    public static readonly int[,,] skilldata = SkillSource.DecodeData(ContentFile.LoadBytes(SkillSource.DataFile));

    /// <summary>[skill, column]: parameter, special class, active flag, treq, treqflg.</summary>
    public static readonly int[,] skillmeta = SkillSource.DecodeMeta(ContentFile.LoadBytes(SkillSource.MetaFile));

    /// <summary>Reactive skills (class 100 and up) wait for their moment and are never fired by their own timer.</summary>
    public static bool canuseirregular(int id) => skillmeta[id, 1] < 100;
}
