/*
 * Calls the battle's periodic routines directly on fighters placed by hand, so that one tick's
 * effect can be measured alone: recoverytick, statustick, bankihtick and the lock-on pair
 * addlockon and lockonmgr. Two tests also take a step, to show that the battle loop runs the tick
 * on time and deals with a fighter the tick brought down. Effects are placed by number: 31 is
 * sleep, 34 sealed skills and 35 poison.
 */
using Game.Battle;

namespace Game.Tests.Battle;

public class BattleTickTests
{
    [Fact]
    public void Regeneration_shows_its_number_even_at_full_hit_points()
    {
        using var b = new BattleScene();
        var p = b[0];
        p.hp = p.mhp;
        b.G.recoverytick();
        Assert.Equal(p.mhp, p.hp);
        Assert.Contains(p.hpr.ToString(System.Globalization.CultureInfo.InvariantCulture), b.Numbers());

        p.hp = 1;
        b.G.recoverytick();
        Assert.Equal(Math.Min(p.mhp, 1 + p.hpr), p.hp);
    }

    [Fact]
    public void Without_character_97_the_battle_time_grows_by_exactly_2_every_600_frames()
    {
        using var b = new BattleScene();
        int before = b.G.nowterms[2];
        int clock = b.G.StageStatus[1];
        b.G.recoverytick();
        Assert.Equal(before + 2, b.G.nowterms[2]);
        Assert.Equal(clock, b.G.StageStatus[1]);
        Assert.Equal(0, b.G.ringos1(false));

        // Through the loop: the tick runs on frame counts divisible by 600.
        b.G.StageStatus[1] = 599;
        b.Step();
        Assert.Equal(before + 4, b.G.nowterms[2]);
    }

    [Fact]
    public void Character_97_moves_the_clock_by_12_frames_per_level()
    {
        // Packs skill levels 1 and 3 into the first two 5-bit fields; slv[1] reads the 3, and 3 *
        // 12 = 36 frames.
        using var b = new BattleScene(party: [97, 1, 2], state: f => f.nowskilllv[97] = 1 << 20 | 3 << 15);
        Assert.Equal(3, b[0].slv[1]);
        int clock = b.G.StageStatus[1];
        b.G.recoverytick();
        Assert.Equal(clock + 36, b.G.StageStatus[1]);
        Assert.Equal(1, b[0].ringocount);
    }

    [Fact]
    public void A_sleeping_rare_boss_regains_1_percent_and_poison_takes_a_tenth_of_a_twelfth()
    {
        using var b = new BattleScene();
        var p = b.Put(5, 2, rank: 3);
        p.hp = p.mhp / 2;
        int start = p.hp;
        b.Effect(0, 31, BattleScene.Bit(5));
        b.G.statustick();
        Assert.Equal(start + p.mhp / 100, p.hp);

        // 511 covers all nine slot bits. The sleep has to go first, or the next tick would add its
        // 1 percent again and blur what the poison takes.
        b.G.buffarray.removebuff(0, 4, 511, 0);
        b.Effect(1, 35, BattleScene.Bit(5));
        b.G.statustick();
        // The divisions are in whole numbers: with mhp 1250, sleep gives back 12, and poison takes
        // 1250 / 12 = 104, then 104 / 10 = 10.
        Assert.Equal(start + p.mhp / 100 - p.mhp / 12 / 10, p.hp);
    }

    [Fact]
    public void Poison_may_take_a_fighter_below_zero_and_the_loop_handles_the_fall()
    {
        using var b = new BattleScene();
        var p = b.Put(4, 2);
        p.hp = 1;
        b.Effect(0, 35, BattleScene.Bit(4));
        b.G.statustick();
        Assert.True(p.hp <= 0);
        // Read after the tick, so the added kill comes from the loop's step and not from
        // statustick.
        int kills = b.G.StageStatus[3];
        b.Step();
        Assert.Equal(kills + 1, b.G.StageStatus[3]);
    }

    [Fact]
    public void Touching_a_second_enemy_moves_the_lock_on()
    {
        using var b = new BattleScene();
        b.ClearEnemies();
        b.Put(4, 2);
        b.Put(6, 2);
        b.G.addlockon(4);
        Assert.True(b[4].islockon);
        b.G.addlockon(6);
        Assert.False(b[4].islockon);
        Assert.True(b[6].islockon);
        var marker = b.Game.Engine.Scenes.Current!.World.FindDeep("lockon")!;
        Assert.Equal(new System.Numerics.Vector3(b[6]._x, b[6]._y, 0), marker.LocalPosition);

        // A fallen target loses the lock-on and the marker leaves the screen.
        b[6].hp = 0;
        b.G.lockonmgr();
        Assert.False(b[6].islockon);
        Assert.Equal(1000, marker.LocalPosition.Y);
    }

    [Fact]
    public void Character_46_with_its_skill_live_forces_the_lock_on()
    {
        using var b = new BattleScene();
        b.ClearEnemies();
        b.Put(4, 2);
        var guard = b.Put(7, 46);
        // An enemy's skill levels are drawn as it enters, so the test first makes sure that the
        // forcing skill has at least level 1.
        Assert.True(guard.slv[1] >= 1);
        b.G.addlockon(4);
        Assert.False(b[4].islockon);
        Assert.True(b[7].islockon);

        // Sealed skills let the touch stand.
        b.Effect(0, 34, BattleScene.Bit(7));
        b.G.addlockon(4);
        Assert.True(b[4].islockon);
        Assert.False(b[7].islockon);
    }

    [Fact]
    public void Character_89_stays_whole_while_its_timer_runs_then_falls()
    {
        using var b = new BattleScene();
        var p = b.Put(4, 89);
        p.bankih = 4;
        p.hp = 1;
        b.G.bankihtick();
        Assert.Equal(p.mhp, p.hp);
        // The tick before refilled 1 to mhp; this one refills nothing and takes 10,000.
        b.G.bankihtick();
        Assert.Equal(p.mhp - 10000, p.hp);
    }

    [Fact]
    public void Status_pictures_and_warning_sounds_play_once_per_tick()
    {
        using var b = new BattleScene();
        b.Put(4, 2);
        b.Effect(0, 35, (ushort)(BattleScene.Bit(4) | BattleScene.Bit(5)));
        b.Put(5, 2);
        // Marks where the sound log stands, so that earlier sounds are skipped. The mask 16 | 8
        // puts the effect on slots 4 and 5, yet one clip is expected, not two.
        int played = b.Game.Audio.Played.Count;
        b.G.statustick();
        var sounds = b.Game.Audio.Played.Skip(played).Select(p => p.Clip).ToList();
        Assert.Equal(["se/" + GameMgr.weakse[5]], sounds);
    }
}
