using Game.Data;
using Game.Runtime;

namespace Game.Battle;

/// <summary>
/// Rolls what a fallen enemy leaves: equipment codes with options, money (top byte 0xFF) or hearts
/// (top byte 0xFE). One generator per roll; every chance is a float roll in [0, 100].
/// </summary>
public sealed class ItemDrop
{
    public const ulong MoneyTag = 0xFFUL << 56;
    public const ulong HartTag = 0xFEUL << 56;

    /// <summary>Heart drop size by difficulty.</summary>
    public readonly int[] hartdrop = [2, 4, 6, 12, 24];
    /// <summary>Extra results by enemy rank and difficulty.</summary>
    public readonly int[,] rwtable = { { 0, 0, 0, 0, 0 }, { 0, 0, 0, 0, 0 }, { 1, 1, 1, 2, 3 }, { 2, 2, 2, 3, 4 } };
    /// <summary>Most options per item and highest option grade, by difficulty.</summary>
    public readonly int[] maxrare = [2, 4, 5, 6, 7];
    public readonly int[,,,] eqs = Drops.eqs;
    public readonly int[,,,] options = Drops.options;

    // Working values of the item draw.
    public float ws;
    public float rnd;
    public long wid;

    private readonly IRandom _random;
    private readonly int[] _opts = new int[7];
    private readonly int[] _grades = new int[7];

    private static readonly int[] RareImmunity = [0, 5, 6];
    private static readonly int[] BossImmunity = [0, 1, 3, 4, 5, 6, 7];

    public ItemDrop(IRandom random) => _random = random;

    private float Roll() => _random.Range(0f, 100f);

    /// <summary>
    /// Up to seven results for one fallen enemy. a rarity bonus, b money bonus, c equipment drop rate
    /// (hundredths of a percent), d stage, e difficulty, h enemy rank, i extra drops, j special item chance.
    /// </summary>
    public ulong[] getDropItem(int a, int b, int c, int d, int e, int h, int i, int j)
    {
        var results = new ulong[7];
        if (h > 3 || h < 0) return results;
        int count = Math.Min(7, i + rwtable[h, e] + 1);
        float F = a / 5 + 20;
        int G = j / 100;
        long M = (long)(d + 6) * (e + 1) * (e + 1) * (e + 1) * (e == 4 ? 7 : 1);
        int R = Math.Max(c, -100) / 100 + 1;
        long T = b < -99 ? 0 : b + 100;
        int max = maxrare[e];

        switch (h)
        {
            case 0:
                if (Roll() >= R)
                {
                    results[0] = Money(M, T, 100);
                    break;
                }
                {
                    int n = 0;
                    float f = F;
                    while (n < max && Roll() < f)
                    {
                        _opts[n++] = OptionDraw(d, e);
                        f /= 2;
                    }
                    for (int k = 0; k < n; k++)
                        _grades[k] = _random.Range(0, max + 1) + _random.Range(max / 2 + 1, max + 1) - max;
                    results[0] = Pack(ItemDraw(d, e, h, G), n, e, n == 7 && Roll() < 4 ? RareImmunity : null);
                }
                break;
            case 1:
                if (Roll() < 4)
                {
                    results[0] = Hearts(e);
                    break;
                }
                results[0] = BossLikeItem(d, e, h, G, first: 1, F, extra: 10, max, n => n == 7 && Roll() < 4 ? RareImmunity : null);
                break;
            case 2:
                for (int k = 0; k < count; k++)
                {
                    if (Roll() < 5) results[k] = Hearts(e);
                    else if (k == 0 || Roll() < R)
                        results[k] = BossLikeItem(d, e, h, G, first: 1, F, extra: 5, max, n => n == 7 && Roll() < 8 ? BossImmunity : null);
                    else results[k] = Money(M, T, 5);
                }
                break;
            default:
                for (int k = 0; k < count; k++)
                {
                    results[k] = Roll() < 5
                        ? Hearts(e)
                        : BossLikeItem(d, e, h, G, first: 2, F, extra: 10, max, n => n == 7 && Roll() < 20 ? BossImmunity : null);
                }
                break;
        }
        return results;
    }

