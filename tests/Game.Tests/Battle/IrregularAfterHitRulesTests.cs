/*
 * Checks the irregular skill rules moment by moment, through tables of named rows and through
 * whole firings. A row prepares an Arena in Setup, puts one question to the rules with Ask, whose
 * first argument is the moment, and then inspects the arena in Check or states the expected reply
 * in Answer. Builders such as Counter, Delay, Cut, Computed and Heal3 produce rows that differ
 * only in character, slot, skill or amounts. Chances and picks are drawn from the queues in
 * Steered, so values must be queued in the order in which the rules use them. The plain tests call
 * Fire instead, which brings the moments together with real damage and healing.
 */
using Game.Battle;
using static Game.Tests.Battle.Arena;
using static Game.Tests.Battle.Rules;

namespace Game.Tests.Battle;

// Rules after a hit and after a firing: reactions (1), counters on a miss (14), healing theft (15),
// protectors (24), cooldowns (2), computed buffs and follow-ups (8) and the end of a firing (11).
public class IrregularAfterHitRulesTests
{
    /// <summary>
    /// Distinctive cooldowns such as 222 or 777 serve as fingerprints: finding one in an owner's
    /// timer shows that the answering skill fired and which slot paid. A draw must lie below the
    /// chance, so with 40 for skill 144 a draw of 39 succeeds and 40 fails. Where 40 ignores a
    /// normal attack or 51 declines to mirror, the chance is 100, which leaves the condition in the
    /// row's name as the only thing that can stop it. A timer counts as run out below 1: 75 s1
    /// answers at 0.5 but not at 1.
    /// </summary>
    private static readonly Dictionary<string, RuleRow> M1 = new()
    {
        ["3 s3 answers a hit with 140"] = Counter(3, 3, 140),
        ["9 s2 answers a hit with 141"] = Counter(9, 2, 141),
        ["93 s4 answers a hit with 313"] = Counter(93, 4, 313),
        ["40 s3 follows an ally's skill with 142 at slot 2"] = new()
        {
            Setup = a => { a.Put(0, 4); a.Own(1, 40, 3, 142); a.Skill(142, 4, -100, tick: 30, cooldown: 222); a.Put(3, 6); a.Steered.Percent.Enqueue(29f); },
            Act = a => a.Ask(1, 3, 0, Strike),
            Check = a => Assert.Equal(222f, a.P[1].tick[2]),
        },
        ["40 s3 does not follow a normal attack"] = new()
        {
            Setup = a => { a.Put(0, 4); a.Own(1, 40, 3, 142); a.Skill(142, 4, -100, tick: 100, cooldown: 222); a.Put(3, 6); },
            Act = a => a.Ask(1, 3, 0, Strike, isskill: false),
            Check = a => Assert.Equal(0f, a.P[1].tick[2]),
        },
        ["9 s1 follows an ally's normal attack with 144"] = new()
        {
            Setup = a => { a.Put(0, 4); a.Own(1, 9, 1, 144); a.Skill(144, 4, -100, tick: 40, cooldown: 223); a.Put(3, 6); a.Steered.Percent.Enqueue(39f); },
            Act = a => a.Ask(1, 3, 0, Strike, isskill: false),
            Check = a => Assert.Equal(223f, a.P[1].tick[1]),
        },
        ["9 s1 fails its chance"] = new()
        {
            Setup = a => { a.Put(0, 4); a.Own(1, 9, 1, 144); a.Skill(144, 4, -100, tick: 40, cooldown: 223); a.Put(3, 6); a.Steered.Percent.Enqueue(40f); },
            Act = a => a.Ask(1, 3, 0, Strike, isskill: false),
            Check = a => Assert.Equal(0f, a.P[1].tick[1]),
        },
        ["51 s4 mirrors the skill that hit it"] = new()
        {
            Setup = a => { a.Put(0, 4); a.Own(3, 51, 4, 143); a.Col(143, 2, 50); a.Steered.Percent.Enqueue(49f); },
            Act = a => a.Ask(1, 3, 0, Strike),
            Check = a => { Assert.True(a.P[0].hp < 1000); Assert.Equal(100f, a.P[3].tick[4]); },
        },
        ["51 s4 does not mirror a skill of its own ally's character"] = new()
        {
            Setup = a => { a.Put(0, 4); a.Own(3, 51, 4, 143); a.Put(4, 4); a.Col(143, 2, 100); },
            Act = a => a.Ask(1, 3, 0, Strike),
            Check = a => Assert.Equal(1000, a.P[0].hp),
        },
        ["51 s4 does not mirror a skill with a duration"] = new()
        {
            Setup = a => { a.Skill(75, 4, -100, tick: 300); a.Put(0, 4); a.Own(3, 51, 4, 143); a.Col(143, 2, 100); },
            Act = a => a.Ask(1, 3, 0, 75),
            Check = a => Assert.Equal(1000, a.P[0].hp),
        },
        ["153 pushes the target's normal attack back"] = new()
        {
            Setup = a => { a.Own(0, 33, 2, 153); a.Col(153, 2, 40); a.Put(3, 6).tick[0] = 10; },
            Act = a => a.Ask(1, 3, 0, 153),
            Check = a => Assert.Equal(50f, a.P[3].tick[0]),
        },
        ["155 pushes every running active timer of the target back"] = Delay(56, 2, 155),
        ["156 the same"] = Delay(57, 2, 156),
        ["311 the same"] = Delay(90, 4, 311),
        ["312 the same"] = Delay(91, 1, 312),
        ["59 s1's normal attack earns money"] = new()
        {
            Setup = a => { a.Own(0, 59, 1, 78).lv = 12; a.Col(78, 1, 25); a.Put(3, 6); },
            Act = a => a.Ask(1, 3, 0, 0, isskill: false),
            Check = a => Assert.Equal(30, a.Host.Money),
        },
        ["59 s1 earns nothing above difficulty 0"] = new()
        {
            Setup = a => { a.Own(0, 59, 1, 78).diff = 5; a.Col(78, 1, 25); a.Put(3, 6); },
            Act = a => a.Ask(1, 3, 0, 0, isskill: false),
            Check = a => Assert.Equal(0, a.Host.Money),
        },
        ["75 s1 with its timer run out answers with 263"] = new()
        {
            Setup = a => { a.Put(0, 4); a.Own(3, 75, 1, 263).tick[1] = 0.5f; a.Skill(263, 4, -100, cooldown: 640); },
            Act = a => a.Ask(1, 3, 0, Strike),
            Check = a => Assert.Equal(640f, a.P[3].tick[1]),
        },
        ["75 s1 with its timer running does not"] = new()
        {
            Setup = a => { a.Put(0, 4); a.Own(3, 75, 1, 263).tick[1] = 1; a.Skill(263, 4, -100, cooldown: 640); },
            Act = a => a.Ask(1, 3, 0, Strike),
            Check = a => Assert.Equal(1f, a.P[3].tick[1]),
        },
        ["14: 19 s3 answers a miss with 229"] = new()
        {
            Setup = a => { a.Put(0, 4); a.Own(3, 19, 3, 229); a.Skill(229, 4, -100, cooldown: 777); },
            Act = a => a.Ask(14, 3, 0, Strike),
            Check = a => Assert.Equal(777f, a.P[3].tick[3]),
        },
        ["14: a sealed 19 s3 does not"] = new()
        {
            Setup = a => { a.Put(0, 4); a.Own(3, 19, 3, 229); a.Skill(229, 4, -100, cooldown: 777); a.Effect(0, 1, 34, Bit(3)); },
            Act = a => a.Ask(14, 3, 0, Strike),
            Check = a => Assert.Equal(0f, a.P[3].tick[3]),
        },
    };

