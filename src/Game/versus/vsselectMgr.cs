namespace Game.Versus;

/// <summary>Controller of the "vsselect" screen.</summary>
public class vsselectMgr : Core.functions
{

    protected override void Start()
    {
        loadInit();
        textSetInit();
    }
}
