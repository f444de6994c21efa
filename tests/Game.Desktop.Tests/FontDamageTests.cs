using System.Diagnostics;
using Game.Runtime;
using Raylib_cs;

namespace Game.Desktop.Tests;

/// <summary>
/// Random damage to the machine's real Japanese font: whatever the checker lets through is rasterised in
/// full, so a damaged glyph that slipped past it would crash this test's process. (Handing these same copies
/// to the rasteriser unchecked crashes it at the 30th.)
/// </summary>
public sealed class FontDamageTests
{
    private static (string Path, byte[] Bytes) SystemFont()
    {
        var font = GlyphAtlas.ChooseFont(null, new MemoryLog());
        Assert.True(font != null, "no Japanese font on this machine: apt-get install fonts-ipafont-gothic");
        return (font.Path, File.ReadAllBytes(font.Path));
    }

    [Fact]
    public void The_sound_system_font_has_no_glyph_taken_for_damaged()
    {
        var (path, bytes) = SystemFont();
        var font = FontFile.Parse(path, bytes, 0, out var error);
        Assert.True(font != null, error);
        Assert.Equal(0, font.DamagedGlyphs);
        Assert.True(font.CanDraw('あ') && font.CanDraw('A') && font.CanDraw('漢'));
    }

    [Fact]
    public unsafe void Randomly_damaged_copies_of_the_system_font_never_crash_the_rasteriser()
    {
        var (path, original) = SystemFont();
        var random = new Random(12);
        int refused = 0, boxes = 0;
        for (int trial = 0; trial < 40; trial++)
        {
            var bytes = (byte[])original.Clone();
            // Runs of random bytes at random places, as a bad disk or a cut download leaves them.
            for (int run = 0; run < 8; run++)
            {
                int at = random.Next(bytes.Length - 64);
                random.NextBytes(bytes.AsSpan(at, random.Next(1, 64)));
            }
            var font = FontFile.Parse(path, bytes, 0, out _);
            if (font == null) { refused++; continue; }
            boxes += font.DamagedGlyphs;
            var drawable = new List<int>();
            for (int cp = 0x20; cp <= 0xFFFF; cp++)
                if (font.CanDraw(cp)) drawable.Add(cp);
            var mem = (byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)font.Data.Length);
            try
            {
                font.Data.CopyTo(new Span<byte>(mem, font.Data.Length));
                var request = drawable.ToArray();
                fixed (int* p = request)
                {
                    var infos = Raylib.LoadFontData(mem, font.Data.Length, font.RasterHeightFor(12), p, request.Length, FontType.Default);
                    if (infos != null) Raylib.UnloadFontData(infos, request.Length);
                }
            }
            finally
            {
                System.Runtime.InteropServices.NativeMemory.Free(mem);
            }
        }
        // Both ways of coping were met: some copies refused, some drawn with boxes for the damaged glyphs.
        Debug.WriteLine($"refused {refused}, damaged glyphs {boxes}");
        Assert.True(refused + boxes > 0, "the damage never showed: the test no longer damages anything");
    }
    [Theory]
    [InlineData("zero")]
    [InlineData("cut")]
    public void A_bad_font_setting_falls_back_to_the_system_font_with_one_warning(string kind)
    {
        var (systemPath, original) = SystemFont();
        string dir = Directory.CreateTempSubdirectory("font-setting").FullName;
        try
        {
            string setting = kind == "zero" && File.Exists("/dev/zero") ? "/dev/zero" : Path.Combine(dir, "cut.ttf");
            if (setting != "/dev/zero") File.WriteAllBytes(setting, original[..(original.Length / 3)]);
            var log = new MemoryLog();
            var font = GlyphAtlas.ChooseFont(setting, log);
            Assert.NotNull(font);
            Assert.Equal(systemPath, font.Path);
            var warning = Assert.Single(log.Lines, l => l.Message.Contains(setting, StringComparison.Ordinal));
            Assert.Equal(LogLevel.Warning, warning.Level);
            Assert.Contains("cannot be used", warning.Message);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
