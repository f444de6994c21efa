/*
 * Runs the versus battle headless through VersusBattleScene, for duels (mode 2) and dungeon floors
 * (mode 1). A 26-cell block describes the enemies; the party comes from the player state and fills
 * slots 0 to 2, the enemies slots 3 to 8. Tests usually step to a chosen frame of bosscount, or
 * write the counter directly to skip minutes of fighting, then change hit points and step once so
 * that the controller reacts. Later tests follow the end of a battle: judge panels, result reports
 * to the fake server, dungeon rewards and the paid retry.
 */
using Game.Art;
using Game.Battle;
using Game.Core;
using Game.Data;
using Game.Equipment;
using Game.Runtime;
using Game.Versus;
using static Game.Tests.Versus.VersusBattleScene;

namespace Game.Tests.Versus;

public class VersusBattleTests
{
    /// <summary>
    /// Packs five values into one skill word, five bits apart from bit 20 down to bit 0. The lower
    /// four must stay below 32 or they run into their neighbour.
    /// </summary>
    private static int Word(int a, int b, int c, int d, int e) => a << 20 | b << 15 | c << 10 | d << 5 | e;

    private static readonly int[] Ids = [1, 2, 3, 4, 5, 6];
    /// <summary>
    /// Different for each enemy, so a word given to the wrong slot shows up. The fifth enemy has an
    /// empty word to cover that case as well.
    /// </summary>
    private static readonly int[] Words = [Word(11, 3, 4, 0, 0), Word(12, 5, 0, 6, 0), Word(13, 0, 7, 0, 8), Word(14, 9, 9, 9, 9), Word(0, 0, 0, 0, 0), Word(16, 2, 2, 2, 2)];
    /// <summary>
    /// Twelve different codes, two per enemy. Code i has item id i + 1, the option byte 15 and a
    /// second one running from 24 to 31, so a shifted index changes the result.
    /// </summary>
    private static readonly ulong[] Codes = Enumerable.Range(0, 12).Select(i => Code(1 + i, 1 * 8 + 7, 3 * 8 + (i % 8))).ToArray();
    private static readonly uint[] TrophyWords = [0xFFFFFFFF, 0, 0, 0, 0, 0, 0x00FF00FF, 0xFFFFFFFF];

    /// <summary>
    /// Builds the expected fighter by calling setparamvs directly. A comparison with it therefore
    /// tests how the scene unpacks its inputs and not the stat formula itself, which both sides
    /// share.
    /// </summary>
    private static Pstatus Reference(int id, long lv, int[] equip, int[] trophy, int slot, int word)
    {
        var p = new Pstatus(new SeededRandom(1), SkillBook.Game);
        p.setparamvs(id, lv, GameMgr.unitstatus, equip, trophy, new int[9, 63], 0, 5, slot, true, word);
        return p;
    }

    /// <summary>
    /// Compares the derived stats, skill levels and ticks, which would differ if the level, items,
    /// trophies or skill word had reached the wrong fighter.
    /// </summary>
    private static void SameFighter(Pstatus expected, Pstatus actual)
    {
        Assert.Equal((expected.id, expected.lv, expected.mhp, expected.hp, expected.str, expected.def, expected.spd, expected.hit, expected.reg),
            (actual.id, actual.lv, actual.mhp, actual.hp, actual.str, actual.def, actual.spd, actual.hit, actual.reg));
        Assert.Equal(expected.slv, actual.slv);
        Assert.Equal(expected.tick, actual.tick);
    }

    /// <summary>
    /// The number s counts enemies from 0, and enemy s fights in slot s + 3. The case 4 is the one
    /// with the empty skill word.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(5)]
    public void Enemies_are_built_from_their_own_part_of_the_block(int s)
    {
        using var v = new VersusBattleScene(Block(1, 120, Ids, Words, Codes, TrophyWords));
        var trophy = Trophies.gettrophyparam(TrophyWords.Select(w => (ulong)w).ToArray());
        // Enemy s owns codes 2s and 2s + 1: for s = 4 these are the ninth and tenth entries.
        var equip = ItemCode.getEquipitemstatArray(Codes[2 * s], Codes[2 * s + 1], false);
        var expected = Reference(Ids[s], 120, equip, trophy, s + 3, Words[s]);
        SameFighter(expected, v[s + 3]);
        Assert.Equal((5, Words[s]), (v[s + 3].diff, v[s + 3].pslv));
        // The block's items and trophies did count.
        Assert.True(expected.mhp > Reference(Ids[s], 120, new int[63], new int[64], s + 3, Words[s]).mhp);
    }

