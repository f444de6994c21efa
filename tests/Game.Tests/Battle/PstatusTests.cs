/*
 * Checks how setparam and setparamvs turn a unit row, bonus arrays and a packed skill word into a
 * fighter's level, stats, skill levels and timers. The constructor fills one unit row and five
 * skills with round numbers, so expected values can be worked out by hand. Each test then places a
 * single bonus in an otherwise zero array and reads back the field it drives. The flag before the
 * skill word separates entering the battle, which sets hit points and timers, from a refresh,
 * which keeps them.
 */
using Game.Battle;
using Game.Runtime;

namespace Game.Tests.Battle;

public class PstatusTests
{
    private const int Id = 1;
    /// <summary>
    /// xUnit builds a new instance for each test case, so tests may alter these tables and the
    /// skill book without affecting one another.
    /// </summary>
    private readonly int[,] _units = new int[101, 19];
    private readonly int[] _zeros = new int[63];
    private readonly int[,] _buff = new int[9, 63];
    private readonly SkillBook _book = SkillBook.Blank();

    public PstatusTests()
    {
        // A small row of our own: (hp 100 + 10/level, attack 50 + 5/level, defence 40 + 4/level, interval 120).
        int[] row = [100, 10, 3, 1, 50, 5, 40, 4, 120, 5, 20, 0, 30, 0, 100, 0, 0, 0, 0];
        for (int k = 0; k < 19; k++) _units[Id, k] = row[k];
        for (int k = 0; k < 5; k++) _book.SkillID[Id, k] = (short)(10 + k);
        // Column 3 is the cooldown: skill 10 waits 1000, skill 11 waits 2000, up to 5000 for skill
        // 14, the same at all twenty levels.
        for (int s = 10; s < 15; s++)
            for (int l = 0; l < 20; l++) _book.skilldata[s, l, 3] = 1000 * (s - 9);
    }

    private Pstatus Record(ulong seed = 7) => new(new SeededRandom(seed), _book);

    private static int[] Stats(int k, int v)
    {
        var a = new int[63];
        a[k] = v;
        return a;
    }

    [Fact]
    public void Boss_of_rank_2_at_difficulty_4_has_level_205_and_its_hit_points()
    {
        var p = Record();
        p.setparam(Id, 50, _units, _zeros, _zeros, _buff, 2, 4, 5, true, 0);
        Assert.Equal(205, p.lv);
        Assert.Equal(3_401_562, p.mhp);
        Assert.Equal(p.mhp, p.hp);
        Assert.Equal((825f, 275f, 5), (p._x, p._y, p.chin));
    }

    /// <summary>
    /// From an interval of 120, a bonus of 50 gives 120 * 100 / 150 = 80, while -100 gives 120 *
    /// 200 / 100 = 240.
    /// </summary>
    [Theory]
    [InlineData(100, 60)]
    [InlineData(-100, 240)]
    [InlineData(0, 120)]
    [InlineData(50, 80)]
    public void Attack_speed_bonus_divides_or_stretches_the_interval(int bonus, int spd)
    {
        var p = Record();
        p.setparam(Id, 1, _units, Stats(5, bonus), _zeros, _buff, 0, 0, 0, true, 0);
        Assert.Equal(spd, p.spd);
    }

    /// <summary>
    /// The first 100 points count in full, the next 200 by half and those after by a quarter, on
    /// top of a base of 100: 500 gives 100 + 100 + 100 + 50 = 350. The result stays within 10 and
    /// 500.
    /// </summary>
    [Theory]
    [InlineData(500, 350)]
    [InlineData(-400, 10)]
    [InlineData(0, 100)]
    [InlineData(100, 200)]
    [InlineData(300, 300)]
    [InlineData(-100, 50)]
    [InlineData(2000, 500)]
    public void Skill_speed_bonus_flattens_and_is_bounded(int bonus, int cool)
    {
        var p = Record();
        p.setparam(Id, 1, _units, Stats(17, bonus), _zeros, _buff, 0, 0, 0, true, 0);
        Assert.Equal(cool, p.cool);
    }

    /// <summary>
    /// Each 500 points of defence give one point of reduction, up to 10: 4000 gives 8, and 6000
    /// would give 12 but stops at 10. Slot 3 is outside the party and gets none.
    /// </summary>
    [Theory]
    [InlineData(6000, 0, 10)]
    [InlineData(4000, 0, 8)]
    [InlineData(5000, 0, 10)]
    [InlineData(4000, 3, 0)]
    public void Equipment_defence_gives_a_party_member_damage_reduction(int defence, int slot, int red)
    {
        var p = Record();
        p.setparam(Id, 1, _units, Stats(4, defence), _zeros, _buff, 0, 0, slot, true, slot < 3 ? 0 : 1 << 20);
        Assert.Equal(red, p.red);
    }

    [Fact]
    public void Damage_reduction_stops_at_80()
    {
        var p = Record();
        // 75 from the bonus and 10 from defence would make 85, so the limit has to apply to the
        // sum.
        var d = Stats(12, 75);
        d[4] = 6000;
        p.setparam(Id, 1, _units, d, _zeros, _buff, 0, 0, 0, true, 0);
        Assert.Equal(80, p.red);
    }

    [Fact]
    public void Immunity_to_all_actions_sealed_becomes_the_two_seals()
    {
        // 256 marks the set as in use. Bit 2 is replaced by flags 3 and 4, while bit 5 keeps its
        // own place.
        _units[Id, 18] = 256 | 1 << 2 | 1 << 5;
        var p = Record();
        p.setparam(Id, 1, _units, _zeros, _zeros, _buff, 0, 0, 0, true, 0);
        Assert.Equal([false, false, false, true, true, true, false, false, false], p.nobad[..9]);
    }

