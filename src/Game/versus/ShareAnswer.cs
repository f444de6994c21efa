using Game.Runtime;

namespace Game.Versus;

/// <summary>
/// The values the share answer is proved with; the server uses the same. Settings ("share.proof",
/// "share.addend") with these defaults.
/// </summary>
public sealed record ShareKeys
{
    public int shareproof { get; init; } = 0x6A09E667;
    public int shareaddend { get; init; } = 7919;

    public static ShareKeys Default { get; } = new();

    /// <summary>Reads the two settings; a missing one keeps its default, and so does one that is not a number, with a warning.</summary>
    public static ShareKeys FromSettings(IReadOnlyDictionary<string, string> settings, ILog? log = null)
    {
        int Get(string name, int fallback)
        {
            if (!settings.TryGetValue(Core.ClientSettings.ShareKeyPrefix + name, out var s)) return fallback;
            if (Numbers.TryInt(s, out int v)) return v;
            log?.Warn($"setting \"{Core.ClientSettings.ShareKeyPrefix}{name}\" should be a whole number, not \"{s}\"; using its default");
            return fallback;
        }
        return new ShareKeys { shareproof = Get("proof", Default.shareproof), shareaddend = Get("addend", Default.shareaddend) };
    }

    /// <summary>The fixed share transform: XOR with the proof constant, then subtract the addend.</summary>
    public int transform(int v) => unchecked((v ^ shareproof) - shareaddend);
}

public enum ShareResult
{
    /// <summary>Transport error or an answer without exactly three fields: the failure message stays.</summary>
    Failure,
    /// <summary>A well-formed answer that does not prove the reward: already taken today.</summary>
    Refused,
    Granted,
}

/// <summary>The share answer (answer to "t"): identifier, an unread field, and the proof word.</summary>
public static class ShareAnswer
{
    public const int FieldCount = 3;

    public static ShareResult check(string? text, string uuid, int nonce, ShareKeys keys)
    {
        if (text == null) return ShareResult.Failure;
        var f = text.Split(':', FieldCount + 1);
        if (f.Length != FieldCount) return ShareResult.Failure;
        if (f[0] != uuid || !Numbers.TryInt(f[2], out int proof)) return ShareResult.Refused;
        return keys.transform(proof) == nonce ? ShareResult.Granted : ShareResult.Refused;
    }
}
