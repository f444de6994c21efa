/*
 * Tests what the irregular rules decide and change while a skill is fired, with a table of named
 * rows for each group of moments. Setup arranges fighters, effects and queued rolls, Act asks the
 * question, and Answer and Check compare the returned value and the state left in the arena. An
 * effect is looked up by the slot that placed it and its skill slot, and its mask names the
 * fighters it rests on, so many checks read which bits stayed or moved. Damage multipliers come
 * back through the engine's skilladdforce, not through the answer.
 */
using Game.Battle;
using static Game.Tests.Battle.Arena;
using static Game.Tests.Battle.Rules;

namespace Game.Tests.Battle;

// Rules asked while a skill is being fired: revivals (3), per-target rules (4), sure hits (5), vetoes (10) and
// the amount rules (12, 13, 20, 25, 29). Party slots 0-2, enemies 3-8.
public class IrregularFiringRulesTests
{
    /// <summary>
    /// The second argument is a mask of fallen allies here, not a slot. With slots 1 and 2 down,
    /// 157 revives slot 1 alone, while 158 revives both in slot order. The number recorded beside
    /// each slot is column 2 of the fired skill: 60, 50 or 40. A fighter that has learned only 164
    /// revives nobody with 159 and answers false.
    /// </summary>
    private static readonly Dictionary<string, RuleRow> M3 = new()
    {
        ["157 brings back the first fallen ally"] = new()
        {
            Setup = a => { a.Own(0, 20, 3, 157); a.Col(157, 2, 60); a.Fallen(1, 4); a.Fallen(2, 6); },
            Act = a => a.Ask(3, Bits(1, 2), 0, 157),
            Answer = true,
            Check = a => Assert.Equal([(1, 60)], a.Host.Revivals),
        },
        ["158 brings back every fallen ally"] = new()
        {
            Setup = a => { a.Own(0, 27, 4, 158); a.Col(158, 2, 50); a.Fallen(1, 4); a.Fallen(2, 6); },
            Act = a => a.Ask(3, Bits(1, 2), 0, 158),
            Check = a => Assert.Equal([(1, 50), (2, 50)], a.Host.Revivals),
        },
        ["159 of character 60"] = new()
        {
            Setup = a => { a.Own(0, 60, 4, 159); a.Col(159, 2, 40); a.Fallen(2, 6); },
            Act = a => a.Ask(3, Bit(2), 0, 159),
            Check = a => Assert.Equal([(2, 40)], a.Host.Revivals),
        },
        ["159 without its slot learned does nothing"] = new()
        {
            Setup = a => { a.Own(0, 36, 1, 164); a.Fallen(2, 6); },
            Act = a => a.Ask(3, Bit(2), 0, 159),
            Answer = false,
            Check = a => Assert.Empty(a.Host.Revivals),
        },
    };

    /// <summary>
    /// Yields the keys of M3, so each row is reported as a case of its own and a failure names the
    /// rule that broke.
    /// </summary>
    public static TheoryData<string> Moment3 => Names(M3);
    [Theory, MemberData(nameof(Moment3))]
    public void Moment_3_revivals(string row) => Run(M3[row]);

    // Instant death of 160 with equal effect power and resistance: -500 per mille at full hit points, 0 at half,
    // 300 at a fifth; never against rank 2 or more.
    [Theory]
    [InlineData(1000, 0f, 0, false)]
    [InlineData(500, 0f, 0, false)]
    [InlineData(200, 299.9f, 0, true)]
    [InlineData(200, 300f, 0, false)]
    [InlineData(200, 0f, 1, true)]
    [InlineData(200, 0f, 2, false)]
    [InlineData(100, 0f, 3, false)]
    public void Moment_4_instant_death_chance(int hp, float roll, int rank, bool killed)
    {
        // With a maximum of 1000, the chance per mille works out as 500 minus the hit points: 500
        // - 200 = 300. The roll must be strictly below it, so 299.9 kills and 300 does not, and at
        // 500 hit points even a roll of 0 fails.
        var a = new Arena();
        a.Own(0, 20, 2, 160);
        // Rank is checked apart from the chance. At 100 hit points the chance would be 400 per
        // mille, yet a target of rank 3 survives a roll of 0, while rank 1 still dies at 200.
        a.Put(3, 4, hp: hp).rank = rank;
        a.Steered.Permille.Enqueue(roll);
        Assert.Equal(killed, a.Ask(4, 3, 0, 160));
        // A failed chance leaves the hit points as they were: the rule deals no damage of its own
        // and leaves that to the rest of the firing.
        Assert.Equal(killed ? 0 : hp, a.P[3].hp);
    }

