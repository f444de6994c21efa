using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Game.Server;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;

// Load on the game server over loopback only, beside a bare Kestrel endpoint in the same run.
//   populate --db FILE [--players N]            a database of N players (default 1,000,000), most with a party
//   populate --pg CONNECTION [--players N]      the same in PostgreSQL
//   run --db FILE | --pg CONNECTION [--processes N] [--clients 1,16,64,256] [--seconds S] [--max-requests R]
//       [--requests bare,login,l,f,r,c+p] [--pace N]
//                                               req/s and p50/p99/max per command and client count; after each
//                                               "c+p" row, once every report is booked, how long reports waited
//                                               from being answered to being booked (each server's /health/reports);
//                                               --pace N sends N requests a second in all instead of as many as answered
//   season --db FILE | --pg CONNECTION [--clients 64] [--seconds S]
//                                               "l" and "f" latency while a new season starts
//   flood --db FILE | --pg CONNECTION [--clients 256] [--seconds S] [--address-limit N]
//                                               one client's logins and lobby opens (from 127.0.0.1) while the other
//                                               clients flood "f" (from 127.0.0.2); with N the server limits each
//                                               address to N requests a second, as it does by default (50). Three
//                                               processes: the server, the flood, and the one client ("probe")
//   probe --url URL --requests login|l [--seconds S]
//                                               one client's row against a running server
//   referee [--battles N]                       the cost of the server fighting N random duels again (default 300)
var o = Args.Parse(args);
return o.Command switch
{
    "populate" => await Populate(o),
    "run" => await Run(o, seasonChange: false),
    "season" => await Run(o, seasonChange: true),
    "flood" => await Run(o, seasonChange: false, flood: true),
    "probe" => await Run(o, seasonChange: false, probe: true),
    "referee" => RefereeCost(o),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: LoadTest populate|run|season|flood (--db FILE | --pg CONNECTION) [--players N] [--processes N] "
                            + "[--clients 1,16,64,256] [--seconds S] [--max-requests R]");
    return 2;
}

static string[] StoreSettings(Args o) => o.Pg != null
    ? ["--Game:ConnectionString=" + o.Pg, "--Game:SecretFile=" + Path.Combine(Path.GetTempPath(), "loadtest-pg.key")]
    : ["--Game:Database=" + Path.GetFullPath(o.Db!)];

static string[] ServerSettings(Args o) =>
[
    .. StoreSettings(o), "--Logging:LogLevel:Default=Warning",
    // Every client comes from 127.0.0.1 and players are drawn at random: the limits would measure themselves.
    "--Game:Limits:AddressPerSecond=" + o.AddressLimit.ToString(CultureInfo.InvariantCulture), "--Game:Limits:PlayerPerSecond=0", "--Game:Limits:RegistrationsPerMinute=0",
    "--Game:Limits:ChallengesPerMinute=0", "--Game:Limits:UploadsPerMinute=0", "--Game:Limits:MaxConnections=0",
];

// Processes on one machine share its quarter of the processors for duels, as the README has it (unless set).
static string[] SharedReferee(int processes) =>
    processes > 1 && Environment.GetEnvironmentVariable("Game__RefereeWorkers") == null
        ? ["--Game:RefereeWorkers=" + Math.Max(1, Environment.ProcessorCount / 4 / processes).ToString(CultureInfo.InvariantCulture)]
        : [];

// And its collector heaps: a process's server collector otherwise keeps one heap and thread per processor.
static int? SharedHeaps(int processes) =>
    processes > 1 && Environment.GetEnvironmentVariable("DOTNET_GCHeapCount") == null
        ? Math.Max(1, Environment.ProcessorCount / processes)
        : null;

