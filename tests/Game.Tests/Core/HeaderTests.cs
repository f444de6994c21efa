/*
 * Checks the behaviour that screens share through their common base: the header texts, the click
 * sound, the doll test, overlays and trophies. Each test that needs a screen opens one in a
 * TestGame, calls the controller or clicks a button, and then reads the visible text, node
 * positions, played sounds or state.
 */
using Game.Core;
using Game.Runtime;
using Game.Screens;

namespace Game.Tests.Core;

public class HeaderTests
{
    [Fact]
    public void A_new_player_shows_level_one_and_no_progress()
    {
        var game = new TestGame();
        game.Open<campMgr>("camp");
        Assert.Equal("1", game.TextOf("lvText"));
        Assert.Equal("0.000000%exp", game.TextOf("expText"));
        Assert.Equal("0", game.TextOf("moneyText"));
        Assert.Equal("0", game.TextOf("hartText"));
    }

    /// <summary>
    /// The rows fit a first level that runs from 100 to 130 experience: 115 is 15 of 30, or 50%,
    /// and 129 is 29 of 30, which single precision prints as 96.666664.
    /// </summary>
    [Theory]
    [InlineData(115, 1, "50.000000%exp")]
    [InlineData(130, 2, "0.000000%exp")]
    [InlineData(129, 1, "96.666664%exp")]
    public void Experience_progress_is_a_single_precision_percentage_with_six_decimals(long exp, long lv, string expected)
    {
        var game = new TestGame();
        var f = game.Open<campMgr>("camp");
        f.nowexp(exp, true);
        f.nowlv(lv, true);
        // The header is refreshed after both values are set, since the percentage depends on
        // experience and level together.
        f.textSetInit();
        Assert.Equal(expected, game.TextOf("expText"));
        var slider = game.Engine.Scenes.Current!.Canvas.FindDeep("Sliderexp")!.GetComponent<Slider>()!;
        // Cuts the four characters "%exp" off, so the slider is compared on the same 0 to 100
        // scale as the text.
        Assert.Equal(float.Parse(expected[..^4], System.Globalization.CultureInfo.InvariantCulture), slider.Value, 3);
    }

    [Fact]
    public void Click_sound_plays_at_the_effect_volume()
    {
        var game = new TestGame();
        var f = game.Open<trophyMgr>("trophy");
        // The effect volume sits in the low digits: the 45 at the end becomes 0.45.
        f.nowsoundvolume = 80_045;
        f.clickse();
        var played = Assert.Single(game.Audio.Played);
        Assert.Equal(functions.ClickSoundKey, played.Clip);
        Assert.Equal(0.45f, played.Volume, 3);
    }

    [Theory]
    [InlineData(62, true)]
    [InlineData(67, true)]
    [InlineData(89, true)]
    [InlineData(99, true)]
    [InlineData(100, true)]
    [InlineData(0, false)]
    [InlineData(61, false)]
    [InlineData(68, false)]
    [InlineData(88, false)]
    public void Summoned_units_are_recognised(int id, bool doll) => Assert.Equal(doll, functions.isdoll(id));

    [Fact]
    public void Overlays_move_between_the_screen_and_their_parking_place()
    {
        var game = new TestGame();
        var f = game.Open<trophyMgr>("trophy");
        var canvas = game.Engine.Scenes.Current!.Canvas;
        var ovl2 = canvas.AddChild("ovl2", new System.Numerics.Vector3(0, 1600, 0));
        f.showov(2);
        Assert.Equal(System.Numerics.Vector3.Zero, ovl2.LocalPosition);
        Assert.True(f.IsOverlayShown(2));
        f.hideov(2);
        Assert.Equal(new System.Numerics.Vector3(0, 1600, 0), ovl2.LocalPosition);
        // Hiding moves the panel away and leaves it active.
        Assert.True(ovl2.ActiveSelf);
    }
}

public class TrophyForwardingTests
{
    [Fact]
    public void Opening_a_trophy_sets_its_bit_once_and_announces_it_for_the_home_screen()
    {
        // The announcement text is static and outlives a game, so it is cleared before the test
        // and again for whatever runs next.
        ProcessState.Reset();
        var f = new TestGame().Open<campMgr>("camp");
        f.opentrophy(33);
        f.opentrophy(33);
        // Words are filled from the end, 32 trophies each: 33 is bit 1 of the word before the
        // last, index 6.
        Assert.Equal(1 << 1, f.nowtrophy[6]);
        Assert.Equal("No34." + Game.Data.Trophies.liststr[33] + "\n", campMgr.tstr);
        // The step through uint stops a word with its top bit set from spreading its sign over the
        // upper half of the ulong.
        Assert.Equal(f.gettrophyparam(), f.gettrophyparam(f.nowtrophy.Select(w => (ulong)(uint)w).ToArray()));
        ProcessState.Reset();
    }
}

public class ClickSoundTests
{
    [Theory]
    [InlineData("camp", "gotoparty")]
    [InlineData("stageselect", "back")]
    public void Buttons_of_a_screen_play_the_click(string scene, string button)
    {
        var game = new TestGame();
        game.Engine.Scenes.LoadNow(scene);
        game.Engine.Step();
        game.Engine.Scenes.Current!.Canvas.FindDeep(button)!.GetComponent<Game.Runtime.Button>()!.Click();
        // No step follows the click, so the sound must be played by the click itself.
        Assert.Contains(game.Audio.Played, p => p.Clip == Game.Core.functions.ClickSoundKey);
    }
}
