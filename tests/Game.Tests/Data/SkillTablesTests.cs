using Game.Data;

namespace Game.Tests.Data;

public class SkillTablesTests
{
    private static readonly int[,,] D = SkillTables.skilldata;
    private static readonly int[,] M = SkillTables.skillmeta;

    private static int[] At(int skill, int level) => Enumerable.Range(0, 5).Select(c => D[skill, level - 1, c]).ToArray();
    private static int[] Meta(int skill) => Enumerable.Range(0, 5).Select(c => M[skill, c]).ToArray();

    [Fact]
    public void BlocksHaveTheirSizes()
    {
        Assert.Equal(133_200, ContentFile.LoadBytes(SkillSource.DataFile).Length);
        Assert.Equal(6_660, ContentFile.LoadBytes(SkillSource.MetaFile).Length);
        Assert.Equal(new[] { 333, 20, 5 }, new[] { D.GetLength(0), D.GetLength(1), D.GetLength(2) });
        Assert.Equal(new[] { 333, 5 }, new[] { M.GetLength(0), M.GetLength(1) });
    }

    [Fact]
    public void BlocksMatchTheReadableSource()
    {
        // Same path as tools/ContentGen: a stale block after an edit of skills.tsv fails here.
        var (data, meta) = SkillSource.Build(ContentFile.Load(SkillSource.SourceFile));
        Assert.True(SkillSource.Encode(data).AsSpan().SequenceEqual(ContentFile.LoadBytes(SkillSource.DataFile)),
            "content/skilldata.bin is out of date: run tools/ContentGen");
        Assert.True(SkillSource.Encode(meta).AsSpan().SequenceEqual(ContentFile.LoadBytes(SkillSource.MetaFile)),
            "content/skillmeta.bin is out of date: run tools/ContentGen");
        Assert.Equal(data, D);
        Assert.Equal(meta, M);
    }

    [Fact]
    public void BlocksAreLittleEndianSkillOutermost()
    {
        var bytes = ContentFile.LoadBytes(SkillSource.DataFile);
        // skill 4, level 20, column 1 = -2000
        int offset = ((4 * 20 + 19) * 5 + 1) * 4;
        Assert.Equal(-2000, BitConverter.ToInt32(bytes, offset) is var v && BitConverter.IsLittleEndian ? v : System.Buffers.Binary.BinaryPrimitives.ReverseEndianness(v));
        Assert.Equal(new byte[] { 0x30, 0xF8, 0xFF, 0xFF }, bytes[offset..(offset + 4)]);
    }

    public static TheoryData<int, int, int[]> FixedRows => new()
    {
        { 0, 1, [4, -100, 0, 100, 0] }, { 0, 10, [4, -135, 0, 100, 0] }, { 0, 20, [4, -200, 0, 100, 0] },
        { 4, 1, [4, -300, 0, 1500, 0] }, { 4, 10, [4, -350, 0, 1320, 0] }, { 4, 20, [4, -2000, 0, 950, 0] },
        { 33, 1, [1, 10, 2, 0, 0] }, { 33, 20, [1, 60, 2, 0, 0] },
        { 59, 1, [4, -280, 500, 1500, 0] }, { 59, 10, [4, -330, 550, 1400, 0] }, { 59, 20, [4, -400, 620, 1250, 0] },
        { 98, 1, [5, 30, 2, 0, 1718] }, { 98, 20, [5, 55, 2, 0, 1718] },
        { 145, 1, [5, 150, 350, 450, 20] }, { 145, 20, [5, 550, 480, 310, 45] },
        { 151, 1, [2, 0, 10, 100, 0] }, { 151, 20, [2, 0, 24, 100, 0] },
        { 328, 1, [5, 10, 120, 2400, 0] },
    };

    [Theory, MemberData(nameof(FixedRows))]
    public void FixedRowsHold(int skill, int level, int[] expected) => Assert.Equal(expected, At(skill, level));

    [Theory]
    [InlineData(0, new[] { 1, 0, 1, 1, 1 })]
    [InlineData(4, new[] { 1, 0, 1, 1, 1 })]
    [InlineData(33, new[] { 10, 0, 0, 1, 1 })]
    [InlineData(59, new[] { 36, 0, 1, 1, 1 })]
    [InlineData(98, new[] { 12, 0, 0, 0, 0 })]
    [InlineData(145, new[] { 19, 0, 0, 1, 0 })]
    [InlineData(151, new[] { 1, 2, 1, 1, 1 })]
    public void FixedMetaRowsHold(int skill, int[] expected) => Assert.Equal(expected, Meta(skill));

