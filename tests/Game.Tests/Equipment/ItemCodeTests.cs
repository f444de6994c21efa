/*
 * Checks how a 64-bit item code is read back as rarity, texts, colours and stat sums. Code and Opt
 * pack the inputs: the top byte holds the item id and the seven bytes below it hold the options,
 * first option highest. The tests compare the plain, versus and lab readings of ItemCode, with and
 * without LockFlag, and finish with the screen classes that forward to them.
 */
using Game.Battle;
using Game.Equipment;
using Game.Runtime;

namespace Game.Tests.Equipment;

public class ItemCodeTests
{
    private static ulong Code(int id, params int[] options)
    {
        // Option i lands at bit 48 - 8 * i, so Code(3, 9, 17) is 0x0309110000000000. Seven options
        // is the limit: an eighth would shift by -8, which C# masks to 56, and so corrupt the id
        // byte.
        ulong c = (ulong)id << 56;
        for (int i = 0; i < options.Length; i++) c |= (ulong)options[i] << (48 - 8 * i);
        return c;
    }

    /// <summary>
    /// The grade fills the low three bits, so it must stay within 0 to 7: Opt(3, 1) is 25, but a
    /// grade of 8 would read back as kind 4, grade 0.
    /// </summary>
    private static int Opt(int kind, int grade) => kind * 8 + grade;

    [Fact]
    public void Empty_code_reads_as_no_item()
    {
        Assert.Equal(0, ItemCode.getEquipitemrare(0));
        // The UL suffix picks the overload that takes a code; a plain 0 would bind to the int
        // overload, which takes a rarity.
        Assert.Equal("", ItemCode.getEquipitemrareStr(0UL));
        Assert.Equal(new Color(0.7f, 0.7f, 0.7f), ItemCode.getEquipitemrareColor(0UL));
        Assert.Equal(0, ItemCode.getEquipitemID(0));
        Assert.Equal("---", GameMgr.getEquipitemcode(0));
        for (int i = 0; i < 7; i++) Assert.Equal("", ItemCode.getEquipitemoptionStr(0, i));
        Assert.Equal(new int[63], ItemCode.getEquipitemstatArray(0));
    }

    /// <summary>
    /// Counting stops at the first zero byte, so { 9, 17, 0, 25 } has rarity 2 and { 0, 17 } has
    /// rarity 0 although a later byte is filled.
    /// </summary>
    [Theory]
    [InlineData(new int[0], 0)]
    [InlineData(new[] { 9 }, 1)]
    [InlineData(new[] { 9, 17, 0, 25 }, 2)]
    [InlineData(new[] { 0, 17 }, 0)]
    [InlineData(new[] { 9, 17, 25, 33, 41, 49, 57 }, 7)]
    public void Rarity_counts_options_up_to_the_first_gap(int[] options, int rarity)
    {
        ulong c = Code(3, options);
        Assert.Equal(rarity, ItemCode.getEquipitemrare(c));
        Assert.Equal(rarity, ItemCode.getEquipitemrare(c | ItemCode.LockFlag));
    }

    /// <summary>
    /// Unlike the rarity, texts and stats read each slot by itself, so slot 3 counts even though
    /// slot 2 is empty. Of the 60 in stat 3, 30 is the base value of item 3 and 30 comes from
    /// Opt(3, 1).
    /// </summary>
    [Fact]
    public void Option_past_a_gap_is_still_shown_and_counted()
    {
        ulong c = Code(3, Opt(1, 0), Opt(1, 0), 0, Opt(3, 1));
        Assert.Equal("【★攻撃＋30】", ItemCode.getEquipitemoptionStr(c, 3));
        Assert.Equal(30 + 30, ItemCode.getEquipitemstatArray(c)[3]);
    }

    [Theory]
    [InlineData(1, "【★E】")]
    [InlineData(4, "【★B】")]
    [InlineData(7, "【★U】")]
    [InlineData(0, "")]
    public void Rarity_labels(int rarity, string label) => Assert.Equal(label, ItemCode.getEquipitemrareStr(rarity));

