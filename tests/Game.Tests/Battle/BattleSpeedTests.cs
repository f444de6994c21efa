/*
 * Shows that speed changes how many steps a drawn frame holds and not how the battle ends. The
 * first three tests run the same battle through BattleRunner at different speeds and compare the
 * ends. The last two drive the real scene, where the button, the Tab key and the stored preference
 * set battlespeed, and the engine's steps per frame follow it except under the open menu.
 */
using Game.Battle;
using Game.Data;
using Game.Runtime;

namespace Game.Tests.Battle;

// Fast forward runs whole steps, more of them per drawn frame: a battle ends the same at every speed.
public class BattleSpeedTests
{
    /// <summary>
    /// 8,001 is divisible by neither 2 nor 4, so at those speeds the limit falls inside a drawn
    /// frame. It also lies past 7,200, two minutes at 60 steps a second.
    /// </summary>
    private static readonly BattleSetup Stage = new()
    {
        Stage = 1,
        Level = 25,
        SkillLevels = [5, 5, 5, 5, 5],
        Frames = 8_001,
        Hearts = 1_000,
        Seed = 91,
    };

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void A_battle_left_to_itself_ends_the_same_at_every_speed(int speed)
    {
        // Past the two-minute autosave; no boss call, no player.
        var setup = Stage with { NoBoss = true, Inputs = [] };
        var one = BattleRunner.Run(setup);
        int drawn = 0;
        // AfterStep is called for a drawn frame, not for a single step: at speed 4 that makes
        // about 8001 / 4 = 2000 calls.
        var fast = BattleRunner.Run(setup with { Speed = speed, AfterStep = (_, _) => drawn++ });
        Assert.True(one.Kills > 10);
        // It did run fast: a drawn frame for every `speed` steps.
        Assert.InRange(drawn, fast.Frames / speed - 2, fast.Frames / speed + 2);
        Assert.Equal((one.Frames, one.Kills, one.Wipes, one.Experience, one.Digest), (fast.Frames, fast.Kills, fast.Wipes, fast.Experience, fast.Digest));
    }

    [Fact]
    public void What_a_player_does_at_x4_replays_at_x1_to_the_same_end()
    {
        // The runner's player calls the boss as soon as it can and revives on a wipe, between frames of four steps.
        var fast = BattleRunner.Run(Stage with { Speed = 4, Frames = 30_000, OnWipe = WipePolicy.Revive });
        Assert.Contains(fast.Inputs, i => i.Kind == BattleInputKind.Boss);
        // Recorded inputs carry battle frames, not drawn ones, so a list made at x4 needs no
        // conversion at x1.
        var replay = BattleRunner.Run(Stage with { Frames = 30_000, NoBoss = true, Inputs = fast.Inputs });
        Assert.Equal((fast.Frames, fast.Cleared, fast.Digest), (replay.Frames, replay.Cleared, replay.Digest));
        Assert.Equal(fast.Inputs, replay.Inputs);
    }

    [Fact]
    public void A_dungeon_floor_ends_the_same_at_x4()
    {
        var p = new ulong[26];
        for (int c = 0; c < 17; c++) p[c] = Dungeon.stagetable[3, c];
        var trophies = Dungeon.trophywords(3);
        for (int k = 0; k < 8; k++) p[17 + k] = trophies[k];
        p[25] = 1;
        var floor = new BattleSetup { Versus = p, Depth = 3, Level = 60, SkillLevels = [10, 10, 10, 10, 10], Seed = 5 };
        var one = BattleRunner.Run(floor);
        var fast = BattleRunner.Run(floor with { Speed = 4 });
        // Rules out two runs that merely stopped at the same limit.
        Assert.True(one.Ended);
        Assert.Equal((one.Ended, one.Frames, one.Digest), (fast.Ended, fast.Frames, fast.Digest));
    }

    [Fact]
    public void The_speed_button_and_Tab_go_round_the_speeds_and_an_open_panel_runs_at_x1()
    {
        using var b = new BattleScene();
        var engine = b.Game.Engine;
        var input = engine.Input;
        string Text() => engine.Scenes.Current!.Canvas.FindDeep("speedbutton")!.Find("Text")!.GetComponent<Text>()!.Value;
        Assert.Equal("×1", Text());
        Assert.Equal("speedbutton", input.KeyTarget(ButtonKey.Speed)?.Node.Name);

        input.Key(EditKey.Tab);
        b.Step();
        Assert.Equal((2, 2), (b.G.battlespeed, engine.Time.StepsPerFrame));
        input.Key(EditKey.Tab);
        b.Step();
        Assert.Equal((4, 4, "4"), (b.G.battlespeed, engine.Time.StepsPerFrame, b.Game.Store.GetString(GameMgr.SpeedKey)));
        Assert.Equal("×4", Text());

        // The menu pauses the battle: its frames are single steps and Tab cannot reach the button under it.
        input.Key(EditKey.Escape);
        int frame = b.G.battleframe;
        Assert.Equal(1, engine.StepFrame());
        Assert.Equal(1, engine.StepFrame());
        Assert.Null(input.KeyTarget(ButtonKey.Speed));
        input.Key(EditKey.Tab);
        Assert.Equal(4, b.G.battlespeed);
        input.Key(EditKey.Escape);
        b.Step();
        Assert.Equal(4, engine.StepFrame());
        // Battle frames count on under the menu: two paused single steps, one from b.Step and four
        // from the last StepFrame make 7.
        Assert.Equal(frame + 7, b.G.battleframe);

        input.Key(EditKey.Tab);
        b.Step();
        Assert.Equal((1, 1, "×1"), (b.G.battlespeed, engine.Time.StepsPerFrame, Text()));
    }

    /// <summary>
    /// The speeds are 1, 2 and 4. A stored 3, though a number, and a text that is no number both
    /// fall back to 1.
    /// </summary>
    [Theory]
    [InlineData("2", 2, "×2")]
    [InlineData("4", 4, "×4")]
    [InlineData("3", 1, "×1")]
    [InlineData("x", 1, "×1")]
    public void The_next_battle_starts_at_the_remembered_speed(string stored, int speed, string caption)
    {
        // Filled before the scene is built, since the battle takes the stored speed as it opens.
        var store = new MemoryPreferenceStore();
        store.SetString(GameMgr.SpeedKey, stored);
        using var b = new BattleScene(store: store);
        Assert.Equal((speed, speed, caption), (b.G.battlespeed, b.Game.Engine.Time.StepsPerFrame,
            b.Game.Engine.Scenes.Current!.Canvas.FindDeep("speedbutton")!.Find("Text")!.GetComponent<Text>()!.Value));
        // Leaving the battle leaves the fast forward behind.
        b.G.gotoCampCl();
        b.Step();
        Assert.NotEqual("Main", b.Game.Engine.Scenes.Current!.Name);
        Assert.Equal(1, b.Game.Engine.Time.StepsPerFrame);
    }
}
