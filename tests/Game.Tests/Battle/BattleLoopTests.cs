/*
 * Runs real battle scenes frame by frame and checks the rules of the main loop: spawning, calling
 * and beating the boss, cooldowns, revival, saving and the full inventory. A typical test builds a
 * BattleScene, writes fighters or counters directly into the controller b.G, steps some frames and
 * reads the state back. Much of this goes through StageStatus, where entry 0 is the spawn
 * countdown, 1 a frame counter, 2 the boss phase (0 waves, 1 called, 2 arrived) and 3 the kills. A
 * seed fixes the random draws where a test depends on them.
 */
using Game.Runtime;
using Game.Battle;
using Game.Data;

namespace Game.Tests.Battle;

public class BattleLoopTests
{
    [Theory]
    [InlineData(0, 0, 500, 1200, 10)]
    [InlineData(3, 1, 390, 930, 28)]
    [InlineData(14, 4, 40, 60, 84)]
    public void Stage_table_gives_the_spawn_interval_and_the_kills_before_the_boss(int stage, int diff, int lo, int hi, int kills)
    {
        using var b = new BattleScene(stage, diff, seed: 7);
        Assert.Equal([0, diff, lo, hi, kills, Stages.stagelv[stage]], b.G.StageTable);
        Assert.Equal(0, b.G.StageStatus[2]);
        // The first interval still comes from the constructor's [240, 480).
        Assert.InRange(b.G.StageStatus[0], 240 - 1, 480);

        // Every later interval is drawn from the stage's own bounds.
        var seen = new List<int>();
        // Clearing the enemies and zeroing the countdown makes each step spawn at once and draw a
        // new interval.
        for (int i = 0; i < 40; i++)
        {
            b.ClearEnemies();
            b.G.StageStatus[0] = 0;
            b.Step();
            seen.Add(b.G.StageStatus[0]);
        }
        // A 6 % draw keeps the countdown at 0 for one more spawn next frame.
        Assert.All(seen.Where(v => v > 0), v => Assert.InRange(v, lo, hi - 1));
        // Without this, a run of nothing but zeros would pass the range check above with no value
        // tested.
        Assert.Contains(seen, v => v > 0);
    }

    [Fact]
    public void Rules_reach_the_scene_through_the_controller()
    {
        using var b = new BattleScene();
        var world = b.Game.Engine.Scenes.Current!.World;
        // Both calls pass false for mirrored, yet slot 4 gets the enemy sprite and slot 1 the
        // party one: the side of the slot decides the picture.
        b.G.setsprite(4, 63, false);
        Assert.Equal(global::Game.Art.ArtKeys.CharSprite(63), world.Find("slot4")!.GetComponent<SpriteRenderer>()!.Sprite!.Key);
        b.G.setsprite(1, 89, false);
        Assert.Equal(global::Game.Art.ArtKeys.CharSprite(89, true), world.Find("slot1")!.GetComponent<SpriteRenderer>()!.Sprite!.Key);
        long money = b.G.nowmoney();
        b.G.addmoney(250);
        // The reward raises both the player's balance and the separate total earned in this
        // battle, which starts at 0.
        Assert.Equal((money + 250, 250L), (b.G.nowmoney(), b.G.getmoney));
        Assert.Equal(b.G.nowequipitem, ((IBattleHost)b.G).equipment);
        Assert.Equal(b.G.nowlv(), ((IBattleHost)b.G).playerlevel);
    }

    [Fact]
    public void A_fighter_whose_maximum_falls_below_its_hit_points_is_held_at_the_maximum()
    {
        using var b = new BattleScene();
        int before = b[0].mhp;
        b[0].hp = before * 3; // as after a hit-point buff that has just run out
        b.Put(4, 2).hp = 1_000_000_000;
        b.Step();
        Assert.Equal(b[0].mhp, b[0].hp);
        Assert.Equal(b[4].mhp, b[4].hp);
    }

    [Fact]
    public void Six_living_enemies_stop_spawning_and_a_freed_slot_fills_at_once()
    {
        using var b = new BattleScene();
        for (int k = 3; k < 9; k++) b.Put(k, 2).hp = 1_000_000;
        b.G.StageStatus[0] = 0;
        b.Step(3);
        // The countdown runs on below zero while there is no room, from 0 to -3 in three frames,
        // and no new interval is drawn.
        Assert.Equal(-3, b.G.StageStatus[0]);
        Assert.Equal(6, b.G.liveCount(b.G.pstatus, false));

        // Clearing both id and hit points frees the slot. The overdue countdown then fills it on
        // the very next frame.
        b[6].id = 0;
        b[6].hp = 0;
        b.Step();
        Assert.NotEqual(0, b[6].id);
        Assert.True(b[6].hp > 0);
    }

