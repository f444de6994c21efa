/*
 * Runs long battles with parties built from the owners file and has Check inspect the state after
 * every frame. The options are read first, then the owners become parties of three, and those go
 * either to DungeonSoak.Run or through the nested loops over party, difficulty and seed. Both
 * paths share Check, the violations counter and firstProblems, and each prints its own summary.
 * The exit code is 0 when there were no exceptions or violations, with dungeon floors also having
 * to reach their end, 1 otherwise, and 2 for an unknown option.
 */
using System.Diagnostics;
using System.Globalization;
using Game.Battle;
using Game.Data;

// Long battles with every owner of a special rule in the party, over every stage and difficulty and
// several seeds, checking after every frame that nothing has gone out of shape.
// Usage: Soak [--hours H] [--seeds N] [--owners FILE] [--dungeon]   (FILE: the skill-owners table, default below)
// --dungeon fights every dungeon floor to its end through the versus controller instead.
double hours = 10;
int seeds = 3;
bool dungeon = false;
string ownersFile = "tests/Game.Tests/Data/fixtures/skill-owners.tsv";
for (int i = 0; i < args.Length; i++)
{
    // Moves the loop's own i onto the value, so the following i++ lands on the next option.
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    switch (args[i])
    {
        case "--hours": hours = double.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--seeds": seeds = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--owners": ownersFile = Next(); break;
        case "--dungeon": dungeon = true; break;
        default:
            Console.Error.WriteLine($"error: unknown option {args[i]}");
            return 2;
    }
}

// Skips the header row and reads the character number from the first column. Distinct and Order
// give the same parties for the same set of owners, which keeps a reported party and seed
// repeatable.
var owners = File.ReadLines(ownersFile).Skip(1)
    .Select(l => int.Parse(l.Split('\t')[0], CultureInfo.InvariantCulture))
    .Where(c => c != 0 && !Game.Core.functions.isdoll(c) && c is not (68 or 72 or 73 or 74))
    .Distinct().Order().ToList();
// A short last chunk is filled from the head of the list: seven owners a to g give abc, def, gab.
var parties = owners.Chunk(3).Select(c => c.Length == 3 ? c : [.. c, .. owners.Take(3 - c.Length)]).ToList();
// Levels added to the stage's own, indexed by difficulty.
int[] offset = [0, 24, 45, 80, 150];
// Counts 60 frames to the second, so one hour is 216000 frames.
long totalFrames = (long)(hours * 3600 * 60);
int battles = parties.Count * 5 * seeds;
// The 600-frame floor means many parties or seeds can run past the requested hours. For example,
// 10 hours over 20 parties and 3 seeds is 2160000 / 300 = 7200 frames each.
int perBattle = (int)Math.Max(600, totalFrames / battles);

long frames = 0, kills = 0, clears = 0, wipes = 0, runs = 0, errors = 0, violations = 0;
var firstProblems = new List<string>();
// Counts every violation but keeps only the first 20 texts; a fault that persists counts again on
// each frame.
void Problem(string what)
{
    violations++;
    if (firstProblems.Count < 20) firstProblems.Add(what);
}

