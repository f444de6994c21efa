/*
 * Checks how AtlasPacker places glyph rectangles on fixed-size pages with one pixel of padding.
 * TryPack returns a slot with its page and position, and the tests judge those slots by geometry
 * alone, without drawing. Together they cover growth to new pages, reuse of room on old ones, and
 * the exact size at which a glyph is refused.
 */
using Game.Desktop;

namespace Game.Desktop.Tests;

public class AtlasPackerTests
{
    [Fact]
    public void Every_glyph_gets_its_own_place_and_full_pages_grow_new_ones()
    {
        var packer = new AtlasPacker(256, 256, padding: 1);
        // The fixed seed gives the same sizes on each run, so a failure can be repeated.
        var random = new Random(7);
        var slots = new List<AtlasSlot>();
        // Far more glyphs than one page holds, of mixed sizes as a CJK font gives them.
        for (int i = 0; i < 1500; i++)
        {
            int w = random.Next(3, 33), h = random.Next(8, 33);
            Assert.True(packer.TryPack(w, h, out var slot), $"glyph {i} ({w}x{h}) was refused");
            Assert.Equal((w, h), (slot.Width, slot.Height));
            slots.Add(slot);
        }
        Assert.True(packer.PageCount > 1);

        foreach (var s in slots)
        {
            // Padding is kept at both edges: a glyph 10 wide may start from 1 to 245.
            Assert.InRange(s.X, 1, 256 - s.Width - 1);
            Assert.InRange(s.Y, 1, 256 - s.Height - 1);
        }
        // No two glyphs share a pixel, padding included.
        foreach (var page in slots.GroupBy(s => s.Page))
        {
            var list = page.ToList();
            for (int a = 0; a < list.Count; a++)
                for (int b = a + 1; b < list.Count; b++)
                {
                    var p = list[a];
                    var q = list[b];
                    // One clear side is enough. With p.X 1 and width 10, q must start at 12 or
                    // later, leaving pixel 11 empty.
                    bool apart = p.X + p.Width + 1 <= q.X || q.X + q.Width + 1 <= p.X || p.Y + p.Height + 1 <= q.Y || q.Y + q.Height + 1 <= p.Y;
                    Assert.True(apart, $"{p} overlaps {q}");
                }
        }
    }

    [Fact]
    public void Later_small_glyphs_still_use_room_left_on_earlier_pages()
    {
        var packer = new AtlasPacker(64, 64, padding: 1);
        Assert.True(packer.TryPack(60, 40, out var big));
        Assert.True(packer.TryPack(60, 40, out var second));
        // Two glyphs 40 high need more than 64 rows, and 60 wide rules out side by side.
        Assert.Equal((0, 1), (big.Page, second.Page));
        Assert.True(packer.TryPack(10, 10, out var small));
        Assert.Equal(0, small.Page);
    }

    [Theory]
    [InlineData(64, 10)]
    [InlineData(10, 64)]
    [InlineData(0, 10)]
    public void Only_a_glyph_that_cannot_fit_any_page_is_refused(int w, int h)
    {
        var packer = new AtlasPacker(64, 64, padding: 1);
        Assert.False(packer.TryPack(w, h, out _));
        // 62 plus padding on both sides is exactly 64, and the earlier refusal must not have used
        // up the packer.
        Assert.True(packer.TryPack(62, 62, out _));
    }
}
