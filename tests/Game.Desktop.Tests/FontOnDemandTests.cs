using System.Buffers.Binary;
using Game.Runtime;
using Raylib_cs;

namespace Game.Desktop.Tests;

/// <summary>
/// A large font read from its file keeps its outlines there and reads each glyph's in when it is first drawn.
/// The machine's Japanese font rasterised that way must come out exactly as the whole font does, and a file
/// that changes after loading must never hand the rasteriser an unchecked outline.
/// </summary>
public sealed unsafe class FontOnDemandTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("font-on-demand").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private static string SystemFontPath()
    {
        using var font = GlyphAtlas.ChooseFont(null, new MemoryLog());
        Assert.True(font != null && font.ReadsOutlinesOnDemand,
            "no large Japanese font on this machine: apt-get install fonts-ipafont-gothic (the README's package list has it)");
        return font.Path;
    }

    // Kana, the first 600 ideographs, ASCII, Latin-1 (accented letters are often composites), full-width forms.
    private static int[] Sample()
    {
        var cps = new List<int>();
        for (int c = 0x3041; c <= 0x30FA; c++) cps.Add(c);
        for (int c = 0x4E00; c < 0x4E00 + 600; c++) cps.Add(c);
        for (int c = 0x21; c <= 0x7E; c++) cps.Add(c);
        for (int c = 0xC0; c <= 0xFF; c++) cps.Add(c);
        for (int c = 0xFF01; c <= 0xFF5E; c++) cps.Add(c);
        return cps.ToArray();
    }

    /// <summary>Each glyph as Raylib rasterises it: metrics and every pixel.</summary>
    private static List<string> Rasterise(FontFile font, int[] cps, int size)
    {
        var drawn = new List<string>();
        var request = cps.Where(font.CanDraw).ToArray();
        fixed (int* p = request)
        {
            var infos = Raylib.LoadFontData(font.Data.Pointer, font.Data.Length, font.RasterHeightFor(size), p, request.Length, FontType.Default);
            Assert.True(infos != null);
            for (int i = 0; i < request.Length; i++)
            {
                var g = infos[i];
                var pixels = g.Image.Data == null ? [] : new ReadOnlySpan<byte>(g.Image.Data, g.Image.Width * g.Image.Height).ToArray();
                drawn.Add($"{g.Value} {g.OffsetX} {g.OffsetY} {g.AdvanceX} {g.Image.Width}x{g.Image.Height} {Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(pixels))}");
            }
            Raylib.UnloadFontData(infos, request.Length);
        }
        return drawn;
    }

    private static (int Offset, int Length) Glyf(FontFile font)
    {
        var data = font.Data.Span;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        for (int i = 0; i < tables; i++)
            if (data.Slice(12 + 16 * i, 4).SequenceEqual("glyf"u8))
                return ((int)BinaryPrimitives.ReadUInt32BigEndian(data[(12 + 16 * i + 8)..]), (int)BinaryPrimitives.ReadUInt32BigEndian(data[(12 + 16 * i + 12)..]));
        throw new InvalidOperationException("no glyf table");
    }

    [Fact]
    public void Glyphs_read_in_on_demand_rasterise_exactly_as_from_the_whole_font()
    {
        string path = SystemFontPath();
        using var whole = FontFile.Load(path, 0, long.MaxValue, out var error);
        Assert.True(whole != null, error);
        Assert.False(whole.ReadsOutlinesOnDemand);
        using var onDemand = FontFile.Load(path, 0, out error);
        Assert.True(onDemand != null, error);
        Assert.True(onDemand.ReadsOutlinesOnDemand);
        Assert.Equal((whole.UnitsPerEm, whole.HheaAscent, whole.EmDescent, whole.DamagedGlyphs),
            (onDemand.UnitsPerEm, onDemand.HheaAscent, onDemand.EmDescent, onDemand.DamagedGlyphs));

        var cps = Sample();
        Assert.Equal(cps.Select(whole.CanDraw), cps.Select(onDemand.CanDraw));
        foreach (int size in new[] { 14, 24, 40 })
            Assert.Equal(Rasterise(whole, cps, size), Rasterise(onDemand, cps, size));
    }

    [Fact]
    public void Only_the_outlines_of_glyphs_asked_for_are_read_in()
    {
        string path = SystemFontPath();
        var file = File.ReadAllBytes(path);
        using var font = FontFile.Load(path, 0, out var error);
        Assert.True(font != null, error);
        var (glyf, length) = Glyf(font);
        // Bytes of the outlines in place (the file's outlines have few zero bytes).
        int Read() => font.Data.AsSpan(glyf, length).Length - font.Data.AsSpan(glyf, length).Count((byte)0);

        // The rest of the font is there as in the file; of its outlines, nothing yet.
        Assert.True(font.Data.Span[..glyf].SequenceEqual(file.AsSpan(0, glyf)));
        Assert.True(font.Data.Span[(glyf + length)..].SequenceEqual(file.AsSpan(glyf + length)));
        Assert.Equal(0, Read());

        Assert.True(font.CanDraw('あ') && font.CanDraw('漢'));
        int two = Read();
        Assert.InRange(two, 20, 4000);
        foreach (int c in "あいうえお漢字")
            Assert.True(font.CanDraw(c));
        Assert.InRange(Read(), two + 1, 20000);
        // A tiny part of the outlines, each byte as in the file.
        for (int i = glyf; i < glyf + length; i++)
            if (font.Data[i] != 0) Assert.Equal(file[i], font.Data[i]);
    }

    [Theory]
    [InlineData("cut")]
    [InlineData("overwritten")]
    public void A_font_file_changed_after_loading_never_reaches_the_rasteriser_unchecked(string change)
    {
        string path = Path.Combine(_dir, "font.ttf");
        File.Copy(SystemFontPath(), path);
        using var font = FontFile.Load(path, 0, out var error);
        Assert.True(font != null, error);
        var (glyf, length) = Glyf(font);
        Assert.True(font.CanDraw('あ'));

        // The second half of the outlines is lost or turned to noise on disk, in place.
        using (var f = new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite))
        {
            int from = glyf + length / 2;
            if (change == "cut") f.SetLength(from);
            else
            {
                var noise = new byte[glyf + length - from];
                new Random(7).NextBytes(noise);
                f.Position = from;
                f.Write(noise);
            }
        }

        // What was read before stays drawable; of the rest, every glyph the checks let through is rasterised
        // (a damaged outline reaching the rasteriser would crash this process).
        Assert.True(font.CanDraw('あ'));
        var cps = Enumerable.Range(0x4E00, 0x9FA0 - 0x4E00).ToArray();
        int drawable = cps.Count(font.CanDraw);
        Assert.True(drawable < cps.Length, "no glyph was lost: the test no longer reaches the changed part");
        if (change == "cut") Assert.InRange(drawable, cps.Length / 4, cps.Length - 1);
        Assert.NotEmpty(Rasterise(font, cps, 16));
    }
}