    [Fact]
    public void Failed_instant_death_deals_the_normal_damage()
    {
        var a = new Arena();
        a.Skill(160, 4, -100);
        a.Own(0, 35, 4, 160);
        // At full hit points the chance is negative, so no roll can kill and none has to be
        // queued.
        a.Put(3, 4);
        // Runs the complete firing instead of one question, because the point is what follows when
        // the rule at moment 4 declines.
        a.Fires(160, 0, 4);
        // Both bounds matter: 0 would mean that the instant death went through, 1000 that the
        // failed chance swallowed the ordinary damage as well.
        Assert.True(a.P[3].hp is > 0 and < 1000);
    }

    /// <summary>
    /// True generally means that the rule has settled this target and ordinary damage is not
    /// wanted, but the answer cannot be read off the effect: 283 kills and still answers false.
    /// Chances are strict upper limits for the roll. At a fifth of its hit points a target dies to
    /// 187 on a roll of 199 and to 283 on 299. For 283 a diff of 5 kills without depending on that
    /// chance, but rank 2 still protects, and fewer than two foes rule out the kill even on a roll
    /// of 0.
    /// </summary>
    private static readonly Dictionary<string, RuleRow> M4 = new()
    {
        ["160 of 47 s3 with effect power over resistance"] = new()
        {
            Setup = a => { a.Own(0, 47, 3, 160).spc = 100; a.Put(3, 4, hp: 500); a.Steered.Permille.Enqueue(49f); },
            Act = a => a.Ask(4, 3, 0, 160),
            Answer = true,
            Check = a => Assert.Equal(0, a.P[3].hp),
        },
        ["187 at a fifth: 200 per mille"] = new()
        {
            Setup = a => { a.Own(3, 58, 3, 187); a.Put(0, 4, hp: 200); a.Steered.Permille.Enqueue(199f); },
            Act = a => a.Ask(4, 0, 3, 187),
            Answer = true,
            Check = a => Assert.Equal(0, a.P[0].hp),
        },
        ["187 at half: no chance"] = new()
        {
            Setup = a => { a.Own(3, 58, 3, 187); a.Put(0, 4, hp: 500); a.Steered.Permille.Enqueue(0f); },
            Act = a => a.Ask(4, 0, 3, 187),
            Answer = false,
            Check = a => Assert.Equal(500, a.P[0].hp),
        },
        ["283 kills a versus fighter at once"] = new()
        {
            Setup = a => { a.Own(0, 80, 3, 283); a.Put(3, 4).diff = 5; a.Put(4, 6); },
            Act = a => a.Ask(4, 3, 0, 283),
            Answer = false,
            Check = a => Assert.Equal(0, a.P[3].hp),
        },
        ["283 chance grows as the target weakens"] = new()
        {
            Setup = a => { a.Own(0, 80, 3, 283); a.Put(3, 4, hp: 200); a.Put(4, 6); a.Steered.Permille.Enqueue(299f); },
            Act = a => a.Ask(4, 3, 0, 283),
            Check = a => Assert.Equal(0, a.P[3].hp),
        },
        ["283 needs two fighters on the other side"] = new()
        {
            Setup = a => { a.Own(0, 80, 3, 283); a.Put(3, 4, hp: 200); a.Steered.Permille.Enqueue(0f); },
            Act = a => a.Ask(4, 3, 0, 283),
            Answer = false,
            Check = a => Assert.Equal(200, a.P[3].hp),
        },
        ["283 spares a target too far above the user"] = new()
        {
            Setup = a =>
            {
                // Column 2 of 283 limits how far the target's level may lie above the user's, here
                // to 5.
                a.Own(0, 80, 3, 283); a.Col(283, 2, 5);
                // Everything else favours the kill: few hit points, a second foe at slot 4 and a
                // roll of 0. Level 16 is therefore the only reason the target survives.
                a.Put(3, 4, lv: 16, hp: 200); a.Put(4, 6); a.Steered.Permille.Enqueue(0f);
            },
            Act = a => a.Ask(4, 3, 0, 283),
            Check = a => Assert.Equal(200, a.P[3].hp),
        },
        ["283 spares a boss"] = new()
        {
            Setup = a => { a.Own(0, 80, 3, 283); a.Put(3, 4).diff = 5; a.P[3].rank = 2; a.Put(4, 6); },
            Act = a => a.Ask(4, 3, 0, 283),
            Check = a => Assert.Equal(1000, a.P[3].hp),
        },
        ["161 multiplies against a frozen target"] = new()
        {
            Setup = a => { a.Own(0, 5, 4, 161); a.Col(161, 2, 3); a.Put(3, 4); a.Effect(4, 1, 30, Bit(3)); },
            Act = a => a.Ask(4, 3, 0, 161),
            Answer = false,
            Check = a => Assert.Equal(3, a.Engine.skilladdforce),
        },
        ["161 against a target not frozen: multiplier 1"] = new()
        {
            Setup = a => { a.Own(0, 5, 4, 161); a.Col(161, 2, 3); a.Put(3, 4); a.Engine.skilladdforce = 7; },
            Act = a => a.Ask(4, 3, 0, 161),
            Check = a => Assert.Equal(1, a.Engine.skilladdforce),
        },
        ["162 wakes and clears the user's side"] = new()
        {
            Setup = a =>
            {
                // The asked target is the user itself, yet the rule works on the whole side: slot
                // 1 has to be freed as well as slot 0.
                a.Own(0, 26, 3, 162); a.Put(1, 4); a.Put(3, 6); a.Put(4, 7);
                a.Effect(3, 1, 31, Bit(1)); a.Effect(3, 2, 36, Bits(0, 4)); a.Effect(0, 1, 31, Bit(4));
            },
            Act = a => a.Ask(4, 0, 0, 162),
            Answer = false,
            Check = a =>
            {
                // Slot 1 was the only bearer, so removing its bit empties the mask and the effect
                // is switched off altogether.
                Assert.False(a.Buff(3, 1).flg);
                // This effect was shared across the sides. Only slot 0 is taken out, and it goes
                // on running for slot 4.
                Assert.Equal(Bit(4), a.Buff(3, 2).enemyid);
                Assert.Equal(Bit(4), a.Buff(0, 1).enemyid);
            },
        },
        ["163 takes debuffs and states off the user's side"] = new()
        {
            Setup = a => Cleanse(a, 27, 1, 163),
            Act = a => a.Ask(4, 0, 0, 163),
            Answer = false,
            Check = Cleansed,
        },
        ["164 the same removal, answering true"] = new()
        {
            Setup = a => Cleanse(a, 36, 1, 164),
            Act = a => a.Ask(4, 0, 0, 164),
            Answer = true,
            Check = Cleansed,
        },
        ["171 the same removal"] = new()
        {
            Setup = a => Cleanse(a, 57, 3, 171),
            Act = a => a.Ask(4, 0, 0, 171),
            Answer = false,
            Check = Cleansed,
        },
        ["165 turns the user's side's debuffs onto the user and the other side"] = new()
        {
            Setup = a => { a.Own(0, 39, 1, 165); a.Put(1, 4); a.Put(3, 6); a.Effect(3, 1, 3, Bits(1), tval: -20); a.Effect(3, 2, 19, Bit(1), tval: 20); },
            Act = a => a.Ask(4, 0, 0, 165),
            Answer = true,
            Check = a =>
            {
                // The debuff leaves ally 1 and lands on the user and every enemy position,
                // including those with no fighter. The cast is needed because C# computes | on
                // small integers as int.
                Assert.Equal((ushort)(Bit(0) | SkillMgr.EnemyMask), a.Buff(3, 1).enemyid);
                // A raise of +20 is no debuff, so it stays where it was.
                Assert.Equal(Bit(1), a.Buff(3, 2).enemyid);
            },
        },
        ["167 inverts the other side's buffs"] = new()
        {
            Setup = a => { a.Own(0, 39, 4, 167); a.Put(3, 6); a.Effect(3, 1, 19, Bit(3), tval: 20); a.Effect(0, 1, 19, Bit(0), tval: 20); },
            Act = a => a.Ask(4, 3, 0, 167),
            Answer = true,
            Check = a => Assert.Equal((-20, 20), (a.Buff(3, 1).tval, a.Buff(0, 1).tval)),
        },
        ["168 with one target: the multiplier counts the stripped buffs"] = new()
        {
            Setup = ThreeBuffedEnemies,
            Act = a => a.Ask(4, 3, 0, 168),
            Answer = false,
            Check = a =>
            {
                // One buff is stripped from each of three enemies, which makes the multiplier 3.
                // In the next row the second and third targets find nothing left to strip, so a
                // fresh count would lose the 3; it has to be kept from the first target.
                Assert.Equal(3, a.Engine.skilladdforce);
                Assert.All([3, 4, 5], k => Assert.False(a.Buff(k, 1).flg));
            },
        },
        ["168 with three targets: later targets keep the first count"] = new()
        {
            Setup = ThreeBuffedEnemies,
            Act = a => a.Ask(4, 3, 0, 168) | a.Ask(4, 4, 0, 168) | a.Ask(4, 5, 0, 168),
            Check = a => Assert.Equal(3, a.Engine.skilladdforce),
        },
        ["169 clears states from the user's side"] = new()
        {
            Setup = a => { a.Own(0, 48, 3, 169); a.Put(3, 6); a.Effect(3, 1, 35, Bits(0, 3)); },
            Act = a => a.Ask(4, 0, 0, 169),
            Answer = true,
            Check = a => Assert.Equal(Bit(3), a.Buff(3, 1).enemyid),
        },
        ["170 steals invincibility and buffs"] = new()
        {
            Setup = a =>
            {
                // Ally 1 already shares one of the buffs to be stolen, which tests that stealing
                // adds the user without dropping fighters of its own side.
                a.Own(0, 49, 1, 170); a.Put(1, 4); a.Put(3, 6); a.Put(4, 7);
                // Slot 3 is the target asked about, but slot 4 loses its share too: Bits(1, 3, 4)
                // becomes Bits(0, 1), with both foes out and the user in. The state 39 passes from
                // slot 3 to the user alone.
                a.Effect(3, 1, 39, Bit(3), isact: 0); a.Effect(4, 1, 19, Bits(1, 3, 4), tval: 30);
            },
            Act = a => a.Ask(4, 3, 0, 170),
            Answer = true,
            Check = a => Assert.Equal((Bit(0), Bits(0, 1)), (a.Buff(3, 1).enemyid, a.Buff(4, 1).enemyid)),
        },
        ["character 42 joins every raise of parameters 4-29, passive ones too"] = new()
        {
            Setup = a =>
            {
                // 42 has no hit points left and still joins, so the rule does not depend on its
                // being alive. The question is about an ordinary strike between two other
                // fighters.
                a.Own(4, 42, 4, 172).hp = 0;
                a.Put(0, 4); a.Put(3, 6);
                // The first two effects qualify: a raise of 19 that is passive and rests on the
                // other side, and a raise of 4, the lowest parameter that counts.
                a.Effect(0, 1, 19, Bit(0), tval: 20, isact: 0);
                a.Effect(0, 2, 4, Bit(3), tval: 10);
                // The last two must stay unchanged: parameter 3 lies just under the range, and the
                // change of 19 by -10 is a lowering, not a raise.
                a.Effect(3, 1, 3, Bit(3), tval: 10);
                a.Effect(3, 2, 19, Bit(0), tval: -10);
            },
            Act = a => a.Ask(4, 3, 0, Strike),
            Answer = false,
            Check = a =>
            {
                Assert.Equal(Bits(0, 4), a.Buff(0, 1).enemyid);
                Assert.Equal(Bits(3, 4), a.Buff(0, 2).enemyid);
                Assert.Equal(Bit(3), a.Buff(3, 1).enemyid);
                Assert.Equal(Bit(0), a.Buff(3, 2).enemyid);
            },
        },
        ["177 multiplies against character 5"] = new()
        {
            Setup = a => { a.Own(0, 44, 2, 177); a.Col(177, 2, 4); a.Put(3, 5); },
            Act = a => a.Ask(4, 3, 0, 177),
            Answer = false,
            Check = a => Assert.Equal(4, a.Engine.skilladdforce),
        },
        ["177 against anyone else leaves the multiplier"] = new()
        {
            Setup = a => { a.Own(0, 44, 2, 177); a.Col(177, 2, 4); a.Put(3, 6); },
            Act = a => a.Ask(4, 3, 0, 177),
            Check = a => Assert.Equal(1, a.Engine.skilladdforce),
        },
        ["192 fires skill 6 at slot 2"] = new()
        {
            Setup = a => { a.Own(0, 37, 4, 192); a.Own(0, 37, 2, 6); a.Skill(6, 4, -100, cooldown: 333); a.Put(3, 6); },
            Act = a => a.Ask(4, 3, 0, 192),
            Answer = false,
            Check = a => { Assert.Equal(333f, a.P[0].tick[2]); Assert.True(a.P[3].hp < 1000); },
        },
        ["193 fires skill 156 at slot 2"] = new()
        {
            Setup = a => { a.Own(0, 57, 4, 193); a.Own(0, 57, 2, 156); a.Skill(156, 4, -100, cooldown: 334); a.Put(3, 6); },
            Act = a => a.Ask(4, 3, 0, 193),
            Check = a => Assert.Equal(334f, a.P[0].tick[2]),
        },
        ["202 against a target not frozen answers true"] = new()
        {
            Setup = a => { a.Own(0, 5, 3, 202); a.Put(3, 6); },
            Act = a => a.Ask(4, 3, 0, 202),
            Answer = true,
        },
        ["202 against a frozen target answers false"] = new()
        {
            Setup = a => { a.Own(0, 5, 3, 202); a.Put(3, 6); a.Effect(3, 1, 30, Bit(3)); },
            Act = a => a.Ask(4, 3, 0, 202),
            Answer = false,
        },
        ["202 places its freeze without a resistance roll"] = new()
        {
            Setup = a =>
            {
                a.Skill(202, 4, 0, tstat: 30, tick: 300, cooldown: 900);
                a.Own(0, 5, 3, 202); a.Put(3, 6).slv[0] = 0;
                // Such a high resistance, together with a default percent roll of 99, would stop
                // the freeze if any resistance roll were made. State 30 on the target therefore
                // proves that 202 bypasses it.
                a.P[3].reg = 100_000;
                a.Steered.DefaultPercent = 99;
            },
            Act = a => a.Fires(202, 0, 3),
            Check = a => Assert.True(BuffArray.hasstate(a.P, 3, 30, a.Store)),
        },
        ["22 s3 shrugs off damage by chance"] = new()
        {
            Setup = a => { a.Put(0, 4); a.Own(3, 22, 3, 208); a.Col(208, 1, 30); a.Steered.Percent.Enqueue(29.9f); },
            Act = a => a.Ask(4, 3, 0, Strike),
            Answer = true,
        },
        ["22 s3 fails its chance"] = new()
        {
            Setup = a => { a.Put(0, 4); a.Own(3, 22, 3, 208); a.Col(208, 1, 30); a.Steered.Percent.Enqueue(30f); },
            Act = a => a.Ask(4, 3, 0, Strike),
            Answer = false,
        },
        ["22 s3 sealed takes the damage"] = new()
        {
            Setup = a => { a.Put(0, 4); a.Own(3, 22, 3, 208); a.Col(208, 1, 30); a.Steered.Percent.Enqueue(0f); a.Effect(0, 1, 34, Bit(3)); },
            Act = a => a.Ask(4, 3, 0, Strike),
            Answer = false,
        },
        ["22 s3 does not refuse a heal"] = new()
        {
            Setup = a => { a.Put(4, 4); a.Own(3, 22, 3, 208); a.Col(208, 1, 100); a.Steered.Percent.Enqueue(0f); },
            Act = a => a.Ask(4, 3, 4, Heal),
            Answer = false,
        },
        ["54 s1 is not hit by a single attack beside an ally"] = new()
        {
            Setup = a => { a.Put(0, 4); a.Own(3, 54, 1, 210); a.Put(4, 6); },
            Act = a => a.Ask(4, 3, 0, Strike),
            Answer = true,
        },
        ["54 s1 alone is hit"] = new()
        {
            Setup = a => { a.Put(0, 4); a.Own(3, 54, 1, 210); a.Put(4, 63); },
            Act = a => a.Ask(4, 3, 0, Strike),
            Answer = false,
        },
        ["54 s1 is hit by an area attack"] = new()
        {
            Setup = a => { a.Put(0, 4); a.Own(3, 54, 1, 210); a.Put(4, 6); },
            Act = a => a.Ask(4, 3, 0, Area),
            Answer = false,
        },
        ["a poisoned fighter's normal attack misses against 32 s4"] = new()
        {
            Setup = a => { a.Put(0, 4); a.Own(4, 32, 4, 209); a.Put(3, 6); a.Effect(3, 1, 35, Bit(0)); },
            Act = a => a.Ask(4, 3, 0, Strike, isskill: false),
            Answer = true,
        },
        ["a poisoned fighter's skill still hits"] = new()
        {
            Setup = a => { a.Put(0, 4); a.Own(4, 32, 4, 209); a.Put(3, 6); a.Effect(3, 1, 35, Bit(0)); },
            Act = a => a.Ask(4, 3, 0, Strike),
            Answer = false,
        },
        ["18 of 29 s3 multiplies by chance"] = new()
        {
            Setup = a => { a.Own(0, 29, 3, 224); a.Col(224, 1, 40); a.Col(224, 2, 3); a.Put(3, 6); a.Steered.Percent.Enqueue(39f); },
            Act = a => a.Ask(4, 3, 0, 18),
            Answer = false,
            Check = a => Assert.Equal(3, a.Engine.skilladdforce),
        },
        ["226 squares the number of foes"] = new()
        {
            Setup = a => { a.Own(0, 38, 4, 226); a.Put(3, 6); a.Put(4, 6); a.Put(8, 7); },
            Act = a => a.Ask(4, 3, 0, 226),
            Check = a => Assert.Equal(9, a.Engine.skilladdforce),
        },
        ["226 against one foe leaves the multiplier"] = new()
        {
            Setup = a => { a.Own(0, 38, 4, 226); a.Put(3, 6); },
            Act = a => a.Ask(4, 3, 0, 226),
            Check = a => Assert.Equal(1, a.Engine.skilladdforce),
        },
        ["264 multiplies with a chance of its level"] = new()
        {
            Setup = a => { a.Own(0, 78, 3, 264, level: 9); a.Put(3, 6); a.Steered.Percent.Enqueue(8.9f); },
            Act = a => a.Ask(4, 3, 0, 264),
            Check = a => Assert.Equal(5, a.Engine.skilladdforce),
        },
        ["265 strips the other side's buffs"] = new()
        {
            Setup = a => { a.Own(0, 79, 2, 265); a.Put(3, 6); a.Effect(3, 1, 19, Bits(0, 3), tval: 20); },
            Act = a => a.Ask(4, 3, 0, 265),
            Answer = false,
            Check = a => Assert.Equal(Bit(0), a.Buff(3, 1).enemyid),
        },
        ["269 at exactly its threshold fires 270"] = new()
        {
            Setup = a => { a.Own(0, 77, 2, 269).hp = 500; a.Col(270, 4, 50); a.Skill(270, 5, 100, cooldown: 444, treqval: 50); a.Put(3, 6); },
            Act = a => a.Ask(4, 3, 0, 269),
            Answer = true,
            Check = a => Assert.Equal(444f, a.P[0].tick[2]),
        },
        ["269 above its threshold lets the damage go ahead"] = new()
        {
            Setup = a => { a.Own(0, 77, 2, 269).hp = 501; a.Skill(270, 5, 100, cooldown: 444, treqval: 50); a.Put(3, 6); },
            Act = a => a.Ask(4, 3, 0, 269),
            Answer = false,
            Check = a => Assert.Equal(0f, a.P[0].tick[2]),
        },
        ["325 pays hit points to bring back character 98"] = new()
        {
            Setup = a => { a.Own(0, 94, 4, 325); a.Fallen(1, 98).slv[4] = 5; a.Put(3, 6); },
            Act = a => a.Ask(4, 3, 0, 325),
            Answer = true,
            Check = a => { Assert.Equal(700, a.P[0].hp); Assert.Equal([(1, 50)], a.Host.Revivals); },
        },
        ["325 without a fallen 98"] = new()
        {
            Setup = a => { a.Own(0, 94, 4, 325); a.Put(1, 98); a.Put(3, 6); },
            Act = a => a.Ask(4, 3, 0, 325),
            Answer = false,
            Check = a => Assert.Equal(1000, a.P[0].hp),
        },
        ["329 copies an ally's buff onto the whole side"] = new()
        {
            Setup = a => { a.Own(0, 93, 2, 329, level: 10); a.Col(329, 2, 600); a.Put(1, 4); a.Put(3, 6); a.Effect(1, 3, 19, Bit(1), tval: 20); },
            Act = a => a.Ask(4, 3, 0, 329),
            Answer = true,
            Check = a =>
            {
                // The copy is stored under the user's slot 0 and skill slot 2, not under the ally
                // whose buff was read. If that place is still occupied, the next row expects false
                // and the running value of 5 left alone.
                var b = a.Buff(0, 2);
                // At level 10 the copy keeps 70 percent of the value, 20 becoming 14, and its
                // duration of 600 comes from column 2. It covers all party positions, not just the
                // two that are filled. For 330 at level 20 a value of 10 is copied in full.
                Assert.Equal((19, 14, 600, SkillMgr.PartyMask), (b.tstat, b.tval, b.tick, b.enemyid));
            },
        },
        ["329 while its copy still runs"] = new()
        {
            Setup = a => { a.Own(0, 93, 2, 329); a.Put(1, 4); a.Put(3, 6); a.Effect(1, 3, 19, Bit(1), tval: 20); a.Effect(0, 2, 19, Bit(0), tval: 5); },
            Act = a => a.Ask(4, 3, 0, 329),
            Answer = false,
            Check = a => Assert.Equal(5, a.Buff(0, 2).tval),
        },
        ["330 copies a foe's buff onto the other side"] = new()
        {
            Setup = a => { a.Own(0, 93, 3, 330, level: 20); a.Put(3, 6); a.Effect(3, 1, 4, Bit(3), tval: 10); },
            Act = a => a.Ask(4, 3, 0, 330),
            Answer = true,
            Check = a => Assert.Equal((4, 10, SkillMgr.EnemyMask), (a.Buff(0, 3).tstat, a.Buff(0, 3).tval, a.Buff(0, 3).enemyid)),
        },
        ["293 fires 17 at slot 4"] = FollowUp(97, 4, 293, 17, 4),
        ["294 fires 31 at slot 2"] = FollowUp(90, 2, 294, 31, 2),
        ["296 fires 17 at slot 1"] = FollowUp(94, 1, 296, 17, 1),
        ["299 fires 0 at slot 2"] = FollowUp(96, 2, 299, 0, 2),
        ["318 fires 2 at slot 3"] = FollowUp(90, 3, 318, 2, 3),
    };

