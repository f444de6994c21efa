/*
 * Checks the seeded random generator: its raw 64-bit sequence, and the integer and float ranges
 * derived from it. Fixed seeds make nearly all tests repeatable, so a failure points to a change
 * in the code and not to chance. The float tests call the mapping function directly with chosen
 * raw values, because random draws would hardly ever hit the exact ends of a range.
 */
namespace Game.Runtime.Tests;

public class SeededRandomTests
{
    // SplitMix64 seeding followed by xoshiro256**, worked out independently of this code. Battle
    // replays depend on these sequences never changing.
    [Theory]
    [InlineData(0UL, 0x99ec5f36cb75f2b4UL, 0xbf6e1f784956452aUL, 0x1a5f849d4933e6e0UL)]
    [InlineData(12345UL, 0xbe6a36374160d49bUL, 0x214aaa0637a688c6UL, 0xf69d16de9954d388UL)]
    public void TheGeneratorIsXoshiro256StarStarSeededBySplitMix(ulong seed, ulong first, ulong second, ulong third)
    {
        var r = new SeededRandom(seed);
        Assert.Equal([first, second, third], new[] { r.NextUInt64(), r.NextUInt64(), r.NextUInt64() });
    }

    /// <summary>
    /// Integer and float draws alternate, so the comparison also covers how far each kind of draw
    /// advances the generator.
    /// </summary>
    [Fact]
    public void TheSameSeedGivesTheSameDrawsAndAnotherSeedOthers()
    {
        static List<double> Draws(ulong seed)
        {
            var r = new SeededRandom(seed);
            return Enumerable.Range(0, 200).Select(i => i % 2 == 0 ? r.Range(0, 1000) : (double)r.Range(0f, 1f)).ToList();
        }
        Assert.Equal(Draws(7), Draws(7));
        Assert.NotEqual(Draws(7), Draws(8));
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(-3, 4)]
    [InlineData(10, 12)]
    [InlineData(int.MaxValue - 1, int.MaxValue)]
    [InlineData(int.MinValue, int.MinValue + 3)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void IntegerDrawsStayInTheHalfOpenRangeAndReachEveryValueOfASmallOne(int min, int max)
    {
        var r = new SeededRandom(99);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int v = r.Range(min, max);
            // InRange includes both bounds, while max itself must not be drawn, hence max - 1.
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // Widening to long matters for the full range, where max - min is 4294967295 and overflows
        // an int. Only small spans are checked for completeness: -3 to 4 has 7 values, and 2000
        // draws must show them all.
        long span = (long)max - min;
        if (span <= 10) Assert.Equal(span, seen.Count);
    }

    /// <summary>
    /// Equal or reversed bounds do not throw; Range(5, 3) gives 5.
    /// </summary>
    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 3)]
    [InlineData(int.MaxValue, int.MinValue)]
    public void AnEmptyIntegerRangeGivesItsMinimum(int min, int max)
    {
        var r = new SeededRandom(1);
        Assert.Equal(min, r.Range(min, max));
    }

    public static TheoryData<float, float> FloatRanges => new()
    {
        { 0f, 1f },
        { 0.9f, 1.1f },
        { -5f, 0.3f },        // min + (max - min) rounds above max here
        { -5f, -1.6f },
        { 3f, 3f },
        { -3e38f, 3e38f },    // the span overflows a float
        { 1f, -1f },          // reversed bounds still stay between them
    };

    [Theory]
    [MemberData(nameof(FloatRanges))]
    public void FloatDrawsReachBothEndsAndNeverLeaveTheRange(float min, float max)
    {
        // The draw maps a raw value k (mod 2^24 + 1) to min + (max - min) k / 2^24.
        const ulong steps = 1UL << 24;
        // Raw 0 gives min and raw 2^24 gives max exactly. The next value wraps round to 0 and
        // gives min again.
        Assert.Equal(min, SeededRandom.FloatInRange(0, min, max));
        Assert.Equal(max, SeededRandom.FloatInRange(steps, min, max));
        Assert.Equal(min, SeededRandom.FloatInRange(steps + 1, min, max));
        // Subtracting the remainder gives the highest multiple of 2^24 + 1 that fits in 64 bits.
        // One less has remainder 2^24, so a huge raw value must also land exactly on max.
        Assert.Equal(max, SeededRandom.FloatInRange(ulong.MaxValue - (ulong.MaxValue % (steps + 1)) - 1, min, max));

        // Sorted bounds are needed for the reversed case, where min is the larger one.
        float lo = Math.Min(min, max), hi = Math.Max(min, max);
        foreach (ulong k in new ulong[] { 1, 2, steps / 2, steps - 2, steps - 1 })
            Assert.InRange(SeededRandom.FloatInRange(k, min, max), lo, hi);
        var r = new SeededRandom(5);
        for (int i = 0; i < 5000; i++) Assert.InRange(r.Range(min, max), lo, hi);
    }

    [Fact]
    public void FloatStepsAreEvenlySpaced()
    {
        // Every step of the 2^24 + 1 is equally likely, so evenly spaced values make a uniform draw.
        Assert.Equal(0.5f, SeededRandom.FloatInRange(1UL << 23, 0f, 1f));
        Assert.Equal(1f / (1 << 24), SeededRandom.FloatInRange(1, 0f, 1f));
        // 2^22 is a quarter of the 2^24 steps, so the result is 10 + 40 / 4 = 20.
        Assert.Equal(20f, SeededRandom.FloatInRange(1UL << 22, 10f, 50f));
    }

    [Fact]
    public void SecureSourcesDiffer()
    {
        Assert.NotEqual(SeededRandom.CreateSecure().NextUInt64(), SeededRandom.CreateSecure().NextUInt64());
    }
}
