using System.Diagnostics;
using Game.Core;
using Game.Runtime;
using Game.Versus;

namespace Game.Battle;

/// <summary>What the runner does when the whole party is down and no recorded input says otherwise.</summary>
public enum WipePolicy { Retreat, Revive }

/// <summary>
/// One battle to run: the seed of its draw source, where, with whom, and either a policy (call the boss when
/// allowed, what to do on a wipe) or the inputs a player made (a replay).
/// </summary>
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
    /// <summary>The three members' own skill-level words (rank and skill levels, as saved); null uses <see cref="SkillLevels"/>.</summary>
    public int[]? SkillWords { get; init; }
    /// <summary>The eight trophy words; null keeps the new game's.</summary>
    public int[]? Trophies { get; init; }
    /// <summary>Equipped item codes: member 0 slot 0, member 0 slot 1, member 1 slot 0 ...</summary>
    public ulong[] Equipment { get; init; } = [];
    /// <summary>Seed of the battle's own draw source.</summary>
    public ulong Seed { get; init; } = 1;
    public int Frames { get; init; } = 216_000;
    public WipePolicy OnWipe { get; init; } = WipePolicy.Retreat;
    public long Hearts { get; init; }
    public int MaxLevel { get; init; } = Game.Data.Availability.maxlv;
    /// <summary>Never call the boss (endless waves, for speed runs).</summary>
    public bool NoBoss { get; init; }
    /// <summary>The settings word (volumes, auto-sell level ...); null keeps the new game's.</summary>
    public int? Settings { get; init; }
    /// <summary>
    /// The player's inputs to replay, by battle frame. With them the runner only replays: no boss call or
    /// wipe policy of its own.
    /// </summary>
    public IReadOnlyList<BattleInput>? Inputs { get; init; }
    /// <summary>
    /// A versus or dungeon battle: the opponent's parameter block (index 25 the mode, 2 = duel, 1 = dungeon);
    /// null fights a stage battle.
    /// </summary>
    public ulong[]? Versus { get; init; }
    /// <summary>The dungeon depth of a dungeon battle.</summary>
    public int Depth { get; init; }
    /// <summary>
    /// The player's fast forward (1, 2 or 4): the runner then drives the battle a drawn frame at a time, as the
    /// window does, and its policy and a replay's inputs act between frames as a player's would.
    /// </summary>
    public int Speed { get; init; } = 1;
    /// <summary>Called after every step (every drawn frame at a fast forward) with the battle and the frame number (soak checks).</summary>
    public Action<GameMgr, int>? AfterStep { get; init; }
}

public sealed record BattleSummary
{
    public ulong Seed;
    public int Frames;
    public int Kills;
    public int Wipes;
    public int Falls;
    public bool BossCalled;
    public bool Cleared;
    public bool Retreated;
    /// <summary>A versus or dungeon battle came to its end (win, loss or judge).</summary>
    public bool Ended;
    /// <summary>A versus or dungeon battle ended won: the enemy side wiped out, or the judge's verdict.</summary>
    public bool Won;
    public int BossFrames;
    public long Experience;
    public long LevelsGained;
    public long EndLevel;
    public long EndExp;
    public long Money;
    public long Hearts;
    public int[] Kept = new int[8];
    public int[] Sold = new int[8];
    /// <summary>What the player did (the runner's policy included), enough to replay the battle.</summary>
    public BattleInput[] Inputs = [];
    /// <summary><see cref="GameMgr.statedigest"/> at the end.</summary>
    public ulong Digest;
    public double Seconds;
    public double FramesPerSecond => Seconds > 0 ? Frames / Seconds : 0;

    /// <summary>The deterministic part (everything but the speed).</summary>
    public string Outcome =>
        $"frames {Frames} kills {Kills} wipes {Wipes} falls {Falls} boss {(Cleared ? "beaten" : BossCalled ? "not beaten" : "not called")}" +
        (Cleared ? $" in {BossFrames} frames" : "") + (Retreated ? " (retreated)" : "") +
        $"\nexperience +{Experience}, levels +{LevelsGained} (now {EndLevel}), money +{Money}, hearts +{Hearts}" +
        $"\nitems kept by rarity {string.Join(" ", Kept)}\nitems sold by rarity {string.Join(" ", Sold)}" +
        $"\nseed {Seed} digest {Digest:x16}";
}

/// <summary>
/// Runs a real battle scene to its end on a headless engine (no window, no sound, an in-memory save) from a
/// seed, a party and settings: the simulator's, the soak's and a replay's one way to fight a battle.
/// </summary>
public static class BattleRunner
{
    /// <summary>Versus and dungeon battles: the opening, three minutes and the judge, with room to spare.</summary>
    public const int VersusFrameLimit = GameMgrVs.TimeLimit + 600;

    // The battle's choices are class-wide: battles asked for from several threads are fought one at a time.
    private static readonly Lock Gate = new();

