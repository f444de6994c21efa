using Game.Runtime;

namespace Game.Tests;

/// <summary>
/// A random source that answers float draws from a script (then a fallback) and integer draws with
/// their lower bound unless scripted, so a test can put a roll exactly on a threshold.
/// </summary>
public sealed class ScriptedRandom(IEnumerable<float> floats, float fallback = 99.9f) : IRandom
{
    private readonly Queue<float> _floats = new(floats);
    public Queue<int> Ints { get; } = new();
    public int FloatDraws { get; private set; }

    public float Range(float minInclusive, float maxInclusive)
    {
        FloatDraws++;
        return Math.Clamp(_floats.Count > 0 ? _floats.Dequeue() : fallback, minInclusive, maxInclusive);
    }

    public int Range(int minInclusive, int maxExclusive) =>
        Ints.Count > 0 ? Math.Clamp(Ints.Dequeue(), minInclusive, Math.Max(minInclusive, maxExclusive - 1)) : minInclusive;
}
