/*
 * Checks that a share answer is granted only when it has three fields, repeats the player's id and
 * carries the proof for the nonce that was sent.
 */
using Game.Versus;

namespace Game.Tests.Versus;

public sealed class ShareAnswerTests
{
    private const string Id = "abcdefghijklmnopqrstuvwxyz012345";
    private static readonly ShareKeys Keys = ShareKeys.Default;
    /// <summary>
    /// Builds the number the client expects: ShareKeys.transform undoes the exclusive or and then
    /// the addition, giving the nonce back.
    /// </summary>
    private static string Proof(int nonce) => ((nonce + Keys.shareaddend) ^ Keys.shareproof).ToString();

    /// <summary>
    /// A wrong id or proof in a three-field text is Refused; a wrong number of fields is a Failure.
    /// </summary>
    public static TheoryData<string?, ShareResult> Cases => new()
    {
        { $"{Id}:1:{Proof(4242)}", ShareResult.Granted },
        { $"{Id}:0:{Proof(4242)}", ShareResult.Granted },      // the middle field is not read
        { $"{Id}:1:{Proof(4243)}", ShareResult.Refused },
        { $"{Id}:1:0", ShareResult.Refused },
        { $"{Id}:1:x", ShareResult.Refused },
        { $"{Id[..31]}9:1:{Proof(4242)}", ShareResult.Refused },
        { $"{Id}:1:{Proof(4242)}:0", ShareResult.Failure },
        { $"{Id}:{Proof(4242)}", ShareResult.Failure },
        { "error", ShareResult.Failure },
        { null, ShareResult.Failure },
    };

    [Theory, MemberData(nameof(Cases))]
    public void The_share_answer_must_name_the_player_and_prove_the_nonce(string? text, ShareResult result) =>
        Assert.Equal(result, ShareAnswer.check(text, Id, 4242, Keys));

    [Fact]
    public void The_keys_are_settings()
    {
        var k = ShareKeys.FromSettings(new Dictionary<string, string> { ["share.proof"] = "5", ["share.addend"] = "x" });
        // The unreadable addend "x" keeps its default, while the proof is replaced.
        Assert.Equal((5, Keys.shareaddend), (k.shareproof, k.shareaddend));
        Assert.Equal(1, k.transform((1 + k.shareaddend) ^ 5));
    }
}
