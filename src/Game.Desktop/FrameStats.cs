using System.Globalization;

namespace Game.Desktop;

/// <summary>What one frame drew: textured quads (glyphs included), glyph quads and the window pixels they cover.</summary>
internal readonly record struct DrawLoad(long Quads, long Glyphs, double Pixels);

/// <summary>
/// Frame times for --stats. The first frames are left out: they carry the one-time start-up work
/// (compiling, first glyphs and textures), not the steady frame time being measured. The worst frame
/// is kept with its step and scene, so a stall can be traced to the screen that caused it.
/// </summary>
internal sealed class FrameStats(int warmUpFrames = 30)
{
    private readonly List<double> _ms = [];
    private int _seen;
    private double _worst = double.MinValue;
    private long _worstStep, _worstFrame;
    private double _worstLogic;
    private double _held, _longestHold;
    private int _holds;
    private string? _worstScene;
    private long _quads, _glyphs, _loadFrames;
    private double _pixels;

    public int Count => _ms.Count;

    /// <summary>Milliseconds from the process start to the end of the first drawn frame, once known.</summary>
    public double? FirstFrameMs { get; set; }

    /// <param name="logicMs">The part of the frame spent on input and logic steps, before drawing.</param>
    public void Add(double milliseconds, long step = 0, string? scene = null, DrawLoad? load = null, double logicMs = 0)
    {
        if (_seen++ < warmUpFrames) return;
        _ms.Add(milliseconds);
        if (milliseconds > _worst)
        {
            _worst = milliseconds;
            _worstStep = step;
            _worstFrame = _seen;
            _worstScene = scene;
            _worstLogic = logicMs;
        }
        if (load is { } l)
        {
            _quads += l.Quads;
            _glyphs += l.Glyphs;
            _pixels += l.Pixels;
            _loadFrames++;
        }
    }

    /// <summary>A frame that is not counted at all (one that wrote a screenshot): it is not the game's frame time.</summary>
    public void Skip() => _seen++;

    /// <summary>A time the last frame stayed on screen while a new screen's pictures were made.</summary>
    public void AddHold(double milliseconds)
    {
        _holds++;
        _held += milliseconds;
        _longestHold = Math.Max(_longestHold, milliseconds);
    }

    public (double Mean, double P99, double Max) Summary()
    {
        if (_ms.Count == 0) return (0, 0, 0);
        var sorted = _ms.ToArray();
        Array.Sort(sorted);
        int p99 = Math.Clamp((int)Math.Ceiling(sorted.Length * 0.99) - 1, 0, sorted.Length - 1);
        return (sorted.Average(), sorted[p99], sorted[^1]);
    }

    /// <summary>Mean draw load per counted frame; zeros when none was given.</summary>
    public DrawLoad MeanLoad => _loadFrames == 0 ? default
        : new DrawLoad(_quads / _loadFrames, _glyphs / _loadFrames, _pixels / _loadFrames);

    public string Format()
    {
        var (mean, p99, max) = Summary();
        var c = CultureInfo.InvariantCulture;
        string text = string.Create(c,
            $"frames {Count} (after {Math.Min(_seen, warmUpFrames)} warm-up), mean {mean:0.00} ms, p99 {p99:0.00} ms, max {max:0.00} ms");
        if (_worstScene != null) text += string.Create(c, $"; worst at step {_worstStep} (frame {_worstFrame}) in {_worstScene}, {_worstLogic:0.00} ms of it logic");
        if (_holds > 0) text += string.Create(c, $"\nwaited for pictures {_holds} times, {_held:0} ms in all, longest {_longestHold:0} ms");
        if (FirstFrameMs is double first) text += string.Create(c, $"\nfirst frame {first:0} ms after start");
        if (_loadFrames > 0)
        {
            var l = MeanLoad;
            text += string.Create(c, $"\ndraw per frame: quads {l.Quads}, glyphs {l.Glyphs}, pixels {l.Pixels:0}");
        }
        return text;
    }
}