    /// <summary>
    /// The victim at seat 3 owns the answering skill. The 321 in slot n shows that the counter was
    /// charged to its own slot, and the attacker's drop below 1000 shows that it landed.
    /// </summary>
    private static RuleRow Counter(int c, int n, int skill) => new()
    {
        Setup = a => { a.Put(0, 4); a.Own(3, c, n, skill); a.Skill(skill, 4, -100, cooldown: 321); },
        Act = a => a.Ask(1, 3, 0, Strike),
        Check = a => { Assert.Equal(321f, a.P[3].tick[n]); Assert.True(a.P[0].hp < 1000); },
    };

    /// <summary>
    /// Seat 3 has one slot per case: two active skills with running timers, one timer at 0, one
    /// skill with isact 0 and one slot given no skill. Only the first two move, by the 30 in column
    /// 2: 5 becomes 35 and 10 becomes 40.
    /// </summary>
    private static RuleRow Delay(int c, int n, int skill) => new()
    {
        Setup = a =>
        {
            a.Own(0, c, n, skill);
            a.Col(skill, 2, 30);
            // With isact 0 this skill is not an active one, so its running timer of 10 must stay
            // as it is.
            a.Skill(76, 4, -100, isact: 0);
            a.Put(3, 6).tick = [5, 10, 0, 10, 10];
            a.Slot(6, 0, Strike); a.Slot(6, 1, Strike); a.Slot(6, 2, Heal); a.Slot(6, 3, 76);
        },
        Act = a => a.Ask(1, 3, 0, skill),
        Check = a => Assert.Equal([35f, 40f, 0f, 10f, 10f], a.P[3].tick),
    };

