/*
 * Guards the character tables: stats, skills, effects and names, all indexed by character number.
 * Some tests pin whole rows or shapes, others check rules across the roster, such as distinct
 * fighters and matching skills and effects. The last ones pass damaged text to
 * Characters.LoadStats and check the message and position. The Row helpers turn one table row into
 * an array for these comparisons, and the two id lists decide which characters a rule leaves out.
 */
using Game.Data;

namespace Game.Tests.Data;

public class CharacterTablesTests
{
    /// <summary>
    /// Left out of the collectable characters below, but still held to the effect rule and, apart
    /// from 89, to the number ranges.
    /// </summary>
    private static readonly int[] Summons = [62, 63, 64, 65, 66, 67, 89, 99, 100];
    /// <summary>
    /// Numbers without a real fighter: their skill and effect rows are all 0 and their stats are
    /// filler, so rules about fighters must skip them.
    /// </summary>
    private static readonly int[] Placeholders = [68, 72, 73, 74];

    /// <summary>
    /// A rectangular array cannot hand out a row, so the cells are copied one by one. The short
    /// overload widens to int so that both kinds compare with the same expected arrays.
    /// </summary>
    private static int[] Row(int[,] t, int r) => Enumerable.Range(0, t.GetLength(1)).Select(c => t[r, c]).ToArray();
    private static int[] Row(short[,] t, int r) => Enumerable.Range(0, t.GetLength(1)).Select(c => (int)t[r, c]).ToArray();

    [Fact]
    public void TablesHaveTheirShapes()
    {
        Assert.Equal(new[] { 101, 19 }, new[] { Characters.unitstatus.GetLength(0), Characters.unitstatus.GetLength(1) });
        Assert.Equal(new[] { 101, 5 }, new[] { Characters.SkillID.GetLength(0), Characters.SkillID.GetLength(1) });
        Assert.Equal(new[] { 101, 5 }, new[] { Characters.EffectID.GetLength(0), Characters.EffectID.GetLength(1) });
        Assert.Equal(new[] { 101, 2 }, new[] { Characters.charName.GetLength(0), Characters.charName.GetLength(1) });
    }

    /// <summary>
    /// All 19 cells are compared, so adding or moving a stat column means editing each row here.
    /// Row 68 differs from the other filler rows only in its first cell, 100000 instead of 10000.
    /// </summary>
    public static TheoryData<int, int[]> FixedStatRows => new()
    {
        { 1, [300, 32, 25, 9, 115, 6, 140, 8, 118, 5, 20, 0, 30, 0, 100, 0, 0, 55, 272] },
        { 11, [350, 1, 10, 1, 765, 91, 100, 2, 75, 50, 120, 20, 280, 0, 100, 0, 0, 1220, 0] },
        { 89, [1, 0, 0, 0, 280, 23, 1, 0, 41, 25, 50, 0, 5000, 1250, 160, 0, 0, 0, 511] },
        { 0, [10000, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 10000, 1, 1, 1, 1, 0] },
        { 72, [10000, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 10000, 1, 1, 1, 1, 0] },
        { 73, [10000, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 10000, 1, 1, 1, 1, 0] },
        { 74, [10000, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 10000, 1, 1, 1, 1, 0] },
        { 68, [100000, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 10000, 1, 1, 1, 1, 0] },
    };

    [Theory, MemberData(nameof(FixedStatRows))]
    public void FixedStatRowsHold(int id, int[] expected) => Assert.Equal(expected, Row(Characters.unitstatus, id));

    /// <summary>
    /// These cells are below zero, so a loader that clamped or rejected negative stats would fail
    /// here.
    /// </summary>
    [Fact]
    public void RecklessBrawlerHasNoGuard()
    {
        Assert.Equal(-400, Characters.unitstatus[6, 11]);
        Assert.Equal(-275, Characters.unitstatus[6, 12]);
    }

    [Theory]
    [InlineData(1, new[] { 0, 196, 16, 197, 198 })]
    [InlineData(5, new[] { 128, 96, 6, 202, 161 })]
    [InlineData(62, new[] { 236, 118, 139, 189, 178 })]
    [InlineData(0, new[] { 0, 0, 0, 0, 0 })]
    [InlineData(68, new[] { 0, 0, 0, 0, 0 })]
    [InlineData(72, new[] { 0, 0, 0, 0, 0 })]
    [InlineData(73, new[] { 0, 0, 0, 0, 0 })]
    [InlineData(74, new[] { 0, 0, 0, 0, 0 })]
    public void FixedSkillRowsHold(int id, int[] expected) => Assert.Equal(expected, Row(Characters.SkillID, id));

    /// <summary>
    /// Slots count from 0 and slot 0 holds the normal attack, so the first skill sits in slot 1.
    /// </summary>
    [Fact]
    public void ThreeSistersShareTheirFirstSkill()
    {
        Assert.All(new[] { 16, 17, 18 }, id => Assert.Equal(14, Characters.SkillID[id, 1]));
    }

    [Theory]
    [InlineData(1, new[] { 4, 0, 12, 0, 13 })]
    [InlineData(3, new[] { 1, 0, 1, 1, 1 })]
    public void FixedEffectRowsHold(int id, int[] expected) => Assert.Equal(expected, Row(Characters.EffectID, id));

