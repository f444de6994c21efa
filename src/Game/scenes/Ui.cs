using System.Numerics;
using Game.Art;
using Game.Core;
using Game.Runtime;

namespace Game.Scenes;

/// <summary>Small helpers the layout builders use to create named nodes with their widgets.</summary>
public static class Ui
{
    public static readonly Color PanelColor = new(0.10f, 0.12f, 0.20f, 0.92f);
    public static readonly Color ButtonColor = new(0.22f, 0.36f, 0.68f);
    public static readonly Color TextColor = new(0.96f, 0.96f, 0.98f);
    public static readonly Color ButtonTextColor = new(0.22f, 0.12f, 0.04f);
    /// <summary>Titles and highlighted figures.</summary>
    public static readonly Color Gold = new(1f, 0.88f, 0.45f);
    /// <summary>Labels beside their values.</summary>
    public static readonly Color Muted = new(0.78f, 0.82f, 0.92f);

    // Light sheets under texts that carry the game's red and blue difference colours, which do not read on dark panels.
    public static readonly Color Paper = new(0.93f, 0.94f, 0.97f, 0.96f);
    public static readonly Color Ink = new(0.10f, 0.11f, 0.16f);
    public static readonly Color PaperMuted = new(0.30f, 0.33f, 0.42f);

    public static Node Panel(Node parent, string name, float x, float y, float w, float h, Color color, string? sprite = null)
    {
        var n = parent.AddChild(name, new Vector3(x, y, 0), new Vector2(w, h));
        n.AddComponent(new Image { Color = color, Sprite = sprite == null ? null : Sprite.Get(sprite), SliceBorder = sprite == null ? 0 : SkinBorder });
        return n;
    }

    /// <summary>Border of the skin's nine-slice pieces, in pixels.</summary>
    public const float SkinBorder = 16;

