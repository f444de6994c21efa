/*
 * Checks the irregular rule table in two ways. The first tests compare its rows with the owner
 * fixture, with the constants of Moment and State and with fixed lookups, so a wrong number in a
 * row shows up as a named failure. The last theory builds a full field of nine fighters for each
 * owner character and drives the skill engine for three rounds. That theory asserts nothing: it
 * fails only when a call throws.
 */
using Game.Battle;
using Game.Data;
using Game.Runtime;

namespace Game.Tests.Battle;

/// <summary>The rule table against the owner table, and every owner's skills fired over the game's own tables.</summary>
public class IrregularRulesTableTests
{
    /// <summary>
    /// Read once, when the class is first used. OwnerCharacters reads it too, so a missing or
    /// malformed fixture already breaks the listing of the theory's cases.
    /// </summary>
    private static readonly (int character, int slot, int skill)[] Owners = LoadOwners();

    private static (int, int, int)[] LoadOwners()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Data", "fixtures", "skill-owners.tsv");
        return ContentFile.Parse("skill-owners.tsv", File.ReadAllText(path)).Rows
            .Select(r => (r.Int("character"), r.Int("slot"), r.Int("skill"))).ToArray();
    }

    /// <summary>
    /// Moments is indexed by moment number and may hold null entries, which are skipped here so
    /// that callers see rows only.
    /// </summary>
    private static IEnumerable<IrregularRule> AllRules()
        => IrregularRules.Moments.Where(m => m != null).SelectMany(m => m!.rules);

    [Fact]
    public void Every_rule_names_owners_and_skills_of_the_owner_table()
    {
        var characters = Owners.Select(o => o.character).ToHashSet();
        var skills = Owners.Select(o => o.skill).ToHashSet();
        foreach (var r in AllRules())
        {
            // A negative skill marks a rule not tied to a single skill, so it needs no owner row.
            // Null owners likewise count as an empty list.
            Assert.True(r.skill < 0 || skills.Contains(r.skill), $"moment {r.moment}: skill {r.skill} has no owner row");
            foreach (int c in r.owners ?? [])
                Assert.True(characters.Contains(c), $"moment {r.moment}, skill {r.skill}: owner {c} has no owner row");
        }
    }

    // Only the player's lock-on (16) and the resistance fallback (7) speak with no owner on the field.
    [Fact]
    public void Every_moment_has_rules_and_an_empty_field_skips_them()
    {
        var empty = Enumerable.Range(0, 9).Select(_ => new Pstatus()).ToArray();
        for (int m = 1; m <= 30; m++)
        {
            var rules = IrregularRules.Moments[m];
            Assert.True(rules != null && rules.rules.Length > 0, $"moment {m} has no rule");
            // Math.Max turns the negative skill of an untied rule into 0 before asking. Moment 7
            // is expected to be closed here like the others: its true answer without an owner does
            // not come through mayanswer.
            Assert.Equal(m == 16, rules!.mayanswer(Math.Max(rules.rules[0].skill, 0), empty));
        }
    }

    /// <summary>
    /// Aliases repeat the number of another constant, so they must be passed in by name; otherwise
    /// the sorted list would hold a duplicate and fail the comparison with the range.
    /// </summary>
    private static int[] Named(Type t, params string[] aliases)
        => t.GetFields().Where(f => f.IsLiteral && !aliases.Contains(f.Name)).Select(f => (int)f.GetRawConstantValue()!).ToArray();

    // A mistyped constant would move a rule or a state test elsewhere without any other failure: each moment
    // 1-30 and each state 30-40 has exactly one name, and every rule row sits at a named moment.
    [Fact]
    public void Every_moment_and_state_has_one_name_and_every_rule_a_named_moment()
    {
        var moments = Named(typeof(Moment), nameof(Moment.Last));
        // Order keeps duplicates, so a gap, a repeat or a number outside 1-30 each breaks the
        // equality.
        Assert.Equal(Enumerable.Range(1, 30), moments.Order());
        Assert.Equal(IrregularRules.MomentCount, Moment.Last + 1);
        foreach (var r in AllRules()) Assert.True(moments.Contains(r.moment), $"rule of skill {r.skill} at moment {r.moment}");

        var states = Named(typeof(State), nameof(State.First), nameof(State.LastHarmful), nameof(State.Last));
        // The second argument of Range is a count: 11 numbers from 30 give 30 to 40.
        Assert.Equal(Enumerable.Range(30, 11), states.Order());
        foreach (int s in states) Assert.False(string.IsNullOrEmpty(Stats.idTostring[0, s]), $"state {s} has no name");
    }

    [Fact]
    public void A_skill_finds_its_rules_by_number()
    {
        Assert.Equal([10], IrregularRules.find(10, 233).Select(r => r.moment));
        // Only the sum is pinned: the two skills have two rules between them at moment 8.
        Assert.Equal(2, IrregularRules.find(8, 286).Count() + IrregularRules.find(8, 331).Count());
        Assert.Contains(IrregularRules.find(4, 168), r => r.skill == 168);
        // The order counts as well: the rules must come back by rising moment.
        Assert.Equal([4, 7, 10], IrregularRules.rulesof(283).Select(r => r.moment));
    }

    public static TheoryData<int, int> OwnerCharacters()
    {
        var d = new TheoryData<int, int>();
        // A character has one row per owned skill, hence Distinct; each remaining one gives two
        // cases, level 1 and level 20.
        foreach (int c in Owners.Select(o => o.character).Where(c => c is > 0 and <= 100 and not (68 or 72 or 73 or 74)).Distinct())
        {
            d.Add(c, 1);
            d.Add(c, 20);
        }
        return d;
    }

    // Each owner, learned at the lowest and the highest level, fires all five slots from both sides among living,
    // fallen and summoned fighters, and the loop's questions are asked about everyone: nothing may throw.
    [Theory, MemberData(nameof(OwnerCharacters))]
    public void Every_owner_fires_its_skills_over_the_game_tables(int c, int level)
    {
        foreach (int at in (int[])[0, 4])
        {
            // The seed depends only on the case, so a failure repeats exactly: character 5 at
            // level 20 in slot 4 always gets 524.
            var random = new SeededRandom((ulong)(c * 100 + level + at));
            var host = new RecordingHost(random) { PlayerLevel = 40, Stage = 7 };
            var engine = new SkillMgr(random);
            var store = new BuffArray();
            store.init(host);
            var p = new Pstatus[9];
            for (int k = 0; k < 9; k++) p[k] = new Pstatus(random, null);
            var zeros = new int[63];
            var buffs = new int[9, 63];
            // Five skill levels packed at five bits each. Level 20 fits below the limit of 32, so
            // neighbouring fields do not overlap.
            int word = level << 20 | level << 15 | level << 10 | level << 5 | level;
            int[] ids = [c, 21, 98, c, 63, 47, 5, 16, 83];
            // The list already has c in slots 0 and 3, so the owner stands on both sides in either
            // pass; with at = 4 there are three copies.
            ids[at] = c;
            for (int k = 0; k < 9; k++) p[k].setparam(ids[k], 30, GameMgr.unitstatus, zeros, zeros, buffs, k == 5 ? 2 : 0, 1, k, true, word);
            // Set after setparam has filled the fighters, so that slots 2 and 7 start the rounds
            // fallen, with different death counts.
            p[2].hp = 0;
            p[2].deathcount = 40;
            p[7].hp = 0;
            p[7].deathcount = 12;
            store.setdata(1, 3, 600, 19, 20, 1, 2, 0, 0, 0x1ff, p);
            store.setdata(2, 0, 600, 35, 0, 1, 2, 0, 0, 0x03, p);
            for (int round = 0; round < 3; round++)
            {
                for (int s = 0; s < 5; s++)
                {
                    var u = p[at];
                    // The fighter is read again for each slot because an earlier skill may have
                    // removed, felled or changed it. Skipping level 0 also keeps the level index
                    // on the next line from becoming -1.
                    if (u.id == 0 || u.hp <= 0 || u.slv[s] == 0) continue;
                    engine.skills(GameMgr.SkillID[u.id, s], Math.Min(u.slv[s], 20) - 1, at, p, store, host, s);
                }
                for (int k = 0; k < 9; k++)
                {
                    foreach (int m in (int[])[17, 23, 28, 22, 27])
                        engine.irregularskill(m, k, 0, 0, p, store, host, true);
                    engine.irregularskill(26, k, p[k].deathcount, k < 3 ? 1 : 0, p, store, host, true);
                    if (p[k].id != 0 && p[k].hp <= 0 && p[k].deathcount == 0)
                    {
                        // The fighter gets 1 hp while moment 6 is asked; a false answer puts it
                        // back to 0, so it stays fallen.
                        p[k].hp = 1;
                        if (!engine.irregularskill(6, 0, k, 0, p, store, host, false)) p[k].hp = 0;
                    }
                }
                engine.irregularskill(18, 0, 0, 0, p, store, host, true);
                engine.irregularskill(19, 0, 3, 240, p, store, host, true);
                buffs = store.buffrun(p);
            }
        }
    }
}
