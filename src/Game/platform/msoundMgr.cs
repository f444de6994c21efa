using Game.Runtime;

namespace Game.Platform;

/// <summary>The background music player: survives scene changes, and removes itself when its volume is set to 0.</summary>
public sealed class msoundMgr : Component
{
    public bool DontDestroyEnabled = true;

    protected override void Awake()
    {
        if (DontDestroyEnabled) Engine.DontDestroyOnLoad(Node);
    }

    protected override void Update()
    {
        var source = Node.GetComponent<AudioSource>();
        if (source != null && source.Volume == 0) Node.Destroy();
    }
}

/// <summary>Saves a picture of the screen to the data folder when created.</summary>
public sealed class screens : Component
{
    public const string FileName = "savedata.PNG";

    protected override void Start() =>
        Engine.Platform.ScreenCapture.Capture(Path.Combine(Engine.Platform.DataDirectory, FileName));
}
