using Microsoft.AspNetCore.Http.Features;

namespace Game.Server;

/// <summary>Builds the server: settings, store, the two scripts the client calls.</summary>
public static class ServerApp
{
    public const string LoginPath = "/userlogin1_4.php";
    public const string CommandPath = "/rankingutil.php";

    /// <param name="services">Replaces services after the defaults (tests give their own clock).</param>
    public static WebApplication Build(string[] args, Action<IServiceCollection>? services = null)
    {
        var builder = WebApplication.CreateBuilder(args);
        // Request lines at information level would cost more than answering them.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.Services.AddSingleton(sp =>
        {
            var options = sp.GetRequiredService<IConfiguration>().GetSection("Game").Get<ServerOptions>() ?? new ServerOptions();
            options.Validate();
            return options;
        });
        builder.Services.AddSingleton(TimeProvider.System);
        builder.Services.AddSingleton(sp => new GameStore(sp.GetRequiredService<ServerOptions>().DatabasePath));
        builder.Services.AddSingleton<GameClock>();
        builder.Services.AddSingleton<GameService>();
        // Forms are four short fields; anything larger is not ours.
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = 16 * 1024);
        builder.Services.Configure<FormOptions>(f =>
        {
            f.ValueCountLimit = 16;
            f.KeyLengthLimit = 16;
            f.ValueLengthLimit = 4096;
        });

        services?.Invoke(builder.Services);

        var app = builder.Build();
        // Checks the settings and opens the database (creating its tables) before the first request.
        app.Services.GetRequiredService<GameStore>();

        app.MapPost(LoginPath, (HttpContext ctx, GameService game) =>
            Reply(ctx, form => game.Login(form["k0"], form["k1"], form["k2"])));
        app.MapPost(CommandPath, (HttpContext ctx, GameService game) =>
            Reply(ctx, form => game.Command(form["k0"], form["k1"], form["k2"], form["k3"])));
        app.MapFallback(() => Results.Text(GameService.Refused, "text/plain", statusCode: 404));
        return app;
    }

    private static async Task<IResult> Reply(HttpContext ctx, Func<IFormCollection, GameService.Answer> handle)
    {
        GameService.Answer answer;
        try
        {
            if (!ctx.Request.HasFormContentType) return Text(GameService.Answer.Bad);
            var form = await ctx.Request.ReadFormAsync(ctx.RequestAborted);
            // A field sent twice is not a form this game sends.
            if (form.Any(f => f.Value.Count > 1)) return Text(GameService.Answer.Bad);
            answer = handle(form);
        }
        catch (Exception e) when (e is InvalidDataException or BadHttpRequestException or IOException)
        {
            answer = GameService.Answer.Bad;
        }
        return Text(answer);
    }

    private static IResult Text(GameService.Answer a) =>
        Results.Text(a.Text, "text/plain; charset=utf-8", System.Text.Encoding.UTF8, a.Malformed ? 400 : 200);
}
