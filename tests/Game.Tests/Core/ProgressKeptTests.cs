/*
 * Plays short sequences on a real engine with an in-memory store and then checks what the store
 * holds. Each test starts from the Veteran state, presses, saves or shuts down at an awkward
 * moment, and compares either the raw store values or the state that Reload reads through a fresh
 * game. The number of engine steps matters: a scene loaded and stepped once is on screen but not
 * started, and that gap is what several tests aim at.
 */
using System.Numerics;
using Game.Core;
using Game.Runtime;
using Game.Screens;
using Game.Tests.Battle;
using Game.Tests.Versus;
using Game.Versus;

namespace Game.Tests.Core;

/// <summary>The player's progress survives presses that come too early and a program that is closed.</summary>
public class ProgressKeptTests
{
    /// <summary>Level 30, a million money, 77 hearts, first visits done.</summary>
    private static void Veteran(PlayerState f)
    {
        f.nowmoney(1_000_000, true);
        f.nowhart(77, true);
        f.nowterms[campMgr.FirstVisitCounter] = campMgr.GiftedLevel;
    }

    private static TestGame VeteranGame()
    {
        var game = new TestGame();
        game.WriteState(30, state: Veteran);
        return game;
    }

    /// <summary>
    /// Opens a second game on the same store, so the result shows what was stored and not what the
    /// first game still holds in memory.
    /// </summary>
    private static functions Reload(MemoryPreferenceStore store) => new TestGame(store).Open<trophyMgr>("trophy");

