namespace Game.Desktop;

/// <summary>
/// Frame times for --stats. The first frames are left out: they carry the one-time start-up work
/// (compiling, first glyphs and textures), not the steady frame time being measured.
/// </summary>
internal sealed class FrameStats(int warmUpFrames = 30)
{
    private readonly List<double> _ms = [];
    private int _seen;

    public int Count => _ms.Count;

    public void Add(double milliseconds)
    {
        if (_seen++ >= warmUpFrames) _ms.Add(milliseconds);
    }

    public (double Mean, double P99, double Max) Summary()
    {
        if (_ms.Count == 0) return (0, 0, 0);
        var sorted = _ms.ToArray();
        Array.Sort(sorted);
        int p99 = Math.Clamp((int)Math.Ceiling(sorted.Length * 0.99) - 1, 0, sorted.Length - 1);
        return (sorted.Average(), sorted[p99], sorted[^1]);
    }

    public string Format()
    {
        var (mean, p99, max) = Summary();
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"frames {Count} (after {Math.Min(_seen, warmUpFrames)} warm-up), mean {mean:0.00} ms, p99 {p99:0.00} ms, max {max:0.00} ms");
    }
}
