using System.Numerics;

namespace Game.Runtime;

/// <summary>A pointer position in canvas space (origin at the centre, y up) with the step it happened on.</summary>
public readonly record struct PointerEvent(Vector2 Position);

/// <summary>
/// Base of everything the pointer can press: buttons, sliders, toggles, text inputs. The tint of
/// <see cref="TargetGraphic"/> follows the state (normal, pressed, disabled), and so does its picture
/// when <see cref="PressedSprite"/> or <see cref="DisabledSprite"/> is set. <see cref="IsHovered"/> says
/// the mouse rests over it; the renderer brightens it then (<see cref="ShowsHover"/>).
/// </summary>
public abstract class Selectable : Component
{
    private bool _interactable = true;
    private bool _pressed;
    private Sprite? _normalSprite;
    private Sprite? _pressedSprite;
    private Sprite? _disabledSprite;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            ApplySprite();
        }
    }

    public Image? TargetGraphic { get; set; }

    /// <summary>Picture shown while pressed; the normal picture is the target image's own.</summary>
    public Sprite? PressedSprite
    {
        get => _pressedSprite;
        set
        {
            _pressedSprite = value;
            ApplySprite();
        }
    }

    /// <summary>Picture shown while not interactable.</summary>
    public Sprite? DisabledSprite
    {
        get => _disabledSprite;
        set
        {
            _disabledSprite = value;
            ApplySprite();
        }
    }
    public Color NormalColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.75f, 0.75f, 0.75f);
    public Color DisabledColor { get; set; } = new(0.55f, 0.55f, 0.55f, 0.6f);
    /// <summary>Optional hit-test hook: false lets the touch pass to what lies behind.</summary>
    public Func<Vector2, bool>? HitTest { get; set; }

    public bool IsPressed
    {
        get => _pressed;
        internal set
        {
            _pressed = value;
            ApplySprite();
        }
    }

    /// <summary>The pointer rests over this element and nothing above it takes the touch (set by the event system).</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>Whether to draw the hover look: a disabled element does not react, a pressed one shows its pressed look.</summary>
    public bool ShowsHover => IsHovered && Interactable && !IsPressed;

    private void ApplySprite()
    {
        if (TargetGraphic == null || (_pressedSprite == null && _disabledSprite == null)) return;
        var current = TargetGraphic.Sprite;
        if (current != _pressedSprite && current != _disabledSprite) _normalSprite = current;
        TargetGraphic.Sprite = !_interactable ? _disabledSprite ?? _normalSprite : _pressed ? _pressedSprite ?? _normalSprite : _normalSprite;
    }

    public Color CurrentTint => !Interactable ? DisabledColor : IsPressed ? PressedColor : NormalColor;

    /// <summary>Whether a touch at this canvas point counts as touching this element.</summary>
    public virtual bool IsRaycastLocationValid(Vector2 point) => HitTest?.Invoke(point) ?? true;

    public virtual void OnPointerDown(PointerEvent e) => IsPressed = true;

    public virtual void OnPointerUp(PointerEvent e) => IsPressed = false;

    public virtual void OnPointerClick(PointerEvent e) { }

    public virtual void OnDrag(PointerEvent e) { }

    protected internal override void Awake() => TargetGraphic ??= Node.GetComponent<Image>();

    protected internal override void RemapReferences(Func<Node, Node> map)
    {
        TargetGraphic = MapComponent(TargetGraphic, map);
        IsPressed = false;
        IsHovered = false;
    }
}

/// <summary>The keys that can press a button: Esc for a dialog's cancel or a screen's way back, Enter for a dialog's yes, Tab for a battle's speed.</summary>
[Flags]
public enum ButtonKey
{
    None = 0,
    Cancel = 1,
    Confirm = 2,
    Speed = 4,
}

/// <summary>A button: <see cref="OnClick"/> fires when the pointer is released over it while it is interactable.</summary>
public class Button : Selectable
{
    public GameEvent OnClick { get; private set; } = new();

