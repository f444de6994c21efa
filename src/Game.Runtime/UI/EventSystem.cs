using System.Numerics;

namespace Game.Runtime;

public enum EditKey { Backspace, Enter, Escape, Tab }

/// <summary>
/// Routes the pointer to the topmost element under it. Drawing order decides "topmost": the world
/// first, then the canvas; later siblings above earlier ones; children above their parent. An image
/// that catches rays hides what lies behind it, so an open overlay panel blocks the screen under it.
/// Inside a scroll view a press that moves further than <see cref="DragThreshold"/> becomes a scroll.
/// A scene gets no presses before its first step has started it (<see cref="Scene.IsStarted"/>).
/// The element under a resting pointer is marked <see cref="Selectable.IsHovered"/>, refreshed on every
/// move and every step (screens change and move under a still mouse). Esc and Enter press the button
/// marked for them that is on top (<see cref="KeyTarget"/>), unless a text field has the focus.
/// </summary>
public sealed class EventSystem
{
    private readonly Engine _engine;
    private Selectable? _pressed;
    private ScrollView? _scroll;
    private Vector2 _downPosition;
    private float _downOffset;
    private bool _scrolling;
    private Selectable? _hovered;
    private bool _hasPointer;
    private bool _pointerLive;

    public const float DragThreshold = 10;

    internal EventSystem(Engine engine) => _engine = engine;

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public TextInput? Focused { get; private set; }
    /// <summary>Pointer moves before this step only place the pointer: a window reports the resting cursor as it opens.</summary>
    public long HoverFromStep { get; set; }

    /// <summary>The element the pointer rests over, or null.</summary>
    public Selectable? Hovered => _hovered is { IsDestroyed: false } h ? h : null;

    /// <summary>The element a press at this canvas point would reach, or null.</summary>
    public Selectable? HitTest(Vector2 canvasPoint) => Pick(canvasPoint, out _);

    public void PointerDown(Vector2 p)
    {
        PointerPosition = p;
        PointerHeld = true;
        _hasPointer = _pointerLive = true;
        // A press whose release never arrived (released outside the window) ends here, without a click.
        var stale = _pressed;
        _pressed = null;
        if (stale != null && !stale.IsDestroyed) stale.OnPointerUp(new PointerEvent(p));
        var target = Pick(p, out var scroll);
        _scroll = scroll;
        _downPosition = p;
        _downOffset = scroll?.Offset ?? 0;
        _scrolling = false;
        if (Focused != null && Focused != target) Unfocus();
        if (target != null && target.Interactable)
        {
            _pressed = target;
            target.OnPointerDown(new PointerEvent(p));
        }
    }

    public void PointerMove(Vector2 p)
    {
        // The first positions are where the cursor happened to be when the window opened (the middle of a
        // virtual display for screenshots): hover starts with a real move after the window has settled.
        if (_hasPointer && p != PointerPosition && _engine.Time.FrameCount >= HoverFromStep) _pointerLive = true;
        _hasPointer = true;
        PointerPosition = p;
        UpdateHover();
        if (!PointerHeld) return;
        if (_scroll != null && !_scrolling && MathF.Abs(p.Y - _downPosition.Y) > DragThreshold && _pressed is not Slider)
        {
            _scrolling = true;
            // The press turned into a scroll: release the element without a click.
            _pressed?.OnPointerUp(new PointerEvent(p));
            _pressed = null;
        }
        if (_scrolling && _scroll != null && !_scroll.IsDestroyed)
        {
            _scroll.Offset = _downOffset + (p.Y - _downPosition.Y);
            return;
        }
        if (_pressed != null && !_pressed.IsDestroyed) _pressed.OnDrag(new PointerEvent(p));
    }

    public void PointerUp(Vector2 p)
    {
        PointerPosition = p;
        PointerHeld = false;
        var pressed = _pressed;
        _pressed = null;
        _scroll = null;
        if (pressed == null || pressed.IsDestroyed) return;
        pressed.OnPointerUp(new PointerEvent(p));
        UpdateHover();
        if (_scrolling) return;
        if (Pick(p, out _) == pressed && pressed.Interactable && pressed.Node.ActiveInHierarchy)
        {
            if (pressed is TextInput input) Focus(input);
            pressed.OnPointerClick(new PointerEvent(p));
        }
    }

    /// <summary>The pointer left the window: nothing is hovered until it moves in again.</summary>
    public void PointerLeave()
    {
        _pointerLive = false;
        UpdateHover();
    }

    /// <summary>
    /// Marks the element under the pointer as hovered. While a press is held only the pressed element
    /// can be, so dragging across other buttons does not light them.
    /// </summary>
    public void UpdateHover()
    {
        var target = _pointerLive && !_scrolling ? Pick(PointerPosition, out _) : null;
        if (PointerHeld && target != _pressed) target = null;
        if (target == _hovered) return;
        if (_hovered is { IsDestroyed: false }) _hovered.IsHovered = false;
        _hovered = target;
        if (target != null) target.IsHovered = true;
    }

    /// <summary>Mouse wheel: positive scrolls the list under the pointer up (towards its top).</summary>
    public void Wheel(Vector2 p, float notches)
    {
        Pick(p, out var scroll);
        scroll?.ScrollBy(-notches * scroll.WheelStep);
    }

    public void TypeText(string s) => LiveFocus()?.Insert(s);

