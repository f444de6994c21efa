using System.Globalization;
using BattleSim;

// Runs normal battles headless and prints what they yielded.
// Usage:
//   BattleSim [--stage S] [--diff D] [--party 1,2,42] [--level L] [--skills 1,1,1,0,0] [--equip CODE ...]
//             [--seed N] [--frames N] [--revive | --retreat] [--hearts N] [--maxlv N]
//   BattleSim --table [same options]   clear time (or failure) of every stage and difficulty
var setup = new BattleSetup();
bool table = false;
int[]? stages = null;
try
{
    for (int i = 0; i < args.Length; i++)
    {
        string a = args[i];
        string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{a} needs a value");
        switch (a)
        {
            case "--stage": setup = setup with { Stage = Int(Next(), 0, 14) }; break;
            case "--stages": stages = Ints(Next()).ToArray(); break;
            case "--diff": setup = setup with { Difficulty = Int(Next(), 0, 4) }; break;
            case "--party": setup = setup with { Party = Ints(Next()).Take(3).ToArray() }; break;
            case "--level": setup = setup with { Level = Int(Next(), 1, 459) }; break;
            case "--skills": setup = setup with { SkillLevels = [.. Ints(Next()).Concat([0, 0, 0, 0, 0]).Take(5)] }; break;
            case "--equip": setup = setup with { Equipment = [.. setup.Equipment, Code(Next())] }; break;
            case "--seed": setup = setup with { Seed = ulong.Parse(Next(), CultureInfo.InvariantCulture) }; break;
            case "--frames": setup = setup with { Frames = Int(Next(), 1, int.MaxValue) }; break;
            case "--revive": setup = setup with { OnWipe = WipePolicy.Revive }; break;
            case "--retreat": setup = setup with { OnWipe = WipePolicy.Retreat }; break;
            case "--hearts": setup = setup with { Hearts = Int(Next(), 0, int.MaxValue) }; break;
            case "--maxlv": setup = setup with { MaxLevel = Int(Next(), 1, 459) }; break;
            case "--table": table = true; break;
            default: throw new ArgumentException($"unknown option {a}");
        }
    }
}
catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
{
    Console.Error.WriteLine("error: " + e.Message);
    return 2;
}

if (!table)
{
    var r = Simulation.Run(setup);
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
        var r = Simulation.Run(setup with { Stage = s, Difficulty = d });
        cells.Add(r.Cleared ? $"{Clock(r.Frames)} ({Clock(r.BossFrames)}) Lv{r.EndLevel}" : r.Retreated ? $"x {Clock(r.Frames)} k{r.Kills}" : $"- k{r.Kills}");
    }
    Console.WriteLine($"{s,5} | {string.Join(" | ", cells)}");
}
return 0;

static string Clock(int frames) => $"{frames / 3600}:{frames / 60 % 60:00}";

static int Int(string s, int lo, int hi)
{
    int v = int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);
    if (v < lo || v > hi) throw new ArgumentException($"{v} is outside {lo}..{hi}");
    return v;
}

static IEnumerable<int> Ints(string s) => s.Split(',').Select(x => int.Parse(x, NumberStyles.Integer, CultureInfo.InvariantCulture));

static ulong Code(string s) =>
    s.StartsWith("0x", StringComparison.OrdinalIgnoreCase) ? ulong.Parse(s[2..], NumberStyles.HexNumber, CultureInfo.InvariantCulture) : ulong.Parse(s, CultureInfo.InvariantCulture);
