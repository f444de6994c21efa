using Game.Data;

namespace Game.Battle;

// The class-wide tables under the names the battle code uses; the data classes own them.
public partial class GameMgr
{
    public static string[,] idTostring => Stats.idTostring;
    public static string[] equipItemcode => Items.equipItemcode;
    public static short[,] equipItemcodestat => Items.equipItemcodestat;
    public static short[,] rareoptionStat => Items.rareoptionStat;
    public static int[] itemvalue => Items.itemvalue;
    public static long[] exptable => Experience.exptable;
    public static short[,,,] EnemyTable => Enemies.EnemyTable;
    public static string[,] charName => Characters.charName;
    public static int[] EffectShakeT => EffectTables.EffectShakeT;
    public static int[] weakse => EffectTables.weakse;

    public static int[,] unitstatus => PendingSkillTables.unitstatus;
    public static short[,] SkillID => PendingSkillTables.SkillID;
    public static int[,] EffectID => PendingSkillTables.EffectID;

    public static int[] gettrophyparam(int[] nowtrophy) => Trophies.gettrophyparam(nowtrophy);
}

public sealed partial class SkillMgr
{
    public static int[,,] skilldata => PendingSkillTables.skilldata;
    public static int[,] skillmeta => PendingSkillTables.skillmeta;
}

// Shapes only, until the character and skill content is merged.
internal static class PendingSkillTables
{
    public static readonly int[,] unitstatus = new int[101, 19];
    public static readonly short[,] SkillID = new short[101, 5];
    public static readonly int[,] EffectID = new int[101, 5];
    public static readonly int[,,] skilldata = new int[333, 20, 5];
    public static readonly int[,] skillmeta = new int[333, 5];
}
