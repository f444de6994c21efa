/*
 * Checks that a battle follows from its seed and the inputs recorded at their frames. Several
 * tests put a BattleSetup through BattleRunner.Run more than once and compare digests, and a
 * replay is a run fed the Inputs list of an earlier one. Others open a BattleScene to follow the
 * seed itself, which comes from the static GameMgr.nextseed when that is set and otherwise from
 * the platform source. The rest need no battle: they test the text form of BattleInput and what
 * Pstatus may draw.
 */
using Game.Battle;
using Game.Data;
using Game.Runtime;

namespace Game.Tests.Battle;

// Every battle draws from its own source seeded at its start, so a seed and the player's inputs replay it.
public class BattleReplayTests
{
    /// <summary>
    /// Tests vary this setup using with, which copies it, so one test's change cannot reach
    /// another.
    /// </summary>
    private static readonly BattleSetup Stage = new()
    {
        Stage = 1,
        Level = 25,
        SkillLevels = [5, 5, 5, 5, 5],
        Frames = 20_000,
        OnWipe = WipePolicy.Revive,
        Hearts = 1_000,
        Seed = 77,
    };

    [Fact]
    public void The_same_seed_and_inputs_fight_the_same_battle_and_another_seed_another()
    {
        // Both runs share one process, so anything the first leaves behind that affects the second
        // would show as a different digest.
        var a = BattleRunner.Run(Stage);
        var b = BattleRunner.Run(Stage);
        Assert.Equal((a.Frames, a.Digest, a.Outcome), (b.Frames, b.Digest, b.Outcome));
        Assert.Equal(77UL, a.Seed);
        Assert.True(a.Kills > 0);

        var c = BattleRunner.Run(Stage with { Seed = 78 });
        Assert.NotEqual(a.Digest, c.Digest);
    }

    [Fact]
    public void A_battle_replays_from_its_seed_and_recorded_inputs_alone()
    {
        var live = BattleRunner.Run(Stage);
        // The replay below is denied its own boss call, so a recorded one must exist for the
        // comparison to show that inputs alone bring the boss.
        Assert.Contains(live.Inputs, i => i.Kind == BattleInputKind.Boss);

        // The replay has no policy of its own: only the recorded inputs act, at their frames.
        var replay = BattleRunner.Run(Stage with { NoBoss = true, OnWipe = WipePolicy.Retreat, Inputs = live.Inputs });
        Assert.Equal((live.Frames, live.Digest, live.Cleared, live.Retreated), (replay.Frames, replay.Digest, replay.Cleared, replay.Retreated));
        Assert.Equal(live.Inputs, replay.Inputs);
    }

    [Fact]
    public void Pausing_changes_the_battle_and_the_replay_of_the_pause_gives_it_back()
    {
        var plain = BattleRunner.Run(Stage with { Frames = 3000, NoBoss = true, Inputs = [] });
        BattleInput[] pause = [new(400, BattleInputKind.MenuOpen), new(700, BattleInputKind.MenuClose), new(900, BattleInputKind.LockOn, 4)];
        var paused = BattleRunner.Run(Stage with { Frames = 3000, NoBoss = true, Inputs = pause });
        Assert.NotEqual(plain.Digest, paused.Digest);
        Assert.Equal(pause, paused.Inputs);
        Assert.Equal(paused.Digest, BattleRunner.Run(Stage with { Frames = 3000, NoBoss = true, Inputs = paused.Inputs }).Digest);
    }

    [Fact]
    public void Nothing_the_player_does_in_a_duel_changes_how_it_ends()
    {
        var block = new ulong[26];
        Game.Versus.vsselectMgr.vsparamof(new Game.Versus.OpponentEntry
        {
            id = 9, level = 40, chars = [3, 4, 5], skills = [1082368, 1082368, 1082368],
        }, false, block);
        var duel = new BattleSetup { Versus = block, Level = 45, SkillLevels = [1, 5, 5, 5, 5], Seed = 31 };
        var plain = BattleRunner.Run(duel);
        Assert.True(plain.Ended);
        // Pause, settings, a touched enemy: the duel is only held up, never changed (leaving gives it up, as a loss).
        BattleInput[] inputs = [new(300, BattleInputKind.MenuOpen), new(420, BattleInputKind.MenuClose), new(500, BattleInputKind.LockOn, 5),
            new(600, BattleInputKind.SettingsOpen), new(700, BattleInputKind.SettingsClose)];
        var played = BattleRunner.Run(duel with { Inputs = inputs });
        // BossFrames is compared, not Frames, because Frames goes on counting while the panels
        // hold the duel up, here from 300 to 420 and from 600 to 700.
        Assert.Equal((plain.Won, plain.BossFrames), (played.Won, played.BossFrames));
        Assert.True(played.Frames > plain.Frames);
    }

