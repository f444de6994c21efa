/*
 * Sends bad commands, broken form bodies and SQL-like text to a running server over HTTP. The
 * Malformed rows all feed one test that expects the same plain refusal, while the other two tests
 * cover the body format and text that must be accepted and returned unchanged. A command form
 * carries the player identifier in k0, the command letter in k1, the launch address in k2 and the
 * argument in k3. Each test and each row starts its own server, so player ids begin from the same
 * point.
 */
using System.Net;

namespace Game.Server.Tests;

/// <summary>Malformed and hostile requests are refused with an answer the client reads as a failure, and change nothing.</summary>
public sealed class RequestCheckTests : IAsyncLifetime
{
    private ServerHost _server = null!;
    /// <summary>
    /// Static because the static Malformed rows use it, and xUnit reads those without a test
    /// instance.
    /// </summary>
    private static readonly string A = ServerHost.Id(1);

    public async Task InitializeAsync() => _server = await ServerHost.StartAsync();
    public async Task DisposeAsync() => await _server.DisposeAsync();

    /// <summary>
    /// Many rows sit just past a limit: levels 0 and 460 around the range 1 to 459, a name of seven
    /// characters where six are allowed, division 7 of six. 18446744073709551616 is 2^64, one more
    /// than a ulong holds, and 33554432 is 1 &lt;&lt; 25, the first bit above a 5-bit rank at bit
    /// 20. Names with ":" or "_" are refused because these characters separate fields in records
    /// and parties.
    /// </summary>
    public static TheoryData<string, string, string> Malformed => new()
    {
        // identifier, letter, argument
        { "", "l", "" },
        { "short0123456789012345678901234", "l", "" },             // 30 characters
        { "ABCDEFGHIJKLMNOPQRSTUVWXYZ012345", "l", "" },           // upper case
        { "x' OR '1'='1'; DROP TABLE players;--abc", "l", "" },
        { A, "", "" },
        { A, "z", "" },
        { A, "ll", "" },
        { A, "n", "" },
        { A, "n", "七文字の名前だ" },
        { A, "n", "a:b" },
        { A, "n", "a_b" },
        { A, "n", "a b" },
        { A, "n", "a\nb" },
        { A, "n", "\u200bあい" },      // zero-width space
        { A, "n", "ab\u202ecd" },      // right-to-left override
        { A, "n", "a\u2066b\u2069" },  // direction isolate
        { A, "n", "\ufeffab" },        // byte-order mark
        { A, "n", "a\u0007b" },        // bell
        { A, "n", "a\ufffe" },         // non-character
        { A, "n", "a\ufdd0" },         // non-character
        { A, "n", "\u3164\u3164" },    // Hangul filler, shows nothing
        { A, "n", "a\ufe0f" },         // variation selector
        { A, "n", "\ue000" },          // private use
        { A, "n", "\u0378ab" },        // unassigned
        { A, "n", "a\u2028b" },        // line separator
        { A, "d", "" },
        { A, "d", ServerHost.Party(level: 0) },
        { A, "d", ServerHost.Party(level: 460) },
        { A, "d", ServerHost.Party(members: "0:0:0") },
        { A, "d", ServerHost.Party(members: "1:2:101") },
        { A, "d", ServerHost.Party(trophies: "1_2_3_4_5_6_7") },
        { A, "d", ServerHost.Party(trophies: "1_2_3_4_5_6_7_x") },
        { A, "d", ServerHost.Party(items: "1:2:3:4:5:-6") },
        { A, "d", ServerHost.Party(items: "1:2:3:4:5:18446744073709551616") },
        { A, "d", ServerHost.Party(skills: "1:2:33554432") },
        { A, "d", ServerHost.Party() + ":9" },
        { A, "c", "7" },
        { A, "c", ServerHost.Party() },                 // no opponent
        { A, "c", ServerHost.Party() + ":0" },
        { A, "c", ServerHost.Party(level: 0) + ":7" },
        { A, "f", "" },
        { A, "f", "0" },
        { A, "f", "7" },
        { A, "f", "1 " },
        { A, "p", "" },
        { A, "p", "7" },
        { A, "p", "7:2" },
        { A, "p", "x:1" },
        { A, "p", "0:1" },
        { A, "t", "" },
        { A, "t", "0" },
        { A, "t", "100000" },
        { A, "t", "1e3" },
    };

