/*
 * Checks what a battle pays out and what its end shows. Each scene test sets up the player state
 * through BattleScene, calls one payout or ending routine directly (setitem, defeatpayout,
 * dropargs, gameclear or retreat) and compares counters, money, hearts, items or texts with values
 * worked out by hand. Some of the state is static, such as equipMgr.newarray and the campMgr
 * fields, so tests set or clear it themselves before they rely on it.
 */
using Game.Battle;
using Game.Data;
using Game.Equipment;
using Game.Screens;

namespace Game.Tests.Battle;

public class BattleResultsTests
{
    /// <summary>An item code with the given option grades (stat 1 each).</summary>
    private static ulong Item(int id, params int[] grades)
    {
        // The id fills the top byte and each option the next byte down, as 8 + grade: Item(5, 3,
        // 2) gives 05 0B 0A and then zeros. Seven options at most fit below the id.
        ulong code = (ulong)id << 56;
        for (int l = 0; l < grades.Length; l++) code |= (ulong)(8 + grades[l]) << (48 - 8 * l);
        return code;
    }

    [Fact]
    public void Auto_sell_level_8_sells_every_rarity()
    {
        using var b = new BattleScene(state: f => f.nowsoundvolume |= 8 << 20);
        long money = b.G.nowmoney();
        // Item r has r options of grade 1, which makes its rarity r, from 0 to 7. All eight sold
        // once must then bring the sum of the whole price table.
        var items = Enumerable.Range(0, 8).Select(r => Item(3, Enumerable.Repeat(1, r).ToArray())).ToArray();
        Assert.Equal(Enumerable.Range(0, 8), items.Select(ItemCode.getEquipitemrare));
        // Each call is given seven codes, with 0 for an empty place, so eight items take two
        // calls.
        b.G.setitem(items[..7]);
        b.G.setitem([items[7], 0, 0, 0, 0, 0, 0]);
        long value = Items.itemvalue.Sum(v => (long)v);
        Assert.Equal(money + value, b.G.nowmoney());
        Assert.Equal(value, b.G.getmoney);
        Assert.All(b.G.getitemcount, c => Assert.Equal(0, c));
        Assert.Equal(0, b.G.itemcount());
    }

    [Fact]
    public void Drops_book_money_hearts_and_items_with_their_new_markers_and_a_full_inventory_discards()
    {
        using var b = new BattleScene(state: f => f.nowsoundvolume |= 2 << 20);
        Array.Clear(equipMgr.newarray);
        ulong item = Item(5, 3, 2);
        // At auto-sell level 2 the rarity 1 item is sold for itemvalue[1] and the rarity 2 item is
        // kept. Money and hearts come as a tag combined with the amount.
        b.G.setitem([ItemDrop.MoneyTag | 1234, ItemDrop.HartTag | 7, Item(4, 1), item, 0, 0, 0]);
        Assert.Equal(1234 + Items.itemvalue[1], b.G.getmoney);
        Assert.Equal(7, b.G.gethart);
        Assert.Equal(7, b.G.nowhart());
        // An item takes two ints, high half first. The kept item lands at ints 12 and 13, which is
        // item 6, so its new marker is bit 6 of newarray.
        Assert.Equal(item, ItemCode.code(b.G.nowequipitem[12], b.G.nowequipitem[13]));
        Assert.Equal(1, b.G.getitemcount[2]);
        Assert.Equal(1UL << 6, equipMgr.newarray[0]);

        // Fills the 228 items at ints 12 to 466 with a bare id of 1 in the top byte. No place is
        // left, so the next drop must not raise the count.
        for (int e = 12; e <= 466; e += 2) b.G.nowequipitem[e] = 1 << 24;
        b.G.setitem([item, 0, 0, 0, 0, 0, 0]);
        Assert.Equal(1, b.G.getitemcount[2]);
        Array.Clear(equipMgr.newarray);
    }

