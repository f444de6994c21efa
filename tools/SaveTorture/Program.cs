using System.Diagnostics;
using System.Globalization;
using Game;
using Game.Core;
using Game.Runtime;

// Kills and bit flips against the save, to show that neither loses a completed save:
//   SaveTorture kill DIR [--runs N]     a writer saves back to back (the game's save through the file
//                                       store) and is killed with SIGKILL at a random moment, N times;
//                                       after each kill the folder must hold a sound save no older than
//                                       the last one the writer had finished
//   SaveTorture flips DIR --desktop DLL [--runs N]
//                                       flips one random bit of prefs.json beside a sound backup and
//                                       starts the real program on the home screen; the backup's state
//                                       must come back every time
//   SaveTorture desktop-kill DIR --desktop DLL [--runs N]
//                                       the real program walks between the home and trophy screens
//                                       (a save at each change) and is killed at a random moment; the
//                                       folder must hold the same sound save every time
//   SaveTorture writer DIR              (the writer itself)
if (args.Length < 2) return Usage();
string mode = args[0], dir = Path.GetFullPath(args[1]);
int runs = mode == "kill" ? 1000 : 200;
string? desktop = null;
for (int i = 2; i < args.Length; i++)
{
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException(args[i] + " needs a value");
    switch (args[i])
    {
        case "--runs": runs = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--desktop": desktop = Path.GetFullPath(Next()); break;
        default: return Usage();
    }
}
return mode switch
{
    "writer" => Writer(dir),
    "kill" => Kill(dir, runs),
    "flips" when desktop != null => Flips(dir, desktop, runs),
    "desktop-kill" when desktop != null => DesktopKill(dir, desktop, runs),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: SaveTorture kill DIR [--runs N] | flips|desktop-kill DIR --desktop DLL [--runs N] | writer DIR");
    return 2;
}

// The player state as the game loads it, from the store of the folder.
static (PlayerState State, FilePreferenceStore Store, MemoryLog Log) Open(string dir)
{
    var log = new MemoryLog();
    var store = new FilePreferenceStore(Path.Combine(dir, "prefs.json"), log);
    return (PlayerSave.Load(store, log), store, log);
}

// Money counts the saves: each save adds one and says so once it is done.
static int Writer(string dir)
{
    var (f, fs, _) = Open(dir);
    Console.WriteLine("ready " + f.nowmoney());
    while (true)
    {
        f.nowmoney(1);
        PlayerSave.Save(f, fs);
        Console.WriteLine("saved " + f.nowmoney());
    }
}

static int Kill(string dir, int runs)
{
    Directory.CreateDirectory(dir);
    var random = new Random(12345);
    string self = Environment.ProcessPath!;
    // Under "dotnet SaveTorture.dll" the host needs the dll again; the apphost that "dotnet run" starts does not.
    bool hosted = Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase);
    var selfArgs = hosted ? new[] { Environment.GetCommandLineArgs()[0] } : [];
    int invalid = 0, lost = 0, restored = 0, midSave = 0;
    for (int run = 1; run <= runs; run++)
    {
        var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in selfArgs) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("writer");
        psi.ArgumentList.Add(dir);
        using var p = Process.Start(psi)!;
        long last = -1;
        var lines = new Thread(() =>
        {
            string? line;
            while ((line = p.StandardOutput.ReadLine()) != null)
            {
                var parts = line.Split(' ');
                Interlocked.Exchange(ref last, long.Parse(parts[1], CultureInfo.InvariantCulture));
            }
        });
        lines.Start();
        while (Interlocked.Read(ref last) < 0 && !p.HasExited) Thread.Sleep(1);
        Thread.Sleep(random.Next(0, 120));
        p.Kill(); // SIGKILL
        p.WaitForExit();
        lines.Join();
        long done = Interlocked.Read(ref last);
        if (File.Exists(Path.Combine(dir, "prefs.json.tmp")) || File.Exists(Path.Combine(dir, "prefs.json.bak.tmp"))) midSave++;

        // What the next start sees, read on a copy so the files themselves go on as they are.
        var (saved, ok, fromBackup) = Check(dir);
        if (!ok) invalid++;
        if (fromBackup) restored++;
        if (saved < done) lost++;
        if (saved > done + 1) invalid++;
        if (run % 100 == 0 || !ok || saved < done)
            Console.WriteLine($"run {run}: last finished save {done}, on disk {saved}{(ok ? "" : " INVALID")}; so far invalid {invalid}, lost {lost}, restored {restored}");
    }
    Console.WriteLine($"{runs} kills ({midSave} left a save half-written): {invalid} invalid saves, {lost} with progress lost, {restored} needed the backup");
    return invalid + lost == 0 ? 0 : 1;
}

// The money of the save, on a copy of the folder; ok when the save and its backup are sound records.
static (long Money, bool Ok, bool FromBackup) Check(string dir)
{
    string copy = dir + ".check";
    if (Directory.Exists(copy)) Directory.Delete(copy, true);
    Directory.CreateDirectory(copy);
    foreach (var file in Directory.GetFiles(dir)) File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
    var store = new FilePreferenceStore(Path.Combine(copy, "prefs.json"), new MemoryLog());
    bool fromBackup = store.TakeRecovery() != StoreRecovery.None;
    bool ok = Sound(store) && (store.Backup is not { } b || Sound(new Values(b)));
    return (ok ? Money(store) : -1, ok, fromBackup);
}

static bool Sound(IPreferenceStore store)
{
    var keys = SaveKeys.Default;
    var r = IntArrayValue.Get(store, SaveLayout.RecordKey, new MemoryLog());
    if (r.Length != SaveLayout.Length) return false;
    long sum = 0;
    for (int i = 0; i < SaveLayout.Checksum; i++) sum += functions.bitcount((uint)(r[i] ^ keys.dk));
    return sum == (r[SaveLayout.Checksum] ^ keys.dc);
}