    /// <summary>
    /// The property is evaluated on access, after the static dictionaries are filled. Only the
    /// names travel as test data; the lambdas are looked up in the table when the row runs.
    /// </summary>
    public static TheoryData<string> Moment1 => Names(M1);
    [Theory, MemberData(nameof(Moment1))]
    public void Moments_1_and_14_reactions(string row) => Run(M1[row]);

    /// <summary>
    /// These rows test the reply of Ask itself, which says whether the theft or the takeover
    /// happens. Skill 106 shows the halving in whole numbers: 61 / 2 gives 30, so a draw of 29.9
    /// succeeds and 30 fails, though 30.5 would have let it through. Skills 321 and 326 use their
    /// column 1 undivided. The refusals for side, freezing and healing carry a chance of at least
    /// 100, so luck cannot be what turns them down.
    /// </summary>
    private static readonly Dictionary<string, RuleRow> Guards = new()
    {
        ["15: a 15 s4 across steals by chance"] = new()
        {
            Setup = a => { a.Put(3, 6); a.Own(1, 15, 4, 230); a.Col(230, 1, 40); a.Steered.Percent.Enqueue(39f); },
            Act = a => a.Ask(15, 3, 3, Heal),
            Answer = true,
        },
        ["15: a sealed 15 s4 does not"] = new()
        {
            Setup = a => { a.Put(3, 6); a.Own(1, 15, 4, 230); a.Col(230, 1, 40); a.Steered.Percent.Enqueue(0f); a.Effect(3, 1, 34, Bit(1)); },
            Act = a => a.Ask(15, 3, 3, Heal),
            Answer = false,
        },
        ["15: a 15 s4 on the healer's side does not"] = new()
        {
            Setup = a => { a.Put(3, 6); a.Own(4, 15, 4, 230); a.Col(230, 1, 100); },
            Act = a => a.Ask(15, 3, 3, Heal),
            Answer = false,
        },
        ["24: 18 s4 guards 16 with half the chance of 106"] = new()
        {
            Setup = a => { a.Put(3, 6); a.Put(1, 16); a.Own(0, 18, 4, 106); a.Col(106, 1, 61); a.Steered.Percent.Enqueue(29.9f); },
            Act = a => a.Ask(24, 1, 3, Strike),
            Answer = true,
        },
        ["24: 18 s4 misses its chance"] = new()
        {
            Setup = a => { a.Put(3, 6); a.Put(1, 17); a.Own(0, 18, 4, 106); a.Col(106, 1, 61); a.Steered.Percent.Enqueue(30f); },
            Act = a => a.Ask(24, 1, 3, Strike),
            Answer = false,
        },
        ["24: 98 s1 guards 94"] = new()
        {
            Setup = a => { a.Put(3, 6); a.Put(1, 94); a.Own(2, 98, 1, 321); a.Col(321, 1, 50); a.Steered.Percent.Enqueue(49f); },
            Act = a => a.Ask(24, 1, 3, Strike),
            Answer = true,
        },
        ["24: 97 guards 96 with the chance of 96's own 326"] = new()
        {
            Setup = a => { a.Put(0, 6); a.Own(4, 96, 3, 326); a.Put(5, 97); a.Col(326, 1, 20); a.Steered.Percent.Enqueue(19f); },
            Act = a => a.Ask(24, 4, 0, Strike),
            Answer = true,
        },
        ["24: a frozen 26 does not guard 96"] = new()
        {
            Setup = a => { a.Put(0, 6); a.Own(4, 96, 3, 326); a.Put(5, 26); a.Col(326, 1, 100); a.Effect(0, 1, 30, Bit(5)); },
            Act = a => a.Ask(24, 4, 0, Strike),
            Answer = false,
        },
        ["24: a heal is never taken over"] = new()
        {
            Setup = a => { a.Put(3, 6); a.Put(1, 16); a.Own(0, 18, 4, 106); a.Col(106, 1, 200); a.Steered.Percent.Enqueue(0f); },
            Act = a => a.Ask(24, 1, 1, Heal),
            Answer = false,
        },
    };

    public static TheoryData<string> GuardRows => Names(Guards);
    [Theory, MemberData(nameof(GuardRows))]
    public void Moments_15_and_24_theft_and_protectors(string row) => Run(Guards[row]);

