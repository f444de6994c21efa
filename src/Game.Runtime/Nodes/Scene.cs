using System.Numerics;

namespace Game.Runtime;

/// <summary>
/// A loaded screen: a canvas root for the user interface (design size 1280 x 720, origin at the centre)
/// and a world root for sprites, seen by a camera centred on <see cref="CameraPosition"/>.
/// </summary>
public sealed class Scene
{
    public const float CanvasWidth = 1280, CanvasHeight = 720;

    public string Name { get; }
    public Engine Engine { get; }
    public Node Canvas { get; }
    public Node World { get; }
    public Vector2 CameraPosition { get; set; } = new(640, 360);
    public Color Background { get; set; } = Color.Black;

    /// <summary>
    /// True once a step has started the components the scene was built with. Until then its controller has
    /// not loaded anything, so the event system and <see cref="Button.Click"/> give it no input.
    /// </summary>
    public bool IsStarted { get; internal set; }

    internal Scene(string name, Engine engine)
    {
        Name = name;
        Engine = engine;
        Canvas = new Node("Canvas", this, null) { Size = new Vector2(CanvasWidth, CanvasHeight) };
        World = new Node("World", this, null);
    }

    /// <summary>Finds a node by path, first under the canvas, then under the world root.</summary>
    public Node? Find(string path) => Canvas.Find(path) ?? World.Find(path);

    /// <summary>Canvas point to world point: the canvas centre shows the camera position.</summary>
    public Vector2 CanvasToWorld(Vector2 p) => p + CameraPosition;

    public Vector2 WorldToCanvas(Vector2 p) => p - CameraPosition;

    internal void DestroyAll()
    {
        Canvas.Destroy();
        World.Destroy();
    }
}

/// <summary>Builds a scene's nodes (its layout and its controller) when the scene is loaded.</summary>
public delegate void SceneBuilder(Scene scene);

/// <summary>Scenes by name. A load takes effect at the end of the current step.</summary>
public sealed class SceneManager
{
    private readonly Dictionary<string, SceneBuilder> _builders = new(StringComparer.Ordinal);
    private readonly Engine _engine;
    private string? _pending;

    internal SceneManager(Engine engine) => _engine = engine;

    public Scene? Current { get; private set; }

    /// <summary>Name of the scene that will replace the current one at the end of this step, if any.</summary>
    public string? Pending => _pending;

    public IEnumerable<string> Names => _builders.Keys;

    public void Register(string name, SceneBuilder builder) => _builders[name] = builder;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    public void Load(string name)
    {
        if (!_builders.ContainsKey(name)) throw new ArgumentException($"no scene named '{name}'", nameof(name));
        _pending = name;
    }

    /// <summary>Loads immediately (start-up and tests); inside a step use <see cref="Load"/>.</summary>
    public Scene LoadNow(string name)
    {
        Load(name);
        ApplyPending();
        return Current!;
    }

    internal void ApplyPending()
    {
        if (_pending == null) return;
        var name = _pending;
        _pending = null;
        Current?.DestroyAll();
        var scene = new Scene(name, _engine);
        Current = scene;
        // A fast-forward belongs to the screen that asked for it.
        _engine.Time.StepsPerFrame = 1;
        _builders[name](scene);
        _engine.Log.Info($"scene {name}");
    }
}
