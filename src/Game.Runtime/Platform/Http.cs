using System.Net.Http;

namespace Game.Runtime;

/// <summary>A request in flight. The game polls <see cref="IsDone"/> once per step from a waiting routine.</summary>
public sealed class HttpRequest
{
    private volatile bool _done;

    public string Url { get; }
    public IReadOnlyList<KeyValuePair<string, string>> Form { get; }
    /// <summary>The answer body; set when done without error.</summary>
    public string? Text { get; private set; }
    /// <summary>A short error text (no connection, time-out, HTTP status); null on success.</summary>
    public string? Error { get; private set; }
    public bool IsDone => _done;

    public HttpRequest(string url, IReadOnlyList<KeyValuePair<string, string>> form)
    {
        Url = url;
        Form = form;
    }

    public void Complete(string text)
    {
        Text = text;
        _done = true;
    }

    public void Fail(string error)
    {
        Error = error;
        _done = true;
    }
}

/// <summary>Sends a URL-encoded form by POST.</summary>
public interface IHttpClient
{
    HttpRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> form);
}

/// <summary>The real client: the request runs in the background; the game sees the result on a later step.</summary>
public sealed class NetHttpClient : IHttpClient, IDisposable
{
    private readonly HttpClient _client;

    public NetHttpClient(TimeSpan? timeout = null)
    {
        _client = new HttpClient { Timeout = timeout ?? TimeSpan.FromSeconds(15) };
    }

    public HttpRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> form)
    {
        var request = new HttpRequest(url, form);
        _ = SendAsync(request);
        return request;
    }

    private async Task SendAsync(HttpRequest request)
    {
        try
        {
            using var content = new FormUrlEncodedContent(request.Form);
            using var response = await _client.PostAsync(request.Url, content).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                request.Fail($"HTTP {(int)response.StatusCode}");
                return;
            }
            request.Complete(await response.Content.ReadAsStringAsync().ConfigureAwait(false));
        }
        catch (Exception e)
        {
            // Every failure must finish the request (an unsupported scheme throws NotSupportedException):
            // the game polls IsDone and would otherwise wait for ever.
            request.Fail(e is TaskCanceledException ? "timed out" : e.Message);
        }
    }

    public void Dispose() => _client.Dispose();
}

/// <summary>Answers every request from a handler, at once unless it is held; records every request.</summary>
public sealed class FakeHttpClient : IHttpClient
{
    public List<HttpRequest> Requests { get; } = [];
    /// <summary>Returns the answer text, or null to fail the request with "no connection".</summary>
    public Func<HttpRequest, string?> Handler { get; set; } = _ => null;
    /// <summary>Requests this picks stay open, as over a slow line, until <see cref="Release"/>.</summary>
    public Func<HttpRequest, bool> Holds { get; set; } = _ => false;

    public HttpRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> form)
    {
        var r = new HttpRequest(url, form);
        Requests.Add(r);
        if (!Holds(r)) Answer(r);
        return r;
    }

    /// <summary>Answers a held request now, from the handler.</summary>
    public void Release(HttpRequest r)
    {
        if (!r.IsDone) Answer(r);
    }

    private void Answer(HttpRequest r)
    {
        var answer = Handler(r);
        if (answer == null) r.Fail("no connection");
        else r.Complete(answer);
    }
}
