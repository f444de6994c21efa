using Game.Runtime;

namespace Game.Desktop.Tests;

public class ArtCacheTests
{
    private sealed class CountingArt : ISpriteSource, ISoundSource
    {
        public int Pictures, Sounds;
        // While closed, pictures whose key starts with "slow" are not finished.
        public readonly ManualResetEventSlim Gate = new(true);

        public PixelImage? CreatePicture(string key)
        {
            Interlocked.Increment(ref Pictures);
            Thread.Sleep(2);
            if (key.StartsWith("slow", StringComparison.Ordinal)) Gate.Wait();
            if (key == "none") return null;
            var image = new PixelImage(3, 2);
            // Pixels that differ by key; only "solid" has full alpha everywhere.
            for (int i = 0; i < image.Pixels.Length; i++)
                image.Pixels[i] = key == "solid" ? (uint)(key.GetHashCode() + i) | 0xFF000000u : (uint)(key.GetHashCode() + i * 7919) & 0x7FFFFFFFu;
            return image;
        }

        public SoundBuffer? CreateSound(string key)
        {
            Interlocked.Increment(ref Sounds);
            return new SoundBuffer(100, new float[10]);
        }
    }

    [Fact]
    public async Task Keys_made_ahead_are_made_once_and_served_from_the_cache()
    {
        var art = new CountingArt();
        var cache = new ArtCache(art, art);
        var keys = Enumerable.Range(0, 50).Select(i => "p" + i).Append("none").ToList();
        var warm = cache.Prewarm(["s1", "s2"], keys, new MemoryLog(), CancellationToken.None);
        // Asking while the background works must not make a key a second time.
        foreach (var k in keys) _ = cache.CreatePicture(k);
        await warm;
        Assert.Equal(keys.Count, art.Pictures);
        Assert.Null(cache.CreatePicture("none"));
        Assert.Same(cache.CreateSound("s1"), cache.CreateSound("s1"));
        Assert.Equal(2, art.Sounds);
    }

    [Fact]
    public async Task Pictures_handed_over_leave_the_cache_and_are_never_made_twice_by_several_threads()
    {
        var art = new CountingArt();
        var cache = new ArtCache(art, art);
        var keys = Enumerable.Range(0, 80).Select(i => "p" + i).Append("solid").Append("none").ToList();
        var expected = keys.ToDictionary(k => k, k => new CountingArt().CreatePicture(k));
        var warm = cache.PrewarmPictures(keys, 3, new MemoryLog(), CancellationToken.None);
        // The renderer asks from the end of the list: those keys jump the queue instead of being made here.
        var got = new Dictionary<string, PackedPicture?>();
        while (got.Count < keys.Count)
            foreach (var k in Enumerable.Reverse(keys))
                if (!got.ContainsKey(k) && cache.TryTakePicture(k, out var p)) got[k] = p;
        await warm;

        Assert.Equal(keys.Count, art.Pictures);
        Assert.Null(got["none"]);
        foreach (var k in keys.Where(k => k != "none"))
        {
            Assert.Equal(expected[k]!.Pixels, got[k]!.ToImage().Pixels);
            Assert.Equal(k == "solid", got[k]!.Opaque);
        }
        // Handed over means gone: asking again makes it afresh rather than keeping a copy.
        Assert.NotNull(cache.CreatePicture("p0"));
        Assert.Equal(keys.Count + 1, art.Pictures);
    }

    [Fact]
    public async Task A_picture_still_being_made_is_not_waited_for_until_the_background_is_done()
    {
        var art = new CountingArt();
        art.Gate.Reset();
        var cache = new ArtCache(art, art);
        var warm = cache.PrewarmPictures(["slow1", "p1"], 1, new MemoryLog(), CancellationToken.None);
        Assert.False(cache.TryTakePicture("slow1", out _));
        Assert.False(cache.TryTakePicture("p1", out _));
        art.Gate.Set();
        await warm;
        Assert.True(cache.TryTakePicture("slow1", out var slow));
        Assert.NotNull(slow);
        // Once the background has finished, a key nobody made yet is made by whoever asks.
        Assert.True(cache.TryTakePicture("later", out var later));
        Assert.NotNull(later);
    }

    [Fact]
    public void A_sound_handed_to_the_device_is_not_kept()
    {
        var art = new CountingArt();
        var cache = new ArtCache(art, art);
        var first = cache.Handover.CreateSound("se/1");
        Assert.NotNull(first);
        Assert.NotSame(first, cache.CreateSound("se/1"));
        Assert.Equal(2, art.Sounds);
    }

    [Theory]
    [InlineData(new uint[] { 0xFF000000, 0xFFFFFFFF, 0xFF123456 }, true)]
    [InlineData(new uint[] { 0xFF000000, 0xFEFFFFFF }, false)]
    [InlineData(new uint[] { 0x00FFFFFF }, false)]
    public void Opaque_means_every_pixel_has_full_alpha(uint[] pixels, bool opaque)
    {
        Assert.Equal(opaque, TexturePages.IsOpaque(pixels));
        // Long runs go through the vector path.
        var many = Enumerable.Repeat(0xFF102030u, 1000).Concat(pixels).ToArray();
        Assert.Equal(opaque, TexturePages.IsOpaque(many));
    }
}
