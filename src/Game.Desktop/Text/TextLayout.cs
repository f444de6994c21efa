using System.Text;
using Game.Runtime;

namespace Game.Desktop;

/// <summary>Glyph sizes as the layout needs them, in pixels at a rasterised size.</summary>
internal interface IGlyphMetrics
{
    /// <summary>Top and bottom of the em box below and above the baseline, as fractions of the font size.</summary>
    float Ascent { get; }
    float Descent { get; }

    /// <summary>Makes sure these glyphs exist at this size (one batch instead of one by one).</summary>
    void Prepare(ReadOnlySpan<int> codepoints, int size);

    float Advance(int codepoint, int size);
}

/// <summary>Pixel sizes glyphs are rasterised at; other sizes use the next one up, scaled down.</summary>
internal static class FontSizes
{
    private static readonly int[] Buckets = [8, 10, 12, 14, 16, 18, 20, 22, 24, 26, 28, 30, 32, 36, 40, 44, 48, 56, 64, 72, 80, 96, 112, 128, 160];

    public const int Max = 160;

    public static int Bucket(float pixels)
    {
        foreach (var b in Buckets)
            if (pixels <= b + 0.25f) return b;
        return Max;
    }
}

/// <summary>
/// A text broken into lines and placed in its node's box: pen position and baseline of each visible glyph,
/// in node units measured from the box's top-left corner (x right, y down).
/// </summary>
internal sealed class TextLayout
{
    public required TextRun[] Runs { get; init; }
    public required int Size { get; init; }
    public required float FontSize { get; init; }
    public required IReadOnlyList<TextLine> Lines { get; init; }
    /// <summary>All codepoints of the text, tags removed.</summary>
    public required int[] Text { get; init; }

    // Visible glyphs.
    public int Count;
    public int[] Codepoints = [];
    public float[] X = [];
    public float[] Baseline = [];
    public int[] Run = [];

    public float Height { get; init; }

    /// <summary>Extent of the lines in box units (x from the left, y down from the top); may reach outside the box.</summary>
    public float Left, Right, Top, Bottom;

    // The glyphs last drawn with, for the size they were drawn at.
    internal int RenderSize = -1;
    internal Glyph[]? RenderGlyphs;
    internal int OutlineRadius;
    internal Glyph[]? OutlineGlyphs;

    public static TextLayout Create(IReadOnlyList<TextRun> runs, float fontSize, float lineSpacing, TextAlign align,
        float boxWidth, float boxHeight, bool wrap, IGlyphMetrics metrics)
    {
        var cps = new List<int>();
        var runOf = new List<int>();
        for (int r = 0; r < runs.Count; r++)
            foreach (var rune in runs[r].Text.EnumerateRunes())
            {
                cps.Add(rune.Value == '\t' ? ' ' : rune.Value);
                runOf.Add(r);
            }

        if (fontSize < 1) fontSize = 1;
        int size = FontSizes.Bucket(fontSize);
        var cpArray = cps.ToArray();
        metrics.Prepare(cpArray, size);
        float toUnits = fontSize / size;
        var adv = new float[cpArray.Length];
        for (int i = 0; i < adv.Length; i++)
            adv[i] = cpArray[i] is '\n' or '\r' ? 0 : metrics.Advance(cpArray[i], size) * toUnits;

        var lines = LineBreaker.Break(cpArray, adv, wrap ? boxWidth : 0);
        float lineHeight = fontSize * lineSpacing;
        float blockHeight = lines.Count * lineHeight;
        float top = Vertical(align) switch
        {
            0 => 0,
            1 => (boxHeight - blockHeight) / 2,
            _ => boxHeight - blockHeight,
        };
        float emPad = (lineHeight - fontSize * (metrics.Ascent + metrics.Descent)) / 2 + fontSize * metrics.Ascent;

        var layout = new TextLayout
        {
            Runs = [.. runs],
            Size = size,
            FontSize = fontSize,
            Lines = lines,
            Text = cpArray,
            Height = blockHeight,
        };
        int visible = 0;
        foreach (var c in cpArray) if (!IsInvisible(c)) visible++;
        layout.Codepoints = new int[visible];
        layout.X = new float[visible];
        layout.Baseline = new float[visible];
        layout.Run = new int[visible];

        int g = 0;
        layout.Top = top;
        layout.Bottom = top + blockHeight;
        layout.Left = float.MaxValue;
        layout.Right = float.MinValue;
        for (int l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            float x = Horizontal(align) switch
            {
                0 => 0,
                1 => (boxWidth - line.Width) / 2,
                _ => boxWidth - line.Width,
            };
            float baseline = top + l * lineHeight + emPad;
            layout.Left = MathF.Min(layout.Left, x);
            layout.Right = MathF.Max(layout.Right, x + line.Width);
            for (int i = line.Start; i < line.End; i++)
            {
                int c = cpArray[i];
                if (!IsInvisible(c))
                {
                    layout.Codepoints[g] = c;
                    layout.X[g] = x;
                    layout.Baseline[g] = baseline;
                    layout.Run[g] = runOf[i];
                    g++;
                }
                x += adv[i];
            }
        }
        layout.Count = g;
        if (lines.Count == 0) layout.Left = layout.Right = 0;
        return layout;
    }

    /// <summary>The characters of line <paramref name="index"/> as a string (tests, diagnostics).</summary>
    public string LineText(int index)
    {
        var sb = new StringBuilder();
        var line = Lines[index];
        for (int i = line.Start; i < line.End; i++) sb.Append(char.ConvertFromUtf32(Text[i]));
        return sb.ToString();
    }

    private static bool IsInvisible(int c) => c == '\n' || LineBreaker.IsSpace(c) || c == 0x200B || c == 0xFEFF;

    private static int Horizontal(TextAlign a) => (int)a % 3;

    private static int Vertical(TextAlign a) => (int)a / 3;
}