    public static BattleSummary Run(BattleSetup s)
    {
        lock (Gate) return run(s);
    }

    /// <summary>
    /// A duel from its seed, the attacking party as uploaded and the defender's parameter block, in plain
    /// values only, so a server can call it in a load context of its own (whose class-wide values are its own).
    /// </summary>
    /// <returns>Whether the attacker won, the battle frame it ended on and the state digest at the end.</returns>
    public static (bool Won, int Frames, ulong Digest) Duel(ulong seed, long level, int[] party, int[] skillwords, int[] trophies,
        ulong[] equipment, ulong[] block, int maxlevel)
    {
        var sum = Run(new BattleSetup
        {
            Seed = seed, Level = level, Party = party, SkillWords = skillwords, Trophies = trophies, Equipment = equipment,
            Versus = block, MaxLevel = maxlevel,
        });
        if (!sum.Ended) throw new InvalidOperationException("the duel did not come to an end");
        return (sum.Won, sum.BossFrames, sum.Digest);
    }

    private static BattleSummary run(BattleSetup s)
    {
        var engine = new Engine(new Runtime.Platform
        {
            Preferences = new MemoryPreferenceStore(),
            // The battle draws only from its own source; this one serves the rest of the scene.
            Random = new SeededRandom(s.Seed ^ 0x5DEECE66DUL),
            // As a desktop without a sound device or advertisements; a recording fake would keep every sound played.
            Audio = new SilentAudioDevice(),
            Ads = new NoAdvertising(),
            Log = new MemoryLog(),
        });
        GameApp.Register(engine);
        // The battle's choices are class-wide, as the screens hand them over: keep the caller's.
        var kept = Shared.Save();
        Game.Data.Availability.maxlv = s.MaxLevel;
        try
        {
            var f = PlayerSave.Load(engine.Preferences, engine.Log, SaveKeys.FromSettings(engine.Platform.Settings));
            fieldplayer(f, s);
            PlayerSave.Save(f, engine.Preferences);

            if (s.Speed != 1) engine.Preferences.SetString(GameMgr.SpeedKey, s.Speed.ToString(System.Globalization.CultureInfo.InvariantCulture));
            GameMgr.nextseed = s.Seed;
            if (s.Versus is { } block)
            {
                GameMgrVs.vsparam = (ulong[])block.Clone();
                hkselectMgr.currentdepth = s.Depth;
                engine.Scenes.LoadNow("MainVS");
            }
            else
            {
                GameMgr.selectstage = s.Stage;
                GameMgr.selectstagelv = s.Difficulty;
                GameMgr.selectstagebaselv = Game.Data.Stages.stagelv[s.Stage];
                engine.Scenes.LoadNow("Main");
            }
            engine.Step();
            var g = engine.Scenes.Current!.Canvas.GetComponent<GameMgr>()!;
            return s.Versus != null ? versus(engine, g, s) : stage(engine, g, s);
        }
        finally
        {
            GameMgr.nextseed = null;
            kept.Restore();
        }
    }

    /// <summary>
    /// Sets the player side of a battle on a new player's state: level, party, skill words, trophies, equipment
    /// and settings. A duel fought from this state, here or in a replay, is the duel the server fought.
    /// </summary>
    public static void fieldplayer(PlayerState f, BattleSetup s)
    {
        f.nowlv(s.Level, true);
        f.nowexp(Math.Max(s.Exp, Game.Data.Experience.exptable[Math.Max(0, s.Level - 1)]), true);
        f.nowhart(s.Hearts, true);
        int[] party = [.. s.Party, 0, 0, 0];
        f.nowparty(PlayerState.PartyWord(party), true);
        int word = PlayerState.SkillWord(s.SkillLevels);
        for (int id = 0; id < f.nowskilllv.Length; id++) f.nowskilllv[id] = word;
        if (s.SkillWords is { } words)
            for (int m = 0; m < 3 && m < words.Length; m++)
                if ((uint)party[m] < (uint)f.nowskilllv.Length) f.nowskilllv[party[m]] = words[m];
        if (s.Trophies is { } trophies)
            for (int w = 0; w < f.nowtrophy.Length; w++) f.nowtrophy[w] = w < trophies.Length ? trophies[w] : 0;
        for (int i = 0; i < s.Equipment.Length && i < 6; i++)
        {
            f.nowequipitem[2 * i] = (int)(s.Equipment[i] >> 32);
            f.nowequipitem[2 * i + 1] = (int)s.Equipment[i];
        }
        if (s.Settings is int settings) f.nowsoundvolume = settings;
    }

