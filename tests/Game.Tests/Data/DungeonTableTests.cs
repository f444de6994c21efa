/*
 * Checks the dungeon floors: their levels, parties, packed skill and item words, and the trophy
 * words given to enemies by depth. The first tests read the loaded table through Dungeon's
 * accessors and compare it with words built by Word. The later ones parse one-floor files to pin
 * the item notation and the error messages. Floors count from 1 to 45, and row 0 of the table
 * stays zero.
 */
using Game.Data;

namespace Game.Tests.Data;

public class DungeonTableTests
{
    /// <summary>
    /// Packs the rank from bit 20 up and four skill levels in 5 bits each, so a skill level must
    /// stay within 0..31 or it spills into its neighbour. Word(10, 10, 10, 0, 0) is 10485760 +
    /// 327680 + 10240 = 10823680.
    /// </summary>
    private static int Word(int rank, int s1, int s2, int s3, int s4) => rank << 20 | s1 << 15 | s2 << 10 | s3 << 5 | s4;

    private static int[] Chars(int depth) => [.. Enumerable.Range(0, 6).Select(s => Dungeon.charAt(depth, s))];

    [Fact]
    public void Telling_floors()
    {
        var t = Dungeon.stagetable;
        Assert.Equal(46, t.GetLength(0));
        // Column 0 is the floor level, and each of the six slots has two item words at 5 + 2s and
        // 6 + 2s, so the last one is column 16.
        Assert.Equal(17, t.GetLength(1));
        Assert.All(Enumerable.Range(0, 17), c => Assert.Equal(0UL, t[0, c]));

        Assert.Equal(50UL, t[1, 0]);
        Assert.Equal([1, 0, 2, 0, 42, 0], Chars(1));
        Assert.All(new[] { 0, 2, 4 }, s => Assert.Equal(Word(10, 10, 10, 0, 0), Dungeon.skillAt(1, s)));

        Assert.Equal(86UL, t[14, 0]);
        Assert.Equal([15, 15, 15, 15, 15, 15], Chars(14));
        Assert.All(Enumerable.Range(0, 6), s => Assert.Equal(Word(20, 20, 20, 20, 0), Dungeon.skillAt(14, s)));

        Assert.Equal(166UL, t[34, 0]);
        Assert.Equal([55, 58, 61, 60, 57, 56], Chars(34));
        Assert.All(Enumerable.Range(0, 6), s => Assert.Equal(Word(20, 20, 20, 20, 20), Dungeon.skillAt(34, s)));

        Assert.Equal(256UL, t[45, 0]);
        Assert.Equal([69, 0, 70, 0, 71, 0], Chars(45));
        foreach (int s in new[] { 0, 2, 4 })
        {
            Assert.Equal(Word(20, 20, 20, 20, 20), Dungeon.skillAt(45, s));
            // The item number takes bits 56 to 62. The mask cuts off bit 63, the lock flag.
            Assert.Equal(45UL, (t[45, 5 + 2 * s] >> 56) & 0x7F);
            Assert.Equal(45UL, (t[45, 6 + 2 * s] >> 56) & 0x7F);
        }
    }

    [Fact]
    public void Floors_deepen_and_field_only_recruitable_characters()
    {
        var t = Dungeon.stagetable;
        for (int d = 1; d <= 45; d++)
        {
            Assert.InRange((long)t[d, 0], 50, 256);
            // Levels must rise strictly, so two floors with the same level fail.
            if (d > 1) Assert.True(t[d, 0] > t[d - 1, 0], $"floor {d} is not deeper than {d - 1}");
            for (int s = 0; s < 6; s++)
            {
                int c = Dungeon.charAt(d, s);
                ulong a = t[d, 5 + 2 * s], b = t[d, 6 + 2 * s];
                // An empty slot must be zero throughout, with no skill levels or items left
                // behind.
                if (c == 0)
                {
                    Assert.Equal(0, Dungeon.skillAt(d, s));
                    Assert.Equal(0UL, a | b);
                    continue;
                }
                // Floor 45 is not held to this rule.
                if (d < 45) Assert.True(Roster.IsCollectable(c), $"floor {d} slot {s}: character {c}");
                Assert.True(Dungeon.skillAt(d, s) >> 20 >= 1);
                // Lock flag clear: dungeon items are drop material.
                Assert.Equal(0UL, (a | b) >> 63);
            }
            // Floor 34 must be disguised and no other floor may be.
            Assert.Equal(d == 34, Dungeon.isdisguised(d));
        }
    }

