/*
 * Checks when TextLayoutCache may hand back the layout it has made for a Text and when it must
 * make a new one. The tests call Get around a change and compare the returned objects by identity,
 * with LayoutsMade confirming the count. A change to the text's value, its style or its node's
 * size calls for a new layout; a move of the node does not.
 */
using System.Numerics;
using Game.Desktop;
using Game.Runtime;

namespace Game.Desktop.Tests;

public class TextLayoutCacheTests
{
    /// <summary>
    /// The rows of Changes must differ from these starting values (size 20, node 200 x 40), or the
    /// cached layout would still be valid.
    /// </summary>
    private static Text NewText(string value)
    {
        var engine = new Engine();
        engine.Scenes.Register("t", _ => { });
        var scene = engine.Scenes.LoadNow("t");
        var node = scene.Canvas.AddChild("label", default, new Vector2(200, 40));
        return node.AddComponent(new Text { Value = value, FontSize = 20 });
    }

    [Fact]
    public void An_unchanged_text_is_laid_out_once()
    {
        var metrics = new FakeMetrics();
        var cache = new TextLayoutCache(metrics);
        var text = NewText("<b>勇者</b> <color=#ffd040ff>Lv.5</color>");
        var first = cache.Get(text);
        for (int i = 0; i < 100; i++) Assert.Same(first, cache.Get(text));
        Assert.Equal(1, cache.LayoutsMade);
        Assert.Equal(1, metrics.Prepared);
        Assert.True(first.Runs[0].Bold);
    }

    /// <summary>
    /// Each row alters a single input, so one that the cache overlooks fails under its own name.
    /// </summary>
    public static TheoryData<string, Action<Text>> Changes => new()
    {
        { "value", t => t.Value = "魔王" },
        { "font size", t => t.FontSize = 32 },
        { "node width", t => t.Node.Size = new Vector2(120, 40) },
        { "node height", t => t.Node.Size = new Vector2(200, 80) },
        { "colour", t => t.Color = new Color(1, 0, 0) },
        { "bold", t => t.Bold = true },
        { "alignment", t => t.Alignment = TextAlign.UpperLeft },
        { "line spacing", t => t.LineSpacing = 2 },
        { "wrapping", t => t.Wrap = false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_that_shapes_the_text_lays_it_out_again(string what, Action<Text> change)
    {
        var cache = new TextLayoutCache(new FakeMetrics());
        var text = NewText("勇者");
        var before = cache.Get(text);
        change(text);
        var after = cache.Get(text);
        Assert.NotSame(before, after);
        // The new layout must be cached in its turn: two layouts in total, not one for each call.
        Assert.Same(after, cache.Get(text));
        Assert.True(cache.LayoutsMade == 2, what);
    }

    [Fact]
    public void Setting_the_same_value_again_keeps_the_layout()
    {
        var cache = new TextLayoutCache(new FakeMetrics());
        var text = NewText("勇者");
        var before = cache.Get(text);
        text.Value = "勇者";
        text.Node.LocalPosition = new Vector3(50, 50, 0);
        Assert.Same(before, cache.Get(text));
    }

    [Fact]
    public void New_colour_in_rich_text_reaches_the_runs()
    {
        var cache = new TextLayoutCache(new FakeMetrics());
        var text = NewText("あ<color=#00ff00ff>い</color>");
        // The base colour reaches only characters without a colour tag: the first turns blue, the
        // second stays green. Run maps a character's index to its entry in Runs.
        text.Color = new Color(0, 0, 1);
        var layout = cache.Get(text);
        Assert.Equal(new Color(0, 0, 1), layout.Runs[layout.Run[0]].Color);
        Assert.Equal(new Color(0, 1, 0), layout.Runs[layout.Run[1]].Color);
    }
}