    [Fact]
    public void The_party_is_built_from_the_players_own_level_items_trophies_and_skill_words()
    {
        ulong a = Code(3, 1 * 8 + 6), b = Code(9, 3 * 8 + 5);
        int word = Word(8, 4, 0, 2, 0);
        // The player's level 70 differs from the block's 60, so using the wrong one would show.
        using var v = new VersusBattleScene(Block(1, 60, [1]), level: 70, state: f =>
        {
            // The skill word is stored under character id 2, who stands in party slot 1. That slot
            // owns ints 4 to 7 of the equipment: two item codes, each as upper and then lower
            // half.
            f.nowskilllv[2] = word;
            f.nowequipitem[4] = (int)(a >> 32);
            f.nowequipitem[5] = (int)a;
            f.nowequipitem[6] = (int)(b >> 32);
            f.nowequipitem[7] = (int)b;
            f.nowtrophy[0] = 0x0F0F;
        });
        var expected = Reference(2, 70, ItemCode.getEquipitemstatArray(a, b, false), v.G.gettrophyparam(), 1, word);
        SameFighter(expected, v[1]);
        Assert.Equal([1, 2, 42], new[] { v[0].id, v[1].id, v[2].id });
    }

    [Theory]
    [InlineData(2, 0, "決闘")]
    [InlineData(1, 7, "百鬼洞窟B7")]
    public void The_opening_calls_the_mode_then_gives_the_start_signal_and_holds_the_fight(int mode, int depth, string call)
    {
        using var v = new VersusBattleScene(Block(mode, 50, [1, 0, 2], [Word10, 0, Word10]), depth: depth);
        var text = v.Node("calltext").GetComponent<Text>()!;
        var area = v.Node("calltextarea");
        var flash = v.Node("flushimage").GetComponent<Image>()!;
        // The caption starts in place at height 100; a height of 600 is where it waits out of use
        // between calls.
        Assert.Equal((call, GameMgrVs.CallFontSize, 100f), (text.Value, text.FontSize, area.LocalPosition.Y));
        Assert.Equal("3:03.98", v.Game.TextOf("timecount"));

        v.StepTo(60);
        Assert.Equal(GameMgrVs.CallFontSize - 14, text.FontSize);
        Assert.Contains(v.Audio.Played, p => p.Clip == ArtKeys.Sound(13));

        v.StepTo(125);
        Assert.Equal(("開始!", 600f), (text.Value, area.LocalPosition.Y));
        v.StepTo(132);
        Assert.Equal(0.4f, flash.Color.A, 3);
        Assert.Contains(v.Audio.Played, p => p.Clip == ArtKeys.Sound(6));
        v.StepTo(140);
        Assert.Equal(100f, area.LocalPosition.Y);
        Assert.True(flash.Color.A < 0.4f);

        // Nothing fights and no battle counter runs before frame 180.
        v.StepTo(179);
        // The stage counter stays at 600 during the opening and stands at 1 on frame 181, the
        // first frame of the fight.
        Assert.Equal(600, v.G.StageStatus[1]);
        for (int k = 0; k < 9; k++) Assert.Equal(v[k].mhp, v[k].hp);
        v.StepTo(180);
        Assert.Equal("3:00.99", v.Game.TextOf("timecount"));
        v.StepTo(181);
        Assert.Equal((1, 600f), (v.G.StageStatus[1], area.LocalPosition.Y));
    }

    /// <summary>
    /// The opening takes 180 frames and 3600 frames make a minute, so the clock reaches zero at 180
    /// + 3 * 3600 - 1 = 10979.
    /// </summary>
    [Theory]
    [InlineData(0, "3:03.98")]
    [InlineData(180, "3:00.99")]
    [InlineData(3780, "2:00.23")]
    [InlineData(10979, "0:00.00")]
    public void The_timer_counts_down_three_minutes_after_the_opening(int t, string shown)
        => Assert.Equal(shown, GameMgrVs.timertext(t));

