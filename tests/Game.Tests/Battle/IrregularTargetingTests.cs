/*
 * Asks the engine directly at single moments whether an attack's targets change, and compares the
 * redirected set it leaves in newtarget. Each test starts from the small field built in the
 * constructor, adds the owner of the rule under test and learns its skill by setting a slot level.
 * The closing tests cover the moments as a whole: the answer with no owner present, the reversed
 * default of moment 7, and the check that skips rules when no owner stands on the field.
 */
using Game.Battle;
using static Game.Tests.Battle.Arena;

namespace Game.Tests.Battle;

public class IrregularTargetingTests
{
    private const int Single = 70, Area = 71, AllyStrike = 72;
    private readonly Arena _a = new();

    /// <summary>
    /// xUnit creates a new instance for each test, so changes to the arena do not leak. Slots 0 and
    /// 1 form the party, 3 to 5 the enemies; slot 2 and slots 6 to 8 stay empty for tests to fill.
    /// </summary>
    public IrregularTargetingTests()
    {
        _a.Skill(Single, 4, -100);
        _a.Skill(Area, 2, -100);
        _a.Skill(AllyStrike, 7, -100);
        _a.Put(0, 1);
        _a.Put(1, 2);
        _a.Put(3, 3);
        _a.Put(4, 4);
        _a.Put(5, 6);
    }

    /// <summary>
    /// A true answer means a rule applied, and only then do the tests read newtarget. Moment 7 is
    /// the exception, answering true by default.
    /// </summary>
    private bool Ask(int moment, ushort set, int user, int skill, bool slot = true)
        => _a.Engine.irregularskill(moment, set, user, skill, _a.P, _a.Store, _a.Host, slot);

    [Theory]
    [InlineData(2, true, true)]
    [InlineData(3, true, true)]
    [InlineData(1, true, false)]
    [InlineData(0, false, true)]
    public void Character_75_strikes_the_whole_side_beside_a_live_92(int slot, bool isskill, bool converted)
    {
        // Put replaces the constructor's fighter in slot 0. With isskill true, the skill converts
        // from slots 2 and 3 but not from slot 1; with isskill false it converts even from slot 0.
        _a.Put(0, 75);
        _a.Slot(75, slot, Single);
        _a.Put(1, 92).slv[3] = 1;
        Assert.Equal(converted, Ask(30, Bit(3), 0, Single, isskill));
        if (converted) Assert.Equal(Bits(3, 4, 5), _a.Engine.newtarget);
    }

    [Fact]
    public void Area_conversion_needs_92_able_to_act()
    {
        _a.Put(0, 75);
        _a.Slot(75, 2, Single);
        _a.Put(1, 92).slv[3] = 1;
        // State 34 on slot 1 is the only difference from the converting case with slot 2, so it
        // alone must stop the rule.
        _a.Effect(3, 1, 34, Bit(1));
        Assert.False(Ask(30, Bit(3), 0, Single));
    }

    [Fact]
    public void Friendly_fire_beside_character_10_turns_on_the_other_side()
    {
        _a.Put(1, 10).slv[4] = 1;
        _a.Put(2, 5);
        // Fallen, so slot 5 must be missing from the redirected set.
        _a.P[5].hp = 0;
        Assert.True(Ask(9, Bit(2), 0, AllyStrike));
        Assert.Equal(Bits(3, 4), _a.Engine.newtarget);
        Assert.False(Ask(9, Bit(3), 0, AllyStrike));
        // The set includes the ally in slot 2, yet the area skill is still not turned.
        Assert.False(Ask(9, Bits(2, 3), 0, Area));
    }

    [Theory]
    [InlineData(false, new[] { 4 })]
    [InlineData(true, new int[0])]
    public void Area_attack_is_drawn_onto_character_41(bool invincible, int[] slots)
    {
        _a.Put(4, 41).slv[2] = 1;
        // Invincibility does not cancel the draw: the answer stays true, but the redirected set is
        // empty and the attack reaches nobody.
        if (invincible) _a.Effect(3, 1, 39, Bit(4));
        Assert.True(Ask(21, Bits(3, 4, 5), 0, Area));
        Assert.Equal(Bits(slots), _a.Engine.newtarget);
        Assert.False(Ask(21, Bit(3), 0, Single));
    }

    [Fact]
    public void Lock_on_draws_single_attacks_of_the_party()
    {
        _a.P[5].islockon = true;
        Assert.True(Ask(16, Bit(3), 0, Single));
        Assert.Equal(Bit(5), _a.Engine.newtarget);
        Assert.False(Ask(16, Bits(3, 4, 5), 0, Area));
        // The lock-on is the player's: enemies attacking the party ignore it.
        Assert.False(Ask(16, Bit(0), 3, Single));
    }

    [Fact]
    public void Taunting_character_46_comes_before_a_later_lock_on_and_an_invincible_one_is_passed_over()
    {
        _a.Put(4, 46).slv[1] = 1;
        _a.P[5].islockon = true;
        Assert.True(Ask(16, Bit(3), 0, Single));
        Assert.Equal(Bit(4), _a.Engine.newtarget);
        // With state 39 on slot 4 the same question falls through to the lock-on in slot 5 instead
        // of answering false.
        _a.Effect(0, 1, 39, Bit(4));
        Assert.True(Ask(16, Bit(3), 0, Single));
        Assert.Equal(Bit(5), _a.Engine.newtarget);
    }

    [Fact]
    public void Taunt_reaches_the_firing()
    {
        _a.Put(1, 53).slv[3] = 1;
        _a.Steered.Ints.Enqueue(0);
        // This goes through a whole firing, so the redirection must show in the damage: one
        // number, on the slot where 53 stands.
        _a.Fire(Single, 3);
        Assert.Equal([1], _a.Host.Numbers.Select(n => n.slot));
    }

    public static TheoryData<int> MomentsWithoutOwners()
    {
        // -1, 0 and 31 lie just outside the moments 1-30 and must answer false rather than throw.
        // Moment 7 is left out because it answers true without an owner.
        var d = new TheoryData<int> { -1, 0, 31 };
        for (int m = 1; m <= 30; m++)
            if (m != 7) d.Add(m);
        return d;
    }

    // None of the fixture's characters owns a special rule: every moment answers false.
    [Theory]
    [MemberData(nameof(MomentsWithoutOwners))]
    public void Moments_without_an_owner_answer_false(int moment) => Assert.False(Ask(moment, 3, 0, Single));

    [Fact]
    public void Resistance_moment_answers_true_unless_a_rule_forces_the_state()
    {
        Assert.True(Ask(7, 3, 0, Single));
        _a.Put(0, 5).slv[3] = 1;
        // At moment 7 false is the special result: skill 202 of character 5 forces the state,
        // while 203 keeps the default.
        Assert.False(Ask(7, 3, 0, 202));
        Assert.True(Ask(7, 3, 0, 203));
    }

    [Fact]
    public void Moment_without_an_owner_present_skips_its_rules()
    {
        var moment = IrregularRules.Moments[21]!;
        Assert.False(moment.mayanswer(Area, _a.P));
        // No skill level is set here, so the check opens on the owner's presence alone; whether
        // the skill is learned is a matter for the rule itself.
        _a.Put(8, 41);
        Assert.True(moment.mayanswer(Area, _a.P));
        Assert.Single(IrregularRules.find(21, Area));
        Assert.Equal(5, IrregularRules.Moments[7]!.rules.Length);
        Assert.Single(IrregularRules.find(7, 202));
    }
}
