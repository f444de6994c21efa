using System.Text;
using System.Text.Json;

namespace Game.Runtime;

/// <summary>A lasting key-value store of texts. Changes reach the disk on <see cref="Flush"/>.</summary>
public interface IPreferenceStore
{
    bool HasKey(string key);
    string? GetString(string key);
    void SetString(string key, string value);
    void DeleteKey(string key);

    /// <summary>
    /// Writes the values to lasting storage. A store that cannot write does not throw: it keeps every value
    /// in memory, says why in <see cref="SaveProblem"/> and tries again at the next flush.
    /// </summary>
    void Flush();

    /// <summary>Why the last flush did not reach lasting storage; null when it did.</summary>
    SaveProblem? SaveProblem => null;

    /// <summary>The values of the previous save, or null when there is none to fall back on.</summary>
    IReadOnlyDictionary<string, string>? Backup => null;

    /// <summary>Takes the backup's values in place of the current ones, which the caller found bad; those do not become the next backup.</summary>
    void RestoreBackup() { }

    /// <summary>The backup failed the caller's checks too: it is set aside so that no later save overwrites it.</summary>
    void RejectBackup() { }

    /// <summary>How opening the store went; told once, so that the player hears of it once.</summary>
    StoreRecovery TakeRecovery() => StoreRecovery.None;
}

public enum StoreRecovery
{
    None,
    /// <summary>The newest file was missing or damaged and the backup stood in for it.</summary>
    Restored,
    /// <summary>The newest file was damaged and set aside, and no backup could stand in for it.</summary>
    Lost,
}

/// <summary>A store in memory; for tests. Counts flushes so a test can see that a save reached the store.</summary>
public sealed class MemoryPreferenceStore : IPreferenceStore
{
    public Dictionary<string, string> Values { get; } = new(StringComparer.Ordinal);
    public int Flushes { get; private set; }

    /// <summary>The previous save; null when there is none.</summary>
    public Dictionary<string, string>? BackupValues { get; set; }
    public bool BackupRejected { get; private set; }
    /// <summary>Told once by <see cref="TakeRecovery"/>.</summary>
    public StoreRecovery Recovery { get; set; }
    /// <summary>While set, every flush fails with this problem.</summary>
    public SaveProblem? FailWith { get; set; }
    public SaveProblem? SaveProblem { get; private set; }

    public bool HasKey(string key) => Values.ContainsKey(key);
    public string? GetString(string key) => Values.GetValueOrDefault(key);
    public void SetString(string key, string value) => Values[key] = value;
    public void DeleteKey(string key) => Values.Remove(key);

    public void Flush()
    {
        Flushes++;
        SaveProblem = FailWith;
    }

    public IReadOnlyDictionary<string, string>? Backup => BackupValues;

    public void RestoreBackup()
    {
        if (BackupValues == null) return;
        Values.Clear();
        foreach (var (k, v) in BackupValues) Values[k] = v;
    }

    public void RejectBackup()
    {
        BackupRejected = BackupValues != null;
        BackupValues = null;
    }

    public StoreRecovery TakeRecovery()
    {
        var r = Recovery;
        Recovery = StoreRecovery.None;
        return r;
    }
}

