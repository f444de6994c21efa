/*
 * Tests the rules asked outside the firing of a skill by running named table rows: each sets up an
 * arena, puts one question and compares the answer and the state left behind. DeathRows and
 * TickRows fill the two tables during class initialisation; the theories receive only a row's name
 * and look the row up again before running it. Random outcomes are steered by values queued in the
 * setup, so the order in which a rule draws them matters. Neighbouring rows often differ in a
 * single condition, which marks where a rule stops applying.
 */
using Game.Battle;
using static Game.Tests.Battle.Arena;
using static Game.Tests.Battle.Rules;

namespace Game.Tests.Battle;

// Questions of the battle loop and the results: death rules (6), continuous damage (17, 23, 28), the periodic
// strike (18), an enemy's entry (19), the extra drop (22), souls (26) and equipment suppression (27).
public class IrregularEventRulesTests
{
    // The loop sets a fallen fighter's hit points to 1 before it asks.
    private static Pstatus Falling(Arena a, int slot, int id) => a.Put(slot, id, hp: 1);

    /// <summary>
    /// The fallen slot goes where other questions put the acting fighter. True means it stays on
    /// the field; false means it falls, and the rule itself takes its hit points from 1 to 0.
    /// </summary>
    private static bool Dies(Arena a, int slot) => a.Ask(6, 0, slot, 0, isskill: false);

    private static readonly Dictionary<string, RuleRow> M6 = DeathRows();

