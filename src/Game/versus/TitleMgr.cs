namespace Game.Versus;

/// <summary>Controller of the "Title" screen.</summary>
public class TitleMgr : Core.functions
{

    protected override void Start()
    {
        loadInit();
        textSetInit();
    }
}
