namespace Game.Equipment;

/// <summary>Controller of the "equiplab" screen.</summary>
public class equiplabMgr : Core.functions
{

    protected override void Start()
    {
        loadInit();
        textSetInit();
    }
}
