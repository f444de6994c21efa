namespace Game.Versus;

/// <summary>Controller of the "MainVS" screen.</summary>
public class GameMgrVs : Core.functions
{
    /// <summary>
    /// The opponent party handed over by the lobby (mode 2) or the dungeon select (mode 1); index 25 is the mode.
    /// Class-wide, so it survives the scene change into the battle.
    /// </summary>
    public static ulong[] vsparam = new ulong[26];

    protected override Equipment.ItemTextForm itemtextform => Equipment.ItemTextForm.Versus;

    protected override void Start()
    {
        loadInit();
        textSetInit();
    }
}