    /// <summary>
    /// Reads the fixture from the test output folder, so the file must be copied there with the
    /// build or collecting the cases throws. Each row becomes one case, and its evidence text is
    /// used only in the failure message.
    /// </summary>
    public static TheoryData<int, int, int, string> OwnerRows()
    {
        var data = new TheoryData<int, int, int, string>();
        var path = Path.Combine(AppContext.BaseDirectory, "Data", "fixtures", "skill-owners.tsv");
        foreach (var row in ContentFile.Parse("skill-owners.tsv", File.ReadAllText(path)).Rows)
            data.Add(row.Int("character"), row.Int("slot"), row.Int("skill"), row.Text("evidence"));
        return data;
    }

    [Theory, MemberData(nameof(OwnerRows))]
    public void SpecialRulesFindTheirSkillInTheRightSlot(int character, int slot, int skill, string why)
    {
        Assert.True(Characters.SkillID[character, slot] == skill,
            $"character {character} slot {slot} must hold skill {skill} ({why}), holds {Characters.SkillID[character, slot]}");
    }

    [Fact]
    public void CollectableCharactersAreDistinct()
    {
        // Leaves 100 - 9 - 4 = 87 characters.
        var fielded = Enumerable.Range(1, 100).Where(i => !Summons.Contains(i) && !Placeholders.Contains(i)).ToList();
        Assert.Equal(fielded.Count, fielded.Select(i => Characters.charName[i, 0]).Distinct().Count());
        // No two collectable characters fight with the same numbers or the same five skills.
        Assert.Equal(fielded.Count, fielded.Select(i => string.Join(",", Row(Characters.unitstatus, i))).Distinct().Count());
        // Rows are joined into strings because Distinct would compare arrays by reference and find
        // no duplicates.
        Assert.Equal(fielded.Count, fielded.Select(i => string.Join(",", Row(Characters.SkillID, i))).Distinct().Count());
        Assert.All(fielded, i => Assert.NotEqual("???", Characters.charName[i, 1]));
        Assert.All(Placeholders, i => Assert.Equal(new int[5], Row(Characters.EffectID, i)));
    }

    /// <summary>
    /// The rule works both ways: an active skill needs an effect and a passive one must have 0.
    /// Character 1 has skills 0, 196, 16, 197, 198 and effects 4, 0, 12, 0, 13, so 196 and 197 must
    /// be passive.
    /// </summary>
    [Fact]
    public void EveryActiveSlotOfAFighterShowsAnEffect()
    {
        for (int id = 1; id <= 100; id++)
        {
            // Their slots all hold skill 0, which is active, while their effects are 0, so they
            // would break the rule.
            if (Placeholders.Contains(id)) continue;
            for (int k = 0; k < 5; k++)
            {
                bool active = SkillTables.skillmeta[Characters.SkillID[id, k], 2] == 1;
                Assert.True(active == (Characters.EffectID[id, k] != 0), $"character {id} slot {k}: effect {Characters.EffectID[id, k]}, skill active: {active}");
            }
        }
    }

    [Fact]
    public void FightersKeepTheirNumbersWhereTheFormulasWork()
    {
        for (int id = 1; id <= 100; id++)
        {
            // Character 89 has 1 hit point and an attack interval of 41, both outside the ranges
            // below.
            if (Placeholders.Contains(id) || id == 89) continue;
            var u = Row(Characters.unitstatus, id);
            // Hit points, attack and defence stay positive from level 1 to 200, and the attack interval is a sane number of frames.
            foreach (int lv in new[] { 1, 200 })
            {
                // Each stat is a base plus a gain per level, so testing both ends covers the
                // levels between. Character 1 has 300 + 200 * 32 = 6700 hit points at level 200.
                Assert.InRange(u[0] + lv * u[1], 50, 40000);
                Assert.InRange(u[4] + lv * u[5], 30, 20000);
                Assert.InRange(u[6] + lv * u[7], 30, 20000);
            }
            Assert.InRange(u[8], 60, 180);
            Assert.InRange(u[9], 0, 60);
            Assert.InRange(u[14], 80, 200);
        }
    }

    /// <summary>
    /// The file is parsed under its bare name, yet the message must start with "content/", so that
    /// prefix is added on the way to the exception.
    /// </summary>
    [Theory]
    [InlineData("id\thp0\n0\t1\n", "no column named")]
    [InlineData("x", "character 0 has no row")]
    public void BadStatFilesReadLikeCompilerErrors(string text, string expected)
    {
        var ex = Assert.Throws<ContentException>(() => Characters.LoadStats(ContentFile.Parse("charstats.tsv", text)));
        Assert.Contains(expected, ex.Message);
        Assert.StartsWith("content/charstats.tsv(", ex.Message);
    }

    /// <summary>
    /// Character 1's stat row ends in 272, which is 256 + 16. Writing 16 drops the 256 mark and
    /// keeps the set, and the loader must refuse that.
    /// </summary>
    [Fact]
    public void AnImmunitySetWithoutItsMarkIsRejected()
    {
        var text = ContentFile.LoadText("charstats.tsv");
        var lines = text.Split('\n').ToList();
        int header = lines.FindIndex(l => l.StartsWith("id\t", StringComparison.Ordinal));
        // The header is searched for, as other lines may come before it. Character 0 is on the
        // line after it and character 1 on the next.
        var cells = lines[header + 2].Split('\t');           // character 1
        cells[Array.IndexOf(lines[header].Split('\t'), "imm")] = "16";
        lines[header + 2] = string.Join('\t', cells);
        var ex = Assert.Throws<ContentException>(() => Characters.LoadStats(ContentFile.Parse("charstats.tsv", string.Join('\n', lines))));
        // The list index counts from 0 and file lines from 1, so index header + 2 is reported as
        // line header + 3.
        Assert.Contains($"charstats.tsv({header + 3},", ex.Message);
        Assert.Contains("immunity set 16", ex.Message);
    }
}
