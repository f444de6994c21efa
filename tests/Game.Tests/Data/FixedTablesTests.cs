/*
 * Pins the small fixed tables by value: stat names, items, options, experience, release flags and
 * stages. The long tables are kept as delimited text constants, which the tests split and compare
 * cell by cell with the loaded arrays. Further tests cover the text built for an item and the
 * messages for faulty experience and stage files. A deliberate change to one of these tables needs
 * the same change here.
 */
using Game.Data;

namespace Game.Tests.Data;

public class FixedTablesTests
{
    /// <summary>
    /// The position in the list is the stat number, so the empty names at 0, 28 and 29 must stay.
    /// The comma that ends each piece matters too: without it two names would merge and the later
    /// ones would move down by one.
    /// </summary>
    private const string StatNames =
        ",体力,自動回復,攻撃,防御,攻撃速度,会心率,会心倍率,会心防御,弱体耐性,回避率,命中率,被ダメ軽減率,装備入手率,"
        + "レア増加率,経験増加率,金額増加率,スキル速度減,死亡復帰,攻撃増加率,防御増加率,HP増加率,吸血,反射,弱体特攻,レベル,"
        + "完全耐性：,攻撃変化：,,,凍結,睡眠,全行動封印,通常攻撃封印,スキル封印,毒,混乱,ターゲット反転,ダメージ反転,無敵状態,"
        + "通常攻撃拡散変化";

    [Fact]
    public void Stat_names_are_exact()
    {
        var want = StatNames.Split(',');
        Assert.Equal(41, want.Length);
        Assert.Equal(1, Stats.idTostring.GetLength(0));
        Assert.Equal(41, Stats.idTostring.GetLength(1));
        for (int i = 0; i < 41; i++) Assert.Equal(want[i], Stats.idTostring[0, i]);
    }

    // Item, name, stat, amount, exactly as designed.
    private const string ItemRows = """
        0 --- 0 0|1 クッキー 1 50|2 アイスクリーム 2 30|3 投げナイフ 3 30|4 チーズ 4 30|5 黒い羽根 5 100|6 キノコ 6 25|
        7 骨 7 30|8 扇 8 30|9 かっぱ巻き 9 100|10 霊魂 10 35|11 バナナ 11 20|12 きゅうり 12 5|13 打ち出の小槌 13 200|
        14 四葉のクローバー 14 30|15 グリモワール 15 100|16 小判 16 30|17 徳利 17 50|18 おでん 18 20|19 賢者の石 19 10|
        20 たけのこ 20 10|21 桜の花びら 21 20|22 するどいキバ 22 1|23 葉っぱ 23 10|24 リボン 24 100|25 イカリ 18 50|
        26 下駄 5 200|27 謎の粉 8 400|28 星 6 50|29 バイク 7 777|30 ミサイル 3 500|31 鍵盤 17 10|32 ピーチ 21 60|
        33 うどん 10 15|34 ひょうたん 24 250|35 傘 11 150|36 ピストル 7 80|37 核燃料 19 30|38 牛乳 1 3000|39 ネギ 4 500|
        40 カエル 17 150|41 盆栽 2 800|42 ヌンチャク 12 10|43 ソフトクリーム 16 200|44 黒い血 9 300|45 ？？？ 25 50|
        46 けつばん 0 0|47 ツノ 3 300|48 ふとん 2 1500|49 おめん 5 50|50 メガネ 11 300|51 請求書 4 2500|52 つばさ 8 800|
        53 ゆめにっき 9 500|54 たいまつ 18 100|55 月のかけら 17 250|56 Ｔシャツ 3 2500|57 水玉 1 300|58 マント 10 50|
        59 しっぽ 12 25|60 針 19 40|61 ほうき 20 20|62 羽衣 20 40|63 耳当て 15 300|64 杵 19 20|65 だんご 14 300|66 おふだ 22 5
        """;

    [Fact]
    public void Item_names_and_fixed_bonuses_are_exact()
    {
        // Rows are divided by '|' alone, so the line breaks are removed first and each line but
        // the last must end in '|'. Fields are divided by spaces, so a name cannot contain one.
        var rows = ItemRows.Replace("\n", "").Split('|');
        Assert.Equal(67, rows.Length);
        Assert.Equal(67, Items.equipItemcode.Length);
        foreach (var r in rows)
        {
            // Trim removes a carriage return that stays behind if the source has Windows line
            // ends.
            var f = r.Trim().Split(' ');
            int id = int.Parse(f[0]);
            Assert.Equal(f[1], Items.equipItemcode[id]);
            // Column 0 is the stat number, an index into the stat names, and column 1 the amount.
            // Item 1 adds 50 to stat 1, 体力.
            Assert.Equal(short.Parse(f[2]), Items.equipItemcodestat[id, 0]);
            Assert.Equal(short.Parse(f[3]), Items.equipItemcodestat[id, 1]);
        }
    }

