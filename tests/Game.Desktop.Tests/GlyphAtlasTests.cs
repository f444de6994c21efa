/*
 * Checks that GlyphAtlas rasterises each character once per size, hands its picture to the texture
 * pages and marks characters the font lacks. The atlas sees only ITexturePages, so two small
 * implementations watch what it places: RecordingPages packs for real and keeps the slots,
 * KeepingPages keeps the pixels. The outline test compares those pixels with a slow, direct
 * computation in ReferenceOutline. The tests need a Japanese font on the machine and fail without
 * one.
 */
using Game.Desktop;
using Game.Runtime;

namespace Game.Desktop.Tests;

/// <summary>
/// Rasterises through Raylib with the machine's Japanese font (no window needed) into pages that only
/// record where each picture went.
/// </summary>
public sealed class GlyphAtlasTests
{
    private sealed class RecordingPages : ITexturePages
    {
        /// <summary>
        /// The real packer decides the places, so running out of room on a page and opening the
        /// next one happen as the packer does them.
        /// </summary>
        private readonly AtlasPacker _packer = new(1024, 1024, 1);
        public List<AtlasSlot> Slots { get; } = [];
        public int PageCount => _packer.PageCount;

        public bool TryPlace(int width, int height, ReadOnlySpan<uint> pixels, int extrude, out TextureRegion region)
        {
            // Pixels have to come tightly packed, one value per pixel with no padding at the row
            // ends.
            Assert.Equal(width * height, pixels.Length);
            region = default;
            if (!_packer.TryPack(width, height, out var slot)) return false;
            Slots.Add(slot);
            region = new TextureRegion((uint)(slot.Page + 1), slot.X, slot.Y, slot.X + width, slot.Y + height, width, height);
            return true;
        }
    }

    /// <summary>
    /// Takes the font the program itself would choose when none is named, and stops the test with
    /// an installation hint if that font cannot draw kana.
    /// </summary>
    private static FontFile JapaneseFont()
    {
        var font = GlyphAtlas.ChooseFont(null, new MemoryLog());
        Assert.True(font != null && GlyphAtlas.FontHas(font, 'あ'),
            "no Japanese font on this machine: apt-get install fonts-noto-cjk (the README's package list has it)");
        return font;
    }

    [Fact]
    public void Thousands_of_characters_all_land_and_a_character_the_font_lacks_becomes_a_box()
    {
        var pages = new RecordingPages();
        var log = new MemoryLog();
        var font = JapaneseFont();
        var atlas = new GlyphAtlas(font, pages, log);

        // Kana, 2,800 common ideographs, Latin, and one pictograph CJK fonts do not carry.
        var cps = new List<int>();
        for (int c = 0x3041; c <= 0x30F6; c++) cps.Add(c);
        for (int c = 0x4E00; c < 0x4E00 + 2800; c++) cps.Add(c);
        for (int c = 'A'; c <= 'z'; c++) cps.Add(c);
        cps.Add(0x1F600);
        // Everything is asked for in one batch; the loop below then reads the glyphs back one at a
        // time.
        atlas.Prepare(cps.ToArray(), 32);

        int drawn = 0;
        foreach (int c in cps)
        {
            var g = atlas.Get(c, 32);
            if (c == 0x1F600)
            {
                Assert.True(g.Missing);
                // The advance has to stay positive, or the text after a missing character would be
                // drawn over its box.
                Assert.True(g.Advance > 0, "a missing character still takes room");
                continue;
            }
            if (!g.HasPicture) continue; // the odd unassigned code in the range
            drawn++;
            Assert.False(g.Missing);
            // Combining sound marks (U+3099, U+309A) sit on the previous kana and take no room.
            Assert.True(g.Advance > 0 || c is 0x3099 or 0x309A, $"U+{c:X4} takes no room");
            Assert.Equal((g.Region.Width, g.Region.Height), ((int)g.Width, (int)g.Height));
        }
        // Fonts differ in how many of these ideographs they carry; every one the font has must land.
        int carried = cps.Count(c => c != 0x1F600 && GlyphAtlas.FontHas(font!, c));
        // Without this floor a font with few ideographs would let the comparison below pass while
        // testing very little.
        Assert.True(carried > 1500, $"the font carries only {carried} of the characters");
        Assert.Equal(carried, drawn);
        // At 32 px a 1024 by 1024 page has room for about 32 * 32 = 1024 full cells, so more than
        // 1500 glyphs should spill over.
        Assert.True(pages.PageCount > 1, $"the glyphs should have needed a second page ({pages.PageCount} pages, {pages.Slots.Count} slots, max {pages.Slots.Max(s => s.Width)}x{pages.Slots.Max(s => s.Height)})");
        // One slot per drawn glyph: none was placed twice, and the missing character took no slot.
        Assert.Equal(drawn, pages.Slots.Count);
        Assert.Contains(log.Lines, l => l.Message.Contains("drawn as a box"));
    }

