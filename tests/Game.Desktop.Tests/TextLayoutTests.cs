using System.Numerics;
using Game.Desktop;
using Game.Runtime;

namespace Game.Desktop.Tests;

public class TextLayoutTests
{
    private static readonly FakeMetrics Metrics = new();

    private static string[] Lines(string text, float width, int fontSize = 20)
    {
        var layout = TextLayout.Create([new TextRun(text, Color.White, false)], fontSize, 1.2f, TextAlign.UpperLeft, width, 100, true, Metrics);
        return Enumerable.Range(0, layout.Lines.Count).Select(layout.LineText).ToArray();
    }

    [Theory]
    // 20 px type: an ideograph is 20 wide, a Latin letter or space 10.
    [InlineData("あいうえおかきくけこ", 100, new[] { "あいうえお", "かきくけこ" })]
    [InlineData("あいうえおかき", 90, new[] { "あいうえ", "おかき" })]
    // Closing marks and small kana do not start a line: the character before them moves down too.
    [InlineData("あいうえ。かき", 80, new[] { "あいう", "え。かき" })]
    [InlineData("あいうっかき", 60, new[] { "あい", "うっか", "き" })]
    // Opening brackets do not end a line.
    [InlineData("あい「うえ」", 60, new[] { "あい", "「う", "え」" })]
    // Latin breaks at spaces, and the spaces at the break vanish.
    [InlineData("the quick brown fox", 100, new[] { "the quick", "brown fox" })]
    [InlineData("a  b", 20, new[] { "a", "b" })]
    // A word longer than the line is cut where it overflows.
    [InlineData("abcdefghijkl", 50, new[] { "abcde", "fghij", "kl" })]
    // Mixed: Latin next to Japanese may break between them.
    [InlineData("Lv.12の剣士", 60, new[] { "Lv.12", "の剣士" })]
    // A value keeps its sign, and an option in 【】 moves down whole.
    [InlineData("攻撃＋1000", 60, new[] { "攻撃", "＋1000" })]
    [InlineData("【★体力＋1000】【★命中率＋140】", 200, new[] { "【★体力＋1000】", "【★命中率＋140】" })]
    // '\n' always breaks, even without wrapping room limits; empty lines stay.
    [InlineData("上\n\n下", 1000, new[] { "上", "", "下" })]
    // No width: no wrapping.
    [InlineData("あいうえおかきくけこ", 0, new[] { "あいうえおかきくけこ" })]
    public void Breaks_lines_as_Japanese_and_Latin_expect(string text, float width, string[] expected) =>
        Assert.Equal(expected, Lines(text, width));

    [Fact]
    public void A_single_character_wider_than_the_line_still_shows()
    {
        Assert.Equal(["あ", "い"], Lines("あい", 5));
    }

    [Fact]
    public void Places_lines_by_alignment_and_keeps_run_colours()
    {
        var red = new Color(1, 0, 0);
        var runs = RichText.Parse("<color=#ff0000ff>あい</color>う", Color.White);
        // Box 100 x 60, 20 px type, line height 24: one line 60 wide.
        var centred = TextLayout.Create(runs, 20, 1.2f, TextAlign.MiddleCenter, 100, 60, true, Metrics);
        Assert.Equal(3, centred.Count);
        Assert.Equal([20f, 40f, 60f], centred.X);
        Assert.Equal(red, centred.Runs[centred.Run[0]].Color);
        Assert.Equal(Color.White, centred.Runs[centred.Run[2]].Color);
        // The 24 px line sits in the middle of 60: top at 18, baseline at 18 + 2 + 16.
        Assert.Equal(36f, centred.Baseline[0], 3);

        var right = TextLayout.Create(runs, 20, 1.2f, TextAlign.LowerRight, 100, 60, true, Metrics);
        Assert.Equal(40f, right.X[0]);
        Assert.Equal(60f - 24 + 2 + 16, right.Baseline[0], 3);
    }

    [Fact]
    public void Spaces_and_line_breaks_take_room_but_draw_nothing()
    {
        var layout = TextLayout.Create([new TextRun("a b\nc", Color.White, false)], 20, 1, TextAlign.UpperLeft, 0, 0, false, Metrics);
        Assert.Equal(["a", "b", "c"], layout.Codepoints.Select(c => ((char)c).ToString()));
        Assert.Equal([0f, 20f, 0f], layout.X);
        Assert.Equal(20f, layout.Baseline[2] - layout.Baseline[0], 3);
    }
}
