/*
 * Checks which battle slots a skill's target rule picks, and the small rule helpers around it.
 * Each targeting test starts from the characters the constructor places in an Arena, may change
 * some of them or add effects, then calls Search with the user's slot and a rule number. The
 * answer is a bit mask with one bit per chosen slot, compared with masks built by Bit and Bits.
 * Random picks come from the arena's steered source, so a test queues its draw before searching.
 */
using Game.Battle;
using static Game.Tests.Battle.Arena;

namespace Game.Tests.Battle;

public class TargetingTests
{
    /// <summary>
    /// xUnit builds the class anew for each test and each data row, so a test may overwrite these
    /// characters without disturbing another.
    /// </summary>
    private readonly Arena _a = new();

    // Party: 0 = character 5 (the user), 1 = 2 at half hit points, 2 = 13.
    // Enemies: 3 = 14 (level 10), 4 = 78 (level 5), 5 = 26 (level 3), 6 empty, 7 = 89, 8 = a fallen 41.
    public TargetingTests()
    {
        _a.Put(0, 5);
        _a.Put(1, 2, hp: 500);
        _a.Put(2, 13, hp: 800);
        _a.Put(3, 14, lv: 10);
        _a.Put(4, 78, lv: 5);
        _a.Put(5, 26, lv: 3);
        _a.Put(7, 89);
        _a.Put(8, 41, hp: 0);
    }

    [Theory]
    [InlineData(0, new[] { 0, 1, 2, 3, 4, 5 })]
    [InlineData(1, new[] { 0, 1, 2 })]
    [InlineData(2, new[] { 3, 4, 5 })]
    [InlineData(5, new[] { 0 })]
    [InlineData(6, new[] { 1 })]
    [InlineData(10, new[] { 1, 2, 3, 4, 5 })]
    [InlineData(12, new[] { 1, 2 })]
    [InlineData(13, new int[0])]
    [InlineData(14, new[] { 3, 4, 5 })]
    [InlineData(15, new int[0])]
    [InlineData(20, new[] { 0 })]
    [InlineData(21, new[] { 1 })]
    [InlineData(22, new[] { 2 })]
    [InlineData(23, new[] { 3 })]
    [InlineData(24, new int[0])]
    [InlineData(25, new int[0])]
    [InlineData(26, new[] { 4 })]
    [InlineData(27, new int[0])]
    [InlineData(28, new[] { 0 })]
    [InlineData(29, new[] { 5 })]
    [InlineData(30, new[] { 0 })]
    [InlineData(31, new int[0])]
    [InlineData(33, new int[0])]
    [InlineData(34, new int[0])]
    [InlineData(35, new int[0])]
    public void Rules_without_a_choice_draw_nothing(int dir, int[] slots)
    {
        // Character 89 (slot 7), the empty slot and the fallen slot are never chosen.
        Assert.Equal(Bits(slots), _a.Search(0, dir));
        Assert.Equal(0, _a.Steered.IntDraws);
    }

    /// <summary>
    /// The draw is an index into the candidates in slot order, not a slot number. Rule 9 leaves the
    /// user out, so its five candidates are slots 1 to 5 and draw 4 gives slot 5. Rule 32 draws
    /// between 1 and 2 and adds the user, so draw 1 gives slots 0 and 2.
    /// </summary>
    [Theory]
    [InlineData(3, 3, 1, new[] { 1 })]
    [InlineData(4, 3, 2, new[] { 5 })]
    [InlineData(7, 2, 0, new[] { 1 })]
    [InlineData(8, 3, 1, new[] { 4 })]
    [InlineData(9, 5, 4, new[] { 5 })]
    [InlineData(11, 5, 2, new[] { 3 })]
    [InlineData(32, 2, 1, new[] { 0, 2 })]
    public void Random_rules_take_the_drawn_slot_counting_from_slot_0(int dir, int candidates, int draw, int[] slots)
    {
        _a.Steered.Ints.Enqueue(draw);
        Assert.Equal(Bits(slots), _a.Search(0, dir));
        Assert.Equal(1, _a.Steered.IntDraws);
        Assert.Empty(_a.Steered.Ints);
        // Keeps the row itself consistent: an index must lie below the number of candidates.
        Assert.InRange(draw, 0, candidates - 1);
    }

    [Fact]
    public void Enemy_side_user_sees_the_sides_the_other_way_round()
    {
        Assert.Equal(Bits(0, 1, 2), _a.Search(4, 2));
        Assert.Equal(Bits(3, 5), _a.Search(4, 12));
    }

    [Fact]
    public void Fallen_allies_with_a_death_count_are_the_revival_targets()
    {
        _a.P[8].deathcount = 5;
        _a.Put(1, 2, hp: 0).deathcount = 3;
        Assert.Equal(Bit(1), _a.Search(0, 13));
        Assert.Equal(Bit(8), _a.Search(3, 13));
    }

    [Fact]
    public void Only_invincible_targets_leave_rule_4_empty_and_rule_8_on_them()
    {
        // Id 0 empties a slot, which leaves the invincible slot 3 as the one standing enemy that
        // can be chosen.
        _a.P[4].id = _a.P[5].id = 0;
        _a.Effect(3, 1, 39, Bit(3));
        Assert.Equal(0, _a.Search(0, 4));
        Assert.Equal(Bit(3), _a.Search(0, 8));
        Assert.Equal(Bit(3), _a.Search(0, 14));
        Assert.Equal(0, _a.Search(0, 2));
    }

