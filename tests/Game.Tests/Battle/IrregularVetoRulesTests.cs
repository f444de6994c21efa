/*
 * Runs moment 10, asked just before a skill fires, through two tables of named rows. Each row's
 * Setup builds an arena, Act puts the question or fires, and Answer and Check hold the expected
 * result and the state left behind. A true answer to the moment 10 question stops the skill,
 * either as a plain veto or because the rule acted in its place; false lets it fire, though the
 * rule may already have changed the field. The theories hand over row names only and look the row
 * up again by key.
 */
using Game.Battle;
using static Game.Tests.Battle.Arena;
using static Game.Tests.Battle.Rules;

namespace Game.Tests.Battle;

// Moment 10: vetoes, rules acting instead of the skill, and the summons.
public class IrregularVetoRulesTests
{
    /// <summary>
    /// The level rows for 214 and 215 sit on the boundary. The user stands at level 10, so a foe at
    /// 9 is lower and one at 11 is higher, while a foe at 10 is neither and leads to a veto in
    /// both. Keys must be unique: with this initializer form a repeated key silently replaces the
    /// earlier row.
    /// </summary>
    private static readonly Dictionary<string, RuleRow> M10 = new()
    {
        ["211 with an ally alive: veto, and the user leaves its own slot-4 effect"] = new()
        {
            Setup = a => { a.Own(0, 11, 4, 211); a.Put(1, 4); a.Put(3, 6); a.Effect(0, 4, 19, Bits(0, 1), tval: 10); },
            Act = a => a.Ask(10, Bit(3), 0, 211),
            Answer = true,
            Check = a => Assert.Equal(Bit(1), a.Buff(0, 4).enemyid),
        },
        ["211 as the last fighter beside a doll fires"] = new()
        {
            Setup = a => { a.Own(0, 11, 4, 211); a.Put(1, 62); a.Put(3, 6); },
            Act = a => a.Ask(10, Bit(3), 0, 211),
            Answer = false,
        },
        ["212 without a boss: veto"] = new()
        {
            Setup = a => { a.Own(0, 26, 1, 212); a.Put(3, 6); },
            Act = a => a.Ask(10, Bit(3), 0, 212),
            Answer = true,
        },
        ["212 against a rare enemy fires"] = new()
        {
            Setup = a => { a.Own(0, 26, 1, 212); a.Put(3, 6).rank = 1; },
            Act = a => a.Ask(10, Bit(3), 0, 212),
            Answer = false,
        },
        ["213 against a fallen boss: veto"] = new()
        {
            Setup = a => { a.Own(0, 26, 4, 213); a.Put(3, 6); a.Fallen(5, 7).rank = 2; },
            Act = a => a.Ask(10, Bit(3), 0, 213),
            Answer = true,
        },
        ["214 with a lower-level foe fires"] = new()
        {
            Setup = a => { a.Own(0, 34, 4, 214); a.Put(3, 6, lv: 9); },
            Act = a => a.Ask(10, Bit(3), 0, 214),
            Answer = false,
        },
        ["214 with no lower-level foe: veto"] = new()
        {
            Setup = a => { a.Own(0, 34, 4, 214); a.Put(3, 6, lv: 10); },
            Act = a => a.Ask(10, Bit(3), 0, 214),
            Answer = true,
        },
        ["215 with a higher-level foe fires"] = new()
        {
            Setup = a => { a.Own(0, 49, 3, 215); a.Put(3, 6, lv: 11); },
            Act = a => a.Ask(10, Bit(3), 0, 215),
            Answer = false,
        },
        ["215 with no higher-level foe: veto"] = new()
        {
            Setup = a => { a.Own(0, 49, 3, 215); a.Put(3, 6, lv: 10); },
            Act = a => a.Ask(10, Bit(3), 0, 215),
            Answer = true,
        },
        ["126 fires a random active ally skill at slot 2"] = new()
        {
            Setup = a =>
            {
                // The rule starts this cooldown itself, in the slot holding 126: slot 2, hence 900
                // in tick[2]. The row without a candidate expects the same timer even though the
                // answer there is false.
                a.Skill(126, 5, 0, tstat: 0, cooldown: 900);
                a.Skill(50, 4, -100, cooldown: 300);
                // With isact 0 this skill is no candidate, so 50 is the only one left and the
                // enemy in slot 3 must lose hp.
                a.Skill(51, 4, -100, isact: 0);
                a.Own(0, 51, 2, 126); a.Own(1, 4, 1, 51); a.Own(1, 4, 3, 50); a.Put(3, 6);
                // The engine draws from the steered queue; 0 picks the first candidate.
                a.Steered.Ints.Enqueue(0);
            },
            Act = a => a.Ask(10, Bit(0), 0, 126),
            Answer = true,
            Check = a => { Assert.True(a.P[3].hp < 1000); Assert.Equal(900f, a.P[0].tick[2]); },
        },
        ["126 with no candidate still restarts its timer"] = new()
        {
            Setup = a => { a.Skill(126, 5, 0, tstat: 0, cooldown: 900); a.Own(0, 51, 2, 126); a.Put(1, 4); a.Put(3, 6); },
            Act = a => a.Ask(10, Bit(0), 0, 126),
            Answer = false,
            Check = a => { Assert.Equal(900f, a.P[0].tick[2]); Assert.Equal(1000, a.P[3].hp); },
        },
        ["160 facing a live 86 s4: veto"] = new()
        {
            Setup = a => { a.Own(0, 20, 2, 160); a.Own(5, 86, 4, 282); a.Put(3, 6); },
            Act = a => a.Ask(10, Bit(3), 0, 160),
            Answer = true,
        },
        ["283 facing a sealed 86 s4 fires"] = new()
        {
            Setup = a => { a.Own(0, 80, 3, 283); a.Own(5, 86, 4, 282); a.Effect(0, 1, 34, Bit(5)); },
            Act = a => a.Ask(10, Bit(3), 0, 283),
            Answer = false,
        },
        ["187 beside an allied 86: fires"] = new()
        {
            Setup = a => { a.Own(3, 58, 3, 187); a.Own(5, 86, 4, 282); a.Put(0, 6); },
            Act = a => a.Ask(10, Bit(0), 3, 187),
            Answer = false,
        },
        ["315 on stage 6 fires"] = new()
        {
            Setup = a => { a.Own(0, 87, 1, 315); a.Host.Stage = 6; },
            Act = a => a.Ask(10, Bit(3), 0, 315),
            Answer = false,
        },
        ["315 with item 57 in the user's second position fires"] = new()
        {
            Setup = a => { a.Own(1, 87, 1, 315); a.Host.Equipment = Equip((6, 57)); },
            Act = a => a.Ask(10, Bit(3), 1, 315),
            Answer = false,
        },
        ["315 with item 57 on another member: veto"] = new()
        {
            Setup = a => { a.Own(1, 87, 1, 315); a.Host.Equipment = Equip((0, 57)); a.Host.Stage = 3; },
            Act = a => a.Ask(10, Bit(3), 1, 315),
            Answer = true,
        },
        ["315 of a versus opponent reads its own items"] = new()
        {
            Setup = a =>
            {
                // Stage 3 matches the vetoed row above, so only the opponent's item can let the
                // skill fire.
                a.Own(5, 87, 1, 315); a.Host.Mode = 2; a.Host.Stage = 3;
                // The opponents' words start at index 5, two for each member. Slot 5 is member 2
                // of its side, so its second word is 5 + 2 * 2 + 1 = 10, and the item number sits
                // in the top byte.
                a.Host.VsParam = new ulong[26]; a.Host.VsParam[5 + 2 * 2 + 1] = 57UL << 56;
            },
            Act = a => a.Ask(10, Bit(0), 5, 315),
            Answer = false,
        },
        ["316 on stage 12 turns 90 into 91 and fires"] = new()
        {
            Setup = a => { a.Own(0, 90, 1, 316); a.Host.Stage = 12; },
            Act = a => a.Ask(10, Bit(3), 0, 316),
            Answer = false,
            Check = a =>
            {
                var u = a.P[0];
                // The change happens before the skill fires: the same fighter object gets the new
                // id, and both its current and maximum hp are replaced, so it starts the new form
                // at full health.
                Assert.Equal((91, IrregularRules.HugeHp, IrregularRules.HugeHp), (u.id, u.hp, u.mhp));
                // The last value is the mirroring: true for a party slot, false for the enemy in
                // slot 4 in the next row.
                Assert.Equal([(0, 91, true)], a.Host.Sprites);
                Assert.Contains(a.Host.Numbers, n => n.effect == 42 && n.slot == 0);
                Assert.Equal([43], a.Host.Sounds);
            },
        },
        ["316 with item 55 in the party turns an enemy 90 unmirrored"] = new()
        {
            Setup = a => { a.Own(4, 90, 1, 316); a.Host.Equipment = Equip((10, 55)); },
            Act = a => a.Ask(10, Bit(0), 4, 316),
            Answer = false,
            Check = a => Assert.Equal([(4, 91, false)], a.Host.Sprites),
        },
        ["316 in versus on stage 4 without item 55: veto"] = new()
        {
            Setup = a => { a.Own(0, 90, 1, 316); a.Host.Stage = 4; a.Host.Mode = 2; a.Host.VsParam = new ulong[26]; },
            Act = a => a.Ask(10, Bit(3), 0, 316),
            Answer = true,
            Check = a => Assert.Equal(90, a.P[0].id),
        },
        ["316 in versus with the opponent's first member holding item 55"] = new()
        {
            Setup = a =>
            {
                a.Own(0, 90, 1, 316); a.Host.Mode = 2;
                // Index 5 is the first word of the first opponent. The low bits 0x1234 are noise
                // that must not disturb reading the item from the top byte. The item counts here
                // although it belongs to the opposing side of the user in slot 0.
                a.Host.VsParam = new ulong[26]; a.Host.VsParam[5] = (55UL << 56) | 0x1234;
            },
            Act = a => a.Ask(10, Bit(3), 0, 316),
            Answer = false,
            Check = a => Assert.Equal(91, a.P[0].id),
        },
        ["328 devours the first soul of the other side"] = new()
        {
            Setup = a =>
            {
                // Column 1 is the heal in percent of maximum hp and column 3 the cooldown. With a
                // maximum of 1000, 30 percent gives 300, so 500 becomes 800. The next row starts
                // at 900, where the same heal would reach 1200 and is cut to 1000.
                a.Own(0, 98, 3, 328).hp = 500; a.Col(328, 1, 30); a.Col(328, 3, 1200);
                // Three near misses surround the soul in slot 4. Slot 3 is at 0 hp but was not set
                // up through Fallen, slot 5 comes later in the order, and slot 1 lies on the
                // user's own side.
                a.Put(3, 6, hp: 0); a.Fallen(4, 7); a.Fallen(5, 12); a.Fallen(1, 4);
            },
            Act = a => a.Ask(10, Bit(0), 0, 328),
            Answer = true,
            Check = a =>
            {
                // The devoured slot is emptied completely. Clearing the death count along with the
                // id means no soul is left to be taken twice.
                Assert.Equal((0, 0), (a.P[4].id, a.P[4].deathcount));
                Assert.Equal(12, a.P[5].id);
                Assert.Equal(800, a.P[0].hp);
                // The timer belongs to slot 3, where the skill was learned. It has to be started
                // by the rule because the true answer keeps the normal firing from happening.
                Assert.Equal(1200f, a.P[0].tick[3]);
                // Id 0 removes the sprite from the emptied slot.
                Assert.Contains((4, 0, false), a.Host.Sprites);
                Assert.Contains(a.Host.Numbers, n => (n.effect, n.number, n.slot) == (18, 300, 0));
            },
        },
        ["328 heals no further than the maximum"] = new()
        {
            Setup = a => { a.Own(0, 98, 3, 328).hp = 900; a.Col(328, 1, 30); a.Fallen(4, 7); },
            Act = a => a.Ask(10, Bit(0), 0, 328),
            Check = a => Assert.Equal(1000, a.P[0].hp),
        },
        ["328 with no soul waits longer"] = new()
        {
            Setup = a => { a.Own(0, 98, 3, 328); a.Col(328, 2, 50); a.P[0].tick[0] = 10; a.P[0].tick[1] = 10; a.Put(3, 6); },
            Act = a => a.Ask(10, Bit(0), 0, 328),
            Answer = true,
            Check = a =>
            {
                // Column 2 is the added wait of 50. From 10, 10, 0, 0, 0 the timers of slots 0, 2
                // and 4 grow by 50, while slot 1 keeps its 10 and slot 3, holding the skill
                // itself, stays at 0.
                Assert.Equal([60f, 10f, 50f, 0f, 50f], a.P[0].tick);
                Assert.Contains(a.Host.Numbers, n => (n.effect, n.number, n.crit) == (31, 0, true));
            },
        },
        ["332 sends every summoned unit but the head away"] = new()
        {
            Setup = a => { a.Own(0, 84, 1, 332); a.Put(3, 63); a.Put(4, 89); a.Put(5, 6); a.Put(6, 100); },
            Act = a => a.Ask(10, Bit(3), 0, 332),
            Answer = false,
            Check = a =>
            {
                // Summoned units 63 and 100 are gone, the head 89 stays, and 6 is an ordinary
                // fighter that the rule must not touch.
                Assert.Equal([0, 89, 6, 0], new[] { a.P[3].id, a.P[4].id, a.P[5].id, a.P[6].id });
                // The hp must go with the id, or code that looks only at hp would still count the
                // empty slot as a living fighter.
                Assert.Equal(0, a.P[3].hp);
            },
        },
    };

