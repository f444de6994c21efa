/*
 * Compares the settings screen with the settings overlay of a battle, which share control names
 * and one packed settings word. Move makes the same changes on whichever is open, and the
 * AssertShows helpers read the labels back. Two tests save or discard on one side and then open
 * the other on the same stored state; the last moves both independently and compares words, labels
 * and colours.
 */
using Game.Battle;
using Game.Runtime;
using Game.Screens;
using Game.Tests.Battle;

namespace Game.Tests.Screens;

/// <summary>
/// The settings screen and the battle's settings overlay edit the same word with the same controls: what one
/// saves the other shows, and the same moves give the same word on both.
/// </summary>
public class SettingsControlsTests
{
    private static Node Find(TestGame game, string name) => game.Engine.Scenes.Current!.Canvas.FindDeep(name)!;
    private static string Label(TestGame game, string control) => Find(game, control).Find("Text")!.GetComponent<Text>()!.Value;

    /// <summary>Music 75, effects 12, auto-sell 5, rare enemies and the dungeon switch off, moved by hand.</summary>
    private static void Move(TestGame game)
    {
        Find(game, "bgmslider").GetComponent<Slider>()!.Value = 75;
        Find(game, "seslider").GetComponent<Slider>()!.Value = 12;
        Find(game, "asslider").GetComponent<Slider>()!.Value = 5;
        Find(game, "retoggle").GetComponent<Toggle>()!.IsOn = false;
        Find(game, "hktoggle").GetComponent<Toggle>()!.IsOn = false;
        game.Engine.Step();
    }

    /// <summary>
    /// The word Move should produce: music times 1000 plus effects, 75 × 1000 + 12 = 75012,
    /// auto-sell from bit 20, and bits 27 and 29, which are set for the two switches turned off.
    /// The default 30030 reads the same way: 30 and 30, with those bits clear.
    /// </summary>
    private const int Moved = 75_012 | 5 << 20 | 1 << 27 | 1 << 29;

    /// <summary>
    /// Leaves out asslider, whose label is worded differently on the two sides while it is being
    /// moved.
    /// </summary>
    private static readonly string[] OtherControls = ["bgmslider", "seslider", "effecttoggle", "retoggle", "rbtoggle", "hktoggle"];

    private static void AssertShowsMoved(TestGame game)
    {
        Assert.Equal(["75%", "12%", "ON", "OFF", "ON", "百鬼洞窟に適用しない"], OtherControls.Select(c => Label(game, c)));
        Assert.Equal("★B以下を自動売却", Label(game, "asslider"));
        Assert.False(Find(game, "retoggle").GetComponent<Toggle>()!.IsOn);
        Assert.Equal(75, Find(game, "bgmslider").GetComponent<Slider>()!.Value);
        // The fill colour is that of rarity 4 for a slider value of 5, one below it.
        Assert.Equal(Game.Equipment.ItemCode.getEquipitemrareColor(4), Find(game, "asslider").GetComponent<Slider>()!.Fill!.Color);
    }

    private static void AssertShowsDefault(TestGame game) =>
        Assert.Equal(["30%", "30%", "ON", "ON", "ON", "百鬼洞窟にも適用する"], OtherControls.Select(c => Label(game, c)));

    [Theory]
    [InlineData("confirm", true)]
    [InlineData("cancel", false)]
    public void What_the_battle_overlay_saves_the_settings_screen_shows(string button, bool kept)
    {
        using var b = new BattleScene();
        b.G.showov4();
        Move(b.Game);
        Assert.True(Find(b.Game, "confirm").GetComponent<Button>()!.Interactable);
        Find(b.Game, button).GetComponent<Button>()!.Click();
        Assert.Equal(0, b.G.ovflg);

        var config = b.Game.Open<configMgr>("config");
        // beforevalue is the word the screen starts from, so it reveals what the overlay stored;
        // after a cancel it must still be the default.
        Assert.Equal(kept ? Moved : 30030, config.beforevalue);
        if (kept) AssertShowsMoved(b.Game);
        else AssertShowsDefault(b.Game);
        Assert.False(Find(b.Game, "savebutton").GetComponent<Button>()!.Interactable);
    }

    [Theory]
    [InlineData("saveleave", true)]
    [InlineData("discardleave", false)]
    public void What_the_settings_screen_saves_the_battle_overlay_shows(string answer, bool kept)
    {
        var store = new MemoryPreferenceStore();
        var game = new TestGame(store);
        game.Open<campMgr>("camp").save();
        game.Open<configMgr>("config");
        Move(game);
        // With unsaved moves, back first asks; the answer clicked next decides whether the word is
        // stored before the home screen opens.
        Find(game, "back").GetComponent<Button>()!.Click();
        game.Engine.Step();
        Find(game, answer).GetComponent<Button>()!.Click();
        game.Engine.Step();
        Assert.Equal("camp", game.Engine.Scenes.Current!.Name);

        // Built on the same store, through which the settings screen's word reaches this separate
        // game.
        using var b = new BattleScene(store: store);
        b.G.showov4();
        Assert.Equal(kept ? Moved : 30030, b.G.cfbeforevalue);
        if (kept) AssertShowsMoved(b.Game);
        else AssertShowsDefault(b.Game);
        b.Step();
        Assert.False(Find(b.Game, "confirm").GetComponent<Button>()!.Interactable);
    }

    [Fact]
    public void The_same_moves_give_the_same_word_on_both_and_only_the_moving_auto_sell_labels_differ()
    {
        using var b = new BattleScene();
        b.G.showov4();
        Move(b.Game);
        var game = new TestGame();
        var config = game.Open<configMgr>("config");
        Move(game);

        Assert.Equal((Moved, Moved), (b.G.settingscontrols.word, config.composed()));
        Assert.Equal(OtherControls.Select(c => Label(game, c)), OtherControls.Select(c => Label(b.Game, c)));
        Assert.Equal(("★B以下を自動売却", "★B以下自動売却"), (Label(game, "asslider"), Label(b.Game, "asslider")));
        Assert.Equal(Find(game, "asslider").GetComponent<Slider>()!.Fill!.Color, Find(b.Game, "asslider").GetComponent<Slider>()!.Fill!.Color);
    }
}
