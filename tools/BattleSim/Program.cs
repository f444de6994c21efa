/*
 * Parses the command line into one BattleSetup and hands it to BattleRunner in one of three modes.
 * A plain run plays a single battle and prints its outcome, the table plays every chosen stage at
 * five difficulties, and the campaign carries level and experience from battle to battle. The
 * setup is never changed in place: each option or battle makes a changed copy using with. Bad
 * options end the program with code 2 before any battle starts.
 */
using System.Globalization;
using Game.Battle;

// Runs normal battles headless and prints what they yielded.
// Usage:
//   BattleSim [--stage S] [--diff D] [--party 1,2,42] [--level L] [--skills 1,1,1,0,0] [--equip CODE ...]
//             [--seed N] [--frames N] [--revive | --retreat] [--hearts N] [--maxlv N] [--noboss]
//             [--inputs "120:Boss 300:LockOn:4 ..."]   (replays those inputs instead of the boss and wipe policy)
//   BattleSim --table [same options]   clear time (or failure) of every stage and difficulty
var setup = new BattleSetup();
bool table = false;
// -1 means no campaign was asked for; --campaign accepts 0 to 4.
int campaign = -1;
// Only the table reads this; null stands for stages 0 to 14.
int[]? stages = null;
try
{
    for (int i = 0; i < args.Length; i++)
    {
        string a = args[i];
        // Moves i on to the value, so the loop does not treat it as an option. Whatever comes next
        // is taken, even if it starts with dashes.
        string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{a} needs a value");
        switch (a)
        {
            case "--stage": setup = setup with { Stage = Int(Next(), 0, 14) }; break;
            case "--stages": stages = Ints(Next()).ToArray(); break;
            case "--diff": setup = setup with { Difficulty = Int(Next(), 0, 4) }; break;
            // Ids after the third are dropped without an error.
            case "--party": setup = setup with { Party = Ints(Next()).Take(3).ToArray() }; break;
            case "--level": setup = setup with { Level = Int(Next(), 1, 459) }; break;
            // Padded with zeros and cut to exactly five entries: "3,2" becomes 3, 2, 0, 0, 0.
            case "--skills": setup = setup with { SkillLevels = [.. Ints(Next()).Concat([0, 0, 0, 0, 0]).Take(5)] }; break;
            // Repeating --equip adds another code, whereas repeating --stage or --level replaces
            // the earlier value.
            case "--equip": setup = setup with { Equipment = [.. setup.Equipment, Code(Next())] }; break;
            case "--seed": setup = setup with { Seed = ulong.Parse(Next(), CultureInfo.InvariantCulture) }; break;
            case "--frames": setup = setup with { Frames = Int(Next(), 1, int.MaxValue) }; break;
            case "--revive": setup = setup with { OnWipe = WipePolicy.Revive }; break;
            case "--retreat": setup = setup with { OnWipe = WipePolicy.Retreat }; break;
            case "--hearts": setup = setup with { Hearts = Int(Next(), 0, int.MaxValue) }; break;
            case "--maxlv": setup = setup with { MaxLevel = Int(Next(), 1, 459) }; break;
            case "--table": table = true; break;
            case "--noboss": setup = setup with { NoBoss = true }; break;
            // The whole replay is one argument, so it has to be quoted in the shell; repeated
            // spaces between inputs do no harm.
            case "--inputs": setup = setup with { Inputs = [.. Next().Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(BattleInput.Parse)] }; break;
            case "--campaign": campaign = Int(Next(), 0, 4); break;
            default: throw new ArgumentException($"unknown option {a}");
        }
    }
}
catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
{
    Console.Error.WriteLine("error: " + e.Message);
    return 2;
}

// Checked first, so --campaign takes precedence over --table.
if (campaign >= 0)
{
    Campaign(setup, campaign);
    return 0;
}

if (!table)
{
    var r = BattleRunner.Run(setup);
    Console.WriteLine($"stage {setup.Stage} difficulty {setup.Difficulty} party {string.Join(",", setup.Party)} level {setup.Level} seed {setup.Seed}");
    Console.WriteLine(r.Outcome);
    Console.WriteLine($"speed {r.FramesPerSecond.ToString("F0", CultureInfo.InvariantCulture)} frames per second ({r.Seconds.ToString("F2", CultureInfo.InvariantCulture)} s)");
    return 0;
}

