/*
 * Checks the stage selection screen: which stages it lists, which difficulties are open, and what
 * a click or a quick start leaves behind for the battle. WithProgress writes clears through the
 * camp controller, saves, and opens the selection scene, which loads them back. The choice travels
 * to the battle in static GameMgr fields, so the constructor and Dispose zero them around each
 * test. Starting a battle only takes effect on the next engine step, so the tests step once before
 * reading the current scene's name.
 */
using Game.Battle;
using Game.Data;
using Game.Runtime;
using Game.Screens;

namespace Game.Tests.Screens;

public class StageSelectTests : IDisposable
{
    private readonly TestGame _game = new();

    public StageSelectTests()
    {
        GameMgr.selectstage = 0;
        GameMgr.selectstagelv = 0;
        GameMgr.selectstagebaselv = 0;
    }

    public void Dispose()
    {
        GameMgr.selectstage = 0;
        GameMgr.selectstagelv = 0;
        GameMgr.selectstagebaselv = 0;
    }

    private Node Find(string path) => _game.Engine.Scenes.Current!.Canvas.Find(path) ?? throw new InvalidOperationException(path);

    private stageselectMgr WithProgress(params (int Stage, int Cleared)[] progress)
    {
        var camp = _game.Open<campMgr>("camp");
        // Each stage has four bits, eight stages to a word, and the words run backwards: stages
        // 0-7 are in element 1 and 8-15 in element 0. For example (3, 1) sets bit 12 of element 1.
        foreach (var (s, c) in progress) camp.nowstageopen[1 - s / 8] |= c << (4 * (s % 8));
        camp.save();
        return _game.Open<stageselectMgr>("stageselect");
    }

    private Node Content => Find("stagelist/Viewport/Content");

    [Fact]
    public void A_new_player_sees_only_stage_zero_with_easy_open()
    {
        var s = WithProgress();
        Assert.Equal([0], s.ListedStages());
        Assert.Equal(1, Content.ChildCount);
        s.showov1(0);
        Assert.True(s.IsOverlayShown(1));
        for (int d = 0; d < 5; d++)
        {
            var b = Find($"ovl1/box/d{d}");
            Assert.Equal(d == 0, b.GetComponent<Button>()!.Interactable);
            Assert.Equal(d == 0 ? Color.White : Color.Black, b.Find("Image")!.GetComponent<Image>()!.Color);
        }
        Assert.Equal("Lv1", Find("ovl1/box/d0/lv").GetComponent<Text>()!.Value);
        Assert.Equal("Lv46", Find("ovl1/box/d2/lv").GetComponent<Text>()!.Value);
        Assert.Equal("未実装", Find("ovl1/box/d3/lv").GetComponent<Text>()!.Value);
        Assert.Equal("未実装", Find("ovl1/box/d4/lv").GetComponent<Text>()!.Value);
    }

    [Fact]
    public void A_stage_opens_after_a_clear_of_the_one_before_and_is_listed_first()
    {
        // Stage 4 has no clears of its own; the single clear of stage 3 opens it.
        var s = WithProgress((0, 5), (1, 3), (2, 1), (3, 1));
        Assert.Equal([4, 3, 2, 1, 0], s.ListedStages());
        var top = Content.GetChild(0);
        Assert.Equal(4, top.GetComponent<Game.Platform.ButtonP>()!.index);
        Assert.All(new[] { "n2", "n3", "n4", "n5" }, n => Assert.False(top.Find(n)!.ActiveSelf));
        // With no clears the portrait comes from difficulty 0. Stage 0, with five clears, takes it
        // from index 4, the last difficulty.
        Assert.Equal(Game.Art.ArtKeys.Portrait(Enemies.EnemyTable[4, 0, 0, 0]), top.Find("char/Image")!.GetComponent<Image>()!.Sprite!.Key);
        var stage0 = Content.GetChild(4);
        Assert.All(new[] { "n2", "n3", "n4", "n5" }, n => Assert.True(stage0.Find(n)!.ActiveSelf));
        Assert.Equal(Game.Art.ArtKeys.Portrait(Enemies.EnemyTable[0, 4, 0, 0]), stage0.Find("char/Image")!.GetComponent<Image>()!.Sprite!.Key);
        Assert.Equal(s.stagename[4] + " Lv8～", top.Find("Text")!.GetComponent<Text>()!.Value);
    }

    [Fact]
    public void Clicking_an_entry_opens_its_difficulties_and_a_difficulty_starts_the_battle()
    {
        var s = WithProgress((0, 2));
        Content.GetChild(0).GetComponent<Button>()!.Click(); // stage 1
        Assert.Equal(1, s.currentstage);
        Find("ovl1/box/d0").GetComponent<Button>()!.Click();
        Assert.Equal((1, 0, 2), (GameMgr.selectstage, GameMgr.selectstagelv, GameMgr.selectstagebaselv));
        _game.Engine.Step();
        Assert.Equal("Main", _game.Engine.Scenes.Current!.Name);
    }

    [Theory]
    [InlineData(199, true)]
    [InlineData(200, false)]
    public void Two_hundred_held_items_block_every_start(int items, bool starts)
    {
        var camp = _game.Open<campMgr>("camp");
        // Both branches come to 2 * k, so item k lands on an even index: k = 6 gives 12, and the
        // 200th item gives 398.
        for (int k = 0; k < items; k++) camp.nowequipitem[k < 6 ? 2 * k : 12 + 2 * (k - 6)] = 0x01000000;
        camp.save();
        var s = _game.Open<stageselectMgr>("stageselect");
        s.currentstage = 0;
        s.gamestart(0);
        _game.Engine.Step();
        // 199 is the highest count that still starts. At 200 the scene stays and overlay 2 opens
        // instead.
        Assert.Equal(starts ? "Main" : "stageselect", _game.Engine.Scenes.Current!.Name);
        if (!starts) Assert.True(s.IsOverlayShown(2));
    }

    [Fact]
    public void Quick_start_after_start_up_begins_stage_zero_on_easy()
    {
        var s = WithProgress();
        Assert.Equal(s.stagename[0] + "\n【EASY】", Find("side/quick/Text").GetComponent<Text>()!.Value);
        s.quickgamestart();
        _game.Engine.Step();
        Assert.Equal("Main", _game.Engine.Scenes.Current!.Name);
        Assert.Equal((0, 0, 0), (GameMgr.selectstage, GameMgr.selectstagelv, GameMgr.selectstagebaselv));
    }
}
