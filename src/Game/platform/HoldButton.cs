using Game.Runtime;

namespace Game.Platform;

/// <summary>A button that also says when it is pressed and when it is let go, for views shown while held.</summary>
public sealed class HoldButton : Button
{
    public GameEvent OnDown { get; private set; } = new();
    public GameEvent OnUp { get; private set; } = new();

    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        if (Interactable) OnDown.Invoke();
    }

    public override void OnPointerUp(PointerEvent e)
    {
        base.OnPointerUp(e);
        OnUp.Invoke();
    }

    protected override void RemapReferences(Func<Node, Node> map)
    {
        base.RemapReferences(map);
        OnDown = OnDown.Copy();
        OnUp = OnUp.Copy();
    }
}
