using Game.Runtime;

namespace Game.Platform;

/// <summary>A button that also reports a long press, once per hold; its click still fires on release.</summary>
public class ButtonExtention : Button
{
    public GameEvent onLongPress { get; private set; } = new();
    public float longPressIntervalSeconds = 1.0f;
    public float pressingSeconds;
    public bool isEnabledLongPress = true;
    public bool isPressing;

    private const float HoldTolerance = 1e-4f;

    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        isPressing = true;
    }

    public override void OnPointerUp(PointerEvent e)
    {
        base.OnPointerUp(e);
        pressingSeconds = 0;
        isEnabledLongPress = true;
        isPressing = false;
    }

    protected override void Update()
    {
        if (!isPressing || !isEnabledLongPress) return;
        pressingSeconds += Time.DeltaTime;
        // Sixty float steps of 1/60 s can sum to just under one second; a hold of the full interval must count.
        if (pressingSeconds >= longPressIntervalSeconds - HoldTolerance)
        {
            onLongPress.Invoke();
            isEnabledLongPress = false;
        }
    }

    protected override void RemapReferences(Func<Node, Node> map)
    {
        base.RemapReferences(map);
        onLongPress = onLongPress.Copy();
    }
}

/// <summary>A button every touch passes through, to whatever lies behind it.</summary>
public sealed class IgnoreTouch : Button
{
    public override bool IsRaycastLocationValid(System.Numerics.Vector2 point) => false;
}