    /// <summary>
    /// Shared setup for 163, 164 and 171, which remove the same things and differ in their answers:
    /// only 164 answers true. The user stands at slot 0, and c and n say which character has
    /// learned the skill and in which slot.
    /// </summary>
    private static void Cleanse(Arena a, int c, int n, int skill)
    {
        a.Own(0, c, n, skill);
        a.Put(1, 4);
        a.Put(3, 6);
        // Three cases for the removal: a lowering that rests on ally 1 alone, a state shared by
        // the user and a foe, and a raise that must not be touched.
        a.Effect(3, 1, 3, Bit(1), tval: -20);
        a.Effect(3, 2, 35, Bits(0, 3));
        a.Effect(3, 3, 19, Bit(1), tval: 20);
    }

    /// <summary>
    /// Counterpart of Cleanse, and valid only after it, since the masks expected here are the ones
    /// set there minus the party's bits.
    /// </summary>
    private static void Cleansed(Arena a)
    {
        // Slot 1 was the sole bearer, so the effect ends instead of staying on with an empty mask.
        Assert.False(a.Buff(3, 1).flg);
        // The foe at slot 3 keeps the state; only the user's bit has gone.
        Assert.Equal(Bit(3), a.Buff(3, 2).enemyid);
        Assert.Equal(Bit(1), a.Buff(3, 3).enemyid);
    }

