namespace Game.Core;

public partial class functions
{
    /// <summary>Rotates a 64-bit value right by n mod 64 bits.</summary>
    public static long RotateBit(long value, int n) => (long)ulong.RotateRight((ulong)value, n & 63);

    /// <summary>Number of 1 bits of a 32-bit value.</summary>
    public static int bitcount(uint bits) => System.Numerics.BitOperations.PopCount(bits);

    private long Scramble(long value, int rotation) => (long)dk ^ RotateBit(value, 64 - rotation);

    private long Unscramble(long field, int rotation) => RotateBit(field ^ (long)dk, rotation);

    private void SetAmounts(long exp, long lv, long money, long hart, int party)
    {
        _nowexp = Scramble(exp, Keys.RotateExp);
        _nowlv = Scramble(lv, Keys.RotateLv);
        _nowmoney = Scramble(money, Keys.RotateMoney);
        _nowhart = Scramble(hart, Keys.RotateHart);
        SetParty(party);
    }

    private void SetParty(int party) => _nowparty = dk ^ (party * Keys.PartyMultiplier);

    public long nowexp() => Unscramble(_nowexp, Keys.RotateExp);
    public long nowlv() => Unscramble(_nowlv, Keys.RotateLv);
    public long nowmoney() => Unscramble(_nowmoney, Keys.RotateMoney);
    public long nowhart() => Unscramble(_nowhart, Keys.RotateHart);
    public int nowparty() => (_nowparty ^ dk) / Keys.PartyMultiplier;

    /// <summary>Adds i (may be negative; nothing is checked) to the experience.</summary>
    public long nowexp(long i)
    {
        _nowexp = Scramble(nowexp() + i, Keys.RotateExp);
        return 0;
    }

    public long nowlv(long i)
    {
        _nowlv = Scramble(nowlv() + i, Keys.RotateLv);
        return 0;
    }

    public long nowmoney(long i)
    {
        _nowmoney = Scramble(nowmoney() + i, Keys.RotateMoney);
        return 0;
    }

    public long nowhart(long i)
    {
        _nowhart = Scramble(nowhart() + i, Keys.RotateHart);
        return 0;
    }

    /// <summary>Sets the experience to i when b is true; does nothing otherwise.</summary>
    public long nowexp(long i, bool b)
    {
        if (b) _nowexp = Scramble(i, Keys.RotateExp);
        return 0;
    }

    public long nowlv(long i, bool b)
    {
        if (b) _nowlv = Scramble(i, Keys.RotateLv);
        return 0;
    }

    public long nowmoney(long i, bool b)
    {
        if (b) _nowmoney = Scramble(i, Keys.RotateMoney);
        return 0;
    }

    public long nowhart(long i, bool b)
    {
        if (b) _nowhart = Scramble(i, Keys.RotateHart);
        return 0;
    }

    public int nowparty(int i, bool b)
    {
        if (b) SetParty(i);
        return 0;
    }

    /// <summary>True when n is a summoned unit (never collected, never in a party by choice).</summary>
    public static bool isdoll(int n) => n is 62 or 63 or 64 or 65 or 66 or 67 or 89 or 99 or 100;
}
