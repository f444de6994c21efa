namespace Game.Desktop;

/// <summary>
/// Held for the life of the program so that a second copy started on the same data folder stops at once
/// instead of saving over the first one's progress.
/// </summary>
internal sealed class DataFolderLock : IDisposable
{
    private readonly FileStream _file;

    private DataFolderLock(FileStream file) => _file = file;

    public const string FileName = "game.lock";

    /// <summary>The lock, or null when another running copy holds it.</summary>
    public static DataFolderLock? TryAcquire(string dataDir)
    {
        try
        {
            var file = new FileStream(Path.Combine(dataDir, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new DataFolderLock(file);
        }
        catch (IOException)
        {
            return null;
        }
    }

    public void Dispose() => _file.Dispose();
}
