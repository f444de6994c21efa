namespace Game.Screens;

/// <summary>Controller of the "stageselect" screen.</summary>
public class stageselectMgr : Core.functions
{

    protected override void Start()
    {
        loadInit();
        textSetInit();
    }
}
