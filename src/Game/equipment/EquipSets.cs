namespace Game.Equipment;

/// <summary>
/// The two stored equipment sets inside the item slots: set k is a party word at 474 + k and the six
/// equipped codes (high, low) from 476 + 12k. The equipment and party screens both store and apply them.
/// </summary>
public static class EquipSets
{
    public const int PartyAt = 474, CodesAt = 476;
    private const int Equipped = 6, Slots = 234;

    public static bool isset(int index) => index is 0 or 1;

    /// <summary>Set k's party word; 0 when nothing is stored.</summary>
    public static int party(int[] items, int index) => items[PartyAt + index];

    /// <summary>Stored code i (0-5) of set k.</summary>
    public static ulong code(int[] items, int index, int i) => ItemCode.code(items[CodesAt + 12 * index + 2 * i], items[CodesAt + 12 * index + 2 * i + 1]);

    /// <summary>Stores the party word and the six equipped codes as set <paramref name="index"/>.</summary>
    public static void store(int[] items, int party, int index)
    {
        items[PartyAt + index] = party;
        Array.Copy(items, 0, items, CodesAt + 12 * index, 2 * Equipped);
    }

    /// <summary>
    /// Brings the stored codes of set <paramref name="index"/> into equipped slots 0-5: each is searched from
    /// its own slot onwards and swapped in; where it is missing, the slot's current item moves to the first
    /// empty inventory slot (it stays when there is none). <paramref name="swap"/> exchanges two slots with
    /// whatever the screen keeps beside them. True when every stored code was found.
    /// </summary>
    public static bool apply(int[] items, int index, bool ignorelock, Action<int, int> swap)
    {
        int mask = ignorelock ? 0x7fffffff : -1;
        bool complete = true;
        int at = CodesAt + 12 * index;
        for (int i = 0; i < Equipped; i++)
        {
            int hi = items[at + 2 * i], lo = items[at + 2 * i + 1];
            int found = -1;
            for (int s = i; s < Slots && found < 0; s++)
                if ((items[2 * s] & mask) == (hi & mask) && items[2 * s + 1] == lo) found = s;
            if (found >= 0)
            {
                if (found != i) swap(i, found);
                continue;
            }
            complete = false;
            if (items[2 * i] == 0) continue;
            for (int s = Equipped; s < Slots; s++)
                if (items[2 * s] == 0)
                {
                    swap(i, s);
                    break;
                }
        }
        return complete;
    }
}
