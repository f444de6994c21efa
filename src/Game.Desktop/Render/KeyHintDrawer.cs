using System.Numerics;
using Game.Runtime;
using RColor = Raylib_cs.Color;

namespace Game.Desktop;

/// <summary>
/// The small key tag ("Esc", "Enter") on the buttons a key would press now. It sits on the button's top
/// edge at the right, so the button's own caption stays as it is and in view.
/// </summary>
internal sealed class KeyHintDrawer(Painter painter, TextDrawer texts, IGlyphMetrics metrics)
{
    private const float FontSize = 16, TagHeight = 22, Pad = 6, Inset = 10, BoxWidth = 120;
    private static readonly RColor Back = new(20, 24, 38, 235);
    private static readonly RColor Rim = new(230, 214, 160, 255);
    private static readonly Game.Runtime.Color Letters = new(0.97f, 0.95f, 0.88f);

    private readonly Dictionary<ButtonKey, TextLayout> _layouts = [];

    public static string Label(ButtonKey keys) => keys switch
    {
        ButtonKey.Cancel => "Esc",
        ButtonKey.Confirm => "Enter",
        ButtonKey.Speed => "Tab",
        _ => "Enter / Esc",
    };

    /// <param name="keys">The keys that press this button now.</param>
    public void Draw(ButtonKey keys, in Placement at, Vector2 buttonSize, float pixelsPerUnit)
    {
        if (!_layouts.TryGetValue(keys, out var layout))
        {
            TextRun[] runs = [new TextRun(Label(keys), Letters, false)];
            _layouts[keys] = layout = TextLayout.Create(runs, FontSize, 1.2f, TextAlign.MiddleCenter, BoxWidth, TagHeight, false, metrics);
        }
        float w = layout.Right - layout.Left + 2 * Pad;
        float cx = buttonSize.X / 2 - Inset - w / 2, cy = buttonSize.Y / 2;
        Box(at, cx - w / 2 - 1, cy + TagHeight / 2 + 1, cx + w / 2 + 1, cy - TagHeight / 2 - 1, Rim);
        Box(at, cx - w / 2, cy + TagHeight / 2, cx + w / 2, cy - TagHeight / 2, Back);
        var centre = at with { Centre = at.Map(cx, cy) };
        texts.DrawLayout(layout, false, centre, new Vector2(BoxWidth, TagHeight), pixelsPerUnit);
    }

    private void Box(in Placement at, float x0, float yTop, float x1, float yBottom, RColor c)
    {
        var uv = painter.WhiteUv;
        painter.Quad(painter.White.Texture, at.Map(x0, yTop), at.Map(x0, yBottom), at.Map(x1, yBottom), at.Map(x1, yTop), uv, uv, uv, uv, c);
    }
}
