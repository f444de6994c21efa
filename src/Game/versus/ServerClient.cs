using System.Collections;
using Game.Core;
using Game.Runtime;

namespace Game.Versus;

/// <summary>
/// Sends the game's requests through the runtime's HTTP client. A screen's `POST` sends with it and starts
/// its waiting routine over <see cref="wait"/>; nothing is retried and no time-out is added here.
/// </summary>
public sealed class ServerClient
{
    private readonly IHttpClient _http;
    private readonly IRandom _random;

    /// <summary>Server base address, scheme included, no trailing "/".</summary>
    public string domain { get; }
    /// <summary>The application's launch address (k2); empty when the platform has none.</summary>
    public string launch { get; }

    public ServerClient(IHttpClient http, IRandom random, string domain, string launch = "")
    {
        _http = http;
        _random = random;
        this.domain = domain.TrimEnd('/');
        this.launch = launch;
    }

    /// <summary>The client of a screen: its engine's HTTP client and random source, its server address.</summary>
    public static ServerClient of(functions screen)
    {
        var platform = screen.Engine.Platform;
        return new ServerClient(platform.Http, platform.Random, screen._domain, Core.ClientSettings.Of(platform).Launch);
    }

    /// <summary>Starts a POST of the form, fields in the given order.</summary>
    public HttpRequest POST(string url, IReadOnlyList<KeyValuePair<string, string>> fields) => _http.PostForm(url, fields);

    /// <summary>Sends a versus command (or the share command) for the player identifier.</summary>
    public HttpRequest command(string uuid, string letter, string arg = "") =>
        POST(ServerRequest.commandurl(domain, _random), ServerRequest.commandform(uuid, letter, launch, arg));

    /// <summary>Sends the login request.</summary>
    public HttpRequest login(int ky1, int uuid) =>
        POST(ServerRequest.loginurl(domain, _random), ServerRequest.loginform(ky1, uuid, launch));

    /// <summary>
    /// The answer text, or null when the request failed. An answer longer than any the server gives fails
    /// here too, whichever client fetched it.
    /// </summary>
    public static string? answertext(HttpRequest r) =>
        r.IsDone && r.Error == null && r.Text is { Length: <= NetHttpClient.MaxAnswerBytes } t ? t : null;

    /// <summary>Waits frame by frame until the request has finished, then hands over the answer text (null on failure). Runs once.</summary>
    public static IEnumerator wait(HttpRequest r, Action<string?> handle)
    {
        while (!r.IsDone) yield return null;
        handle(answertext(r));
    }
}
