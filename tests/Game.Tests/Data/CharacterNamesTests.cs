/*
 * Checks the loaded name table row by row, then feeds small broken tables to Characters.LoadNames
 * to pin the error messages.
 */
using Game.Data;

namespace Game.Tests.Data;

public class CharacterNamesTests
{
    [Fact]
    public void EveryRowHasANameAndAKnownType()
    {
        var names = Characters.charName;
        Assert.Equal(101, names.GetLength(0));
        // Character 0 is the empty entry, so its type is the unknown mark.
        Assert.Equal(("空き", "???"), (names[0, 0], names[0, 1]));
        Assert.Equal("???", names[68, 1]);
        var distinct = new HashSet<string>();
        for (int i = 0; i < 101; i++)
        {
            Assert.False(string.IsNullOrEmpty(names[i, 0]));
            Assert.Contains(names[i, 1], Characters.Types);
            Assert.True(distinct.Add(names[i, 0]), $"name of {i} repeats");
        }
    }

    [Theory]
    [InlineData("id\tname\ttype\n0\tA\t攻撃型\n0\tB\t攻撃型\n", "x.tsv(3,1): error: character 0 appears twice")]
    [InlineData("id\tname\ttype\n0\tA\t強い型\n", "x.tsv(2,5): error: unknown character type")]
    [InlineData("id\tname\ttype\n0\tA\t攻撃型\n", "character 1 has no row")]
    public void BadRowsReadLikeCompilerErrors(string text, string expected)
    {
        var ex = Assert.Throws<ContentException>(() => Characters.LoadNames(ContentFile.Parse("x.tsv", text)));
        Assert.Contains(expected, ex.Message);
    }
}
