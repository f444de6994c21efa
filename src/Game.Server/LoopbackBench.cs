/*
 * Measures the same requests twice, once as HTTP posts through the whole server and once as direct
 * calls into GameService, so the gap between the two means is the cost of the web layer. Run
 * builds the app, reads back its address, warms up with 500 requests per command, then times each
 * case in turn and prints one line for it. One table of cases feeds both paths, so its field order
 * has to suit both. The finally block stops the app before deleting its files, also when a request
 * fails.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Game.Server;

/// <summary>
/// Hand-run measurement: starts the server on a free loopback port with a temporary database, sends a
/// lobby's worth of requests one after another over one kept-alive connection and prints the per-request
/// time of each command. `dotnet run --project src/Game.Server -c Release -- --bench [rounds]`.
/// </summary>
public static class LoopbackBench
{
    public static async Task<int> Run(string[] args)
    {
        // A missing, non-numeric, zero or negative argument gives 2000, so the arrays below are
        // never empty.
        int rounds = args.Length > 0 && int.TryParse(args[0], out int r) && r > 0 ? r : 2000;
        string db = Path.Combine(Path.GetTempPath(), $"game-bench-{Environment.ProcessId}.db");
        // Port 0 lets the system pick a free port, so the real address can be read only after
        // StartAsync.
        var app = ServerApp.Build(["--urls", "http://127.0.0.1:0", "--Game:Database=" + db, "--Logging:LogLevel:Default=Warning", "--Game:Limits:AddressPerSecond=0", "--Game:Limits:PlayerPerSecond=0", "--Game:Limits:RegistrationsPerMinute=0", "--Game:Limits:UploadsPerMinute=0"]);
        await app.StartAsync();
        try
        {
            string baseUrl = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
            using var http = new HttpClient { BaseAddress = new Uri(baseUrl) };
            var o = app.Services.GetRequiredService<ServerOptions>();
            const string party = "30:1:2:42:0_0_0_0_0_0_0_0:1:2:3:4:5:6:1082368:1082368:1082368";
            string id = new('a', 32);
            // Each form alternates names and values, so values sit at odd indexes; the direct
            // calls below rely on these positions.
            var cases = new (string Name, string Path, Func<int, string[]> Form)[]
            {
                ("login", ServerApp.LoginPath, _ => ["k0", o.Ky1.ToString(CultureInfo.InvariantCulture), "k1", "0", "k2", ""]),
                ("l user", ServerApp.CommandPath, i => ["k0", Id(i), "k1", "l", "k2", "", "k3", ""]),
                ("d defence", ServerApp.CommandPath, i => ["k0", Id(i), "k1", "d", "k2", "", "k3", party]),
                ("s defence", ServerApp.CommandPath, i => ["k0", Id(i), "k1", "s", "k2", "", "k3", ""]),
                ("f opponents", ServerApp.CommandPath, i => ["k0", Id(i), "k1", "f", "k2", "", "k3", "6"]),
                ("r ranking", ServerApp.CommandPath, i => ["k0", Id(i), "k1", "r", "k2", "", "k3", ""]),
            };
            // Keeps 26 letters and adds six digits, so the length stays 32: 7 ends in 000007.
            string Id(int i) => id[..26] + i.ToString("D6", CultureInfo.InvariantCulture);

            Console.WriteLine($"{rounds} sequential requests per command over loopback (one connection), after a warm-up:");
            foreach (var (_, path, form) in cases)
                for (int i = 0; i < 500; i++) await Post(http, path, form(i % 500));
            // Let the runtime finish recompiling the hot paths before measuring.
            await Task.Delay(1000);
            foreach (var (name, path, form) in cases)
            {
                var times = new double[rounds];
                for (int i = 0; i < rounds; i++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    // The form is built inside the timed span here, but before the clock starts in
                    // the direct loop.
                    await Post(http, path, form(i % 500));
                    times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                }
                // The same requests straight into the service: what the server itself spends.
                var game = app.Services.GetRequiredService<GameService>();
                var inner = new double[rounds];
                for (int i = 0; i < rounds; i++)
                {
                    var kv = form(i % 500);
                    long t0 = Stopwatch.GetTimestamp();
                    // Login forms hold three pairs, so kv[7] exists only for commands.
                    _ = path == ServerApp.LoginPath ? game.Login(kv[1], kv[3], kv[5]) : await game.Command(kv[1], kv[3], kv[5], kv[7]);
                    inner[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                }
                // The percentiles index into sorted times: with 2000 rounds p50 is element 1000
                // and p99 element 1980; with one round both are element 0.
                Array.Sort(times);
                Array.Sort(inner);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {name,-12} mean {times.Average():0.000} ms  p50 {times[rounds / 2]:0.000} ms  p99 {times[(int)(rounds * 0.99)]:0.000} ms   service alone: mean {inner.Average():0.000} ms"));
            }
            return 0;
        }
        finally
        {
            await app.StopAsync();
            await app.DisposeAsync();
            // File.Delete accepts a file that does not exist, so side files already gone do no
            // harm.
            foreach (var f in new[] { db, db + "-wal", db + "-shm", db + ".key" }) File.Delete(f);
        }
    }

    private static async Task Post(HttpClient http, string path, string[] kv)
    {
        var fields = new List<KeyValuePair<string, string>>();
        for (int i = 0; i < kv.Length; i += 2) fields.Add(new(kv[i], kv[i + 1]));
        using var content = new FormUrlEncodedContent(fields);
        using var response = await http.PostAsync(path + "?1", content);
        var text = await response.Content.ReadAsStringAsync();
        // Success is judged by the body alone: a reply without a colon throws and ends the run.
        if (!text.Contains(':')) throw new InvalidOperationException($"{path} refused: {text}");
    }
}