    /// <summary>
    /// Rows are added through the indexer, so a repeated name replaces the earlier row without an
    /// error and a test disappears. In the rows of 47 s4, a second 47 at slot 1 causes the fall
    /// even though the same 4 stands at slot 2, and state 32 cancels the rule.
    /// </summary>
    private static Dictionary<string, RuleRow> DeathRows()
    {
        var rows = new Dictionary<string, RuleRow>
        {
            ["47 s4 holds on beside a non-doll ally"] = new()
            {
                Setup = a => { Falling(a, 0, 47).slv[4] = 1; a.Put(1, 62); a.Put(2, 4); },
                Act = a => Dies(a, 0),
                Answer = true,
                Check = a => Assert.Equal(1, a.P[0].hp),
            },
            ["47 s4 falls beside another 47"] = new()
            {
                Setup = a => { Falling(a, 0, 47).slv[4] = 1; a.Put(1, 47); a.Put(2, 4); },
                Act = a => Dies(a, 0),
                Answer = false,
                Check = a => Assert.Equal(0, a.P[0].hp),
            },
            ["47 s4 sealed falls"] = new()
            {
                Setup = a => { Falling(a, 0, 47).slv[4] = 1; a.Put(1, 4); a.Effect(3, 1, 32, Bit(0)); },
                Act = a => Dies(a, 0),
                Answer = false,
            },
            ["13 s4 returns at the cost of character 21"] = new()
            {
                Setup = a =>
                {
                    // The dying 13 and the 21 that pays for it must share a side: 21 drops from
                    // 1000 to 900 hit points. With 21 across at slot 3, the next row expects a
                    // plain fall and no revival.
                    var f = Falling(a, 1, 13); f.mhp = 2000; f.slv[4] = 1;
                    a.Slot(13, 4, 184); a.Skill(184, 5, 100, cooldown: 654);
                    a.Put(0, 21); a.Put(3, 6);
                    // Only one of these effects may go. The return clears slot 1 from state 31 but
                    // leaves slot 0 under it, and the lowering of parameter 19 stays on slot 1.
                    a.Effect(3, 1, 31, Bits(0, 1)); a.Effect(3, 2, 19, Bit(1), tval: -10);
                },
                Act = a => Dies(a, 1),
                Answer = true,
                Check = a =>
                {
                    Assert.Equal(900, a.P[0].hp);
                    Assert.Equal([(1, 5)], a.Host.Revivals);
                    Assert.Equal(Bit(0), a.Buff(3, 1).enemyid);
                    Assert.Equal(Bit(1), a.Buff(3, 2).enemyid);
                    Assert.Equal(654f, a.P[1].tick[4]);
                },
            },
            ["13 s4 without character 21 falls"] = new()
            {
                Setup = a => { Falling(a, 1, 13).slv[4] = 1; a.Put(3, 21); },
                Act = a => Dies(a, 1),
                Answer = false,
                Check = a => { Assert.Equal(0, a.P[1].hp); Assert.Empty(a.Host.Revivals); },
            },
            ["78 s4 fires 285 and becomes a fighter of the field"] = new()
            {
                Setup = a =>
                {
                    Falling(a, 3, 78).slv[4] = 1; a.Skill(285, 4, -100, cooldown: 111);
                    // 84 and 63 are passed over, which leaves 4 at slot 0 and 12 at slot 5. Index
                    // 1 of that pair is 12, the id the check expects; index 1 of all four would be
                    // 84.
                    a.Put(0, 4); a.Put(1, 84); a.Put(4, 63); a.Put(5, 12);
                    a.Steered.Ints.Enqueue(0); a.Steered.Ints.Enqueue(1);
                },
                Act = a => Dies(a, 3),
                Answer = true,
                Check = a =>
                {
                    var p = a.P[3];
                    // The slot stays 3 while its fighter is replaced. With nobody to choose, the
                    // next row expects id 0 with the same hit points, and still an answer of true.
                    Assert.Equal((12, IrregularRules.HugeHp, IrregularRules.HugeHp, 0), (p.id, p.hp, p.mhp, p.deathcount));
                    Assert.Equal(111f, p.tick[4]);
                    // Checking a bound proves that 285 struck without tying the row to the damage
                    // formula.
                    Assert.True(a.P[0].hp < 1000);
                    Assert.Equal([(3, 12, false)], a.Host.Sprites);
                },
            },
            ["78 s4 with nobody eligible becomes an empty slot"] = new()
            {
                Setup = a => { Falling(a, 3, 78).slv[4] = 1; a.Put(0, 84); a.Put(4, 62); },
                Act = a => Dies(a, 3),
                Answer = true,
                Check = a => Assert.Equal((0, IrregularRules.HugeHp), (a.P[3].id, a.P[3].hp)),
            },
            ["84 s3 sacrifices an ally to stand again"] = new()
            {
                Setup = a =>
                {
                    // Slot 3 carries the sacrifice and slot 4 the strike with 285, whose cooldown
                    // ends up in tick[4]. ishkt must still be unset: once it is set, a later row
                    // expects a fall and an untouched ally.
                    var f = Falling(a, 3, 84); f.slv[3] = 1; f.slv[4] = 1;
                    a.Skill(285, 4, -100, cooldown: 111);
                    // Only the 6 can be given up. The 63 does not count, as the next row shows by
                    // leaving it the sole ally and expecting a fall.
                    a.Put(4, 6); a.Put(5, 63); a.Put(0, 4);
                    a.Steered.Ints.Enqueue(0);
                },
                Act = a => Dies(a, 3),
                Answer = true,
                Check = a =>
                {
                    Assert.Equal(0, a.P[4].hp);
                    var seal = a.Buff(3, 3);
                    // The seal is stored under the fallen slot 3 and its skill slot 3, and its
                    // mask holds the sacrificed ally alone.
                    Assert.Equal((32, 999, Bit(4)), (seal.tstat, seal.tick, seal.enemyid));
                    Assert.Equal((IrregularRules.HugeHp, 0), (a.P[3].mhp, a.P[3].deathcount));
                    Assert.Equal(111f, a.P[3].tick[4]);
                },
            },
            ["84 s3 with no ally to sacrifice falls"] = new()
            {
                Setup = a => { var f = Falling(a, 3, 84); f.slv[3] = 1; a.Put(4, 63); a.Put(0, 4); },
                Act = a => Dies(a, 3),
                Answer = false,
            },
            ["84 s3 after its last stand falls"] = new()
            {
                Setup = a => { var f = Falling(a, 3, 84); f.slv[3] = 1; f.ishkt = true; a.Put(4, 6); a.Put(0, 4); },
                Act = a => Dies(a, 3),
                Answer = false,
                Check = a => Assert.Equal(1000, a.P[4].hp),
            },
            ["88 s4 becomes the head 89 with its protection timer"] = new()
            {
                Setup = a => { var f = Falling(a, 4, 88); f.slv[4] = 1; f.tick[3] = 50; a.Col(317, 2, 1800); },
                Act = a => Dies(a, 4),
                Answer = true,
                Check = a =>
                {
                    var p = a.P[4];
                    // bankih comes from column 2 of 317. tick[3] starts at 50 in the setup, so the
                    // 0 here proves a reset.
                    Assert.Equal((89, IrregularRules.HugeHp, IrregularRules.HugeHp, 1800, 0f), (p.id, p.hp, p.mhp, p.bankih, p.tick[3]));
                    Assert.Equal([(4, 89, false)], a.Host.Sprites);
                },
            },
            ["anyone else: a 20 s4 across strikes and fires 185"] = new()
            {
                Setup = a =>
                {
                    Falling(a, 3, 6); a.Put(4, 7);
                    // The two timers tell the two actions apart: the strike leaves spd, 75, in
                    // tick[0], and 185 leaves its cooldown, 876, in tick[4]. Neither saves the
                    // fallen fighter.
                    var k = a.Own(1, 20, 4, 185); k.slv[0] = 1; k.spd = 75;
                    a.Skill(3, 4, -100); a.Skill(185, 5, 100, cooldown: 876);
                    a.Steered.Ints.Enqueue(1);
                },
                Act = a => Dies(a, 3),
                Answer = false,
                Check = a => Assert.Equal((75f, 876f), (a.P[1].tick[0], a.P[1].tick[4])),
            },
            ["30 without its slot 3 falls to the default row"] = new()
            {
                Setup = a =>
                {
                    // 30 has a death skill of its own, 186 at slot 3, but has not learned it here,
                    // so the general rule runs and the 35 across fires 185.
                    Falling(a, 3, 30);
                    var k = a.Own(0, 35, 4, 185); k.slv[0] = 1;
                    a.Skill(3, 4, -100); a.Skill(185, 5, 100, cooldown: 876);
                },
                Act = a => Dies(a, 3),
                Answer = false,
                Check = a => Assert.Equal(876f, a.P[0].tick[4]),
            },
            ["a 35 s4 on the fallen one's own side does nothing"] = new()
            {
                Setup = a => { Falling(a, 3, 6); a.Own(4, 35, 4, 185).slv[0] = 1; a.Skill(185, 5, 100, cooldown: 876); },
                Act = a => Dies(a, 3),
                Check = a => Assert.Equal(0f, a.P[4].tick[4]),
            },
        };
        // Each of these fires its skill and falls all the same: 432 in tick[n] proves the firing,
        // 0 hit points the fall. Every pass of foreach has its own c, skill and n, so the stored
        // lambdas keep the right values when they run later.
        foreach (var (c, skill, n) in new[] { (30, 186, 3), (58, 187, 3), (63, 188, 3), (65, 188, 3), (62, 189, 3), (64, 189, 3), (66, 181, 3), (67, 180, 3), (80, 283, 3), (89, 306, 4), (99, 308, 4), (100, 307, 4) })
            rows[$"{c} fires its death skill {skill}"] = new()
            {
                Setup = a => { Falling(a, 3, c).slv[n] = 1; a.Skill(skill, 4, -100, cooldown: 432); a.Put(0, 4); },
                Act = a => Dies(a, 3),
                Answer = false,
                Check = a => { Assert.Equal(432f, a.P[3].tick[n]); Assert.Equal(0, a.P[3].hp); Assert.True(a.P[0].hp < 1000); },
            };
        return rows;
    }

