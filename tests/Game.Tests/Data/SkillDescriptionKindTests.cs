/*
 * Ties each skill's numbers to the wording of its description. TemplateOf gives the template of a
 * skill, Kinds sorts templates by what their text promises, and the tests check the skill's level
 * rows in D and its single row in M against that promise. Further tests cover conditions, normal
 * attacks, revivals and duration columns that hold other numbers. A new template has to be entered
 * in Kinds, and in the timed or percentage list if its text shows such a number.
 */
using Game.Data;
using Game.Screens;

namespace Game.Tests.Data;

/// <summary>
/// Every skill's numbers must say what its description text says: a damage text needs a negative value on hit points,
/// a text that names a parameter needs that kind of parameter, a condition text the matching condition.
/// </summary>
public class SkillDescriptionKindTests
{
    /// <summary>
    /// Indexed by skill, level from 0 and column. Column 0 is the target, 1 the value, 2 the
    /// duration and 4 the condition.
    /// </summary>
    private static readonly int[,,] D = SkillTables.skilldata;
    /// <summary>
    /// One row per skill, the same for all its levels. Column 0 is the stat acted on, 2 is 1 for an
    /// active skill, and 3 and 4 describe the condition.
    /// </summary>
    private static readonly int[,] M = SkillTables.skillmeta;

    private static readonly int[] TemplateOf = SkillTextTemplates.TemplateOf;

    /// <summary>
    /// Rule is for texts whose numbers follow no common pattern, so it has no check of its own in
    /// NumbersMatchTheDescription.
    /// </summary>
    private enum Kind { Damage, Heal, HealState, DamageState, DamageDebuff, State, Immunity, Buff, Debuff, RandomBuff, RandomDebuff, DamageOrHeal, Rule }

    /// <summary>
    /// A template must stand in exactly one list, as KindOf throws if it finds none or two.
    /// </summary>
    private static readonly Dictionary<Kind, int[]> Kinds = new()
    {
        [Kind.Damage] = [2, 9, 16, 19, 21, 23, 35, 36, 37, 38, 39, 44, 45, 50, 52, 53, 62, 66, 69, 77, 80, 82, 86, 112, 114, 115, 121, 122, 138, 150, 151, 156, 159],
        [Kind.Heal] = [3, 41, 83, 88, 128, 155],
        [Kind.HealState] = [67, 97, 104],
        [Kind.DamageState] = [7, 14, 34, 137],
        [Kind.DamageDebuff] = [95, 139, 162],
        [Kind.State] = [5, 13, 31, 90, 113, 116],
        [Kind.Immunity] = [40, 131, 132],
        [Kind.Buff] = [8, 10, 17, 18, 20, 22, 24, 25, 28, 29, 33, 42, 43, 54, 59, 63, 72, 79, 81, 84, 87, 89, 92, 93, 96, 98, 99, 100, 101, 102, 103, 106, 107, 108, 111, 117, 118, 124, 133, 136, 141, 142, 146, 147, 148, 149, 152, 153, 158, 161],
        [Kind.Debuff] = [12, 47, 74, 76, 85, 91, 110, 135, 160],
        [Kind.RandomBuff] = [64, 120],
        [Kind.RandomDebuff] = [65],
        [Kind.DamageOrHeal] = [119],
        [Kind.Rule] = [4, 6, 11, 15, 26, 27, 30, 32, 46, 48, 49, 51, 56, 57, 58, 60, 61, 70, 71, 73, 75, 78, 94, 105, 109, 123, 125, 126, 127, 129, 130, 134, 140, 143, 154, 157],
    };

    // Templates whose duration placeholder reads as seconds of a lasting effect.
    private static readonly int[] TimedTemplates =
        [5, 7, 13, 14, 19, 20, 31, 34, 40, 43, 64, 65, 67, 73, 74, 76, 84, 85, 86, 90, 95, 97, 103, 104, 107, 113, 120, 121, 132, 135, 137, 139, 148, 149, 155, 156, 160, 161, 162];
    // Templates whose duration placeholder is a percentage: a chance or the hit points of a revival.
    private static readonly int[] PercentDurationTemplates = [15, 27, 36, 50, 66, 134];
    private static readonly int[] NormalAttackTemplates = [2, 3, 4, 6, 7];

    /// <summary>
    /// Single throws both for an unlisted template and for one listed twice, which turns a gap in
    /// Kinds into a test failure.
    /// </summary>
    private static Kind KindOf(int template) => Kinds.Single(k => k.Value.Contains(template)).Key;

    public static TheoryData<int> AllSkills() => [.. Enumerable.Range(0, 333)];

    [Fact]
    public void SourceNamesTheTemplateOfEverySkill()
    {
        var rows = SkillSource.ReadRows(ContentFile.Load(SkillSource.SourceFile));
        Assert.All(rows, r => Assert.True(r.Template == TemplateOf[r.Id], $"skill {r.Id}: tmpl {r.Template}, described by {TemplateOf[r.Id]}"));
        // The result is not used: the call is there for the exception it throws when a template
        // has no single kind.
        Assert.All(TemplateOf.Distinct(), t => KindOf(t));
        Assert.Equal(333, rows.Select(r => r.Name).Distinct().Count());
    }

