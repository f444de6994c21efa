using System.Globalization;
using System.Numerics;
using Game.Data;

namespace Game.Versus;

/// <summary>How a login exchange ended.</summary>
public enum LoginResult
{
    /// <summary>Transport error, wrong shape or failed proof: play on with the built-in limits.</summary>
    Failure,
    /// <summary>The server's version differs in its hundreds: the client must be updated.</summary>
    VersionMismatch,
    Success,
}

/// <summary>
/// The login answer: 18 fields. 0 news, 1-3 version, level cap and rank cap scrambled ((v ^ ky2) / ky2),
/// 4-5 stage flags, 6-7 check words, 8-15 character flags, all masked (v ^ ky2), 16 the proof word.
/// The proof ties the answer to the key pair only the game server holds.
/// </summary>
public sealed class LoginAnswer
{
    public const int FieldCount = 18;
    /// <summary>Stage flags: stage i / 2, difficulty column 3 + i % 2.</summary>
    public const int StageFlagCount = 30;
    public const int CharFlagCount = 128;
    /// <summary>Character ranks are 5-bit.</summary>
    public const int RankLimit = 31;

    public LoginResult Result { get; private init; }
    public string news = "";
    /// <summary>The server's version, unscrambled.</summary>
    public int version;
    public int maxlv;
    public int maxrank;
    public bool[] stageflags = new bool[StageFlagCount];
    public bool[] charflags = new bool[CharFlagCount];

    private static readonly LoginAnswer Failed = new() { Result = LoginResult.Failure };

    /// <summary>Decodes and checks a login answer; <paramref name="text"/> is null after a transport error.</summary>
    public static LoginAnswer decode(string? text, int ky1, int ky2, int cversion)
    {
        if (text == null || ky2 is 0 or -1) return Failed;
        var f = text.Split(':', FieldCount + 1);
        if (f.Length != FieldCount) return Failed;
        var w = new int[17];
        for (int i = 1; i <= 16; i++)
            if (!Numbers.TryInt(f[i], out w[i])) return Failed;

        int version = unscramble(w[1], ky2);
        int lv = unscramble(w[2], ky2);
        int rank = unscramble(w[3], ky2);
        var plain = new int[16];
        for (int i = 4; i <= 15; i++) plain[i] = w[i] ^ ky2;

        int sum = BitOperations.PopCount((uint)version) + BitOperations.PopCount((uint)lv) + BitOperations.PopCount((uint)rank);
        for (int i = 4; i <= 15; i++) sum += BitOperations.PopCount((uint)plain[i]);

        if (version / 100 != cversion / 100) return new LoginAnswer { Result = LoginResult.VersionMismatch, version = version };
        float proof = (float)((long)ky1 - (w[16] ^ ky2)) / ky2;
        if (proof != sum) return Failed;

        var a = new LoginAnswer { Result = LoginResult.Success, news = f[0], version = version, maxlv = lv, maxrank = rank };
        for (int i = 0; i < StageFlagCount; i++) a.stageflags[i] = flag(plain[4 + i / 16], i % 16);
        for (int i = 0; i < CharFlagCount; i++) a.charflags[i] = flag(plain[8 + i / 16], i % 16);
        return a;
    }

    public static int unscramble(int v, int ky2) => (v ^ ky2) / ky2;

    /// <summary>A word with its top bit set carries no flags.</summary>
    private static bool flag(int word, int bit)
    {
        int s = word >> bit;
        return s >= 0 && (s & 1) == 1;
    }

    /// <summary>
    /// The caps and flags of a successful answer as one line for the preference store, so that a later
    /// start without the server plays by the last login: "maxlv,maxrank,stage flags,character flags"
    /// with the flags as runs of 0 and 1.
    /// </summary>
    public string stored() =>
        maxlv.ToString(CultureInfo.InvariantCulture) + "," + maxrank.ToString(CultureInfo.InvariantCulture) + ","
        + string.Concat(stageflags.Select(b => b ? '1' : '0')) + "," + string.Concat(charflags.Select(b => b ? '1' : '0'));

    /// <summary>A stored line read back as a successful answer; null when missing or not in that form.</summary>
    public static LoginAnswer? fromstored(string? text)
    {
        var f = text?.Split(',');
        if (f is not { Length: 4 } || f[2].Length != StageFlagCount || f[3].Length != CharFlagCount) return null;
        if (!int.TryParse(f[0], NumberStyles.None, CultureInfo.InvariantCulture, out int lv)
            || !int.TryParse(f[1], NumberStyles.None, CultureInfo.InvariantCulture, out int rank)) return null;
        if (!f[2].All(c => c is '0' or '1') || !f[3].All(c => c is '0' or '1')) return null;
        return new LoginAnswer
        {
            Result = LoginResult.Success, maxlv = lv, maxrank = rank,
            stageflags = [.. f[2].Select(c => c == '1')], charflags = [.. f[3].Select(c => c == '1')],
        };
    }

    /// <summary>
    /// Puts a successful answer into the battle tables. The caps are kept within what the tables can hold
    /// (the experience table's length, 5-bit ranks) so a bad value cannot break every later battle.
    /// </summary>
    public void apply()
    {
        if (Result != LoginResult.Success) return;
        Availability.maxlv = Math.Clamp(maxlv, 1, Experience.Levels - 1);
        Availability.maxrank = Math.Clamp(maxrank, 1, RankLimit);
        var stages = Availability.nostage;
        for (int i = 0; i < StageFlagCount && i / 2 < stages.GetLength(0); i++) stages[i / 2, 3 + i % 2] = stageflags[i];
        var chars = Availability.nochar;
        for (int i = 0; i < CharFlagCount && i < chars.Length; i++) chars[i] = charflags[i];
    }
}