static async Task<int> Populate(Args o)
{
    if (o.Db == null && o.Pg == null) return Usage();
    var options = new ServerOptions();
    if (o.Pg != null)
    {
        options.ConnectionString = o.Pg;
        options.SecretFile = Path.Combine(Path.GetTempPath(), "loadtest-pg.key");
    }
    else options.Database = o.Db!;
    var hasher = IdentifierHasher.FromSettings(options);
    await using IGameStore store = o.Pg != null ? PostgresGameStore.Open(o.Pg, hasher) : new SqliteGameStore(options.DatabasePath, hasher);
    long season = new GameClock(TimeProvider.System, options).Season;
    await store.WriteAsync(async s =>
    {
        if (await s.StoredSeason() is not { } stored || stored < season) await s.CloseSeason(null, season, options.RankingSize);
        return 0;
    });
    var t0 = Stopwatch.GetTimestamp();
    var rnd = new Random(1);
    // 60 % ranked this season, points skewed low; 90 % with a defence party.
    long n = await store.BulkInsertAsync(Enumerable.Range(1, o.Players).Select(i =>
    {
        long points = rnd.NextDouble() < 0.6 ? 1 + (long)(Math.Pow(rnd.NextDouble(), 3) * 2500) : 0;
        Defence? party = rnd.NextDouble() < 0.9
            ? new Defence(1 + rnd.Next(459), [1 + rnd.Next(7), 12 + rnd.Next(7), 42], new int[8], new ulong[6], [1082368, 1082368, 1082368])
            : null;
        return new BulkPlayer(hasher.Hash(Args.Player(i)), "p" + (i % 100000).ToString(CultureInfo.InvariantCulture), season, points,
            StoreSetup.NewRnd(), party);
    }));
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{n} players in {Stopwatch.GetElapsedTime(t0).TotalSeconds:0.0} s ({store.Kind}); identifiers {Args.Player(1)} ... {Args.Player(o.Players)}"));
    return 0;
}

/// <summary>Random parties within the caps, as players field them: any level, released characters, ranks, skills and items.</summary>
static Defence RandomParty(Random r, int[] released)
{
    int[] chars = [released[r.Next(released.Length)], released[r.Next(released.Length)], released[r.Next(released.Length)]];
    int[] words = new int[3];
    for (int m = 0; m < 3; m++)
    {
        words[m] = r.Next(21) << 20;
        for (int k = 0; k < 4; k++) words[m] |= (1 + r.Next(20)) << (15 - 5 * k);
    }
    var items = new ulong[6];
    for (int i = 0; i < 6; i++)
    {
        if (r.Next(4) == 0) continue;
        ulong code = (ulong)(1 + r.Next(66)) << 56;
        int options = r.Next(8);
        for (int k = 0; k < options; k++) code |= (ulong)((1 + r.Next(25)) * 8 + r.Next(8)) << (48 - 8 * k);
        items[i] = code;
    }
    int[] trophies = [.. Enumerable.Range(0, 8).Select(_ => r.Next())];
    return new Defence(1 + r.Next(459), chars, trophies, items, words);
}

static int RefereeCost(Args o)
{
    var options = new ServerOptions();
    var rules = new PartyRules(options);
    int[] released = [.. ServerOptions.NumberList(options.Characters, 127)];
    var r = new Random(14);
    var t0 = Stopwatch.GetTimestamp();
    Referee.Fight(new OpenChallenge(7, 1, FormCheck.Block(RandomParty(r, released)), FormCheck.Block(RandomParty(r, released)), 0), options.MaxLevel);
    double first = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    var times = new List<double>();
    var frames = new List<double>();
    int won = 0;
    for (int i = 0; i < o.Battles; i++)
    {
        Defence a = RandomParty(r, released), d = RandomParty(r, released);
        if ((rules.Refusal(a) ?? rules.Refusal(d)) is { } why) throw new InvalidOperationException("generated party refused: " + why);
        var v = Referee.Fight(new OpenChallenge(7, (ulong)r.NextInt64(), FormCheck.Block(a), FormCheck.Block(d), 0), options.MaxLevel);
        times.Add(v.Milliseconds);
        frames.Add(v.Frames);
        if (v.Won) won++;
    }
    var c = CultureInfo.InvariantCulture;
    Console.WriteLine(string.Create(c, $"{o.Battles} duels (random parties within the caps), one worker; the first, loading the battle code, took {first:0} ms"));
    Console.WriteLine("| | median | p90 | p99 | max |");
    Console.WriteLine("|---|---:|---:|---:|---:|");
    Console.WriteLine(string.Create(c, $"| ms per duel | {Result.Percentile(times, 0.5):0.0} | {Result.Percentile(times, 0.9):0.0} | {Result.Percentile(times, 0.99):0.0} | {times.Max():0.0} |"));
    Console.WriteLine(string.Create(c, $"| battle frames | {Result.Percentile(frames, 0.5):0} | {Result.Percentile(frames, 0.9):0} | {Result.Percentile(frames, 0.99):0} | {frames.Max():0} |"));
    Console.WriteLine(string.Create(c, $"attacker won {won} of {o.Battles}; {times.Sum() / 1000:0.0} s in all, {o.Battles / (times.Sum() / 1000):0.0} duels per second per worker"));

    // The same duels through the server's queue, all asked for at once: what its workers get through.
    foreach (int workers in new[] { 1, 4 })
    {
        var replay = new Random(14);
        RandomParty(replay, released);
        RandomParty(replay, released);
        var duels = Enumerable.Range(0, o.Battles).Select(i => new OpenChallenge(7, (ulong)0, FormCheck.Block(RandomParty(replay, released)),
            FormCheck.Block(RandomParty(replay, released)), 0)).ToList();
        using var referee = new Referee(new ServerOptions { RefereeWorkers = workers, RefereeQueue = 64 });
        // Each worker loads the battle code before the clock starts.
        Task.WaitAll([.. Enumerable.Range(0, workers).Select(i => referee.Judge(-1 - i, duels[i] with { Seed = 1 }))]);
        var t1 = Stopwatch.GetTimestamp();
        Task.WaitAll([.. duels.Select((d, i) => referee.Judge(i, d with { Seed = (ulong)i + 100 }))]);
        double secs = Stopwatch.GetElapsedTime(t1).TotalSeconds;
        Console.WriteLine(string.Create(c, $"{workers} worker(s): {o.Battles} duels queued at once done in {secs:0.0} s, {o.Battles / secs:0.0} duels per second"));
    }
    return 0;
}