    [Fact]
    public void OnlySkill328ChangesItsTargetRuleWithTheLevel()
    {
        for (int s = 0; s < 333; s++)
        {
            var rules = Enumerable.Range(1, 20).Select(lv => D[s, lv - 1, 0]).Distinct().ToArray();
            if (s == 328) Assert.Equal(new[] { 5, 1 }, rules);
            else Assert.Single(rules);
        }
        Assert.Equal(5, D[328, 0, 0]);
        Assert.All(Enumerable.Range(2, 19), lv => Assert.Equal(1, D[328, lv - 1, 0]));
    }

    private static readonly (int Class, int[] Skills)[] ClassTable =
    [
        (1, [150, 152]), (2, [151, 153, 154, 155, 156, 311, 312]), (3, [157, 158, 159]), (4, [160]), (5, [161]),
        (6, [162, 163, 164, 165, 167, 168, 169, 170, 171, 172, 265]), (7, [173, 304]), (8, [177, 192, 193]), (9, [202, 266]),
        (10, [203]), (11, [204, 267, 268]), (12, [205]), (13, [206]), (14, [207]), (15, [208, 314]), (16, [209]), (17, [210]),
        (18, [211]), (19, [212]), (20, [213]), (21, [214]), (22, [215]), (23, [216]), (24, [217]), (25, [218]), (26, [219]),
        (27, [220, 271]), (28, [221]), (29, [222]), (30, [223, 310]), (31, [224]), (32, [225]), (33, [226]), (34, [227]),
        (35, [228, 306, 307, 308]), (36, [230]), (37, [231, 232]), (38, [233]), (39, [234]), (40, [279]), (41, [126, 309]),
        (100, [140, 141, 263, 313]), (101, [142]), (102, [143]), (103, [144]), (104, [184]), (105, [185]), (106, [186]),
        (107, [187, 283, 285, 287, 317]), (108, [188]), (109, [189]), (110, [180, 190]), (111, [181, 191]), (112, [229]),
        (113, [237, 284]), (114, [238]), (115, [239]), (116, [240]), (117, [235, 241]), (118, [242]),
    ];

    [Fact]
    public void SpecialClassesAreExactlyTheListedOnes()
    {
        var expected = new int[333];
        foreach (var (cls, skills) in ClassTable)
            foreach (int s in skills) expected[s] = cls;
        for (int s = 0; s < 333; s++)
        {
            Assert.True(expected[s] == M[s, 1], $"skill {s}: class {M[s, 1]}, expected {expected[s]}");
            Assert.Equal(expected[s] < 100, SkillTables.canuseirregular(s));
        }
    }

    [Fact]
    public void CountsOfKindsAndConditions()
    {
        int Count(int col, int value) => Enumerable.Range(0, 333).Count(s => M[s, col] == value);
        Assert.Equal((185, 148), (Count(2, 1), Count(2, 0)));
        Assert.Equal((315, 18), (Count(3, 1), Count(3, 0)));
        Assert.Equal((300, 33), (Count(4, 1), Count(4, 0)));
    }

    [Fact]
    public void EveryColumnStaysInItsRange()
    {
        for (int s = 0; s < 333; s++)
        {
            Assert.InRange(M[s, 0], 0, 39);
            Assert.InRange(M[s, 2], 0, 1);
            Assert.InRange(M[s, 3], 0, 1);
            Assert.InRange(M[s, 4], 0, 1);
            for (int l = 0; l < 20; l++)
            {
                Assert.InRange(D[s, l, 0], 0, 35);
                Assert.False(D[s, l, 0] is >= 15 and <= 19, $"skill {s}: target rule {D[s, l, 0]} does not exist");
                Assert.InRange(D[s, l, 1], -18000, 10000);
                Assert.InRange(D[s, l, 2], 0, 9999);
                Assert.InRange(D[s, l, 3], 0, 29000);
                Assert.InRange(D[s, l, 4], -12, 8890);
            }
        }
    }

    [Fact]
    public void PassivesRenewEveryOpportunityAndNeverLapse()
    {
        for (int s = 0; s < 333; s++)
        {
            if (M[s, 2] != 0 || s == 145) continue;   // 145 keeps its rage for a while after the threshold
            for (int l = 0; l < 20; l++)
                Assert.True(D[s, l, 3] == 0 && D[s, l, 2] == 2, $"passive skill {s} level {l + 1}: duration {D[s, l, 2]}, cooldown {D[s, l, 3]}");
        }
        // Active skills wait: no active skill fires every frame.
        for (int s = 0; s < 333; s++)
            if (M[s, 2] == 1) Assert.True(D[s, 0, 3] >= 100, $"active skill {s} has cooldown {D[s, 0, 3]}");
    }

