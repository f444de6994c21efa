namespace Game.Screens;

/// <summary>Controller of the "trophy" screen.</summary>
public class trophyMgr : Core.functions
{

    protected override void Start()
    {
        loadInit();
        textSetInit();
    }
}
