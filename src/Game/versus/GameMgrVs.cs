namespace Game.Versus;

/// <summary>Controller of the "MainVS" screen.</summary>
public class GameMgrVs : Core.functions
{
    protected override Equipment.ItemTextForm itemtextform => Equipment.ItemTextForm.Versus;

    protected override void Start()
    {
        loadInit();
        textSetInit();
    }
}
