/*
 * Lets the battle classes read the data classes' tables under local names: each property forwards
 * to its owner at every read and stores nothing here, and gettrophyparam passes its call straight
 * on.
 */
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

    public static int[,] unitstatus => Characters.unitstatus;
    public static short[,] SkillID => Characters.SkillID;
    public static int[,] EffectID => Characters.EffectID;

    public static int[] gettrophyparam(int[] nowtrophy) => Trophies.gettrophyparam(nowtrophy);
}

public sealed partial class SkillMgr
{
    /// <summary>
    /// Indexed by skill, level minus one, then column: level 3 reads row 2, and gauge clamps the
    /// level to 1-20 before indexing.
    /// </summary>
    public static int[,,] skilldata => SkillTables.skilldata;
    public static int[,] skillmeta => SkillTables.skillmeta;
}
