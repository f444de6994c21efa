using Game.Runtime;
using Raylib_cs;

namespace Game.Desktop;

/// <summary>
/// Gives the picture for a key when it is ready; false while it is still being made (when <paramref name="wait"/>
/// is false). A ready key without a picture gives true and null.
/// </summary>
internal delegate bool PictureSource(string key, bool wait, out PackedPicture? picture);

/// <summary>
/// Pictures made from the game's sprites on first use, one per key. Small ones go into the shared atlas
/// pages (fewer draw calls); large ones get a texture of their own. A key without a picture is remembered as none.
/// A picture still being made is not waited for: <see cref="Waiting"/> tells the frame it is not complete.
/// </summary>
internal sealed unsafe class SpriteTextures(TexturePages pages, PictureSource source, ILog log) : IDisposable
{
    private const int AtlasLimit = 512;

    private readonly Dictionary<Sprite, TextureRegion?> _regions = [];
    private readonly List<Texture2D> _own = [];
    // Pictures are unpacked here just for their upload; nothing of them stays on this side.
    private uint[] _pixels = new uint[128 * 128];

    /// <summary>A picture asked for since <see cref="BeginFrame"/> was not ready.</summary>
    public bool Waiting { get; private set; }

    /// <summary>When set, a picture that is not ready is made at once instead.</summary>
    public bool WaitForPictures { get; set; }

    public void BeginFrame() => Waiting = false;

    public TextureRegion? Get(Sprite sprite)
    {
        if (_regions.TryGetValue(sprite, out var r)) return r;
        PackedPicture? picture;
        try
        {
            if (!source(sprite.Key, WaitForPictures, out picture))
            {
                Waiting = true;
                return null;
            }
        }
        catch (Exception e)
        {
            log.Warn($"picture '{sprite.Key}' could not be made: {e.Message}");
            picture = null;
        }
        r = picture == null ? null : Make(sprite.Key, picture);
        _regions[sprite] = r;
        return r;
    }

    private TextureRegion? Make(string key, PackedPicture picture)
    {
        if (_pixels.Length < picture.PixelCount) _pixels = new uint[picture.PixelCount];
        try
        {
            picture.Unpack(_pixels);
        }
        catch (InvalidDataException e)
        {
            log.Warn($"picture '{key}' could not be unpacked: {e.Message}");
            return null;
        }
        var pixels = _pixels.AsSpan(0, picture.PixelCount);
        if (picture.Width <= AtlasLimit && picture.Height <= AtlasLimit
            && pages.TryPlace(picture.Width, picture.Height, pixels, 2, out var region))
            return region;

        Texture2D tex;
        // Pixels are RGBA bytes in memory order (R in the low byte of each uint).
        fixed (uint* p = pixels)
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
        return new TextureRegion(tex.Id, 0, 0, 1, 1, picture.Width, picture.Height, picture.Opaque);
    }

    public void Dispose()
    {
        foreach (var t in _own) Raylib.UnloadTexture(t);
        _own.Clear();
        _regions.Clear();
    }
}
