/*
 * Checks where the Escape key leads: on a menu screen it acts as that screen's way back, and in a
 * battle it opens the menu or closes the overlay on top. The first test runs once per scene on a
 * prepared save, the second takes one battle through several key presses. Both feed keys to the
 * engine's input and read the outcome from the current scene.
 */
using Game.Core;
using System.Numerics;
using Game.Battle;
using Game.Runtime;
using Game.Tests.Battle;

namespace Game.Tests.Screens;

public class KeyboardTests
{
    [Theory]
    [InlineData("config", "back", "camp")]
    [InlineData("shop", "back", "camp")]
    [InlineData("trophy", "back", "camp")]
    [InlineData("stageselect", "back", "camp")]
    [InlineData("party", "back", "camp")]
    [InlineData("equip", "homebutton", "camp")]
    [InlineData("equiplab", "back", "equip")]
    [InlineData("vsmode", "back", "camp")]
    [InlineData("hkselect", "back", "camp")]
    public void Esc_on_a_screen_with_no_dialog_open_is_its_way_back(string scene, string button, string back)
    {
        // The home screen's member choice is process-wide: a choice left by another test opens the party's detail.
        ProcessState.Reset();
        var game = new TestGame();
        game.WriteState(50);
        game.Open<global::Game.Core.functions>(scene);
        var input = game.Engine.Input;
        Assert.Equal(button, input.KeyTarget(ButtonKey.Cancel)?.Node.Name);
        // No parked dialog's OK is within reach of Enter.
        Assert.Null(input.KeyTarget(ButtonKey.Confirm));
        input.Key(EditKey.Escape);
        game.Engine.Step();
        Assert.Equal(back, game.Engine.Scenes.Current!.Name);
    }

    [Fact]
    public void In_a_battle_Esc_opens_the_menu_and_closes_the_topmost_overlay()
    {
        using var b = new BattleScene();
        var input = b.Game.Engine.Input;
        // An overlay counts as open when it sits at the local origin; a closed one is parked
        // elsewhere.
        bool Open(string ov) => b.Game.Engine.Scenes.Current!.Canvas.Find(ov)!.LocalPosition == Vector3.Zero;

        input.Key(EditKey.Escape);
        Assert.True(Open("ovl1"));
        Assert.Equal(1, b.G.ovflg);
        // Lays a second overlay over the menu, so the next Escape must take ovl4 alone and leave
        // ovl1 for the one after.
        b.G.showov4();
        b.Step();
        input.Key(EditKey.Escape);
        Assert.False(Open("ovl4"));
        Assert.True(Open("ovl1"));
        input.Key(EditKey.Escape);
        Assert.False(Open("ovl1"));
        Assert.Equal(0, b.G.ovflg);
        Assert.Equal("Main", b.Game.Engine.Scenes.Current!.Name);
    }
}