    /// <summary>
    /// A focused text field takes the editing keys for itself (Tab does nothing there); otherwise Esc, Enter and Tab press the button
    /// marked for them (<see cref="KeyTarget"/>).
    /// </summary>
    public void Key(EditKey key)
    {
        var focused = LiveFocus();
        if (focused == null)
        {
            var target = key switch
            {
                EditKey.Escape => KeyTarget(ButtonKey.Cancel),
                EditKey.Enter => KeyTarget(ButtonKey.Confirm),
                EditKey.Tab => KeyTarget(ButtonKey.Speed),
                _ => null,
            };
            target?.Click();
            return;
        }
        switch (key)
        {
            case EditKey.Backspace: focused.Backspace(); break;
            case EditKey.Enter:
            case EditKey.Escape: Unfocus(); break;
        }
    }

    public void Focus(TextInput input)
    {
        if (Focused == input) return;
        Unfocus();
        Focused = input;
        input.SetFocus(true);
    }

    /// <summary>The focused field, if it is still on screen: keys must not reach a field of a scene that is gone.</summary>
    private TextInput? LiveFocus()
    {
        if (Focused != null && (Focused.IsDestroyed || !Focused.Node.ActiveInHierarchy)) Unfocus();
        return Focused;
    }

    public void Unfocus()
    {
        var f = Focused;
        Focused = null;
        if (f != null && !f.IsDestroyed) f.SetFocus(false);
    }

    /// <summary>
    /// The button a key would press now: of the interactable buttons marked for the key, the topmost (in the
    /// order presses are routed) that a press at its centre would reach. That leaves out parked overlays off
    /// the screen, entries scrolled out of their list and everything under an open overlay panel.
    /// </summary>
    public Button? KeyTarget(ButtonKey key)
    {
        if (key == ButtonKey.None) return null;
        var scene = _engine.Scenes.Current is { IsStarted: true } current ? current : null;
        var persistent = _engine.Persistent;
        return FindKeyTarget(persistent.Canvas, key, null)
            ?? (scene != null ? FindKeyTarget(scene.Canvas, key, null) : null)
            ?? FindKeyTarget(persistent.World, key, persistent)
            ?? (scene != null ? FindKeyTarget(scene.World, key, scene) : null);
    }

    private Button? FindKeyTarget(Node node, ButtonKey key, Scene? world)
    {
        if (!node.ActiveSelf || node.IsDestroyed) return null;
        for (int i = node.ChildCount - 1; i >= 0; i--)
        {
            var found = FindKeyTarget(node.GetChild(i), key, world);
            if (found != null) return found;
        }
        // Indexed: the renderer asks every frame, and a foreach over the list interface would allocate per node.
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Button { Enabled: true, IsDestroyed: false, Interactable: true } b && (b.Keys & key) != 0 && ReachedAtCentre(b, world))
                return b;
        return null;
    }

    private bool ReachedAtCentre(Button button, Scene? world)
    {
        var r = button.Node.WorldRect;
        if (r.Width <= 0 || r.Height <= 0) return false;
        var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        if (world != null) centre = world.WorldToCanvas(centre);
        if (MathF.Abs(centre.X) > Scene.CanvasWidth / 2 || MathF.Abs(centre.Y) > Scene.CanvasHeight / 2) return false;
        return Pick(centre, out _) == button;
    }

    private Selectable? Pick(Vector2 canvasPoint, out ScrollView? scroll)
    {
        scroll = null;
        // A screen swapped in at the end of a step starts on the next one: until then it has loaded
        // nothing, and a press that reached it could act on (and save) a new player's values.
        var scene = _engine.Scenes.Current is { IsStarted: true } current ? current : null;
        var persistent = _engine.Persistent;
        // Topmost first: persistent canvas, scene canvas, persistent world, scene world.
        if (PickIn(persistent.Canvas, canvasPoint, ref scroll, out var hit)) return hit;
        if (scene != null && PickIn(scene.Canvas, canvasPoint, ref scroll, out hit)) return hit;
        if (PickIn(persistent.World, persistent.CanvasToWorld(canvasPoint), ref scroll, out hit)) return hit;
        if (scene != null && PickIn(scene.World, scene.CanvasToWorld(canvasPoint), ref scroll, out hit)) return hit;
        return null;
    }

    /// <summary>True when something at the point took the touch (hit is null if it merely blocked it).</summary>
    private static bool PickIn(Node node, Vector2 p, ref ScrollView? scroll, out Selectable? hit)
    {
        hit = null;
        if (!node.ActiveSelf || node.IsDestroyed) return false;
        var rect = node.WorldRect;
        bool inside = rect.Contains(p);
        if (node.GetComponent<RectMask>() != null && !inside) return false;
        for (int i = node.ChildCount - 1; i >= 0; i--)
        {
            if (PickIn(node.GetChild(i), p, ref scroll, out hit))
            {
                if (scroll == null) scroll = FindScroll(node);
                return true;
            }
        }
        if (!inside || node.Size.X <= 0 || node.Size.Y <= 0) return false;
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed || !c.Enabled) continue;
            if (c is Selectable s)
            {
                if (!s.IsRaycastLocationValid(p)) return false;
                hit = s;
                scroll = FindScroll(node);
                return true;
            }
        }
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Image { RaycastTarget: true, Enabled: true, IsDestroyed: false })
            {
                scroll = FindScroll(node);
                return true;
            }
        return false;
    }

    private static ScrollView? FindScroll(Node node)
    {
        for (Node? n = node; n != null; n = n.Parent)
        {
            var s = n.GetComponent<ScrollView>();
            if (s != null) return s;
        }
        return null;
    }
}