    /// <summary>
    /// Above 100 the rows fit a step (0.5, 0.2 or 0.125) times 0.95 to the power (level - 101) / 8
    /// + 1, divided in whole numbers: 108 gives 1, 109 gives 2, 151 gives 7 and 181 gives 11.
    /// </summary>
    [Theory]
    [InlineData(100, 1.0)]
    [InlineData(101, 0.5 * 0.95)]
    [InlineData(108, 0.5 * 0.95)]
    [InlineData(109, 0.5 * 0.95 * 0.95)]
    [InlineData(151, 0.2 * 0.69833729609375)]
    [InlineData(181, 0.125 * 0.5688000922764596)]
    public void Experience_shrinks_with_the_player_level(long level, double factor)
    {
        Assert.Equal(factor, GameMgr.explevelfactor(level), 10);
    }

    [Fact]
    public void A_defeat_pays_experience_counters_and_a_drop()
    {
        using var b = new BattleScene(stage: 2, diff: 1, level: 109);
        var p = b.Put(4, 2);
        long exp = b.G.nowexp();
        int kills = b.G.nowterms[1];
        // The product stays in double and is cut to a whole number once, when it is added. Level
        // 109 brings in the factor 0.5 * 0.95 * 0.95 = 0.45125.
        double W = b.G.getexpp() * ((double)p.lv * 1) * (1 * 1 + 1) / 6 * GameMgr.explevelfactor(109);
        b.G.defeatpayout(4);
        Assert.Equal(exp + (long)W, b.G.nowexp());
        Assert.Equal(kills + 1, b.G.nowterms[1]);
    }

    [Fact]
    public void A_player_160_levels_above_loses_20_points_of_money_bonus_and_drop_rate()
    {
        using var b = new BattleScene(level: 50);
        var p = b.Put(4, 2);
        var near = b.G.dropargs(4);
        // nowlv with an argument adds to the level, so 50 + (p.lv + 160 - 50) ends exactly 160
        // above the enemy.
        b.G.nowlv(p.lv + 160 - 50);
        var far = b.G.dropargs(4);
        Assert.Equal(near.money - 20, far.money);
        Assert.Equal(near.rate - 20, far.rate);
        Assert.Equal(b.G.geteqdp() - 20, far.rate);
    }

    [Fact]
    public void A_new_player_gets_the_high_drop_rate_until_level_8()
    {
        using var b = new BattleScene(level: 7);
        b.Put(4, 2);
        Assert.Equal(4900, b.G.dropargs(4).rate);
        b.G.nowlv(1);
        Assert.Equal(b.G.geteqdp(), b.G.dropargs(4).rate);
    }

    [Fact]
    public void At_the_level_limit_every_threshold_pays_300_hearts()
    {
        using var b = new BattleScene(level: 50);
        Assert.Equal(50, GameMgr.maxlv);
        b.Put(4, 2);
        for (int i = 0; i < 2; i++)
        {
            long hearts = b.G.nowhart();
            // With true, nowexp sets the experience instead of adding to it. One point short of
            // exptable[50], the defeat crosses the threshold; experience then falls back to
            // exptable[49], so the second round can cross it again.
            b.G.nowexp(GameMgr.exptable[50] - 1, true);
            b.G.defeatpayout(4);
            Assert.Equal(50, b.G.nowlv());
            Assert.Equal(hearts + 300, b.G.nowhart());
            Assert.Equal(GameMgr.exptable[49], b.G.nowexp());
        }
        Assert.Equal(600, b.G.gethart);
    }

    [Fact]
    public void Below_the_limit_a_defeat_raises_the_level_by_one_only()
    {
        using var b = new BattleScene(level: 1);
        b.Put(4, 2);
        b.G.nowexp(GameMgr.exptable[30], true);
        b.G.defeatpayout(4);
        Assert.Equal(2, b.G.nowlv());
    }