    /// <summary>
    /// Gives each enemy a separate buff, placed by itself, so that stripping the side counts three
    /// effects instead of one with three bits. The row that asks about all three targets joins the
    /// calls with a single |, which evaluates every one of them; || would stop at the first true.
    /// </summary>
    private static void ThreeBuffedEnemies(Arena a)
    {
        a.Own(0, 44, 4, 168);
        for (int k = 3; k <= 5; k++)
        {
            a.Put(k, 6);
            a.Effect(k, 1, 19, Bit(k), tval: 20);
        }
    }

    /// <summary>
    /// Builds a row in which asking about one skill makes the user fire another. fired is the skill
    /// that goes off, and at is the slot whose timer has to take its cooldown.
    /// </summary>
    private static RuleRow FollowUp(int c, int n, int skill, int fired, int at) => new()
    {
        Setup = a =>
        {
            a.Own(0, c, n, skill);
            // When both share a slot, as with 294 at slot 2, the slot keeps the asking skill,
            // because the rule needs that one learned. Otherwise the fired skill is given a slot
            // of its own.
            a.Own(0, c, at, at == n ? skill : fired);
            // The cooldown of 555 belongs to the fired skill alone, so finding it in tick[at]
            // shows which skill went off even where the slot holds the other one.
            a.Skill(fired, 4, -100, cooldown: 555);
            a.Put(3, 6);
        },
        Act = a => a.Ask(4, 3, 0, skill),
        Answer = false,
        Check = a => { Assert.Equal(555f, a.P[0].tick[at]); Assert.True(a.P[3].hp < 1000); },
    };