static long Money(IPreferenceStore store)
{
    var r = IntArrayValue.Get(store, SaveLayout.RecordKey, new MemoryLog());
    int dk = SaveKeys.Default.dk;
    return ((long)(r[SaveLayout.Money] ^ dk) << 32) | (uint)(r[SaveLayout.Money + 1] ^ dk);
}

static int Flips(string dir, string desktop, int runs)
{
    var random = new Random(4242);
    int restored = 0, sameContent = 0, wrong = 0, invalid = 0;
    int retried = 0;
    for (int run = 1; run <= runs; run++)
    {
        int bit = -1;
        byte[] bytes = [];
        string save = Path.Combine(dir, "prefs.json");
        Process p;
        Task<string> output;
        while (true)
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
            Directory.CreateDirectory(dir);
            // A backup with 1000 money and a newer save with 2000, both sound.
            var (f, fs, _) = Open(dir);
            f.nowterms[Game.Screens.campMgr.FirstVisitCounter] = Game.Screens.campMgr.GiftedLevel;
            f.nowmoney(1000, true);
            PlayerSave.Save(f, fs);
            f.nowmoney(2000, true);
            PlayerSave.Save(f, fs);
            bytes = File.ReadAllBytes(save);
            if (bit < 0) bit = random.Next(bytes.Length * 8);
            bytes[bit / 8] ^= (byte)(1 << (bit % 8));
            File.WriteAllBytes(save, bytes);

            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { desktop, "--scene", "camp", "--frames", "3", "--no-vsync", "--data-dir", dir }) psi.ArgumentList.Add(a);
            p = Process.Start(psi)!;
            output = p.StandardError.ReadToEndAsync();
            var raylib = p.StandardOutput.ReadToEnd(); // Raylib reports on standard output
            p.WaitForExit();
            // A virtual display that turns a connection away is not the save's doing: the same flip again.
            if (!raylib.Contains("Failed to open display", StringComparison.Ordinal)) break;
            retried++;
            p.Dispose();
        }

        var after = new FilePreferenceStore(save, new MemoryLog());
        bool sound = p.ExitCode == 0 && Sound(after);
        long money = sound ? Money(after) : -1;
        bool told = output.Result.Contains("loaded the previous save", StringComparison.Ordinal);
        string outcome;
        if (!sound) { invalid++; outcome = $"INVALID (exit {p.ExitCode}): {output.Result.Trim().Split('\n')[^1]}"; }
        else if (money == 1000 && told) { restored++; outcome = "restored"; }
        else if (money == 2000 && !told) { sameContent++; outcome = "the flip left the values as they were"; }
        else { wrong++; outcome = $"WRONG: money {money}, told {told}"; }
        p.Dispose();
        if (run % 20 == 0 || outcome != "restored")
            Console.WriteLine($"flip {run}: byte {bit / 8} bit {bit % 8} ('{(char)(bytes[bit / 8] ^ (1 << (bit % 8)))}' became '{(char)bytes[bit / 8]}'): {outcome}");
    }
    Console.WriteLine($"{runs} flips: {restored} restored from the backup, {sameContent} left the values as they were, {wrong} wrong state, {invalid} invalid ({retried} runs again because the display turned the window away)");
    return wrong + invalid == 0 ? 0 : 1;
}

static int DesktopKill(string dir, string desktop, int runs)
{
    if (Directory.Exists(dir)) Directory.Delete(dir, true);
    Directory.CreateDirectory(dir);
    var (f, fs, _) = Open(dir);
    f.nowterms[Game.Screens.campMgr.FirstVisitCounter] = Game.Screens.campMgr.GiftedLevel;
    f.nowmoney(31337, true);
    PlayerSave.Save(f, fs);
    var random = new Random(777);
    var args = new List<string> { desktop, "--scene", "camp", "--frames", "100000", "--data-dir", dir };
    for (int k = 0; k < 400; k++) args.AddRange(["--press", $"gototrophy@{10 + 20 * k}", "--press", $"back@{20 + 20 * k}"]);
    int invalid = 0, changed = 0, midSave = 0, early = 0;
    for (int run = 1; run <= runs; run++)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var raylib = p.StandardOutput.ReadToEndAsync();
        Thread.Sleep(random.Next(800, 3000));
        if (p.HasExited) early++;
        else p.Kill();
        p.WaitForExit();
        if (File.Exists(Path.Combine(dir, "prefs.json.tmp")) || File.Exists(Path.Combine(dir, "prefs.json.bak.tmp"))) midSave++;
        var (money, ok, _) = Check(dir);
        if (!ok) invalid++;
        else if (money != 31337) changed++;
        if (run % 50 == 0 || !ok || money != 31337)
            Console.WriteLine($"run {run}: {(ok ? "sound" : "INVALID")}, money {money}; so far {midSave} killed mid-save, {early} ended early");
    }
    Console.WriteLine($"{runs} kills of the real program ({midSave} left a save half-written, {early} ended before the kill): {invalid} invalid saves, {changed} with another state");
    return invalid + changed == 0 ? 0 : 1;
}

/// <summary>A read-only view of a set of values, for the record check.</summary>
internal sealed class Values(IReadOnlyDictionary<string, string> values) : IPreferenceStore
{
    public bool HasKey(string key) => values.ContainsKey(key);
    public string? GetString(string key) => values.GetValueOrDefault(key);
    public void SetString(string key, string value) { }
    public void DeleteKey(string key) { }
    public void Flush() { }
}