    [Fact]
    public void CharacterConditionsNameRealCharacters()
    {
        for (int s = 0; s < 333; s++)
        {
            for (int l = 0; l < 20; l++)
            {
                int c = D[s, l, 4];
                if (M[s, 3] == 0)
                {
                    Assert.Equal(0, M[s, 4]);
                    Assert.True(c == -12 || c is > 0 and < 100 || c is 1617 or 1618 or 1718 or 8890, $"skill {s}: condition {c}");
                }
                else Assert.InRange(c, 0, 100);
            }
        }
    }

    [Theory]
    [InlineData(125)]
    [InlineData(245)]
    [InlineData(246)]
    [InlineData(280)]
    [InlineData(282)]
    public void SkillsThatNeverFireByTheirTimer(int s)
    {
        for (int l = 0; l < 20; l++)
        {
            Assert.Equal(9999, D[s, l, 3]);
            Assert.Equal(0, D[s, l, 4]);
        }
        Assert.Equal((1, 0), (M[s, 3], M[s, 4]));   // at most 0 % hit points: never while the user lives
        if (s == 125) Assert.Equal(5, D[s, 0, 0]);
    }

    [Theory]
    [InlineData(-100, -135, -200, 1, -100)]
    [InlineData(-100, -135, -200, 10, -135)]
    [InlineData(-100, -135, -200, 20, -200)]
    [InlineData(-100, -135, -200, 5, -116)]    // -100 - 35*4/9 = -115.6
    [InlineData(-100, -135, -200, 15, -168)]   // -135 - 65/2 = -167.5, half away from zero
    [InlineData(10, 10, 24, 15, 17)]
    [InlineData(1500, 1320, 950, 2, 1480)]
    public void LevelsBetweenTheWrittenOnesAreInterpolated(int at1, int at10, int at20, int level, int expected)
        => Assert.Equal(expected, SkillSource.Interpolate(at1, at10, at20, level));

    private static string SourceWith(int line, string column, string value)
    {
        var text = ContentFile.LoadText(SkillSource.SourceFile).Split('\n').ToList();
        int header = text.FindIndex(l => l.StartsWith("id\t", StringComparison.Ordinal));
        int c = Array.IndexOf(text[header].Split('\t'), column);
        var cells = text[header + 1 + line].Split('\t');
        cells[c] = value;
        text[header + 1 + line] = string.Join('\t', cells);
        return string.Join('\n', text);
    }

    [Theory]
    [InlineData(4, "val20", "-20000", "val20 = -20000 is outside -18000..10000")]
    [InlineData(4, "dir", "17", "target rule 17 does not exist")]
    [InlineData(4, "class", "60", "class 60 is not a special rule")]
    [InlineData(4, "id", "5", "skill 5 out of order")]
    [InlineData(4, "cd10", "1x", "'1x' is not a whole number")]
    public void SourceMistakesReadLikeCompilerErrors(int skill, string column, string value, string message)
    {
        var text = SourceWith(skill, column, value);
        var ex = Assert.Throws<ContentException>(() => SkillSource.Build(ContentFile.Parse(SkillSource.SourceFile, text)));
        int line = text.Split('\n').ToList().FindIndex(l => l.StartsWith("id\t", StringComparison.Ordinal)) + 2 + skill;
        Assert.StartsWith($"content/skills.tsv({line},", ex.Message);
        Assert.Contains(message, ex.Message);
    }

    [Fact]
    public void AMissingSkillIsReported()
    {
        var text = string.Join('\n', ContentFile.LoadText(SkillSource.SourceFile).TrimEnd('\n').Split('\n').SkipLast(1));
        var ex = Assert.Throws<ContentException>(() => SkillSource.Build(ContentFile.Parse(SkillSource.SourceFile, text)));
        Assert.Contains("expected 333 skills, found 332", ex.Message);
    }

    [Fact]
    public void ShortBlocksAreRefused()
    {
        var ex = Assert.Throws<ContentException>(() => SkillSource.DecodeData(new byte[100]));
        Assert.Contains("content/skilldata.bin", ex.Message);
    }
}
