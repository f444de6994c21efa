/*
 * Feeds sample server texts to ServerAnswer.classify and checks the kind it reports, first from
 * the text alone and then together with the letter of the request that was sent. The constants at
 * the top are complete valid answers, and the tables spoil them with Replace or slicing, so
 * changing a constant can turn a Replace into one that matches nothing. Later tests pass
 * classified answers on to LobbyCache, parse both ranking lists, lay a challenge answer over a
 * battle block and step the ServerClient wait routine by hand. LobbyCache is shared by the whole
 * process, which is why state is reset around the tests.
 */
using Game.Core;
using Game.Runtime;
using Game.Versus;

namespace Game.Tests.Versus;

/// <summary>Recorded answers of every format, and what the lobby makes of them.</summary>
public sealed class ServerAnswerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs before a case and Dispose after
    /// it; records cached by one case cannot reach the next.
    /// </summary>
    public ServerAnswerTests() => ProcessState.Reset();
    public void Dispose() => ProcessState.Reset();

    /// <summary>
    /// Sixteen colon-separated fields, with the request letter in field 14. Field 0 must be
    /// non-empty because it marks the cache as loaded.
    /// </summary>
    public const string User = "u:ほし:3:0:4:12:340:5:2:1:3:120:17:250:l:88";
    /// <summary>
    /// Also sixteen fields: the empty name in field 1 is valid, and the letter is n instead of l.
    /// </summary>
    public const string UserNoName = "u::3:1:0:0:0:0:0:0:0:0:0:0:n:88";
    /// <summary>
    /// Seventeen fields with the letter in field 15. Field 5 holds eight trophy words joined by
    /// underscores, which may be negative; the item codes in fields 6 to 11 are unsigned 64-bit, so
    /// the largest ulong has to be readable.
    /// </summary>
    public const string Defence = "88:30:1:2:42:1_2_3_4_5_6_7_-8:1:2:3:4:5:18446744073709551615:1082368:1:2:d:0";
    public const string NoDefenceS = "88:0:0:0:0:0_0_0_0_0_0_0_0:0:0:0:0:0:0:0:0:0:s:0";
    /// <summary>
    /// Eighteen fields. The trophy words are joined by # here because the underscore already
    /// separates the entries of the list.
    /// </summary>
    public const string Entry = "7:あいて:12:3:0:61:40:9:1#2#3#4#5#6#7#8:1:2:3:4:5:18446744073709551615:1082368:0:33554431";

    /// <summary>
    /// The header says 6 whatever count is passed, so Opponents(5) and Opponents(7) are lists whose
    /// length contradicts the required six.
    /// </summary>
    public static string Opponents(int count = 6, string entry = Entry) => "f:6" + string.Concat(Enumerable.Repeat("_" + entry, count));

    /// <summary>
    /// Classified without a request letter. Defence[..^2] cuts off the last field and leaves
    /// sixteen of seventeen; replacing 7_-8 with 7 leaves seven trophy words; "88", fifteen colons
    /// and "s:" still give seventeen fields with s in field 15, so empty number fields are
    /// accepted.
    /// </summary>
    public static TheoryData<string?, AnswerKind> Answers => new()
    {
        { null, AnswerKind.Failure },
        { "", AnswerKind.Failure },
        { "Internal Server Error", AnswerKind.Failure },
        { "<html><body>portal</body></html>", AnswerKind.Failure },
        { "r:", AnswerKind.LwRanking },
        { "r:" + User[2..], AnswerKind.LwRanking },          // "r" first wins over 16 fields
        { Opponents(), AnswerKind.Ranking },
        { Opponents(5), AnswerKind.Failure },
        { Opponents(7), AnswerKind.Failure },
        { Opponents(entry: Entry + ":9"), AnswerKind.Failure },
        { Opponents(entry: Entry.Replace(":12:", ":x:")), AnswerKind.Failure },
        { Opponents(entry: Entry.Replace(":3:0:61:", ":3:0:101:")), AnswerKind.Failure },
        { Opponents(entry: Entry.Replace("1#2#3", "1#2")), AnswerKind.Failure },
        { "f:" , AnswerKind.Failure },
        { "a:b", AnswerKind.Failure },
        { "88:5:c", AnswerKind.Challenge },
        { "88:0:p", AnswerKind.Report },
        { "88:1:g", AnswerKind.Reward },
        { "88:0:g", AnswerKind.Reward },
        { User, AnswerKind.UserRecord },
        { UserNoName, AnswerKind.UserRecord },
        { User.Replace(":l:", ":x:"), AnswerKind.Failure },
        { User + ":1", AnswerKind.Failure },
        { User.Replace(":4:12:", ":four:12:"), AnswerKind.Failure },
        { User.Replace(":l:88", ":l:-1"), AnswerKind.Failure },
        { ":" + User[2..], AnswerKind.Failure },             // element 0 marks it loaded, so it must not be empty
        { Defence, AnswerKind.DefenceRecord },
        { NoDefenceS, AnswerKind.DefenceRecord },
        { "88" + new string(':', 15) + "s:", AnswerKind.DefenceRecord },
        { Defence.Replace(":d:", ":l:"), AnswerKind.Failure },
        { Defence.Replace(":1:2:42:", ":1:2:420:"), AnswerKind.Failure },
        { Defence.Replace("7_-8", "7"), AnswerKind.Failure },
        { Defence.Replace(":18446744073709551615:", ":-1:"), AnswerKind.Failure },
        { Defence[..^2], AnswerKind.Failure },
    };

    [Theory, MemberData(nameof(Answers))]
    public void Answers_are_classified_by_content(string? text, AnswerKind kind) =>
        Assert.Equal(kind, ServerAnswer.classify(text).Kind);

    /// <summary>
    /// The second value is the letter the request was sent with. A text that is valid by itself
    /// becomes a Failure when its own letter differs, so a late or misdirected answer cannot be
    /// taken for the expected one.
    /// </summary>
    public static TheoryData<string, string, AnswerKind> ToRequests => new()
    {
        { User, "l", AnswerKind.UserRecord },
        { UserNoName, "n", AnswerKind.UserRecord },
        { User, "n", AnswerKind.Failure },                // marked for another command
        { User, "s", AnswerKind.Failure },
        { Defence, "d", AnswerKind.DefenceRecord },
        { NoDefenceS, "s", AnswerKind.DefenceRecord },
        { Defence, "s", AnswerKind.Failure },
        { NoDefenceS, "d", AnswerKind.Failure },          // would register the party again and again
        { "r:", "r", AnswerKind.LwRanking },
        { "r:", "l", AnswerKind.Failure },
        { Opponents(), "f", AnswerKind.Ranking },
        { Opponents(), "r", AnswerKind.Failure },
        { "88:1:g", "g", AnswerKind.Reward },
        { "777:1:g", "s", AnswerKind.Failure },
        { "1:1:g", "r", AnswerKind.Failure },
        { "88:1:g", "c", AnswerKind.Failure },
        { "88:5:c", "c", AnswerKind.Challenge },
        { "88:5:c", "f", AnswerKind.Failure },
        { "88:0:p", "p", AnswerKind.Report },
        { "88:0:p", "g", AnswerKind.Failure },
        { "error", "l", AnswerKind.Failure },
    };

    [Theory, MemberData(nameof(ToRequests))]
    public void Each_request_takes_only_its_own_kind_of_answer(string text, string sent, AnswerKind kind) =>
        Assert.Equal(kind, ServerAnswer.classify(text, sent).Kind);

    [Fact]
    public void An_answer_longer_than_any_the_server_gives_is_a_failed_exchange()
    {
        // Two characters of prefix plus MaxAnswerBytes - 2 underscores make exactly the limit; all
        // are ASCII, so characters and bytes agree.
        string most = "r:" + new string('_', NetHttpClient.MaxAnswerBytes - 2);
        var atlimit = new HttpRequest("u", []);
        atlimit.Complete(most);
        // At the limit the very same string comes back; one character more gives null, which
        // classify reports as a Failure.
        Assert.Same(most, ServerClient.answertext(atlimit));
        var over = new HttpRequest("u", []);
        over.Complete(most + "_");
        Assert.Null(ServerClient.answertext(over));
    }

    [Fact]
    public void Long_answers_are_read_no_further_than_their_records_go()
    {
        // A record with a tail of extra fields is no record, however long the tail.
        Assert.Equal(AnswerKind.Failure, ServerAnswer.classify(User + string.Concat(Enumerable.Repeat(":1", 50_000))).Kind);
        Assert.Equal(AnswerKind.Failure, ServerAnswer.classify(Opponents(60_000)).Kind);
        // A reward answer, unlike the records, may carry extra fields: the grant is still read
        // from field 1.
        Assert.True(ServerAnswer.classify("88:1:g:" + new string(':', 1000)).Granted);

        // Row i uses i both as its id and as its points, so the parsed rows show which ones were
        // kept: the first MaxRows, in the order sent.
        var lw = LwRanking.parse("r:9" + string.Concat(Enumerable.Range(1, 5_000).Select(i => $"_{i}:n{i}:1:1:2:3:{i}:more:fields")));
        Assert.Equal(Enumerable.Range(1, LwRanking.MaxRows).Select(i => (ulong)i), lw.Select(e => e.id));
        Assert.Equal(LwRanking.MaxRows, lw[^1].points);
    }

    /// <summary>
    /// The value 11 shows that the field is compared as a whole and not by its first character.
    /// </summary>
    [Theory]
    [InlineData("88:1:g", true)]
    [InlineData("88:0:g", false)]
    [InlineData("88:11:g", false)]
    public void Only_a_second_field_of_1_grants_the_reward(string text, bool granted) =>
        Assert.Equal(granted, ServerAnswer.classify(text).Granted);

    /// <summary>
    /// Two conditions must meet: the record is empty and its letter is s. The same empty record
    /// marked d asks for nothing.
    /// </summary>
    [Theory]
    [InlineData(NoDefenceS, true)]
    [InlineData("88:0:0:0:0:0_0_0_0_0_0_0_0:0:0:0:0:0:0:0:0:0:d:0", false)]
    [InlineData(Defence, false)]
    public void Only_an_empty_defence_record_in_answer_to_s_asks_for_a_registration(string text, bool needs) =>
        Assert.Equal(needs, ServerAnswer.classify(text).NeedsDefence);

    [Fact]
    public void Caches_take_their_records_and_keep_them_through_failures()
    {
        Assert.False(LobbyCache.isloaded);
        Assert.Equal(13, LobbyCache.getvalues.Length);
        // The LW ranking and the reward go through store as well; the assertions below show that
        // neither disturbs the user, defence or opponent records.
        foreach (var text in new[] { User, Defence, Opponents(), "r:x", "88:1:g" }) LobbyCache.store(ServerAnswer.classify(text));
        Assert.True(LobbyCache.isloaded);
        Assert.Equal(User, string.Join(':', LobbyCache.getvalues));
        Assert.Equal(Defence, string.Join(':', LobbyCache.getvaluesd));
        Assert.Equal(Opponents(), LobbyCache.rankingstr);

        // Each of these classifies as a Failure, and storing one must leave the last good records
        // in place.
        foreach (var text in new[] { null, "", "error", Opponents(5), User + ":1", Defence[..^2] })
            LobbyCache.store(ServerAnswer.classify(text));
        Assert.Equal(User, string.Join(':', LobbyCache.getvalues));
        Assert.Equal(Defence, string.Join(':', LobbyCache.getvaluesd));
        Assert.Equal(Opponents(), LobbyCache.rankingstr);

        LobbyCache.clear();
        Assert.False(LobbyCache.isloaded);
        Assert.All(LobbyCache.getvalues, v => Assert.Equal("", v));
        Assert.Equal("", LobbyCache.rankingstr);
        Assert.Equal(Defence, string.Join(':', LobbyCache.getvaluesd));   // the defence record stays
    }

    /// <summary>
    /// Field 3 is the seed, and fields 4 to 17 repeat the party layout of a defence record. The
    /// broken rows have no party, seven trophy words, a character of 9999 and a negative item code;
    /// the seed is read in all of them.
    /// </summary>
    [Theory]
    [InlineData("88:1:c:99:30:1:2:42:1_2_3_4_5_6_7_-8:1:2:3:4:5:18446744073709551615:1082368:1:2", true)]
    [InlineData("88:1:c:99", false)]
    [InlineData("88:1:c:99:30:1:2:42:1_2_3_4_5_6_7:1:2:3:4:5:6:1082368:1:2", false)]
    [InlineData("88:1:c:99:30:1:2:9999:1_2_3_4_5_6_7_8:1:2:3:4:5:6:1082368:1:2", false)]
    [InlineData("88:1:c:99:30:1:2:42:1_2_3_4_5_6_7_8:1:2:3:4:5:-6:1082368:1:2", false)]
    public void A_granted_challenge_hands_over_the_defenders_party_only_when_whole(string text, bool whole)
    {
        // Stands for the block of the listed opponent: cell 0 is the level, cell 7 the opponent's
        // id and cell 8 the bonus.
        var p = new ulong[26];
        p[7] = 7;
        p[8] = 5;
        p[0] = 12;
        var answer = ServerAnswer.classify(text, ServerCommand.Challenge);
        Assert.Equal(99UL, answer.Seed);
        // As the lobby lays it over the listed entry; the listed party stays when the answer brings none.
        if (answer.Defender(p[7]) is { } e) vsselectMgr.vsparamof(e, p[8] == 5, p);
        // Characters 1, 2 and 42 go to slots 0, 2 and 4 at eight bits each, giving 0x2A00020001.
        // The third member's second item lands in cell 5 + 2 * 4 + 1 = 14, and the trophy word -8
        // in cell 24 as an unsigned 32-bit value.
        Assert.Equal(whole ? (30UL, 0x2A00020001UL, 1082368UL, 18446744073709551615UL, 2UL, unchecked((ulong)(uint)-8))
            : (12UL, 0UL, 0UL, 0UL, 0UL, 0UL), (p[0], p[1], p[2], p[14], p[4], p[24]));
        // Cells 7 and 8 lie in the item range of the unused slot 1, so the overlay has to leave
        // the id and the bonus standing there.
        Assert.Equal((7UL, 5UL), (p[7], p[8]));
    }

    [Fact]
    public void The_opponent_list_parses_into_six_typed_entries()
    {
        var e = OpponentList.parse(Opponents())![5];
        Assert.Equal((7UL, "あいて", 12L, 40L, 9L), (e.id, e.name, e.level, e.points, e.rank));
        Assert.Equal([3, 0, 61], e.chars);
        Assert.Equal([1u, 2, 3, 4, 5, 6, 7, 8], e.trophies);
        Assert.Equal([1UL, 2, 3, 4, 5, ulong.MaxValue], e.items);
        Assert.Equal([1082368u, 0, 33554431], e.skills);
    }

    [Fact]
    public void The_lw_list_skips_short_and_unreadable_entries_and_keeps_the_order()
    {
        // Seven fields are needed. "short:1" has too few and "x" is no number, so both are
        // skipped, while the extra field after 800 is ignored.
        var list = LwRanking.parse("r:9_5:いち:30:1:2:42:900_short:1_6:に:20:3:4:5:800:extra_x:bad:1:1:1:1:1_8:さん:1:0:0:1:7");
        Assert.Equal([(5UL, "いち", 900L), (6UL, "に", 800L), (8UL, "さん", 7L)], list.Select(e => (e.id, e.name, e.points)));
        Assert.Equal([3, 4, 5], list[1].chars);
        Assert.Empty(LwRanking.parse("r:"));
        Assert.Empty(LwRanking.parse(null));
    }

    [Fact]
    public void The_waiting_routine_hands_over_the_text_or_null_once_the_request_has_finished()
    {
        var pending = new HttpRequest("u", []);
        var seen = new List<string?>();
        // The routine yields while the request is pending and calls back on the step that finds it
        // finished, so nothing is seen during the first two steps.
        var routine = ServerClient.wait(pending, seen.Add);
        Assert.True(routine.MoveNext());
        Assert.True(routine.MoveNext());
        Assert.Empty(seen);
        pending.Complete(User);
        Assert.False(routine.MoveNext());

        // A fake client without a handler returns a request that has already finished without
        // text, so the callback gets null on the first step.
        var failed = new FakeHttpClient().PostForm("u", []);
        var again = ServerClient.wait(failed, seen.Add);
        Assert.False(again.MoveNext());
        Assert.Equal([User, null], seen);
    }
}
