namespace Game.Versus;

/// <summary>Controller of the "vsmode" screen.</summary>
public class vsmodeMgr : Core.functions
{

    protected override void Start()
    {
        loadInit();
        textSetInit();
    }
}
