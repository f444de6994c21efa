/*
 * Checks how a server behaves in operation: what its log contains, and what happens to requests
 * when it stops. Capture is registered as a logging provider and gathers the lines that the first
 * test searches for the expected requests and for private values. The second test stops a host in
 * the middle of 200 registrations, then opens a new host on the same database to compare the
 * stored names with the answers sent.
 */
using System.Collections.Concurrent;
using System.Net;
using Game.Versus;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Game.Server.Tests;

/// <summary>Health check, request log, stopping with requests under way.</summary>
public sealed class OperationsTests
{
    private sealed class Capture : ILoggerProvider
    {
        /// <summary>
        /// Log calls can come from several request threads at once, hence the concurrent queue.
        /// </summary>
        public readonly ConcurrentQueue<string> Lines = new();
        public ILogger CreateLogger(string category) => new Logger(this, category);
        public void Dispose() { }

        private sealed class Logger(Capture c, string category) : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
            public bool IsEnabled(LogLevel level) => true;
            /// <summary>
            /// The exception text is added so that a value leaked through an exception is found
            /// too. Without an exception the line ends in a space, which is why the test looks for
            /// " ms " at the end.
            /// </summary>
            public void Log<TState>(LogLevel level, EventId id, TState state, Exception? e, Func<TState, Exception?, string> format) =>
                c.Lines.Enqueue(category + " " + format(state, e) + " " + e);
        }
    }

    [Fact]
    public async Task Requests_are_logged_with_their_time_and_without_identifiers_or_keys()
    {
        var capture = new Capture();
        string a = ServerHost.Id(5);
        await using var host = await ServerHost.StartWith(s => s.AddSingleton<ILoggerProvider>(capture),
            "--Logging:LogLevel:Game.Server.Requests=Information");
        await host.Command(a, "l");
        await host.Command(a, "n", "ろぐ");
        await host.Post(ServerApp.LoginPath, "k0", "12022097", "k1", "0", "k2", "");
        Assert.Equal(HttpStatusCode.OK, (await host.Http.GetAsync(ServerApp.HealthPath)).StatusCode);
        // A request's line is written once its answer has gone out: wait for the last one.
        List<string> Lines() => capture.Lines.Where(l => l.StartsWith("Game.Server.Requests")).ToList();
        for (int i = 0; i < 100 && !Lines().Any(l => l.Contains("GET /health")); i++) await Task.Delay(20);
        var lines = Lines();
        // The log line names the command letter, here "n", and has "-" in its place for a request
        // without one, such as the health check.
        Assert.True(lines.Any(l => l.Contains("POST /rankingutil.php n 200") && l.EndsWith(" ms ")), string.Join("\n", lines));
        Assert.Contains(lines, l => l.Contains("GET /health - 200"));
        // These checks go over the lines of all captured categories, not just the request log, so
        // another component may not print the identifier, the login value or the name either.
        Assert.All(capture.Lines, l => Assert.DoesNotContain(a, l));
        Assert.All(capture.Lines, l => Assert.DoesNotContain("12022097", l));
        Assert.All(capture.Lines, l => Assert.DoesNotContain("ろぐ", l));
    }

    [Fact]
    public async Task Stopping_finishes_the_requests_under_way_and_keeps_every_acknowledged_write()
    {
        // Two limits are set to 0 because 200 new players register from a single address within
        // moments.
        await using var host = await ServerHost.StartAsync(null, null, "--Game:Limits:AddressPerSecond=0", "--Game:Limits:RegistrationsPerMinute=0");
        using var http = new HttpClient { BaseAddress = new Uri(host.BaseUrl) };
        // ToList starts all 200 requests now; the bare query would not send any until it is
        // enumerated.
        var sends = Enumerable.Range(0, 200).Select(async i =>
        {
            try
            {
                using var form = new FormUrlEncodedContent([new("k0", ServerHost.Id(300 + i)), new("k1", "n"), new("k2", ""), new("k3", "n" + i)]);
                using var r = await http.PostAsync(ServerApp.CommandPath + "?1", form);
                return (i, await r.Content.ReadAsStringAsync());
            }
            catch (Exception) { return (i, ""); }
        }).ToList();
        // Stops as soon as the first answer is in, with the others under way.
        await Task.WhenAny(sends);
        await host.StopAsync();
        var done = await Task.WhenAll(sends);
        // Only requests answered with a user record count as confirmed. Those cut off by the stop
        // returned an empty text and are not looked up afterwards.
        var acknowledged = done.Where(d => ServerAnswer.classify(d.Item2).Kind == AnswerKind.UserRecord).ToList();
        Assert.True(acknowledged.Count > 0, string.Join(" / ", done.Select(d => d.Item2).Distinct().Take(5)));
        // An answer is whole or absent: never a half-written or failed one.
        Assert.All(done, d => Assert.True(d.Item2 == "" || ServerAnswer.classify(d.Item2).Kind == AnswerKind.UserRecord, d.Item2));

        // Reopens the same database file with the same clock, so what is read back comes from
        // storage and not from the first host's memory.
        await using var again = await ServerHost.StartAsync(host.DatabasePath, host.Clock);
        foreach (var (i, _) in acknowledged)
            Assert.Equal("n" + i, ServerAnswer.classify(await again.Command(ServerHost.Id(300 + i), "l")).Fields[UserRecord.Name]);
    }
}