static async Task<int> Run(Args o, bool seasonChange, bool flood = false, bool probe = false)
{
    if (probe ? o.Url == null || o.Requests is not { Length: 1 } : o.Db == null && o.Pg == null) return Usage();
    // The store's player count is what populate made: ids 7.. after the six computer-held parties.
    var moved = new MovableTime();
    var servers = new List<IAsyncDisposable>();
    var urls = new List<string>();
    // The flood's server in a process of its own: neither the flood's nor the measured client's work shares its threads.
    int processes = flood ? Math.Max(1, o.Processes) : o.Processes;
    if (probe) urls.Add(o.Url!);
    else if (processes > 0 && !seasonChange)
        for (int i = 0; i < processes; i++)
        {
            var p = await ChildServer.Start([.. ServerSettings(o), .. SharedReferee(processes)], SharedHeaps(processes));
            servers.Add(p);
            urls.Add(p.Url);
        }
    else
    {
        var app = ServerApp.Build(["--urls", "http://127.0.0.1:0", .. ServerSettings(o)], s => s.AddSingleton<TimeProvider>(moved));
        await app.StartAsync();
        servers.Add(app);
        urls.Add(Address(app));
    }
    WebApplication? bare = null;
    string bareUrl = "";
    if (!probe)
    {
        bare = WebApplication.CreateBuilder(["--urls", "http://127.0.0.1:0", "--Logging:LogLevel:Default=Warning"]).Build();
        bare.MapPost("/bare", async (HttpContext ctx) =>
        {
            var form = await ctx.Request.ReadFormAsync();
            return Results.Text(form.Count > 0 ? "ok:bare" : "error", "text/plain");
        });
        await bare.StartAsync();
        bareUrl = Address(bare);
    }
    try
    {
        int players = o.Players;
        int[] released = [.. ServerOptions.NumberList(new ServerOptions().Characters, 127)];
        var cases = new List<(string Name, Func<HttpClient[], Random, Task<bool>> Step)>
        {
            ("bare", (h, r) => Post(h, r, bareUrl + "/bare", "/bare", "k0", Args.Player(1 + r.Next(players)), "k1", "l", "k2", "", "k3", "")),
            ("login", (h, r) => Post(h, r, null, ServerApp.LoginPath, "k0", new ServerOptions().Ky1.ToString(CultureInfo.InvariantCulture), "k1", "0", "k2", "")),
            ("l", (h, r) => Post(h, r, null, ServerApp.CommandPath, "k0", Args.Player(1 + r.Next(players)), "k1", "l", "k2", "", "k3", "")),
            ("f", (h, r) => Post(h, r, null, ServerApp.CommandPath, "k0", Args.Player(1 + r.Next(players)), "k1", "f", "k2", "",
                "k3", (1 + r.Next(6)).ToString(CultureInfo.InvariantCulture))),
            ("r", (h, r) => Post(h, r, null, ServerApp.CommandPath, "k0", Args.Player(1 + r.Next(players)), "k1", "r", "k2", "", "k3", "")),
            ("c+p", async (h, r) =>
            {
                string self = Args.Player(1 + r.Next(players));
                // Opponents among the first players, who have parties more often than not; a refused report still costs a write.
                string opponent = (7 + r.Next(players)).ToString(CultureInfo.InvariantCulture);
                // With an attacking party: the server fights each duel again before it books the report.
                string attack = FormCheck.Block(RandomParty(r, released));
                long t = Stopwatch.GetTimestamp();
                if (!await Post(h, r, null, ServerApp.CommandPath, "k0", self, "k1", "c", "k2", "", "k3", attack + ":" + opponent)) return false;
                PairParts.C.Enqueue(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                t = Stopwatch.GetTimestamp();
                bool reported = await Post(h, r, null, ServerApp.CommandPath, "k0", self, "k1", "p", "k2", "", "k3", opponent + ":5");
                PairParts.P.Enqueue(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
                return reported;
            }),
        };
        if (probe)
        {
            var (name, step) = cases.Single(c => c.Name == o.Requests![0]);
            Console.WriteLine((await Measure(urls, 1, o.Seconds, o.MaxRequests, step, IPAddress.Loopback)).Row(1, name));
            return 0;
        }
        string store = o.Pg != null ? $"postgresql, {Math.Max(1, processes)} process(es)" : "sqlite";
        if (SharedReferee(processes) is [var shared]) store += "; " + shared.TrimStart('-');
        if (SharedHeaps(processes) is { } heaps) store += $"; {heaps} collector heaps each";
        Console.WriteLine($"store: {store}; {players} players; {o.Seconds} s per row (at most {o.MaxRequests} requests); loopback");
        if (flood)
        {
            int clients = o.Clients[^1];
            var f = cases.Single(c => c.Name == "f").Step;
            // The flood from an address of its own, so a per-address limit (--address-limit) falls on it alone.
            var flooder = IPAddress.Parse("127.0.0.2");
            foreach (var (name, step) in cases.Where(c => c.Name is "login" or "l" && (o.Requests == null || o.Requests.Contains(c.Name))))
            {
                // The probe's own start-up falls within the flood's extra second and a half.
                // Bounded by its duration: the flood must outlast the measured client.
                var flooding = Measure(urls, clients, o.Seconds + 1.5, 5_000_000, f, flooder);
                string one = await Probe(urls[0], name, o.Seconds * 0.8, players);
                Console.WriteLine("flood: " + (await flooding).Row(clients, "f"));
                Console.WriteLine("meanwhile: " + one);
            }
            return 0;
        }
        if (seasonChange)
        {
            await SeasonChange(o, moved, urls, cases.Where(c => c.Name is "l" or "f").ToList());
            return 0;
        }
        Console.WriteLine("| clients | request | count | req/s | p50 ms | p99 ms | max ms | failed |");
        Console.WriteLine("|---:|---|---:|---:|---:|---:|---:|---:|");
        foreach (int clients in o.Clients)
            foreach (var (name, step) in cases.Where(c => o.Requests == null || o.Requests.Contains(c.Name)))
            {
                if (name == "c+p") await Bookings(urls, reset: true);
                var m = await Measure(urls, clients, o.Seconds, o.MaxRequests, step, pace: o.Pace, begun: PairParts.Clear);
                Console.WriteLine(m.Row(clients, name));
                if (name == "c+p") Console.WriteLine("  " + PairParts.Row());
                // Reports are booked in the background: the wait from report to booking, once all are booked.
                if (name == "c+p") Console.WriteLine($"  bookings after the row ({clients} clients): " + await Bookings(urls, reset: false));
            }
        return 0;
    }
    finally
    {
        if (bare != null)
        {
            await bare.StopAsync();
            await bare.DisposeAsync();
        }
        foreach (var s in servers)
        {
            if (s is WebApplication w) await w.StopAsync();
            await s.DisposeAsync();
        }
    }
}

static async Task SeasonChange(Args o, MovableTime moved, List<string> urls, List<(string Name, Func<HttpClient[], Random, Task<bool>> Step)> cases)
{
    int clients = o.Clients.Length > 0 ? o.Clients[^1] : 64;
    foreach (var (name, step) in cases)
        Console.WriteLine("before: " + (await Measure(urls, clients, o.Seconds, o.MaxRequests, step)).Row(clients, name));
    // The clock moves a season on while the lobby is under load; the first request of each player then writes its reset.
    var load = Measure(urls, clients, o.Seconds * 2, o.MaxRequests, cases[0].Step);
    await Task.Delay(TimeSpan.FromSeconds(o.Seconds / 2.0));
    var t0 = Stopwatch.GetTimestamp();
    moved.Offset += TimeSpan.FromDays(7);
    using (var h = new HttpClient { BaseAddress = new Uri(urls[0]) })
    {
        using var form = new FormUrlEncodedContent([new("k0", Args.Player(1)), new("k1", "r"), new("k2", ""), new("k3", "")]);
        await (await h.PostAsync(ServerApp.CommandPath, form)).Content.ReadAsStringAsync();
    }
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"season change seen by a request after {Stopwatch.GetElapsedTime(t0).TotalMilliseconds:0.0} ms"));
    Console.WriteLine("during: " + (await load).Row(clients, cases[0].Name));
    foreach (var (name, step) in cases)
        Console.WriteLine("after: " + (await Measure(urls, clients, o.Seconds, o.MaxRequests, step)).Row(clients, name));
}

