using Game.Runtime;

namespace Game.Desktop.Tests;

public class ArtCacheTests
{
    private sealed class CountingArt : ISpriteSource, ISoundSource
    {
        public int Pictures, Sounds;
        public PixelImage? CreatePicture(string key)
        {
            Interlocked.Increment(ref Pictures);
            Thread.Sleep(2);
            return key == "none" ? null : new PixelImage(2, 2);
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
}
