/*
 * Checks the parser that turns text with bold and colour tags into styled runs, and the Text
 * component that exposes them. Helpers write the runs out as one string, so that text, colour,
 * weight and run boundaries are compared together. Tags the parser does not accept must come
 * through as ordinary text.
 */
namespace Game.Runtime.Tests;

public class RichTextTests
{
    /// <summary>
    /// Channels run from 0 to 1. Rounding instead of truncating keeps a value such as 128 / 255
    /// from slipping to 7f when scaled back.
    /// </summary>
    private static string Hex(Color c) =>
        string.Concat(new[] { c.R, c.G, c.B, c.A }.Select(v => ((int)MathF.Round(v * 255)).ToString("x2")));

    /// <summary>Runs as "[text|rrggbbaa]" with "|b" for bold.</summary>
    private static string Show(IEnumerable<TextRun> runs) =>
        string.Concat(runs.Select(r => $"[{r.Text}|{Hex(r.Color)}{(r.Bold ? "|b" : "")}]"));

    /// <summary>
    /// Closing a tag returns to the enclosing style: after the inner blue ends, d is red again.
    /// Each accepted tag ends a run, even when the style stays the same, so nested bold gives x, y
    /// and z separately. Rejected tags join the text around them in one run. Six digits mean full
    /// opacity. A length check alone is not enough for colours: seven digits and a space make eight
    /// characters.
    /// </summary>
    [Theory]
    [InlineData("plain", "[plain|ffffffff]")]
    [InlineData("", "")]
    [InlineData("<color=#ff0000ff>red</color> rest", "[red|ff0000ff][ rest|ffffffff]")]
    [InlineData("<color=#00ff00>six digits", "[six digits|00ff00ff]")]
    [InlineData("<color=ff000080>no hash", "[no hash|ff000080]")]
    [InlineData("a<color=#ff0000ff>b<color=#0000ff80>c</color>d</color>e",
        "[a|ffffffff][b|ff0000ff][c|0000ff80][d|ff0000ff][e|ffffffff]")]
    [InlineData("<b>bold</b> thin", "[bold|ffffffff|b][ thin|ffffffff]")]
    [InlineData("<b>x<b>y</b>z</b>w", "[x|ffffffff|b][y|ffffffff|b][z|ffffffff|b][w|ffffffff]")]
    [InlineData("<color=#ff0000ff><b>攻撃</b>力</color>", "[攻撃|ff0000ff|b][力|ff0000ff]")]
    [InlineData("<b>unclosed", "[unclosed|ffffffff|b]")]
    [InlineData("<color=#ff0000ff>unclosed", "[unclosed|ff0000ff]")]
    // Malformed or unknown tags are shown as written.
    [InlineData("</color>x", "[</color>x|ffffffff]")]
    [InlineData("</b>x", "[</b>x|ffffffff]")]
    [InlineData("<color=red>x", "[<color=red>x|ffffffff]")]
    [InlineData("<color=#ff00zz>x", "[<color=#ff00zz>x|ffffffff]")]
    [InlineData("<color=#fff>x", "[<color=#fff>x|ffffffff]")]
    [InlineData("<color=#ff00000 >x", "[<color=#ff00000 >x|ffffffff]")]
    [InlineData("<color=# ff0000>x", "[<color=# ff0000>x|ffffffff]")]
    [InlineData("<color=#+ff0000>x", "[<color=#+ff0000>x|ffffffff]")]
    [InlineData("<i>x</i>", "[<i>x</i>|ffffffff]")]
    [InlineData("<B>x", "[<B>x|ffffffff]")]
    [InlineData("1 < 2 <b>3</b>", "[1 < 2 |ffffffff][3|ffffffff|b]")]
    [InlineData("<b", "[<b|ffffffff]")]
    [InlineData("a>b<", "[a>b<|ffffffff]")]
    public void ParseSplitsTheTextIntoColouredRuns(string text, string expected)
    {
        Assert.Equal(expected, Show(RichText.Parse(text, Color.White)));
    }

    /// <summary>
    /// A colour tag replaces the colour but keeps the base weight, so b is still bold.
    /// </summary>
    [Fact]
    public void TheBaseColourAndWeightApplyOutsideTags()
    {
        var runs = RichText.Parse("a<color=#00000000>b</color>", Color.Red, baseBold: true);
        Assert.Equal("[a|ff0000ff|b][b|00000000|b]", Show(runs));
    }

    [Fact]
    public void StripRemovesOnlyWellFormedTags()
    {
        Assert.Equal("HP 10/20 <x>", RichText.Strip("<b>HP</b> <color=#ff0000ff>10</color>/20 <x>"));
    }

    /// <summary>
    /// Runs must reflect a new colour or flag immediately, while Version counts only changes of
    /// Value. Assigning the same value again does not raise it, so code that watches Version will
    /// not notice a colour change.
    /// </summary>
    [Fact]
    public void TextRunsFollowTheValueColourAndRichTextFlag()
    {
        TestScenes.NewEngine(out var scene);
        var text = scene.Canvas.AddChild("t").AddComponent<Text>();
        text.Value = "<b>x</b>";
        int version = text.Version;
        Assert.Equal("[x|ffffffff|b]", Show(text.Runs));

        text.Color = Color.Red;
        Assert.Equal("[x|ff0000ff|b]", Show(text.Runs));
        text.RichText = false;
        Assert.Equal("[<b>x</b>|ff0000ff]", Show(text.Runs));
        Assert.Equal(version, text.Version);

        text.Value = "y";
        Assert.Equal(version + 1, text.Version);
        text.Value = "y";
        Assert.Equal(version + 1, text.Version);
    }
}
