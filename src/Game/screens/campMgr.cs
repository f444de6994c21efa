namespace Game.Screens;

/// <summary>Controller of the "camp" screen.</summary>
public class campMgr : Core.functions
{
    /// <summary>Lines announcing trophies opened since the home screen last showed them.</summary>
    public static string tstr = "";

    protected override void Start()
    {
        loadInit();
        textSetInit();
    }
}