    [Fact]
    public void A_dungeon_floor_replays_from_its_seed()
    {
        var p = new ulong[26];
        // The 26 words are 17 from row 3 of the stage table, 8 trophy words at 17 to 24, and a
        // last one at 25.
        for (int c = 0; c < 17; c++) p[c] = Dungeon.stagetable[3, c];
        var trophies = Dungeon.trophywords(3);
        for (int k = 0; k < 8; k++) p[17 + k] = trophies[k];
        p[25] = 1;
        var floor = new BattleSetup { Versus = p, Depth = 3, Level = 60, SkillLevels = [10, 10, 10, 10, 10], Seed = 5 };
        var a = BattleRunner.Run(floor);
        Assert.True(a.Ended);
        Assert.Equal(a.Digest, BattleRunner.Run(floor).Digest);
        Assert.NotEqual(a.Digest, BattleRunner.Run(floor with { Seed = 6 }).Digest);
    }

    [Fact]
    public void The_battle_draws_nothing_from_the_platform_source_after_its_seed()
    {
        ulong Fight(ulong platformseed)
        {
            // Must be set before the scene is built, because the battle takes its seed while Main
            // opens. The platform seed then has nothing left to decide.
            GameMgr.nextseed = 1234;
            using var b = new BattleScene(level: 20, seed: platformseed);
            Assert.Equal(1234UL, b.G.battleseed);
            b.Step(3000);
            return b.G.statedigest();
        }
        Assert.Equal(Fight(1), Fight(2));
    }

    [Fact]
    public void Each_battle_seeds_its_own_source_and_logs_seed_and_party_with_its_result()
    {
        using var b = new BattleScene(party: [1, 2, 42]);
        ulong first = b.G.battleseed;
        Assert.Null(GameMgr.nextseed);
        b.Step(100);
        b.G.showov1();
        b.G.retreat();
        string line = Assert.Single(b.Game.Log.Lines, l => l.Message.StartsWith("battle retreated:", StringComparison.Ordinal)).Message;
        // After 100 steps the frame count reads 101, and calls made between steps are stamped with
        // it. The test makes two calls but finds three inputs: retreat also records the closing of
        // the menu that showov1 opened.
        Assert.Contains($"party 1,2,42 level 50 seed {first} frames 101", line);
        Assert.EndsWith("inputs 101:MenuOpen 101:MenuClose 101:Retreat", line);

        // The next battle of the same game draws a new seed from the platform.
        var again = b.Game.Open<GameMgr>("Main");
        Assert.NotEqual(first, again.battleseed);
    }

    /// <summary>
    /// An argument of 0 is left out of the text and read back as 0, as in 0:Boss; a negative one
    /// keeps its sign.
    /// </summary>
    [Theory]
    [InlineData("120:LockOn:4", 120, BattleInputKind.LockOn, 4)]
    [InlineData("0:Boss", 0, BattleInputKind.Boss, 0)]
    [InlineData("9:SettingsSave:-5", 9, BattleInputKind.SettingsSave, -5)]
    public void Inputs_read_back_what_they_write(string text, int frame, BattleInputKind kind, int arg)
    {
        var i = BattleInput.Parse(text);
        Assert.Equal(new BattleInput(frame, kind, arg), i);
        Assert.Equal(text, i.ToString());
    }

    /// <summary>
    /// In turn: empty text, no kind, an unknown kind, a number that is no defined kind, a negative
    /// frame, and an argument that is not a number.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("5")]
    [InlineData("5:Jump")]
    [InlineData("5:99")]
    [InlineData("-1:Boss")]
    [InlineData("5:Boss:x")]
    public void Inputs_that_are_not_inputs_are_refused(string text)
        => Assert.ThrowsAny<FormatException>(() => BattleInput.Parse(text));

    [Fact]
    public void A_fighter_outside_a_battle_never_draws_from_an_unseeded_source()
    {
        var party = new Pstatus();
        // Slot 0 belongs to the party and draws nothing, so setparam works with no battle open.
        // Slot 4 below is an enemy slot and must throw rather than draw without a seed.
        party.setparam(1, 30, GameMgr.unitstatus, new int[63], new int[64], new int[9, 63], 0, 0, 0, true, 0);
        Assert.True(party.mhp > 0);
        // An enemy entering draws its timers and skill levels: only a battle's source may give them.
        var enemy = new Pstatus();
        Assert.Throws<InvalidOperationException>(() => enemy.setparam(2, 30, GameMgr.unitstatus, new int[63], new int[63], new int[9, 63], 0, 1, 4, true, 0));
    }
}
