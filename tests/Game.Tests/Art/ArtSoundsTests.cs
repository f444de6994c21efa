/*
 * Checks generated sounds as raw samples, without playing them. Snd fetches a clip and fails with
 * the key if there is none; Rms measures loudness over a stretch of it. One-shots must be short,
 * audible, unclipped and silent at both ends, while music must loop with neither a jump nor a dip
 * in loudness where its end meets its start.
 */
using Game.Art;
using Game.Runtime;

namespace Game.Tests.Art;

public class ArtSoundsTests
{
    private static readonly ArtLibrary Lib = new();

    private static SoundBuffer Snd(string key) => Lib.CreateSound(key) ?? throw new Xunit.Sdk.XunitException("no sound for " + key);

    /// <summary>
    /// Root mean square of count samples beginning at from; the range must lie inside the array and
    /// not be empty. Samples 0.3 and -0.4 give sqrt((0.09 + 0.16) / 2), about 0.35.
    /// </summary>
    private static double Rms(float[] s, int from, int count)
    {
        double e = 0;
        for (int i = from; i < from + count; i++) e += s[i] * (double)s[i];
        return Math.Sqrt(e / count);
    }

    public static TheoryData<string> OneShots()
    {
        var d = new TheoryData<string>();
        foreach (int n in ArtKeys.SoundNumbers) d.Add(ArtKeys.Sound(n));
        // The click has a key of its own outside the numbered sounds, so it is added separately.
        d.Add(ArtKeys.Click);
        return d;
    }

    [Theory]
    [MemberData(nameof(OneShots))]
    public void One_shot_is_audible_unclipped_and_starts_and_ends_at_rest(string key)
    {
        var s = Snd(key);
        Assert.False(s.Loop);
        Assert.Equal(44100, s.SampleRate);
        Assert.InRange(s.Seconds, 0.05, 2.0);
        float peak = s.Samples.Max(MathF.Abs);
        Assert.True(peak < 1.0f, $"peak {peak}");
        Assert.True(Rms(s.Samples, 0, s.Samples.Length) > 0.02, "too quiet");
        // no click: the first and last samples are (nearly) zero
        Assert.True(MathF.Abs(s.Samples[0]) < 0.01f && MathF.Abs(s.Samples[^1]) < 0.01f);
    }

    [Fact]
    public void Same_key_gives_the_same_samples()
    {
        foreach (var key in new[] { ArtKeys.Sound(6), ArtKeys.Sound(1000), ArtKeys.Music("boss") })
            Assert.Equal(Snd(key).Samples, new ArtLibrary().CreateSound(key)!.Samples);
    }

    [Fact]
    public void Warning_sounds_are_all_distinct_clips()
    {
        int[] weakse = [2, 20, 13, 13, 13, 21, 1000, 13, 6, 6, 32, 32, 27];
        // Repeats are removed first, or a clip would be compared with itself and fail. Eight
        // numbers remain, which makes 28 pairs.
        var clips = weakse.Distinct().Select(n => Snd(ArtKeys.Sound(n)).Samples).ToList();
        for (int i = 0; i < clips.Count; i++)
            for (int j = i + 1; j < clips.Count; j++)
                Assert.NotEqual(clips[i], clips[j]);
    }

    [Theory]
    [InlineData("se/0")]
    [InlineData("se/46")]
    [InlineData("se/999")]
    [InlineData("se/1002")]
    [InlineData("se/-1")]
    [InlineData("se")]
    [InlineData("music/title")]
    [InlineData("music/")]
    [InlineData("item/1")]
    [InlineData("")]
    public void Unknown_sound_keys_give_null(string key) => Assert.Null(Lib.CreateSound(key));

    [Theory]
    [InlineData(ArtKeys.MusicMenu)]
    [InlineData(ArtKeys.MusicBattle)]
    [InlineData(ArtKeys.MusicBoss)]
    public void Music_loops_without_a_seam(string key)
    {
        var m = Snd(key);
        var s = m.Samples;
        Assert.True(m.Loop);
        Assert.InRange(m.Seconds, 20, 60);
        Assert.True(s.Max(MathF.Abs) < 1.0f);
        double rms = Rms(s, 0, s.Length);
        Assert.InRange(rms, 0.04, 0.35);

        // the step from the last sample to the first is no bigger than an ordinary step of the track
        double meanStep = 0;
        // The average jump between neighbouring samples serves as the yardstick for the seam, so
        // the limit adapts to how lively the track is.
        for (int i = 1; i < s.Length; i++) meanStep += Math.Abs(s[i] - s[i - 1]);
        meanStep /= s.Length - 1;
        // The small constant keeps the limit above zero for a very smooth track. A mean step of
        // 0.01 allows a seam of 0.0401.
        Assert.True(Math.Abs(s[0] - s[^1]) <= 4 * meanStep + 1e-4, $"seam {Math.Abs(s[0] - s[^1])} vs step {meanStep}");

        // and the music does not fade out before the loop point or in after it
        int half = m.SampleRate / 2;
        // Half a second at either end must keep more than 30 % of the whole track's loudness: for
        // an overall 0.2, more than 0.06.
        Assert.True(Rms(s, s.Length - half, half) > 0.3 * rms);
        Assert.True(Rms(s, 0, half) > 0.3 * rms);
    }
}
