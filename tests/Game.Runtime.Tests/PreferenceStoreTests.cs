/*
 * Checks how saved preferences are written, read back and recovered when the file is damaged,
 * missing or locked. File tests run in their own temporary folder; opening a new store on the same
 * path plays the part of a program restart. The store loads the file when it is constructed and
 * writes on Flush, keeping the previous save as a backup. Later classes cover the in-memory store
 * and the choice of the user's data folder.
 */
using System.Text;

namespace Game.Runtime.Tests;

/// <summary>A fresh folder per test, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    /// <summary>
    /// The random name keeps test classes that run in parallel apart. System.IO.Path is written out
    /// in full because Path alone means this property inside the class.
    /// </summary>
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "rt-tests-" + Guid.NewGuid().ToString("N"));

    public TempFolder() => Directory.CreateDirectory(Path);

    /// <summary>
    /// Only builds a path; nothing is created on disk.
    /// </summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);

    public string[] Names() => Directory.GetFiles(Path).Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    public void Dispose()
    {
        if (Directory.Exists(Path)) Directory.Delete(Path, recursive: true);
    }
}

public sealed class FilePreferenceStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so folder and log start out
    /// empty every time.
    /// </summary>
    private readonly TempFolder _dir = new();
    private readonly MemoryLog _log = new();
    private string SavePath => _dir.File("save.json");

    public void Dispose() => _dir.Dispose();

    private FilePreferenceStore Open() => new(SavePath, _log);

    /// <summary>
    /// The quotes, the line break and the Japanese text must survive escaping and encoding. The
    /// empty log shows that a first start without any save file is not reported as a problem.
    /// </summary>
    [Fact]
    public void ValuesSurviveAFlushAndReopen()
    {
        var store = Open();
        Assert.False(store.HasKey("name"));
        store.SetString("name", "勇者\"ゆうしゃ\"\n");
        store.SetString("gold", "120");
        store.SetString("gone", "x");
        store.DeleteKey("gone");
        store.Flush();

        var again = Open();
        Assert.Equal("勇者\"ゆうしゃ\"\n", again.GetString("name"));
        Assert.Equal("120", again.GetString("gold"));
        Assert.False(again.HasKey("gone"));
        Assert.Null(again.GetString("gone"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void TheStoreCreatesItsFolder()
    {
        var path = _dir.File("a/b/save.json");
        var store = new FilePreferenceStore(path, _log);
        store.SetString("k", "v");
        store.Flush();
        Assert.True(File.Exists(path));
    }

    /// <summary>
    /// The first flush has nothing to back up. After the third, the save holds 3, the backup holds
    /// 2, and 1 is gone. The exact list of names also proves that no temporary file remains.
    /// </summary>
    [Fact]
    public void EachFlushKeepsThePreviousFileAsTheBackup()
    {
        var store = Open();
        store.SetString("gold", "1");
        store.Flush();
        Assert.False(File.Exists(store.BackupPath));
        store.SetString("gold", "2");
        store.Flush();
        store.SetString("gold", "3");
        store.Flush();

        Assert.Equal(["save.json", "save.json.bak"], _dir.Names());
        Assert.Contains("\"3\"", File.ReadAllText(SavePath));
        Assert.Contains("\"2\"", File.ReadAllText(store.BackupPath));
    }

    [Fact]
    public void ACrashBeforeTheRenameLeavesThePreviousFileWhole()
    {
        var store = Open();
        store.SetString("gold", "100");
        store.Flush();
        var before = File.ReadAllBytes(SavePath);

        store.SetString("gold", "999");
        // The hook runs after the new data is in the temporary file and before it replaces the
        // save. Throwing there stops the flush at the point where both versions exist.
        store.AfterTemporaryWrite = () => throw new PowerCut();
        Assert.Throws<PowerCut>(store.Flush);

        Assert.Equal(before, File.ReadAllBytes(SavePath));
        var reopened = Open();
        Assert.Equal("100", reopened.GetString("gold"));
        Assert.Empty(_log.Lines);

        // The half-finished temporary file does not stand in the way of the next save.
        reopened.SetString("gold", "101");
        reopened.Flush();
        Assert.Equal("101", Open().GetString("gold"));
        Assert.Equal(["save.json", "save.json.bak"], _dir.Names());
    }

    /// <summary>
    /// Some entries are not JSON at all; others are valid JSON of the wrong shape: null, an array,
    /// or an object whose value is a number and not a string. The store must treat both kinds as
    /// damage.
    /// </summary>
    public static TheoryData<string> Damaged => new()
    {
        "",
        "{\"gold\": \"12",
        "null",
        "[\"gold\"]",
        "{\"gold\": 12}",
        "\u0000\u0000\u0000\u0000",
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void ADamagedFileIsMovedAsideUntouchedAndTheBackupIsUsed(string content)
    {
        File.WriteAllText(_dir.File("save.json.bak"), "{\"gold\": \"50\"}");
        // Raw bytes are written so that the moved file can be compared byte for byte, with no
        // change from text encoding.
        var damaged = Encoding.UTF8.GetBytes(content);
        File.WriteAllBytes(SavePath, damaged);

        var store = Open();

        Assert.Equal("50", store.GetString("gold"));
        var aside = Directory.GetFiles(_dir.Path, "save.json.damaged-*");
        Assert.Single(aside);
        Assert.Equal(damaged, File.ReadAllBytes(aside[0]));
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(aside[0], StringComparison.Ordinal));
        Assert.True(_log.Contains(store.BackupPath));

        // Saving again writes a new file and leaves the moved-aside one as it was.
        store.SetString("gold", "51");
        store.Flush();
        Assert.Equal(damaged, File.ReadAllBytes(aside[0]));
        Assert.Equal("51", Open().GetString("gold"));
    }

    /// <summary>
    /// A locked file says nothing about its content. Falling back to the backup would present 50 as
    /// the current value, and a later flush could then replace the good 99. Opening therefore
    /// throws, changes no file, and works again once the lock is released.
    /// </summary>
    [Fact]
    public void AFileHeldByAnotherProgramIsNotTakenForDamageAndStaysUntouched()
    {
        File.WriteAllText(_dir.File("save.json.bak"), "{\"gold\": \"50\"}");
        File.WriteAllText(SavePath, "{\"gold\": \"99\"}");
        var before = _dir.Names();

        using (new FileStream(SavePath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            var e = Assert.Throws<SaveUnreadableException>(() => Open());
            Assert.Equal(SavePath, e.FilePath);
        }

        Assert.Equal(before, _dir.Names());
        Assert.Equal("99", Open().GetString("gold"));
    }

    [Fact]
    public void AnEarlierDamagedFileOfTheSameSecondIsNotReplaced()
    {
        // Earlier damaged files named for every second around now.
        var now = DateTime.UtcNow;
        // Covers the six seconds from two before now to three after. Whichever of them the store
        // opens in, the plain timestamped name is already taken and it has to find another.
        var earlier = Enumerable.Range(-2, 6).Select(s => $"{SavePath}.damaged-{now.AddSeconds(s):yyyyMMdd-HHmmss}").ToList();
        foreach (var name in earlier) File.WriteAllText(name, "earlier");
        File.WriteAllText(SavePath, "broken");

        Open();

        Assert.All(earlier, name => Assert.Equal("earlier", File.ReadAllText(name)));
        var moved = Directory.GetFiles(_dir.Path, "save.json.damaged-*").Except(earlier).ToList();
        Assert.Single(moved);
        Assert.Equal("broken", File.ReadAllText(moved[0]));
        Assert.True(_log.Contains(moved[0]));
    }

    /// <summary>
    /// Only the save is moved aside, and the log must not claim that the previous save was loaded.
    /// The store then opens empty instead of throwing.
    /// </summary>
    [Fact]
    public void WithoutAReadableBackupADamagedFileGivesAnEmptyStore()
    {
        File.WriteAllText(SavePath, "{{{");
        File.WriteAllText(_dir.File("save.json.bak"), "also broken");
        var store = Open();
        Assert.False(store.HasKey("gold"));
        Assert.Single(Directory.GetFiles(_dir.Path, "save.json.damaged-*"));
        Assert.True(_log.Contains("moved to"));
        Assert.False(_log.Contains("loaded the previous save"));
    }

    /// <summary>
    /// A lost save with a surviving backup is recovered like a damaged one, except that there is
    /// nothing to move aside.
    /// </summary>
    [Fact]
    public void AMissingFileWithABackupLoadsTheBackup()
    {
        File.WriteAllText(_dir.File("save.json.bak"), "{\"gold\": \"7\"}");
        Assert.Equal("7", Open().GetString("gold"));
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.damaged-*"));
    }
}

/// <summary>Stands for the program being killed mid-save: not a file-system error, so nothing catches it.</summary>
public sealed class PowerCut : Exception;

/// <summary>
/// Flushes counts every call, including the second one, which has no new changes to write.
/// </summary>
public class MemoryPreferenceStoreTests
{
    [Fact]
    public void KeepsValuesAndCountsFlushes()
    {
        var store = new MemoryPreferenceStore();
        store.SetString("a", "1");
        store.Flush();
        store.Flush();
        store.DeleteKey("a");
        Assert.False(store.HasKey("a"));
        Assert.Equal(2, store.Flushes);
    }
}

public sealed class UserDataFolderTests : IDisposable
{
    private readonly TempFolder _dir = new();
    /// <summary>
    /// Environment variables belong to the whole process, so the old value is read before the test
    /// body runs and put back in Dispose. A null puts back the unset state.
    /// </summary>
    private readonly string? _saved = Environment.GetEnvironmentVariable("XDG_DATA_HOME");

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", _saved);
        _dir.Dispose();
    }

    [Fact]
    public void TheFolderIsCreatedUnderTheUsersDataFolder()
    {
        if (!OperatingSystem.IsLinux()) return; // XDG folders are a Linux convention
        // The share folder does not exist yet, so the lookup has to create both it and the folder
        // inside.
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", _dir.File("share"));
        var folder = UserDataFolder.For("ourgame");
        Assert.Equal(_dir.File("share/ourgame"), folder);
        Assert.True(Directory.Exists(folder));
    }
}