    [Fact]
    public void Healing_theft_gives_the_heal_to_15_and_takes_a_quarter_from_the_target()
    {
        var a = new Arena();
        a.Skill(Heal, 3, 100);
        a.Put(3, 6, hp: 500);
        a.Own(0, 15, 4, 230).hp = 500;
        // A chance of 100 makes the theft certain without queuing a draw.
        a.Col(230, 1, 100);
        a.Fire(Heal, 3, 1);
        // The gain is measured instead of computed, so the test depends on the split and not on
        // the healing formula.
        int gain = a.P[0].hp - 500;
        Assert.True(gain > 0);
        // The target gets none of the heal and pays on top: a gain of 100 would leave it at 475.
        // The quarter is a whole-number division, so a remainder is dropped.
        Assert.Equal(500 - gain / 4, a.P[3].hp);
    }

    [Fact]
    public void Damage_on_a_character_15_team_is_never_stolen()
    {
        var a = new Arena();
        a.Skill(Strike, 4, -100);
        a.Put(3, 6);
        a.Own(0, 15, 4, 230);
        // Theft would be certain at this chance if it applied to damage, so an attacker still at
        // 1000 shows that it does not.
        a.Col(230, 1, 100);
        a.Fire(Strike, 3);
        Assert.True(a.P[0].hp < 1000);
        Assert.Equal(1000, a.P[3].hp);
    }

    [Fact]
    public void Healing_theft_gives_nothing_to_a_fallen_15()
    {
        var a = new Arena();
        a.Skill(Heal, 3, 100);
        a.Put(3, 6, hp: 500);
        a.Own(0, 15, 4, 230).hp = 500;
        a.Own(1, 15, 4, 230);
        // The level is set on the unit that Fallen returns, so a missing slot 4 skill cannot be
        // the reason why seat 1 gets nothing.
        a.Fallen(1, 15).slv[4] = 1;
        a.Col(230, 1, 100);
        a.Fire(Heal, 3, 1);
        // The standing 15 still has to gain; otherwise a theft that never took place would pass
        // the check on seat 1 as well.
        Assert.True(a.P[0].hp > 500);
        Assert.Equal((0, 5), (a.P[1].hp, a.P[1].deathcount));
    }

    // A 47 the firing itself felled stands again; one already down when it began, or already laid down by
    // the battle loop (death counter running), stays down.
    [Theory]
    [InlineData(10, 0, 1)]
    [InlineData(0, 0, 0)]
    [InlineData(0, 5, 0)]
    [InlineData(-30, 12, -30)]
    public void The_end_of_a_firing_stands_up_only_a_47_that_firing_felled(int hp, int deathcount, int after)
    {
        var a = new Arena();
        a.Skill(Strike, 4, -100);
        var g = a.Own(3, 47, 4, 217);
        g.hp = hp;
        g.deathcount = deathcount;
        // The 47 can only rise beside a standing ally, so this one has enough hit points to
        // outlast a blow from an attacker with 100,000 str.
        a.Put(4, 6, hp: 1_000_000_000, mhp: 1_000_000_000);
        a.Put(0, 4, str: 100_000);
        // Draws the first possible target: seat 3 in the row where the 47 still has 10 hit points,
        // and seat 4 in the rows where it is already down.
        a.Steered.Ints.Enqueue(0);
        a.Fire(Strike, 0);
        Assert.Equal(after, a.P[3].hp);
        // The counter must come out as it went in, in the row that stands up as well as in those
        // that stay down.
        Assert.Equal(deathcount, a.P[3].deathcount);
    }

    /// <summary>
    /// The last column is the divisor of the damage: 18 takes half through skill 106, while 98
    /// takes the full amount through 321.
    /// </summary>
    [Theory]
    [InlineData(16, 18, 4, 106, 2)]
    [InlineData(94, 98, 1, 321, 1)]
    public void Protector_absorbs_the_hit_and_18_takes_half(int guarded, int c, int n, int skill, int share)
    {
        var a = new Arena();
        a.Skill(Strike, 4, -100);
        a.Put(3, 6);
        a.Own(0, c, n, skill);
        a.Put(1, guarded);
        // 200 keeps both rows certain, because the chance of 106 is halved and still comes to 100.
        a.Col(skill, 1, 200);
        // Draws the second of the two party seats, the guarded one. A 0 would aim at the protector
        // itself and leave nothing to take over.
        a.Steered.Ints.Enqueue(1);
        a.Fire(Strike, 3);
        Assert.Equal(1000, a.P[1].hp);
        // Exactly one number may appear over the protector, so a hit that was split or shown twice
        // fails here.
        int taken = Assert.Single(a.Host.NumbersAt(0));
        Assert.Equal(a.Engine.damage / share, taken);
        // Damage is a negative number, which is why it is added to the starting 1000.
        Assert.Equal(1000 + taken, a.P[0].hp);
    }