/// <summary>
/// The store as one JSON file. A flush writes a temporary file beside it and forces it to disk, makes a
/// copy of the old file the same way, then renames the copy to <c>.bak</c> and the temporary file over the
/// old one: a kill at any moment leaves both the save and its backup whole. The file carries a digest of
/// its values, so a flipped bit anywhere in it is caught. A damaged file is moved aside (never
/// overwritten) and the backup, if readable, is used instead. File-system trouble on a flush (no space,
/// read-only, a directory in the way) is reported in <see cref="SaveProblem"/>; the values stay in memory.
/// </summary>
public sealed class FilePreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private readonly ILog _log;
    // Files found damaged that could not be moved aside yet; moved before anything is written.
    private readonly List<string> _setAside = [];
    // The current file was rejected by the caller: it must not become the backup.
    private bool _currentRejected;
    // The values came from the backup file and nothing has been written since.
    private bool _backupInUse;
    private StoreRecovery _recovery;

    public string FilePath { get; }
    public string BackupPath => FilePath + ".bak";
    private string TempPath => FilePath + ".tmp";
    private string BackupTempPath => BackupPath + ".tmp";
    private string Folder => Path.GetDirectoryName(Path.GetFullPath(FilePath))!;

    /// <summary>The key of the digest in the file; it never shows among the values.</summary>
    public const string DigestKey = "prefs.sha256";

    /// <summary>Test hook: runs after the temporary file is on disk and before it replaces the store.</summary>
    internal Action? AfterTemporaryWrite { get; set; }
    /// <summary>Test hook: runs before each file is written, with its path (a test throws a disk-full error here).</summary>
    internal Action<string>? BeforeWrite { get; set; }

    /// <summary>Asked before every write; a problem returned stops the write (the desktop: the data folder lock is not held).</summary>
    public Func<SaveProblem?>? WriteGate { get; set; }

    public SaveProblem? SaveProblem { get; private set; }

    public FilePreferenceStore(string filePath, ILog log)
    {
        FilePath = filePath;
        _log = log;
        Directory.CreateDirectory(Folder);
        Load();
    }

    private void Load()
    {
        var read = TryRead(FilePath, out var values);
        if (read == ReadResult.Read)
        {
            Replace(values);
            // A damaged backup is kept aside rather than overwritten by the next save.
            if (TryRead(BackupPath, out _) == ReadResult.Damaged) SetAside(BackupPath);
            return;
        }
        if (read == ReadResult.Unreadable)
        {
            // Locked or not permitted is not damage: moving it aside and saving over it would lose the player's data.
            throw new SaveUnreadableException(FilePath, _lastError);
        }
        // Missing or damaged: the backup stands in. One that cannot be opened stops the start before anything moves.
        var backup = TryRead(BackupPath, out var backupValues);
        if (backup == ReadResult.Unreadable) throw new SaveUnreadableException(BackupPath, _lastError);
        if (read == ReadResult.Damaged) SetAside(FilePath);
        if (backup == ReadResult.Read)
        {
            Replace(backupValues);
            _backupInUse = true;
            _recovery = StoreRecovery.Restored;
            _log.Warn($"loaded the previous save from {BackupPath}");
        }
        else if (read == ReadResult.Damaged)
        {
            _recovery = StoreRecovery.Lost;
        }
        if (backup == ReadResult.Damaged) SetAside(BackupPath);
    }

    /// <summary>Moves a damaged file aside under a name of its own; when the folder refuses, it is moved before the next write.</summary>
    private void SetAside(string path)
    {
        if (!_setAside.Contains(path)) _setAside.Add(path);
        try
        {
            MoveSetAside();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warn($"the damaged file {path} could not be moved aside ({e.Message}); nothing is saved until it can be");
        }
    }

    private void MoveSetAside()
    {
        while (_setAside.Count > 0)
        {
            var path = _setAside[0];
            if (File.Exists(path))
            {
                var stamp = $"{path}.damaged-{DateTime.UtcNow:yyyyMMdd-HHmmss}";
                // A second damaged file within the same second must neither replace the first nor fail the start.
                var aside = stamp;
                for (int n = 2; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{stamp}-{n}";
                File.Move(path, aside);
                _log.Warn($"the save file {path} could not be read; it was moved to {aside}");
            }
            _setAside.RemoveAt(0);
        }
    }

    private void Replace(IEnumerable<KeyValuePair<string, string>> values)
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
            // Files written before the digest have none; they are taken as they are.
            if (parsed.Remove(DigestKey, out var digest) ? digest != Digest(parsed) : parsed.Keys.Any(NearDigestKey)) return ReadResult.Damaged;
            values = parsed;
            return ReadResult.Read;
        }
        catch (JsonException)
        {
            return ReadResult.Damaged;
        }
    }

    /// <summary>The digest's own name with one bit flipped: without this the file would pass for one from before the digest.</summary>
    private static bool NearDigestKey(string key)
    {
        if (key.Length != DigestKey.Length) return false;
        int bits = 0;
        for (int i = 0; i < key.Length; i++) bits += System.Numerics.BitOperations.PopCount((uint)(key[i] ^ DigestKey[i]));
        return bits == 1;
    }

    /// <summary>SHA-256 over the values in key order, each key and value with its length before it.</summary>
    private static string Digest(IReadOnlyDictionary<string, string> values)
    {
        var hash = new Sha256();
        var length = new byte[4];
        void Add(string text)
        {
            var bytes = Encoding.UTF8.GetBytes(text);
            System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(length, bytes.Length);
            hash.Append(length);
            hash.Append(bytes);
        }
        foreach (var key in values.Keys.Where(k => k != DigestKey).Order(StringComparer.Ordinal))
        {
            Add(key);
            Add(values[key]);
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    public bool HasKey(string key) => _values.ContainsKey(key);
    public string? GetString(string key) => _values.GetValueOrDefault(key);
    public void SetString(string key, string value) => _values[key] = value;
    public void DeleteKey(string key) => _values.Remove(key);

    public IReadOnlyDictionary<string, string>? Backup =>
        !_backupInUse && TryRead(BackupPath, out var values) == ReadResult.Read ? values : null;

    public void RestoreBackup()
    {
        if (Backup is not { } values) return;
        Replace(values);
        _currentRejected = true;
        _backupInUse = true;
        _log.Warn($"the save in {FilePath} failed its check; loaded the previous save from {BackupPath}");
    }

    public void RejectBackup()
    {
        if (File.Exists(BackupPath)) SetAside(BackupPath);
    }

    public StoreRecovery TakeRecovery()
    {
        var r = _recovery;
        _recovery = StoreRecovery.None;
        return r;
    }

    public void Flush()
    {
        try
        {
            if (WriteGate?.Invoke() is { } refused)
            {
                Fail(refused);
                return;
            }
            Write();
            if (SaveProblem != null) _log.Info($"the game is saved again in {Folder}");
            SaveProblem = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            var problem = SaveProblem.From(e, Folder, [FilePath, TempPath, BackupPath, BackupTempPath]);
            // A half-written copy would only take space; the save and its backup are as they were.
            Remove(TempPath);
            Remove(BackupTempPath);
            Fail(problem);
        }
    }

    private void Write()
    {
        MoveSetAside();
        var file = new Dictionary<string, string>(_values, StringComparer.Ordinal);
        file.Remove(DigestKey);
        file[DigestKey] = Digest(file);
        WriteDurably(TempPath, JsonSerializer.SerializeToUtf8Bytes(file, PreferenceJson.Default.DictionaryStringString));
        AfterTemporaryWrite?.Invoke();
        if (!_currentRejected && File.Exists(FilePath))
        {
            WriteDurably(BackupTempPath, File.ReadAllBytes(FilePath));
            File.Move(BackupTempPath, BackupPath, overwrite: true);
        }
        File.Move(TempPath, FilePath, overwrite: true);
        _currentRejected = false;
        _backupInUse = false;
    }

    private void WriteDurably(string path, byte[] bytes)
    {
        BeforeWrite?.Invoke(path);
        using var fs = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        fs.Write(bytes);
        fs.Flush(flushToDisk: true);
    }

    private static void Remove(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A read-only folder keeps it; the next save replaces it.
        }
    }

    /// <summary>Trouble found before any save (the desktop's folder lock): said now, not again at the first save.</summary>
    public void Report(SaveProblem problem) => Fail(problem);

    private void Fail(SaveProblem problem)
    {
        // Once per kind of trouble, not at every save.
        if (SaveProblem != problem) _log.Error(problem.Message);
        SaveProblem = problem;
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