    [Fact]
    public void An_enemy_side_of_summoned_units_only_brings_a_new_enemy_at_once()
    {
        using var b = new BattleScene();
        b.ClearEnemies();
        b.Put(3, 63);
        b.Put(4, 65);
        // With 900 frames still to go, an enemy that appears now can't be due to the timer.
        b.G.StageStatus[0] = 900;
        b.Step();
        Assert.Equal(1, b.G.liveCount(b.G.pstatus, true));
        // Slots 3 and 4 hold the summoned units, so the newcomer must be in 5 to 8; Single fails
        // if there are none or more than one.
        int spawned = Enumerable.Range(5, 4).Single(k => b[k].id != 0);
        Assert.False(Game.Core.functions.isdoll(b[spawned].id));
    }

    /// <summary>
    /// This stage needs 10 kills: 9 do nothing and exactly 10 are enough. Once the boss is called
    /// or present, pressing again leaves the phase as it was.
    /// </summary>
    [Theory]
    [InlineData(9, 0, 0)]
    [InlineData(10, 0, 1)]
    [InlineData(25, 0, 1)]
    [InlineData(30, 1, 1)]
    [InlineData(30, 2, 2)]
    public void The_boss_button_calls_the_boss_only_after_enough_kills_in_the_waves(int kills, int phase, int after)
    {
        using var b = new BattleScene();
        b.G.StageStatus[3] = kills;
        b.G.StageStatus[2] = phase;
        b.G.setBossflg();
        Assert.Equal(after, b.G.StageStatus[2]);
    }

    [Fact]
    public void The_boss_enters_slot_5_once_the_ordinary_enemies_are_gone()
    {
        using var b = new BattleScene();
        b.G.StageStatus[3] = 10;
        b.G.setBossflg();
        b.ClearEnemies();
        // A summoned unit stands in the boss's slot on purpose; it must neither hold the boss back
        // nor keep the place.
        b.Put(5, 63);
        b.Step();
        Assert.Equal(2, b.G.StageStatus[2]);
        Assert.Equal(Enemies.EnemyTable[0, 0, 0, 0], b[5].id);
        Assert.Equal(2, b[5].rank);
        Assert.Equal(2, b.G.bosscount);
        // No new waves once the boss is called.
        b.G.StageStatus[0] = 0;
        b.Step();
        // Only the boss is alive, although a countdown of 0 would have brought an enemy during the
        // waves.
        Assert.Equal(1, b.G.liveCount(b.G.pstatus, false));
    }

    [Fact]
    public void A_beaten_boss_ends_the_battle_after_30_frames()
    {
        using var b = new BattleScene();
        b.G.StageStatus[3] = 10;
        b.G.setBossflg();
        b.ClearEnemies();
        b.Step();
        b[5].hp = 0;
        // After 30 frames the overlay flag is still 0; two more frames are allowed for it to turn
        // to 1.
        b.Step(30);
        Assert.Equal(0, b.G.ovflg);
        b.Step(2);
        Assert.Equal(1, b.G.ovflg);
        Assert.True(b.G.iscleared());
        // Leaving for the camp hands over the result in static fields, which the next two lines
        // read: cleared, at stage 0 and difficulty 0.
        b.G.gotoCampCl();
        Assert.True(Game.Screens.campMgr.clearflg);
        Assert.Equal((0, 0), (Game.Screens.campMgr.clearstage, Game.Screens.campMgr.clearstagelv));
    }