/// <summary>One client's row from a process of its own (this tool's "probe").</summary>
static async Task<string> Probe(string url, string request, double seconds, int players)
{
    var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true };
    foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "LoadTest.dll"), "probe", "--url", url, "--requests", request,
                 "--seconds", seconds.ToString(CultureInfo.InvariantCulture), "--players", players.ToString(CultureInfo.InvariantCulture) })
        info.ArgumentList.Add(a);
    using var p = Process.Start(info)!;
    string output = await p.StandardOutput.ReadToEndAsync();
    await p.WaitForExitAsync();
    return output.Split('\n').LastOrDefault(l => l.StartsWith('|'))?.Trim() ?? "probe failed: " + output;
}

/// <summary>
/// Resets the servers' booking waits, or waits (at most two minutes) until no report waits and answers each
/// server's figures: how many it booked and how long they waited from report to booking.
/// </summary>
static async Task<string> Bookings(List<string> urls, bool reset)
{
    using var h = new HttpClient();
    if (reset)
    {
        foreach (var u in urls) await h.GetStringAsync(u + ServerApp.HealthPath + "/reports?reset=1");
        return "";
    }
    var t0 = Stopwatch.GetTimestamp();
    string last = "";
    while (Stopwatch.GetElapsedTime(t0).TotalSeconds < 120)
    {
        last = await h.GetStringAsync(urls[0] + ServerApp.HealthPath + "/reports");
        if (last.StartsWith("waiting 0 ", StringComparison.Ordinal)) break;
        await Task.Delay(50);
    }
    double drained = Stopwatch.GetElapsedTime(t0).TotalSeconds;
    var each = new List<string>();
    foreach (var u in urls) each.Add(await h.GetStringAsync(u + ServerApp.HealthPath + "/reports"));
    return string.Join("; ", each) + string.Create(CultureInfo.InvariantCulture, $"; all booked {drained:0.0} s after the row");
}

