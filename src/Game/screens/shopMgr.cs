namespace Game.Screens;

/// <summary>Controller of the "shop" screen.</summary>
public class shopMgr : Core.functions
{

    protected override void Start()
    {
        loadInit();
        textSetInit();
    }
}
