using Game.Art;
using Game.Runtime;
using Raylib_cs;

namespace Game.Desktop;

/// <summary>The program's icon (desktop entry, release folders): a crowned character's portrait drawn large.</summary>
internal static unsafe class IconFile
{
    public const int Size = 256;
    private const int Character = 76;

    public static PixelImage Picture() => CharacterArt.Portrait(Character, Game.Data.Characters.charName[Character, 1], Size);

    /// <summary>Writes the icon as a PNG; no window is needed. Null when written, else why not.</summary>
    public static string? Write(string path)
    {
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return $"--write-icon writes PNG files: '{path}' should end in .png";
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"cannot write the icon {path}: {e.Message}";
        }
        var picture = Picture();
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        bool ok;
        // Pixels are RGBA bytes in memory order, as Raylib's R8G8B8A8 images are.
        fixed (uint* p = picture.Pixels)
        {
            var image = new Raylib_cs.Image { Data = p, Width = picture.Width, Height = picture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            ok = Raylib.ExportImage(image, path);
        }
        return ok ? null : $"cannot write the icon {path}";
    }
}