    [Fact]
    public void Immunity_bits_count_only_with_a_set_in_use()
    {
        var p = Record();
        var buff = new int[9, 63];
        buff[0, 26] = 1;
        p.setparam(Id, 1, _units, _zeros, _zeros, buff, 0, 0, 0, true, 0);
        Assert.False(p.nobad[0]);
        buff[0, 26] = 256 | 1;
        // The flag is false here, so immunities must be read again on a refresh too.
        p.setparam(Id, 1, _units, _zeros, _zeros, buff, 0, 0, 0, false, 0);
        Assert.True(p.nobad[0]);
    }

    [Fact]
    public void Ordinary_enemy_at_difficulty_0_gets_levels_1_1_1_0_0_and_random_first_timers()
    {
        var p = Record();
        p.setparam(Id, 1, _units, _zeros, _zeros, _buff, 0, 0, 4, true, 0);
        Assert.Equal([1, 1, 1, 0, 0], p.slv);
        Assert.InRange(p.tick[0], 0, p.spd - 1);
        Assert.InRange(p.tick[1], 0, 1999);
        // Slot 3 is not learned, so its timer stays at zero instead of getting a random start.
        Assert.Equal(0, p.tick[3]);
        Assert.InRange(p.regc, -600, 1199);
    }

    [Fact]
    public void Boss_timers_start_at_one_fifth()
    {
        var p = Record();
        p.setparam(Id, 1, _units, _zeros, _zeros, _buff, 2, 4, 5, true, 0);
        Assert.Equal(p.spd / 5, (int)p.tick[0]);
        for (int k = 1; k < 5; k++)
            Assert.Equal(p.slv[k] == 0 ? 0 : 1000 * (k + 1) / 5, (int)p.tick[k]);
    }

    [Fact]
    public void Party_member_takes_its_levels_from_the_word_and_waits_full_cooldowns()
    {
        var p = Record();
        // Five bits per skill, the first slot in the highest field. Timer 0 takes the attack
        // interval of 120, not skill 10's cooldown, and the unlearned third slot waits 0.
        int word = 3 << 20 | 2 << 15 | 0 << 10 | 5 << 5 | 1;
        p.setparam(Id, 1, _units, _zeros, _zeros, _buff, 0, 0, 1, true, word);
        Assert.Equal([3, 2, 0, 5, 1], p.slv);
        Assert.Equal([120f, 2000f, 0f, 4000f, 5000f], p.tick);
    }

    [Fact]
    public void Skill_125_is_never_usable()
    {
        _book.SkillID[Id, 2] = 125;
        var p = Record();
        // 1082368 is 1 << 20 | 1 << 15 | 1 << 10, which asks for level 1 in the third slot; skill
        // 125 must override that.
        p.setparam(Id, 1, _units, _zeros, _zeros, _buff, 0, 0, 0, true, 1082368);
        Assert.Equal(0, p.slv[2]);
    }

    [Fact]
    public void Versus_form_halves_cooldowns_and_fills_the_first_three_levels()
    {
        var p = Record();
        // Only the fourth field is filled. The first three levels rise from 0 to 1, the fifth
        // stays 0, and the attack interval is not halved.
        p.setparamvs(Id, 1, _units, _zeros, _zeros, _buff, 0, 5, 4, true, 4 << 5);
        Assert.Equal([1, 1, 1, 4, 0], p.slv);
        Assert.Equal([120f, 1000f, 1500f, 2000f, 0f], p.tick);
        Assert.Equal(0, p.regc);
    }

    [Fact]
    public void An_opponents_skill_word_above_the_tables_reads_as_the_top_level()
    {
        // Five fields of 31: what a damaged or foreign versus record may carry.
        var p = Record();
        p.setparamvs(Id, 1, _units, _zeros, _zeros, _buff, 0, 5, 4, true, 0x1FFFFFF);
        Assert.Equal([20, 20, 20, 20, 20], p.slv);
    }

    [Fact]
    public void Refresh_without_entry_keeps_hit_points_and_timers()
    {
        var p = Record();
        p.setparam(Id, 10, _units, _zeros, _zeros, _buff, 0, 0, 0, true, 1082368);
        p.hp = 5;
        p.tick[1] = 3;
        var buff = new int[9, 63];
        buff[0, 21] = 100;
        p.setparam(Id, 10, _units, _zeros, _zeros, buff, 0, 0, 0, false, 1082368);
        Assert.Equal(5, p.hp);
        Assert.Equal(3, p.tick[1]);
        // Maximum hit points do follow the new bonus of 100 percent: 200 at level 10 becomes 400.
        Assert.Equal(2 * (100 + 10 * 10), p.mhp);
    }

    /// <summary>
    /// Same flattening as skill speed but without the base of 100: 150 gives 100 + 50 / 2 = 125.
    /// </summary>
    [Theory]
    [InlineData(-1000, 0)]
    [InlineData(150, 125)]
    [InlineData(500, 250)]
    public void Revival_speed_flattens_and_never_goes_negative(int bonus, int dre)
    {
        var p = Record();
        p.setparam(Id, 1, _units, Stats(18, bonus), _zeros, _buff, 0, 0, 0, true, 0);
        Assert.Equal(dre, p.dre);
    }

    [Fact]
    public void Level_and_hit_points_never_fall_below_1()
    {
        var p = Record();
        var d = Stats(25, -500);
        d[1] = -100000;
        p.setparam(Id, 1, _units, d, _zeros, _buff, 0, 0, 0, true, 0);
        Assert.Equal((1, 1, 0), (p.lv, p.mhp, p.gro));
    }
}