Console.WriteLine($"party {string.Join(",", setup.Party)} level {setup.Level} skills {string.Join(",", setup.SkillLevels)} seed {setup.Seed}, {setup.Frames} frames at most, {setup.OnWipe.ToString().ToLowerInvariant()} on a wipe");
Console.WriteLine("stage | EASY | NORMAL | HARD | LUNATIC | EXTRA   (m:ss of the whole battle, boss fight in brackets; x = wiped, - = time out)");
foreach (int s in stages ?? Enumerable.Range(0, 15).ToArray())
{
    var cells = new List<string>();
    for (int d = 0; d < 5; d++)
    {
        // Every cell starts afresh from the same setup, with only the stage and difficulty
        // replaced, so no level gained in one cell reaches the next.
        var r = BattleRunner.Run(setup with { Stage = s, Difficulty = d });
        cells.Add(r.Cleared ? $"{Clock(r.Frames)} ({Clock(r.BossFrames)}) Lv{r.EndLevel}" : r.Retreated ? $"x {Clock(r.Frames)} k{r.Kills}" : $"- k{r.Kills}");
    }
    Console.WriteLine($"{s,5} | {string.Join(" | ", cells)}");
}
return 0;

// A player who starts at the given level and plays the stages in order at one difficulty; after a failed
// attempt the last cleared stage is played again (growing the level) before the next try.
static void Campaign(BattleSetup setup, int diff)
{
    Console.WriteLine($"campaign at {Game.Data.Stages.stagediff[diff]}: party {string.Join(",", setup.Party)} from level {setup.Level}, skills {string.Join(",", setup.SkillLevels)}, max level {setup.MaxLevel}");
    Console.WriteLine("stage | base lv | level at first try | tries | grind battles | level at clear | clear time (boss)");
    // level and exp are overwritten after each battle, won or lost, and so carry over between
    // tries and stages. exp is -1 only until the first battle returns a value.
    long level = setup.Level, exp = -1;
    // Goes up by one for every battle, grinding included, so a retry does not replay the same seed
    // while the campaign as a whole stays repeatable from --seed.
    ulong seed = setup.Seed;
    int last = -1;
    for (int s = 0; s < 15; s++)
    {
        long first = level;
        int tries = 0, grind = 0;
        BattleSummary? won = null;
        // At most 25 tries per stage, which bounds the run when the level keeps rising without a
        // win.
        while (tries < 25)
        {
            tries++;
            var r = BattleRunner.Run(setup with { Stage = s, Difficulty = diff, Level = level, Exp = exp, Seed = seed++ });
            level = r.EndLevel;
            exp = r.EndExp;
            if (r.Cleared)
            {
                won = r;
                break;
            }
            // Before the first clear there is no stage to grind on, so one failure on stage 0 ends
            // the campaign.
            if (last < 0) break;
            // Grind the last cleared stage until the level rises.
            long before = level;
            // Stops at the first level gained, or after six battles. A grind battle counts, and
            // its experience is kept, whether or not it was cleared.
            for (int g = 0; g < 6 && level == before; g++)
            {
                var q = BattleRunner.Run(setup with { Stage = last, Difficulty = diff, Level = level, Exp = exp, Seed = seed++ });
                level = q.EndLevel;
                exp = q.EndExp;
                grind++;
            }
            // At the level cap grinding brings nothing more, so the stage is given up. Below the
            // cap the next try goes ahead even without a new level.
            if (level == before && level >= setup.MaxLevel) break;
        }
        string clear = won == null ? "not cleared" : $"{Clock(won.Frames)} ({Clock(won.BossFrames)})";
        Console.WriteLine($"{s,5} | {Game.Data.Stages.stagelv[s],7} | {first,17} | {tries,5} | {grind,13} | {(won == null ? "-" : level.ToString(CultureInfo.InvariantCulture)),14} | {clear}");
        // A stage has to be cleared to reach the next one, so the row of the failed stage is the
        // last one printed.
        if (won == null) break;
        last = s;
    }
}

// Minutes and seconds at 60 frames per second, rounded down: 3725 frames give 1:02.
static string Clock(int frames) => $"{frames / 3600}:{frames / 60 % 60:00}";

// Both bounds are inclusive. The exception types thrown here are those the option parser catches
// and reports.
static int Int(string s, int lo, int hi)
{
    int v = int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);
    if (v < lo || v > hi) throw new ArgumentException($"{v} is outside {lo}..{hi}");
    return v;
}

// Parsing is deferred until the sequence is read, so callers turn it into an array inside the try
// block, where a bad number is still caught. An empty entry, as in "1,,2", is an error.
static IEnumerable<int> Ints(string s) => s.Split(',').Select(x => int.Parse(x, NumberStyles.Integer, CultureInfo.InvariantCulture));

// Accepts hex or decimal, so 0x1F and 31 are the same code. The prefix is cut off because
// NumberStyles.HexNumber does not allow it.
static ulong Code(string s) =>
    s.StartsWith("0x", StringComparison.OrdinalIgnoreCase) ? ulong.Parse(s[2..], NumberStyles.HexNumber, CultureInfo.InvariantCulture) : ulong.Parse(s, CultureInfo.InvariantCulture);