    /// <summary>
    /// The position of a row is the option kind and the position in the row is the grade 0..7, so
    /// rows cannot be reordered. Row 26 runs from 30 to 37, which are the stat numbers of 凍結 to
    /// ターゲット反転.
    /// </summary>
    private const string OptionRows = """
        0 0 0 0 0 0 0 0|10 30 60 100 150 250 500 1000|10 30 60 100 150 250 500 1000|10 30 60 100 150 250 500 1000|
        10 30 60 100 150 250 500 1000|10 20 40 70 100 130 160 200|1 2 3 4 6 8 10 25|10 20 35 55 80 110 140 175|
        10 20 40 70 100 130 160 200|10 20 40 80 110 140 180 250|1 2 3 4 6 8 10 25|10 20 30 45 70 100 140 200|
        3 5 7 10 13 16 20 25|10 20 30 40 55 70 90 120|10 20 40 80 120 160 200 250|10 20 40 80 120 160 200 500|
        10 20 40 80 120 160 200 500|10 20 30 40 50 70 90 120|30 50 70 100 130 160 200 250|2 3 5 8 12 16 20 25|
        2 3 5 8 12 16 20 25|5 8 12 18 25 35 50 100|1 2 3 4 6 8 10 15|5 10 15 20 30 40 50 75|10 20 40 80 120 160 200 250|
        1 2 3 4 6 8 10 15|30 31 32 33 34 35 36 37|1 1 1 1 1 1 1 1|1 2 3 4 6 8 10 15|1 2 3 4 6 8 10 15|
        1 2 3 4 6 8 10 15|1 2 3 4 6 8 10 15|1 2 3 4 6 8 10 15|1 2 3 4 6 8 10 15|1 2 3 4 6 8 10 15
        """;

    [Fact]
    public void Option_values_are_exact()
    {
        var rows = OptionRows.Replace("\n", "").Split('|');
        Assert.Equal(35, rows.Length);
        Assert.Equal(35, Items.rareoptionStat.GetLength(0));
        Assert.Equal(8, Items.rareoptionStat.GetLength(1));
        for (int k = 0; k < 35; k++)
        {
            var v = rows[k].Trim().Split(' ');
            for (int g = 0; g < 8; g++) Assert.Equal(short.Parse(v[g]), Items.rareoptionStat[k, g]);
        }
    }

    /// <summary>
    /// Only the low 7 bits name the item: 133 is 128 + 5 and gives item 5, and 128 gives item 0.
    /// </summary>
    [Theory]
    [InlineData(128 + 5, "黒い羽根")]
    [InlineData(5, "黒い羽根")]
    [InlineData(0, "---")]
    [InlineData(128, "---")]
    [InlineData(46, "けつばん")]
    public void Item_name_ignores_bits_above_the_identifier(int a, string name) =>
        Assert.Equal(name, Items.getEquipitemcode(a));

    /// <summary>
    /// The text is the stat name, a full-width plus and the amount. Stat 13 is shown divided by
    /// 100, so item 13 with 200 reads ＋2, while item 1 shows its 50 unchanged. Item 46 has stat 0,
    /// whose name is empty, and only ＋0 remains.
    /// </summary>
    [Theory]
    [InlineData(13, "装備入手率＋2")]
    [InlineData(128 + 13, "装備入手率＋2")]
    [InlineData(1, "体力＋50")]
    [InlineData(29, "会心倍率＋777")]
    [InlineData(45, "レベル＋50")]
    [InlineData(46, "＋0")]
    public void Fixed_bonus_text(int a, string text) => Assert.Equal(text, Items.getEquipitemstatStr(a));

    [Fact]
    public void Item_46_and_no_item_add_nothing()
    {
        Assert.Equal(0, Items.equipItemcodestat[46, 0]);
        Assert.Equal(0, Items.equipItemcodestat[46, 1]);
        Assert.Equal(0, Items.equipItemcodestat[0, 1]);
    }

