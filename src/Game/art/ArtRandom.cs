namespace Game.Art;

/// <summary>
/// The pictures' own random source (SplitMix64): fixed seeds give the same pixels on every run and machine,
/// independent of the battle's random source.
/// </summary>
public struct ArtRandom(ulong seed)
{
    private ulong _s = seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;

    public ulong Next()
    {
        ulong z = _s += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float F() => (Next() >> 40) / 16777216f;
    public float F(float a, float b) => a + (b - a) * F();
    /// <summary>Uniform integer in [a, b).</summary>
    public int I(int a, int b) => a + (int)(Next() % (ulong)(b - a));
}

/// <summary>Smooth value noise for clouds, rock, fog and sand.</summary>
public static class Noise
{
    private static float Hash(int x, int y, int seed)
    {
        uint h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / 16777216f;
    }

    public static float Value(float x, float y, int seed)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        float a = Hash(ix, iy, seed), b = Hash(ix + 1, iy, seed), c = Hash(ix, iy + 1, seed), d = Hash(ix + 1, iy + 1, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    /// <summary>Fractal sum of <paramref name="oct"/> octaves, about [0, 1].</summary>
    public static float Fbm(float x, float y, int seed, int oct = 4)
    {
        float s = 0, amp = 0.5f, norm = 0;
        for (int i = 0; i < oct; i++)
        {
            s += Value(x, y, seed + i * 31) * amp;
            norm += amp;
            x *= 2.03f; y *= 2.03f; amp *= 0.5f;
        }
        return s / norm;
    }
}
