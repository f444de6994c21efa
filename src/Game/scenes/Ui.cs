using System.Numerics;
using Game.Runtime;

namespace Game.Scenes;

/// <summary>Small helpers the layout builders use to create named nodes with their widgets.</summary>
public static class Ui
{
    public static readonly Color PanelColor = new(0.10f, 0.12f, 0.20f, 0.92f);
    public static readonly Color ButtonColor = new(0.22f, 0.36f, 0.68f);
    public static readonly Color TextColor = new(0.96f, 0.96f, 0.98f);

    public static Node Panel(Node parent, string name, float x, float y, float w, float h, Color color, string? sprite = null)
    {
        var n = parent.AddChild(name, new Vector3(x, y, 0), new Vector2(w, h));
        n.AddComponent(new Image { Color = color, Sprite = sprite == null ? null : Sprite.Get(sprite) });
        return n;
    }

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
        n.AddComponent(new Image { Color = sprite == null ? ButtonColor : Color.White, Sprite = sprite == null ? null : Sprite.Get(sprite), SliceBorder = sprite == null ? 0 : 12 });
        var b = n.AddComponent<Button>();
        b.OnClick.AddListener(onClick);
        Label(n, "Text", label, 0, 0, w, h, fontSize);
        return b;
    }

    /// <summary>A horizontal slider with a background, a fill and a handle.</summary>
    public static Slider Slider(Node parent, string name, float x, float y, float w, float h, float min, float max, bool whole)
    {
        var n = parent.AddChild(name, new Vector3(x, y, 0), new Vector2(w, h));
        n.AddComponent(new Image { Color = new Color(0.15f, 0.15f, 0.2f) });
        var fill = n.AddChild("Fill", default, new Vector2(w, h)).AddComponent(new Image { Color = new Color(0.35f, 0.75f, 0.95f), Filled = true, RaycastTarget = false });
        var s = n.AddComponent<Slider>();
        s.MinValue = min;
        s.MaxValue = max;
        s.WholeNumbers = whole;
        s.Fill = fill;
        s.UpdateVisuals();
        return s;
    }
}