    [Theory]
    [InlineData(3779, 5)]
    [InlineData(3780, 6)]
    [InlineData(7379, 6)]
    [InlineData(7380, 7)]
    public void Every_fighter_is_recomputed_at_the_difficulty_of_the_elapsed_time(int before, int diff)
    {
        using var v = new VersusBattleScene(Duel(50, [1, 2, 42], 1, 0));
        v.StepTo(200);
        // Moves the clock directly instead of fighting for minutes. The step raises it by one, so
        // a start of 3779 is judged at 3780 and is still 5, while 3780 is judged at 3781 and gives
        // 6.
        v.G.bosscount = before;
        v.Step();
        Assert.Equal(diff, GameMgrVs.difficultyat(before + 1));
        // Slot 0 is from the party and slot 5 from the enemies, so both sides are shown to follow
        // the clock.
        Assert.Equal((diff, diff), (v[0].diff, v[5].diff));
    }

    /// <summary>
    /// In the last two rows the party has 500 against 450 and wins, but with one member revived its
    /// 100 no longer count, and 400 against 450 loses. Equal hit points are decided by damage, and
    /// equal damage too is a defeat.
    /// </summary>
    [Theory]
    // party hit points, enemy hit points, damage totals, a party member revived, verdict
    [InlineData(500, 400, 0, 0, false, true)]
    [InlineData(400, 500, 0, 0, false, false)]
    [InlineData(500, 500, 20, 10, false, true)]
    [InlineData(500, 500, 10, 10, false, false)]
    [InlineData(500, 450, 0, 0, false, true)]
    [InlineData(500, 450, 0, 0, true, false)]
    public void The_judge_compares_the_hit_points_of_those_who_never_fell_then_the_damage(int party, int enemy, long pd, long ed, bool revived, bool win)
    {
        using var v = new VersusBattleScene(Duel(50, [1, 2, 42], 77, 0));
        v.StepTo(200);
        (v[0].hp, v[1].hp, v[2].hp) = (party - 200, 100, 100);
        (v[3].hp, v[5].hp, v[7].hp) = (enemy - 200, 100, 100);
        // A revived fighter keeps isdeath set, and that flag is what takes its hit points out of
        // the count.
        v[1].isdeath = revived;
        v.G.sumdamage[0] = pd;
        v.G.sumdamage[1] = ed;

        v.G.gamejudge();
        int counted = revived ? party - 100 : party;
        Assert.True(v.Shown("ovl5"));
        Assert.Equal(1, v.G.ovflg);
        Assert.Equal((counted.ToString(), enemy.ToString()), (v.Game.TextOf("p1"), v.Game.TextOf("e1")));
        bool tie = counted == enemy;
        // The damage totals are shown only when they decide the result; otherwise the three texts
        // stay empty.
        Assert.Equal(tie ? ("与えたダメージの総合計", pd.ToString(), ed.ToString()) : ("", "", ""),
            (v.Game.TextOf("dmgtext"), v.Game.TextOf("p2"), v.Game.TextOf("e2")));
        var verdict = v.Node("result").GetComponent<Text>()!;
        Assert.Equal(win ? ("判定勝利", new Color(0.8f, 0, 0)) : ("判定敗北", new Color(0, 0, 0.8f)), (verdict.Value, verdict.Color));

        // The judge panel is parked at height 4000 and the real end panel opens: ovl6 for a win,
        // ovl3 for a defeat.
        v.G.gamejudgenext();
        Assert.Equal(4000f, v.Node("ovl5").LocalPosition.Y);
        Assert.Equal((win, !win), (v.Shown("ovl6"), v.Shown("ovl3")));
    }

