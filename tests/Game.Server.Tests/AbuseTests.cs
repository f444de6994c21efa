/*
 * Runs a real server per test and checks over HTTP what it gives away, what it writes to its
 * SQLite file and when it refuses requests. Most checks send one-letter commands through the host
 * and read the answer with ServerAnswer.classify; those about status codes post the form
 * themselves. Tests that look into the database file first stop the host and clear the connection
 * pools, so that no open connection still holds it. Limits are set through command-line settings,
 * with small bursts so that a few requests use them up. The expected counts depend on the order of
 * the requests, because an l command from an unknown identifier also makes a player.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Game.Versus;
using Microsoft.Data.Sqlite;

namespace Game.Server.Tests;

/// <summary>Identifiers kept as keyed hashes, answers that tell nothing about others, names, charsets and request limits.</summary>
public sealed class AbuseTests
{
    /// <summary>
    /// Fixed identifiers, so a test can search for A in files and answers. Neither is known to a
    /// fresh server until its first l command.
    /// </summary>
    private static readonly string A = ServerHost.Id(1), B = ServerHost.Id(2);

    [Fact]
    public async Task Reads_make_no_player_and_answers_tell_nothing_about_an_identifier()
    {
        await using var host = await ServerHost.StartAsync();
        // Both answers are taken before A has sent an l, so they are the answers for an unknown
        // identifier. They are kept to be compared with those given once A exists.
        string s = await host.Command(A, "s"), g = await host.Command(A, "g");
        Assert.True(ServerAnswer.classify(s).NeedsDefence);
        Assert.Equal(AnswerKind.Ranking, ServerAnswer.classify(await host.Command(A, "f", "6")).Kind);
        Assert.Equal(AnswerKind.Reward, ServerAnswer.classify(g).Kind);
        // Neither read made a row: the next new player takes the first free id after the six computer-held parties.
        Assert.Equal("7", ServerAnswer.classify(await host.Command(B, "l")).Fields[UserRecord.Id]);
        // This makes A's row. Only after it does the comparison below set a known player against
        // an unknown one.
        await host.Command(A, "l");
        // Known or not, the same answers.
        Assert.Equal((s, g), (await host.Command(A, "s"), await host.Command(A, "g")));
        Assert.DoesNotContain(A, await host.Command(B, "f", "6"));
    }

    [Fact]
    public async Task Identifiers_are_kept_only_as_keyed_hashes_under_an_owner_only_secret()
    {
        // The identifier goes through both a registration and a rename before the file is read, so
        // both kinds of write are covered.
        await using var host = await ServerHost.StartAsync();
        await host.Command(A, "l");
        await host.Command(A, "n", "ひみつ");
        string db = host.DatabasePath;
        await host.StopAsync();
        SqliteConnection.ClearAllPools();
        // Recent SQLite writes may still sit in the write-ahead log beside the database, so its
        // bytes are searched as well. The log can be gone after a clean close, hence the check
        // that it exists.
        var bytes = File.ReadAllBytes(db).Concat(File.Exists(db + "-wal") ? File.ReadAllBytes(db + "-wal") : []).ToArray();
        // SQLite keeps text as plain encoded bytes, so an identifier stored in the clear would be
        // found as this ASCII sequence. The result -1 means that it occurs nowhere.
        Assert.Equal(-1, bytes.AsSpan().IndexOf(Encoding.ASCII.GetBytes(A)));
        Assert.True(File.Exists(db + ".key"));
        // Unix file modes cannot be read on Windows, so the owner-only rule is checked on other
        // systems.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(db + ".key"));

        // Another secret does not know the player: the name is not found.
        await using var other = await ServerHost.StartAsync(db, host.Clock, "--Game:IdentifierSecret=" + Convert.ToBase64String(new byte[32]));
        // The l command also answers an unknown identifier, by making a new player. A successful
        // answer therefore proves nothing here; what counts is that the name set above does not
        // come back.
        Assert.Equal("", ServerAnswer.classify(await other.Command(A, "l")).Fields[UserRecord.Name]);
    }

    /// <summary>The first layout of the database: identifiers in the clear, ranks counted.</summary>
    private const string FirstLayout = """
        CREATE TABLE players (id INTEGER PRIMARY KEY AUTOINCREMENT, uuid TEXT UNIQUE, name TEXT NOT NULL DEFAULT '',
            created INTEGER NOT NULL DEFAULT 0, points INTEGER NOT NULL DEFAULT 0, attack_wins INTEGER NOT NULL DEFAULT 0,
            attack_losses INTEGER NOT NULL DEFAULT 0, defence_wins INTEGER NOT NULL DEFAULT 0, defence_battles INTEGER NOT NULL DEFAULT 0,
            last_rank INTEGER NOT NULL DEFAULT 0, last_points INTEGER NOT NULL DEFAULT 0, reward_open INTEGER NOT NULL DEFAULT 0,
            challenge_day INTEGER NOT NULL DEFAULT 0, challenges INTEGER NOT NULL DEFAULT 0, share_day INTEGER NOT NULL DEFAULT -1,
            pending INTEGER NOT NULL DEFAULT 0, pending_won INTEGER NOT NULL DEFAULT 0, has_defence INTEGER NOT NULL DEFAULT 0);
        CREATE INDEX players_points ON players (points DESC, id);
        CREATE INDEX players_defenders ON players (has_defence, points DESC, id);
        CREATE TABLE defences (player_id INTEGER PRIMARY KEY REFERENCES players (id), level INTEGER NOT NULL,
            c1 INTEGER NOT NULL, c2 INTEGER NOT NULL, c3 INTEGER NOT NULL, trophies TEXT NOT NULL,
            i1 INTEGER NOT NULL, i2 INTEGER NOT NULL, i3 INTEGER NOT NULL, i4 INTEGER NOT NULL, i5 INTEGER NOT NULL, i6 INTEGER NOT NULL,
            s1 INTEGER NOT NULL, s2 INTEGER NOT NULL, s3 INTEGER NOT NULL, updated INTEGER NOT NULL DEFAULT 0);
        CREATE TABLE results (id INTEGER PRIMARY KEY AUTOINCREMENT, attacker INTEGER NOT NULL, defender INTEGER NOT NULL,
            won INTEGER NOT NULL, points INTEGER NOT NULL, season INTEGER NOT NULL, time INTEGER NOT NULL);
        CREATE TABLE last_ranking (position INTEGER PRIMARY KEY, player_id INTEGER NOT NULL, name TEXT NOT NULL,
            points INTEGER NOT NULL, level INTEGER NOT NULL, c1 INTEGER NOT NULL, c2 INTEGER NOT NULL, c3 INTEGER NOT NULL);
        CREATE TABLE meta (key TEXT PRIMARY KEY, value INTEGER NOT NULL);
        """;

    [Fact]
    public async Task A_database_of_the_first_layout_is_brought_up_in_place()
    {
        string db = Path.Combine(Path.GetTempPath(), $"game-server-old-{Guid.NewGuid():N}.db");
        // The stored season must be the current one, so that the old points are still expected as
        // they were written. It is worked out by the server's own clock class at the start time of
        // the test host.
        long season = new GameClock(new ManualTime(ServerHost.Start), new ServerOptions()).Season;
        // Without pooling, disposing the connection really closes the file before the server opens
        // it.
        using (var old = new SqliteConnection($"Data Source={db};Pooling=false"))
        {
            old.Open();
            using var c = old.CreateCommand();
            // The players get the ids 1, 2 and 3 in insertion order, which is why the two defence
            // rows name players 1 and 2. Row 1 has no identifier and stands for a computer-held
            // party; A is 2 and B is 3.
            c.CommandText = FirstLayout + $"""
                INSERT INTO players (uuid, name, has_defence) VALUES (NULL, '見習い騎士', 1);
                INSERT INTO defences VALUES (1, 1, 1, 2, 42, '0_0_0_0_0_0_0_0', 0, 0, 0, 0, 0, 0, 1082368, 1082368, 1082368, 0);
                INSERT INTO players (uuid, name, points, attack_wins, has_defence) VALUES ('{A}', 'むかし', 30, 2, 1);
                INSERT INTO defences VALUES (2, 44, 3, 4, 5, '0_0_0_0_0_0_0_0', 0, 0, 0, 0, 0, 0, 1082368, 1082368, 1082368, 0);
                INSERT INTO players (uuid, name, points) VALUES ('{B}', 'びー', 10);
                INSERT INTO meta VALUES ('season', {season});
                """;
            c.ExecuteNonQuery();
        }
        await using var host = await ServerHost.StartAsync(db);
        var a = ServerAnswer.classify(await host.Command(A, "l")).Fields;
        // A's 30 points beat B's 10, so A is first. The ranked total is 2 although the table has
        // three rows, because the computer-held party is not counted. The id stays 2, so rows are
        // kept and not inserted anew.
        Assert.Equal(("むかし", "30", "2", "1", "2", "2"), (a[UserRecord.Name], a[UserRecord.Points], a[UserRecord.AttackWins],
            a[UserRecord.Rank], a[UserRecord.Ranked], a[UserRecord.Id]));
        Assert.Equal("2", ServerAnswer.classify(await host.Command(B, "l")).Fields[UserRecord.Rank]);
        // Level 44 comes from A's old defence row, which shows that defences still belong to the
        // right player after the identifiers were replaced.
        Assert.Equal("44", ServerAnswer.classify(await host.Command(A, "s")).Fields[1]);
        await host.StopAsync();
        SqliteConnection.ClearAllPools();
        using (var check = new SqliteConnection($"Data Source={db};Pooling=false"))
        {
            check.Open();
            using var c = check.CreateCommand();
            // The identifiers are gone from the file, and no second set of computer-held parties was added.
            c.CommandText = "SELECT COUNT(*) FROM players WHERE uuid IS NOT NULL OR (key IS NULL AND name <> '見習い騎士')";
            // A row counts as wrong if its clear identifier is left, or if it has no key and is
            // not the one computer-held party. Zero means that A and B were both given keys.
            Assert.Equal(0L, (long)c.ExecuteScalar()!);
            c.CommandText = "SELECT COUNT(*) FROM players";
            // The three rows inserted above are all there is. A new database gets six
            // computer-held parties, which would have made this nine.
            Assert.Equal(3L, (long)c.ExecuteScalar()!);
        }
    }

    [Fact]
    public async Task Names_are_stored_composed()
    {
        await using var host = await ServerHost.StartAsync();
        // The name is sent as e, a combining acute accent and x: three code points that look the
        // same as the two in the expected composed form.
        string answer = await host.Command(A, "n", "e\u0301x");
        if (FormCheck.CanCompose) Assert.Equal("\u00e9x", ServerAnswer.classify(answer).Fields[UserRecord.Name]);
        else Assert.Equal("error", answer);   // this process has no Unicode tables: the second spelling is refused
        // The composed spelling needs no conversion, so it is accepted whether or not this process
        // can compose.
        Assert.Equal("\u00e9x", ServerAnswer.classify(await host.Command(A, "n", "\u00e9x")).Fields[UserRecord.Name]);
    }

    [Theory]
    [InlineData("utf-7")]
    [InlineData("utf-16")]
    [InlineData("iso-8859-1")]
    [InlineData("no-such-charset")]
    [InlineData("\"\"")]
    public async Task A_form_in_another_charset_is_refused_with_400(string charset)
    {
        await using var host = await ServerHost.StartAsync();
        // The request is repeated so that a refusal given only the first time would be noticed.
        for (int i = 0; i < 3; i++)
        {
            using var body = new StringContent($"k0={A}&k1=l&k2=&k3=");
            // The header is set by hand because StringContent takes its charset from an Encoding
            // object, and some of these names have none. The body bytes stay the same in each
            // case; only the label differs.
            body.Headers.ContentType = System.Net.Http.Headers.MediaTypeHeaderValue.Parse("application/x-www-form-urlencoded; charset=" + charset);
            var r = await host.Http.PostAsync(ServerApp.CommandPath + "?1", body);
            Assert.Equal((HttpStatusCode.BadRequest, "error"), (r.StatusCode, await r.Content.ReadAsStringAsync()));
        }
        // The same fields labelled as UTF-8 are served, so the refusals above come from the
        // charset and not from the form.
        using var utf8 = new StringContent($"k0={A}&k1=l&k2=&k3=", Encoding.UTF8, "application/x-www-form-urlencoded");
        Assert.Equal(HttpStatusCode.OK, (await host.Http.PostAsync(ServerApp.CommandPath + "?1", utf8)).StatusCode);
    }

    /// <summary>An HTTP client whose connections come from another loopback address.</summary>
    private static HttpClient From(string address, string baseUrl) => new(new SocketsHttpHandler
    {
        ConnectCallback = async (ctx, ct) =>
        {
            var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
            // Binding before connecting fixes the source address that the server sees. Port 0 lets
            // the system pick a free port, so many connections can be open at once.
            s.Bind(new IPEndPoint(IPAddress.Parse(address), 0));
            await s.ConnectAsync(ctx.DnsEndPoint, ct);
            // The stream owns the socket, so closing the HTTP connection closes it too.
            return new NetworkStream(s, ownsSocket: true);
        },
    }) { BaseAddress = new Uri(baseUrl) };

    /// <summary>
    /// Returns the status beside the text, and does not throw on a refusal, so callers can count
    /// the 429 answers.
    /// </summary>
    private static async Task<(HttpStatusCode, string)> Post(HttpClient http, string uuid, string letter, string arg = "")
    {
        using var form = new FormUrlEncodedContent([new("k0", uuid), new("k1", letter), new("k2", ""), new("k3", arg)]);
        using var r = await http.PostAsync(ServerApp.CommandPath + "?1", form);
        return (r.StatusCode, await r.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task A_flooding_address_gets_429_while_another_is_served()
    {
        // The player limit is set to 0 so that the refusals counted below come from the address
        // limit alone.
        await using var host = await ServerHost.StartAsync(null, null, "--Game:Limits:AddressPerSecond=1", "--Game:Limits:AddressBurst=10",
            "--Game:Limits:PlayerPerSecond=0");
        using var flood = From("127.0.0.2", host.BaseUrl);
        // Forty requests start together, spread over four identifiers with ten each. With a burst
        // of 10, at most 30 can be refused; the lower bound of 20 leaves room for ten refills.
        var answers = await Task.WhenAll(Enumerable.Range(0, 40).Select(i => Post(flood, ServerHost.Id(100 + i % 4), "l")));
        // Ten from the burst and one a second after it; a slow machine may refill a few more.
        Assert.InRange(answers.Count(a => a.Item1 == HttpStatusCode.TooManyRequests), 20, 30);
        Assert.All(answers.Where(a => a.Item1 == HttpStatusCode.TooManyRequests), a => Assert.Equal("error", a.Item2));
        Assert.Equal(AnswerKind.UserRecord, ServerAnswer.classify(await host.Command(A, "l")).Kind);
        Assert.Equal("ok sqlite", await host.Http.GetStringAsync(ServerApp.HealthPath));
    }

    [Fact]
    public async Task Per_player_limits_refuse_with_429_and_change_nothing()
    {
        await using var host = await ServerHost.StartAsync(null, null, "--Game:Limits:PlayerPerSecond=1", "--Game:Limits:PlayerBurst=8",
            "--Game:Limits:ChallengesPerMinute=1", "--Game:Limits:ChallengeBurst=2", "--Game:Limits:RegistrationsPerMinute=1",
            "--Game:Limits:RegistrationBurst=3");
        // Making A uses one of the three registrations in the burst and one of A's eight requests.
        await host.Command(A, "l");
        var c = new List<(HttpStatusCode Status, string Text)>();
        for (int i = 0; i < 4; i++) c.Add(await host.Post(ServerApp.CommandPath, "k0", A, "k1", "c", "k2", "", "k3", ""));
        Assert.Equal([HttpStatusCode.OK, HttpStatusCode.OK, HttpStatusCode.TooManyRequests, HttpStatusCode.TooManyRequests], c.Select(x => x.Status));
        // Four challenges were sent and two refused. The count of 2 shows that a refused one is
        // not booked.
        Assert.Equal("2", ServerAnswer.classify(await host.Command(A, "l")).Fields[UserRecord.Challenges]);
        // A's remaining budget runs out; B is still served.
        var rest = await Task.WhenAll(Enumerable.Range(0, 10).Select(_ => host.Post(ServerApp.CommandPath, "k0", A, "k1", "r", "k2", "", "k3", "")));
        // Six of A's requests have gone before this, so about two of the burst of eight are left,
        // and ten at once must meet a refusal.
        Assert.Contains(rest, r => r.Status == HttpStatusCode.TooManyRequests);
        // B is new, so this is also the second registration from this address. The next new player
        // is the third and uses up the burst.
        Assert.Equal(AnswerKind.UserRecord, ServerAnswer.classify(await host.Command(B, "l")).Kind);

        // Two more new players from this address, then the third is refused and not made.
        Assert.Equal(AnswerKind.UserRecord, ServerAnswer.classify(await host.Command(ServerHost.Id(3), "l")).Kind);
        Assert.Equal((HttpStatusCode.TooManyRequests, "error"),
            await host.Post(ServerApp.CommandPath, "k0", ServerHost.Id(4), "k1", "l", "k2", "", "k3", ""));
        // An l would itself try to make the player, so a challenge is used to look: it answers
        // with an error for an identifier that has no row.
        Assert.Equal("error", await host.Command(ServerHost.Id(4), "c"));   // still unknown
    }

    [Fact]
    public async Task Connections_beyond_the_limit_are_not_served_until_others_close()
    {
        await using var host = await ServerHost.StartAsync(null, null, "--Game:Limits:MaxConnections=3");
        var uri = new Uri(host.BaseUrl);
        var idle = new List<TcpClient>();
        for (int i = 0; i < 3; i++)
        {
            // A bare TCP connection that sends nothing still takes one of the three places for as
            // long as it is open.
            var t = new TcpClient();
            await t.ConnectAsync(uri.Host, uri.Port);
            idle.Add(t);
        }
        // A connect can finish in the system's queue before the server has accepted it, so the
        // server gets time to count all three.
        await Task.Delay(200);
        // A new handler has no pooled connection and must open a fourth. Whether the server closes
        // it or leaves it waiting until the timeout, the call throws, so any exception type is
        // accepted.
        using (var fresh = new HttpClient(new SocketsHttpHandler()) { BaseAddress = uri, Timeout = TimeSpan.FromSeconds(5) })
            await Assert.ThrowsAnyAsync<Exception>(() => fresh.GetStringAsync(ServerApp.HealthPath));
        foreach (var t in idle) t.Dispose();
        // The server needs a moment to notice the closed connections and free their places.
        await Task.Delay(200);
        using var again = new HttpClient(new SocketsHttpHandler()) { BaseAddress = uri };
        Assert.StartsWith("ok", await again.GetStringAsync(ServerApp.HealthPath));
    }
}
