namespace Game.Screens;

/// <summary>Controller of the "party" screen.</summary>
public partial class partyMgr : Core.functions
{
    /// <summary>Which party slot (1-3) the screen opens on; set by the screen that leads here.</summary>
    public static int selectchar = 1;

    protected override void Start()
    {
        loadInit();
        textSetInit();
    }
}
