namespace Game.Versus;

/// <summary>
/// The user record (answer to "l" and "n"): 0 loaded mark, 1 name, 2 unused, 3 "0" while last season's reward
/// is uncollected, 4 challenges used, 5 last season's rank, 6 its points, 7 attack wins, 8 attack losses,
/// 9 defence wins, 10 defence battles, 11 points, 12 rank, 13 ranked players, 14 marker, 15 server id.
/// </summary>
public static class UserRecord
{
    public const int FieldCount = 16;
    public const int Name = 1;
    public const int RewardOpen = 3;
    public const int Challenges = 4;
    public const int LastRank = 5;
    public const int LastPoints = 6;
    public const int AttackWins = 7;
    public const int AttackLosses = 8;
    public const int DefenceWins = 9;
    public const int DefenceBattles = 10;
    public const int Points = 11;
    public const int Rank = 12;
    public const int Ranked = 13;
    public const int Marker = 14;
    public const int Id = 15;

    /// <summary>The counts the lobby computes with must be numbers, so it never has to guess.</summary>
    public static bool isvalid(string[] f)
    {
        if (f.Length != FieldCount || f[0].Length == 0) return false;
        for (int i = RewardOpen; i <= Ranked; i++)
            if (!Numbers.IsInt(f[i])) return false;
        return Numbers.IsULong(f[Id]);
    }
}