    public static TheoryData<string> Moment4 => Names(M4);
    /// <summary>
    /// The target comes before the user in the question, so defensive rules have their owner at
    /// slot 3 or beside it. 22 s3 refuses damage on a roll below 30, but not a heal from its own
    /// side, even at a chance of 100. 54 s1 avoids a single attack only beside a suitable ally; a
    /// 63 does not count. The limit of 269 is inclusive, unlike the rolls: 500 of 1000 hit points
    /// fires 270, 501 does not.
    /// </summary>
    [Theory, MemberData(nameof(Moment4))]
    public void Moment_4_per_target_rules(string row) => Run(M4[row]);

    /// <summary>
    /// A sure hit depends on the slot being learned: 23 with only 240 in slot 4 gets false for 173,
    /// which belongs to slot 2. For 229 the answer stays false, and the effect is a counterattack:
    /// the target's own timer takes 777 and the user is hurt.
    /// </summary>
    private static readonly Dictionary<string, RuleRow> M5 = new()
    {
        ["173 of 23 s2 always hits"] = SureHit(23, 2, 173),
        ["240 of 23 s4 always hits"] = SureHit(23, 4, 240),
        ["228 of 2 s4 always hits"] = SureHit(2, 4, 228),
        ["304 of 96 s4 always hits"] = SureHit(96, 4, 304),
        ["a sure hit needs its slot"] = new()
        {
            Setup = a => { a.Own(0, 23, 4, 240); a.Put(3, 6); },
            Act = a => a.Ask(5, 3, 0, 173),
            Answer = false,
        },
        ["an evaded 229 is answered with 229"] = new()
        {
            Setup = a => { a.Skill(229, 4, -100, cooldown: 777); a.Own(0, 19, 3, 229); a.Own(3, 19, 3, 229); },
            Act = a => a.Ask(5, 3, 0, 229),
            Answer = false,
            Check = a => { Assert.Equal(777f, a.P[3].tick[3]); Assert.True(a.P[0].hp < 1000); },
        },
    };

