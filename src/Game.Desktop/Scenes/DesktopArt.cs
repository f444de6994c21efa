/*
 * Paints the test pictures pixel by pixel from formulas, so their keys need no image files. Create
 * picks a painter by key; each painter fills a new PixelImage, works from distances or positions
 * on the pixel grid and passes float channels to Pack, which clamps and converts them. Nothing is
 * cached here, so each call draws afresh.
 */
using Game.Runtime;

namespace Game.Desktop;

/// <summary>Small pictures for the desktop's own test scenes (keys "desktop/..."), drawn in code.</summary>
internal static class DesktopArt
{
    public const string Prefix = "desktop/";

    /// <summary>
    /// Matching is exact and case-sensitive; an unknown key, or a gem key whose tail is not an
    /// integer, gives null. The 12 skipped characters are the length of "desktop/gem/", so
    /// "desktop/gem/3" yields n = 3.
    /// </summary>
    public static PixelImage? Create(string key) => key switch
    {
        "desktop/panel" => Panel(48, 8),
        "desktop/ring" => Ring(96),
        "desktop/bg" => Gradient(64, 64),
        "desktop/bar" => Panel(24, 6),
        _ when key.StartsWith("desktop/gem/", StringComparison.Ordinal) && int.TryParse(key.AsSpan(12), out int n) => Gem(48, n),
        _ => null,
    };

    /// <summary>
    /// The clamp comes before the cast because callers can exceed 1, as Gem does when it adds
    /// shine; the cast truncates, so 0.5 becomes 127.
    /// </summary>
    private static uint Pack(float r, float g, float b, float a) =>
        PixelImage.Rgba((byte)(Math.Clamp(r, 0, 1) * 255), (byte)(Math.Clamp(g, 0, 1) * 255), (byte)(Math.Clamp(b, 0, 1) * 255), (byte)(Math.Clamp(a, 0, 1) * 255));

    // White rounded rectangle with a darker rim; tinted by the image colour, drawn nine-sliced.
    private static PixelImage Panel(int size, int radius)
    {
        // The scenes slice "panel" at 8 and "bar" at 6, the radii given in Create; change a radius
        // and its slice together.
        var img = new PixelImage(size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Distance to the inner square that begins radius pixels in, 0 inside it. At size
                // 48 and radius 8, pixel (0, 0) has dx = dy = 7.5, so d is about 10.6 and alpha 0.
                float dx = Math.Max(0, Math.Max(radius - x - 0.5f, x + 0.5f - (size - radius)));
                float dy = Math.Max(0, Math.Max(radius - y - 0.5f, y + 0.5f - (size - radius)));
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float alpha = Math.Clamp(radius - d + 0.5f, 0, 1);
                float rim = d > radius - 2.5f || Math.Min(Math.Min(x, y), Math.Min(size - 1 - x, size - 1 - y)) < 2 ? 0.6f : 1f;
                float shade = rim * (0.85f + 0.15f * (1 - y / (float)size));
                img[x, y] = Pack(shade, shade, shade, alpha);
            }
        return img;
    }

    private static PixelImage Ring(int size)
    {
        var img = new PixelImage(size, size);
        float c = size / 2f, outer = c - 1, inner = c * 0.62f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x + 0.5f - c) * (x + 0.5f - c) + (y + 0.5f - c) * (y + 0.5f - c));
                // The product of two one-pixel ramps softens both edges; size 96 gives radii 47
                // and 29.76.
                float a = Math.Clamp(outer - d, 0, 1) * Math.Clamp(d - inner, 0, 1);
                img[x, y] = Pack(1, 1, 1, a);
            }
        return img;
    }

    private static PixelImage Gradient(int w, int h)
    {
        var img = new PixelImage(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // Dividing by the side minus 1 lets the last pixel reach exactly 1, and needs
                // sides of at least 2.
                float t = y / (float)(h - 1), s = x / (float)(w - 1);
                img[x, y] = Pack(0.10f + 0.10f * s, 0.12f + 0.08f * t, 0.22f + 0.18f * t, 1);
            }
        return img;
    }

    private static PixelImage Gem(int size, int n)
    {
        var img = new PixelImage(size, size);
        // Keeps the fraction only, so large numbers wrap round the colour circle: n = 3 gives
        // 0.411, which Hue turns into about (0, 1, 0.47).
        float hue = (n * 0.137f) % 1f;
        var (r, g, b) = Hue(hue);
        float c = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - c, dy = y + 0.5f - c;
                // Adding the two distances instead of taking a root makes the outline a diamond.
                float d = MathF.Abs(dx) + MathF.Abs(dy);
                float a = Math.Clamp(c - 2 - d, 0, 1);
                float light = 0.55f + 0.45f * Math.Clamp(1 - (dx + dy + c) / (2 * c), 0, 1);
                float shine = (dx < 0 && dy < 0 && d < c * 0.5f) ? 0.35f : 0;
                img[x, y] = Pack(r * light + shine, g * light + shine, b * light + shine, a);
            }
        return img;
    }

    private static (float, float, float) Hue(float h)
    {
        float r = Math.Clamp(MathF.Abs(h * 6 - 3) - 1, 0, 1);
        float g = Math.Clamp(2 - MathF.Abs(h * 6 - 2), 0, 1);
        float b = Math.Clamp(2 - MathF.Abs(h * 6 - 4), 0, 1);
        return (r, g, b);
    }
}
