namespace Game.Screens;

/// <summary>Controller of the "camp" screen.</summary>
public class campMgr : Core.functions
{

    protected override void Start()
    {
        loadInit();
        textSetInit();
    }
}