    /// <summary>
    /// Hands over names instead of rows because a row holds delegates, which the test runner cannot
    /// serialise into separate cases.
    /// </summary>
    public static TheoryData<string> Moment6 => Names(M6);
    [Theory, MemberData(nameof(Moment6))]
    public void Moment_6_death_rules(string row) => Run(M6[row]);

    private static readonly Dictionary<string, RuleRow> Ticks = TickRows();

    private static Dictionary<string, RuleRow> TickRows()
    {
        var rows = new Dictionary<string, RuleRow>();
        foreach (var (m, c, skill) in new[] { (17, 53, 237), (23, 85, 238), (28, 76, 284) })
        {
            rows[$"{m}: {c} s4 below its threshold"] = Continuous(m, c, skill, 299, true);
            rows[$"{m}: {c} s4 at its threshold"] = Continuous(m, c, skill, 300, false);
        }
        // Guards the percentage at large values. In 32 bits, 1,000,000,000 * 100 wraps to
        // 1,215,752,192; divided by a billion that gives 1, which would pass as below 30 although
        // the fighter is at full strength.
        rows["23: a freshly summoned 85 at a billion hit points"] = new()
        {
            Setup = a => { a.Put(0, 4); a.Own(3, 85, 4, 238).hp = IrregularRules.HugeHp; a.P[3].mhp = IrregularRules.HugeHp; a.Col(238, 1, 30); },
            Act = a => a.Ask(23, 0, 0, 0),
            Answer = false,
        };
        // 100 hit points are well under the threshold, so the false answer comes from state 34 on
        // slot 3 alone.
        rows["17: a sealed 53 s4"] = new()
        {
            Setup = a => { a.Put(0, 4); a.Own(3, 53, 4, 237).hp = 100; a.Col(237, 1, 30); a.Effect(0, 1, 34, Bit(3)); },
            Act = a => a.Ask(17, 0, 0, 0),
            Answer = false,
        };
        rows["17: a fallen fighter takes nothing"] = new()
        {
            Setup = a => { a.Put(0, 4, hp: 0); a.Own(3, 53, 4, 237).hp = 100; a.Col(237, 1, 30); },
            Act = a => a.Ask(17, 0, 0, 0),
            Answer = false,
        };
        rows["23: an 85 s4 of the fighter's own side"] = new()
        {
            Setup = a => { a.Put(0, 4); a.Own(1, 85, 4, 238).hp = 100; a.Col(238, 1, 30); },
            Act = a => a.Ask(23, 0, 0, 0),
            Answer = false,
        };
        rows["18: the first 54 s4 whose chance succeeds strikes"] = new()
        {
            Setup = a =>
            {
                // The chance is the skill's tick, 40, and a roll must be strictly below it. Slot 0
                // draws 40 and fails, slot 3 draws 39 and strikes, so only slot 3 gets the
                // cooldown.
                a.Own(0, 54, 4, 239); a.Own(3, 54, 4, 239); a.Skill(239, 4, -100, tick: 40, cooldown: 999);
                a.Steered.Percent.Enqueue(40f); a.Steered.Percent.Enqueue(39f);
            },
            Act = a => a.Ask(18, 0, 0, 0),
            Answer = true,
            Check = a => Assert.Equal((0f, 999f), (a.P[0].tick[4], a.P[3].tick[4])),
        };
        rows["19: a 23 s4 across strikes the newcomer's side"] = new()
        {
            Setup = a => { a.Own(1, 23, 4, 240); a.Skill(240, 4, -100, cooldown: 888); a.Put(3, 6); },
            Act = a => a.Ask(19, 0, 3, 240),
            Check = a => { Assert.Equal(888f, a.P[1].tick[4]); Assert.True(a.P[3].hp < 1000); },
        };
        // Same skill as the row above, but 23 now shares the newcomer's side, so its timer stays
        // at 0 even with a foe at slot 0.
        rows["19: a 23 s4 beside the newcomer does not"] = new()
        {
            Setup = a => { a.Own(4, 23, 4, 240); a.Skill(240, 4, -100, cooldown: 888); a.Put(3, 6); a.Put(0, 6); },
            Act = a => a.Ask(19, 0, 3, 240),
            Check = a => Assert.Equal(0f, a.P[4].tick[4]),
        };
        // Column 1 gives a base of 10. Rank 0 succeeds at 9.9 and rank 1 fails at 10; rank 2 still
        // succeeds at 19.9 and rank 3 fails at 20, so the base is doubled there. Rank 4 gets
        // nothing even on a roll of 0.
        foreach (var (rank, roll, drop) in new[] { (0, 9.9f, true), (1, 10f, false), (2, 19.9f, true), (3, 20f, false), (4, 0f, false) })
            rows[$"22: rank {rank}, roll {roll}"] = new()
            {
                Setup = a => { a.Own(2, 59, 4, 227); a.Col(227, 1, 10); a.Fallen(3, 6).rank = rank; a.Steered.Percent.Enqueue(roll); },
                Act = a => a.Ask(22, 3, 0, 0),
                Answer = drop,
            };
        rows["22: a 59 s4 on the enemy side gives nothing"] = new()
        {
            Setup = a => { a.Own(4, 59, 4, 227); a.Col(227, 1, 100); a.Fallen(3, 6); a.Steered.Percent.Enqueue(0f); },
            Act = a => a.Ask(22, 3, 0, 0),
            Answer = false,
        };
        // In mode 0 the soul goes once the counter reaches column 2: 40 does, 39 does not. In mode
        // 1 the sides are swapped and the limit is 1799, whatever the 40 in the column.
        foreach (var (mode, death, gone) in new[] { (0, 40, true), (0, 39, false), (1, 1799, true), (1, 1798, false) })
            rows[$"26: mode {mode} at death counter {death}"] = new()
            {
                Setup = a => { a.Own(mode == 0 ? 0 : 4, 83, 1, 280); a.Col(280, 2, 40); a.Fallen(mode == 0 ? 3 : 1, 6, death); },
                Act = a => a.Ask(26, mode == 0 ? 3 : 1, death, mode),
                Answer = gone,
            };
        rows["26: a sealed 83 keeps the soul"] = new()
        {
            Setup = a => { a.Own(0, 83, 1, 280); a.Col(280, 2, 40); a.Fallen(3, 6, 100); a.Effect(3, 1, 34, Bit(0)); },
            Act = a => a.Ask(26, 3, 100, 0),
            Answer = false,
        };
        // Calls the engine directly because versus is an argument of that method. Outside versus,
        // rank 2 suppresses and rank 1 does not; in versus, rank 0 is enough.
        foreach (var (versus, rank, off) in new[] { (false, 2, true), (false, 1, false), (true, 0, true) })
            rows[$"27: versus {versus}, 83 of rank {rank}"] = new()
            {
                Setup = a => { a.Own(5, 83, 4, 281).rank = rank; a.P[5].slv[1] = 1; a.Put(0, 4); },
                Act = a => a.Engine.equipmentsuppressed(versus, a.P, a.Store, a.Host),
                Answer = off,
            };
        rows["27: 83 with its skills sealed"] = new()
        {
            Setup = a => { a.Own(5, 83, 4, 281).rank = 2; a.Put(0, 4); a.Effect(0, 1, 34, Bit(5)); },
            Act = a => a.Ask(27, 1, 0, 0),
            Answer = false,
        };
        return rows;
    }

    /// <summary>
    /// The 30 in column 1 is a percentage of 1000 hit points, so the limit is 300 and the
    /// comparison is strict: 299 hurts the fighter at slot 0, 300 does not.
    /// </summary>
    private static RuleRow Continuous(int moment, int c, int skill, int hp, bool hurt) => new()
    {
        Setup = a => { a.Put(0, 4); a.Own(3, c, 4, skill).hp = hp; a.Col(skill, 1, 30); },
        Act = a => a.Ask(moment, 0, 0, 0),
        Answer = hurt,
    };

    public static TheoryData<string> TickMoments => Names(Ticks);
    [Theory, MemberData(nameof(TickMoments))]
    public void Moments_of_the_loop_and_the_results(string row) => Run(Ticks[row]);
}
