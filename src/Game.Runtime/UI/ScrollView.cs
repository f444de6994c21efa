using System.Numerics;

namespace Game.Runtime;

/// <summary>Clips drawing and touches of a node's children to its rectangle (a scroll view's viewport).</summary>
public sealed class RectMask : Component
{
}

/// <summary>
/// A vertical scrolling list. <see cref="Viewport"/> is the visible, clipped window; <see cref="Content"/> is
/// its child holding the entries, scrolled by the wheel or by dragging. Offset 0 shows the top of the content.
/// </summary>
public sealed class ScrollView : Component
{
    private float _offset;

    public Node Viewport { get; set; } = null!;
    public Node Content { get; set; } = null!;
    /// <summary>Pixels scrolled per wheel notch.</summary>
    public float WheelStep { get; set; } = 60;

    public float MaxOffset => Math.Max(0, Content.Size.Y - Viewport.Size.Y);

    /// <summary>How far the content is scrolled down from its top, in pixels.</summary>
    public float Offset
    {
        get => _offset;
        set
        {
            _offset = Math.Clamp(value, 0, MaxOffset);
            Layout();
        }
    }

    /// <summary>1 at the top, 0 at the bottom.</summary>
    public float VerticalNormalizedPosition
    {
        get => MaxOffset <= 0 ? 1 : 1 - _offset / MaxOffset;
        set => Offset = (1 - Math.Clamp(value, 0, 1)) * MaxOffset;
    }

    public void ScrollToTop() => Offset = 0;

    public void ScrollBy(float pixels) => Offset = _offset + pixels;

    /// <summary>Places the content for the current offset; call after changing the content's height.</summary>
    public void Layout()
    {
        if (Content == null || Viewport == null) return;
        _offset = Math.Clamp(_offset, 0, MaxOffset);
        float y = Viewport.Size.Y / 2 - Content.Size.Y / 2 + _offset;
        Content.LocalPosition = new Vector3(Content.LocalPosition.X, y, Content.LocalPosition.Z);
    }

    protected internal override void Start() => Layout();

    protected internal override void RemapReferences(Func<Node, Node> map)
    {
        Viewport = map(Viewport);
        Content = map(Content);
    }
}

/// <summary>A one-line text field. Clicking focuses it; typed text and paste arrive through the event system.</summary>
public sealed class TextInput : Selectable
{
    private string _value = "";

    public Text? TextComponent { get; set; }
    public Node? Placeholder { get; set; }
    public int CharacterLimit { get; set; }
    public bool IsFocused { get; internal set; }
    public GameEvent<string> OnValueChanged { get; private set; } = new();
    public GameEvent<string> OnEndEdit { get; private set; } = new();

    public string Value
    {
        get => _value;
        set
        {
            value ??= "";
            if (CharacterLimit > 0 && value.Length > CharacterLimit)
            {
                // Never keep half of a surrogate pair (an emoji cut at the limit).
                int cut = CharacterLimit;
                if (char.IsHighSurrogate(value[cut - 1]) && char.IsLowSurrogate(value[cut])) cut--;
                value = value[..cut];
            }
            if (value == _value) return;
            _value = value;
            Refresh();
            OnValueChanged.Invoke(value);
        }
    }

    public void Refresh()
    {
        if (TextComponent != null) TextComponent.Value = _value + (IsFocused && (Engine.Time.FrameCount / 30) % 2 == 0 ? "|" : "");
        Placeholder?.SetActive(_value.Length == 0 && !IsFocused);
    }

    protected internal override void Update()
    {
        if (IsFocused) Refresh();
    }

    public void Insert(string s)
    {
        // Control characters from a paste would break the one-line field.
        var clean = new string(s.Where(ch => !char.IsControl(ch)).ToArray());
        if (clean.Length > 0) Value = _value + clean;
    }

    public void Backspace()
    {
        if (_value.Length == 0) return;
        int cut = _value.Length - 1;
        if (cut > 0 && char.IsLowSurrogate(_value[cut])) cut--;
        Value = _value[..cut];
    }

    internal void SetFocus(bool focused)
    {
        if (IsFocused == focused) return;
        IsFocused = focused;
        Refresh();
        if (!focused) OnEndEdit.Invoke(_value);
    }

    protected internal override void RemapReferences(Func<Node, Node> map)
    {
        base.RemapReferences(map);
        OnValueChanged = OnValueChanged.Copy();
        OnEndEdit = OnEndEdit.Copy();
        TextComponent = MapComponent(TextComponent, map);
        if (Placeholder != null) Placeholder = map(Placeholder);
    }
}
