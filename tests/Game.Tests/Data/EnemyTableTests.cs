/*
 * Checks the enemy table, which gives ten entries of character and weight for each stage and
 * difficulty, with the boss as entry 0. Row turns one table row into tuples for the exact and
 * range checks, and AllRows supplies the stage and difficulty pairs, here and in
 * BossStrengthTests. Other tests look across rows at the choice of bosses. The last two pass
 * faulty text to Enemies.Read and compare the messages.
 */
using Game.Data;

namespace Game.Tests.Data;

public class EnemyTableTests
{
    private static readonly short[,,,] T = Enemies.EnemyTable;

    /// <summary>
    /// The casts widen the table's short values to int so that they compare with plain literals.
    /// </summary>
    private static (int Id, int W)[] Row(int s, int d) =>
        [.. Enumerable.Range(0, 10).Select(e => ((int)T[s, d, e, 0], (int)T[s, d, e, 1]))];

    [Fact]
    public void Shape() => Assert.Equal([15, 5, 10, 2], Enumerable.Range(0, 4).Select(T.GetLength));

    /// <summary>
    /// A character may appear several times in a row, each time with its own weight. Both rows add
    /// up to 100.
    /// </summary>
    [Fact]
    public void Stage_0_easy_and_extra_rows_are_exact()
    {
        Assert.Equal([(3, 1), (24, 3), (3, 42), (1, 12), (2, 37), (2, 1), (2, 1), (2, 1), (2, 1), (2, 1)], Row(0, 0));
        Assert.Equal([(40, 0), (53, 2), (44, 11), (34, 14), (20, 11), (19, 14), (10, 11), (33, 14), (31, 11), (22, 12)], Row(0, 4));
    }

    public static TheoryData<int, int> AllRows()
    {
        var data = new TheoryData<int, int>();
        for (int s = 0; s < 15; s++)
            for (int d = 0; d < 5; d++)
                data.Add(s, d);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllRows))]
    public void Row_weights_boss_weight_and_fighters(int s, int d)
    {
        var row = Row(s, d);
        Assert.InRange(row.Sum(e => e.W), 94, 115);
        // The boss has weight 1 on difficulties 0 to 2 and 0 on the two above.
        Assert.Equal(d <= 2 ? 1 : 0, row[0].W);
        foreach (var (id, _) in row)
        {
            Assert.InRange(id, 1, 100);
            Assert.False(Roster.IsSummon(id), $"summon {id} on stage {s} difficulty {d}");
            Assert.False(Roster.IsPlaceholder(id), $"placeholder {id} on stage {s} difficulty {d}");
        }
    }

    /// <summary>
    /// The same boss may return on another difficulty, only not on another stage of the same one.
    /// </summary>
    [Fact]
    public void Bosses_differ_between_stages_of_one_difficulty()
    {
        for (int d = 0; d < 5; d++)
        {
            var bosses = Enumerable.Range(0, 15).Select(s => T[s, d, 0, 0]).ToArray();
            Assert.Equal(15, bosses.Distinct().Count());
        }
    }

    [Fact]
    public void Clearing_stages_offers_every_character_the_start_does_not_hand_out()
    {
        // The home screen makes each cleared stage's boss recruitable, so the bosses should reach the
        // whole roster apart from the characters a new player gets anyway.
        var bosses = new HashSet<int>();
        for (int s = 0; s < 15; s++)
            for (int d = 0; d < 5; d++)
            {
                Assert.True(Roster.IsCollectable(T[s, d, 0, 0]), $"boss {T[s, d, 0, 0]} cannot be recruited");
                bosses.Add(T[s, d, 0, 0]);
            }
        var expected = Roster.Collectable.Except(Roster.Starters).Order();
        // Both sides are sorted and compared in full, so a missing boss fails as well as an extra
        // one. The set drops bosses that appear in several rows.
        Assert.Equal(expected, bosses.Order());
    }

    /// <summary>
    /// A wrong entry is reported at its own cell. A wrong total, such as 1 + 30 + 59 = 90, belongs
    /// to no single entry and is reported at the first one, column 5.
    /// </summary>
    [Theory]
    [InlineData("0\t0\t3:1\t62:30\t2:69\t2:0\t2:0\t2:0\t2:0\t2:0\t2:0\t2:0", "content/enemies.tsv(2,9): error: character 62 is a summoned unit")]
    [InlineData("0\t0\t3:1\t2:30\t2:59\t2:0\t2:0\t2:0\t2:0\t2:0\t2:0\t2:0", "content/enemies.tsv(2,5): error: weights add up to 90, outside 94..115")]
    [InlineData("0\t3\t3:1\t2:30\t2:69\t2:0\t2:0\t2:0\t2:0\t2:0\t2:0\t2:0", "content/enemies.tsv(2,5): error: boss weight on difficulty 3 must be 0")]
    [InlineData("0\t0\t3:1\t2:x\t2:69\t2:0\t2:0\t2:0\t2:0\t2:0\t2:0\t2:0", "content/enemies.tsv(2,9): error: '2:x' is not of the form id:weight")]
    public void Bad_rows_are_reported_at_their_cell(string line, string message)
    {
        var file = ContentFile.Parse("enemies.tsv", "stage\tdiff\te0\te1\te2\te3\te4\te5\te6\te7\te8\te9\n" + line + "\n");
        var ex = Assert.Throws<ContentException>(() => Enemies.Read(file));
        Assert.Equal(message, ex.Message);
    }

    /// <summary>
    /// The one row is valid by itself, 1 + 99 = 100, so reading gets as far as the check for
    /// missing rows.
    /// </summary>
    [Fact]
    public void A_missing_row_is_reported()
    {
        var file = ContentFile.Parse("enemies.tsv",
            "stage\tdiff\te0\te1\te2\te3\te4\te5\te6\te7\te8\te9\n0\t0\t3:1\t2:99\t2:0\t2:0\t2:0\t2:0\t2:0\t2:0\t2:0\t2:0\n");
        var ex = Assert.Throws<ContentException>(() => Enemies.Read(file));
        Assert.Contains("no row for stage 0 difficulty 1", ex.Message);
    }
}
