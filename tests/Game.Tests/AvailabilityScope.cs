using Game.Data;

namespace Game.Tests;

/// <summary>
/// Changes the process-wide caps and release flags for one test and puts the previous ones back when
/// disposed.
/// </summary>
public sealed class AvailabilityScope : IDisposable
{
    private readonly (int, int, bool[,], bool[]) _saved =
        (Availability.maxlv, Availability.maxrank, (bool[,])Availability.nostage.Clone(), (bool[])Availability.nochar.Clone());

    /// <summary>Releases exactly the given characters.</summary>
    public static AvailabilityScope Only(params int[] chars)
    {
        var scope = new AvailabilityScope();
        Availability.nochar = new bool[Availability.nochar.Length];
        foreach (int c in chars) Availability.nochar[c] = true;
        return scope;
    }

    /// <summary>Every collectable character released.</summary>
    public static AvailabilityScope All() => Only(Roster.Collectable);

    public void Dispose() =>
        (Availability.maxlv, Availability.maxrank, Availability.nostage, Availability.nochar) = _saved;
}
