using Game.Equipment;

namespace Game.Server;

/// <summary>
/// What an uploaded party (the defence party, or the attacking party of a challenge) may hold: what the game
/// can make under this server's caps. The item codes are read with the game's own decoding.
/// </summary>
public sealed class PartyRules(ServerOptions options)
{
    /// <summary>Highest skill level the party screen raises a skill to.</summary>
    public const int SkillLevelCap = 20;
    /// <summary>The highest grade the drops roll (the hardest difficulty's); power-up and the lab never go past it.</summary>
    public const int GradeCap = 7;

    private readonly SortedSet<int> _released = ServerOptions.NumberList(options.Characters, 127);

    /// <summary>Why the party is refused, or null when it is one the game can field.</summary>
    public string? Refusal(Defence d)
    {
        if (d.Level < 1 || d.Level > options.MaxLevel) return $"level {d.Level} above the cap {options.MaxLevel}";
        for (int m = 0; m < 3; m++)
        {
            int c = d.Chars[m];
            if (c != 0 && !_released.Contains(c)) return $"character {c} is not released";
            int word = d.Skills[m];
            int rank = word >> 20;
            if (rank > options.MaxRank) return $"rank {rank} above the cap {options.MaxRank}";
            for (int k = 0; k < 4; k++)
                if ((word >> (15 - 5 * k) & 31) > SkillLevelCap) return $"skill level {word >> (15 - 5 * k) & 31} above {SkillLevelCap}";
        }
        foreach (ulong code in d.Items)
            if (ItemRefusal(code) is { } why) return $"item {code}: {why}";
        return null;
    }

    /// <summary>Why an item code cannot exist, or null; 0 is the empty slot.</summary>
    public static string? ItemRefusal(ulong code)
    {
        if (code == 0) return null;
        int id = ItemCode.getEquipitemID(code);
        if (id < 1 || id >= Game.Data.Items.Count) return $"unknown identifier {id}";
        int rare = ItemCode.getEquipitemrare(code);
        // Every code the game makes packs its options from option 0 without gaps: one past the rarity is forged.
        for (int i = rare; i < 7; i++)
            if (ItemCode.option(code, i) != 0) return $"more options than its rarity {rare}";
        for (int i = 0; i < rare; i++)
            if (ItemCode.option(code, i) % 8 > GradeCap) return "a grade past the cap";
        return null;
    }
}
