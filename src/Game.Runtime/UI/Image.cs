namespace Game.Runtime;

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A rectangle showing a sprite (or a plain colour when there is none), tinted by <see cref="Color"/>.
/// With <see cref="Filled"/> only <see cref="FillAmount"/> of it is drawn: from the left, from the bottom,
/// or clockwise from the top for circular gauges.
/// </summary>
public sealed class Image : Component
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool Filled { get; set; }
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    public bool FillClockwise { get; set; } = true;
    private float _fill = 1f;

    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>When true the image catches pointer events, so panels block what lies behind them.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Draws the sprite stretched over nine slices keeping this border (pixels) unscaled; 0 = plain stretch.</summary>
    public float SliceBorder { get; set; }
}