static string Address(WebApplication app) =>
    app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();

/// <param name="from">The loopback address the clients connect from (the server limits per address); any when null.</param>
static async Task<Result> Measure(List<string> urls, int clients, double seconds, int maxRequests,
    Func<HttpClient[], Random, Task<bool>> step, IPAddress? from = null, double pace = 0, Action? begun = null)
{
    var handlers = urls.Select(u => new HttpClient(new SocketsHttpHandler
    {
        MaxConnectionsPerServer = clients,
        PooledConnectionLifetime = TimeSpan.FromMinutes(10),
        ConnectCallback = from == null ? null : async (ctx, ct) =>
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            try
            {
                socket.Bind(new IPEndPoint(from, 0));
                await socket.ConnectAsync(ctx.DnsEndPoint, ct);
                return new NetworkStream(socket, ownsSocket: true);
            }
            catch
            {
                socket.Dispose();
                throw;
            }
        },
    }) { BaseAddress = new Uri(u), Timeout = TimeSpan.FromSeconds(60) }).ToArray();
    try
    {
        // Warm-up: connections made and the code compiled before the clock starts.
        await Task.WhenAll(Enumerable.Range(0, clients).Select(i => step(handlers, new Random(i))));
        // The caller's own counts start here too, without the warm-up.
        begun?.Invoke();
        var stopAt = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
        int started = 0, failed = 0;
        var times = new List<double>[clients];
        var t0 = Stopwatch.GetTimestamp();
        await Task.WhenAll(Enumerable.Range(0, clients).Select(c => Task.Run(async () =>
        {
            var r = new Random(1000 + c);
            var mine = times[c] = new List<double>(4096);
            // Paced: each client starts its requests on a fixed beat, the clients' beats spread evenly.
            double every = pace > 0 ? clients / pace : 0, next = every * c / clients;
            while (Stopwatch.GetTimestamp() < stopAt && Interlocked.Increment(ref started) <= maxRequests)
            {
                if (every > 0)
                {
                    double wait = next - Stopwatch.GetElapsedTime(t0).TotalSeconds;
                    if (wait > 0) await Task.Delay(TimeSpan.FromSeconds(wait));
                    next += every;
                }
                long s = Stopwatch.GetTimestamp();
                bool ok;
                try { ok = await step(handlers, r); }
                catch (Exception) { ok = false; }
                mine.Add(Stopwatch.GetElapsedTime(s).TotalMilliseconds);
                if (!ok) Interlocked.Increment(ref failed);
            }
        })));
        double wall = Stopwatch.GetElapsedTime(t0).TotalSeconds;
        var all = times.SelectMany(t => t).Order().ToArray();
        return new Result(all, wall, failed);
    }
    finally
    {
        foreach (var h in handlers) h.Dispose();
    }
}