    /// <summary>
    /// The user has learned the very skill it fires, and the target is an ordinary 6, so nothing
    /// but the skill's own rule can make the answer true.
    /// </summary>
    private static RuleRow SureHit(int c, int n, int skill) => new()
    {
        Setup = a => { a.Own(0, c, n, skill); a.Put(3, 6); },
        Act = a => a.Ask(5, 3, 0, skill),
        Answer = true,
    };

    public static TheoryData<string> Moment5 => Names(M5);
    [Theory, MemberData(nameof(Moment5))]
    public void Moment_5_sure_hits(string row) => Run(M5[row]);

    /// <summary>
    /// The number before each name is the moment asked. For 41 s3 the margin of hit over avd is
    /// held against column 1: 40 - 10 = 30 is under 31 and the damage becomes 1, while 41 - 10 = 31
    /// is not. The shield of 95 s3 works from slot 5 for a target at slot 3, on a roll strictly
    /// below 25. Moment 25 takes a mask of targets, hence Bit(3), and needs a 75 that is not frozen
    /// by state 30.
    /// </summary>
    private static readonly Dictionary<string, RuleRow> Amounts = new()
    {
        ["12: 41 s3 hard to hit takes 1"] = new()
        {
            Setup = a => { a.Put(0, 4, hit: 40); a.Own(3, 41, 3, 218).avd = 10; a.Col(218, 1, 31); },
            Act = a => a.Ask(12, 3, 0, Strike),
            Answer = true,
        },
        ["12: 41 s3 easy enough to hit"] = new()
        {
            Setup = a => { a.Put(0, 4, hit: 41); a.Own(3, 41, 3, 218).avd = 10; a.Col(218, 1, 31); },
            Act = a => a.Ask(12, 3, 0, Strike),
            Answer = false,
        },
        ["12: a shielding 95 s3 beside the target by chance"] = new()
        {
            Setup = a => { a.Put(0, 4); a.Put(3, 6); a.Own(5, 95, 3, 314); a.Col(314, 1, 25); a.Steered.Percent.Enqueue(24f); },
            Act = a => a.Ask(12, 3, 0, Strike),
            Answer = true,
        },
        ["12: a shielding 95 s3 that fails its chance"] = new()
        {
            Setup = a => { a.Put(0, 4); a.Put(3, 6); a.Own(5, 95, 3, 314); a.Col(314, 1, 25); a.Steered.Percent.Enqueue(25f); },
            Act = a => a.Ask(12, 3, 0, Strike),
            Answer = false,
        },
        ["13: 55 s3 caps the damage"] = new()
        {
            Setup = a => { a.Put(0, 4); a.Own(3, 55, 3, 219); },
            Act = a => a.Ask(13, 3, 0, Strike),
            Answer = true,
        },
        ["20: 240 of 23 s4 cannot kill"] = new()
        {
            Setup = a => { a.Own(0, 23, 4, 240); a.Put(3, 6); },
            Act = a => a.Ask(20, 3, 0, 240),
            Answer = true,
        },
        ["25: a live 75 s4 swaps attack and defence"] = new()
        {
            Setup = a => { a.Put(0, 4); a.Put(3, 6); a.Own(8, 75, 4, 246); },
            Act = a => a.Ask(25, Bit(3), 0, Strike),
            Answer = true,
        },
        ["25: a frozen 75 s4 does not"] = new()
        {
            Setup = a => { a.Put(0, 4); a.Put(3, 6); a.Own(8, 75, 4, 246); a.Effect(0, 1, 30, Bit(8)); },
            Act = a => a.Ask(25, Bit(3), 0, Strike),
            Answer = false,
        },
        ["29: 324 of 92 s4 deals fixed damage"] = new()
        {
            Setup = a => { a.Own(0, 92, 4, 324); a.Put(3, 6); },
            Act = a => a.Ask(29, 3, 0, 324),
            Answer = true,
        },
        ["29: another skill of 92 does not"] = new()
        {
            Setup = a => { a.Own(0, 92, 4, 324); a.Put(3, 6); },
            Act = a => a.Ask(29, 3, 0, Strike),
            Answer = false,
        },
    };

    /// <summary>
    /// These five moments share one table because each of their rows needs only an answer: no row
    /// has a Check, so the amounts themselves are not tested here.
    /// </summary>
    public static TheoryData<string> AmountMoments => Names(Amounts);
    [Theory, MemberData(nameof(AmountMoments))]
    public void Moments_12_13_20_25_29_amount_rules(string row) => Run(Amounts[row]);
}
