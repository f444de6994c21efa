using System.Numerics;
using Game.Runtime;

namespace Game.Platform;

/// <summary>
/// Tells a list entry when it enters or leaves the visible area of a scrolling list: visible as soon
/// as one of its four corners lies inside the area.
/// </summary>
public sealed class ViewRectObserveComponent : Component
{
    public Node? _visibleZoneRectTransform;
    public bool _initialized;
    public RectF _targetViewRect;
    public Action<bool>? _onEnteredViewRect;
    public bool _isInViewRect;

    public void Initialize(Node targetRect, Action<bool> onEnteredViewRect)
    {
        var box = GetWorldRect(targetRect, Vector2.One);
        _targetViewRect = box;
        _onEnteredViewRect = onEnteredViewRect;
        _initialized = true;
        _visibleZoneRectTransform = Node;
        _isInViewRect = CountCornersVisibleFrom(Node, _targetViewRect) > 0;
        _onEnteredViewRect(_isInViewRect);
    }

    protected override void LateUpdate()
    {
        if (!_initialized || _visibleZoneRectTransform == null || _visibleZoneRectTransform.IsDestroyed || _onEnteredViewRect == null) return;
        bool inside = CountCornersVisibleFrom(_visibleZoneRectTransform, _targetViewRect) > 0;
        if (inside == _isInViewRect) return;
        _isInViewRect = inside;
        _onEnteredViewRect(inside);
    }

    /// <summary>How many of the rectangle's four corners lie inside the window (0-4).</summary>
    public static int CountCornersVisibleFrom(Node rectTransform, RectF windowRect)
    {
        var r = rectTransform.WorldRect;
        int n = 0;
        if (windowRect.Contains(new Vector2(r.X, r.Y))) n++;
        if (windowRect.Contains(new Vector2(r.XMax, r.Y))) n++;
        if (windowRect.Contains(new Vector2(r.X, r.YMax))) n++;
        if (windowRect.Contains(new Vector2(r.XMax, r.YMax))) n++;
        return n;
    }

    /// <summary>A rectangle's world-space box: first corner and the absolute extents to the opposite one.</summary>
    public static RectF GetWorldRect(Node rt, Vector2 scale)
    {
        var r = rt.WorldRect;
        float w = MathF.Abs(r.Width * scale.X), h = MathF.Abs(r.Height * scale.Y);
        return new RectF(r.X, r.Y, w, h);
    }
}
