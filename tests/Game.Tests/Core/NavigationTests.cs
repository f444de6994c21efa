/*
 * Checks moving between screens: which scene each navigation method opens, when the change happens
 * and whether progress is saved first. A test opens the camp screen, calls the method by name
 * through reflection, and steps the engine to let the requested scene load. Saving is checked by
 * opening a second game on the same store.
 */
using Game.Core;
using Game.Scenes;
using Game.Screens;

namespace Game.Tests.Core;

public class NavigationTests
{
    /// <summary>
    /// The methods are invoked without arguments, so each one listed must be public, free of
    /// parameters and not overloaded.
    /// </summary>
    public static TheoryData<string, string> Routes => new()
    {
        { nameof(functions.gotoCamp), "camp" },
        { nameof(functions.gotoparty), "party" },
        { nameof(functions.gotopartyat0), "party" },
        { nameof(functions.gotopartyat1), "party" },
        { nameof(functions.gotopartyat2), "party" },
        { nameof(functions.gotoequip), "equip" },
        { nameof(functions.gotoequiplab), "equiplab" },
        { nameof(functions.gototrophy), "trophy" },
        { nameof(functions.gotoconfig), "config" },
        { nameof(functions.gotostageselect), "stageselect" },
        { nameof(functions.gotorareenemy), "shop" },
        { nameof(functions.gotovsmode), "vsmode" },
        { nameof(functions.gotovsselect), "vsselect" },
        { nameof(functions.gotohkselect), "hkselect" },
        { nameof(functions.reloadMain), "Main" },
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void Navigation_saves_then_loads_the_scene_at_the_end_of_the_step(string operation, string scene)
    {
        var game = new TestGame();
        var f = game.Open<campMgr>("camp");
        f.nowmoney(31337, true);
        typeof(functions).GetMethod(operation)!.Invoke(f, null);
        Assert.Equal("camp", game.Engine.Scenes.Current!.Name);
        // Read before the step, so the save must be complete when the call returns, not when the
        // scene changes.
        Assert.Equal(31337, new TestGame(game.Store).Open<campMgr>("camp").nowmoney());
        game.Engine.Step();
        Assert.Equal(scene, game.Engine.Scenes.Current!.Name);
    }

    [Fact]
    public void Going_to_the_title_does_not_save()
    {
        var game = new TestGame();
        var f = game.Open<campMgr>("camp");
        f.nowmoney(31337, true);
        f.gotoTitle();
        game.Engine.Step();
        Assert.Equal("Title", game.Engine.Scenes.Current!.Name);
        // The money was changed in memory alone, so a new game on the same store still sees 0.
        Assert.Equal(0, new TestGame(game.Store).Open<campMgr>("camp").nowmoney());
    }

    [Theory]
    [InlineData(nameof(functions.gotopartyat0), 1)]
    [InlineData(nameof(functions.gotopartyat1), 2)]
    [InlineData(nameof(functions.gotopartyat2), 3)]
    public void Party_shortcuts_choose_the_slot_whatever_it_was_before(string operation, int slot)
    {
        var f = new TestGame().Open<campMgr>("camp");
        // Starts from a slot other than the expected one, 3 for slot 1 and otherwise 1, so a
        // method that does nothing fails. The field is static and may hold a value from an earlier
        // test.
        partyMgr.selectchar = slot == 1 ? 3 : 1;
        typeof(functions).GetMethod(operation)!.Invoke(f, null);
        Assert.Equal(slot, partyMgr.selectchar);
    }

    [Fact]
    public void Every_scene_name_opens_its_controller_with_the_header()
    {
        foreach (var entry in SceneTable.Entries)
        {
            var game = new TestGame();
            game.Engine.Scenes.LoadNow(entry.Name);
            game.Engine.Step();
            var controller = game.Engine.Scenes.Current!.Canvas.GetComponent<functions>();
            Assert.NotNull(controller);
            // GetComponent also accepts derived controllers, so the exact type is compared with
            // what the table creates.
            Assert.Equal(entry.CreateController().GetType(), controller.GetType());
            // The title comes before the player is in the game: it has no header.
            if (entry.Name != "Title") Assert.Equal("1", game.TextOf("lvText"));
        }
        // A repeated name lowers the distinct count; adding or removing a scene means updating
        // this number.
        Assert.Equal(14, SceneTable.Entries.Select(e => e.Name).Distinct().Count());
    }
}