    [Fact]
    public void Rule_8_prefers_the_invincible_among_others()
    {
        // The mask in the last argument names who is protected: slot 5 here, although the first
        // argument is 3.
        _a.Effect(3, 1, 39, Bit(5));
        Assert.Equal(Bit(5), _a.Search(0, 8));
        Assert.Equal(0, _a.Steered.IntDraws);
    }

    /// <summary>
    /// Reversal turns the heal of 100 into harm, which invincibility blocks, and the damage of -100
    /// into a heal, which it lets through.
    /// </summary>
    [Theory]
    [InlineData(100, false)]
    [InlineData(-100, true)]
    public void Invincible_member_with_damage_reversal_is_shielded_from_a_heal_not_from_damage(int tval, bool targeted)
    {
        _a.Effect(1, 1, 39, Bit(1));
        _a.Effect(1, 2, 38, Bit(1));
        Assert.Equal(targeted, (_a.Search(3, 0, tval) & Bit(1)) != 0);
    }

    [Fact]
    public void State_skills_count_as_harmful_even_with_a_positive_value()
    {
        _a.Effect(3, 1, 39, Bit(4));
        // Both calls pass 100, yet skill kind 31 leaves out the invincible slot 4 while kind 19
        // keeps it, so the sign alone does not decide what is harmful.
        Assert.Equal(Bits(3, 5), _a.Search(0, 2, 100, 31));
        Assert.Equal(Bits(3, 4, 5), _a.Search(0, 2, 100, 19));
    }

    [Fact]
    public void Weakest_ally_tie_goes_to_the_lowest_slot()
    {
        _a.P[0].hp = 500;
        Assert.Equal(Bit(0), _a.Search(0, 6));
        _a.P[2].hp = 400;
        Assert.Equal(Bit(2), _a.Search(0, 6));
    }

    [Fact]
    public void Lowest_level_keeps_the_ties_and_then_draws()
    {
        // Slots 3 and 5 now share level 3, so a draw is needed; index 1 of those two is slot 5.
        _a.P[3].lv = 3;
        _a.Steered.Ints.Enqueue(1);
        Assert.Equal(Bit(5), _a.Search(0, 29));
    }

    [Fact]
    public void Sleeping_enemies_are_the_only_choice_of_rule_27()
    {
        _a.Effect(0, 1, 31, Bit(4));
        Assert.Equal(Bit(4), _a.Search(0, 27));
    }

    [Fact]
    public void Own_side_dolls_are_kept_out_of_harm_but_not_the_others_dolls()
    {
        // At level 1 this doll is below slot 5's level 3, so rule 29 would pick it if it were not
        // held back.
        _a.Put(6, 62, lv: 1);
        Assert.Equal(Bit(5), _a.Search(0, 29));
        Assert.Equal(Bit(6), _a.Search(0, 29, 100));
        _a.P[6].id = 63;
        Assert.Equal(Bit(6), _a.Search(0, 29));
    }

    [Fact]
    public void Character_47_guarded_by_its_skill_is_left_out_of_single_heals()
    {
        // With 100 hit points slot 1 is the weakest ally, so the heal moves on to slot 2 (800)
        // because of the skill level alone.
        var g = _a.Put(1, 47, hp: 100);
        g.slv[4] = 1;
        Assert.Equal(Bit(2), _a.Search(0, 6, 100));
        Assert.True(_a.Engine.ismoveksm4(1, 0, _a.P, _a.Store));
        g.slv[4] = 0;
        Assert.Equal(Bit(1), _a.Search(0, 6, 100));
    }

    /// <summary>
    /// Columns are the rule, its form under confusion and its form under reversal. Rule 2 (slots 3
    /// to 5 for user 0) becomes 10 (everyone but the user) or 12 (the other allies). Reversing
    /// twice need not restore a rule: 1 gives 2, but 2 gives 12.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 2)]
    [InlineData(2, 10, 12)]
    [InlineData(3, 11, 4)]
    [InlineData(4, 11, 7)]
    [InlineData(6, 11, 4)]
    [InlineData(7, 11, 4)]
    [InlineData(8, 11, 9)]
    [InlineData(9, 9, 8)]
    [InlineData(12, 12, 2)]
    [InlineData(5, 5, 5)]
    [InlineData(14, 14, 14)]
    public void Confusion_and_reversal_conversions(int rule, int conf, int rev)
    {
        Assert.Equal(conf, SkillMgr.confconv(rule));
        Assert.Equal(rev, SkillMgr.revconv(rule));
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(9, true)]
    [InlineData(10, false)]
    [InlineData(11, true)]
    [InlineData(14, false)]
    [InlineData(20, true)]
    public void Single_target_rules(int dir, bool single)
    {
        _a.Skill(50, dir, -100);
        Assert.Equal(single, _a.Engine.issingletarget(50));
    }

    /// <summary>
    /// Character 26 stands among the enemies: it is missed from place 0, found from place 4, and
    /// found from place 0 when the id is negative.
    /// </summary>
    [Theory]
    [InlineData(2, 0, true)]
    [InlineData(26, 0, false)]
    [InlineData(26, 4, true)]
    [InlineData(-26, 0, true)]
    [InlineData(1302, 0, true)]
    [InlineData(2699, 0, false)]
    [InlineData(0, 0, false)]
    [InlineData(41, 0, false)]
    public void Character_requirements(int tid, int chin, bool holds) => Assert.Equal(holds, SkillMgr.findid(tid, chin, _a.P));
}
