/*
 * Checks how LoginAnswer.decode unscrambles and proves a login answer, and what apply() then
 * writes to the static tables in Availability. Answer() plays the server: it scrambles chosen
 * values with the same two keys, and a test spoils one part at a time, such as the proof, the
 * version or the number of fields. Since apply() changes static state, the constructor's copy in
 * _saved is put back by Dispose after each test.
 */
using System.Numerics;
using Game.Data;
using Game.Versus;

namespace Game.Tests.Versus;

/// <summary>The login answer's unscrambling and proof, and what a good answer changes in the tables.</summary>
public sealed class LoginAnswerTests : IDisposable
{
    /// <summary>
    /// Both sides must use the same pair: Answer() scrambles with it and the tests pass it to
    /// decode.
    /// </summary>
    private const int Ky1 = 0xB7E151, Ky2 = 0x1D2B;

    /// <summary>
    /// The arrays are cloned because a plain reference would change along with any write made into
    /// the tables in place.
    /// </summary>
    private readonly (int, int, bool[,], bool[]) _saved =
        (Availability.maxlv, Availability.maxrank, (bool[,])Availability.nostage.Clone(), (bool[])Availability.nochar.Clone());

    public void Dispose() =>
        (Availability.maxlv, Availability.maxrank, Availability.nostage, Availability.nochar) = _saved;

    /// <summary>An answer as a server holding the keys writes it; <paramref name="proofOffset"/> spoils the proof.</summary>
    private static string Answer(int version = 512, int maxlv = 80, int maxrank = 12, int[]? words = null, int proofOffset = 0,
        int fields = 18, string news = "おしらせ")
    {
        // Twelve words: two with stage flags, two other numbers, then eight with character flags.
        // The low 16 bits of a word are its flags, so the last word's bit 15 is character 7 * 16 +
        // 15 = 127.
        words ??= [0b101, 0b110, 1234, 99, 0b110, 0, 0, 0, 0, 0, 0, 1 << 15];
        // The proof counts the set bits of all values. The defaults give 1 + 2 + 2 for the version
        // and the caps and 16 for the words, 21 in all.
        int sum = BitOperations.PopCount((uint)version) + BitOperations.PopCount((uint)maxlv) + BitOperations.PopCount((uint)maxrank)
                  + words.Sum(w => BitOperations.PopCount((uint)w));
        var f = new List<string> { news };
        // These three are multiplied by the key before the XOR, the words below are only XORed, so
        // the reader must undo them differently.
        f.AddRange(new[] { version, maxlv, maxrank }.Select(v => ((v * Ky2) ^ Ky2).ToString()));
        f.AddRange(words.Select(w => (w ^ Ky2).ToString()));
        // For the default sum of 21 the value before the XOR is 12050769 - 21 * 7467 = 11893962.
        // An offset of 1 shifts it by a whole Ky2.
        f.Add(((Ky1 - (sum + proofOffset) * Ky2) ^ Ky2).ToString());
        // This is the eighteenth field. The loops after it cut or pad the list, so a wrong count
        // can be tested with the other fields intact.
        f.Add("0");
        while (f.Count > fields) f.RemoveAt(f.Count - 1);
        while (f.Count < fields) f.Add("0");
        return string.Join(':', f);
    }

    [Fact]
    public void A_good_answer_round_trips_every_value()
    {
        var a = LoginAnswer.decode(Answer(), Ky1, Ky2, 500);
        Assert.Equal(LoginResult.Success, a.Result);
        Assert.Equal(("おしらせ", 512, 80, 12), (a.news, a.version, a.maxlv, a.maxrank));
        // Stage flags: bit i of field 4 (then 5) is stage i / 2 at LUNATIC (even i) or EXTRA (odd i).
        Assert.Equal([0, 2, 17, 18], Enumerable.Range(0, 30).Where(i => a.stageflags[i]));
        Assert.Equal([1, 2, 127], Enumerable.Range(0, 128).Where(i => a.charflags[i]));
    }

