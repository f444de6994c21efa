/*
 * Forwards equipment calls unchanged, to Items for strings and to ItemCode for stat arrays, so
 * callers can reach both through GameMgr.
 */
using Game.Data;
using Game.Equipment;

namespace Game.Battle;

public partial class GameMgr
{
    public static string getEquipitemcode(int a) => Items.getEquipitemcode(a);
    public static string getEquipitemstatStr(int a) => Items.getEquipitemstatStr(a);
    public static int[] getEquipitemstatArray(ulong a) => ItemCode.getEquipitemstatArray(a);
    public static int[] getEquipitemstatArray(ulong a, ulong b, bool jkflg) => ItemCode.getEquipitemstatArray(a, b, jkflg);
}
