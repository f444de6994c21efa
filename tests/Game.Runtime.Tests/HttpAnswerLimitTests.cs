using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Game.Runtime.Tests;

/// <summary>
/// A one-connection HTTP server on a free local port that reads the request and answers with raw bytes
/// written by the test, so it can lie about lengths or never stop sending.
/// </summary>
internal sealed class RawHttpServer : IAsyncDisposable
{
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Task _serving;

    public string Url => $"http://127.0.0.1:{((IPEndPoint)_listener.LocalEndpoint).Port}/rankingutil.php?1";

    public RawHttpServer(Func<Stream, CancellationToken, Task> answer)
    {
        _listener.Start();
        _serving = Serve(answer);
    }

    private async Task Serve(Func<Stream, CancellationToken, Task> answer)
    {
        try
        {
            using var socket = await _listener.AcceptTcpClientAsync(_stop.Token);
            await using var stream = socket.GetStream();
            await ReadRequest(stream, _stop.Token);
            await answer(stream, _stop.Token);
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or SocketException)
        {
            // The client hung up, as it should once it has had enough.
        }
    }

    /// <summary>Reads the head and the form body, so that closing afterwards does not reset the connection early.</summary>
    private static async Task ReadRequest(Stream s, CancellationToken token)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (!(head.Count >= 4 && head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n'))
        {
            if (await s.ReadAsync(one, token) == 0) return;
            head.Add(one[0]);
        }
        string text = Encoding.ASCII.GetString(head.ToArray());
        var line = text.Split("\r\n").FirstOrDefault(l => l.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase));
        int left = line == null ? 0 : int.Parse(line["Content-Length:".Length..].Trim());
        var body = new byte[Math.Max(left, 1)];
        while (left > 0)
        {
            int n = await s.ReadAsync(body.AsMemory(0, left), token);
            if (n == 0) return;
            left -= n;
        }
    }

    public static Task Write(Stream s, string text, CancellationToken token) =>
        s.WriteAsync(Encoding.UTF8.GetBytes(text), token).AsTask();

    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        _listener.Stop();
        try { await _serving.WaitAsync(TimeSpan.FromSeconds(10)); }
        catch (TimeoutException) { }
    }
}

public class HttpAnswerLimitTests
{
    private static readonly KeyValuePair<string, string>[] Form = [new("k0", "abc"), new("k1", "r")];

    private static async Task<HttpRequest> Exchange(Func<Stream, CancellationToken, Task> answer)
    {
        await using var server = new RawHttpServer(answer);
        // A short limit: the old client ran into it waiting for a body that never came.
        using var http = new NetHttpClient(TimeSpan.FromSeconds(5));
        var request = http.PostForm(server.Url, Form);
        SpinWait.SpinUntil(() => request.IsDone, TimeSpan.FromSeconds(20));
        Assert.True(request.IsDone);
        return request;
    }

    private const string Head = "HTTP/1.1 200 OK\r\nContent-Type: text/plain; charset=utf-8\r\nConnection: close\r\n";

    public static TheoryData<string> Oversized => ["declared", "close-delimited", "endless chunks"];

    [Theory]
    [MemberData(nameof(Oversized))]
    public async Task An_answer_past_the_limit_fails_the_exchange_without_being_held(string how)
    {
        var request = await Exchange(async (s, token) =>
        {
            switch (how)
            {
                case "declared":
                    // 400 MB announced, a few bytes sent, the line kept open: refused from the head alone.
                    await RawHttpServer.Write(s, Head + "Content-Length: 400000000\r\n\r\nr:1_", token);
                    await Task.Delay(Timeout.Infinite, token);
                    break;
                case "close-delimited":
                    await RawHttpServer.Write(s, Head + "\r\n", token);
                    await s.WriteAsync(Encoding.UTF8.GetBytes("r:1" + new string('_', 2 << 20)), token);
                    break;
                case "endless chunks":
                    await RawHttpServer.Write(s, Head + "Transfer-Encoding: chunked\r\n\r\n", token);
                    var chunk = Encoding.ASCII.GetBytes("10000\r\n" + new string('x', 0x10000) + "\r\n");
                    for (int i = 0; i < 1024; i++) await s.WriteAsync(chunk, token);   // 64 MB unless the client stops
                    break;
            }
        });
        Assert.Equal(NetHttpClient.TooLarge, request.Error);
        Assert.Null(request.Text);
    }

    [Fact]
    public async Task An_answer_at_the_limit_arrives_whole()
    {
        // Three bytes per character: the limit counts bytes, and the text comes back exactly.
        string text = "r:1_" + new string('勇', (NetHttpClient.MaxAnswerBytes - 4) / 3);
        int bytes = Encoding.UTF8.GetByteCount(text);
        Assert.True(bytes <= NetHttpClient.MaxAnswerBytes && bytes > NetHttpClient.MaxAnswerBytes - 3);
        var request = await Exchange((s, token) =>
            RawHttpServer.Write(s, Head + $"Content-Length: {bytes}\r\n\r\n" + text, token));
        Assert.Null(request.Error);
        Assert.Equal(text, request.Text);
    }
}