    /// <summary>
    /// Scene names come from the engine's own registry, so a newly registered scene is tested
    /// without a change here. Ordinal sorting keeps the order of cases the same on each machine.
    /// </summary>
    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        foreach (var name in new TestGame().Engine.Scenes.Names.Order(StringComparer.Ordinal)) data.Add(name);
        return data;
    }

    /// <summary>
    /// Lists the node itself first and then its descendants, depth first.
    /// </summary>
    private static IEnumerable<Node> Tree(Node n) => n.Children.SelectMany(Tree).Prepend(n);

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Presses_on_a_screen_swapped_in_but_not_yet_started_change_nothing(string scene)
    {
        var game = VeteranGame();
        game.Open<trophyMgr>("trophy");
        game.Engine.Scenes.Load(scene);
        // One step swaps the new scene in but does not start it. A second step here would let the
        // screen load its state and the test would lose its point.
        game.Engine.Step();
        var current = game.Engine.Scenes.Current!;
        Assert.Equal(scene, current.Name);
        // A copy is needed because the store's dictionary is live and would otherwise be compared
        // with itself.
        var before = new Dictionary<string, string>(game.Store.Values);

        // Every button of the new screen, as a script would press it, then taps all over the window.
        foreach (var node in Tree(current.Canvas).Concat(Tree(current.World)).ToList())
            if (!node.IsDestroyed) node.GetComponent<Button>()?.Click();
        // The grid has 32 columns and 18 rows, so 576 taps land on the window, all before the
        // engine steps again.
        for (float x = -620; x <= 620; x += 40)
            for (float y = -340; y <= 340; y += 40)
            {
                game.Engine.Input.PointerDown(new Vector2(x, y));
                game.Engine.Input.PointerUp(new Vector2(x, y));
            }

        Assert.Equal(before, game.Store.Values);
        Assert.Equal(scene, game.Engine.Scenes.Current!.Name);
        Assert.Null(game.Engine.Scenes.Pending);
    }

    [Fact]
    public void The_reported_back_then_home_sequence_keeps_the_level_money_and_hearts()
    {
        var game = VeteranGame();
        game.Open<global::Game.Equipment.equiplabMgr>("equiplab");
        var back = game.Engine.Scenes.Current!.Canvas.FindDeep("back")!.GetComponent<Button>()!;
        back.Click();
        // A single step brings up the previous screen, so the home button below is pressed before
        // that screen has started.
        game.Engine.Step();
        game.Engine.Scenes.Current!.Canvas.FindDeep("homebutton")!.GetComponent<Button>()!.Click();
        game.Engine.Run(3);

        var f = Reload(game.Store);
        Assert.Equal((30L, 1_000_000L, 77L), (f.nowlv(), f.nowmoney(), f.nowhart()));
    }

    [Fact]
    public void A_screen_that_has_not_loaded_the_state_does_not_save_over_it()
    {
        var game = VeteranGame();
        var before = new Dictionary<string, string>(game.Store.Values);
        // LoadNow without a step leaves the controller without its state, which the IsLoaded check
        // confirms.
        var camp = game.Engine.Scenes.LoadNow("camp").Canvas.GetComponent<campMgr>()!;

        Assert.False(camp.IsLoaded);
        camp.save();
        camp.gotoCamp();
        Assert.Equal(before, game.Store.Values);
        Assert.True(game.Log.Contains("did not save"));

        // Once the state is loaded the same save call works: 77 hearts plus 1 gives 78.
        camp.loadInit();
        camp.nowhart(1);
        camp.save();
        Assert.Equal(78, Reload(game.Store).nowhart());
    }

    [Fact]
    public void Closing_mid_battle_keeps_the_drops_and_experience_already_won_and_grants_no_clear()
    {
        using var b = new BattleScene(level: 50, state: Veteran);
        long exp = b.G.nowexp();
        // Steps until the counter in nowterms[1] reaches 3. The limit of 20,000 steps keeps a
        // stalled battle from hanging the test, and the assert after the loop then reports it.
        for (int i = 0; i < 20_000 && b.G.nowterms[1] < 3; i++) b.Step();
        Assert.True(b.G.nowterms[1] >= 3, "the party defeated no enemy");
        Assert.True(b.G.nowexp() > exp);
        Assert.Equal(exp, Reload(b.Game.Store).nowexp());   // not yet saved by the battle itself

        // Nothing else has stored the battle's gains, so Shutdown must write them for the checks
        // below to hold.
        b.Game.Engine.Shutdown();

        var f = Reload(b.Game.Store);
        Assert.Equal((b.G.nowexp(), b.G.nowlv(), b.G.nowmoney(), b.G.nowhart()), (f.nowexp(), f.nowlv(), f.nowmoney(), f.nowhart()));
        Assert.Equal(b.G.nowterms, f.nowterms);
        Assert.Equal(b.G.nowequipitem, f.nowequipitem);
        Assert.Equal([0, 0], f.nowstageopen);
        Assert.False(campMgr.clearflg);
    }

    [Fact]
    public void Closing_a_dungeon_floor_keeps_what_it_booked()
    {
        using var v = new VersusBattleScene(VersusBattleScene.Block(1, 50, [1, 0, 2], [VersusBattleScene.Word10, 0, VersusBattleScene.Word10]),
            depth: 3, state: Veteran);
        v.StepTo(400);
        // The one-argument form adds, so 77 - 5 leaves the 72 expected after the shutdown.
        v.G.nowhart(-5);   // hearts spent on the floor
        v.Game.Engine.Shutdown();
        var f = Reload(v.Game.Store);
        Assert.Equal(72, f.nowhart());
        Assert.Equal(v.G.nowterms, f.nowterms);
    }

    [Fact]
    public void Closing_the_lobby_keeps_a_challenge_heart_paid_before_the_battle_loaded()
    {
        var game = VeteranGame();
        try
        {
            var lobby = game.Open<vsselectMgr>("vsselect");
            lobby.nowhart(-1);
            game.Engine.Shutdown();
            Assert.Equal(76, Reload(game.Store).nowhart());
        }
        finally
        {
            // Clears the process-wide values even when an assert fails, so nothing the lobby set
            // reaches later code.
            ProcessState.Reset();
        }
    }
}