    /// <summary>An equipment store with item identifiers at the given high-half positions.</summary>
    private static int[] Equip(params (int at, int item)[] items)
    {
        // An item number fills the top byte of its word, and 0x10 below it is filler the lookup
        // has to ignore: item 57 becomes 0x39000010. Positions not listed stay 0, and a position
        // given twice keeps the last item.
        var e = new int[500];
        foreach (var (at, item) in items) e[at] = item << 24 | 0x10;
        return e;
    }

    /// <summary>
    /// The names come from the table's keys, so a row added to M10 is run without any change here,
    /// and a failure is reported under the row's own text.
    /// </summary>
    public static TheoryData<string> Moment10 => Names(M10);
    [Theory, MemberData(nameof(Moment10))]
    public void Moment_10_vetoes(string row) => Run(M10[row]);

    /// <summary>
    /// Not every row asks the same thing. 279 summons in place of firing, so it answers true and
    /// leaves its timer at 0 despite a column 3 of 800. The row with three firings returns whether
    /// damage was dealt, and the last row calls isskillwait instead of asking moment 10. Seeds fix
    /// the random draws, so the expected slots hold on every run.
    /// </summary>
    private static readonly Dictionary<string, RuleRow> Summons = new()
    {
        ["233 of the party: doll 62 in the last free slot nobody just left"] = new()
        {
            Seed = 1,
            Setup = a =>
            {
                a.Skill(233, 4, -100, cooldown: 1500);
                // The word is looked up by the summoner's character, 14, and packs five levels of
                // five bits, the highest group first. It therefore unpacks to 1, 2, 3, 4, 5 for
                // the doll's slots 0 to 4. The player level of 30 becomes the doll's level.
                a.Own(0, 14, 2, 233); a.Host.PlayerLevel = 30; a.Host.SkillWords[14] = 0b00001_00010_00011_00100_00101;
                // Slots 3 and 4 are taken and slot 8 has only just been left, as its death count
                // of 9 shows. That leaves 5, 6 and 7, of which the last is used. In the 309 row
                // both free slots, 5 and 8, were just left, and there the first one is taken.
                a.Put(3, 6); a.Put(4, 6); a.Fallen(8, 7, deathcount: 9);
            },
            Act = a => a.Ask(10, Bit(3), 0, 233),
            Answer = false,
            Check = a =>
            {
                var p = a.P[7];
                // The doll's chin must equal its slot number, 7, and its rank is 0 like an
                // ordinary enemy's.
                Assert.Equal((62, 30, 0, 7), (p.id, p.lv, p.rank, p.chin));
                Assert.Equal([1, 2, 3, 4, 5], p.slv);
                Assert.Equal(p.mhp, p.hp);
                // The summon starts the summoner's cooldown in slot 2 even though the answer is
                // false and the skill goes on to fire.
                Assert.Equal(1500f, a.P[0].tick[2]);
                Assert.Equal([(7, 62, false)], a.Host.Sprites);
            },
        },
        ["234 of an enemy: unit 65 at the user's level"] = new()
        {
            Seed = 2,
            Setup = a => { a.Own(3, 52, 4, 234); a.P[3].lv = 44; a.Col(234, 3, 700); a.Put(0, 6); a.Host.Difficulty = 2; },
            Act = a => a.Ask(10, Bit(0), 3, 234),
            Answer = false,
            Check = a =>
            {
                // Slots 4 to 8 are free, so the unit lands in the last one. It takes its diff from
                // the host's Difficulty.
                Assert.Equal((65, 2), (a.P[8].id, a.P[8].diff));
                // Only a lower bound is checked: the unit may not fall below its summoner's level
                // of 44.
                Assert.True(a.P[8].lv >= 44);
                // Column 3 of the skill is the cooldown, and the skill was learned in slot 4, so
                // that timer receives the 700.
                Assert.Equal(700f, a.P[3].tick[4]);
            },
        },
        ["309 with every free slot just left takes the first"] = new()
        {
            Seed = 3,
            Setup = a => { a.Own(3, 88, 3, 309); a.Fallen(5, 6); a.Fallen(8, 6); a.Put(4, 6); a.Put(6, 6); a.Put(7, 6); },
            Act = a => a.Ask(10, Bit(0), 3, 309),
            Check = a => Assert.Equal((100, 6), (a.P[5].id, a.P[8].id)),
        },
        ["279 summons into the first free slot instead of firing"] = new()
        {
            Seed = 4,
            Setup = a => { a.Own(0, 78, 1, 279); a.Col(279, 3, 800); a.Put(3, 6); },
            Act = a => a.Ask(10, Bit(3), 0, 279),
            Answer = true,
            Check = a => { Assert.Equal(66, a.P[4].id); Assert.Equal(0f, a.P[0].tick[1]); },
        },
        ["279 with no free slot fires"] = new()
        {
            Setup = a => { a.Own(0, 78, 1, 279); for (int k = 3; k < 9; k++) a.Put(k, 6); },
            Act = a => a.Ask(10, Bit(3), 0, 279),
            Answer = false,
            Check = a => Assert.Empty(a.Host.Sprites),
        },
        ["a second summon, then a third firing dealing its damage"] = new()
        {
            Seed = 5,
            Setup = a => { a.Skill(233, 4, -100, cooldown: 1500); a.Own(3, 14, 2, 233); a.Put(0, 6, hp: 100_000, mhp: 100_000); },
            Act = a =>
            {
                a.Fires(233, 3, 2);
                // The first firing started the slot's cooldown of 1500. It is cleared so that the
                // second firing meets a ready skill and can summon again.
                a.P[3].tick[2] = 0;
                a.Fires(233, 3, 2);
                // Read after both summons, so the comparison measures the third firing alone. The
                // 100,000 hp keep the target alive through all of them.
                int hp = a.P[0].hp;
                a.Fires(233, 3, 2);
                return hp > a.P[0].hp;
            },
            Answer = true,
            Check = a =>
            {
                // An enemy summoner brings doll 63, where the party gets 62. Two living dolls and
                // two sprite changes together show that the third firing summoned nobody and dealt
                // its damage instead.
                Assert.Equal(2, a.P.Count(p => p.id == 63 && p.hp > 0));
                Assert.Equal(2, a.Host.Sprites.Count);
            },
        },
        ["233 waits while six enemies stand with at most one doll"] = new()
        {
            Setup = a => { a.Own(0, 14, 2, 233); for (int k = 3; k < 9; k++) a.Put(k, k == 3 ? 63 : 6); },
            Act = a => a.Engine.isskillwait(0, 0, 233, a.P, a.Store, a.Host, 2),
            Answer = true,
        },
    };

    /// <summary>
    /// Summon rows are listed from their own table, so a new row must go into Summons to be picked
    /// up by this theory.
    /// </summary>
    public static TheoryData<string> SummonRows => Names(Summons);
    [Theory, MemberData(nameof(SummonRows))]
    public void Moment_10_summons(string row) => Run(Summons[row]);
}