    /// <summary>
    /// For this moment the second argument of Ask is a mask of targets, not a seat as in moments 1,
    /// 14, 15 and 24. Rewinding adds to a timer and clearing sets it to 0, so a larger number means
    /// a longer wait. Skill 80 with cls 1 stands for a clearing skill: 152 and 203 pass over it,
    /// while 150 may hit it.
    /// </summary>
    private static readonly Dictionary<string, RuleRow> M2 = new()
    {
        ["150 clears one random running timer, clearing skills included"] = new()
        {
            Setup = a =>
            {
                a.Own(0, 8, 3, 150); a.Skill(80, 4, -100, cls: 1);
                a.Put(3, 6).tick = [5, 20, 30, 0, 0]; a.Slot(6, 1, Strike); a.Slot(6, 2, 80);
                // Slots 1 and 2 are the candidates, so the drawn 1 means the second of them, slot
                // 2, and its 30 becomes 0.
                a.Steered.Ints.Enqueue(1);
            },
            Act = a => a.Ask(2, Bit(3), 0, 150),
            Check = a => Assert.Equal([5f, 20f, 0f, 0f, 0f], a.P[3].tick),
        },
        ["151 rewinds a locked-on target only"] = new()
        {
            Setup = a =>
            {
                a.Own(0, 10, 0, 151); a.Col(151, 2, 25);
                // Both targets have the same timers and both are in the mask; only islockon tells
                // them apart.
                a.Put(3, 6).tick = [5, 5, 0, 0, 0]; a.Put(4, 7).tick = [5, 5, 0, 0, 0]; a.P[4].islockon = true;
                a.Slot(6, 0, Strike); a.Slot(6, 1, Strike); a.Slot(7, 0, Strike); a.Slot(7, 1, Strike);
                // Slots 0 and 1 both qualify here, so index 1 is slot 1, and 5 + 25 gives 30.
                a.Steered.Ints.Enqueue(1);
            },
            Act = a => a.Ask(2, Bits(3, 4), 0, 151),
            Check = a => { Assert.Equal([5f, 30f, 0f, 0f, 0f], a.P[4].tick); Assert.Equal([5f, 5f, 0f, 0f, 0f], a.P[3].tick); },
        },
        ["151 with no candidate changes nothing"] = new()
        {
            Setup = a => { a.Own(0, 10, 0, 151); a.Col(151, 2, 25); a.Put(3, 6).tick = [0, 0, 7, 0, 0]; a.Slot(6, 0, Strike); },
            Act = a => a.Ask(2, Bit(3), 0, 151),
            Check = a => Assert.Equal([0f, 0f, 7f, 0f, 0f], a.P[3].tick),
        },
        ["152 clears every running timer but the clearing skills'"] = new()
        {
            Setup = a =>
            {
                a.Own(0, 28, 4, 152); a.Skill(80, 4, -100, cls: 1);
                // Slot 0 keeps its 5 although it holds a running skill, and slot 2 keeps its 30
                // because of cls 1. Slots 1 and 3 are cleared.
                a.Put(1, 6).tick = [5, 20, 30, 9, 0]; a.Slot(6, 0, Strike); a.Slot(6, 1, Strike); a.Slot(6, 2, 80); a.Slot(6, 3, Heal);
            },
            Act = a => a.Ask(2, Bit(1), 0, 152),
            Check = a => Assert.Equal([5f, 0f, 30f, 0f, 0f], a.P[1].tick),
        },
        ["154 speeds up the user's slot 2"] = new()
        {
            Setup = a => { a.Own(0, 53, 0, 154).tick[2] = 100; a.Col(154, 2, 30); a.Put(3, 6); },
            Act = a => a.Ask(2, Bit(3), 0, 154, isskill: false),
            Check = a => Assert.Equal(70f, a.P[0].tick[2]),
        },
        ["203 rewinds by its own duration at the owner's slot-4 level"] = new()
        {
            Setup = a =>
            {
                // Level 7 reads the table at index 6, which gets a value of its own after Col has
                // set 11. Reading another level would add 11 and give 16 and 31 instead of 82 and
                // 97.
                a.Own(0, 9, 4, 203, level: 7); a.Col(203, 2, 11); a.Book.skilldata[203, 6, 2] = 77;
                a.Skill(80, 4, -100, cls: 1);
                a.Put(3, 6).tick = [5, 20, 30, 0, 0]; a.Slot(6, 0, Strike); a.Slot(6, 1, Strike); a.Slot(6, 2, 80);
            },
            Act = a => a.Ask(2, Bit(3), 0, 203),
            Check = a => Assert.Equal([82f, 97f, 30f, 0f, 0f], a.P[3].tick),
        },
        ["225 readies the user's normal attack"] = new()
        {
            Setup = a => { a.Own(0, 33, 4, 225).tick[0] = 30; a.Put(3, 6); },
            Act = a => a.Ask(2, Bit(3), 0, 225),
            Check = a => Assert.Equal(0f, a.P[0].tick[0]),
        },
        ["322 cuts the targets' timers"] = Cut(2, 322),
        ["323 cuts the targets' timers"] = Cut(3, 323),
    };

