using Game.Desktop;

namespace Game.Desktop.Tests;

/// <summary>Ideographs one em wide, everything else half an em; counts how often glyphs were asked for.</summary>
internal sealed class FakeMetrics : IGlyphMetrics
{
    public int Prepared { get; private set; }
    public float Ascent => 0.8f;
    public float Descent => 0.2f;
    public void Prepare(ReadOnlySpan<int> codepoints, int size) => Prepared++;
    public float Advance(int codepoint, int size) => LineBreaker.IsCjk(codepoint) || codepoint == 0x3000 ? size : size / 2f;
}
