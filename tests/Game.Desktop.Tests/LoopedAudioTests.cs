/*
 * Feeds a short sample buffer through RaylibAudioDevice.FillLooped chunk by chunk, handing each
 * returned cursor to the next call.
 */
using Game.Desktop;

namespace Game.Desktop.Tests;

public class LoopedAudioTests
{
    [Theory]
    [InlineData(10, 4)]
    [InlineData(3, 8)]
    [InlineData(7, 7)]
    [InlineData(1, 5)]
    public void Music_chunks_run_through_the_loop_point_without_a_gap_or_a_repeat(int length, int chunkSize)
    {
        var samples = Enumerable.Range(0, length).Select(i => (float)i).ToArray();
        var chunk = new float[chunkSize];
        int cursor = 0;
        var played = new List<float>();
        for (int c = 0; c < 9; c++)
        {
            cursor = RaylibAudioDevice.FillLooped(samples, cursor, chunk);
            played.AddRange(chunk);
        }
        // A sample's value is its index, so output i must equal i % length. Length 10 with chunks
        // of 4 gives 36 samples and leaves the cursor at 6.
        for (int i = 0; i < played.Count; i++) Assert.Equal(i % length, played[i]);
        Assert.Equal(played.Count % length, cursor);
    }
}