    [Fact]
    public void A_frozen_fighter_keeps_its_timers_as_they_are()
    {
        using var b = new BattleScene();
        b.Put(3, 2).hp = 1_000_000;
        var p = b[0];
        // A learned skill slot with a cooldown.
        int k = Enumerable.Range(1, 4).First(k => p.slv[k] >= 1 && SkillMgr.skilldata[GameMgr.SkillID[p.id, k], p.slv[k] - 1, 3] != 0);
        // Skill levels count from 1 but the table rows from 0, hence the - 1.
        int cd = SkillMgr.skilldata[GameMgr.SkillID[p.id, k], p.slv[k] - 1, 3];
        p.tick[0] = 50;
        // Far above any real cooldown, so the first unfrozen frame shows the timer being cut down
        // to the skill's cooldown.
        p.tick[k] = 99999;
        b.Effect(3, 30, BattleScene.Bit(0));
        b.Step();
        Assert.Equal(50, p.tick[0]);
        Assert.Equal(99999, p.tick[k]);

        b.G.buffarray.removebuff(3, 4, 511, 0);
        b.Step();
        Assert.Equal(49, p.tick[0]);
        // Once the state is lifted, slot 0 loses 1 per frame, whereas a skill timer is limited to
        // its cooldown and then loses cool / 52. A cool of 104 would take off 2.
        Assert.Equal(cd - p.cool / 52f, p.tick[k], 3);
    }

    /// <summary>
    /// A dre of 100 shortens the wait from 1800 frames to 1260, which is 70 % of it.
    /// </summary>
    [Theory]
    [InlineData(0, 1800)]
    [InlineData(100, 1260)]
    public void A_fallen_member_comes_back_at_40_percent(int dre, int frames)
    {
        using var b = new BattleScene(level: 50);
        var p = b[1];
        p.hp = 0;
        p.dre = dre;
        b.Step();
        int n = 1;
        // The limit of 3000 ends the loop if the member never returns; the frame count below then
        // fails the test.
        while (p.hp < 1 && n < 3000)
        {
            b.Step();
            n++;
        }
        // n includes the frame on which the member rises, so the waiting time is one less.
        Assert.Equal(frames, n - 1);
        // The result is cut to a whole number: a maximum of 1234 gives 493.6 and so 493 hit
        // points.
        Assert.Equal((int)(p.mhp * 0.01 * 40), p.hp);
        Assert.Equal(0, p.deathcount);
    }

    [Fact]
    public void A_wiped_party_opens_the_defeat_overlay_and_revival_costs_hearts()
    {
        using var b = new BattleScene(diff: 1, state: f => f.nowhart(3, true));
        for (int m = 0; m < 3; m++) b[m].hp = 0;
        b.Step();
        Assert.Equal(1, b.G.ovflg);
        Assert.True(b.G.IsOverlayShown(3));
        Assert.Equal(1, b.G.nowterms[0]);
        var button = b.Game.Engine.Scenes.Current!.Canvas.FindDeep("revivalbutton")!.GetComponent<Runtime.Button>()!;
        Assert.True(button.Interactable);
        Assert.Equal("3個を消費して復活！", b.Game.TextOf("revivaltext"));

        // Revival at this difficulty costs all three hearts, closes the overlay and restores every
        // party member to full hit points.
        b.G.revival();
        Assert.Equal(0, b.G.nowhart());
        Assert.Equal(0, b.G.ovflg);
        Assert.All(b.G.pstatus.Take(3), p => Assert.Equal(p.mhp, p.hp));
    }

    [Fact]
    public void Revival_is_refused_without_enough_hearts()
    {
        // Four hearts would have paid for difficulty 1, but difficulty 2 asks for more.
        using var b = new BattleScene(diff: 2, state: f => f.nowhart(4, true));
        for (int m = 0; m < 3; m++) b[m].hp = 0;
        b.Step();
        var button = b.Game.Engine.Scenes.Current!.Canvas.FindDeep("revivalbutton")!.GetComponent<Runtime.Button>()!;
        Assert.False(button.Interactable);
    }

    [Fact]
    public void Closing_the_menu_after_a_long_pause_saves_at_once()
    {
        using var b = new BattleScene();
        b.G.showov1();
        int flushes = b.Flushes;
        int counter = b.G.StageStatus[1];
        b.Step(7300);
        // The counter goes on rising while the menu is open, but the save waits. The first frame
        // after closing then saves exactly once and resets the counter.
        Assert.Equal(counter + 7300, b.G.StageStatus[1]);
        Assert.Equal(flushes, b.Flushes);
        b.G.hideov1();
        b.Step();
        Assert.Equal(flushes + 1, b.Flushes);
        Assert.Equal(0, b.G.StageStatus[1]);
    }

