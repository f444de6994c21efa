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
    public const int PageSize = 1024;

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
        var tex = _pages[slot.Page];
        var rect = new Rectangle(slot.X, slot.Y, w, h);
        if (extrude == 0)
        {
            fixed (uint* p = pixels) Raylib.UpdateTextureRec(tex, rect, p);
        }
        else
        {
            // Whole rows at a time, the edge pixels repeated outwards.
            if (_buffer.Length < w * h) _buffer = new uint[w * h];
            for (int y = 0; y < h; y++)
            {
                int sy = Math.Clamp(y - extrude, 0, height - 1);
                var src = pixels.Slice(sy * width, width);
                var dst = _buffer.AsSpan(y * w, w);
                dst[..extrude].Fill(src[0]);
                src.CopyTo(dst[extrude..]);
                dst[(extrude + width)..].Fill(src[^1]);
            }
            fixed (uint* p = _buffer) Raylib.UpdateTextureRec(tex, rect, p);
        }
        float x0 = slot.X + extrude, y0 = slot.Y + extrude;
        bool opaque = IsOpaque(pixels);
        region = new TextureRegion(tex.Id, x0 / PageSize, y0 / PageSize, (x0 + width) / PageSize, (y0 + height) / PageSize, width, height, opaque);
        return true;
    }

    /// <summary>Whether every pixel has full alpha.</summary>
    public static bool IsOpaque(ReadOnlySpan<uint> pixels)
    {
        // Alpha is the top byte: a pixel below 0xFF000000 is not opaque.
        return pixels.IndexOfAnyInRange(0u, 0xFEFFFFFFu) < 0;
    }

    private static Texture2D NewPage()
    {
        // Filled blank (white, clear) in strips rather than from one page-sized picture in memory.
        var tex = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, PageSize, PageSize, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = PageSize,
            Height = PageSize,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        const int Strip = 128;
        var blank = new uint[PageSize * Strip];
        Array.Fill(blank, 0x00FFFFFFu);
        fixed (uint* p = blank)
            for (int y = 0; y < PageSize; y += Strip)
                Raylib.UpdateTextureRec(tex, new Rectangle(0, y, PageSize, Strip), p);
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
