using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;

namespace Game.Server.Tests;

/// <summary>A clock the tests move by hand.</summary>
public sealed class ManualTime(DateTimeOffset start) : TimeProvider
{
    public DateTimeOffset Now { get; set; } = start;
    public override DateTimeOffset GetUtcNow() => Now;
    public void Advance(TimeSpan by) => Now += by;
}

/// <summary>The two stores the storage tests run against; PostgreSQL only when CI (or the developer) gives one.</summary>
public static class TestStores
{
    public const string Sqlite = "sqlite", Postgres = "postgresql";
    public const string Variable = "GAME_TEST_POSTGRES";

    public static TheoryData<string> Both => new() { Sqlite, Postgres };

    public static string? PostgresServer => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } s ? s : null;

    /// <summary>A new empty database on the test server; skips the test when there is none.</summary>
    public static async Task<string> NewPostgresDatabase()
    {
        Skip.If(PostgresServer == null, $"{Variable} is not set: no PostgreSQL server to test against (.ci/run starts one)");
        string name = "game_test_" + Guid.NewGuid().ToString("N");
        await using (var db = new Npgsql.NpgsqlConnection(PostgresServer))
        {
            await db.OpenAsync();
            await using var c = new Npgsql.NpgsqlCommand($"CREATE DATABASE {name}", db);
            await c.ExecuteNonQueryAsync();
        }
        return new Npgsql.NpgsqlConnectionStringBuilder(PostgresServer) { Database = name }.ConnectionString;
    }

    public static async Task DropPostgresDatabase(string connectionString)
    {
        Npgsql.NpgsqlConnection.ClearAllPools();
        string name = new Npgsql.NpgsqlConnectionStringBuilder(connectionString).Database!;
        await using var db = new Npgsql.NpgsqlConnection(PostgresServer);
        await db.OpenAsync();
        await using var c = new Npgsql.NpgsqlCommand($"DROP DATABASE IF EXISTS {name} WITH (FORCE)", db);
        await c.ExecuteNonQueryAsync();
    }
}

/// <summary>
/// The real server on a free loopback port with its own temporary database and a hand-moved clock.
/// Disposing stops it and deletes the database.
/// </summary>
public sealed class ServerHost : IAsyncDisposable
{
    /// <summary>A Wednesday noon in Japan: far from day and season boundaries.</summary>
    public static readonly DateTimeOffset Start = new(2026, 12, 16, 3, 0, 0, TimeSpan.Zero);

    private readonly WebApplication _app;
    private bool _stopped;
    private string[] _settings = [];
    /// <summary>The PostgreSQL database this host made (and drops), if any.</summary>
    private string? _postgres;
    public string Store => _postgres != null ? TestStores.Postgres : TestStores.Sqlite;
    public string DatabasePath { get; }
    public ManualTime Clock { get; }
    public string BaseUrl { get; }
    public HttpClient Http { get; }

    private ServerHost(WebApplication app, string db, ManualTime clock)
    {
        _app = app;
        DatabasePath = db;
        Clock = clock;
        BaseUrl = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        Http = new HttpClient { BaseAddress = new Uri(BaseUrl) };
    }

    public static Task<ServerHost> StartAsync(string? database = null, ManualTime? clock = null, params string[] settings) =>
        StartWith(null, database, clock, settings);

    /// <summary>On the named store: SQLite, or a new PostgreSQL database (the test is skipped when none is given).</summary>
    public static async Task<ServerHost> StartOn(string store, params string[] settings)
    {
        if (store == TestStores.Sqlite) return await StartAsync(null, null, settings);
        string cs = await TestStores.NewPostgresDatabase();
        string key = Path.Combine(Path.GetTempPath(), $"game-server-test-{Guid.NewGuid():N}.db");
        var host = await StartAsync(key, null, ["--Game:ConnectionString=" + cs, "--Game:SecretFile=" + key + ".key", .. settings]);
        host._postgres = cs;
        return host;
    }

    /// <summary>A second server on the same store and clock, with the same settings (for a restart).</summary>
    public Task<ServerHost> StartAgainAsync(params string[] more) => StartAsync(DatabasePath, Clock, [.. _settings, .. more]);

