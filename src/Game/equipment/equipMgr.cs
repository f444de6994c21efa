namespace Game.Equipment;

/// <summary>Controller of the "equip" screen.</summary>
public class equipMgr : Core.functions
{
    /// <summary>NEW markers: slot s (element pair s) is bit s % 64 of word s / 64. Process-wide, not saved.</summary>
    public static ulong[] newarray = new ulong[5];

    protected override void Start()
    {
        loadInit();
        textSetInit();
    }

    public void selecteq(int index) { }
    public void showov2() => showov(2);
}
