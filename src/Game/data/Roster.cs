namespace Game.Data;

/// <summary>Which character identifiers may stand where: the recruitable roster, summons, placeholders.</summary>
public static class Roster
{
    /// <summary>Summoned units: never drawn as enemies, never recruited.</summary>
    public static readonly int[] Summons = [62, 63, 64, 65, 66, 67, 89, 99, 100];

    /// <summary>Rows that are not fighters (0 the empty slot, 68 a dummy, 72-74 the flying-object disguise).</summary>
    public static readonly int[] Placeholders = [0, 68, 72, 73, 74];

    /// <summary>
    /// The 81 characters a player can own (each has its full-enhancement trophy). 69-71 are dungeon-only,
    /// 85/86 only appear through another character's skill and 91 is a transformed form.
    /// </summary>
    public static readonly int[] Collectable = BuildCollectable();

    /// <summary>Owned by a new player (1, 2, 42) or handed out by the starter gift (23, 47, 55).</summary>
    public static readonly int[] Starters = [1, 2, 42, 23, 47, 55];

    /// <summary>Whether character id is in a character set (four words, id in bit id % 32 of word 3 - id / 32).</summary>
    public static bool InSet(int[] set, int id) => id >= 0 && id < 128 && ((set[3 - id / 32] >> (id % 32)) & 1) != 0;

    public static bool IsSummon(int id) => Array.IndexOf(Summons, id) >= 0;

    public static bool IsPlaceholder(int id) => Array.IndexOf(Placeholders, id) >= 0;

    public static bool IsCollectable(int id) => Array.IndexOf(Collectable, id) >= 0;

    private static int[] BuildCollectable()
    {
        var ids = new List<int>();
        for (int c = 1; c <= 61; c++) ids.Add(c);
        for (int c = 75; c <= 84; c++) ids.Add(c);
        ids.AddRange([87, 88, 90, 92, 93, 94, 95, 96, 97, 98]);
        return [.. ids];
    }
}
