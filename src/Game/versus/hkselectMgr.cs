namespace Game.Versus;

/// <summary>Controller of the "hkselect" screen.</summary>
public class hkselectMgr : Core.functions
{
    /// <summary>The chosen dungeon depth; 0 when the program starts.</summary>
    public static int currentdepth;

    /// <summary>Set by the dungeon battle after a new deepest depth was cleared; the next start moves one deeper.</summary>
    public static bool depthplus;

    protected override void Start()
    {
        loadInit();
        textSetInit();
    }
}