/// <summary>Posts a form to a server chosen at random (several processes share the load); true when answered with a ":" answer.</summary>
static async Task<bool> Post(HttpClient[] servers, Random r, string? absolute, string path, params string[] kv)
{
    var fields = new List<KeyValuePair<string, string>>(kv.Length / 2);
    for (int i = 0; i < kv.Length; i += 2) fields.Add(new(kv[i], kv[i + 1]));
    using var content = new FormUrlEncodedContent(fields);
    var http = servers[r.Next(servers.Length)];
    using var response = await http.PostAsync(absolute ?? path + "?" + r.Next(10000).ToString(CultureInfo.InvariantCulture), content);
    string text = await response.Content.ReadAsStringAsync();
    return response.StatusCode == HttpStatusCode.OK && (text.Contains(':') || path.EndsWith("/bare") || absolute != null);
}

internal sealed record Result(double[] Times, double Seconds, int Failed)
{
    private double At(double q) => Times.Length == 0 ? 0 : Times[Math.Min(Times.Length - 1, (int)(Times.Length * q))];

    /// <summary>The q-quantile of unsorted values, as the rows read theirs.</summary>
    public static double Percentile(List<double> values, double q)
    {
        var sorted = values.Order().ToArray();
        return sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * q))];
    }

    public string Row(int clients, string name) => string.Create(CultureInfo.InvariantCulture,
        $"| {clients} | {name} | {Times.Length} | {Times.Length / Seconds:0} | {At(0.5):0.00} | {At(0.99):0.00} | {(Times.Length > 0 ? Times[^1] : 0):0.00} | {Failed} |");
}

/// <summary>The two requests of each "c"+"p" pair timed on their own (the pair's row times both together).</summary>
internal static class PairParts
{
    public static readonly ConcurrentQueue<double> C = new(), P = new();

    public static void Clear()
    {
        C.Clear();
        P.Clear();
    }

    public static string Row() => string.Create(CultureInfo.InvariantCulture,
        $"each request: c p50 {Result.Percentile([.. C], 0.5):0.00} p99 {Result.Percentile([.. C], 0.99):0.00} ms; "
        + $"p p50 {Result.Percentile([.. P], 0.5):0.00} p99 {Result.Percentile([.. P], 0.99):0.00} ms");
}

/// <summary>The system clock plus an offset the season run moves forward.</summary>
internal sealed class MovableTime : TimeProvider
{
    public TimeSpan Offset;
    public override DateTimeOffset GetUtcNow() => base.GetUtcNow() + Offset;
}

/// <summary>A server in its own process, on a free loopback port.</summary>
internal sealed class ChildServer : IAsyncDisposable
{
    private readonly Process _p;
    public readonly string Url;

    private ChildServer(Process p, string url)
    {
        _p = p;
        Url = url;
    }

