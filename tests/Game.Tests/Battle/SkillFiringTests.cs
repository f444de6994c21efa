/*
 * Fires single skills in a small arena and checks their hits, effects, timers and the conditions
 * that hold them back. The constructor defines six skills and puts one fighter in slot 0 and an
 * opponent in slot 3; slots 0 to 2 form one side and 3 to 8 the other. A test adds fighters or
 * states, queues percent rolls where chance matters, fires, and then reads the fighters, the
 * effect store and what the host recorded. Amount calculations in SkillMgr are also tested
 * directly, without an arena.
 */
using Game.Battle;
using Game.Runtime;
using static Game.Tests.Battle.Arena;

namespace Game.Tests.Battle;

public class SkillFiringTests
{
    private const int Strike = 60, Heal = 61, Sleep = 62, Buff = 63, Revive = 64, Wide = 65;
    private readonly Arena _a = new();

    public SkillFiringTests()
    {
        _a.Skill(Strike, 4, -100);
        _a.Skill(Heal, 1, 100);
        _a.Skill(Sleep, 2, 0, tstat: 31, tick: 300, cooldown: 200);
        _a.Skill(Buff, 1, 20, tstat: 19, tick: 600, cooldown: 300);
        _a.Skill(Revive, 13, 50, tstat: 0, cooldown: 900);
        _a.Skill(Wide, 2, -100, cooldown: 150);
        _a.Put(0, 1);
        _a.Put(3, 3);
    }

    /// <summary>
    /// State 30 on the target must override a hit value of 0. Host term 6 counts misses and term 7
    /// critical hits, hence the expected 0 and 1.
    /// </summary>
    [Fact]
    public void Frozen_target_is_always_hit_and_hit_critically()
    {
        _a.P[0].hit = 0;
        _a.P[0].clp = 50;
        _a.Effect(3, 1, 30, Bit(3));
        _a.Fire(Strike, 0);
        var shown = Assert.Single(_a.Host.Numbers, n => n.slot == 3);
        Assert.True(shown.crit);
        Assert.True(shown.number < 0);
        Assert.Equal((0, 1), (_a.Host.nowterms[6], _a.Host.nowterms[7]));
        Assert.Equal(1000 + shown.number, _a.P[3].hp);
    }

    [Theory]
    [InlineData(4.99f, true)]
    [InlineData(5f, false)]
    public void Hit_chance_never_falls_below_5_percent(float roll, bool hit)
    {
        // Hit 10 against avoidance 8 would leave a chance below the floor, so 5 percent applies:
        // 4.99 hits and 5 misses. A miss is still shown, as the number 0.
        _a.P[0].hit = 10;
        _a.P[3].avd = 8;
        _a.Steered.Percent.Enqueue(roll);
        _a.Fire(Strike, 0);
        var shown = Assert.Single(_a.Host.Numbers);
        Assert.Equal(hit, shown.number != 0);
        Assert.Equal(hit ? 0 : 1, _a.Host.nowterms[6]);
        // Hit or miss, the slot waits its interval again.
        Assert.Equal(60f, _a.P[0].tick[0]);
    }

    [Fact]
    public void Damage_reversal_turns_a_heal_into_damage_of_the_same_size()
    {
        // The high strength makes the heal large enough to see. Slot 2 serves as the yardstick: it
        // shows the plain heal but stays at its full 1000, while slot 1 under state 38 loses that
        // same amount.
        _a.Put(0, 1, str: 10000);
        _a.Put(1, 2);
        _a.Put(2, 4);
        _a.Effect(3, 1, 38, Bit(1));
        _a.Fire(Heal, 0, 1);
        int healed = Assert.Single(_a.Host.NumbersAt(2));
        Assert.True(healed > 0);
        Assert.Equal(-healed, Assert.Single(_a.Host.NumbersAt(1)));
        Assert.Equal(1000 - healed, _a.P[1].hp);
        Assert.Equal(1000, _a.P[2].hp);
    }