    /// <summary>
    /// Takes the 40 in column 2 off each running timer: 50 becomes 10 and 60 becomes 20, while the
    /// timers at 0 stay there and do not turn negative.
    /// </summary>
    private static RuleRow Cut(int n, int skill) => new()
    {
        Setup = a =>
        {
            a.Own(0, 91, n, skill); a.Col(skill, 2, 40);
            a.Put(1, 87).tick = [50, 60, 0, 0, 0]; a.Slot(87, 0, Strike); a.Slot(87, 1, Heal);
        },
        Act = a => a.Ask(2, Bit(1), 0, skill),
        Check = a => Assert.Equal([10f, 20f, 0f, 0f, 0f], a.P[1].tick),
    };

    public static TheoryData<string> Moment2 => Names(M2);
    /// <summary>
    /// Index initialisers overwrite without an error, so a new row that reuses a name replaces the
    /// older one and the test count does not grow.
    /// </summary>
    [Theory, MemberData(nameof(Moment2))]
    public void Moment_2_cooldowns(string row) => Run(M2[row]);

    /// <summary>
    /// The moment 8 rows ask with a target mask and mostly read the stored effect back through
    /// a.Buff(seat, slot). A computed amount of 0 still fills the slot, as 267 shows above its
    /// threshold with flg true. 267 scales below it: at 25 percent, half of the threshold of 50, it
    /// yields 30 out of 60. 268 compares the sides' totals first: 1400 against 3000 gives an
    /// amount, 1400 against 1000 gives 0.
    /// </summary>
    private static readonly Dictionary<string, RuleRow> M8 = new()
    {
        ["204 grows as the user weakens"] = Computed(21, 204, 500, 100, 21),
        ["205 the missing share of value"] = Computed(30, 205, 250, 80, 60),
        ["206 the missing share of value"] = Computed(58, 206, 750, 80, 20),
        ["216 a share of the strongest foe's base attack"] = new()
        {
            Setup = a =>
            {
                Buff(a, 49, 4, 216, 50);
                a.Put(3, 6, str: 300).ostr = 200; a.Put(4, 42, str: 900); a.Put(5, 7, str: 250).ostr = 150;
            },
            Act = a => a.Ask(8, Bit(0), 0, 216),
            Check = a => Assert.Equal(75, a.Buff(0, 4).tval),
        },
        ["220 a random parameter raised"] = new()
        {
            Setup = a => { Buff(a, 54, 2, 220, 15); a.Steered.Ints.Enqueue(6); },
            Act = a => a.Ask(8, Bit(0), 0, 220),
            Check = a => Assert.Equal((19, 15), (a.Buff(0, 2).tstat, a.Buff(0, 2).tval)),
        },
        ["221 a random parameter lowered"] = new()
        {
            Setup = a => { Buff(a, 54, 3, 221, -15); a.Steered.Ints.Enqueue(0); },
            Act = a => a.Ask(8, Bit(3), 0, 221),
            Check = a => Assert.Equal((5, -15, Bit(3)), (a.Buff(0, 3).tstat, a.Buff(0, 3).tval, a.Buff(0, 3).enemyid)),
        },
        ["222 two draws around zero"] = new()
        {
            Setup = a => { Buff(a, 61, 4, 222, 100); a.Steered.Ints.Enqueue(50); a.Steered.Ints.Enqueue(299); },
            Act = a => a.Ask(8, Bit(0), 0, 222),
            Check = a => Assert.Equal(149, a.Buff(0, 4).tval),
        },
        ["267 below its threshold"] = new()
        {
            Setup = a => { Buff(a, 82, 4, 267, 60); a.Col(267, 4, 50); a.P[0].hp = 250; },
            Act = a => a.Ask(8, Bit(0), 0, 267),
            Check = a => Assert.Equal(30, a.Buff(0, 4).tval),
        },
        ["267 above its threshold: 0"] = new()
        {
            Setup = a => { Buff(a, 82, 4, 267, 60); a.Col(267, 4, 50); a.P[0].hp = 600; },
            Act = a => a.Ask(8, Bit(0), 0, 267),
            Check = a => Assert.Equal((0, true), (a.Buff(0, 4).tval, a.Buff(0, 4).flg)),
        },
        ["268 when the user's side has less hit points"] = new()
        {
            Setup = a => { Buff(a, 80, 4, 268, 50); a.P[0].hp = 400; a.Put(1, 4); a.Put(3, 6, hp: 3000, mhp: 3000); },
            Act = a => a.Ask(8, Bit(0), 0, 268),
            Check = a => Assert.Equal(30, a.Buff(0, 4).tval),
        },
        ["268 when the user's side is ahead: 0"] = new()
        {
            Setup = a => { Buff(a, 80, 4, 268, 50); a.P[0].hp = 400; a.Put(1, 4); a.Put(3, 6, hp: 1000); },
            Act = a => a.Ask(8, Bit(0), 0, 268),
            Check = a => Assert.Equal(0, a.Buff(0, 4).tval),
        },
        ["271 a random parameter of four"] = new()
        {
            Setup = a => { Buff(a, 77, 4, 271, 25); a.Steered.Ints.Enqueue(2); },
            Act = a => a.Ask(8, Bit(0), 0, 271),
            Check = a => Assert.Equal((12, 25), (a.Buff(0, 4).tstat, a.Buff(0, 4).tval)),
        },
        ["272 a random state on the whole set from a successful target"] = new()
        {
            Setup = a =>
            {
                // The value is 0 because this skill stores a state, whose number comes from a
                // draw, and not an amount.
                Buff(a, 76, 3, 272, 0); a.Put(3, 6); a.Put(4, 7);
                // One draw per target: 25 fails and 24.9 succeeds, so one success out of two is
                // enough to put the state on the whole mask. The integer 3 then picks state 35.
                a.Steered.Percent.Enqueue(25f); a.Steered.Percent.Enqueue(24.9f); a.Steered.Ints.Enqueue(3);
            },
            Act = a => a.Ask(8, Bits(3, 4), 0, 272),
            Check = a => Assert.Equal((35, Bits(3, 4), 600), (a.Buff(0, 3).tstat, a.Buff(0, 3).enemyid, a.Buff(0, 3).tick)),
        },
        ["320 grows with the regenerations up to value"] = new()
        {
            Setup = a => { Buff(a, 97, 1, 320, 15); a.P[0].slv[1] = 8; a.P[0].ringocount = 4; },
            Act = a => a.Ask(8, Bit(0), 0, 320),
            Check = a => Assert.Equal(12, a.Buff(0, 1).tval),
        },
        ["320 capped by value"] = new()
        {
            Setup = a => { Buff(a, 97, 1, 320, 15); a.P[0].slv[1] = 8; a.P[0].ringocount = 7; },
            Act = a => a.Ask(8, Bit(0), 0, 320),
            Check = a => Assert.Equal(15, a.Buff(0, 1).tval),
        },
        ["310 of 87 s4 fires 3 at slot 4"] = Heal3(87, 4, 310),
        ["223 of 15 s3 fires 3 at slot 3"] = Heal3(15, 3, 223),
        ["223 of 97 s2 fires 3 at slot 2"] = Heal3(97, 2, 223),
        ["286 calls 85 and 86 into the first free slots of its order"] = new()
        {
            Setup = a => { a.Own(5, 84, 4, 286).rank = 2; a.P[5].diff = 3; a.Fallen(3, 6); a.Put(0, 4); },
            Act = a => a.Ask(8, Bit(0), 5, 286),
            Check = a =>
            {
                // The caller holds seat 5, and the newcomers land at 3 and 7, passing over the
                // empty seat 4. The search follows an order of its own and does not simply count
                // upwards.
                Assert.Equal((85, 86), (a.P[3].id, a.P[7].id));
                // Both take over the rank of the caller, which Setup made 2.
                Assert.Equal((2, 2), (a.P[3].rank, a.P[7].rank));
                Assert.Equal([(3, 100), (7, 100)], a.Host.Revivals);
                // Seat 3 held a fallen unit before, so its death counter has to be back at 0 for
                // the newcomer to count as alive.
                Assert.Equal((IrregularRules.HugeHp, IrregularRules.HugeHp, 0), (a.P[7].hp, a.P[7].mhp, a.P[3].deathcount));
                // ishkt on the caller records that the call was made; the row in which an ally
                // still stands leaves it false.
                Assert.True(a.P[5].ishkt);
                Assert.Equal([(3, 85, false), (7, 86, false)], a.Host.Sprites);
            },
        },
        ["286 at most once per battle"] = new()
        {
            Setup = a => { a.Own(5, 84, 4, 286); a.Put(0, 4); a.Ask(8, Bit(0), 5, 286); a.P[3].hp = a.P[7].hp = 0; },
            Act = a => a.Ask(8, Bit(0), 5, 286),
            Check = a => Assert.Equal(2, a.Host.Revivals.Count),
        },
        ["286 with an ally still standing does nothing"] = new()
        {
            Setup = a => { a.Own(5, 84, 4, 286); a.Put(8, 62); a.Put(0, 4); },
            Act = a => a.Ask(8, Bit(0), 5, 286),
            Check = a => { Assert.Empty(a.Host.Revivals); Assert.False(a.P[5].ishkt); },
        },
        ["331 of the party calls 76 into slot 0"] = new()
        {
            Setup = a => { a.Own(1, 95, 4, 331); a.Put(3, 6); },
            Act = a => a.Ask(8, Bit(3), 1, 331),
            Check = a => { Assert.Equal((76, 0), (a.P[0].id, a.P[2].id)); Assert.Equal([(0, 100)], a.Host.Revivals); },
        },
        ["11: a fallen 47 s4 stands again beside an ally"] = new()
        {
            Setup = a => { a.Own(0, 47, 4, 217).hp = -50; a.Put(1, 4); a.Put(3, 6); },
            Act = a => a.Ask(11, 0, 3, Strike),
            Check = a => Assert.Equal(1, a.P[0].hp),
        },
        ["11: not beside another 47"] = new()
        {
            Setup = a => { a.Own(0, 47, 4, 217).hp = 0; a.Put(1, 47); a.Put(2, 4); a.Put(3, 6); },
            Act = a => a.Ask(11, 0, 3, Strike),
            Check = a => Assert.Equal(0, a.P[0].hp),
        },
        ["11: not while sealed"] = new()
        {
            Setup = a => { a.Own(0, 47, 4, 217).hp = 0; a.Put(1, 4); a.Put(3, 6); a.Effect(3, 1, 32, Bit(0)); },
            Act = a => a.Ask(11, 0, 3, Strike),
            Check = a => Assert.Equal(0, a.P[0].hp),
        },
    };

