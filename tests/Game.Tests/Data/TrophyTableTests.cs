using Game.Data;

namespace Game.Tests.Data;

public class TrophyTableTests
{
    private static long P(int row, int col) => Trophies.param[row, col];

    public static TheoryData<int, string> FixedTitles()
    {
        var d = new TheoryData<int, string>();
        void Run(int first, params string[] titles)
        {
            for (int i = 0; i < titles.Length; i++) d.Add(first + i, titles[i]);
        }
        Run(0, "初めてのレベルアップ", "レベル5達成", "レベル10達成", "レベル15達成", "レベル20達成", "レベル25達成",
            "レベル30達成", "レベル35達成", "レベル40達成", "レベル45達成", "レベル50達成", "レベル60達成", "レベル70達成",
            "レベル80達成", "レベル90達成", "レベル100達成", "レベル110達成", "レベル120達成", "レベル130達成",
            "レベル140達成", "レベル150達成", "レベル160達成", "レベル170達成", "レベル180達成", "レベル190達成", "レベル200達成");
        Run(26, "初めての全滅", "全滅10回", "全滅100回", "全滅1000回");
        Run(30, "所持金1M", "所持金10M", "所持金100M", "所持金1G", "所持金10G", "所持金100G", "所持金1T", "所持金10T", "所持金100T");
        Run(39, "敵6体同時撃破", "ダメージ10,000以上", "ダメージ100,000以上", "ダメージ1,000,000以上", "ダメージ10,000,000以上",
            "ダメージ777", "ダメージ7,777", "ダメージ77,777", "ダメージ777,777", "ダメージ777万台", "ダメージ7777万台");
        Run(50, "仲間10人", "仲間20人", "仲間30人", "仲間40人", "仲間50人", "仲間60人");
        Run(117, "敵討伐数10,000", "敵討伐数100,000", "敵討伐数1,000,000", "敵討伐数10,000,000");
        Run(187, "累計戦闘時間100時間", "累計戦闘時間1000時間", "累計戦闘時間10000時間", "ミルヴァス誕生日",
            "1,000KILL達成", "10,000KILL達成", "100,000KILL達成", "ボス100体撃破", "ボス1,000体撃破", "ボス10,000体撃破",
            "ボス100,000体撃破", "レアエネミー100体撃破", "レアエネミー1,000体撃破", "レアエネミー1万体撃破",
            "レアエネミー10万体撃破", "レアボス10体撃破", "レアボス100体撃破", "レアボス1,000体撃破", "レアボス10,000体撃破",
            "回避100,000回", "会心100,000回", "孤独でhard全クリア", "孤独でlunatic全クリア", "孤独でextra全クリア",
            "★D装備入手", "★C装備入手", "★B装備入手", "★A装備入手", "★S装備入手", "★U装備入手", "仲間コンプリート");
        return d;
    }

    [Theory]
    [MemberData(nameof(FixedTitles))]
    public void Fixed_titles(int row, string title) => Assert.Equal(title, Trophies.liststr[row]);

    // Rows, kind, targets (one per row).
    public static TheoryData<int, long, long[]> Conditions() => new()
    {
        { 0, 100, [2, 5, 10, 15, 20, 25, 30, 35, 40, 45, 50, 60, 70, 80, 90, 100, 110, 120, 130, 140, 150, 160, 170, 180, 190, 200] },
        { 26, 0, [1, 10, 100, 1000] },
        { 30, 101, [1_000_000, 10_000_000, 100_000_000, 1_000_000_000, 10_000_000_000, 100_000_000_000,
                    1_000_000_000_000, 10_000_000_000_000, 100_000_000_000_000] },
        { 39, 300, [6, 10_000, 100_000, 1_000_000, 10_000_000, 777, 7777, 77777, 777777, 7_770_000, 77_770_000] },
        { 50, 102, [10, 20, 30, 40, 50, 60] },
        { 117, 1, [10_000, 100_000, 1_000_000, 10_000_000] },
        { 187, 2, [36000, 360000, 3600000, 300] },
        { 191, 300, [1000, 10000, 100000] },
        { 194, 3, [100, 1000, 10000, 100000] },
        { 198, 4, [100, 1000, 10000, 100000] },
        { 202, 5, [10, 100, 1000, 10000] },
        { 206, 6, [100000] },
        { 207, 7, [100000] },
        { 211, 300, [2, 3, 4, 5, 6, 7] },
        { 217, 102, [81] },
    };

    [Theory]
    [MemberData(nameof(Conditions))]
    public void Condition_kinds_and_targets(int first, long kind, long[] targets)
    {
        for (int i = 0; i < targets.Length; i++)
        {
            Assert.Equal(kind, P(first + i, Trophies.Kind));
            Assert.Equal(targets[i], P(first + i, Trophies.Target));
        }
    }