    [Theory, MemberData(nameof(Malformed))]
    public async Task A_malformed_command_is_refused_without_a_field_separator(string uuid, string letter, string arg)
    {
        // The argument goes in k3 and the launch address stays empty, so the refusal comes from
        // the identifier, letter or argument of the row.
        var (status, text) = await _server.Post(ServerApp.CommandPath, "k0", uuid, "k1", letter, "k2", "", "k3", arg);
        Assert.Equal(HttpStatusCode.BadRequest, status);
        // The whole body is compared: with no ":" in it, a client that splits answers into fields
        // cannot take it for a record. The next check runs the client's own classifier on it.
        Assert.Equal("error", text);
        Assert.Equal(Versus.AnswerKind.Failure, Versus.ServerAnswer.classify(text).Kind);
    }

    [Fact]
    public async Task Broken_forms_are_refused_and_the_server_keeps_answering()
    {
        using (var json = new StringContent("{\"k0\":1}", System.Text.Encoding.UTF8, "application/json"))
        {
            var r = await _server.Http.PostAsync(ServerApp.CommandPath + "?1", json);
            Assert.Equal(HttpStatusCode.BadRequest, r.StatusCode);
        }
        // Both k0 values are the same valid identifier, so it is the repeated field itself that is
        // refused.
        using (var doubled = new StringContent($"k0={A}&k0={A}&k1=l", System.Text.Encoding.UTF8, "application/x-www-form-urlencoded"))
        {
            var r = await _server.Http.PostAsync(ServerApp.CommandPath + "?1", doubled);
            Assert.Equal(HttpStatusCode.BadRequest, r.StatusCode);
        }
        // The fields are valid in form apart from a k2 of 20000 characters. Only success is ruled
        // out here, without fixing which error status is returned.
        using (var big = new FormUrlEncodedContent([new("k0", A), new("k1", "l"), new("k2", new string('x', 20000))]))
        {
            var r = await _server.Http.PostAsync(ServerApp.CommandPath + "?1", big);
            Assert.NotEqual(HttpStatusCode.OK, r.StatusCode);
        }
        var (status, _) = await _server.Post(ServerApp.LoginPath, "k0", "abc", "k1", "0", "k2", "");
        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Equal(HttpStatusCode.NotFound, (await _server.Http.PostAsync("/other.php", new StringContent(""))).StatusCode);

        // A valid command still works after the refusals. Getting id 7 also shows that the "abc"
        // login made no player, as that would have pushed A to 8.
        Assert.EndsWith(":l:" + "7", await _server.Command(A, "l"));   // six computer-held parties come first
    }

    [Fact]
    public async Task Text_that_looks_like_sql_is_stored_and_answered_as_text()
    {
        // Registers A first, so that the naming command has a record to change.
        await _server.Command(A, "l");
        // Exactly six characters, with no space, ":" or "_", so it passes the name rules and
        // really reaches the store.
        string name = "a)OR(1";
        var record = (await _server.Command(A, "n", name)).Split(':');
        Assert.Equal(name, record[1]);
        // The launch address is free text too; it must not reach the database as code.
        var (status, text) = await _server.Post(ServerApp.CommandPath, "k0", A, "k1", "l", "k2", "'); DROP TABLE players;--", "k3", "");
        Assert.Equal(HttpStatusCode.OK, status);
        // The earlier name coming back shows that the players table is still there and its row
        // unchanged.
        Assert.Equal(name, text.Split(':')[1]);
        // "\\x00" is four visible characters, not a zero byte. The third name contains a no-break
        // space, which is accepted although the plain space in "a b" is refused.
        foreach (string odd in new[] { "`%\\[]", "\\x00", "ÿ\u00a0é" })
            Assert.Equal(odd, (await _server.Command(A, "n", odd)).Split(':')[1]);
    }
}
