namespace Game.Equipment;

/// <summary>Prices and power-up limits by rarity 0-7, shared by the equipment screen and the lab.</summary>
public static class EquipTables
{
    /// <summary>Sell price of one item by rarity.</summary>
    public static readonly int[] itemvalue = [10, 200, 500, 1000, 2000, 5000, 10000, 30000];

    /// <summary>Highest grade an option can be powered up to.</summary>
    public static readonly int[] GradeCap = [4, 4, 5, 5, 5, 6, 6, 7];

    /// <summary>Money cost of a power-up is this factor times the square of the option grade sum.</summary>
    public static readonly long[] MoneyFactor = [1000, 1000, 3000, 10000, 20000, 50000, 100000, 2000000];

    /// <summary>Heart cost of a power-up is the floor of this factor times the option grade sum.</summary>
    public static readonly double[] HeartFactor = [0, 0, 0, 0, 0, 0, 0.5, 4.0];
}
