/*
 * Checks the drop tables, where each stage and difficulty has seven item entries and eight option
 * entries, each a pair of identifier and weight. Eqs and Opts pull one row out as tuples, which
 * the tests compare with exact values or with the common weight pattern. The last test checks how
 * a wrong weight is reported.
 */
using Game.Data;

namespace Game.Tests.Data;

public class DropTablesTests
{
    private static (int A, int B)[] Eqs(int s, int d) =>
        [.. Enumerable.Range(0, 7).Select(e => (Drops.eqs[s, d, e, 0], Drops.eqs[s, d, e, 1]))];

    private static (int A, int B)[] Opts(int s, int d) =>
        [.. Enumerable.Range(0, 8).Select(e => (Drops.options[s, d, e, 0], Drops.options[s, d, e, 1]))];

    [Fact]
    public void Stage_0_rows_are_exact()
    {
        Assert.Equal([(9, 1), (1, 20), (2, 20), (3, 20), (4, 20), (11, 19), (12, 1)], Eqs(0, 0));
        Assert.Equal([(1, 14), (2, 14), (3, 14), (4, 14), (8, 14), (9, 14), (11, 14), (16, 2)], Opts(0, 0));
        Assert.Equal([(2, 16), (3, 16), (4, 16), (19, 16), (24, 16), (5, 16), (15, 2), (17, 2)], Opts(0, 4));
    }

    [Fact]
    public void Every_row_has_the_drop_shape()
    {
        int jackpots = 0;
        for (int s = 0; s < 15; s++)
            for (int d = 0; d < 5; d++)
            {
                var w = Eqs(s, d).Select(e => e.B).ToArray();
                // One row in the whole table may carry weight 200 in its fifth entry. It is
                // counted and set back to 20 so that the common pattern still applies.
                if (w[4] == 200) { jackpots++; w[4] = 20; }
                Assert.Equal([1, 20, 20, 20, 20, 19, 1], w);
                Assert.All(Eqs(s, d), e => Assert.True(e.A is >= 1 and <= 66 and not 45 and not 46, $"item {e.A}"));

                var o = Opts(s, d);
                // Both patterns add up to 100: 7 * 14 + 2 and 6 * 16 + 2 * 2.
                int[] want = d <= 2 ? [14, 14, 14, 14, 14, 14, 14, 2] : [16, 16, 16, 16, 16, 16, 2, 2];
                Assert.Equal(want, o.Select(e => e.B));
                Assert.Equal(8, o.Select(e => e.A).Distinct().Count());
            }
        Assert.Equal(1, jackpots);
    }

    [Fact]
    public void A_heavy_boss_item_is_reported()
    {
        var file = ContentFile.Parse("drops.tsv",
            "stage\tdiff\tboss\tc1\tc2\tc3\tc4\tc5\tspecial\n0\t0\t9:5\t1:20\t2:20\t3:20\t4:20\t11:19\t12:1\n");
        var ex = Assert.Throws<ContentException>(() => Drops.ReadItems(file));
        Assert.Equal("content/drops.tsv(2,5): error: weight 5, the boss and special items have weight 1", ex.Message);
    }
}
