namespace Game.Runtime;

/// <summary>The game's one random source: integer draws in [a, b), float draws in [a, b].</summary>
public interface IRandom
{
    /// <summary>Uniform integer in [minInclusive, maxExclusive); returns min when the range is empty.</summary>
    int Range(int minInclusive, int maxExclusive);

    /// <summary>Uniform float in [min, max], both bounds reachable.</summary>
    float Range(float minInclusive, float maxInclusive);
}

/// <summary>xoshiro256** — fast, allocation-free, and reproducible from a seed (battle replays depend on it).</summary>
public sealed class SeededRandom : IRandom
{
    private ulong _s0, _s1, _s2, _s3;

    public SeededRandom(ulong seed)
    {
        // SplitMix64 spreads a small seed over the whole state.
        _s0 = SplitMix(ref seed);
        _s1 = SplitMix(ref seed);
        _s2 = SplitMix(ref seed);
        _s3 = SplitMix(ref seed);
    }

    /// <summary>A source seeded from the operating system's secure generator.</summary>
    public static SeededRandom CreateSecure() => new(SecureBits.NextUInt64());

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public ulong NextUInt64()
    {
        ulong result = ulong.RotateLeft(_s1 * 5, 7) * 9;
        ulong t = _s1 << 17;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = ulong.RotateLeft(_s3, 45);
        return result;
    }

    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        ulong span = (ulong)((long)maxExclusive - minInclusive);
        // Lemire's multiply-shift with rejection: unbiased.
        ulong x = NextUInt64();
        UInt128 m = (UInt128)x * span;
        ulong low = (ulong)m;
        if (low < span)
        {
            ulong threshold = (0UL - span) % span;
            while (low < threshold)
            {
                x = NextUInt64();
                m = (UInt128)x * span;
                low = (ulong)m;
            }
        }
        return (int)(minInclusive + (long)(m >> 64));
    }

    public float Range(float minInclusive, float maxInclusive) => FloatInRange(NextUInt64(), minInclusive, maxInclusive);

    /// <summary>Maps 64 random bits to [min, max] in 2^24 + 1 equally likely steps, so both ends are reachable.</summary>
    internal static float FloatInRange(ulong bits, float min, float max)
    {
        const uint steps = 1u << 24;
        uint k = (uint)(bits % (steps + 1));
        // The ends exactly: min + (max - min) can round past max (Range(-5, 0.3) gave 0.30000019).
        if (k == 0) return min;
        if (k == steps) return max;
        float r = min + (max - min) * (k / (float)steps);
        // The same rounding (or an overflowing span) must not leave the range either.
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        return r < lo ? lo : r > hi ? hi : r;
    }
}

/// <summary>
/// Unpredictable numbers from the operating system's secure generator. <see cref="Guid.NewGuid"/> takes 122 of
/// its bits from that generator on every platform, and asking it keeps the crypto library out of the game:
/// on Linux RandomNumberGenerator goes through OpenSSL, whose libraries stay about 5 MB resident once loaded.
/// </summary>
public static class SecureBits
{
    public static ulong NextUInt64()
    {
        Span<byte> bytes = stackalloc byte[8];
        Fill(bytes);
        return BitConverter.ToUInt64(bytes);
    }

    /// <summary>Uniform in [0, maxExclusive); 0 when the range is empty.</summary>
    public static int Range(int maxExclusive)
    {
        if (maxExclusive <= 1) return 0;
        uint n = (uint)maxExclusive;
        // Values in the last, incomplete run of n are drawn again, so every result is equally likely.
        uint limit = uint.MaxValue - (uint.MaxValue % n + 1) % n;
        Span<byte> bytes = stackalloc byte[4];
        while (true)
        {
            Fill(bytes);
            uint x = BitConverter.ToUInt32(bytes);
            if (x <= limit) return (int)(x % n);
        }
    }

    public static void Fill(Span<byte> target)
    {
        Span<byte> guid = stackalloc byte[16];
        int at = 0;
        while (at < target.Length)
        {
            Guid.NewGuid().TryWriteBytes(guid);
            // Byte 7 carries the version and byte 8 the variant; the other fourteen are random.
            for (int i = 0; i < 16 && at < target.Length; i++)
                if (i is not (7 or 8)) target[at++] = guid[i];
        }
    }
}
