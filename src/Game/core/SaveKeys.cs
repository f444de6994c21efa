using Game.Runtime;

namespace Game.Core;

/// <summary>
/// The fixed keys of the save record and of the in-memory scramble. Changing one makes every existing
/// save unreadable, so they are settings with these defaults rather than numbers spread through the code.
/// </summary>
public sealed record SaveKeys
{
    /// <summary>Record key: XOR key of every stored element and of the in-memory scramble.</summary>
    public int dk { get; init; } = 0x2B7E1516;
    /// <summary>Checksum key: XOR key of the stored checksum.</summary>
    public int dc { get; init; } = 0x3C6EF372;
    /// <summary>
    /// Keys of the login exchange; the server must use the same. Both stay below 2^24 and ky2 times the largest
    /// check sum (480) stays below ky1, so the single-precision proof check is exact and the scrambled values
    /// fit a 32-bit word. ky2 is never 0 or -1.
    /// </summary>
    public int ky1 { get; init; } = 0xB7E151;
    public int ky2 { get; init; } = 0x1D2B;
    /// <summary>Left rotations of experience, level, money and hearts in memory (distinct, 1-63).</summary>
    public int RotateExp { get; init; } = 13;
    public int RotateLv { get; init; } = 29;
    public int RotateMoney { get; init; } = 41;
    public int RotateHart { get; init; } = 53;
    /// <summary>Multiplier of the party word in memory; 0xFFFFFF times it stays below 2^31.</summary>
    public int PartyMultiplier { get; init; } = 97;

    public static SaveKeys Default { get; } = new();

    /// <summary>
    /// Reads overrides ("save.dk", "save.dc", ...) from the program's settings; anything missing keeps its default,
    /// and so does a value that is not a number, with a warning. Keys that do not fit together all fall back.
    /// </summary>
    public static SaveKeys FromSettings(IReadOnlyDictionary<string, string> settings, ILog? log = null)
    {
        int Get(string name, int fallback)
        {
            if (!settings.TryGetValue(ClientSettings.SaveKeyPrefix + name, out var s)) return fallback;
            if (int.TryParse(s, out var v)) return v;
            log?.Warn($"setting \"{ClientSettings.SaveKeyPrefix}{name}\" should be a whole number, not \"{s}\"; using its default");
            return fallback;
        }
        var d = Default;
        var keys = new SaveKeys
        {
            dk = Get("dk", d.dk),
            dc = Get("dc", d.dc),
            ky1 = Get("ky1", d.ky1),
            ky2 = Get("ky2", d.ky2),
            RotateExp = Get("rotate.exp", d.RotateExp),
            RotateLv = Get("rotate.lv", d.RotateLv),
            RotateMoney = Get("rotate.money", d.RotateMoney),
            RotateHart = Get("rotate.hart", d.RotateHart),
            PartyMultiplier = Get("party.multiplier", d.PartyMultiplier),
        };
        if (keys.IsValid) return keys;
        log?.Warn("settings \"save.rotate.*\" and \"save.party.multiplier\" do not fit together; using the built-in save keys");
        return d;
    }

    public bool IsValid =>
        PartyMultiplier >= 1 && 0xFFFFFFL * PartyMultiplier < (1L << 31)
        && new[] { RotateExp, RotateLv, RotateMoney, RotateHart }.All(r => r is >= 1 and <= 63)
        && new[] { RotateExp, RotateLv, RotateMoney, RotateHart }.Distinct().Count() == 4;
}