    /// <summary>
    /// The last argument of decode is 500 in these tests: 599 passes, while 600 and 499 don't. A
    /// colon in the news adds a piece when the text is split, so it fails like a wrong field count.
    /// </summary>
    public static TheoryData<string?, LoginResult> Cases => new()
    {
        { null, LoginResult.Failure },
        { "", LoginResult.Failure },
        { Answer(fields: 17), LoginResult.Failure },
        { Answer(fields: 19), LoginResult.Failure },
        { Answer(news: "a:b"), LoginResult.Failure },
        { string.Join(':', Answer().Split(':').Select((v, i) => i == 5 ? "x" : v)), LoginResult.Failure },
        { Answer(proofOffset: 1), LoginResult.Failure },
        { Answer(proofOffset: -1), LoginResult.Failure },
        { Answer(version: 599), LoginResult.Success },
        { Answer(version: 600), LoginResult.VersionMismatch },
        { Answer(version: 499), LoginResult.VersionMismatch },
        // The version is checked before the proof, so an old server with a bad proof still asks for an update.
        { Answer(version: 600, proofOffset: 3), LoginResult.VersionMismatch },
    };

    [Theory, MemberData(nameof(Cases))]
    public void Shape_version_and_proof_decide_the_result(string? text, LoginResult result) =>
        Assert.Equal(result, LoginAnswer.decode(text, Ky1, Ky2, 500).Result);

    [Fact]
    public void A_flag_word_with_its_top_bit_set_carries_no_flags()
    {
        // The first stage word and the first character word are negative and are dropped whole,
        // low bits included. The words after them still count from 16, so 0b11 gives 16 and 17.
        // The proof holds because it counts the bits of the dropped words too.
        var a = LoginAnswer.decode(Answer(words: [unchecked((int)0x8000FFFF), 0b11, 0, 0, -1, 7, 0, 0, 0, 0, 0, 0]), Ky1, Ky2, 500);
        Assert.Equal(LoginResult.Success, a.Result);
        Assert.Equal([16, 17], Enumerable.Range(0, 30).Where(i => a.stageflags[i]));
        Assert.Equal([16, 17, 18], Enumerable.Range(0, 128).Where(i => a.charflags[i]));
    }

    [Fact]
    public void Applying_a_success_sets_caps_and_flags_and_anything_else_changes_nothing()
    {
        // A bad proof and a wrong version are both applied first; the tables must still equal the
        // saved copy.
        LoginAnswer.decode(Answer(proofOffset: 1), Ky1, Ky2, 500).apply();
        LoginAnswer.decode(Answer(version: 600), Ky1, Ky2, 500).apply();
        Assert.Equal(_saved.Item1, Availability.maxlv);
        Assert.Equal(_saved.Item4, Availability.nochar);
        Assert.Equal(_saved.Item3, Availability.nostage);

        LoginAnswer.decode(Answer(), Ky1, Ky2, 500).apply();
        Assert.Equal((80, 12), (Availability.maxlv, Availability.maxrank));
        // Bit 0 is stage 0 in column 3 (LUNATIC), and bit 1, which is not set, is its column 4
        // (EXTRA). Bit 17 is stage 8 in column 4, and bit 18 stage 9 in column 3.
        Assert.True(Availability.nostage[0, 3]);
        Assert.False(Availability.nostage[0, 4]);
        Assert.True(Availability.nostage[8, 4]);
        Assert.True(Availability.nostage[9, 3]);
        Assert.True(Availability.nostage[0, 0]);     // EASY to HARD stay as they were
        Assert.True(Availability.nochar[127]);
        Assert.False(Availability.nochar[3]);
        // The answer carries 128 character flags, so entry 130 lies past them and must keep its
        // old value.
        Assert.Equal(_saved.Item4[130], Availability.nochar[130]);
    }

    /// <summary>
    /// A level cap of 100000 is cut to 459 and 0 is raised to 1; a rank cap of 99 is cut to 31. The
    /// proof is right in both rows, so the answer itself is accepted and only the caps are limited.
    /// </summary>
    [Theory]
    [InlineData(100000, 1, 459, 1)]
    [InlineData(0, 99, 1, 31)]
    public void Caps_beyond_what_the_tables_hold_are_kept_within_them(int maxlv, int maxrank, int lv, int rank)
    {
        LoginAnswer.decode(Answer(maxlv: maxlv, maxrank: maxrank), Ky1, Ky2, 500).apply();
        Assert.Equal((lv, rank), (Availability.maxlv, Availability.maxrank));
    }
}