    /// <summary>With services of the test's own (a log capture) added after the server's.</summary>
    public static Task<ServerHost> StartWith(Action<IServiceCollection> services, params string[] settings) =>
        StartWith(services, null, null, settings);

    private static async Task<ServerHost> StartWith(Action<IServiceCollection>? services, string? database, ManualTime? clock, string[] settings)
    {
        string db = database ?? Path.Combine(Path.GetTempPath(), $"game-server-test-{Guid.NewGuid():N}.db");
        clock ??= new ManualTime(Start);
        var app = ServerApp.Build(
            ["--urls", "http://127.0.0.1:0", "--Game:Database=" + db, "--Logging:LogLevel:Default=Warning", .. settings],
            s =>
            {
                s.AddSingleton<TimeProvider>(clock);
                services?.Invoke(s);
            });
        await app.StartAsync();
        return new ServerHost(app, db, clock) { _settings = settings };
    }

    public T Service<T>() where T : notnull => _app.Services.GetRequiredService<T>();

    /// <summary>Posts a form (name, value, name, value ...) and returns the status and the body.</summary>
    public async Task<(HttpStatusCode Status, string Text)> Post(string path, params string[] kv)
    {
        var fields = new List<KeyValuePair<string, string>>();
        for (int i = 0; i < kv.Length; i += 2) fields.Add(new(kv[i], kv[i + 1]));
        using var content = new FormUrlEncodedContent(fields);
        using var response = await Http.PostAsync(path + "?42", content);
        return (response.StatusCode, await response.Content.ReadAsStringAsync());
    }

    /// <summary>A versus command's answer text.</summary>
    public async Task<string> Command(string uuid, string letter, string arg = "") =>
        (await Post(ServerApp.CommandPath, "k0", uuid, "k1", letter, "k2", "", "k3", arg)).Text;

    /// <summary>A challenge ("c") against the opponent with the given attacking party, by default one that beats the test parties.</summary>
    public Task<string> Challenge(string uuid, string opponentId, string? party = null) =>
        Command(uuid, "c", (party ?? Strong()) + ":" + opponentId);

    /// <summary>An attacking party at the caps (level, rank, skill levels) that wins against the low test parties.</summary>
    public static string Strong(string members = "1:2:42") =>
        Party(level: 459, members: members, trophies: "0_0_0_0_0_0_0_0", items: "0:0:0:0:0:0", skills: "21648020:21648020:21648020");

    /// <summary>
    /// Waits until every recorded result report is booked: reports are answered at once and booked in the
    /// background, so a test that reads a booking waits for the waiting ones to be gone from the database.
    /// </summary>
    public async Task Settled()
    {
        var store = Service<IGameStore>();
        for (int i = 0; i < 1500; i++)
        {
            if (await store.ReadAsync(s => s.ReportCount()) == 0) return;
            await Task.Delay(20);
        }
        Assert.Fail("result reports still wait to be booked");
    }

    /// <summary>Stops the server but keeps the database (for a restart on the same file).</summary>
    public async Task StopAsync()
    {
        if (_stopped) return;
        _stopped = true;
        Http.Dispose();
        await _app.StopAsync();
        await _app.DisposeAsync();
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        if (_postgres != null) await TestStores.DropPostgresDatabase(_postgres);
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        foreach (var f in new[] { DatabasePath, DatabasePath + "-wal", DatabasePath + "-shm", DatabasePath + ".key" })
            if (File.Exists(f)) File.Delete(f);
    }

    /// <summary>A valid player identifier, distinct per number.</summary>
    public static string Id(int n) => "player" + n.ToString("D26", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A locked item of the last identifier with seven options of grade 7: every bit a code can set.</summary>
    public const string LockedFull = "13987933186162630431";

    /// <summary>A party upload: level, members, eight trophy words, six item codes, three skill words.</summary>
    public static string Party(long level = 30, string members = "1:2:42", string trophies = "1_2_3_4_5_6_7_-8",
        string items = "72057594037927936:147211412819673088:0:216172782113783808:0:" + LockedFull, string skills = "1082368:1082369:1082370") =>
        $"{level}:{members}:{trophies}:{items}:{skills}";
}