    /// <summary>
    /// The part above 10,000 counts by half: 20,000 gives 10,000 + 5,000. At 40,000 the result is
    /// less than half would give, so the rate falls again higher up. Damage, being negative, passes
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(9_999, 9_999)]
    [InlineData(10_001, 10_000)]
    [InlineData(20_000, 15_000)]
    [InlineData(40_000, 22_500)]
    [InlineData(-50_000, -50_000)]
    public void Large_heals_are_compressed(long amount, long result) => Assert.Equal(result, SkillMgr.compress(amount));

    /// <summary>
    /// Damage starts from the critical base and adds clp less cld as a percentage, never below
    /// zero: -2,000 with 50 - 20 gives -2,600, and 10 - 20 leaves -2,000. Heals grow from the
    /// amount itself and are then compressed, so 10,000 doubles to 20,000 and ends at 15,000; the
    /// largest stop at 499,999.
    /// </summary>
    [Theory]
    [InlineData(1_000_000, 0, 100, 0, 499_999)]
    [InlineData(10_000, 0, 100, 0, 15_000)]
    [InlineData(-1_000, -2_000, 50, 20, -2_600)]
    [InlineData(-1_000, -2_000, 10, 20, -2_000)]
    public void Critical_amounts(long amount, long criticalbase, int clp, int cld, long result)
        => Assert.Equal(result, SkillMgr.critical(amount, criticalbase, clp, cld));

    /// <summary>
    /// Each level the attacker is ahead takes one point off the reflected percentage: 50 - (30 -
    /// 10) = 30 percent of 1000. A lead of 50 leaves nothing, while lifesteal pays its 10 percent
    /// at the same lead.
    /// </summary>
    [Theory]
    [InlineData(60, 10, 50, 0, 0)]
    [InlineData(30, 10, 50, 0, -300)]
    [InlineData(10, 10, 50, 0, -500)]
    [InlineData(60, 10, 0, 10, 100)]
    public void Reflection_shrinks_with_the_attackers_level_lead_and_lifesteal_never(int ulv, int tlv, int mir, int bld, int share)
    {
        var u = new Pstatus { lv = ulv, bld = bld };
        var t = new Pstatus { lv = tlv, mir = mir };
        Assert.Equal(share, SkillMgr.drainshare(u, t, -1000));
    }

    [Fact]
    public void Reflection_takes_at_most_half_the_attackers_hit_points()
    {
        _a.Put(0, 1, str: 100000, lv: 50);
        _a.Put(3, 3, lv: 50).mir = 100;
        _a.Fire(Strike, 0);
        // The limit is half the hit points less one: 1000 / 2 - 1 = 499.
        Assert.Equal(501, _a.P[0].hp);
        Assert.Equal(-499, Assert.Single(_a.Host.NumbersAt(0)));
    }

    [Fact]
    public void A_huge_reflected_hit_wounds_the_attacker_and_never_wraps_into_healing()
    {
        var u = new Pstatus { lv = 10 };
        var t = new Pstatus { lv = 10, mir = 500 };
        // 5,000,000 * 500 is 2.5 billion before the division by 100, more than an int can hold, so
        // the product needs 64 bits; wrapped, its sign would flip.
        Assert.Equal(-25_000_000L, SkillMgr.drainshare(u, t, -5_000_000));

        _a.Put(0, 1, str: 30_000_000, lv: 50, hp: 800);
        _a.Put(3, 3, lv: 50).mir = 500;
        _a.Fire(Strike, 0);
        Assert.True(Assert.Single(_a.Host.NumbersAt(3)) < -5_000_000);
        // The limit works from current hit points: 800 / 2 - 1 = 399 are lost.
        Assert.Equal(401, _a.P[0].hp);
    }

    [Fact]
    public void Lifesteal_heals_the_attacker()
    {
        _a.Put(0, 1, hp: 500).bld = 50;
        _a.Fire(Strike, 0);
        int dealt = Assert.Single(_a.Host.NumbersAt(3));
        Assert.Equal(500 + -dealt / 2, _a.P[0].hp);
    }

    [Fact]
    public void State_skill_resisted_by_every_target_places_nothing()
    {
        _a.Put(4, 5);
        _a.Fire(Sleep, 0, 2);
        Assert.False(_a.Store.buffskillstat[0, 2].flg);
    }

    [Fact]
    public void State_lands_on_those_that_failed_to_resist()
    {
        _a.Put(4, 5);
        _a.P[0].spc = 80;
        _a.P[4].reg = 0;
        _a.P[3].reg = 400;
        // Chances: slot 3 at 20 + (80 - 400) / 8 = -20 %, slot 4 at 30 %.
        _a.Steered.Percent.Enqueue(0f);
        _a.Steered.Percent.Enqueue(29f);
        _a.Fire(Sleep, 0, 2);
        var b = _a.Store.buffskillstat[0, 2];
        Assert.Equal((true, Bit(4), 31, 300), (b.flg, b.enemyid, b.tstat, b.tick));
        Assert.Equal(200f, _a.P[0].tick[2]);
    }

    /// <summary>
    /// No rolls are queued, so the effect lands only through the rule, which needs both character 5
    /// and a learned slot 3.
    /// </summary>
    [Theory]
    [InlineData(5, 3, true)]
    [InlineData(5, 0, false)]
    [InlineData(6, 3, false)]
    public void Skill_202_of_character_5_forces_its_state_through(int user, int learned, bool lands)
    {
        _a.Skill(202, 2, 0, tstat: 30, tick: 100);
        _a.Put(0, user).slv[3] = learned;
        _a.Fire(202, 0, 3);
        Assert.Equal(lands, _a.Store.buffskillstat[0, 3].flg);
    }

    [Fact]
    public void Lasting_effect_goes_on_the_targets_and_shows_on_each()
    {
        _a.Put(1, 2);
        _a.Fire(Buff, 0, 1);
        var b = _a.Store.buffskillstat[0, 1];
        Assert.Equal((Bits(0, 1), 19, 20, 600), (b.enemyid, b.tstat, b.tval, b.tick));
        // A placed effect is shown on each target as a number 0 flagged critical, which sets it
        // apart from a miss. Slot 2 is empty and gets none.
        Assert.Equal([0, 1], _a.Host.Numbers.Where(n => n.number == 0 && n.crit).Select(n => n.slot));
        Assert.Equal(300f, _a.P[0].tick[1]);
        Assert.Equal([0], _a.Host.Attacks);
    }

    /// <summary>
    /// Its slot 2 has to be learned for this rule, and any effect it fires is dropped unless a
    /// state such as 35 lies on it.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Character_39_places_its_effects_only_while_it_bears_a_state(bool stated, bool placed)
    {
        _a.Put(0, 39).slv[2] = 1;
        if (stated) _a.Effect(3, 1, 35, Bit(0));
        _a.Fire(Buff, 0, 1);
        Assert.Equal(placed, _a.Store.buffskillstat[0, 1].flg);
    }

    /// <summary>
    /// Those pairs of character and slot get 99999, so they will not come round again soon. The
    /// last two rows are the contrast: an ordinary skill slot waits its cooldown and slot 0 the
    /// attack interval.
    /// </summary>
    [Theory]
    [InlineData(15, 3, 99999f)]
    [InlineData(87, 4, 99999f)]
    [InlineData(97, 2, 99999f)]
    [InlineData(97, 3, 100f)]
    [InlineData(1, 0, 60f)]
    public void Three_slots_are_parked_after_a_hit(int user, int slot, float tick)
    {
        _a.Put(0, user);
        _a.Fire(Strike, 0, slot);
        Assert.Equal(tick, _a.P[0].tick[slot]);
    }

    [Fact]
    public void Passive_skill_is_ready_again_at_once()
    {
        _a.Skill(Buff, 1, 20, tstat: 19, tick: 2, cooldown: 0, isact: 0);
        _a.P[0].tick[1] = 0;
        _a.Fire(Buff, 0, 1);
        Assert.True(_a.Store.buffskillstat[0, 1].flg);
        Assert.Equal(0f, _a.P[0].tick[1]);
        Assert.Empty(_a.Host.Attacks);
    }

    [Fact]
    public void Nothing_to_target_keeps_the_timer_run_out()
    {
        _a.P[3].hp = 0;
        _a.Fire(Strike, 0);
        Assert.Empty(_a.Host.Numbers);
        // The timer is not restarted when no target was found, so the attack stays due.
        Assert.Equal(0f, _a.P[0].tick[0]);
    }

    [Fact]
    public void Revival_skill_restarts_its_timer_and_deals_nothing()
    {
        _a.Put(1, 2, hp: 0).deathcount = 10;
        _a.Fire(Revive, 0, 4);
        Assert.Equal(900f, _a.P[0].tick[4]);
        Assert.Empty(_a.Host.Numbers);
        // Firing only restarts the timer; the fallen fighter is not raised within this call.
        Assert.Equal(0, _a.P[1].hp);
    }

    /// <summary>
    /// With treq 1, flag 1 stops the skill below 50 percent hit points and flag 0 above it; exactly
    /// half passes both. With treq 0 and two fighters on the user's side, 2 passes and 3 stops.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 50, 500, false)]
    [InlineData(1, 1, 50, 499, true)]
    [InlineData(1, 0, 50, 501, true)]
    [InlineData(1, 0, 50, 500, false)]
    [InlineData(0, 0, 2, 1000, false)]
    [InlineData(0, 0, 3, 1000, true)]
    public void Conditions_stop_the_skill(int treq, int treqflg, int treqval, int hp, bool stopped)
    {
        _a.Skill(Strike, 4, -100, treq: treq, treqflg: treqflg, treqval: treqval);
        _a.Put(0, 1, hp: hp);
        _a.Put(1, 2);
        _a.Fire(Strike, 0);
        Assert.Equal(stopped, _a.Host.Numbers.Count == 0);
    }

    /// <summary>
    /// 33 and 34 are opposites: 33 blocks the attack in slot 0 but leaves skills, 34 blocks skills
    /// but leaves the attack. 35 blocks neither.
    /// </summary>
    [Theory]
    [InlineData(30, 0, false)]
    [InlineData(31, 0, false)]
    [InlineData(32, 1, false)]
    [InlineData(33, 0, false)]
    [InlineData(33, 1, true)]
    [InlineData(34, 0, true)]
    [InlineData(34, 1, false)]
    [InlineData(35, 0, true)]
    public void Action_test_by_state(int state, int slot, bool live)
    {
        _a.Effect(3, 1, state, Bit(0));
        Assert.Equal(live, _a.Engine.islive(_a.P, 0, slot, _a.Store));
    }

    [Fact]
    public void Sleep_lets_skill_162_act_and_character_39_acts_through_everything()
    {
        _a.Effect(3, 1, 31, Bit(0));
        _a.Slot(1, 3, 162);
        Assert.True(_a.Engine.islive(_a.P, 0, 3, _a.Store));
        Assert.False(_a.Engine.islive(_a.P, 0, 2, _a.Store));
        _a.Effect(3, 2, 30, Bit(0));
        _a.Put(0, 39).slv[2] = 1;
        // Character 39 now bears 30 and 31 together and still acts; only having no hit points
        // stops it.
        Assert.True(_a.Engine.islive(_a.P, 0, 2, _a.Store));
        _a.P[0].hp = 0;
        Assert.False(_a.Engine.islive(_a.P, 0, 2, _a.Store));
    }

    [Theory]
    [InlineData(6, 0, true)]
    [InlineData(6, 1, true)]
    [InlineData(5, 0, false)]
    [InlineData(6, 2, false)]
    public void Summons_wait_while_the_enemy_side_is_full(int living, int dolls, bool wait)
    {
        // The first fighters placed are character 62, up to the given count, and those past the
        // living count get no hit points. The skill waits only while all six live and fewer than
        // two are 62.
        for (int k = 3; k < 9; k++) _a.Put(k, k - 3 < dolls ? 62 : 3, hp: k - 3 < living ? 10 : 0);
        Assert.Equal(wait, _a.Engine.isskillwait(0, 0, 233, _a.P, _a.Store, _a.Host, 2));
    }

    [Fact]
    public void Effect_clearing_skills_wait_for_something_to_clear()
    {
        Assert.True(_a.Engine.isskillwait(0, 0, 169, _a.P, _a.Store, _a.Host, 1));
        Assert.True(_a.Engine.isskillwait(0, 0, 167, _a.P, _a.Store, _a.Host, 1));
        // One state on the user's side and one lasting effect on the enemy give both skills
        // something to clear.
        _a.Effect(3, 1, 35, Bit(0));
        _a.Effect(3, 2, 19, Bit(3), tval: 10);
        Assert.False(_a.Engine.isskillwait(0, 0, 169, _a.P, _a.Store, _a.Host, 1));
        Assert.False(_a.Engine.isskillwait(0, 0, 167, _a.P, _a.Store, _a.Host, 1));
        Assert.True(_a.Engine.isskillwait(0, 0, 164, _a.P, _a.Store, _a.Host, 1) is false);
        Assert.False(_a.Engine.isskillwait(0, 0, 60, _a.P, _a.Store, _a.Host, 1));
    }

    [Fact]
    public void Reversal_wins_over_confusion()
    {
        _a.Put(1, 2);
        _a.Put(2, 4);
        _a.Put(4, 5);
        _a.Effect(3, 1, 36, Bit(0));
        _a.Effect(3, 2, 37, Bit(0));
        // A roll of 0 would let confusion through and reach both sides; only slots 1 and 2 may be
        // hit, so state 37 has to decide first.
        _a.Steered.Percent.Enqueue(0f);
        _a.Fire(Wide, 0, 1);
        Assert.Equal([1, 2], _a.Host.Numbers.Select(n => n.slot).Order());
    }

    [Fact]
    public void Confusion_turns_an_attack_on_everyone_but_the_user()
    {
        _a.Put(1, 2);
        _a.Effect(3, 1, 36, Bit(0));
        // 69.9 still sets confusion off, and the attack then reaches both sides but spares slot 0.
        _a.Steered.Percent.Enqueue(69.9f);
        _a.Fire(Wide, 0, 1);
        Assert.Equal([1, 3], _a.Host.Numbers.Select(n => n.slot).Order());
    }

    /// <summary>
    /// Size and sevens are judged separately: 777 earns 44 while far below the 10,000 needed for
    /// 40, and 77,777 earns both 40 and 46. A heal earns none.
    /// </summary>
    [Theory]
    [InlineData(-9_999L, new int[0])]
    [InlineData(-10_000L, new[] { 40 })]
    [InlineData(-777L, new[] { 44 })]
    [InlineData(-77_777L, new[] { 40, 46 })]
    [InlineData(-7_775_000L, new[] { 40, 41, 42, 48 })]
    [InlineData(-77_770_000L, new[] { 40, 41, 42, 43, 49 })]
    [InlineData(500L, new int[0])]
    public void Damage_trophies(long amount, int[] trophies)
    {
        SkillMgr.damagetrophies(amount, _a.Host);
        Assert.Equal(trophies, _a.Host.Trophies);
    }

    [Fact]
    public void Enemy_hits_open_no_trophies_and_versus_sides_tally_the_damage_they_deal()
    {
        // Difficulty 5 selects the versus tally: index 0 for slot 0's side and 1 for the other.
        // Both hits are large, yet 40 appears once, for the strike from slot 0.
        _a.Put(0, 1, str: 100000, lv: 50, hp: 9_000_000, mhp: 9_000_000).diff = 5;
        _a.Put(3, 3, str: 100000, lv: 50, hp: 9_000_000, mhp: 9_000_000).diff = 5;
        _a.Fire(Strike, 0);
        _a.Fire(Strike, 3);
        Assert.Equal(-_a.Host.NumbersAt(3).Single(), _a.Host.sumdamage[0]);
        Assert.Equal(-_a.Host.NumbersAt(0).Single(), _a.Host.sumdamage[1]);
        Assert.Equal([40], _a.Host.Trophies);
    }

    [Fact]
    public void Same_seed_same_battle()
    {
        static (int[] hp, string shown) Run()
        {
            var a = new Arena(new SeededRandom(42));
            a.Skill(Wide, 2, -150, cooldown: 150);
            a.Skill(Strike, 4, -100);
            a.Skill(Sleep, 2, 0, tstat: 31, tick: 300);
            for (int k = 0; k < 3; k++) a.Put(k, k + 1, lv: 20, hit: 90, cl: 30, clp: 50);
            for (int k = 3; k < 9; k++) a.Put(k, k, lv: 15, avd: 20, hp: 5000, mhp: 5000);
            for (int n = 0; n < 20; n++)
            {
                // The user runs through all nine slots on both sides, and the effects advance
                // after each firing, so draws, states and timers all feed the comparison.
                a.Fire(n % 3 == 0 ? Wide : n % 3 == 1 ? Strike : Sleep, n % 9, n % 3);
                a.Store.buffrun(a.P);
            }
            return (a.P.Select(p => p.hp).ToArray(), string.Join(";", a.Host.Numbers));
        }
        var first = Run();
        var second = Run();
        Assert.Equal(first.hp, second.hp);
        Assert.Equal(first.shown, second.shown);
        Assert.Contains(first.hp, h => h < 5000 && h > 0);
    }
}
