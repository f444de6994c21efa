namespace Game.Versus;

/// <summary>Controller of the "hkselect" screen.</summary>
public class hkselectMgr : Core.functions
{
    /// <summary>The chosen dungeon depth; 0 when the program starts.</summary>
    public static int currentdepth;

    protected override void Start()
    {
        loadInit();
        textSetInit();
    }
}
