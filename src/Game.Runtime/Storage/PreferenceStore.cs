using System.Text.Json;

namespace Game.Runtime;

/// <summary>A lasting key-value store of texts. Changes reach the disk on <see cref="Flush"/>.</summary>
public interface IPreferenceStore
{
    bool HasKey(string key);
    string? GetString(string key);
    void SetString(string key, string value);
    void DeleteKey(string key);
    void Flush();
}

/// <summary>A store in memory; for tests. Counts flushes so a test can see that a save reached the store.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    public Dictionary<string, string> Values { get; } = new(StringComparer.Ordinal);
    public int Flushes { get; private set; }

    public bool HasKey(string key) => Values.ContainsKey(key);
    public string? GetString(string key) => Values.GetValueOrDefault(key);
    public void SetString(string key, string value) => Values[key] = value;
    public void DeleteKey(string key) => Values.Remove(key);
    public void Flush() => Flushes++;
}

/// <summary>
/// The store as one JSON file. A flush writes a temporary file beside it, forces it to disk and renames
/// it over the old file, after copying the old file to <c>.bak</c>: a crash at any moment leaves either the
/// old or the new file whole. A damaged file is moved aside (never overwritten) and the backup, if
/// readable, is used instead.
/// </summary>
public sealed class FilePreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private readonly ILog _log;

    public string FilePath { get; }
    public string BackupPath => FilePath + ".bak";
    private string TempPath => FilePath + ".tmp";

    /// <summary>Test hook: runs after the temporary file is on disk and before it replaces the store.</summary>
    internal Action? AfterTemporaryWrite { get; set; }

    public FilePreferenceStore(string filePath, ILog log)
    {
        FilePath = filePath;
        _log = log;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
        Load();
    }

    private void Load()
    {
        var read = TryRead(FilePath, out var values);
        if (read == ReadResult.Read)
        {
            Replace(values);
            return;
        }
        if (read == ReadResult.Unreadable)
        {
            // Locked or not permitted is not damage: moving it aside and saving over it would lose the player's data.
            throw new SaveUnreadableException(FilePath, _lastError);
        }
        if (read == ReadResult.Damaged)
        {
            var stamp = $"{FilePath}.damaged-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
            // A second damaged file within the same second must neither replace the first nor fail the start.
            var aside = stamp;
            for (int n = 2; File.Exists(aside); n++) aside = $"{stamp}-{n}";
            File.Move(FilePath, aside);
            _log.Warn($"the save file {FilePath} could not be read; it was moved to {aside}");
        }
        if (TryRead(BackupPath, out values) == ReadResult.Read)
        {
            Replace(values);
            _log.Warn($"loaded the previous save from {BackupPath}");
        }
    }

    private void Replace(Dictionary<string, string> values)
    {
        _values.Clear();
        foreach (var (k, v) in values) _values[k] = v;
    }

    private enum ReadResult { Missing, Read, Damaged, Unreadable }

    private Exception? _lastError;

    private ReadResult TryRead(string path, out Dictionary<string, string> values)
    {
        values = [];
        if (!File.Exists(path)) return ReadResult.Missing;
        byte[] bytes;
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                bytes = File.ReadAllBytes(path);
                break;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Another program (a backup tool, a virus scanner) may hold it for a moment.
                _lastError = e;
                if (attempt == 3) return ReadResult.Unreadable;
                Thread.Sleep(50);
            }
        }
        try
        {
            var parsed = JsonSerializer.Deserialize(bytes, PreferenceJson.Default.DictionaryStringString);
            if (parsed == null) return ReadResult.Damaged;
            values = parsed;
            return ReadResult.Read;
        }
        catch (JsonException)
        {
            return ReadResult.Damaged;
        }
    }

    public bool HasKey(string key) => _values.ContainsKey(key);
    public string? GetString(string key) => _values.GetValueOrDefault(key);
    public void SetString(string key, string value) => _values[key] = value;
    public void DeleteKey(string key) => _values.Remove(key);

    public void Flush()
    {
        var bytes = JsonSerializer.SerializeToUtf8Bytes(_values, PreferenceJson.Default.DictionaryStringString);
        using (var fs = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        AfterTemporaryWrite?.Invoke();
        if (File.Exists(FilePath)) File.Copy(FilePath, BackupPath, overwrite: true);
        File.Move(TempPath, FilePath, overwrite: true);
    }
}

/// <summary>The save file exists but cannot be opened (locked by another program, or not permitted).</summary>
public sealed class SaveUnreadableException(string path, Exception? cause)
    : IOException($"the save file {path} exists but cannot be read ({cause?.Message ?? "unknown reason"}); it was left untouched", cause)
{
    public string FilePath { get; } = path;
}

[System.Text.Json.Serialization.JsonSourceGenerationOptions(WriteIndented = true)]
[System.Text.Json.Serialization.JsonSerializable(typeof(Dictionary<string, string>))]
internal sealed partial class PreferenceJson : System.Text.Json.Serialization.JsonSerializerContext
{
}
