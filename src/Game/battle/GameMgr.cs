namespace Game.Battle;

/// <summary>Controller of the "Main" screen.</summary>
public partial class GameMgr : Core.functions
{
    /// <summary>The stage, difficulty and base level chosen on the stage select screen.</summary>
    public static int selectstage;
    public static int selectstagelv;
    public static int selectstagebaselv;

    protected override void Start()
    {
        loadInit();
        textSetInit();
    }
}
