/*
 * Runs FilePreferenceStore against real files in a temporary folder to check what survives damage,
 * a kill or a refused write. Trouble comes in two ways: files are prepared or damaged on disk
 * before a store opens, or the store's BeforeWrite and WriteGate hooks interfere while it flushes.
 * A test then opens a second store on the same path, which stands for a restart and shows what
 * really reached the disk. The save and its backup sit side by side, and a flush turns the former
 * save into the backup, so tests that need both files flush twice first.
 */
using System.Text;

namespace Game.Runtime.Tests;

/// <summary>Damaged files and file-system trouble, through the real file store.</summary>
public sealed class SaveTroubleTests : IDisposable
{
    private readonly TempFolder _dir = new();
    /// <summary>
    /// Shared by the stores that Open makes. Scratch stores and stores opened on the backup get a
    /// log of their own, so they cannot disturb the count of error lines.
    /// </summary>
    private readonly MemoryLog _log = new();
    private string SavePath => _dir.File("prefs.json");
    private string BackupPath => _dir.File("prefs.json.bak");

    public void Dispose() => _dir.Dispose();

    private FilePreferenceStore Open() => new(SavePath, _log);

    /// <summary>The bytes of a store file holding gold = <paramref name="gold"/>, as the store writes it.</summary>
    private byte[] FileWith(string gold)
    {
        // A separate folder keeps the scratch store's files out of _dir, whose contents the tests
        // compare. The bytes are read before the folder is disposed.
        using var scratch = new TempFolder();
        var store = new FilePreferenceStore(scratch.File("prefs.json"), new MemoryLog());
        store.SetString("gold", gold);
        store.Flush();
        return File.ReadAllBytes(scratch.File("prefs.json"));
    }

    /// <summary>
    /// Bits count from the lowest bit of byte 0, so bit 20 is mask 0x10 in byte 2. The clone leaves
    /// the caller's array whole.
    /// </summary>
    private static byte[] FlipBit(byte[] bytes, int bit)
    {
        var copy = (byte[])bytes.Clone();
        copy[bit / 8] ^= (byte)(1 << (bit % 8));
        return copy;
    }

    /// <summary>
    /// Used only to search for text. A character index found here serves as a byte index, which
    /// holds only while everything before the match is ASCII.
    /// </summary>
    private static string Describe(byte[] bytes) => Encoding.UTF8.GetString(bytes);

    /// <summary>
    /// A sound newest file wins, and a bad backup beside it is not reported. A missing newest file
    /// counts as Restored when the backup is sound, but with no backup either it is a first start,
    /// so None and not Lost.
    /// </summary>
    public static TheoryData<string, string, string?, string> DamagedFiles => new()
    {
        // newest file, backup file, the gold that loads (null: none), what opening reports
        { "good", "good-old", "12", "None" },
        { "good", "cut", "12", "None" },
        { "flipped-value", "good-old", "11", "Restored" },
        { "flipped-digest", "good-old", "11", "Restored" },
        { "flipped-digest-name", "good-old", "11", "Restored" },
        { "cut", "good-old", "11", "Restored" },
        { "empty", "good-old", "11", "Restored" },
        { "missing", "good-old", "11", "Restored" },
        { "directory", "good-old", "11", "Restored" },
        { "cut", "cut", null, "Lost" },
        { "flipped-value", "flipped-value", null, "Lost" },
        { "cut", "missing", null, "Lost" },
        { "missing", "missing", null, "None" },
    };

