/*
 * Checks the trophy screen: the earned list with its summed bonuses, the next goals, the battle
 * statistics and the grid of stages cleared alone. Trophy opens the camp scene, lets the test
 * change that controller's state, saves it and opens the trophy scene, which loads the saved
 * state. A seed therefore has to go in through the callback, before the save. Most results are
 * read from the texts on the canvas, the rest from the controller's own methods.
 */
using Game.Data;
using Game.Runtime;
using Game.Screens;

namespace Game.Tests.Screens;

public class TrophyScreenTests
{
    private readonly TestGame _game = new();

    private trophyMgr Trophy(Action<Game.Core.functions>? seed = null)
    {
        var camp = _game.Open<campMgr>("camp");
        // Open has already run a step, so the stored state is loaded before the seed changes it.
        seed?.Invoke(camp);
        camp.save();
        return _game.Open<trophyMgr>("trophy");
    }

    private Node Content => _game.Engine.Scenes.Current!.Canvas.Find("listwin/trophylist/Viewport/Content")!;

    private static void Earn(Game.Core.functions f, params int[] rows)
    {
        // Trophy bits run backwards by word: row 38 is bit 6 of word 6, while rows 0 and 25 are in
        // word 7. Eight words reach up to row 255.
        foreach (int t in rows) f.nowtrophy[7 - t / 32] |= 1 << (t % 32);
    }

    [Fact]
    public void A_new_player_has_nothing_and_aims_at_the_first_levels()
    {
        var t = Trophy();
        Assert.Equal("0/254", _game.TextOf("counttext"));
        Assert.Equal(0, Content.ChildCount);
        foreach (int s in trophyMgr.AmountStats) Assert.Equal("0", _game.TextOf("total" + s));
        foreach (int s in trophyMgr.RateStats) Assert.Equal("0%", _game.TextOf("total" + s));
        Assert.Equal([0, 1, 2], t.goals());
        Assert.Equal("初めてのレベルアップ(1/2)\nレベル5達成(1/5)\nレベル10達成(1/10)\n", _game.TextOf("nexttext"));
    }

    [Fact]
    public void Earned_trophies_are_listed_in_row_order_and_summed()
    {
        // The rows are given out of order, so the sorted list must come from the screen. The
        // number shown is the row plus one: row 38 reads No39.
        var t = Trophy(f => Earn(f, 38, 0, 25));
        Assert.Equal("3/254", _game.TextOf("counttext"));
        Assert.Equal(3, Content.ChildCount);
        string Title(int k) => Content.GetChild(k).Find("title")!.GetComponent<Text>()!.Value;
        Assert.Equal(["No1.初めてのレベルアップ", "No26.レベル200達成", "No39.所持金100T"], [Title(0), Title(1), Title(2)]);
        Assert.Equal("体力＋30", Content.GetChild(0).Find("detail")!.GetComponent<Text>()!.Value);
        Assert.Equal("30", _game.TextOf("total1"));
        Assert.Equal("400%", _game.TextOf("total14"));
        Assert.Equal("30%", _game.TextOf("total17"));
        Assert.DoesNotContain(0, t.goals());
    }

    /// <summary>
    /// 360 units make an hour and 6 a minute. 3599 is 9 * 360 + 359, and 359 / 6 rounds down to 59.
    /// </summary>
    [Theory]
    [InlineData(0, "0時間0分")]
    [InlineData(3599, "9時間59分")]
    [InlineData(3600, "10時間0分")]
    public void Battle_time_reads_in_hours_and_minutes(int units, string text) =>
        Assert.Equal(text, trophyMgr.battletime(units));

    [Fact]
    public void Statistics_list_one_value_a_line_in_order()
    {
        Trophy(f =>
        {
            f.nowmoney(12_345_678_901, true);
            // Distinct values show which slot feeds which line. Slot 2 becomes the battle time and
            // is printed ahead of slot 1.
            for (int k = 0; k < 8; k++) f.nowterms[k] = 100 + k;
            f.nowterms[2] = 3599;
            f.nowopenchar[3] |= 1 << 5;
        });
        Assert.Equal("1\n100\n12345678901\n100\n4\n9時間59分\n101\n103\n104\n105\n106\n107\n", _game.TextOf("stattext"));
    }

    [Fact]
    public void The_solo_grid_marks_each_stage_cleared_alone()
    {
        var t = Trophy(f =>
        {
            f.nowterms[8] = 0b101;
            f.nowterms[10] = 1 << 14;
        });
        var lines = t.sololines();
        Assert.Equal(string.Concat(Stages.stageinitial), lines[0]);
        Assert.Equal("〇×〇" + string.Concat(Enumerable.Repeat("×", 12)), lines[1]);
        Assert.Equal(string.Concat(Enumerable.Repeat("×", 15)), lines[2]);
        Assert.Equal(string.Concat(Enumerable.Repeat("×", 14)) + "〇", lines[3]);
        var grid = _game.Engine.Scenes.Current!.Canvas.FindDeep("solo")!;
        Assert.Equal(Stages.stageinitial[3], grid.Find("head3")!.GetComponent<Text>()!.Value);
        Assert.Equal("〇", grid.Find("c0_2")!.GetComponent<Text>()!.Value);
        Assert.Equal("×", grid.Find("c0_1")!.GetComponent<Text>()!.Value);
        Assert.Equal("〇", grid.Find("c2_14")!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void Goals_count_their_progress_by_kind_and_events_read_zero_of_one()
    {
        var t = Trophy(f =>
        {
            f.nowterms[9] = 0b1011;
            f.nowmoney(2_000_000, true);
        });
        Assert.Equal(3, t.membercount());
        Assert.Equal("(3/13)", t.progresstext(209));
        // Progress is not capped at the target.
        Assert.Equal("(2000000/1000000)", t.progresstext(30));
        Assert.Equal("(3/10)", t.progresstext(50));
        Assert.Equal("(0/1)", t.progresstext(39));  // an event
        Assert.Equal("(0/1)", t.progresstext(56));  // a character's enhancement
    }

    [Fact]
    public void The_records_overlay_opens_and_closes()
    {
        var t = Trophy();
        _game.Engine.Scenes.Current!.Canvas.FindDeep("records")!.GetComponent<Button>()!.Click();
        Assert.True(t.IsOverlayShown(1));
        t.hideov1();
        // A closed overlay is parked at y = 800, so closing shows in its position.
        Assert.Equal(new System.Numerics.Vector3(0, 800, 0), _game.Engine.Scenes.Current!.Canvas.FindDeep("ovl1")!.LocalPosition);
    }
}