    [Fact]
    public void The_time_limit_opens_the_judge()
    {
        using var v = new VersusBattleScene(Duel(50, [1, 2, 42], 1, 0));
        v.StepTo(200);
        // One frame before the limit, so the next step is the one that opens the judge.
        v.G.bosscount = GameMgrVs.TimeLimit - 1;
        v.Step();
        Assert.True(v.Shown("ovl5"));
        // The win and defeat panels have to wait until gamejudgenext is called.
        Assert.False(v.Shown("ovl6") || v.Shown("ovl3"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void A_fallen_fighter_of_either_side_comes_back_after_1800_frames_with_30_percent(int slot)
    {
        using var v = new VersusBattleScene(Duel(50, [1, 2, 42], 1, 0));
        v.StepTo(200);
        int id = v[slot].id;
        v[slot].hp = 0;
        // The step after the hit points reach 0 marks the fall and starts deathcount at 1.
        v.Step();
        Assert.Equal((true, 1, 0), (v[slot].isdeath, v[slot].deathcount, v[slot].hp));
        Assert.Contains(v.Audio.Played, p => p.Clip == ArtKeys.Sound(1001));

        v[slot].deathcount = GameMgrVs.ReviveAfter - 1;
        v.Step();
        // Reaching ReviveAfter is not enough by itself: the fighter is still down in this frame
        // and comes back in the next.
        Assert.True(v[slot].deathcount == GameMgrVs.ReviveAfter && v[slot].hp == 0);
        v.Step();
        var p = v[slot];
        // The id and isdeath survive the revival while deathcount returns to 0, so the judge can
        // still tell that this fighter fell once.
        Assert.Equal((id, 0, true), (p.id, p.deathcount, p.isdeath));
        // Thirty percent, cut down to a whole number: 1005 maximum hit points would give 301.
        Assert.Equal((int)(p.mhp * 0.01 * 30), p.hp);
    }

    [Fact]
    public void A_fallen_summon_on_the_enemy_side_leaves_and_summons_alone_do_not_hold_the_fight()
    {
        // The characters land in slots 3, 4 and 5; 63 and 65 are the summons.
        using var v = new VersusBattleScene(Block(1, 50, [1, 63, 65]));
        v.StepTo(200);
        v[4].hp = 0;
        v.Step();
        // The slot is emptied at once, without the countdown to a revival that other fighters get.
        Assert.Equal(0, v[4].id);
        Assert.False(v.G.enemydown());

        // Only the summon in slot 5 is left now, and the floor counts as won all the same.
        v[3].hp = 0;
        v.Step();
        Assert.True(v.Shown("resultbox"));
    }

    [Fact]
    public void The_disguise_character_disguises_every_enemy_and_again_after_a_revival()
    {
        // Character 61 is in slot 3, and the fighters in slots 5 and 7 are disguised along with
        // it; the empty slots between them are not.
        using var v = new VersusBattleScene(Block(1, 50, [61, 0, 5, 0, 7]));
        Assert.Equal([true, false, true, false, true, false], Enumerable.Range(3, 6).Select(k => v[k].isufo));
        v.StepTo(200);
        v[5].hp = 0;
        v.Step();
        Assert.False(v[5].isufo);
        // Skips the wait. One step brings the fighter back, and the disguise is checked after one
        // more.
        v[5].deathcount = GameMgrVs.ReviveAfter;
        v.Step();
        v.Step();
        Assert.True(v[5].isufo);
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(1, true)]
    public void Touching_an_enemy_locks_on_only_in_the_dungeon(int mode, bool locks)
    {
        using var v = new VersusBattleScene(Block(mode, 50, [1, 0, 2]));
        v.StepTo(200);
        v.G.addlockon(5);
        Assert.Equal(locks, v[5].islockon);
    }

    /// <summary>
    /// The text is the bonus plus points for the division: rank 20 gives 13, and with a bonus of 5
    /// that is 18. Rank 0 earns 5, but an empty rank and 999999 earn nothing, so no text is shown.
    /// </summary>
    [Theory]
    [InlineData("0", 0UL, "+5ポイント")]
    [InlineData("0", 5UL, "+10ポイント")]
    [InlineData("19", 0UL, "+15ポイント")]
    [InlineData("20", 5UL, "+18ポイント")]
    [InlineData("299", 0UL, "+7ポイント")]
    [InlineData("999999", 5UL, null)]
    [InlineData("", 0UL, null)]
    public void A_won_duel_shows_the_bonus_and_the_division_points(string rank, ulong bonus, string? shown)
        => Assert.Equal(shown, GameMgrVs.pointstext(bonus, rank));

    private static string Report(HttpRequest r) => r.Form.Single(f => f.Key == "k3").Value;

    /// <summary>
    /// Picks the result reports by their command letter p; the order of the list is the order of
    /// sending.
    /// </summary>
    private static IEnumerable<string> Reports(VersusBattleScene v) =>
        v.Http.Requests.Where(r => r.Form[1].Value == "p").Select(Report);

    /// <summary>The server's answer to a result report: the player's id, the points booked, "p".</summary>
    private static string? Booked(HttpRequest r) => r.Form[1].Value == "p" ? "9:15:p" : null;

    [Fact]
    public void A_won_duel_reports_the_bonus_and_leaving_reports_1()
    {
        // Element 0 marks the record as loaded, and element 12 holds the rank "0", worth 5 points;
        // with the duel's bonus of 5 that makes the 10 shown below.
        LobbyCache.getvalues = ["x", "name", "", "", "", "", "", "", "", "", "", "", "0", "", "l", "9"];
        LobbyCache.rankingstr = "f:_list";
        // A duel without opponents is won on the first fighting frame, 181.
        using var v = new VersusBattleScene(Duel(50, [0, 0, 0], 4321, 5));
        v.Http.Handler = Booked;
        // The opponent's id is moved out of cell 7, which is also an item cell of the block.
        Assert.Equal((4321UL, 0UL), (v.G.vsenemyid, GameMgrVs.vsparam[7]));
        v.StepTo(181);

        Assert.True(v.Shown("ovl6"));
        Assert.Equal("+10ポイント", v.Game.TextOf("pointtext"));
        // The cached user record and opponent list date from before the win, so both are emptied.
        Assert.False(LobbyCache.isloaded);
        Assert.Equal("", LobbyCache.rankingstr);
        var won = Assert.Single(v.Http.Requests);
        Assert.Contains("/rankingutil.php?", won.Url);
        Assert.Equal(("p", "4321:5"), (won.Form.Single(f => f.Key == "k1").Value, Report(won)));

        v.G.gotobackvs();
        Assert.Equal("4321:1", Report(v.Http.Requests[^1]));
        Assert.Equal("vsselect", v.Game.Engine.Scenes.Pending);
    }

    [Fact]
    public void After_a_win_the_leave_report_waits_until_the_win_report_is_answered()
    {
        using var v = new VersusBattleScene(Duel(50, [0, 0, 0], 4321, 5));
        v.Http.Handler = Booked;
        // Holds back only the win report, so a leave report sent too early would appear in the
        // request list.
        v.Http.Holds = r => Report(r) == "4321:5";   // the win report is slow on the line
        v.StepTo(181);
        var won = Assert.Single(v.Http.Requests);
        Assert.False(won.IsDone);

        v.G.gotobackvs();
        v.G.gotobackvs();   // pressed twice while waiting
        v.Step(5);
        // Nothing may overtake the win: the server books a leave that comes first as a loss.
        Assert.Single(v.Http.Requests);
        Assert.Equal("MainVS", v.Game.Engine.Scenes.Current!.Name);

        v.Http.Release(won);
        v.Step(2);
        // Two presses lead to one leave report, and it is sent only after the win has been
        // answered.
        Assert.Equal(["4321:5", "4321:1"], Reports(v));
        Assert.Equal("vsselect", v.Game.Engine.Scenes.Current!.Name);
    }

    [Theory]
    [InlineData(null)]      // no answer: the win may never have arrived
    [InlineData("error")]   // refused: no win was booked
    public void After_a_win_that_was_not_booked_leaving_sends_no_loss(string? answer)
    {
        using var v = new VersusBattleScene(Duel(50, [0, 0, 0], 4321, 0));
        v.Http.Handler = _ => answer;
        v.StepTo(181);
        v.G.gotobackvs();
        v.Step(2);
        // Only the win report with its bonus of 0 went out. Leaving still works, so a server that
        // does not answer cannot trap the player on this screen.
        Assert.Equal(["4321:0"], Reports(v));
        Assert.Equal("vsselect", v.Game.Engine.Scenes.Current!.Name);
    }

    [Fact]
    public void Leaving_a_duel_without_a_win_reports_1_at_once()
    {
        using var v = new VersusBattleScene(Duel(50, [1, 2, 42], 4321, 5));
        // No request is ever answered here, yet the scene change is asked for at once: without a
        // win there is no order to protect.
        v.Http.Holds = _ => true;
        v.StepTo(100);
        v.G.gotobackvs();
        Assert.Equal(["4321:1"], Reports(v));
        Assert.Equal("vsselect", v.Game.Engine.Scenes.Pending);
    }

    /// <summary>
    /// The record is stored as a negative depth. At depth 5, records of 0 and -4 are beaten and
    /// become -5, while -5 and -9 are already as deep or deeper, so no hearts are given and the
    /// record stays.
    /// </summary>
    [Theory]
    // depth, record, hearts text, hearts won, record after, next depth asked
    [InlineData(5, 0, "30", 30, -5, true)]
    [InlineData(5, -4, "30", 30, -5, true)]
    [InlineData(5, -5, "入手済み", 0, -5, false)]
    [InlineData(3, -9, "入手済み", 0, -9, false)]
    public void A_dungeon_floor_gives_an_item_and_the_first_clear_hearts_once(int depth, int record, string hearts, long won, int after, bool plus)
    {
        ulong item = Code(7, 1 * 8 + 5, 3 * 8 + 4);
        long before = 0;
        // No enemies, so the floor is cleared at once, and the same item in all twelve places, so
        // whichever one drops has id 7.
        using var v = new VersusBattleScene(Block(1, 50, [], items: Enumerable.Repeat(item, 12).ToArray()), depth: depth, state: f =>
        {
            f.nowterms[11] = record;
            before = f.nowhart();
        });
        v.StepTo(181);

        Assert.True(v.Shown("resultbox"));
        Assert.Equal(hearts, v.Game.TextOf("thart"));
        Assert.Equal((before + won, after, plus), (v.G.nowhart(), v.G.nowterms[11], hkselectMgr.depthplus));
        Assert.StartsWith("【★", v.Game.TextOf("iovtitle"));
        Assert.EndsWith(Items.getEquipitemcode(7), v.Game.TextOf("iovtitle"));
        Assert.StartsWith(Items.getEquipitemstatStr(7), v.Game.TextOf("iovdetail"));
        // Walks the inventory, pairs 6 to 233; pairs 0 to 5 are the equipped items and are left
        // out.
        int kept = Enumerable.Range(6, 228).Count(e => ItemCode.getEquipitemID(ItemCode.code(v.G.nowequipitem[2 * e], v.G.nowequipitem[2 * e + 1])) == 7);
        Assert.Equal(1, kept);

        // The result is saved at once.
        var f = PlayerSave.Load(v.Game.Store, v.Game.Log);
        // Read back from the store and not from the running game, which shows that the new record
        // was really written.
        Assert.Equal(after, f.nowterms[11]);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_dungeon_reward_is_sold_by_the_auto_sell_level_unless_the_dungeon_is_exempt(bool exempt, bool sold)
    {
        ulong item = Code(4, 2 * 8 + 3);
        // Keeps the lower 20 bits, writes an auto-sell level of 8 from bit 20 up, and sets bit 29
        // to exempt the dungeon.
        using var v = new VersusBattleScene(Block(1, 50, [], items: Enumerable.Repeat(item, 12).ToArray()), depth: 1, state: f =>
            f.nowsoundvolume = (f.nowsoundvolume & 0xFFFFF) | 8 << 20 | (exempt ? 1 << 29 : 0));
        v.StepTo(181);
        Assert.Equal(sold, v.Game.TextOf("iovdetail") == GameMgrVs.SoldText);
        Assert.Equal(sold ? 1 : 0, v.G.getsoldcount.Sum());
    }

    [Fact]
    public void A_dungeon_floor_without_a_drop_says_so()
    {
        // Neither enemies nor items: the floor is won at once and there is nothing that could
        // drop.
        using var v = new VersusBattleScene(Block(1, 50, []), depth: 1);
        v.StepTo(181);
        Assert.Equal(("はずれ", ""), (v.Game.TextOf("iovtitle"), v.Game.TextOf("iovdetail")));
    }

    /// <summary>
    /// Entry costs 1500 at depth 5 and 24000 at depth 15, and the player must own more than that:
    /// 1501 is enough and leaves 1, 1500 is refused. With 199 places taken a retry is allowed, with
    /// 200 it is not, and a refusal takes no money.
    /// </summary>
    [Theory]
    // depth, money, occupied item places, retried, refusal caption, money after
    [InlineData(5, 1501, 0, true, null, 1)]
    [InlineData(5, 1500, 0, false, "所持金不足", 1500)]
    [InlineData(15, 24001, 0, true, null, 1)]
    [InlineData(15, 24000, 0, false, "所持金不足", 24000)]
    [InlineData(5, 5000, 199, true, null, 3500)]
    [InlineData(5, 5000, 200, false, "アイテム数限界", 5000)]
    public void A_dungeon_retry_pays_the_entry_again_only_when_it_happens(int depth, long money, int items, bool retried, string? caption, long after)
    {
        using var v = new VersusBattleScene(Block(1, 50, [1]), depth: depth, state: f =>
        {
            f.nowmoney(money, true);
            Array.Clear(f.nowequipitem, 0, 468);
            // Pair i gets the upper half of a code with item id 1, since the id sits in the top
            // eight bits; that is enough to count as occupied.
            for (int i = 0; i < items; i++) f.nowequipitem[2 * i] = 1 << 24;
        });
        v.G.reloadVsMain();
        Assert.Equal(retried ? "MainVS" : null, v.Game.Engine.Scenes.Pending);
        Assert.Equal(after, v.G.nowmoney());
        var retry = v.Node("retry");
        // A refusal disables the button and puts the reason on it.
        Assert.Equal(!retried, !retry.GetComponent<Button>()!.Interactable);
        if (caption != null) Assert.Equal(caption, retry.Find("Text")!.GetComponent<Text>()!.Value);
    }

    /// <summary>
    /// Plays a battle to its end and returns everything that is compared between two runs. The
    /// bound of TimeLimit + 10 stops the loop if the battle fails to end, and the caller's frame
    /// check then reports it.
    /// </summary>
    private static (int frames, long party, long enemy, bool defeat, bool judge, bool victory) Fight(ulong[] block, ulong seed)
    {
        using var v = new VersusBattleScene(block, level: 60, party: [1, 2, 42], seed: seed, depth: 14);
        while (v.G.ovflg == 0 && v.G.bosscount < GameMgrVs.TimeLimit + 10) v.Step();
        return (v.G.bosscount, v.G.sumdamage[0], v.G.sumdamage[1], v.Shown("ovl3"), v.Shown("ovl5"), v.Shown("ovl6") || v.Shown("resultbox"));
    }

    public static TheoryData<ulong[]> RealFights => new()
    {
        Duel(20, [1, 2, 42], 12, 0),
        Block(1, 86, [15, 15, 15, 15, 15, 15], Enumerable.Repeat(Word(20, 20, 20, 20, 0), 6).ToArray(), Enumerable.Repeat(Code(12, 3 * 8 + 4), 12).ToArray()),
    };

    [Theory]
    [MemberData(nameof(RealFights))]
    public void A_whole_battle_over_the_real_tables_ends_on_a_panel_and_replays_the_same(ulong[] block)
    {
        // The scene works on the array it is given and clears the opponent's id in it, so each run
        // needs its own copy to start from the same block.
        var first = Fight((ulong[])block.Clone(), 5);
        Assert.True(first.frames <= GameMgrVs.TimeLimit);
        // Exactly one of the defeat, judge and victory panels may be open.
        Assert.Equal(1, new[] { first.defeat, first.judge, first.victory }.Count(b => b));
        Assert.True(first.party > 0 && first.enemy > 0);
        // The same block and seed must repeat the frame count, both damage totals and the panel,
        // so randomness from any other source would make this fail.
        Assert.Equal(first, Fight((ulong[])block.Clone(), 5));
    }
}