    /// <summary>
    /// Defines the skill with parameter 19, a tick of 600 and a cooldown of 900, then hands it to
    /// seat 0 at slot n. Rows that expect another parameter, such as 5 or 12, thereby show that the
    /// rule replaced the default.
    /// </summary>
    private static void Buff(Arena a, int c, int n, int skill, int value)
    {
        a.Skill(skill, 5, value, tstat: 19, tick: 600, cooldown: 900);
        a.Own(0, c, n, skill);
    }

    /// <summary>
    /// value is what the skill's table holds and amount is what the rule should make of it at the
    /// given hp out of 1000. For 205 at 250 hit points, three quarters are missing, and 80 gives
    /// 60; for 206 at 750 it is one quarter, which gives 20.
    /// </summary>
    private static RuleRow Computed(int c, int skill, int hp, int value, int amount) => new()
    {
        Setup = a => { Buff(a, c, 4, skill, value); a.P[0].hp = hp; },
        Act = a => a.Ask(8, Bits(0, 1), 0, skill),
        Check = a =>
        {
            var b = a.Buff(0, 4);
            // Only the amount is computed: parameter, duration and both targets must arrive as the
            // skill defines them, with isact set to 1.
            Assert.Equal((19, amount, 600, Bits(0, 1), 1), (b.tstat, b.tval, b.tick, b.enemyid, b.isact));
        },
    };

    /// <summary>
    /// Skill 3 has a cooldown of 500, yet the owner's slot must read 99999. The follow-up therefore
    /// leaves the slot blocked for far longer than the healing skill's own cooldown.
    /// </summary>
    private static RuleRow Heal3(int c, int n, int skill) => new()
    {
        Setup = a => { a.Skill(3, 5, 100, cooldown: 500); a.Own(0, c, n, skill).hp = 500; },
        Act = a => a.Ask(8, Bit(0), 0, skill),
        Check = a => { Assert.True(a.P[0].hp > 500); Assert.Equal(99999f, a.P[0].tick[n]); },
    };

    public static TheoryData<string> Moment8 => Names(M8);
    /// <summary>
    /// Moment 11 shares this table. Its rows leave the 47 at 0 or below before asking, and 1 hit
    /// point is the sign that it stood up.
    /// </summary>
    [Theory, MemberData(nameof(Moment8))]
    public void Moments_8_and_11_after_a_firing(string row) => Run(M8[row]);
}
