namespace Game.Runtime;

/// <summary>A picture in memory: row-major, top row first, one RGBA pixel per uint (R in the low byte).</summary>
public sealed class PixelImage
{
    public int Width { get; }
    public int Height { get; }
    public uint[] Pixels { get; }

    public PixelImage(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width));
        Width = width;
        Height = height;
        Pixels = new uint[width * height];
    }

    public PixelImage(int width, int height, uint[] pixels)
    {
        if (pixels.Length != width * height) throw new ArgumentException("pixel count does not match the size", nameof(pixels));
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public static uint Rgba(byte r, byte g, byte b, byte a = 255) => (uint)(r | g << 8 | b << 16 | a << 24);

    public uint this[int x, int y]
    {
        get => Pixels[y * Width + x];
        set => Pixels[y * Width + x] = value;
    }
}

/// <summary>A mono sound in memory, samples in [-1, 1].</summary>
public sealed class SoundBuffer(int sampleRate, float[] samples, bool loop = false)
{
    public int SampleRate { get; } = sampleRate;
    public float[] Samples { get; } = samples;
    /// <summary>True for music: the end joins the start without a click.</summary>
    public bool Loop { get; } = loop;
    public double Seconds => (double)Samples.Length / SampleRate;
}

/// <summary>Makes pictures by key ("char/12/sprite", "item/5", ...); null when the key names nothing.</summary>
public interface ISpriteSource
{
    PixelImage? CreatePicture(string key);
}

/// <summary>Makes sounds by key ("se/12", "music/menu", ...); null when the key names nothing.</summary>
public interface ISoundSource
{
    SoundBuffer? CreateSound(string key);
}
