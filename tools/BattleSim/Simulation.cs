/*
 * Plays one battle headlessly and reports its outcome. Run first loads a small setup scene whose
 * functions component writes the player's level, party, skills and items into an in-memory save,
 * then sets the stage through GameMgr's static fields and loads "Main". It steps that scene until
 * the stage is cleared, a wipe ends in a retreat or the frame limit is reached, and copies the
 * counters into a BattleSummary. The level cap and stage selection are class-wide, so runs in one
 * process must not overlap.
 */
using System.Diagnostics;
using Game;
using Game.Battle;
using Game.Core;
using Game.Runtime;

namespace BattleSim;

/// <summary>What to do when the whole party is down.</summary>
public enum WipePolicy { Retreat, Revive }

/// <summary>One battle to run: where, with whom, how long, and what to do on a wipe.</summary>
public sealed record BattleSetup
{
    public int Stage { get; init; }
    public int Difficulty { get; init; }
    public int[] Party { get; init; } = [1, 2, 42];
    public long Level { get; init; } = 1;
    /// <summary>Experience at the start; below the level's threshold it starts at the level's floor.</summary>
    public long Exp { get; init; } = -1;
    /// <summary>Levels of rank/normal attack and skills 1-4, the same for every member.</summary>
    public int[] SkillLevels { get; init; } = [1, 1, 1, 0, 0];
    /// <summary>Equipped item codes: member 0 slot 0, member 0 slot 1, member 1 slot 0 ...</summary>
    public ulong[] Equipment { get; init; } = [];
    public ulong Seed { get; init; } = 1;
    /// <summary>
    /// One hour of battle at 60 frames a second: 60 × 60 × 60 = 216,000.
    /// </summary>
    public int Frames { get; init; } = 216_000;
    public WipePolicy OnWipe { get; init; } = WipePolicy.Retreat;
    public long Hearts { get; init; }
    /// <summary>
    /// Read when the setup is constructed, so a later change of the class-wide cap does not reach
    /// an existing setup.
    /// </summary>
    public int MaxLevel { get; init; } = Game.Data.Availability.maxlv;
    /// <summary>Never call the boss (endless waves, for speed runs).</summary>
    public bool NoBoss { get; init; }
    /// <summary>Called after every step with the battle and the frame number (soak checks).</summary>
    public Action<GameMgr, int>? AfterStep { get; init; }
}

public sealed record BattleSummary
{
    public int Frames;
    public int Kills;
    public int Wipes;
    public int Falls;
    public bool BossCalled;
    public bool Cleared;
    public bool Retreated;
    public int BossFrames;
    public long Experience;
    public long LevelsGained;
    public long EndLevel;
    public long EndExp;
    public long Money;
    public long Hearts;
    public int[] Kept = new int[8];
    public int[] Sold = new int[8];
    public double Seconds;
    public double FramesPerSecond => Seconds > 0 ? Frames / Seconds : 0;

    /// <summary>The deterministic part (everything but the speed).</summary>
    public string Outcome =>
        $"frames {Frames} kills {Kills} wipes {Wipes} falls {Falls} boss {(Cleared ? "beaten" : BossCalled ? "not beaten" : "not called")}" +
        (Cleared ? $" in {BossFrames} frames" : "") + (Retreated ? " (retreated)" : "") +
        $"\nexperience +{Experience}, levels +{LevelsGained} (now {EndLevel}), money +{Money}, hearts +{Hearts}" +
        $"\nitems kept by rarity {string.Join(" ", Kept)}\nitems sold by rarity {string.Join(" ", Sold)}";
}

