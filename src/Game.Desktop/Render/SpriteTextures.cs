using Game.Runtime;
using Raylib_cs;

namespace Game.Desktop;

/// <summary>
/// Pictures made from the game's sprites on first use, one per key. Small ones go into the shared atlas
/// pages (fewer draw calls); large ones get a texture of their own. A key without a picture is remembered as none.
/// </summary>
internal sealed unsafe class SpriteTextures(TexturePages pages, Func<string, PixelImage?> source, ILog log) : IDisposable
{
    private const int AtlasLimit = 512;

    private readonly Dictionary<Sprite, TextureRegion?> _regions = [];
    private readonly List<Texture2D> _own = [];

    public TextureRegion? Get(Sprite sprite)
    {
        if (_regions.TryGetValue(sprite, out var r)) return r;
        r = Make(sprite.Key);
        _regions[sprite] = r;
        return r;
    }

    private TextureRegion? Make(string key)
    {
        PixelImage? picture;
        try
        {
            picture = source(key);
        }
        catch (Exception e)
        {
            log.Warn($"picture '{key}' could not be made: {e.Message}");
            return null;
        }
        if (picture == null) return null;
        if (picture.Width <= AtlasLimit && picture.Height <= AtlasLimit
            && pages.TryPlace(picture.Width, picture.Height, picture.Pixels, 2, out var region))
            return region;

        Texture2D tex;
        // Pixels are RGBA bytes in memory order (R in the low byte of each uint).
        fixed (uint* p = picture.Pixels)
        {
            var image = new Raylib_cs.Image { Data = p, Width = picture.Width, Height = picture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(image);
        }
        if (tex.Id == 0)
        {
            log.Warn($"picture '{key}' could not be turned into a texture");
            return null;
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        _own.Add(tex);
        bool opaque = Array.TrueForAll(picture.Pixels, px => px >> 24 == 0xFF);
        return new TextureRegion(tex.Id, 0, 0, 1, 1, picture.Width, picture.Height, opaque);
    }

    public void Dispose()
    {
        foreach (var t in _own) Raylib.UnloadTexture(t);
        _own.Clear();
        _regions.Clear();
    }
}