    [Fact]
    public void Small_fixed_arrays()
    {
        Assert.Equal([10, 200, 500, 1000, 2000, 5000, 10000, 30000], Items.itemvalue);
        Assert.Equal([2, 20, 13, 13, 13, 21, 1000, 13, 6, 6, 32, 32, 27], EffectTables.weakse);
        // The array starts at zero, so the comparison also proves that the effects not set here do
        // not shake.
        var shake = new int[100];
        shake[15] = shake[34] = 60;
        shake[26] = 40;
        shake[23] = shake[27] = 10;
        Assert.Equal(shake, EffectTables.EffectShakeT);
    }

    /// <summary>
    /// Sampled entries pin the curve and the loop proves that it rises strictly between them. The
    /// values need long: entry 99 is 4500000000, already too large for int.
    /// </summary>
    [Fact]
    public void Experience_curve()
    {
        var t = Experience.exptable;
        Assert.Equal(460, t.Length);
        Assert.Equal([100L, 130, 180, 240, 350, 700, 1000, 1400, 1900, 2500], t[..10]);
        Assert.Equal(3542940L, t[49]);
        Assert.Equal(4500000000L, t[99]);
        Assert.Equal(210000000000L, t[199]);
        Assert.Equal(7000000000000000L, t[459]);
        for (int i = 1; i < t.Length; i++) Assert.True(t[i] > t[i - 1], $"exptable[{i}] = {t[i]} does not rise");
        // The level limit must be a valid index into the table.
        Assert.True(Availability.maxlv < t.Length);
    }

    [Fact]
    public void Offline_limits_and_release_flags()
    {
        Assert.Equal(50, Availability.maxlv);
        Assert.Equal(10, Availability.maxrank);
        var st = Availability.DefaultStages();
        Assert.Equal(15, st.GetLength(0));
        Assert.Equal(5, st.GetLength(1));
        // Difficulties 0 to 2 are open on each stage and the upper two are closed.
        for (int s = 0; s < 15; s++)
            for (int d = 0; d < 5; d++)
                Assert.Equal(d <= 2, st[s, d]);
        int[] released = [1, 2, 3, 4, 5, 6, 7, 12, 13, 14, 15, 16, 17, 18, 23, 24, 26, 29, 37, 38, 42, 47, 48, 49, 50,
            55, 56, 58, 75, 76, 80, 81, 87, 88, 93, 96, 97, 98];
        var ch = Availability.DefaultChars();
        Assert.Equal(165, ch.Length);
        // Each flag is compared in both directions, so a character released by mistake fails too.
        // The flags run to 164, and those above 98 must be off.
        for (int c = 0; c < 165; c++) Assert.Equal(released.Contains(c), ch[c]);
    }

    [Fact]
    public void Stage_names_initials_levels_and_difficulties()
    {
        // The position is the stage number, and Fighter in BossStrengthTests adds these levels to
        // its rank and difficulty bonuses.
        Assert.Equal([1, 2, 3, 5, 8, 12, 16, 20, 25, 30, 40, 55, 75, 100, 150], Stages.stagelv);
        Assert.Equal(["EASY", "NORMAL", "HARD", "LUNATIC", "EXTRA"], Stages.stagediff);
        Assert.Equal(15, Stages.stagename.Length);
        Assert.Equal("はじまりの草原", Stages.stagename[0]);
        Assert.Equal("塔", Stages.stageinitial[14]);
        Assert.Equal(15, Stages.stagename.Distinct().Count());
    }

    /// <summary>
    /// Indexes must run from 0 without gaps and values must rise strictly, so an equal value is
    /// refused. A wrong number of entries belongs to no row and is reported at (1,1).
    /// </summary>
    [Theory]
    [InlineData("index\texp\n0\t100\n1\t100\n", "content/experience.tsv(3,3): error: 100 is not above the previous entry 100")]
    [InlineData("index\texp\n0\t100\n2\t130\n", "content/experience.tsv(3,1): error: expected index 1, found 2")]
    [InlineData("index\texp\n0\t100\n", "content/experience.tsv(1,1): error: expected 460 entries, found 1")]
    public void Experience_mistakes_are_reported(string text, string message)
    {
        var ex = Assert.Throws<ContentException>(() => Experience.Read(ContentFile.Parse("experience.tsv", text)));
        Assert.Equal(message, ex.Message);
    }

    [Fact]
    public void A_stage_initial_must_be_one_character()
    {
        var file = ContentFile.Parse("stages.tsv", "stage\tname\tinitial\tbaselv\n0\t草原\t草原\t1\n");
        var ex = Assert.Throws<ContentException>(() => Stages.Read(file));
        // Columns count characters, not bytes: "0\t草原\t" is five characters, so the initial starts
        // at column 6.
        Assert.Equal("content/stages.tsv(2,6): error: initial '草原' must be one character", ex.Message);
    }
}