    [Theory, MemberData(nameof(AllSkills))]
    public void NumbersMatchTheDescription(int s)
    {
        if (s == 125) return;   // described as not implemented whatever its row says
        int t = TemplateOf[s];
        int tstat = M[s, 0];
        for (int l = 0; l < 20; l++)
        {
            int val = D[s, l, 1], tick = D[s, l, 2];
            string at = $"skill {s} (template {t}) level {l + 1}: tstat {tstat}, value {val}, duration {tick}";
            // Stat 1 is hit points, 2 to 29 are parameters and 30 to 39 are states. Stat 0 with a
            // value stands for a random parameter. An immunity is stat 26 with the 256 mark and at
            // least one more bit, so 257 to 511 pass and a bare 256 fails.
            bool ok = KindOf(t) switch
            {
                Kind.Damage => tstat == 1 && val < 0,
                Kind.Heal => tstat == 1 && val > 0,
                Kind.HealState => tstat is >= 30 and <= 39 && val > 0 && tick > 0,
                Kind.DamageState => tstat is >= 30 and <= 37 && val < 0 && tick > 0,
                Kind.DamageDebuff => tstat is >= 2 and <= 29 && val < 0 && tick > 0,
                Kind.State => tstat is >= 30 and <= 39 && val == 0 && tick > 0,
                Kind.Immunity => tstat == 26 && val is > 256 and <= 511,
                Kind.Buff => tstat is >= 2 and <= 29 && val > 0,
                Kind.Debuff => tstat is >= 2 and <= 29 && val < 0,
                Kind.RandomBuff => tstat == 0 && val > 0 && tick > 0,
                Kind.RandomDebuff => tstat == 0 && val < 0 && tick > 0,
                Kind.DamageOrHeal => tstat == 1 && val != 0,
                _ => true,
            };
            Assert.True(ok, at);
            // These checks do not depend on the kind. Template 73 is a Rule and passes the switch
            // with any numbers, but its duration must still be positive.
            if (TimedTemplates.Contains(t)) Assert.True(tick > 0, at);
            if (PercentDurationTemplates.Contains(t)) Assert.True(tick is >= 1 and <= 100, at);
        }
    }

    [Theory, MemberData(nameof(AllSkills))]
    public void ConditionsMatchTheDescription(int s)
    {
        int t = TemplateOf[s];
        // With treq 1 the condition is a percentage of hit points, and the flag chooses "at most"
        // (0) or "at least" (1). With treq 0 it refers to a character, and its sign tells allies
        // only (positive) from both sides (negative).
        int treq = M[s, 3], flg = M[s, 4];
        for (int l = 0; l < 20; l++)
        {
            int c = D[s, l, 4];
            string at = $"skill {s} (template {t}) level {l + 1}: treq {treq}, treqflg {flg}, condition {c}";
            switch (t)
            {
                case 18 or 97 or 116 or 117 or 129:          // "体力が#con%以下"
                    Assert.True(treq == 1 && flg == 0 && c is > 0 and < 100, at); break;
                case 111:                                     // "体力が#con%以上"
                    Assert.True(treq == 1 && flg == 1 && c is > 0 and < 100, at); break;
                case 22 or 101 or 108:                        // "味方に#conがいた場合"
                    Assert.True(treq == 0 && c > 0, at); break;
                case 25:                                      // "敵味方問わず#conがいた場合"
                    Assert.True(treq == 0 && c < 0, at); break;
                // A text without a condition must still have treq 1, because 0 would make the
                // skill depend on a character that its description does not mention.
                default:
                    Assert.True(treq == 1, at); break;
            }
        }
    }

    [Fact]
    public void TheOnlyTextWithAFixedPassiveMarkIsAPassive()
    {
        // Template 126 has the passive mark written into its text, so an active skill using it
        // would be described wrongly.
        for (int s = 0; s < 333; s++)
            if (TemplateOf[s] == 126) Assert.Equal(0, M[s, 2]);
    }

    [Fact]
    public void NormalAttacksSitInSlotZeroAndNowhereElse()
    {
        // Their texts show no cooldown: the slot waits the attack interval instead.
        for (int id = 1; id <= 100; id++)
        {
            // These rows hold skill 0 in all five slots, and skill 0 is a normal attack, so slots
            // 1 to 4 would fail.
            if (id is 68 or 72 or 73 or 74) continue;
            for (int k = 0; k < 5; k++)
            {
                bool normal = NormalAttackTemplates.Contains(TemplateOf[Characters.SkillID[id, k]]);
                Assert.True(normal == (k == 0), $"character {id} slot {k} holds skill {Characters.SkillID[id, k]}");
            }
        }
    }

    /// <summary>
    /// For these skills column 2 is not a time, so a change meant for durations must leave them
    /// alone. The limits are a percentage of 1 to 100 or a multiplier of 2 to 10, checked at all 20
    /// levels.
    /// </summary>
    [Theory]
    [InlineData(142, 1, 100)]   // chance of the follow-up, in percent
    [InlineData(143, 1, 100)]
    [InlineData(144, 1, 100)]
    [InlineData(157, 1, 100)]   // hit points of the revived, in percent
    [InlineData(158, 1, 100)]
    [InlineData(159, 1, 100)]
    [InlineData(239, 1, 100)]
    [InlineData(224, 2, 10)]    // power multiplier
    [InlineData(161, 2, 10)]
    [InlineData(177, 2, 10)]
    public void DurationColumnsThatCarryOtherNumbers(int s, int min, int max)
    {
        for (int l = 0; l < 20; l++) Assert.InRange(D[s, l, 2], min, max);
        Assert.Equal(1, M[s, 2]);
    }

    /// <summary>
    /// Target 13 and the three revival skills must match in both directions: each of them has it,
    /// and no other skill may. Only the first level's target is read.
    /// </summary>
    [Fact]
    public void RevivalsAimAtTheFallen()
    {
        foreach (int s in new[] { 157, 158, 159 }) Assert.Equal(13, D[s, 0, 0]);
        for (int s = 0; s < 333; s++)
            if (D[s, 0, 0] == 13) Assert.Contains(s, new[] { 157, 158, 159 });
    }
}