    [Theory]
    [InlineData(199, 0)]
    [InlineData(200, 1)]
    [InlineData(230, 1)]
    public void A_nearly_full_inventory_forces_the_boss(int items, int phase)
    {
        using var b = new BattleScene();
        b.G.StageStatus[3] = 10;
        // Each item takes two array entries, and a filled first entry is enough for it to be
        // counted.
        for (int i = 0; i < items; i++) b.G.nowequipitem[2 * i] = 1 << 24;
        b.G.textSetInitmain();
        Assert.Equal(phase, b.G.StageStatus[2]);
        Assert.Equal(items + "/200", b.Game.TextOf("itemText"));

        // At 230 the boss comes even before enough kills.
        b.G.StageStatus[2] = 0;
        // The second round starts without kills: 200 items no longer call the boss, 230 still do.
        b.G.StageStatus[3] = 0;
        b.G.textSetInitmain();
        Assert.Equal(items >= 230 ? 1 : 0, b.G.StageStatus[2]);
    }

    [Fact]
    public void Enemy_draws_allow_at_most_three_of_a_kind()
    {
        using var b = new BattleScene();
        int common = Enemies.EnemyTable[0, 0, 2, 0];
        // Three living enemies of one kind reach the limit, so further draws should avoid it.
        for (int k = 3; k < 6; k++) b.Put(k, common).hp = 1_000_000;
        var ids = Enumerable.Range(0, 200).Select(_ => b.G.getEnemyID()).ToList();
        // Ten failed draws in a row may still give it; that is rare.
        Assert.True(ids.Count(i => i == common) < 20);
        Assert.All(ids, i => Assert.Contains(i, Enumerable.Range(0, 10).Select(e => (int)Enemies.EnemyTable[0, 0, e, 0])));
    }

    [Fact]
    public void The_same_seed_fights_the_same_battle()
    {
        string Run()
        {
            using var b = new BattleScene(level: 3, seed: 42);
            for (int i = 0; i < 6000; i++)
            {
                // Asked for on every frame, the boss is called as soon as the kills suffice;
                // requests before that have no effect. This takes the run beyond the ordinary
                // waves.
                b.G.setBossflg();
                b.Step();
            }
            // Progress, rewards and every fighter's id and hit points go into one string, so a
            // difference in any of them shows up.
            return string.Join(",", b.G.StageStatus) + "|" + b.G.nowexp() + "|" + b.G.getmoney + "|" +
                string.Join(",", b.G.pstatus.Select(p => p.id + ":" + p.hp));
        }
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void A_fighter_felled_by_a_counter_to_its_attack_fires_no_later_slot_that_frame()
    {
        // 20 attacks a 9 that answers every hit with 141; its revival (157, slot 3) is due the same frame.
        using var b = new BattleScene(party: [20, 1]);
        b.ClearEnemies();
        var t = b.Put(3, 9);
        t.slv[2] = 1;
        // Huge accuracy and strength make sure that the counter lands and kills the attacker,
        // which has 1 hit point.
        t.hit = 100_000;
        t.str = 100_000_000;
        var u = b[0];
        u.hp = 1;
        u.hit = 100_000;
        u.slv[3] = 1;
        // Both the attack and the revival are due now, while the remaining slots are kept far from
        // ready.
        u.tick[0] = u.tick[3] = 0;
        u.tick[1] = u.tick[2] = u.tick[4] = 5000;
        var down = b[1];
        down.hp = 0;
        down.deathcount = 5;
        // Keeps the spawn timer from bringing in another enemy during the step.
        b.G.StageStatus[0] = 5000;
        b.G.StageStatus[1] = 601; // the step makes it even: slot 0's turn
        b.Step();
        Assert.True(u.hp < 1);
        // A skill that fired would have started its cooldown, so a timer still at 0 shows that the
        // revival was skipped. The fallen partner agrees: it stays down and its count moves from 5
        // to 6.
        Assert.Equal(0f, u.tick[3]);
        Assert.Equal((0, 6), (down.hp, down.deathcount));
    }

    [Fact]
    public void Dtb_writes_bits_as_decimal_digits()
    {
        Assert.Equal(101, GameMgr.dtb(5));
        Assert.Equal(0, GameMgr.dtb(0));
        // Sixteen set bits give sixteen digits, a number too large for an int.
        Assert.Equal(1111111111111111, GameMgr.dtb(0xFFFF));
    }
}
