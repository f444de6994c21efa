using Game.Data;

namespace Game.Tests.Data;

public class TrophyOperationsTests
{
    private static int[] With(params int[] ids)
    {
        var w = new int[8];
        foreach (int id in ids) w[7 - id / 32] |= 1 << (id % 32);
        return w;
    }

    [Fact]
    public void Opening_sets_the_bit_and_announces_once()
    {
        var words = new int[8];
        var said = "";
        Assert.True(Trophies.opentrophy(40, words, s => said += s));
        Assert.Equal(1 << 8, words[6]);
        Assert.Equal("No41.ダメージ10,000以上\n", said);

        Assert.False(Trophies.opentrophy(40, words, s => said += s));
        Assert.Equal(1 << 8, words[6]);
        Assert.Equal("No41.ダメージ10,000以上\n", said);
        Assert.True(Trophies.isopen(words, 40));
    }

    [Theory]
    [InlineData(0, 7, 1)]
    [InlineData(31, 7, int.MinValue)]
    [InlineData(32, 6, 1)]
    [InlineData(253, 0, 1 << 29)]
    public void Bit_layout(int id, int word, int bit)
    {
        var words = new int[8];
        Trophies.opentrophy(id, words, _ => { });
        Assert.Equal(bit, words[word]);
        Assert.Equal(1, words.Count(w => w != 0));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(254)]
    [InlineData(255)]
    [InlineData(10000)]
    public void Ids_outside_the_table_change_nothing(int id)
    {
        var words = new int[8];
        Assert.False(Trophies.opentrophy(id, words, _ => Assert.Fail("announced")));
        Assert.All(words, w => Assert.Equal(0, w));
    }

    // Rows 0 and 227 both raise hit points, 25 and 210 both the rarity, 38 the skill speed.
    private static readonly int[] Fixture = [0, 25, 38, 210, 227];

    private static void AssertFixtureBonus(int[] bonus)
    {
        Assert.Equal(64, bonus.Length);
        Assert.Equal(530, bonus[1]);
        Assert.Equal(900, bonus[14]);
        Assert.Equal(30, bonus[17]);
        Assert.Equal(1460, bonus.Sum());
    }

    [Fact]
    public void Own_trophies_sum_per_stat() => AssertFixtureBonus(Trophies.gettrophyparam(With(Fixture)));

    [Fact]
    public void Opponent_words_count_only_their_low_half()
    {
        var words = With(Fixture).Select(w => (ulong)(uint)w | 0xFFFFFFFF_00000000UL).ToArray();
        AssertFixtureBonus(Trophies.gettrophyparam(words));
    }

    [Fact]
    public void Opponent_text_form()
    {
        var text = string.Join("_", With(Fixture)) + "_999_junk";
        AssertFixtureBonus(Trophies.gettrophyparam(text));
    }

    [Theory]
    [InlineData("0_0_0_0_0_0_0_0", 0, 0)]
    [InlineData("0_0_0_0_0_0_0_1", 1, 30)]
    [InlineData("0_0_0_0_0_0_0_-2147483648", 31, -1)]
    [InlineData("0_0_0_0_0_0_0_2147483648", 31, -1)]
    [InlineData("", 0, 0)]
    [InlineData("x_y_z", 0, 0)]
    [InlineData("0_0_0_0_0_0_0", 0, 0)]
    public void Text_form_edge_cases(string text, int stat, int value)
    {
        var bonus = Trophies.gettrophyparam(text);
        if (value == -1)
        {
            // The top bit of the last word is trophy 31, whatever sign the number was written with.
            Assert.Equal(Trophies.gettrophyparam(With(31)), bonus);
            return;
        }
        var want = new int[64];
        want[stat] += value;
        Assert.Equal(want, bonus);
    }

    [Fact]
    public void All_trophies_sum_to_the_table_totals()
    {
        var all = Enumerable.Repeat(-1, 8).ToArray();
        var bonus = Trophies.gettrophyparam(all);
        var want = new int[64];
        for (int i = 0; i < Trophies.Count; i++) want[Trophies.param[i, 0]] += (int)Trophies.param[i, 1];
        Assert.Equal(want, bonus);
    }
}

public class TrophyProgressTests
{
    private static int Enhance(int c) => c == 75 ? 100 : 99;

    // Player: the given level, no money, 61 members; 13 solo-cleared stages on HARD, 12 on LUNATIC.
    [Theory]
    [InlineData(0, 1, 1, false)]       // level 1 of 2
    [InlineData(1, 5, 5, true)]
    [InlineData(26, 1, 0, false)]      // no defeats yet
    [InlineData(37, 1, 0, false)]      // money 10T
    [InlineData(55, 1, 61, true)]      // 61 members of 60
    [InlineData(208, 1, 13, true)]
    [InlineData(209, 1, 12, false)]
    [InlineData(218, 1, 100, true)]    // character 75 fully enhanced
    [InlineData(219, 1, 99, false)]
    [InlineData(39, 1, 0, false)]      // an event has no progress
    public void Progress_by_condition_kind(int t, long level, long progress, bool met)
    {
        var terms = new int[16];
        terms[8] = 0b1111111111111;
        terms[9] = 0b0111111111111 << 2;
        Assert.Equal(progress, Trophies.progress(t, terms, level, 0, 61, Enhance));
        Assert.Equal(met, Trophies.met(t, terms, level, 0, 61, Enhance));
    }
}