    [Fact]
    public void Enhancement_and_solo_rows()
    {
        var chars = Enumerable.Range(1, 61).Concat(Enumerable.Range(75, 10)).Concat([87, 88, 90, 92, 93, 94, 95, 96, 97, 98]).ToArray();
        var rows = Enumerable.Range(56, 61).Concat(Enumerable.Range(218, 10)).Concat(Enumerable.Range(240, 10)).ToArray();
        for (int i = 0; i < rows.Length; i++)
        {
            Assert.Equal(200 + chars[i], P(rows[i], Trophies.Kind));
            Assert.Equal(100, P(rows[i], Trophies.Target));
            Assert.Equal(Characters.charName[chars[i], 0] + "最大強化", Trophies.liststr[rows[i]]);
        }
        // The enhancement trophies name exactly the recruitable roster.
        Assert.Equal(Roster.Collectable.Order(), chars.Order());
        for (int k = 0; k < 3; k++)
        {
            Assert.Equal(8 + k, P(208 + k, Trophies.Kind));
            Assert.Equal(13, P(208 + k, Trophies.Target));
        }
    }

    [Fact]
    public void Stage_and_boss_rows_name_their_stage_and_boss()
    {
        void Clear(int row, int s, string diff)
        {
            Assert.Equal(Trophies.EventKind, P(row, Trophies.Kind));
            Assert.Equal(Stages.stagename[s] + diff + "クリア", Trophies.liststr[row]);
        }
        void Boss(int row, int s, int d)
        {
            Assert.Equal(Trophies.EventKind, P(row, Trophies.Kind));
            Assert.Contains(Characters.charName[Enemies.EnemyTable[s, d, 0, 0], 0], Trophies.liststr[row]);
        }
        for (int s = 0; s <= 10; s++)
        {
            Clear(121 + 2 * s, s, "lunatic");
            Clear(122 + 2 * s, s, "extra");
            Boss(143 + 4 * s, s, 3); Boss(144 + 4 * s, s, 3); Boss(145 + 4 * s, s, 4); Boss(146 + 4 * s, s, 4);
        }
        for (int s = 11; s <= 12; s++)
        {
            Clear(228 + 2 * (s - 11), s, "lunatic");
            Clear(229 + 2 * (s - 11), s, "extra");
            for (int k = 0; k < 4; k++) Boss(232 + 4 * (s - 11) + k, s, 3 + k / 2);
        }
        for (int s = 13; s <= 14; s++)
        {
            Clear(250 + 2 * (s - 13), s, "lunatic");
            Clear(251 + 2 * (s - 13), s, "extra");
        }
        Assert.Equal(254, Trophies.liststr.Distinct().Count());
    }

    [Theory]
    [InlineData(0, 1, 30)]
    [InlineData(25, 14, 400)]
    [InlineData(38, 17, 30)]
    [InlineData(190, 13, 100)]
    [InlineData(210, 14, 500)]
    [InlineData(227, 1, 500)]
    public void Fixed_bonuses(int row, long stat, long value)
    {
        Assert.Equal(stat, P(row, Trophies.Stat));
        Assert.Equal(value, P(row, Trophies.Value));
    }

    [Fact]
    public void Bonuses_use_only_plain_stats_and_tiers_stay_in_range()
    {
        for (int i = 0; i < Trophies.Count; i++)
        {
            Assert.True(P(i, Trophies.Stat) is >= 1 and <= 17 or 24, $"trophy {i} raises stat {P(i, Trophies.Stat)}");
            Assert.True(P(i, Trophies.Value) > 0);
            Assert.InRange(P(i, Trophies.Tier), 1, i == 190 ? 21 : 20);
        }
        Assert.Equal(21, P(190, Trophies.Tier));
    }

    [Fact]
    public void A_new_player_sees_the_first_three_level_goals()
    {
        // The goal list takes unearned rows by tier, then by row.
        var goals = Enumerable.Range(0, Trophies.Count).Where(i => P(i, Trophies.Tier) <= 20)
            .OrderBy(i => P(i, Trophies.Tier)).ThenBy(i => i).Take(3);
        Assert.Equal([0, 1, 2], goals);
    }

    [Theory]
    [InlineData("0\t18\t5\t100\t2\t1\tx", "content/trophies.tsv(2,3): error: stat 18 is not a trophy bonus (1..17 or 24)")]
    [InlineData("0\t1\t5\t262\t2\t1\tx", "content/trophies.tsv(2,7): error: unknown condition kind 262")]
    [InlineData("0\t1\t5\t100\t2\t1\t{char:1", "content/trophies.tsv(2,15): error: unclosed '{' in '{char:1'")]
    [InlineData("0\t1\t5\t100\t2\t1\t{boss:15:0}", "content/trophies.tsv(2,15): error: placeholder '{boss:15:0}' names nothing")]
    public void Bad_rows_are_reported_at_their_cell(string line, string message)
    {
        var file = ContentFile.Parse("trophies.tsv", "no\tstat\tvalue\tkind\ttarget\ttier\ttitle\n" + line + "\n");
        var ex = Assert.Throws<ContentException>(() => Trophies.Read(file, _ => "名", _ => "場", (_, _) => 1));
        Assert.Equal(message, ex.Message);
    }
}
