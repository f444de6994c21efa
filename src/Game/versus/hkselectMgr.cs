namespace Game.Versus;

/// <summary>Controller of the "hkselect" screen.</summary>
public class hkselectMgr : Core.functions
{

    protected override void Start()
    {
        loadInit();
        textSetInit();
    }
}