    /// <param name="heaps">The collector's heap count for the process, if set.</param>
    public static async Task<ChildServer> Start(string[] settings, int? heaps = null)
    {
        int port;
        using (var l = new TcpListener(IPAddress.Loopback, 0))
        {
            l.Start();
            port = ((IPEndPoint)l.LocalEndpoint).Port;
        }
        string url = $"http://127.0.0.1:{port}";
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Game.Server.dll"));
        info.ArgumentList.Add("--urls");
        info.ArgumentList.Add(url);
        foreach (var s in settings) info.ArgumentList.Add(s);
        // The runtime reads this count in hexadecimal.
        if (heaps != null) info.Environment["DOTNET_GCHeapCount"] = heaps.Value.ToString("x", CultureInfo.InvariantCulture);
        var p = Process.Start(info)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) Console.Error.WriteLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        using var h = new HttpClient();
        for (int i = 0; i < 600; i++)
        {
            try
            {
                if ((await h.GetAsync(url + ServerApp.HealthPath)).IsSuccessStatusCode) return new ChildServer(p, url);
            }
            catch (HttpRequestException) { }
            if (p.HasExited) throw new InvalidOperationException("the server process ended");
            await Task.Delay(100);
        }
        throw new InvalidOperationException("the server did not come up");
    }

    public async ValueTask DisposeAsync()
    {
        if (!_p.HasExited) _p.Kill(entireProcessTree: true);
        await _p.WaitForExitAsync();
        _p.Dispose();
    }
}

internal sealed class Args
{
    public string Command = "";
    public string? Db, Pg, Url;
    public int Players = 1_000_000, Processes, MaxRequests = 200_000, Battles = 300;
    /// <summary>The server's requests per second per address; 0 (the default here) limits nothing.</summary>
    public int AddressLimit;
    public double Seconds = 5;
    /// <summary>Requests (pairs for "c+p") per second in all across the clients; 0 sends as fast as answers come.</summary>
    public double Pace;
    public int[] Clients = [1, 16, 64, 256];
    /// <summary>The rows to measure (bare, login, l, f, r, c+p); all when null.</summary>
    public string[]? Requests;

    /// <summary>The identifier of populated player i (1-based): 32 characters of the game's alphabet.</summary>
    public static string Player(int i) => "load" + i.ToString("D28", CultureInfo.InvariantCulture);

    public static Args Parse(string[] a)
    {
        var o = new Args { Command = a.Length > 0 ? a[0] : "" };
        for (int i = 1; i + 1 < a.Length; i += 2)
        {
            string v = a[i + 1];
            switch (a[i])
            {
                case "--db": o.Db = v; break;
                // An empty one (an unset shell variable) would have the servers fall back to their own SQLite file.
                case "--pg": o.Pg = new ServerOptions { ConnectionString = v }.UsesPostgres ? v : throw new ArgumentException("--pg needs a connection string"); break;
                case "--url": o.Url = v; break;
                case "--players": o.Players = int.Parse(v, CultureInfo.InvariantCulture); break;
                case "--battles": o.Battles = Math.Clamp(int.Parse(v, CultureInfo.InvariantCulture), 1, 100_000); break;
                case "--address-limit": o.AddressLimit = Math.Max(0, int.Parse(v, CultureInfo.InvariantCulture)); break;
                case "--processes": o.Processes = int.Parse(v, CultureInfo.InvariantCulture); break;
                case "--pace": o.Pace = Math.Max(0, double.Parse(v, CultureInfo.InvariantCulture)); break;
                case "--seconds": o.Seconds = double.Parse(v, CultureInfo.InvariantCulture); break;
                case "--max-requests": o.MaxRequests = int.Parse(v, CultureInfo.InvariantCulture); break;
                case "--requests": o.Requests = v.Split(','); break;
                case "--clients": o.Clients = v.Split(',').Select(x => int.Parse(x, CultureInfo.InvariantCulture)).ToArray(); break;
                default: throw new ArgumentException("unknown option " + a[i]);
            }
        }
        // Bounded: a run never grows past these.
        o.Clients = o.Clients.Select(c => Math.Clamp(c, 1, 1024)).ToArray();
        o.Seconds = Math.Clamp(o.Seconds, 0.5, 120);
        o.MaxRequests = Math.Clamp(o.MaxRequests, 1, 5_000_000);
        return o;
    }
}
