using Game.Runtime;

namespace Game.Desktop;

/// <summary>
/// Held for the life of the program so that a second copy started on the same data folder stops at once
/// instead of saving over the first one's progress. When the lock file cannot be made at all (a read-only
/// folder, a directory in its place) the game runs without saving and asks again before each save.
/// </summary>
internal sealed class DataFolderLock(string dataDir) : IDisposable
{
    private FileStream? _file;

    public const string FileName = "game.lock";

    private string LockPath => Path.Combine(dataDir, FileName);

    /// <summary>Why the lock is not held; null while it is.</summary>
    public SaveProblem? Problem { get; private set; }

    /// <summary>Another running copy holds the folder.</summary>
    public bool HeldElsewhere => Problem?.Kind == SaveProblemKind.InUse;

    /// <summary>Takes the lock unless it is held already; true while this copy holds it.</summary>
    public bool TryTake()
    {
        if (_file != null) return true;
        try
        {
            _file = new FileStream(LockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            Problem = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Problem = SaveProblem.IsSharingViolation(e)
                ? new SaveProblem(SaveProblemKind.InUse, dataDir, FileName)
                : SaveProblem.From(e, dataDir, [LockPath]);
            return false;
        }
    }

    public void Dispose() => _file?.Dispose();
}
