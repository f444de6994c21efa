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

    public static async Task<ServerHost> StartAsync(string? database = null, ManualTime? clock = null, params string[] settings)
    {
        string db = database ?? Path.Combine(Path.GetTempPath(), $"game-server-test-{Guid.NewGuid():N}.db");
        clock ??= new ManualTime(Start);
        var app = ServerApp.Build(
            ["--urls", "http://127.0.0.1:0", "--Game:Database=" + db, "--Logging:LogLevel:Default=Warning", .. settings],
            s => s.AddSingleton<TimeProvider>(clock));
        await app.StartAsync();
        return new ServerHost(app, db, clock);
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
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        foreach (var f in new[] { DatabasePath, DatabasePath + "-wal", DatabasePath + "-shm", DatabasePath + ".key" })
            if (File.Exists(f)) File.Delete(f);
    }

    /// <summary>A valid player identifier, distinct per number.</summary>
    public static string Id(int n) => "player" + n.ToString("D26", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>A party upload: level, members, eight trophy words, six item codes, three skill words.</summary>
    public static string Party(long level = 30, string members = "1:2:42", string trophies = "1_2_3_4_5_6_7_-8",
        string items = "1:2:3:4:5:18446744073709551615", string skills = "1082368:1082369:1082370") =>
        $"{level}:{members}:{trophies}:{items}:{skills}";
}