    /// <summary>
    /// Rank 1 is a rare enemy, 2 a boss, and 3 a rare boss, which raises all three counters.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 0)]
    [InlineData(1, 0, 0, 1, 0)]
    [InlineData(2, 1, 0, 0, 1)]
    [InlineData(3, 1, 1, 1, 1)]
    public void Ranks_count_bosses_and_rare_enemies_and_bosses_pay_hearts(int rank, int bosses, int rareBosses, int rares, int hearts)
    {
        using var b = new BattleScene(diff: 2);
        b.Put(4, 2, rank);
        long h = b.G.nowhart();
        // A copy is needed, because defeatpayout raises the counters in place.
        int[] before = [.. b.G.nowterms];
        b.G.defeatpayout(4);
        Assert.Equal(bosses, b.G.nowterms[3] - before[3]);
        Assert.Equal(rares, b.G.nowterms[4] - before[4]);
        Assert.Equal(rareBosses, b.G.nowterms[5] - before[5]);
        // Hearts may also come from the drop; the boss share is difficulty - 1.
        Assert.True(b.G.nowhart() - h >= hearts);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void Every_fallen_enemy_slot_pays_out_summons_included(int slot)
    {
        using var b = new BattleScene();
        b.ClearEnemies();
        // The sturdy enemy stands in slot 4 when slot 3 is tested and in 3 otherwise, so it does
        // not take the place of the fallen one.
        b.Put(slot == 3 ? 4 : 3, 2).hp = 1_000_000;
        b.Put(slot, slot == 8 ? 63 : 2).hp = 0;
        int kills = b.G.StageStatus[3], total = b.G.nowterms[1];
        long exp = b.G.nowexp();
        b.Step();
        Assert.Equal(kills + 1, b.G.StageStatus[3]);
        Assert.Equal(total + 1, b.G.nowterms[1]);
        Assert.True(b.G.nowexp() > exp);
        Assert.Equal(1, b[slot].deathcount);
        b.Step(80);
        Assert.Equal(0, b[slot].id);
    }

    [Theory]
    [InlineData(2, 3, new[] { 7, 0, 0 }, true)]
    [InlineData(2, 3, new[] { 0, 7, 0 }, true)]
    [InlineData(2, 3, new[] { 7, 8, 0 }, false)]
    [InlineData(2, 1, new[] { 7, 0, 0 }, false)]
    public void A_solo_clear_at_hard_or_above_sets_the_stage_bit(int stage, int diff, int[] party, bool set)
    {
        using var b = new BattleScene(stage, diff, party: party);
        b.G.gameclear();
        // Difficulty chooses the word and stage the bit: difficulty 3 and stage 2 give word 9 and
        // bit value 4. The shift binds before the &.
        Assert.Equal(set, (b.G.nowterms[diff + 6] >> stage & 1) == 1);
        Assert.Equal(set ? 1 << stage : 0, b.G.nowterms[diff + 6]);
    }

    /// <summary>
    /// The limit is exclusive: 599 frames open trophy 144 and 600 do not.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 599, new[] { 143, 144 })]
    [InlineData(0, 3, 600, new[] { 143 })]
    [InlineData(10, 4, 3599, new[] { 185 })]
    [InlineData(11, 4, 500, new[] { 234, 235 })]
    [InlineData(12, 3, 3000, new[] { 236 })]
    [InlineData(13, 4, 10, new int[0])]
    [InlineData(5, 2, 10, new int[0])]
    public void Fast_boss_fights_open_time_trophies(int stage, int diff, int frames, int[] trophies)
    {
        using var b = new BattleScene(stage, diff);
        var before = (int[])b.G.nowtrophy.Clone();
        b.G.bosscount = frames;
        b.G.gameclear();
        var opened = Enumerable.Range(0, Trophies.Count).Where(t => Trophies.isopen(b.G.nowtrophy, t) && !Trophies.isopen(before, t));
        Assert.Equal(trophies, opened);
    }

    [Fact]
    public void A_clear_grants_the_video_counts_down_and_shows_the_interstitial_when_it_runs_out()
    {
        using var b = new BattleScene();
        // Set after the scene opens, because the countdown at opening decides whether an
        // advertisement is requested; a 2 set earlier would leave none to show below.
        campMgr.rewardvideo = false;
        campMgr.endads = 2;
        b.G.gameclear();
        Assert.True(campMgr.rewardvideo);
        Assert.Equal(1, campMgr.endads);
        Assert.Equal(1, b.G.ovflg);
        Assert.Equal(System.Numerics.Vector3.Zero, b.Game.Engine.Scenes.Current!.Canvas.FindDeep("resultbox")!.LocalPosition);

        campMgr.endads = 0;
        var ads = (Runtime.FakeAdvertising)b.Game.Engine.Platform.Ads;
        b.G.gameclear();
        Assert.Equal(6, campMgr.endads);
        // The battle asked for the advertisement when it started, because the countdown was 0 then.
        Assert.Equal(1, ads.Created.Single(a => a.Kind == "interstitial").Shows);
    }

    [Fact]
    public void A_retreat_shows_the_results_without_a_clear_or_a_retry()
    {
        using var b = new BattleScene();
        b.G.getmoney = 321;
        b.G.retreat();
        Assert.Equal("撤退しました", b.Game.TextOf("titt"));
        Assert.Equal("321", b.Game.TextOf("tmoney"));
        Assert.False(b.Game.Engine.Scenes.Current!.Canvas.FindDeep("retry")!.GetComponent<Runtime.Button>()!.Interactable);
        Assert.Equal(1, b.G.ovflg);
        b.G.gotoCampCl();
        Assert.False(campMgr.clearflg);
    }

    [Fact]
    public void More_than_199_items_refuse_the_retry()
    {
        using var b = new BattleScene();
        // Items 0 to 199 each get an id in their high half, which makes 200, the first count that
        // refuses a retry.
        for (int i = 0; i < 200; i++) b.G.nowequipitem[2 * i] = 1 << 24;
        b.G.gameclear();
        Assert.Equal("アイテム数限界", b.Game.Engine.Scenes.Current!.Canvas.FindDeep("retry")!.Find("Text")!.GetComponent<Runtime.Text>()!.Value);
        Assert.False(b.Game.Engine.Scenes.Current!.Canvas.FindDeep("retry")!.GetComponent<Runtime.Button>()!.Interactable);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(9, 0, 0)]
    [InlineData(10, 0, 3)]
    [InlineData(1000, 2, 40 + 50)]
    [InlineData(77777, 4, 150 + 500)]
    public void Rarity_bonus_adds_the_streak_and_the_difficulty(int kills, int diff, int expected)
    {
        using var b = new BattleScene(diff: diff);
        b.G.StageStatus[3] = kills;
        // These parts of the sum do not depend on the kills. The row 1000, 2 expects 40 for the
        // streak and 50 for the difficulty on top of them.
        int members = b.G.pstatus.Take(3).Sum(p => p.rare);
        Assert.Equal(expected + Stages.stagelv[0] / 2 + members + b.G.gettrophyparam()[14], b.G.getrarep());
    }

    [Fact]
    public void Character_40_raises_the_lowest_option_grade_of_an_equipped_item()
    {
        ulong item = Item(5, 4, 1, 3);
        using var b = new BattleScene(diff: 4, party: [40, 0, 0], state: f =>
        {
            // Five levels of 5 bits each are packed from bit 20 down; the last is 20, the others
            // 1.
            f.nowskilllv[40] = 1 << 20 | 1 << 15 | 1 << 10 | 1 << 5 | 20;
            f.nowequipitem[0] = (int)(item >> 32);
            f.nowequipitem[1] = (int)item;
        });
        // The chance is a fraction of a percent: try until it hits.
        for (int i = 0; i < 20000 && ItemCode.code(b.G.nowequipitem[0], b.G.nowequipitem[1]) == item; i++) b.G.gameclear();
        // The loop stops at the first change, so a single hit must raise grade 1 to 2 and leave 4
        // and 3 alone. If it ran out without a hit, this fails.
        Assert.Equal(Item(5, 4, 2, 3), ItemCode.code(b.G.nowequipitem[0], b.G.nowequipitem[1]));
    }
}
