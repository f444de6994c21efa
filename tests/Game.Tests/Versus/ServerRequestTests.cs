/*
 * Checks what the game sends to its server: the script and form fields of a request, the packed
 * party upload, the rank division, the result report, and the player id and name. ServerClient is
 * first driven directly with scripted random numbers, so whole URLs can be compared, and then
 * obtained from a running title screen to show that it takes its server, launch address and HTTP
 * client from the engine.
 */
using Game.Core;
using Game.Runtime;
using Game.Versus;

namespace Game.Tests.Versus;

public sealed class ServerRequestTests
{
    /// <summary>
    /// The client draws one number per request for the URL suffix, so the queued values appear in
    /// the URLs in the order given here.
    /// </summary>
    private static ScriptedRandom Busts(params int[] n)
    {
        var r = new ScriptedRandom([]);
        foreach (int i in n) r.Ints.Enqueue(i);
        return r;
    }

    [Fact]
    public void Every_request_goes_to_its_script_with_a_fresh_cache_busting_number_and_its_fields_in_order()
    {
        var http = new FakeHttpClient { Handler = _ => "x" };
        var client = new ServerClient(http, Busts(9999, 0, 417), "https://game.example/", "app://open");
        client.command("id", ServerCommand.Ranking, "6");
        client.command("", ServerCommand.User);
        client.login(123, -4);

        Assert.Equal(["https://game.example/rankingutil.php?9999", "https://game.example/rankingutil.php?0",
            "https://game.example/userlogin1_4.php?417"], http.Requests.Select(r => r.Url));
        // k0 is the player id, k1 the command letter, k2 the launch address and k3 the argument.
        // An omitted argument is sent as an empty k3, whereas a login has no k3 at all.
        Assert.Equal([new("k0", "id"), new("k1", "f"), new("k2", "app://open"), new("k3", "6")], http.Requests[0].Form);
        Assert.Equal([new("k0", ""), new("k1", "l"), new("k2", "app://open"), new("k3", "")], http.Requests[1].Form);
        Assert.Equal([new("k0", "123"), new("k1", "-4"), new("k2", "app://open")], http.Requests[2].Form);
    }

    [Fact]
    public void The_party_upload_carries_level_members_trophies_equipped_items_and_skill_words()
    {
        var f = new functions();
        // The level is larger than an int can hold, so the upload has to carry it as a long.
        f.nowlv(5_000_000_000L, true);
        // The party is one packed number with eight bits per member: 7, 0 and 100.
        f.nowparty(7 << 16 | 0 << 8 | 100, true);
        for (int i = 0; i < 8; i++) f.nowtrophy[i] = i == 7 ? -1 : i;
        for (int i = 0; i < 12; i++) f.nowequipitem[i] = i + 1;
        // This is the upper half of the sixth item code. With all its bits set, the code only
        // prints as expected when it is treated as unsigned 64-bit.
        f.nowequipitem[10] = unchecked((int)0xFFFFFFFF);
        f.nowequipitem[12] = 77;   // the inventory is not part of the party
        // Skill words are indexed by character id, and the upload lists them in party order: 7, 0,
        // 100.
        f.nowskilllv[7] = 0x123456;
        f.nowskilllv[0] = 3;
        f.nowskilllv[100] = 0x1FFFFFF;

        // Two neighbouring ints form one item code, upper half first: 1 and 2 become 1 << 32 | 2.
        string expected = "5000000000:7:0:100:0_1_2_3_4_5_6_-1:"
                          + $"{1UL << 32 | 2}:{3UL << 32 | 4}:{5UL << 32 | 6}:{7UL << 32 | 8}:{9UL << 32 | 10}:{0xFFFFFFFFUL << 32 | 12}:"
                          + $"{0x123456}:3:{0x1FFFFFF}";
        Assert.Equal(expected, ServerRequest.partyupload(f));
    }

    /// <summary>
    /// The rows sit on the edges: 19 is still division 1 and 20 is division 2. Rank 0 and an empty
    /// rank both fall into division 6.
    /// </summary>
    [Theory]
    [InlineData("0", "6")]
    [InlineData("1", "1")]
    [InlineData("19", "1")]
    [InlineData("20", "2")]
    [InlineData("149", "4")]
    [InlineData("299", "5")]
    [InlineData("300", "6")]
    [InlineData("999998", "6")]
    [InlineData("999999", "6")]
    [InlineData("", "6")]
    public void The_division_number_follows_the_rank_bounds(string rank, string division) =>
        Assert.Equal(division, ServerRequest.getrankdiv(rank));

    [Fact]
    public void The_result_report_is_the_opponent_and_the_outcome() =>
        Assert.Equal("18446744073709551615:5", ServerRequest.resultreport(ulong.MaxValue, "5"));

    [Fact]
    public void New_identifiers_are_32_characters_of_the_alphabet_and_only_short_ones_are_replaced()
    {
        var ids = Enumerable.Range(0, 50).Select(_ => PlayerId.GeneratePassword(32)).ToList();
        Assert.All(ids, id => Assert.Matches("^[0-9a-z]{32}$", id));
        Assert.Equal(50, ids.Distinct().Count());
        // Equal seeds give equal ids, so the generator takes its randomness only from the source
        // passed in.
        Assert.Equal(PlayerId.GeneratePassword(32, new SeededRandom(5)), PlayerId.GeneratePassword(32, new SeededRandom(5)));
        Assert.True(PlayerId.needsnew(""));
        Assert.True(PlayerId.needsnew(new string('a', 30)));
        // The limit is one below the generated length: 31 characters are kept, 30 are replaced.
        Assert.False(PlayerId.needsnew(new string('a', 31)));
    }
}

public sealed class ServerClientOfScreenTests
{
    [Fact]
    public void A_screen_sends_to_its_configured_server_through_the_engines_client()
    {
        var http = new FakeHttpClient { Handler = _ => "ok" };
        var engine = new Engine(new Runtime.Platform
        {
            Http = http,
            Settings = new Dictionary<string, string> { ["server"] = "http://game.test:9", ["launch"] = "kira://x" },
        });
        GameApp.Register(engine);
        engine.Scenes.LoadNow("Title");
        engine.Step();
        var title = engine.Scenes.Current!.Canvas.GetComponent<TitleMgr>()!;
        var client = ServerClient.of(title);
        Assert.Equal(("http://game.test:9", "kira://x"), (client.domain, client.launch));
        // Sends a second login through the client under test, with the same values the title used.
        client.login(title.ky1, title.uuid);
        // The title's own login went out first.
        Assert.Equal(2, http.Requests.Count);
        Assert.All(http.Requests, r => Assert.StartsWith("http://game.test:9/userlogin1_4.php?", r.Url));
        Assert.Equal(title.ky1.ToString(), http.Requests[1].Form[0].Value);
    }

    /// <summary>
    /// Length is counted in characters, six at most and at least one. The colon and the underscore
    /// are refused, and both are separators in the server's records.
    /// </summary>
    [Theory]
    [InlineData("ほしの", true)]
    [InlineData("abcdef", true)]
    [InlineData("abcdefg", false)]
    [InlineData("", false)]
    [InlineData("a:b", false)]
    [InlineData("a　b", false)]
    [InlineData("a_b", false)]
    [InlineData("a\tb", false)]
    [InlineData("a-b", false)]
    public void Names_are_checked_before_they_are_sent(string name, bool valid) =>
        Assert.Equal(valid, PlayerName.isvalid(name));
}