    /// <summary>
    /// The cases sit at the edges of the depth bands, so moving a limit by one floor shows up.
    /// Floors 30 and 38 have no trophies although their neighbours do.
    /// </summary>
    [Theory]
    [InlineData(1, 0u, 0u, 0u, 0u, 0u)]
    [InlineData(19, 0u, 0u, 0u, 0u, 0u)]
    [InlineData(20, 0u, 0u, 0u, 0x00000FFFu, 0xFFFFFFFFu)]
    [InlineData(24, 0u, 0u, 0u, 0x00000FFFu, 0xFFFFFFFFu)]
    [InlineData(25, 0u, 0u, 0u, 0xFFF00FFFu, 0xFFFFFFFFu)]
    [InlineData(29, 0u, 0u, 0u, 0xFFF00FFFu, 0xFFFFFFFFu)]
    [InlineData(30, 0u, 0u, 0u, 0u, 0u)]
    [InlineData(31, 0u, 0u, 0x0000FFFFu, 0xFFF00FFFu, 0xFFFFFFFFu)]
    [InlineData(34, 0u, 0u, 0x0000FFFFu, 0xFFF00FFFu, 0xFFFFFFFFu)]
    [InlineData(35, 0u, 0u, 0xFFFFFFFFu, 0x7FF00FFFu, 0xFFFFFFFFu)]
    [InlineData(37, 0u, 0u, 0xFFFFFFFFu, 0x7FF00FFFu, 0xFFFFFFFFu)]
    [InlineData(38, 0u, 0u, 0u, 0u, 0u)]
    [InlineData(39, 0x00FFFFFFu, 0xFFFFFFFFu, 0xFFFFFFFFu, 0xFFF00FFFu, 0xFFFFFFFFu)]
    [InlineData(45, 0x00FFFFFFu, 0xFFFFFFFFu, 0xFFFFFFFFu, 0xFFF00FFFu, 0xFFFFFFFFu)]
    public void Enemy_trophy_words_by_depth(int depth, uint w20, uint w21, uint w22, uint w23, uint w24)
    {
        // Each element carries 32 trophy bits, with the lowest trophies in the last one: w24 holds
        // 0 to 31 and w23 holds 32 to 63. At depth 35, 0x7FF00FFF therefore leaves out trophy 63.
        Assert.Equal([0UL, 0, 0, w20, w21, w22, w23, w24], Dungeon.trophywords(depth));
    }

    [Fact]
    public void Floor_trophy_words_feed_the_bonus_sum()
    {
        // Floor 20: trophies 0-31 and 32-43.
        var bonus = Trophies.gettrophyparam(Dungeon.trophywords(20));
        var want = new int[64];
        // Column 0 of a trophy's row picks the parameter and column 1 gives the amount. Trophies
        // with the same parameter add up, hence += and not =.
        for (int i = 0; i <= 43; i++) want[Trophies.param[i, 0]] += (int)Trophies.param[i, 1];
        Assert.Equal(want, bonus);
    }

    /// <summary>
    /// The top byte is the item, and each option takes the next byte as kind * 8 + grade. For
    /// 45[26.7,1.0] that gives 0x2D, then 26 * 8 + 7 = 0xD7, then 1 * 8 + 0 = 0x08.
    /// </summary>
    [Theory]
    [InlineData("1\t50\t1 10/10/10/0/0 3[1.0] 4[7.0]\t-\t-\t-\t-\t-", 0x0308000000000000UL)]
    [InlineData("1\t50\t1 10/10/10/0/0 45[26.7,1.0] -\t-\t-\t-\t-\t-", 0x2DD7080000000000UL)]
    public void Item_notation(string line, ulong first)
    {
        var file = ContentFile.Parse("dungeon.tsv", "depth\tlevel\ts0\ts1\ts2\ts3\ts4\ts5\n" + line + "\n");
        // A single floor cannot load, but this message shows that its cells were accepted and only
        // the floor count failed.
        var ex = Assert.Throws<ContentException>(() => Dungeon.Read(file));
        Assert.Contains("expected 45 floors, found 1", ex.Message);
        var row = file.Rows[0];
        Assert.Equal(first, Dungeon.ItemCode(row, 2, row.Text(2).Split(' ')[2]));
    }

    /// <summary>
    /// The position is the start of the slot's cell, even if the wrong part comes later in it:
    /// "1\t50\t" fills five characters, so the cell starts at column 6.
    /// </summary>
    [Theory]
    [InlineData("1\t50\t62 10/10/10/0/0 - -\t-\t-\t-\t-\t-", "content/dungeon.tsv(2,6): error: character 62 cannot stand in a dungeon party")]
    [InlineData("1\t50\t1 10/10/10/0/0 3[27.0] -\t-\t-\t-\t-\t-", "content/dungeon.tsv(2,6): error: option '27.0' is not kind.grade with kind 1..26 and grade 0..7")]
    [InlineData("1\t50\t1 10/0/10/0/0 - -\t-\t-\t-\t-\t-", "content/dungeon.tsv(2,6): error: rank and the first two skills start at level 1")]
    public void Bad_floors_are_reported_at_their_cell(string line, string message)
    {
        var file = ContentFile.Parse("dungeon.tsv", "depth\tlevel\ts0\ts1\ts2\ts3\ts4\ts5\n" + line + "\n");
        var ex = Assert.Throws<ContentException>(() => Dungeon.Read(file));
        Assert.Equal(message, ex.Message);
    }
}
