namespace Game.Desktop;

/// <summary>A rasterised glyph at one pixel size: where it sits in the atlas and how it is placed.</summary>
internal sealed class Glyph
{
    /// <summary>Where its picture is; texture 0 when there is nothing to draw (a space, or a missing glyph).</summary>
    public TextureRegion Region;
    public bool HasPicture => Region.Texture != 0;
    /// <summary>Left edge from the pen and top edge from the baseline (negative is above), in pixels.</summary>
    public float OffsetX, Top;
    public float Width, Height;
    public float Advance;
    /// <summary>The font has no such glyph: the renderer draws a replacement box.</summary>
    public bool Missing;
    /// <summary>Coverage bitmap (Width x Height), kept to build the outline version on demand.</summary>
    public byte[]? Alpha;
}