    /// <summary>The class-wide values a battle reads or leaves behind.</summary>
    private readonly record struct Shared(int MaxLevel, int Stage, int StageLevel, int BaseLevel, ulong[] Vs, int Depth, bool DepthPlus, int EndAds, bool RewardVideo)
    {
        public static Shared Save() => new(Game.Data.Availability.maxlv, GameMgr.selectstage, GameMgr.selectstagelv, GameMgr.selectstagebaselv,
            GameMgrVs.vsparam, hkselectMgr.currentdepth, hkselectMgr.depthplus, Screens.campMgr.endads, Screens.campMgr.rewardvideo);

        public void Restore()
        {
            Game.Data.Availability.maxlv = MaxLevel;
            GameMgr.selectstage = Stage;
            GameMgr.selectstagelv = StageLevel;
            GameMgr.selectstagebaselv = BaseLevel;
            GameMgrVs.vsparam = Vs;
            hkselectMgr.currentdepth = Depth;
            hkselectMgr.depthplus = DepthPlus;
            Screens.campMgr.endads = EndAds;
            Screens.campMgr.rewardvideo = RewardVideo;
        }
    }

    private static BattleSummary stage(Engine engine, GameMgr g, BattleSetup s)
    {
        long startExp = g.nowexp(), startLv = g.nowlv();
        int startWipes = g.nowterms[0];
        var sum = new BattleSummary();
        var script = new Script(s.Inputs);
        var clock = Stopwatch.StartNew();
        int frame = 1;
        for (; frame < s.Frames; frame++)
        {
            if (script.replaying) script.apply(g);
            else if (!s.NoBoss) g.setBossflg();
            frame += advance(engine, s) - 1;
            s.AfterStep?.Invoke(g, frame);
            if (g.ovflg != 0)
            {
                if (g.IsOverlayShown(3))
                {
                    if (!script.replaying && s.OnWipe == WipePolicy.Revive && g.nowhart() >= 2 * g.StageTable[1] + 1) g.revival();
                    else if (!script.replaying) g.retreat();
                }
                else if (g.iscleared())
                {
                    sum.Cleared = true;
                    break;
                }
            }
            script.apply(g);
            if (g.retreated)
            {
                sum.Retreated = true;
                break;
            }
        }
        clock.Stop();
        sum.Seconds = clock.Elapsed.TotalSeconds;
        sum.Frames = frame;
        sum.Kills = g.StageStatus[3];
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
        return finish(g, sum);
    }

    private static BattleSummary versus(Engine engine, GameMgr g, BattleSetup s)
    {
        var sum = new BattleSummary();
        var script = new Script(s.Inputs);
        var clock = Stopwatch.StartNew();
        int limit = Math.Min(s.Frames, VersusFrameLimit);
        int frame = 1;
        for (; frame < limit; frame++)
        {
            script.apply(g);
            frame += advance(engine, s) - 1;
            if (engine.Scenes.Current!.Name != "MainVS")
            {
                sum.Ended = true;
                break;
            }
            s.AfterStep?.Invoke(g, frame);
            script.apply(g);
            // The battle is over once a result panel pauses it for good.
            if (g.ovflg != 0 && frame > GameMgrVs.OpeningFrames + 20 && !g.IsOverlayShown(1) && !g.IsOverlayShown(4))
            {
                sum.Ended = true;
                break;
            }
        }
        clock.Stop();
        sum.Seconds = clock.Elapsed.TotalSeconds;
        sum.Frames = frame;
        // The battle frame it ended on (the opening included), the same in every run of the same duel.
        sum.BossFrames = g.bosscount;
        if (sum.Ended && g is GameMgrVs vs)
            sum.Won = GameMgrVs.isversus
                ? vs.IsOverlayShown(6) || (vs.IsOverlayShown(5) && vs.judgewin())
                : !vs.IsOverlayShown(3) && (!vs.IsOverlayShown(5) || vs.judgewin());
        sum.Money = g.getmoney;
        sum.Hearts = g.gethart;
        Array.Copy(g.getitemcount, sum.Kept, 8);
        Array.Copy(g.getsoldcount, sum.Sold, 8);
        return finish(g, sum);
    }

    /// <summary>One step, or at a fast forward one drawn frame of steps; returns how many ran.</summary>
    private static int advance(Engine engine, BattleSetup s)
    {
        if (s.Speed == 1)
        {
            engine.Step();
            return 1;
        }
        return engine.StepFrame();
    }

    private static BattleSummary finish(GameMgr g, BattleSummary sum)
    {
        sum.Seed = g.battleseed;
        sum.Inputs = [.. g.inputs];
        sum.Digest = g.statedigest();
        return sum;
    }

    /// <summary>The inputs of a replay, handed to the battle when its frame count reaches theirs.</summary>
    private sealed class Script(IReadOnlyList<BattleInput>? inputs)
    {
        private int _next;
        public bool replaying => inputs != null;

        public void apply(GameMgr g)
        {
            if (inputs == null) return;
            while (_next < inputs.Count && inputs[_next].Frame <= g.battleframe) g.apply(inputs[_next++]);
        }
    }
}