/// <summary>Runs a real battle scene on a headless engine with in-memory fakes.</summary>
public static class Simulation
{
    public static BattleSummary Run(BattleSetup s)
    {
        var store = new MemoryPreferenceStore();
        var engine = new Engine(new Platform
        {
            Preferences = store,
            Random = new SeededRandom(s.Seed),
            Audio = new FakeAudioDevice(),
            Ads = new FakeAdvertising(),
            Log = new MemoryLog(),
        });
        GameApp.Register(engine);
        engine.Scenes.Register("sim-setup", scene => scene.Canvas.AddComponent(new functions()));
        int oldMax = Game.Data.Availability.maxlv;
        Game.Data.Availability.maxlv = s.MaxLevel;
        try
        {
            var f = engine.Scenes.LoadNow("sim-setup").Canvas.GetComponent<functions>()!;
            f.loadInit();
            f.nowlv(s.Level, true);
            f.nowexp(Math.Max(s.Exp, Game.Data.Experience.exptable[Math.Max(0, s.Level - 1)]), true);
            f.nowhart(s.Hearts, true);
            // The zeros let a party of fewer than three be indexed below; members after the third
            // are ignored. Each id takes 8 bits, so [1, 2, 42] packs to 65536 + 512 + 42 = 66090.
            int[] party = [.. s.Party, 0, 0, 0];
            f.nowparty(party[0] << 16 | party[1] << 8 | party[2], true);
            int word = 0;
            // Five bits per level, the first entry highest: [1, 1, 1, 0, 0] sets bits 20, 15 and
            // 10, giving 1082368. The mask keeps 0 to 31, so 32 would become 0, and an array
            // shorter than five throws.
            for (int k = 0; k < 5; k++) word |= (s.SkillLevels[k] & 31) << (20 - 5 * k);
            for (int id = 0; id < f.nowskilllv.Length; id++) f.nowskilllv[id] = word;
            for (int i = 0; i < s.Equipment.Length && i < 6; i++)
            {
                // Each code fills two words, high half first. Item 3, member 1 slot 1, lands in
                // words 6 and 7.
                f.nowequipitem[2 * i] = (int)(s.Equipment[i] >> 32);
                f.nowequipitem[2 * i + 1] = (int)s.Equipment[i];
            }
            f.save();

            GameMgr.selectstage = s.Stage;
            GameMgr.selectstagelv = s.Difficulty;
            GameMgr.selectstagebaselv = Game.Data.Stages.stagelv[s.Stage];
            engine.Scenes.LoadNow("Main");
            engine.Step();
            var g = engine.Scenes.Current!.Canvas.GetComponent<GameMgr>()!;
            long startExp = g.nowexp(), startLv = g.nowlv();
            int startWipes = g.nowterms[0];
            var sum = new BattleSummary();
            var clock = Stopwatch.StartNew();
            // Starts at 1 for the step already taken above, so a battle that reaches the limit has
            // run exactly s.Frames steps.
            int frame = 1;
            for (; frame < s.Frames; frame++)
            {
                if (!s.NoBoss) g.setBossflg();
                engine.Step();
                // Runs before the end checks, so it also sees the last frame, ahead of any revival
                // or retreat.
                s.AfterStep?.Invoke(g, frame);
                if (g.ovflg == 0) continue;
                if (g.IsOverlayShown(3))
                {
                    // With StageTable[1] at 10 a revival needs 21 hearts. Without enough, the
                    // Revive policy also falls through to the retreat.
                    if (s.OnWipe == WipePolicy.Revive && g.nowhart() >= 2 * g.StageTable[1] + 1) g.revival();
                    else
                    {
                        g.retreat();
                        sum.Retreated = true;
                        break;
                    }
                }
                else if (g.iscleared())
                {
                    sum.Cleared = true;
                    break;
                }
            }
            clock.Stop();
            sum.Seconds = clock.Elapsed.TotalSeconds;
            sum.Frames = frame;
            sum.Kills = g.StageStatus[3];
            // nowterms[0] can be above zero when the battle starts, so only the difference from
            // the earlier reading counts.
            sum.Wipes = g.nowterms[0] - startWipes;
            sum.Falls = g.partyfalls;
            sum.BossCalled = g.StageStatus[2] > 0;
            sum.BossFrames = sum.Cleared ? g.bosscount : 0;
            sum.Experience = g.nowexp() - startExp;
            sum.EndLevel = g.nowlv();
            sum.EndExp = g.nowexp();
            sum.LevelsGained = sum.EndLevel - startLv;
            sum.Money = g.getmoney;
            sum.Hearts = g.gethart;
            Array.Copy(g.getitemcount, sum.Kept, 8);
            Array.Copy(g.getsoldcount, sum.Sold, 8);
            return sum;
        }
        finally
        {
            // Restored even when the battle throws, so the next setup's default cap is not this
            // run's.
            Game.Data.Availability.maxlv = oldMax;
        }
    }
}