    [Fact]
    public void Lock_flag_changes_no_text_colour_or_identifier()
    {
        ulong c = Code(66, Opt(26, 3), Opt(13, 0), Opt(7, 7));
        ulong locked = c | ItemCode.LockFlag;
        Assert.Equal(66, ItemCode.getEquipitemID(locked));
        Assert.Equal(ItemCode.getEquipitemrareColor(c), ItemCode.getEquipitemrareColor(locked));
        Assert.Equal(ItemCode.getEquipitemrareStr(c), ItemCode.getEquipitemrareStr(locked));
        for (int i = 0; i < 7; i++) Assert.Equal(ItemCode.getEquipitemoptionStr(c, i), ItemCode.getEquipitemoptionStr(locked, i));
        Assert.Equal(ItemCode.getEquipitemstatArray(c), ItemCode.getEquipitemstatArray(locked));
    }

    /// <summary>
    /// Kind 13 is shown in hundredths in the plain and lab forms but raw in versus, so a value of
    /// 40 reads as 0.4 or 40. Versus replaces the name of a resistance by 30 + grade, giving 35 for
    /// grade 5. A zero byte is an empty slot, which only the lab form marks with dashes.
    /// </summary>
    [Theory]
    [InlineData(3, 1, "【★攻撃＋30】", "【★攻撃＋30】", "★攻撃＋30")]
    [InlineData(13, 0, "【★装備入手率＋0.1】", "【★装備入手率＋10】", "★装備入手率＋0.1")]
    [InlineData(13, 3, "【★装備入手率＋0.4】", "【★装備入手率＋40】", "★装備入手率＋0.4")]
    [InlineData(26, 5, "【<color=#ff0000ff>★</color>完全毒耐性】", "【★完全耐性：＋35】", "★完全毒耐性")]
    [InlineData(26, 0, "【<color=#ff0000ff>★</color>完全凍結耐性】", "【★完全耐性：＋30】", "★完全凍結耐性")]
    [InlineData(0, 0, "", "", "--------")]
    public void Option_texts_of_each_form(int kind, int grade, string plain, string versus, string lab)
    {
        ulong c = Code(1, Opt(kind, grade));
        Assert.Equal(plain, ItemCode.getEquipitemoptionStr(c, 0));
        Assert.Equal(versus, ItemCode.getEquipitemoptionStrVs(c, 0));
        Assert.Equal(lab, ItemCode.getEquipitemoptionStrLab(c, 0, false));
    }

    [Fact]
    public void Highlighted_and_hidden_values()
    {
        ulong c = Code(1, Opt(3, 1), Opt(26, 5));
        Assert.Equal("<color=#0000ffff>【★攻撃＋30】</color>", ItemCode.getEquipitemoptionStr(c, 0, true));
        Assert.Equal("【<color=#ff0000ff>★</color>完全毒耐性】", ItemCode.getEquipitemoptionStr(c, 1, true));
        Assert.Equal("★攻撃＋???", ItemCode.getEquipitemoptionStrLab(c, 0, true));
        // The last argument picks the part of the byte returned: true gives the kind, 3, and false
        // the grade, 1.
        Assert.Equal((3, 1), (ItemCode.getEquipitemoptionValue(c, 0, true), ItemCode.getEquipitemoptionValue(c, 0, false)));
    }

    /// <summary>
    /// Both codes have rarity 2, so only the position of the resistance differs. Outside slot 0, or
    /// in versus, the ordinary rarity 2 colour is used. The int overload takes a rarity, and 9 lies
    /// beyond the seven slots and falls back to white.
    /// </summary>
    [Fact]
    public void Complete_resistance_first_gets_its_own_colour_except_in_versus()
    {
        ulong first = Code(1, Opt(26, 2), Opt(3, 1));
        ulong later = Code(1, Opt(3, 1), Opt(26, 2));
        Assert.Equal(new Color(0.95f, 0.3f, 0.8f), ItemCode.getEquipitemrareColor(first));
        Assert.Equal(new Color(0.6f, 0.6f, 1f), ItemCode.getEquipitemrareColorVs(first));
        Assert.Equal(new Color(0.6f, 0.6f, 1f), ItemCode.getEquipitemrareColor(later));
        Assert.Equal(Color.White, ItemCode.getEquipitemrareColor(9));
    }

