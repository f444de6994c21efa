/*
 * Sets up and configures the whole web server, then answers its requests. Build reads and checks
 * the settings, registers the services, opens the store, and lays out the pipeline: request log
 * first, then the per-address limit, then the endpoints. Both game scripts pass through Reply,
 * which reads the form, hands it to GameService and turns the Answer into text with a status.
 * Commands must also pass PlayerLimits, whose token buckets live in the memory of this process and
 * are shared by its requests.
 */
using System.Diagnostics;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Net.Http.Headers;

namespace Game.Server;

/// <summary>Builds the server: settings, store, limits, the two scripts the client calls and the health check.</summary>
public static class ServerApp
{
    /// <summary>
    /// Login posts meet only the per-address limit; the per-player budgets apply to CommandPath
    /// alone.
    /// </summary>
    public const string LoginPath = "/userlogin1_4.php";
    public const string CommandPath = "/rankingutil.php";
    /// <summary>
    /// Also the prefix of the reports page; the address limiter exempts both, since it matches
    /// whole path segments.
    /// </summary>
    public const string HealthPath = "/health";

    /// <param name="services">Replaces services after the defaults (tests give their own clock).</param>
    public static WebApplication Build(string[] args, Action<IServiceCollection>? services = null)
    {
        var builder = WebApplication.CreateBuilder(args);
        // Our own request line (below) replaces the framework's, which cost more than answering.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        // Get returns null when the section is absent, and the server then runs on the defaults.
        var options = builder.Configuration.GetSection("Game").Get<ServerOptions>() ?? new ServerOptions();
        // Throws on a bad value, so start ends here before a database or port is opened.
        options.Validate();
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton(TimeProvider.System);
        builder.Services.AddSingleton(_ => IdentifierHasher.FromSettings(options));
        // The factory runs when the store is first asked for, which Build does itself further
        // down. Either store gets the one shared hasher.
        builder.Services.AddSingleton<IGameStore>(sp => options.UsesPostgres
            ? PostgresGameStore.Open(options.ConnectionString, sp.GetRequiredService<IdentifierHasher>())
            : new SqliteGameStore(options.DatabasePath, sp.GetRequiredService<IdentifierHasher>()));
        builder.Services.AddSingleton<GameClock>();
        builder.Services.AddSingleton<SeasonKeeper>();
        // Hosts the singleton above instead of making a second keeper, so requests calling Current
        // and the background loop share one known season and one running close.
        builder.Services.AddHostedService(sp => sp.GetRequiredService<SeasonKeeper>());
        builder.Services.AddSingleton<Referee>();
        builder.Services.AddSingleton<ReportSignal>();
        builder.Services.AddSingleton<ReportBooker>();
        // The same instance again: the reports page reads the waits that this running booker
        // collects.
        builder.Services.AddHostedService(sp => sp.GetRequiredService<ReportBooker>());
        builder.Services.AddSingleton<OpponentPool>();
        builder.Services.AddSingleton<RankBoard>();
        builder.Services.AddSingleton<GameService>();
        // One instance for the process, because the buckets are its state; servers sharing a
        // database each count on their own.
        builder.Services.AddSingleton(new PlayerLimits(options.Limits));
        // This time has to cover the booker finishing the reports it has taken and the keeper
        // finishing a season close.
        builder.Services.Configure<HostOptions>(h => h.ShutdownTimeout = TimeSpan.FromSeconds(options.ShutdownSeconds));
        var limits = options.Limits;
        builder.WebHost.ConfigureKestrel(k =>
        {
            // Forms are four short fields; anything larger is not ours.
            k.Limits.MaxRequestBodySize = 16 * 1024;
            // At 0 the framework's own setting stays, which is no limit.
            if (limits.MaxConnections > 0) k.Limits.MaxConcurrentConnections = limits.MaxConnections;
            k.Limits.KeepAliveTimeout = TimeSpan.FromSeconds(limits.KeepAliveSeconds);
            k.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(limits.HeadersSeconds);
        });
        // A form over these limits makes ReadFormAsync throw, which Reply answers as malformed.
        builder.Services.Configure<FormOptions>(f =>
        {
            f.ValueCountLimit = 16;
            f.KeyLengthLimit = 16;
            f.ValueLengthLimit = 4096;
        });
        builder.Services.AddRateLimiter(r =>
        {
            // The middleware's default would be 503; 429 matches what Text gives for a throttled
            // command.
            r.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
            r.OnRejected = async (ctx, ct) =>
            {
                ctx.HttpContext.Response.ContentType = "text/plain; charset=utf-8";
                await ctx.HttpContext.Response.WriteAsync(GameService.Refused, ct);
            };
            // One bucket per client address; requests without an address share the "" bucket. With
            // the defaults of 50 per second and a burst of 200, an address can send 200 at once
            // and then gains one request every 20 ms.
            if (limits.AddressPerSecond > 0)
                r.GlobalLimiter = PartitionedRateLimiter.Create<HttpContext, string>(ctx =>
                    ctx.Request.Path.StartsWithSegments(HealthPath)
                        ? RateLimitPartition.GetNoLimiter("")
                        : RateLimitPartition.GetTokenBucketLimiter(ctx.Connection.RemoteIpAddress?.ToString() ?? "", _ =>
                            PlayerLimits.Bucket(limits.AddressPerSecond, limits.AddressBurst, TimeSpan.FromSeconds(1))));
        });

        // Runs last because the latest registration of a service wins. Replacing ServerOptions
        // here does not reach the lambdas above, which hold the local options.
        services?.Invoke(builder.Services);

        var app = builder.Build();
        // Checks the settings and opens the database (creating or bringing up its tables) before the first request.
        app.Services.GetRequiredService<IGameStore>();

        var requests = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Game.Server.Requests");
        // Placed before the rate limiter so that requests it refuses are logged too, with their
        // 429.
        app.Use(async (ctx, next) =>
        {
            long t0 = Stopwatch.GetTimestamp();
            await next(ctx);
            // Path and command letter only: identifiers, keys and party data never reach the log.
            if (requests.IsEnabled(LogLevel.Information))
                requests.LogInformation("{Method} {Path} {Command} {Status} {Ms:0.00} ms", ctx.Request.Method, ctx.Request.Path.Value,
                    ctx.Items.TryGetValue("cmd", out var c) ? c : "-", ctx.Response.StatusCode, Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        });
        app.UseRateLimiter();

        app.MapGet(HealthPath, async (IGameStore store, CancellationToken ct) =>
        {
            // Healthy means the store answered a ping. A failure gives 503, while a cancelled
            // request is let through as a cancellation.
            try
            {
                await store.ReadAsync(async s =>
                {
                    await s.Ping();
                    // ReadAsync needs a result; the value is not used.
                    return 0;
                }, ct);
                return Results.Text("ok " + store.Kind, "text/plain");
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                return Results.Text(GameService.Refused, "text/plain", statusCode: 503);
            }
        });
        // Result reports: how many wait to be booked (all processes) and how long this process's bookings waited.
        app.MapGet(HealthPath + "/reports", async (IGameStore store, ReportBooker booker, HttpContext ctx, CancellationToken ct) =>
        {
            long waiting = await store.ReadAsync(s => s.ReportCount(), ct);
            // Read before the reset, so the call that clears the figures still reports them.
            var (count, p50, p99, max) = booker.Waits.Summary();
            // Only the machine's own load tool may clear the figures.
            if (ctx.Request.Query.ContainsKey("reset") && ctx.Connection.RemoteIpAddress is { } from && System.Net.IPAddress.IsLoopback(from))
                booker.Waits.Reset();
            return Results.Text($"waiting {waiting} booked {count} wait_ms p50 {p50} p99 {p99} max {max}", "text/plain");
        });
        app.MapPost(LoginPath, (HttpContext ctx, GameService game) =>
            Reply(ctx, form => Task.FromResult(game.Login(form["k0"], form["k1"], form["k2"]))));
        app.MapPost(CommandPath, (HttpContext ctx, GameService game, PlayerLimits limiter) =>
            Reply(ctx, form =>
            {
                string? k0 = form["k0"], k1 = form["k1"];
                // Set before the checks so refused commands are logged with it; anything but a
                // single character is logged as "?".
                ctx.Items["cmd"] = k1 is { Length: 1 } ? k1 : "?";
                // Checked before the limiter: a malformed form spends no token, and k0 is used as
                // a bucket key only after passing.
                if (GameService.Check(k0, k1, form["k2"], form["k3"]) is { } bad) return Task.FromResult(bad);
                if (!limiter.Allow(k0!, GameService.KindOf(k1))) return Task.FromResult(GameService.Answer.Slow);
                string address = ctx.Connection.RemoteIpAddress?.ToString() ?? "";
                // The registration budget is passed as a callback, so a token is spent only if
                // Command calls it, not on each request.
                return game.Command(k0, k1, form["k2"], form["k3"], () => limiter.AllowRegistration(address), ctx.RequestAborted);
            }));
        app.MapFallback(() => Results.Text(GameService.Refused, "text/plain", statusCode: 404));
        return app;
    }

    /// <summary>
    /// Shared path of both scripts: every form problem becomes Answer.Bad before handle runs, so
    /// handlers see at most one value per field. Exceptions from handle itself are not caught here.
    /// </summary>
    private static async Task<IResult> Reply(HttpContext ctx, Func<IFormCollection, Task<GameService.Answer>> handle)
    {
        GameService.Answer answer;
        if (!ctx.Request.HasFormContentType || !KnownCharset(ctx.Request.ContentType)) return Text(GameService.Answer.Bad);
        IFormCollection form;
        try
        {
            // An abort by the client passes through the filter below, as nobody is left to answer;
            // other failures, including cancellations from elsewhere, become Bad.
            form = await ctx.Request.ReadFormAsync(ctx.RequestAborted);
        }
        catch (Exception e) when (e is not OperationCanceledException || !ctx.RequestAborted.IsCancellationRequested)
        {
            // Whatever the body holds, an unreadable form is the client's fault.
            return Text(GameService.Answer.Bad);
        }
        // A field sent twice is not a form this game sends.
        if (form.Any(f => f.Value.Count > 1)) return Text(GameService.Answer.Bad);
        answer = await handle(form);
        return Text(answer);
    }

    /// <summary>The game sends no charset; UTF-8 (or its ASCII subset) is the only other one read.</summary>
    private static bool KnownCharset(string? contentType)
    {
        // A missing or unreadable content type is refused; one without a charset passes.
        if (!MediaTypeHeaderValue.TryParse(contentType, out var media)) return false;
        var charset = media.Charset;
        return !charset.HasValue || charset.Equals("utf-8", StringComparison.OrdinalIgnoreCase)
               || charset.Equals("us-ascii", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Throttled is tested first, so it wins if both flags are set. Answers with neither flag go
    /// out as 200, whatever their text says.
    /// </summary>
    private static IResult Text(GameService.Answer a) =>
        Results.Text(a.Text, "text/plain; charset=utf-8", System.Text.Encoding.UTF8,
            a.Throttled ? 429 : a.Malformed ? 400 : 200);
}

/// <summary>Per-player and per-address budgets that need the form: all commands, challenges, uploads, new players.</summary>
public sealed class PlayerLimits(LimitOptions o)
{
    /// <summary>
    /// Null means the limit is off. Each field has its own buckets, so one player key has separate
    /// counts in the first three.
    /// </summary>
    private readonly PartitionedRateLimiter<string>? _player = Make(o.PlayerPerSecond, o.PlayerBurst, TimeSpan.FromSeconds(1));
    /// <summary>
    /// With the defaults, 30 per minute and a burst of 40, a token returns every 2 seconds.
    /// </summary>
    private readonly PartitionedRateLimiter<string>? _challenge = Make(o.ChallengesPerMinute, o.ChallengeBurst, TimeSpan.FromMinutes(1));
    private readonly PartitionedRateLimiter<string>? _upload = Make(o.UploadsPerMinute, o.UploadBurst, TimeSpan.FromMinutes(1));
    private readonly PartitionedRateLimiter<string>? _register = Make(o.RegistrationsPerMinute, o.RegistrationBurst, TimeSpan.FromMinutes(1));

    /// <summary>A token bucket refilled evenly: <paramref name="rate"/> tokens per <paramref name="per"/>.</summary>
    public static TokenBucketRateLimiterOptions Bucket(int rate, int burst, TimeSpan per) => new()
    {
        TokenLimit = Math.Max(burst, 1),
        TokensPerPeriod = 1,
        ReplenishmentPeriod = per / rate,
        QueueLimit = 0,
        AutoReplenishment = true,
    };

    /// <summary>
    /// The test for 0 also keeps Bucket from dividing the period by zero. A key's bucket is made at
    /// its first use and starts full.
    /// </summary>
    private static PartitionedRateLimiter<string>? Make(int rate, int burst, TimeSpan per) => rate <= 0 ? null :
        PartitionedRateLimiter.Create<string, string>(key => RateLimitPartition.GetTokenBucketLimiter(key, _ => Bucket(rate, burst, per)));

    /// <summary>
    /// Never waits: it takes a token or refuses at once. Disposing the lease does not give the
    /// token back.
    /// </summary>
    private static bool Take(PartitionedRateLimiter<string>? limiter, string key)
    {
        if (limiter == null) return true;
        using var lease = limiter.AttemptAcquire(key);
        return lease.IsAcquired;
    }

    /// <summary>
    /// The general budget is charged first. If it refuses, the challenge or upload budget is
    /// untouched; if the second one refuses, the general token stays spent.
    /// </summary>
    public bool Allow(string player, GameService.Kind kind) =>
        Take(_player, player)
        && kind switch
        {
            GameService.Kind.Challenge => Take(_challenge, player),
            GameService.Kind.Upload => Take(_upload, player),
            _ => true,
        };

    /// <summary>
    /// Keyed by address, unlike the others, so players registering from one address draw on one
    /// budget.
    /// </summary>
    public bool AllowRegistration(string address) => Take(_register, address);
}