    private ulong Money(long m, long t, int divisor)
    {
        ulong amount = (ulong)(long)(_random.Range(0.8f, 1.2f) * m * t / divisor);
        return MoneyTag | (amount & 0x00FF_FFFF_FFFF_FFFFUL);
    }

    private ulong Hearts(int e) => HartTag | (uint)(_random.Range(0, hartdrop[e]) + hartdrop[e] / 2);

    /// <summary>
    /// Items of ranks 1-3: the first options always, further ones while a roll is below V + extra (V halving).
    /// The option count never exceeds the difficulty's limit, so an easy stage never drops a many-option item.
    /// </summary>
    private ulong BossLikeItem(int d, int e, int h, int g, int first, float v, int extra, int max, Func<int, int[]?> immunity)
    {
        int n = 0;
        int limit = Math.Min(7, Math.Max(first, max));
        while (n < first && n < limit) _opts[n++] = OptionDraw(d, e);
        while (n < limit && Roll() < v + extra)
        {
            _opts[n++] = OptionDraw(d, e);
            v /= 2;
        }
        for (int k = 0; k < n; k++) _grades[k] = _random.Range(max / 3, max + 1);
        return Pack(ItemDraw(d, e, h, g), n, e, immunity(n));
    }

    /// <summary>The stat of one option from the stage's option weights; 0 when no entry is reached.</summary>
    private int OptionDraw(int d, int e)
    {
        float r = Roll();
        int sum = 0;
        for (int k = 0; k < 8; k++)
        {
            sum += options[d, e, k, 1];
            if (sum > r) return options[d, e, k, 0];
        }
        return 0;
    }

    /// <summary>The item identifier: a fixed entry with chance G, else drawn by weight.</summary>
    private long ItemDraw(int d, int e, int h, int g)
    {
        rnd = Roll();
        ws = 0;
        bool boss = h >= 2;
        if (Roll() < g)
        {
            wid = eqs[d, e, boss ? 0 : 6, 0];
            return wid;
        }
        wid = 0;
        int from = boss ? 0 : 1, to = boss ? 5 : 6;
        for (int k = from; k <= to; k++)
        {
            ws += eqs[d, e, k, 1];
            if (ws > rnd)
            {
                wid = eqs[d, e, k, 0];
                break;
            }
        }
        return wid;
    }

    private ulong Pack(long id, int n, int e, int[]? immunity)
    {
        ulong code = (ulong)id << 56;
        if (n >= 5) _grades[0] = maxrare[e];
        for (int l = 0; l < n; l++)
        {
            if (_opts[l] == 0) break;
            int g = Math.Max(0, _grades[l]);
            int b = _opts[l] * 8 + g;
            if (l == 0 && immunity != null) b = 208 + immunity[_random.Range(0, immunity.Length)];
            code |= (ulong)(b & 0xFF) << (48 - 8 * l);
        }
        return code;
    }

    /// <summary>Re-rolls the option grades of one of the twelve codes param[5..16] (the dungeon's reward).</summary>
    public ulong getDropItem(ulong[] param)
    {
        ulong code = param[5 + _random.Range(0, 12)];
        ulong result = code & 0xFF00_0000_0000_0000UL;
        for (int l = 0; l < 7; l++)
        {
            int shift = 48 - 8 * l;
            int b = (int)((code >> shift) & 0xFF);
            if (b == 0) break;
            int q = b & 7;
            int nb = _random.Range(0, q + 1);
            int nc = _random.Range(0, nb + 1);
            result |= (ulong)((b & ~7) | (nb - nc / 2)) << shift;
        }
        return result;
    }
}