    /// <summary>Keys that press this button while it is the topmost usable one marked for them (see <see cref="EventSystem.KeyTarget"/>).</summary>
    public ButtonKey Keys { get; set; }

    public override void OnPointerClick(PointerEvent e)
    {
        if (Interactable) OnClick.Invoke();
    }

    /// <summary>Clicks the button as a player would (tests, keyboard shortcuts): not before its scene has started.</summary>
    public void Click()
    {
        if (Interactable && Node.ActiveInHierarchy && Node.Scene.IsStarted) OnClick.Invoke();
    }

    protected internal override void RemapReferences(Func<Node, Node> map)
    {
        base.RemapReferences(map);
        OnClick = OnClick.Copy();
    }
}

/// <summary>A horizontal slider. Dragging sets the value from the pointer's x within the node.</summary>
public sealed class Slider : Selectable
{
    private float _value;
    private float _min;
    private float _max = 1;
    private bool _whole;

    // Changing the range re-clamps the value: a "how many to sell" slider whose maximum drops
    // must not keep offering more than there is.
    public float MinValue
    {
        get => _min;
        set { _min = value; Set(_value, true); }
    }

    public float MaxValue
    {
        get => _max;
        set { _max = value; Set(_value, true); }
    }

    public bool WholeNumbers
    {
        get => _whole;
        set { _whole = value; Set(_value, true); }
    }
    public GameEvent<float> OnValueChanged { get; private set; } = new();
    /// <summary>Image whose fill shows the value.</summary>
    public Image? Fill { get; set; }
    /// <summary>Knob moved along the slider.</summary>
    public Node? Handle { get; set; }

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    public float NormalizedValue => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0;

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        if (float.IsNaN(v)) v = MinValue;
        // Not Math.Clamp: it throws while the range is briefly inverted (minimum set before maximum).
        if (v < MinValue) v = MinValue;
        else if (v > MaxValue) v = MaxValue;
        if (WholeNumbers) v = MathF.Round(v);
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(v);
    }

    public void UpdateVisuals()
    {
        if (Fill != null) Fill.FillAmount = NormalizedValue;
        if (Handle != null && Node != null)
        {
            float w = Node.Size.X;
            Handle.LocalPosition = new Vector3(-w / 2 + w * NormalizedValue, 0, Handle.LocalPosition.Z);
        }
    }

    public override void OnPointerDown(PointerEvent e)
    {
        base.OnPointerDown(e);
        if (Interactable) SetFromPointer(e.Position);
    }

    public override void OnDrag(PointerEvent e)
    {
        if (Interactable) SetFromPointer(e.Position);
    }

    private void SetFromPointer(Vector2 p)
    {
        var r = Node.WorldRect;
        if (r.Width <= 0) return;
        float t = Math.Clamp((p.X - r.X) / r.Width, 0, 1);
        Value = MinValue + t * (MaxValue - MinValue);
    }

    protected internal override void RemapReferences(Func<Node, Node> map)
    {
        base.RemapReferences(map);
        OnValueChanged = OnValueChanged.Copy();
        Fill = MapComponent(Fill, map);
        if (Handle != null) Handle = map(Handle);
    }
}

/// <summary>An on/off switch; <see cref="Graphic"/> (the check mark) is shown while on.</summary>
public sealed class Toggle : Selectable
{
    private bool _isOn;

    public GameEvent<bool> OnValueChanged { get; private set; } = new();
    public Node? Graphic { get; set; }

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) { Graphic?.SetActive(value); return; }
            _isOn = value;
            Graphic?.SetActive(value);
            OnValueChanged.Invoke(value);
        }
    }

    public void SetIsOnWithoutNotify(bool v)
    {
        _isOn = v;
        Graphic?.SetActive(v);
    }

    public override void OnPointerClick(PointerEvent e)
    {
        if (Interactable) IsOn = !IsOn;
    }

    protected internal override void RemapReferences(Func<Node, Node> map)
    {
        base.RemapReferences(map);
        OnValueChanged = OnValueChanged.Copy();
        if (Graphic != null) Graphic = map(Graphic);
    }
}