    private void Put(string path, string kind, string gold)
    {
        var good = FileWith(gold);
        // After the key come a quote, a colon, a space and a quote, so +4 is the first digit of
        // the digest and +5 the second.
        int digestAt = Describe(good).IndexOf(FilePreferenceStore.DigestKey, StringComparison.Ordinal) + FilePreferenceStore.DigestKey.Length + 5;
        // The searched text is 9 characters long, so this is the first digit of the gold.
        int valueAt = Describe(good).IndexOf("\"gold\": \"", StringComparison.Ordinal) + 9;
        switch (kind)
        {
            case "good" or "good-old": File.WriteAllBytes(path, good); break;
            // '2' becomes '3': still a well-formed file, only the digest tells.
            case "flipped-value": File.WriteAllBytes(path, FlipBit(good, (valueAt + 1) * 8)); break;
            case "flipped-digest": File.WriteAllBytes(path, FlipBit(good, digestAt * 8)); break;
            // Six back from digestAt is the last character of the key, so the digest is no longer
            // found under its name. The file must still be rejected, although files that never had
            // a digest are accepted.
            case "flipped-digest-name": File.WriteAllBytes(path, FlipBit(good, (digestAt - 6) * 8 + 4)); break;
            case "cut": File.WriteAllBytes(path, good[..(good.Length / 2)]); break;
            case "empty": File.WriteAllBytes(path, []); break;
            case "directory": Directory.CreateDirectory(path); break;
            case "missing": break;
        }
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_newest_file_gives_way_to_a_sound_backup_and_nothing_damaged_is_overwritten(string newest, string backup, string? loads, string report)
    {
        // The two files hold different gold, so the loaded value tells which one it came from.
        Put(SavePath, newest, "12");
        Put(BackupPath, backup, "11");
        // Taken before the store opens, because opening may move a damaged file aside. File.Exists
        // is false for a directory as well as for a missing file, so neither kind is listed.
        var damagedBefore = new[] { (SavePath, newest), (BackupPath, backup) }
            .Where(f => File.Exists(f.Item1) && !f.Item2.StartsWith("good", StringComparison.Ordinal))
            .ToDictionary(f => f.Item1, f => File.ReadAllBytes(f.Item1));

        var store = Open();

        Assert.Equal(loads, store.GetString("gold"));
        Assert.Equal(Enum.Parse<StoreRecovery>(report), store.TakeRecovery());
        // Taking the report clears it, so a second call gives None.
        Assert.Equal(StoreRecovery.None, store.TakeRecovery());
        // Every damaged file is still there, whole, under its own name or moved aside.
        var everything = Directory.GetFiles(_dir.Path).Select(File.ReadAllBytes).ToList();
        foreach (var (path, bytes) in damagedBefore)
            Assert.Contains(everything, b => b.AsSpan().SequenceEqual(bytes));

        if (newest == "directory") return; // saving waits until the directory is gone (below)
        store.SetString("gold", "13");
        store.Flush();
        Assert.Null(store.SaveProblem);
        Assert.Equal("13", Open().GetString("gold"));
        everything = Directory.GetFiles(_dir.Path).Select(File.ReadAllBytes).ToList();
        foreach (var (path, bytes) in damagedBefore)
            Assert.Contains(everything, b => b.AsSpan().SequenceEqual(bytes));
        // The values restored from the backup must still be the backup after a save. Had the flush
        // copied the rejected newest file over it, these bytes would differ.
        if (loads == "11") Assert.Equal(FileWith("11"), File.ReadAllBytes(BackupPath));
    }

    [Fact]
    public void Files_written_before_the_digest_are_read_as_they_are()
    {
        File.WriteAllText(SavePath, "{\"gold\": \"5\"}");
        var store = Open();
        Assert.Equal("5", store.GetString("gold"));
        Assert.False(store.HasKey(FilePreferenceStore.DigestKey));
        // Nothing was changed, yet this flush rewrites the save with a digest and keeps the old
        // text, byte for byte, as the backup.
        store.Flush();
        Assert.Contains(FilePreferenceStore.DigestKey, File.ReadAllText(SavePath));
        Assert.Equal("{\"gold\": \"5\"}", File.ReadAllText(BackupPath));
    }

    [Fact]
    public void A_kill_while_the_backup_is_written_leaves_the_save_and_the_old_backup_whole()
    {
        var store = Open();
        // The first flush makes the save, the second turns it into the backup, so both files exist
        // before the kill.
        foreach (var gold in new[] { "1", "2" })
        {
            store.SetString("gold", gold);
            store.Flush();
        }
        var save = File.ReadAllBytes(SavePath);
        var backup = File.ReadAllBytes(BackupPath);
        store.SetString("gold", "3");
        store.BeforeWrite = path =>
        {
            if (!path.EndsWith(".bak.tmp", StringComparison.Ordinal)) return;
            File.WriteAllText(path, "{\"go"); // cut short by the kill
            throw new PowerCut();
        };
        // PowerCut passes out of Flush, unlike the I/O errors further down, which end up in
        // SaveProblem.
        Assert.Throws<PowerCut>(store.Flush);

        Assert.Equal(save, File.ReadAllBytes(SavePath));
        Assert.Equal(backup, File.ReadAllBytes(BackupPath));
        Assert.Equal("2", Open().GetString("gold"));
    }

    [Fact]
    public void A_restored_backup_is_not_overwritten_by_the_rejected_file_and_a_rejected_backup_is_moved_aside()
    {
        var store = Open();
        foreach (var gold in new[] { "good", "bad" })
        {
            store.SetString("gold", gold);
            store.Flush();
        }
        store = Open();
        var backup = File.ReadAllBytes(BackupPath);
        Assert.Equal("good", store.Backup!["gold"]);

        store.RestoreBackup();
        Assert.Equal("good", store.GetString("gold"));
        Assert.Null(store.Backup); // it is what the values are now
        store.Flush();
        Assert.Equal(backup, File.ReadAllBytes(BackupPath));
        // The newest file now holds the restored values too, so backing it up still leaves "good"
        // in the backup.
        store.Flush();
        Assert.Equal("good", Open().Backup!["gold"]);

        store.RejectBackup();
        Assert.False(File.Exists(BackupPath));
        Assert.Equal(backup, File.ReadAllBytes(Assert.Single(Directory.GetFiles(_dir.Path, "prefs.json.bak.damaged-*"))));
        Assert.Null(store.Backup);
    }

    /// <summary>
    /// Passed to IOException as its HResult, from which the store is expected to report NoSpace.
    /// </summary>
    private const int NoSpaceErrno = 28;

    /// <summary>
    /// The wording is also input: for the directory rows the test takes the first word as the name
    /// of the directory to create.
    /// </summary>
    public static TheoryData<string, string, string> Trouble => new()
    {
        // what goes wrong, the kind reported, the file named
        { "prefs.json.tmp is a directory", "InTheWay", "prefs.json.tmp" },
        { "prefs.json.bak is a directory", "InTheWay", "prefs.json.bak" },
        { "prefs.json.bak.tmp is a directory", "InTheWay", "prefs.json.bak.tmp" },
        { "disk full on the new save", "NoSpace", "" },
        { "disk full on the backup", "NoSpace", "" },
        { "not permitted", "NotWritable", "denied" },
    };

    [Theory]
    [MemberData(nameof(Trouble))]
    public void A_save_that_cannot_be_written_leaves_the_files_alone_keeps_the_values_and_goes_through_once_the_trouble_is_gone(
        string trouble, string kind, string named)
    {
        var store = Open();
        store.SetString("gold", "1");
        store.Flush();
        store.SetString("gold", "2");
        store.Flush();
        var before = _dir.Names().ToDictionary(n => n, n => File.ReadAllBytes(_dir.File(n)));
        string? inTheWay = trouble.EndsWith("is a directory", StringComparison.Ordinal) ? _dir.File(trouble.Split(' ')[0]) : null;
        if (inTheWay != null)
        {
            // Only the backup exists as a file here. It leaves the snapshot too, since a directory
            // now has its name.
            if (File.Exists(inTheWay)) File.Delete(inTheWay);
            Directory.CreateDirectory(inTheWay);
            before.Remove(Path.GetFileName(inTheWay));
        }
        // For the directory rows this hook does nothing, and the file system itself refuses the
        // write.
        store.BeforeWrite = path =>
        {
            bool backup = path.EndsWith(".bak.tmp", StringComparison.Ordinal);
            if (trouble == "disk full on the new save" && !backup || trouble == "disk full on the backup" && backup)
            {
                File.WriteAllBytes(path, []); // the file is made, its bytes do not fit
                throw new IOException("No space left on device", NoSpaceErrno);
            }
            if (trouble == "not permitted") throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
        };

        store.SetString("gold", "3");
        store.Flush(); // does not throw
        store.Flush(); // nor the next try

        var problem = Assert.IsType<SaveProblem>(store.SaveProblem);
        Assert.Equal(Enum.Parse<SaveProblemKind>(kind), problem.Kind);
        Assert.Equal(_dir.Path, problem.Folder);
        Assert.Contains(named, problem.Message);
        Assert.Contains(_dir.Path, problem.Message);
        Assert.Single(_log.Lines, l => l.Level == LogLevel.Error); // said once, not at every try
        Assert.Equal(before.Keys.Order(StringComparer.Ordinal), _dir.Names()); // no temporary file left
        foreach (var (name, bytes) in before) Assert.Equal(bytes, File.ReadAllBytes(_dir.File(name)));
        Assert.Equal("3", store.GetString("gold"));

        store.BeforeWrite = null;
        if (inTheWay != null) Directory.Delete(inTheWay);
        // No value was set since the failure, so the store must have kept gold 3 as still to be
        // saved.
        store.Flush();
        Assert.Null(store.SaveProblem);
        Assert.Equal("3", Open().GetString("gold"));
        // Opening the backup as a store of its own shows it holds 2, the last save that succeeded,
        // and not a failed attempt.
        Assert.Equal("2", new FilePreferenceStore(BackupPath, new MemoryLog()).GetString("gold"));
    }

    [Fact]
    public void The_newest_file_being_a_directory_is_reported_and_the_backup_stays()
    {
        var store = Open();
        store.SetString("gold", "1");
        store.Flush();
        // This second flush creates the backup that the reopened store falls back on.
        store.Flush();
        File.Delete(SavePath);
        Directory.CreateDirectory(SavePath);

        store = Open();
        Assert.Equal("1", store.GetString("gold"));
        store.Flush();
        Assert.Equal(SaveProblemKind.InTheWay, store.SaveProblem?.Kind);
        Assert.Contains("prefs.json is in the way", store.SaveProblem!.Message);
        Assert.Equal("1", new FilePreferenceStore(BackupPath, new MemoryLog()).GetString("gold"));
    }

    [Fact]
    public void A_closed_write_gate_stops_every_write_until_it_opens()
    {
        var store = Open();
        var refused = new SaveProblem(SaveProblemKind.InTheWay, _dir.Path, "game.lock");
        // A problem returned by the gate blocks the flush and becomes SaveProblem, while null lets
        // it through. The value set meanwhile stays in memory and is written later.
        store.WriteGate = () => refused;
        store.SetString("gold", "1");
        store.Flush();
        Assert.Equal(refused, store.SaveProblem);
        Assert.Empty(_dir.Names());
        store.WriteGate = () => null;
        store.Flush();
        Assert.Null(store.SaveProblem);
        Assert.Equal("1", Open().GetString("gold"));
        Assert.True(_log.Contains("saved again"));
    }
}