var clock = Stopwatch.StartNew();
if (dungeon)
{
    var (dframes, dbattles, dended, derrors) = DungeonSoak.Run(parties, seeds, (g, frame, where) => Check(g, frame, where), firstProblems);
    clock.Stop();
    Console.WriteLine($"{parties.Count} parties of rule owners, {seeds} seeds, dungeon floors 1-{Dungeon.stagetable.GetLength(0) - 1}");
    Console.WriteLine($"battles {dbattles} ({dended} fought to their end), frames {dframes} ({dframes / 216000.0:F1} h of battle)");
    Console.WriteLine($"exceptions {derrors}, broken invariants {violations}");
    Console.WriteLine($"speed {dframes / clock.Elapsed.TotalSeconds:F0} frames per second ({clock.Elapsed.TotalSeconds:F0} s)");
    foreach (var line in firstProblems) Console.WriteLine("  " + line);
    return derrors + violations == 0 && dended == dbattles ? 0 : 1;
}
for (int p = 0; p < parties.Count; p++)
    for (int d = 0; d < 5; d++)
        for (int seed = 0; seed < seeds; seed++)
        {
            // Successive seeds move five stages on, so party 7 meets stages 7, 12 and 2, then 7
            // again with a fourth seed.
            int stage = (p + seed * 5) % 15;
            long level = Math.Min(459, Stages.stagelv[stage] + offset[d]);
            int left = perBattle;
            // A clear before the budget is spent starts another battle with the frames left.
            for (int attempt = 0; left > 0; attempt++)
            {
                var party = parties[p];
                // The seed keeps party, difficulty, seed and attempt in separate decimal places
                // while the last two stay below 10: party 2, difficulty 3, seed 1, attempt 0 gives
                // 2311.
                var setup = new BattleSetup
                {
                    Stage = stage,
                    Difficulty = d,
                    Party = party,
                    Level = level,
                    SkillLevels = [20, 20, 20, 20, 20],
                    Seed = (ulong)(1 + p * 1000 + d * 100 + seed * 10 + attempt),
                    Frames = left,
                    OnWipe = WipePolicy.Revive,
                    Hearts = 1_000_000_000,
                    MaxLevel = 459,
                    AfterStep = (g, frame) => Check(g, frame, $"stage {stage} diff {d} party {string.Join(",", party)}"),
                };
                BattleSummary r;
                try
                {
                    r = BattleRunner.Run(setup);
                }
                catch (Exception e)
                {
                    // Added to the list directly, not through Problem, so an exception is not also
                    // counted as a violation. The rest of this combination's frames are dropped
                    // and the next one starts.
                    errors++;
                    if (firstProblems.Count < 20) firstProblems.Add($"stage {stage} diff {d} party {string.Join(",", party)}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
                    break;
                }
                runs++;
                frames += r.Frames;
                kills += r.Kills;
                wipes += r.Wipes;
                if (r.Cleared) clears++;
                left -= r.Frames;
                if (!r.Cleared) break;
            }
        }
clock.Stop();

Console.WriteLine($"{parties.Count} parties of rule owners ({owners.Count} characters), {seeds} seeds, every difficulty");
Console.WriteLine($"battles {runs}, frames {frames} ({frames / 216000.0:F1} h of battle), kills {kills}, boss clears {clears}, wipes {wipes}");
Console.WriteLine($"exceptions {errors}, broken invariants {violations}");
Console.WriteLine($"speed {frames / clock.Elapsed.TotalSeconds:F0} frames per second ({clock.Elapsed.TotalSeconds:F0} s)");
foreach (var line in firstProblems) Console.WriteLine("  " + line);
return errors + violations == 0 ? 0 : 1;

void Check(GameMgr g, int frame, string where)
{
    for (int k = 0; k < 9; k++)
    {
        var f = g.pstatus[k];
        if (f == null || f.id == 0) continue;
        if (f.hp > f.mhp) Problem($"{where} frame {frame}: slot {k} (character {f.id}) has {f.hp} hit points of {f.mhp}");
        // A positive death counter is only valid below 1 hit point.
        if (f.hp >= 1 && f.deathcount > 0) Problem($"{where} frame {frame}: slot {k} (character {f.id}) stands with its death counter at {f.deathcount}");
        for (int t = 0; t < 5; t++)
            if (float.IsNaN(f.tick[t])) Problem($"{where} frame {frame}: slot {k} timer {t} is NaN");
    }
    // The first index is the caster's slot, so an active effect needs an occupied slot there; a
    // caster with no hit points still counts.
    var store = g.buffarray.buffskillstat;
    for (int c = 0; c < 9; c++)
        for (int s = 0; s < store.GetLength(1); s++)
            if (store[c, s] is { flg: true } && (g.pstatus[c] == null || g.pstatus[c].id == 0))
                Problem($"{where} frame {frame}: effect {c}/{s} has no caster");
}
