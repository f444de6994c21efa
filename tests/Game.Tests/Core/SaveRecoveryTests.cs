/*
 * Follows damaged, missing and unwritable saves from the store up to the notice on the home
 * screen. SaveWith and Cut make the file contents, Make picks one by name, and Home starts an
 * engine on the test's folder, where the newest file and its backup lie side by side. The tests
 * then check which state was loaded, what the player is told and which stored data is still there.
 * Two tests need no damaged file and use a store in memory or a blocked path instead.
 */
using Game.Core;
using Game.Runtime;
using Game.Screens;

namespace Game.Tests.Core;

/// <summary>Damaged saves and saves that do not reach the disk, through the game and the real file store.</summary>
public sealed class SaveRecoveryTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so every case has its own folder,
    /// which Dispose removes with everything in it.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("save-recovery").FullName;
    private string SavePath => Path.Combine(_dir, "prefs.json");
    private string BackupPath => SavePath + ".bak";

    public void Dispose() => Directory.Delete(_dir, true);

    private static Engine EngineOn(IPreferenceStore store)
    {
        var engine = new Engine(new Runtime.Platform { Preferences = store, Log = new MemoryLog() });
        GameApp.Register(engine);
        return engine;
    }

    /// <summary>Opens the home screen on the folder, as the program does at start.</summary>
    private (campMgr Home, FilePreferenceStore Store) Home(string? dir = null)
    {
        var store = new FilePreferenceStore(Path.Combine(dir ?? _dir, "prefs.json"), new MemoryLog());
        var engine = EngineOn(store);
        engine.Scenes.LoadNow("camp");
        // The step lets the screen start and load its state before a test looks at it.
        engine.Step();
        return (engine.Scenes.Current!.Canvas.GetComponent<campMgr>()!, store);
    }

    /// <summary>
    /// Gives null when overlay 7 is hidden, so a null result means that the player is told nothing.
    /// </summary>
    private static string? Notice(campMgr home) =>
        home.IsOverlayShown(7) ? home.Engine.Scenes.Current!.Canvas.FindDeep("twmsg")?.GetComponent<Text>()?.Value : null;

    /// <summary>A store file of a player with this much money; <paramref name="spoil"/> flips a bit of the record but keeps the file sound.</summary>
    private static byte[] SaveWith(long money, bool spoil = false)
    {
        var scratch = Directory.CreateTempSubdirectory("save-recovery-scratch").FullName;
        try
        {
            var store = new FilePreferenceStore(Path.Combine(scratch, "prefs.json"), new MemoryLog());
            // The scratch folder is empty, so Load gives a new player, which is then given the
            // money.
            var f = PlayerSave.Load(store, new MemoryLog());
            f.nowmoney(money, true);
            f.nowterms[campMgr.FirstVisitCounter] = campMgr.GiftedLevel;
            PlayerSave.Save(f, store);
            if (spoil)
            {
                var record = IntArrayValue.Get(store, SaveLayout.RecordKey, new MemoryLog());
                // The checksum is not updated, so the record is refused although the file around
                // it still parses.
                record[4] ^= 1 << 3;
                IntArrayValue.Set(store, SaveLayout.RecordKey, record);
                // The bytes are read back from disk below, so the changed record has to be written
                // out first.
                store.Flush();
            }
            return File.ReadAllBytes(Path.Combine(scratch, "prefs.json"));
        }
        finally
        {
            Directory.Delete(scratch, true);
        }
    }

    /// <summary>
    /// A third of the file lacks the closing brace, so the file itself cannot be parsed, unlike one
    /// with only a spoilt record.
    /// </summary>
    private static byte[] Cut(byte[] file) => file[..(file.Length / 3)];

    public static TheoryData<string, string, long, string?> Cases => new()
    {
        // newest file, backup, the money the home screen shows (0: a new player), the notice
        { "good", "good", 500, null },
        { "record-spoilt", "good", 400, campMgr.RestoredNotice },
        { "cut", "good", 400, campMgr.RestoredNotice },
        { "missing", "good", 400, campMgr.RestoredNotice },
        { "record-spoilt", "record-spoilt", 0, campMgr.NewGameNotice },
        { "record-spoilt", "cut", 0, campMgr.NewGameNotice },
        { "cut", "record-spoilt", 0, campMgr.NewGameNotice },
        { "cut", "cut", 0, campMgr.NewGameNotice },
        { "record-spoilt", "missing", 0, campMgr.NewGameNotice },
        { "missing", "missing", 0, null },
    };

    /// <summary>
    /// Any other name, such as "missing", gives null, and the test then writes no file.
    /// </summary>
    private static byte[]? Make(string kind, long money) => kind switch
    {
        "good" => SaveWith(money),
        "record-spoilt" => SaveWith(money, spoil: true),
        "cut" => Cut(SaveWith(money)),
        _ => null,
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_damaged_save_gives_way_to_a_sound_backup_and_the_player_is_told_once(string newest, string backup, long money, string? notice)
    {
        // The amounts tell the sources apart: 500 can only come from the newest file, 400 from the
        // backup and 0 from a new player.
        var files = new Dictionary<string, byte[]?> { [SavePath] = Make(newest, 500), [BackupPath] = Make(backup, 400) };
        foreach (var (path, bytes) in files)
            if (bytes != null) File.WriteAllBytes(path, bytes);

        var (home, store) = Home();

        Assert.Equal(money, home.nowmoney());
        Assert.Equal(notice, Notice(home));
        Assert.Null(store.SaveProblem);
        // Nothing stored is lost: each damaged file is still on disk, whole, or its record is under a rejected key.
        var onDisk = Directory.GetFiles(_dir).Select(File.ReadAllText).ToList();
        var saved = new FilePreferenceStore(SavePath, new MemoryLog());
        foreach (var (path, bytes) in files)
        {
            // An absent file has nothing to keep, and a good one was not damaged.
            if (bytes == null || (path == SavePath ? newest : backup) == "good") continue;
            var text = System.Text.Encoding.UTF8.GetString(bytes);
            // A file that was cut has no record to look up, so it passes only if its whole text is
            // still on disk.
            var record = text.StartsWith('{') && text.EndsWith('}') ? RecordOf(bytes) : null;
            bool kept = onDisk.Contains(text)
                || new[] { SaveLayout.RejectedKey, SaveLayout.RejectedKey + ".1" }.Any(k => record != null && saved.GetString(k) == record);
            Assert.True(kept, $"the {Path.GetFileName(path)} given was not kept");
        }
        // A sound backup is never replaced by a damaged save.
        if (backup == "good" && newest != "good")
            Assert.Equal(RecordOf(files[BackupPath]!), new FilePreferenceStore(BackupPath, new MemoryLog()).GetString(SaveLayout.RecordKey));

        // The next start shows the same state and no notice.
        var (again, _) = Home();
        Assert.Equal(money, again.nowmoney());
        Assert.Null(Notice(again));
    }

    private string? RecordOf(byte[] file) => new FilePreferenceStore(WriteScratch(file), new MemoryLog()).GetString(SaveLayout.RecordKey);

    /// <summary>
    /// The new folder lies inside the test's own, so Dispose removes it too, and its random name
    /// keeps calls from meeting.
    /// </summary>
    private string WriteScratch(byte[] bytes)
    {
        var path = Path.Combine(_dir, "scratch-" + Guid.NewGuid().ToString("N"), "prefs.json");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    [Fact]
    public void Records_rejected_earlier_stay_with_a_restored_save()
    {
        var store = new MemoryPreferenceStore();
        store.SetString(SaveLayout.RejectedKey, "first trouble");
        store.SetString(SaveLayout.RecordKey, "AQID");
        var good = new TestGame();
        good.WriteState(5);
        // The constructor copies the values, so the backup does not share a dictionary with the
        // store it came from.
        store.BackupValues = new(good.Store.Values);

        var f = new TestGame(store).Open<campMgr>("camp");

        Assert.Equal(5, f.nowlv());
        // The key was taken before this start, so the newly rejected record moves on to .1 and the
        // older entry survives the restore from the backup.
        Assert.Equal("first trouble", store.GetString(SaveLayout.RejectedKey));
        Assert.Equal("AQID", store.GetString(SaveLayout.RejectedKey + ".1"));
        Assert.False(store.HasKey(SaveLayout.NoticeKey));
    }

    [Fact]
    public void A_save_that_fails_neither_crashes_nor_loses_the_state_and_the_home_screen_says_so()
    {
        // Saving fails from the start, so the first write of the new player already runs into the
        // problem.
        var store = new MemoryPreferenceStore { FailWith = new SaveProblem(SaveProblemKind.NoSpace, "/data", "") };
        var game = new TestGame(store);
        var home = game.Open<campMgr>("camp");
        Assert.Equal(campMgr.SaveProblemText(SaveProblemKind.NoSpace) + campMgr.RetryNotice, Notice(home));

        home.nowmoney(77, true);
        home.gototrophy();
        // The first step swaps the trophy screen in and the second starts it, after which its
        // controller holds a state to read.
        game.Engine.Step();
        game.Engine.Step();
        Assert.Equal(77, game.Controller<trophyMgr>().nowmoney());
    }

    [Fact]
    public void A_directory_in_the_way_stops_saving_but_not_the_game_and_saving_resumes_once_it_is_gone()
    {
        File.WriteAllBytes(SavePath, SaveWith(300));
        var before = File.ReadAllBytes(SavePath);
        // A directory with this name keeps a file from being created at the same path, which the
        // store reports as InTheWay.
        Directory.CreateDirectory(SavePath + ".tmp");

        var (home, store) = Home();
        Assert.Equal(300, home.nowmoney());
        Assert.Equal(SaveProblemKind.InTheWay, store.SaveProblem?.Kind);
        Assert.Equal(campMgr.SaveProblemText(SaveProblemKind.InTheWay) + campMgr.RetryNotice, Notice(home));
        // The failed save must leave the previous file byte for byte as it was.
        Assert.Equal(before, File.ReadAllBytes(SavePath));

        // Another screen carries on with the state that did not reach the disk.
        home.nowmoney(301, true);
        home.gototrophy();
        home.Engine.Step();
        home.Engine.Step();
        var trophy = home.Engine.Scenes.Current!.Canvas.GetComponent<trophyMgr>()!;
        Assert.Equal(301, trophy.nowmoney());
        Assert.Equal(before, File.ReadAllBytes(SavePath));

        Directory.Delete(SavePath + ".tmp");
        // With the directory gone an ordinary save is enough: the problem is cleared, and the
        // fresh start below reads 301 from disk.
        trophy.save();
        Assert.Null(store.SaveProblem);
        Assert.Equal(301, Home().Home.nowmoney());
    }
}
