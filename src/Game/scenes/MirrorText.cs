using Game.Runtime;

namespace Game.Scenes;

/// <summary>Shows what another text of the screen shows (found by its path from the canvas), so a summary repeats a figure without the controller knowing.</summary>
public sealed class MirrorText : Component
{
    public string Path { get; init; } = "";
    private Text? _source, _own;

    protected override void LateUpdate()
    {
        _source ??= Node.Scene.Canvas.Find(Path)?.GetComponent<Text>();
        _own ??= Node.GetComponent<Text>();
        if (_source != null && _own != null && !ReferenceEquals(_own.Value, _source.Value)) _own.Value = _source.Value;
    }
}
