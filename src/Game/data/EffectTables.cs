namespace Game.Data;

/// <summary>Screen shake per effect picture and the sounds of the status warning marks.</summary>
public static class EffectTables
{
    /// <summary>Shake length in frames when effect picture n is shown (heavy hits shake, the rest do not).</summary>
    public static readonly int[] EffectShakeT = BuildShake();

    /// <summary>Sound of each of the thirteen warning marks of the per-second status check (1000 = rare appearance).</summary>
    public static readonly int[] weakse = [2, 20, 13, 13, 13, 21, 1000, 13, 6, 6, 32, 32, 27];

    private static int[] BuildShake()
    {
        var t = new int[100];
        t[15] = 60;
        t[34] = 60;
        t[26] = 40;
        t[23] = 10;
        t[27] = 10;
        return t;
    }
}
