namespace Game.Core;

public partial class functions
{
    /// <summary>Rotates a 64-bit value right by n mod 64 bits.</summary>
    public static long RotateBit(long value, int n) => (long)ulong.RotateRight((ulong)value, n & 63);

    /// <summary>Number of 1 bits of a 32-bit value.</summary>
    public static int bitcount(uint bits) => System.Numerics.BitOperations.PopCount(bits);

    public long nowexp() => Player.nowexp();
    public long nowlv() => Player.nowlv();
    public long nowmoney() => Player.nowmoney();
    public long nowhart() => Player.nowhart();
    public int nowparty() => Player.nowparty();

    /// <summary>Adds i (may be negative; nothing is checked) to the experience.</summary>
    public long nowexp(long i) => Player.nowexp(i);
    public long nowlv(long i) => Player.nowlv(i);
    public long nowmoney(long i) => Player.nowmoney(i);
    public long nowhart(long i) => Player.nowhart(i);

    /// <summary>Sets the experience to i when b is true; does nothing otherwise.</summary>
    public long nowexp(long i, bool b) => Player.nowexp(i, b);
    public long nowlv(long i, bool b) => Player.nowlv(i, b);
    public long nowmoney(long i, bool b) => Player.nowmoney(i, b);
    public long nowhart(long i, bool b) => Player.nowhart(i, b);
    public int nowparty(int i, bool b) => Player.nowparty(i, b);

    /// <summary>True when n is a summoned unit (never collected, never in a party by choice).</summary>
    public static bool isdoll(int n) => n is 62 or 63 or 64 or 65 or 66 or 67 or 89 or 99 or 100;
}
