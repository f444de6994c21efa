using System.Globalization;
using System.Numerics;
using System.Text;

namespace Game.Server;

/// <summary>
/// Builds the 18-field login answer: news, version and caps scrambled ((v * ky2) ^ ky2), flag words masked
/// (w ^ ky2), and the proof word that lets the client check the answer came from a holder of the keys.
/// </summary>
public sealed class LoginAnswerBuilder
{
    private readonly ServerOptions _o;
    private readonly string _news;
    private readonly int[] _flags = new int[16];

    public LoginAnswerBuilder(ServerOptions o)
    {
        _o = o;
        _news = o.News.Replace(':', '：').Replace("\r", "").Replace('\n', ' ');
        foreach (int s in ServerOptions.NumberList(o.Lunatic, 14)) SetStage(2 * s);
        foreach (int s in ServerOptions.NumberList(o.Extra, 14)) SetStage(2 * s + 1);
        foreach (int c in ServerOptions.NumberList(o.Characters, 127)) _flags[8 + c / 16] |= 1 << (c % 16);
    }

    private void SetStage(int i) => _flags[4 + i / 16] |= 1 << (i % 16);

    /// <summary>An answer; the two check words are drawn anew each time so no two answers look alike.</summary>
    public string Build(Random random)
    {
        int k = _o.Ky2;
        var plain = (int[])_flags.Clone();
        plain[6] = random.Next(0, 1 << 16);
        plain[7] = random.Next(0, 1 << 16);
        int sum = BitOperations.PopCount((uint)_o.Version) + BitOperations.PopCount((uint)_o.MaxLevel)
                  + BitOperations.PopCount((uint)_o.MaxRank);
        for (int i = 4; i <= 15; i++) sum += BitOperations.PopCount((uint)plain[i]);

        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder(160);
        sb.Append(_news);
        foreach (int v in new[] { _o.Version, _o.MaxLevel, _o.MaxRank }) sb.Append(':').Append(((v * k) ^ k).ToString(c));
        for (int i = 4; i <= 15; i++) sb.Append(':').Append((plain[i] ^ k).ToString(c));
        sb.Append(':').Append((((int)((long)_o.Ky1 - (long)sum * k)) ^ k).ToString(c));
        sb.Append(":0");
        return sb.ToString();
    }
}
