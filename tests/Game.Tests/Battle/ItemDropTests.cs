/*
 * Checks what getDropItem packs into its result words: the number and grade of an item's options,
 * the kinds of result a boss gives, and the amount of money. Scripted sources fix single rolls to
 * test a threshold exactly, while seeded ones repeat many draws to find the extremes. The private
 * helpers unpack a word, whose top byte tells the kind of result and whose lower seven bytes hold
 * options.
 */
using Game.Battle;
using Game.Runtime;

namespace Game.Tests.Battle;

public class ItemDropTests
{
    /// <summary>
    /// Counts from bits 48-55 downwards and stops at the first zero byte, so options must be packed
    /// without gaps; at most seven fit.
    /// </summary>
    private static int OptionCount(ulong code)
    {
        int n = 0;
        for (int l = 0; l < 7 && ((code >> (48 - 8 * l)) & 0xFF) != 0; l++) n++;
        return n;
    }

    private static IEnumerable<int> Grades(ulong code)
    {
        for (int l = 0; l < 7; l++)
        {
            int b = (int)((code >> (48 - 8 * l)) & 0xFF);
            if (b == 0) yield break;
            // Bytes from 208 (26 * 8) up yield no grade, but the walk goes on past them.
            if (b < 208) yield return b & 7;
        }
    }

    /// <summary>
    /// 0xFF marks money and 0xFE the other result a boss can give, so only smaller top bytes count
    /// as items.
    /// </summary>
    private static bool IsItem(ulong code) => code != 0 && (code >> 56) < 0xFE;

    // Each passed chance roll is followed by the roll that picks the option's stat (1 = the first stat).
    [Theory]
    [InlineData(new[] { 19.99f, 1, 9.99f, 1, 4.99f, 1, 2.49f, 1 }, 4)]
    [InlineData(new[] { 19.99f, 1, 10.0f }, 1)]
    [InlineData(new[] { 20.0f }, 0)]
    [InlineData(new[] { 19.99f, 1, 9.99f, 1, 5.0f }, 2)]
    public void Options_of_an_ordinary_enemy_come_with_twenty_then_ten_then_five_percent(float[] optionRolls, int expected)
    {
        // First roll below R = 50 picks an item; then the option rolls; everything after is high.
        var rolls = new[] { 0f }.Concat(optionRolls).ToArray();
        var drop = new ItemDrop(new ScriptedRandom(rolls, 100f));
        var code = drop.getDropItem(0, 0, 4900, 0, 4, 0, 0, 0)[0];
        Assert.Equal(expected, OptionCount(code));
    }

    [Theory]
    [InlineData(0, 2, 2)]
    [InlineData(4, 7, 7)]
    public void Difficulty_limits_options_and_grades(int difficulty, int maxOptions, int maxGrade)
    {
        var random = new SeededRandom(7);
        int mostOptions = 0, highestGrade = 0;
        for (int n = 0; n < 4000; n++)
        {
            for (int rank = 0; rank < 4; rank++)
            {
                var drop = new ItemDrop(random);
                foreach (var code in drop.getDropItem(2000, 0, 9900, 3, difficulty, rank, 1, 0).Where(IsItem))
                {
                    mostOptions = Math.Max(mostOptions, OptionCount(code));
                    // Max throws on an empty sequence, which an item with no graded option would
                    // give.
                    highestGrade = Math.Max(highestGrade, Grades(code).DefaultIfEmpty(0).Max());
                }
            }
        }
        // Equality makes each limit a ceiling that the draws must also reach, not just respect.
        Assert.Equal(maxOptions, mostOptions);
        Assert.Equal(maxGrade, highestGrade);
    }

    [Fact]
    public void A_boss_at_difficulty_four_yields_four_results_the_first_an_item()
    {
        var drop = new ItemDrop(new SeededRandom(3));
        for (int n = 0; n < 200; n++)
        {
            var r = drop.getDropItem(0, 0, 290, 0, 4, 2, 0, 0);
            Assert.Equal(4, r.Count(c => c != 0));
            Assert.True(IsItem(r[0]) || r[0] >> 56 == 0xFE);
        }
        var scripted = new ItemDrop(new ScriptedRandom([4.99f], 50f));
        Assert.Equal(0xFEUL, scripted.getDropItem(0, 0, 290, 0, 4, 2, 0, 0)[0] >> 56);
    }

    [Fact]
    public void A_rank_above_three_drops_nothing() =>
        Assert.All(new ItemDrop(new SeededRandom(1)).getDropItem(0, 0, 290, 0, 0, 4, 0, 0), c => Assert.Equal(0UL, c));

    [Fact]
    public void Money_scales_with_stage_difficulty_and_bonus()
    {
        // Roll 60 >= R = 3 gives money; the [0.8, 1.2] factor is clamped to its lower end by the script.
        var drop = new ItemDrop(new ScriptedRandom([60f, 0.8f]));
        var code = drop.getDropItem(0, 50, 290, 2, 1, 0, 0, 0)[0];
        Assert.Equal(0xFFUL, code >> 56);
        // 64 * 0.8 * 1.5 = 76.8, and the cast drops the fraction to leave 76.
        long m = (2 + 6) * 8;
        Assert.Equal((ulong)(long)(0.8f * m * 150 / 100), code & 0x00FF_FFFF_FFFF_FFFFUL);
        var none = new ItemDrop(new ScriptedRandom([60f, 1f])).getDropItem(0, -100, 290, 2, 1, 0, 0, 0)[0];
        Assert.Equal(0xFF00_0000_0000_0000UL, none);
    }

    [Fact]
    public void Regrading_keeps_item_and_stats_and_never_raises_a_grade()
    {
        var param = new ulong[17];
        // Entries 5 to 16 are alike, so the asserts hold whichever is taken: item 12 with stat 3
        // at grade 7, stat 5 at grade 4 and stat 9 at grade 0.
        for (int k = 5; k < 17; k++) param[k] = (12UL << 56) | ((ulong)(3 * 8 + 7) << 48) | ((ulong)(5 * 8 + 4) << 40) | ((ulong)(9 * 8 + 0) << 32);
        var drop = new ItemDrop(new SeededRandom(11));
        for (int n = 0; n < 500; n++)
        {
            var code = drop.getDropItem(param);
            Assert.Equal(12UL, code >> 56);
            Assert.Equal(3, (int)((code >> 48) & 0xFF) >> 3);
            Assert.Equal(5, (int)((code >> 40) & 0xFF) >> 3);
            // Grade 0 cannot fall further, so the whole byte must come back as 72.
            Assert.Equal(9 * 8, (int)((code >> 32) & 0xFF));
            Assert.True(((code >> 48) & 7) <= 7 && ((code >> 40) & 7) <= 4);
            Assert.Equal(0UL, code & 0xFFFF_FFFFUL);
        }
    }
}
