using Game.Equipment;
using Game.Runtime;

namespace Game.Core;

// Item code decoders under the names every screen uses; the versus battle and the lab show their own copies.
public partial class functions
{
    /// <summary>Which copy of the item texts this screen shows; the versus battle and the lab choose their own.</summary>
    protected virtual ItemTextForm itemtextform => ItemTextForm.Normal;

    public int getEquipitemID(ulong a) => ItemCode.getEquipitemID(a);
    public int getEquipitemrare(ulong a) => ItemCode.getEquipitemrare(a);
    public string getEquipitemrareStr(ulong a) => ItemCode.getEquipitemrareStr(a);
    public string getEquipitemrareStr(int a) => ItemCode.getEquipitemrareStr(a);

    public Color getEquipitemrareColor(ulong a) =>
        itemtextform == ItemTextForm.Versus ? ItemCode.getEquipitemrareColorVs(a) : ItemCode.getEquipitemrareColor(a);

    public Color getEquipitemrareColor(int a) => ItemCode.getEquipitemrareColor(a);

    public string getEquipitemoptionStr(ulong a, int i) =>
        itemtextform == ItemTextForm.Versus ? ItemCode.getEquipitemoptionStrVs(a, i) : ItemCode.getEquipitemoptionStr(a, i);

    /// <summary>The highlighting form; on the lab screen the lab form (value hidden when flg is set).</summary>
    public string getEquipitemoptionStr(ulong a, int i, bool flg) =>
        itemtextform == ItemTextForm.Lab ? ItemCode.getEquipitemoptionStrLab(a, i, flg) : ItemCode.getEquipitemoptionStr(a, i, flg);

    public int getEquipitemoptionValue(ulong a, int i, bool flg) => ItemCode.getEquipitemoptionValue(a, i, flg);
}
