using System.Net.Http;
using System.Text;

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
    /// <summary>
    /// Largest answer accepted, in bytes. Every answer of the game is one short line (a ranking of a hundred
    /// rows is a few kilobytes); anything bigger is read as a failed exchange, not held in memory.
    /// </summary>
    public const int MaxAnswerBytes = 1 << 20;

    public const string TooLarge = "answer too large";

    // Made at the first request: a session that never reaches the server (most battles) does not carry the
    // HTTP and TLS code the client brings in at once, about 5 MB resident.
    private readonly Lazy<HttpClient> _client;
    private readonly TimeSpan _timeout;
    private readonly int _maxAnswer;

    public NetHttpClient(TimeSpan? timeout = null, int maxAnswerBytes = MaxAnswerBytes)
    {
        _timeout = timeout ?? TimeSpan.FromSeconds(15);
        _maxAnswer = maxAnswerBytes;
        // The time limit covers the whole exchange, body included (see SendAsync), so the client's own stays off.
        _client = new(() => new HttpClient { Timeout = Timeout.InfiniteTimeSpan });
    }

    public HttpRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> form)
    {
        var request = new HttpRequest(url, form);
        // Started off the caller's thread: the first request makes the client, which takes a frame or two.
        _ = Task.Run(() => SendAsync(request));
        return request;
    }

    private async Task SendAsync(HttpRequest request)
    {
        using var cts = new CancellationTokenSource(_timeout);
        try
        {
            using var message = new HttpRequestMessage(HttpMethod.Post, request.Url) { Content = new FormUrlEncodedContent(request.Form) };
            using var response = await _client.Value.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, cts.Token)
                .ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                request.Fail($"HTTP {(int)response.StatusCode}");
                return;
            }
            var text = await ReadBoundedAsync(response.Content, cts.Token).ConfigureAwait(false);
            if (text == null) request.Fail(TooLarge);
            else request.Complete(text);
        }
        catch (Exception e)
        {
            // Every failure must finish the request (an unsupported scheme throws NotSupportedException):
            // the game polls IsDone and would otherwise wait for ever.
            request.Fail(e is OperationCanceledException ? "timed out" : e.Message);
        }
    }

    /// <summary>The body as text, or null once it is past the limit; a declared length past it is refused unread.</summary>
    private async Task<string?> ReadBoundedAsync(HttpContent content, CancellationToken token)
    {
        if (content.Headers.ContentLength > _maxAnswer) return null;
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var buffer = new byte[Math.Min(_maxAnswer + 1, 16 * 1024)];
        using var body = new MemoryStream();
        int n;
        while ((n = await stream.ReadAsync(buffer, token).ConfigureAwait(false)) > 0)
        {
            if (body.Length + n > _maxAnswer) return null;
            body.Write(buffer, 0, n);
        }
        return Decode(body.GetBuffer().AsSpan(0, (int)body.Length), content.Headers.ContentType?.CharSet);
    }

    private static string Decode(ReadOnlySpan<byte> bytes, string? charset)
    {
        Encoding encoding = Encoding.UTF8;
        if (!string.IsNullOrWhiteSpace(charset))
        {
            try { encoding = Encoding.GetEncoding(charset.Trim('"', ' ')); }
            catch (ArgumentException) { }
        }
        var bom = encoding.Preamble;
        if (bom.Length > 0 && bytes.StartsWith(bom)) bytes = bytes[bom.Length..];
        return encoding.GetString(bytes);
    }

    public void Dispose()
    {
        if (_client.IsValueCreated) _client.Value.Dispose();
    }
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
