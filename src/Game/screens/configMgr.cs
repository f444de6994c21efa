namespace Game.Screens;

/// <summary>Controller of the "config" screen.</summary>
public class configMgr : Core.functions
{

    protected override void Start()
    {
        loadInit();
        textSetInit();
    }
}