    /// <summary>
    /// Item 46 has no base stats, so the sums come from the options alone. The flag is 256 plus the
    /// bit of the grade, stored under the kind: grades 5 and 0 of kind 26 combine to 256 | 32 | 1,
    /// while three such options add 3 * 1500 = 4500.
    /// </summary>
    [Fact]
    public void Each_resistance_option_sets_its_flag_and_adds_1500_to_hit_points_attack_and_defence()
    {
        var one = ItemCode.getEquipitemstatArray(Code(46, Opt(26, 5)));
        Assert.Equal((1500, 1500, 1500, 256 | 1 << 5), (one[1], one[3], one[4], one[26]));
        var two = ItemCode.getEquipitemstatArray(Code(46, Opt(26, 5), Opt(26, 0), Opt(27, 2)));
        Assert.Equal((4500, 4500, 4500, 256 | 1 << 5 | 1, 256 | 1 << 2), (two[1], two[3], two[4], two[26], two[27]));
    }

    [Fact]
    public void Pair_adds_base_stats_and_both_items_options()
    {
        var s = ItemCode.getEquipitemstatArray(Code(1, Opt(1, 7)), Code(38, Opt(3, 0), Opt(1, 0)), false);
        Assert.Equal((50 + 3000 + 1000 + 10, 10), (s[1], s[3]));
    }

    /// <summary>
    /// Kinds 13 and 14 survive the restriction; kinds 1, 5, 12 and 26 are dropped. Comparing the
    /// whole array also proves that the dropped resistance leaves neither its flag nor its 1500
    /// bonuses behind.
    /// </summary>
    [Fact]
    public void Restricted_pair_keeps_only_the_base_stats_and_the_reward_options()
    {
        ulong a = Code(1, Opt(1, 7), Opt(12, 3), Opt(14, 2));
        ulong b = Code(3, Opt(5, 1), Opt(13, 0), Opt(26, 1));
        var s = ItemCode.getEquipitemstatArray(a, b, true);
        var expected = new int[63];
        expected[1] = 50;
        expected[3] = 30;
        expected[14] = 40;
        expected[13] = 10;
        Assert.Equal(expected, s);
    }

    [Fact]
    public void Names_and_base_texts()
    {
        Assert.Equal(GameMgr.getEquipitemcode(5), GameMgr.getEquipitemcode(128 + 5));
        Assert.Equal("装備入手率＋2", GameMgr.getEquipitemstatStr(13));
        Assert.Equal(50, ItemCode.getEquipitemstatArray(Code(1))[1]);
        Assert.Equal(new int[63], ItemCode.getEquipitemstatArray(Code(46)));
    }

    /// <summary>
    /// The constant 0x81020304 does not fit an int, hence the unchecked cast. The resulting
    /// negative number must still supply the upper 32 bits unchanged.
    /// </summary>
    [Fact]
    public void Halves_join_high_first()
        => Assert.Equal(0x8102030405060708UL, ItemCode.code(unchecked((int)0x81020304), 0x05060708));

    [Fact]
    public void Screens_forward_to_their_own_form()
    {
        ulong c = Code(1, Opt(26, 5), Opt(13, 0));
        var equip = new equipMgr();
        var lab = new equiplabMgr();
        var versus = new Game.Versus.GameMgrVs();
        Assert.Equal("【<color=#ff0000ff>★</color>完全毒耐性】", equip.getEquipitemoptionStr(c, 0));
        Assert.Equal("【★完全耐性：＋35】", versus.getEquipitemoptionStr(c, 0));
        Assert.Equal("<color=#0000ffff>【★装備入手率＋0.1】</color>", equip.getEquipitemoptionStr(c, 1, true));
        Assert.Equal("★装備入手率＋???", lab.getEquipitemoptionStr(c, 1, true));
        Assert.Equal(new Color(0.95f, 0.3f, 0.8f), equip.getEquipitemrareColor(c));
        Assert.Equal(new Color(0.6f, 0.6f, 1f), versus.getEquipitemrareColor(c));
        Assert.Equal("【★D】", equip.getEquipitemrareStr(c));
    }
}