    /// <summary>Makes a node's picture let touches through (decoration, icons, backgrounds); returns the picture.</summary>
    public static Image NoTouch(Node n)
    {
        var img = n.GetComponent<Image>()!;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A framed window of the interface skin.</summary>
    public static Node Window(Node parent, string name, float x, float y, float w, float h, bool dark = false) =>
        Panel(parent, name, x, y, w, h, Color.White, ArtKeys.Ui(dark ? "panel_dark" : "panel"));

    /// <summary>An empty container node (catches no touches).</summary>
    public static Node Group(Node parent, string name, float x, float y, float w = 0, float h = 0) =>
        parent.AddChild(name, new Vector3(x, y, 0), new Vector2(w, h));

    public static Text Label(Node parent, string name, string text, float x, float y, float w, float h,
        int fontSize = 24, TextAlign align = TextAlign.MiddleCenter, Color? color = null)
    {
        var n = parent.AddChild(name, new Vector3(x, y, 0), new Vector2(w, h));
        return n.AddComponent(new Text { Value = text, FontSize = fontSize, Alignment = align, Color = color ?? TextColor });
    }

    public static Button Button(Node parent, string name, string label, float x, float y, float w, float h, Action onClick,
        int fontSize = 26, string? sprite = null)
    {
        var n = parent.AddChild(name, new Vector3(x, y, 0), new Vector2(w, h));
        n.AddComponent(new Image { Color = Color.White, Sprite = Sprite.Get(sprite ?? ArtKeys.Ui("button")), SliceBorder = SkinBorder });
        var b = n.AddComponent<Button>();
        if (sprite == null)
        {
            // The skin has its own pressed and disabled pictures; tint only a little on top.
            b.PressedSprite = Sprite.Get(ArtKeys.Ui("button_pressed"));
            b.DisabledSprite = Sprite.Get(ArtKeys.Ui("button_disabled"));
            b.PressedColor = Color.White;
            b.DisabledColor = new Color(0.85f, 0.85f, 0.85f, 0.9f);
        }
        b.OnClick.AddListener(onClick);
        // Dark lettering reads best on the skin's warm buttons.
        Label(n, "Text", label, 0, 0, w, h, fontSize, color: sprite == null ? ButtonTextColor : TextColor);
        return b;
    }

    /// <summary>The caption "Text" a button made here carries.</summary>
    public static Text Caption(Button button) => button.Node.Part<Text>("Text");

    /// <summary>Lets Esc press the button: a dialog's cancel or close, a screen's way back.</summary>
    public static Button Esc(this Button button)
    {
        button.Keys |= ButtonKey.Cancel;
        return button;
    }

    /// <summary>Lets Enter press the button: a dialog's OK or yes.</summary>
    public static Button Enter(this Button button)
    {
        button.Keys |= ButtonKey.Confirm;
        return button;
    }

    /// <summary>Lets Tab press the button: a battle's speed.</summary>
    public static Button SpeedKey(this Button button)
    {
        button.Keys |= ButtonKey.Speed;
        return button;
    }

    /// <summary>A horizontal slider with a background, a fill and a handle.</summary>
    public static Slider Slider(Node parent, string name, float x, float y, float w, float h, float min, float max, bool whole)
    {
        var n = parent.AddChild(name, new Vector3(x, y, 0), new Vector2(w, h));
        n.AddComponent(new Image { Sprite = Sprite.Get(ArtKeys.Ui("slider_back")) });
        var fill = n.AddChild("Fill", default, new Vector2(w, h)).AddComponent(new Image { Sprite = Sprite.Get(ArtKeys.Ui("slider_fill")), Color = new Color(0.45f, 0.8f, 1f), Filled = true, RaycastTarget = false });
        var s = n.AddComponent<Slider>();
        s.MinValue = min;
        s.MaxValue = max;
        s.WholeNumbers = whole;
        s.Fill = fill;
        s.UpdateVisuals();
        return s;
    }

    /// <summary>Gives a player's slider a round knob to drag.</summary>
    public static Slider WithKnob(this Slider s)
    {
        var knob = Panel(s.Node, "Handle", 0, 0, 34, 34, Color.White, ArtKeys.Ui("slider_knob")).GetComponent<Image>()!;
        knob.SliceBorder = 0;
        knob.RaycastTarget = false;
        s.Handle = knob.Node;
        s.UpdateVisuals();
        return s;
    }

    /// <summary>A switch picture at the right end of a toggle, lit with it; the state text moves aside.</summary>
    public static Toggle WithSwitch(this Toggle t)
    {
        float x = t.Node.Size.X / 2 - 42;
        SwitchPicture(t.Node, "toggle_off", x).SetAsFirstSibling();
        SwitchPicture(t.Node.Find("on")!, "toggle_on", x);
        var text = t.Node.Find("Text")!;
        text.LocalPosition = new Vector3(-40, 0, 0);
        text.Size = new Vector2(t.Node.Size.X - 80, t.Node.Size.Y);
        return t;
    }

    private static Node SwitchPicture(Node parent, string piece, float x)
    {
        var image = Panel(parent, "switch", x, 0, 64, 32, Color.White, ArtKeys.Ui(piece)).GetComponent<Image>()!;
        image.SliceBorder = 0;
        image.RaycastTarget = false;
        return image.Node;
    }

    /// <summary>An on/off switch: lit while on, dark grey while off, with its state written in "Text".</summary>
    public static Toggle Toggle(Node parent, string name, float x, float y, float w, float h, Action<bool> changed, int fontSize = 20)
    {
        var n = parent.AddChild(name, new Vector3(x, y, 0), new Vector2(w, h));
        n.AddComponent(new Image { Color = new Color(0.25f, 0.27f, 0.33f) });
        var t = n.AddComponent<Toggle>();
        var lit = Panel(n, "on", 0, 0, w, h, ButtonColor);
        lit.GetComponent<Image>()!.RaycastTarget = false;
        t.Graphic = lit;
        t.OnValueChanged.AddListener(changed);
        Label(n, "Text", Core.functions.ToggleOn, 0, 0, w, h, fontSize);
        return t;
    }
}