    [Fact]
    public void New_characters_are_added_later_and_known_ones_are_not_redone()
    {
        var pages = new RecordingPages();
        var atlas = new GlyphAtlas(JapaneseFont(), pages, new MemoryLog());
        atlas.Prepare("ゆうしゃ".EnumerateRunes().Select(r => r.Value).ToArray(), 24);
        int placed = pages.Slots.Count;
        // The same characters at the same size must be found again, so the number of slots may not
        // grow.
        atlas.Prepare("ゆうしゃ".EnumerateRunes().Select(r => r.Value).ToArray(), 24);
        Assert.Equal(placed, pages.Slots.Count);

        // A player's name brings characters nobody asked for before.
        var name = atlas.Get('龍', 24);
        Assert.True(name.HasPicture);
        // Get alone rasterises a character that was never prepared, and places exactly one picture
        // for it.
        Assert.Equal(placed + 1, pages.Slots.Count);
        // Another size is another set of glyphs; a space has room but no picture.
        Assert.NotSame(name, atlas.Get('龍', 48));
        var space = atlas.Get(' ', 24);
        // A space the font has must not be mistaken for a missing character just because it has no
        // pixels.
        Assert.False(space.HasPicture || space.Missing);
        Assert.True(space.Advance > 0);
    }

    private sealed class KeepingPages : ITexturePages
    {
        public readonly List<uint[]> Pictures = [];

        public bool TryPlace(int width, int height, ReadOnlySpan<uint> pixels, int extrude, out TextureRegion region)
        {
            // A span cannot be stored in a list, so the pixels are copied during the call.
            Pictures.Add(pixels.ToArray());
            region = new TextureRegion(1, 0, 0, 1, 1, width, height);
            return true;
        }
    }

    // The outline as first written: every grown pixel looks at its whole neighbourhood.
    private static uint[] ReferenceOutline(byte[] alpha, int w, int h, int radius)
    {
        // The outline reaches radius pixels beyond the glyph on each side, so a 10 by 12 glyph
        // with radius 3 gives 16 by 18.
        int ow = w + 2 * radius, oh = h + 2 * radius;
        var grown = new uint[ow * oh];
        float reach = radius + 0.5f;
        for (int y = 0; y < oh; y++)
            for (int x = 0; x < ow; x++)
            {
                float best = 0;
                for (int dy = -radius; dy <= radius; dy++)
                {
                    // Subtracting radius turns a row of the grown picture into a row of the glyph.
                    // Rows and columns outside the glyph are skipped, which counts them as
                    // transparent.
                    int sy = y - radius + dy;
                    if (sy < 0 || sy >= h) continue;
                    for (int dx = -radius; dx <= radius; dx++)
                    {
                        int sx = x - radius + dx;
                        if (sx < 0 || sx >= w) continue;
                        // Full weight up to radius - 0.5, then a linear fall to zero at radius +
                        // 0.5. With radius 1 a direct neighbour weighs 1.5 - 1 = 0.5 and a
                        // diagonal one 1.5 - 1.414 = 0.086, so a solid diagonal neighbour of 255
                        // gives 22.
                        float weight = Math.Clamp(reach - MathF.Sqrt(dx * dx + dy * dy), 0, 1);
                        float a = alpha[sy * w + sx] * weight;
                        if (a > best) best = a;
                    }
                }
                // White with the rounded coverage in the top byte: a best value of 200 becomes
                // 0xC8FFFFFF.
                grown[y * ow + x] = 0x00FFFFFFu | (uint)Math.Min(255, (int)(best + 0.5f)) << 24;
            }
        return grown;
    }

    [Theory]
    [InlineData('剣', 24, 1)]
    [InlineData('き', 96, 5)]
    [InlineData('W', 48, 3)]
    public void Outlines_are_the_same_pixels_as_the_full_neighbourhood_search(char c, int size, int radius)
    {
        var pages = new KeepingPages();
        var atlas = new GlyphAtlas(JapaneseFont(), pages, new MemoryLog());
        var glyph = atlas.Get(c, size);
        Assert.True(glyph.HasPicture && glyph.Alpha != null);
        // Get has already placed the plain glyph, so the outline is the last picture in the list,
        // which is why the comparison below takes Pictures[^1].
        var outline = atlas.GetOutline(glyph, c, size, radius);
        Assert.Equal(((int)glyph.Width + 2 * radius, (int)glyph.Height + 2 * radius), ((int)outline.Width, (int)outline.Height));
        Assert.Equal(ReferenceOutline(glyph.Alpha, (int)glyph.Width, (int)glyph.Height, radius), pages.Pictures[^1]);
    }
}
