/*
 * Runs simulated careers and turns them into a progression report, in one of three modes chosen by
 * the arguments. A worker plays a single seed and prints "P" progress lines and one final "R" line
 * of JSON. The parent starts this same program as a worker for each seed, reads those lines, saves
 * the collected results and writes the report. Report-only mode skips playing and reads the saved
 * results instead. The exit code is 2 for bad arguments, 1 when any seed failed and 0 otherwise.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Career;

// A simulated player's career on the headless game, several seeds side by side (one process each, as the
// game keeps class-wide state), and the progression report of docs/.
// Usage: Career [--hours H] [--seeds N] [--server-defaults | --offline] [--out DIR] [--jobs J]
//        Career --worker SEED --hours H [--offline]   (one seed; progress and the result on stdout)
double hours = 1;
int seeds = 4, jobs = Environment.ProcessorCount;
var rules = Rules.ServerDefaults;
string outDir = "docs";
ulong? worker = null;
bool trace = false, reportOnly = false;
try
{
    for (int i = 0; i < args.Length; i++)
    {
        // Moves i onto the value, so the loop does not read it as an option. When nothing follows,
        // i stays put and the message names the option itself.
        string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
        switch (args[i])
        {
            case "--hours": hours = double.Parse(Next(), CultureInfo.InvariantCulture); break;
            case "--seeds": seeds = int.Parse(Next(), CultureInfo.InvariantCulture); break;
            case "--jobs": jobs = int.Parse(Next(), CultureInfo.InvariantCulture); break;
            case "--server-defaults": rules = Rules.ServerDefaults; break;
            case "--offline": rules = Rules.Offline; break;
            case "--out": outDir = Next(); break;
            case "--trace": trace = true; break;
            case "--report-only": reportOnly = true; break;
            case "--worker": worker = ulong.Parse(Next(), CultureInfo.InvariantCulture); break;
            default: throw new ArgumentException($"unknown option {args[i]}");
        }
    }
    if (hours <= 0 || seeds < 1 || jobs < 1) throw new ArgumentException("--hours, --seeds and --jobs must be positive");
}
catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
{
    Console.Error.WriteLine("error: " + e.Message);
    return 2;
}

// Shared by the worker's "R" line, the parent's reading of it and the saved file, so all three
// agree on the format.
var json = new JsonSerializerOptions { IncludeFields = true };

if (worker is ulong seed)
{
    var last = Stopwatch.StartNew();
    var result = new Player(new CareerOptions
    {
        Seed = seed, Hours = hours, Rules = rules,
        Trace = trace ? Console.Error.WriteLine : null,
        OnBattle = p =>
        {
            // At most one progress line a second; skipped ones lose nothing, since the parent
            // shows only the latest.
            if (last.ElapsedMilliseconds < 1000) return;
            last.Restart();
            // The parent picks these fields by position: "P 216000 40 7 12" is shown as "1.0h 7cl
            // Lv12".
            Console.WriteLine(FormattableString.Invariant($"P {p.Frames} {p.Battles} {p.Cleared} {p.Level}"));
        },
    }).Run();
    // The JSON must stay on one line, because the parent reads line by line; indented output would
    // break it.
    Console.WriteLine("R " + JsonSerializer.Serialize(result, json));
    return 0;
}

string rawPath = Path.Combine(outDir, "progression.json");
if (reportOnly)
{
    // The report and picture again from the results of the last run, without playing.
    var saved = JsonSerializer.Deserialize<SavedRun>(File.ReadAllText(rawPath), json)!;
    Write(saved);
    return 0;
}

// The parent: one worker process per seed, at most `jobs` at a time.
var self = Environment.ProcessPath!;
// Under the dotnet host the process path is the host itself, so the assembly must come first among
// the arguments; a native executable needs no prefix.
var prefix = Path.GetFileNameWithoutExtension(self) == "dotnet" ? new[] { typeof(Player).Assembly.Location } : [];
var progress = new Dictionary<ulong, string>();
var results = new List<CareerResult>();
var failures = new List<string>();
var clock = Stopwatch.StartNew();
using var gate = new SemaphoreSlim(jobs);
var tasks = Enumerable.Range(1, seeds).Select(k => Task.Run(async () =>
{
    ulong s = (ulong)k;
    // Taken outside the try, so the Release in the finally only returns a slot that was really
    // acquired.
    await gate.WaitAsync();
    try
    {
        var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in prefix) psi.ArgumentList.Add(a);
        foreach (var a in new[] { "--worker", s.ToString(CultureInfo.InvariantCulture), "--hours", hours.ToString(CultureInfo.InvariantCulture) }) psi.ArgumentList.Add(a);
        if (rules == Rules.Offline) psi.ArgumentList.Add("--offline");
        using var p = Process.Start(psi)!;
        // Started before the output loop so both pipes drain together; a worker blocked on a full
        // error pipe would otherwise never finish its output.
        var err = p.StandardError.ReadToEndAsync();
        CareerResult? r = null;
        while (await p.StandardOutput.ReadLineAsync() is string line)
        {
            if (line.StartsWith("P ", StringComparison.Ordinal))
            {
                var f = line.Split(' ');
                double h = long.Parse(f[1], CultureInfo.InvariantCulture) / (double)Player.FramesPerHour;
                // Locked because the status loop below enumerates the same dictionary from another
                // thread.
                lock (progress) progress[s] = FormattableString.Invariant($"{h:0.0}h {f[3]}cl Lv{f[4]}");
            }
            else if (line.StartsWith("R ", StringComparison.Ordinal)) r = JsonSerializer.Deserialize<CareerResult>(line[2..], json);
        }
        await p.WaitForExitAsync();
        string errors = await err;
        // This one lock guards both results and failures.
        lock (results)
        {
            if (r != null && p.ExitCode == 0) results.Add(r);
            else
            {
                failures.Add($"seed {s}: exit {p.ExitCode}\n{errors}");
                Console.Error.WriteLine($"seed {s} failed (exit {p.ExitCode}):\n{errors}");
            }
        }
        lock (progress) progress[s] = r != null ? "done" : "failed";
    }
    finally
    {
        gate.Release();
    }
})).ToArray();

var all = Task.WhenAll(tasks);
// Prints a status line every ten seconds until all tasks end. An exception inside a task, such as
// a worker that cannot start, surfaces here from Wait.
while (!all.Wait(TimeSpan.FromSeconds(10)))
    lock (progress)
        Console.WriteLine($"[{clock.Elapsed:hh\\:mm\\:ss}] " + string.Join(" | ", progress.OrderBy(p => p.Key).Select(p => $"{p.Key}: {p.Value}")));
clock.Stop();
foreach (var f in failures) Console.Error.WriteLine(f);
// Leaves any earlier report untouched, and keeps Min and Max below from throwing on an empty list.
if (results.Count == 0) return 1;

// Workers finish in any order; sorting by seed keeps the saved file and report order stable.
results.Sort((a, b) => a.Seed.CompareTo(b.Seed));
Player.ResetProcessState(rules);
// Seconds is each worker's own stopwatch time. Four seeds of one simulated hour at 30 seconds each
// give 120 / 4 = 30 seconds per hour.
double cpu = results.Sum(r => r.Seconds), simulated = results.Sum(r => r.Frames) / (double)Player.FramesPerHour;
string timing = FormattableString.Invariant(
    $"Wall clock {clock.Elapsed.TotalMinutes:0.0} min for {seeds} seeds on {Environment.ProcessorCount} cores ({Math.Min(jobs, seeds)} at a time); ") +
    FormattableString.Invariant($"{simulated:0.0} simulated battle hours in all, {cpu / simulated:0.0} s of one core per simulated hour ") +
    FormattableString.Invariant($"({results.Min(r => r.Seconds / (r.Frames / (double)Player.FramesPerHour)):0.0}–{results.Max(r => r.Seconds / (r.Frames / (double)Player.FramesPerHour)):0.0} s over the seeds).");
string command = $"dotnet run --project tools/Career -c Release -- --hours {hours.ToString(CultureInfo.InvariantCulture)} --seeds {seeds} {(rules == Rules.Offline ? "--offline" : "--server-defaults")}";
var run = new SavedRun(hours, rules, command, timing, results);
Directory.CreateDirectory(outDir);
// Saved before the report is written, so --report-only can still use the results if writing the
// report fails.
File.WriteAllText(rawPath, JsonSerializer.Serialize(run, json));
Write(run);
Console.WriteLine(timing);
// Failed seeds still give 1, although the report was written from those that succeeded.
return failures.Count == 0 ? 0 : 1;

void Write(SavedRun run)
{
    // The rules come from the run, not the command line: in report-only mode the saved ones apply
    // whatever options were given.
    Player.ResetProcessState(run.Rules);
    Directory.CreateDirectory(outDir);
    File.WriteAllText(Path.Combine(outDir, "progression.md"), Report.Markdown(run.Results, run.Hours, run.Rules, run.Command, run.Timing));
    Report.Plot(run.Results, run.Hours, Path.Combine(outDir, "progression.png"));
    Console.WriteLine($"wrote {Path.Combine(outDir, "progression.md")}, progression.png and progression.json");
}

/// <summary>A finished run as docs/progression.json keeps it, for rewriting the report without playing again.</summary>
internal sealed record SavedRun(double Hours, Rules Rules, string Command, string Timing, List<CareerResult> Results);
