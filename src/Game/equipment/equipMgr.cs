namespace Game.Equipment;

/// <summary>Controller of the "equip" screen.</summary>
public class equipMgr : Core.functions
{

    protected override void Start()
    {
        loadInit();
        textSetInit();
    }
}
