using Raylib_cs;

namespace Game.Desktop;

/// <summary>A rectangle of a texture: what a glyph, a sprite or the plain white patch is drawn from.</summary>
internal readonly record struct TextureRegion(uint Texture, float U0, float V0, float U1, float V1, int Width, int Height, bool Opaque = false)
{
    public float U(float t) => U0 + (U1 - U0) * t;
    public float V(float t) => V0 + (V1 - V0) * t;
}

/// <summary>Where pictures are copied to be drawn from; the glyph atlas only needs this much.</summary>
internal interface ITexturePages
{
    bool TryPlace(int width, int height, ReadOnlySpan<uint> pixels, int extrude, out TextureRegion region);
}

/// <summary>
/// Shared atlas textures for glyphs, small sprites and a white patch for plain rectangles, so that most of a
/// frame draws from one texture in a few draw calls. Pages are added as they fill.
/// </summary>
internal sealed unsafe class TexturePages : ITexturePages, IDisposable
{
    public const int PageSize = 2048;

    private readonly AtlasPacker _packer = new(PageSize, PageSize, 1);
    private readonly List<Texture2D> _pages = [];
    private uint[] _buffer = new uint[64 * 64];

    public TexturePages()
    {
        // The middle of a 4 x 4 white block: filtering never reaches its edge.
        Span<uint> white = stackalloc uint[16];
        white.Fill(0xFFFFFFFF);
        TryPlace(4, 4, white, 0, out var block);
        White = block with { U0 = block.U(0.5f), V0 = block.V(0.5f), U1 = block.U(0.5f), V1 = block.V(0.5f) };
    }

    public TextureRegion White { get; }
    public int PageCount => _pages.Count;

    /// <summary>
    /// Copies an RGBA picture (row-major, top row first) into a page. <paramref name="extrude"/> repeats the
    /// edge pixels outwards so filtering at the border does not pick up a neighbour.
    /// </summary>
    public bool TryPlace(int width, int height, ReadOnlySpan<uint> pixels, int extrude, out TextureRegion region)
    {
        region = default;
        int w = width + 2 * extrude, h = height + 2 * extrude;
        if (!_packer.TryPack(w, h, out var slot)) return false;
        while (_pages.Count <= slot.Page) _pages.Add(NewPage());
        if (_buffer.Length < w * h) _buffer = new uint[w * h];
        for (int y = 0; y < h; y++)
        {
            int sy = Math.Clamp(y - extrude, 0, height - 1);
            for (int x = 0; x < w; x++)
                _buffer[y * w + x] = pixels[sy * width + Math.Clamp(x - extrude, 0, width - 1)];
        }
        var tex = _pages[slot.Page];
        fixed (uint* p = _buffer) Raylib.UpdateTextureRec(tex, new Rectangle(slot.X, slot.Y, w, h), p);
        float x0 = slot.X + extrude, y0 = slot.Y + extrude;
        bool opaque = true;
        foreach (uint px in pixels)
            if (px >> 24 != 0xFF) { opaque = false; break; }
        region = new TextureRegion(tex.Id, x0 / PageSize, y0 / PageSize, (x0 + width) / PageSize, (y0 + height) / PageSize, width, height, opaque);
        return true;
    }

    private static Texture2D NewPage()
    {
        var blank = Raylib.GenImageColor(PageSize, PageSize, new Color(255, 255, 255, 0));
        var tex = Raylib.LoadTextureFromImage(blank);
        Raylib.UnloadImage(blank);
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    public void Dispose()
    {
        foreach (var t in _pages) Raylib.UnloadTexture(t);
        _pages.Clear();
    }
}
