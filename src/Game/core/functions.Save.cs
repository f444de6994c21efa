using Game.Runtime;

namespace Game.Core;

public partial class functions
{
    /// <summary>
    /// Loads the player state from the store. A record that fails its check gives way to the backup's when
    /// that one passes; only when no stored record passes does a new player start. Either way the rejected
    /// record is kept, and the home screen tells the player once.
    /// </summary>
    public void loadInit()
    {
        uuid = 0;
        ky1 = Keys.ky1;
        ky2 = Keys.ky2;
        var store = Store;
        var opened = store.TakeRecovery();
        if (store.HasKey(SaveLayout.UuidKey)) nowuuid = store.GetString(SaveLayout.UuidKey) ?? "";
        string? rejected = null;
        if (store.HasKey(SaveLayout.RecordKey))
        {
            var record = IntArrayValue.Get(store, SaveLayout.RecordKey, Engine.Log);
            if (Passes(record))
            {
                Apply(record);
                if (opened == StoreRecovery.Restored) Tell(store, SaveLayout.NoticeRestored);
                return;
            }
            rejected = store.GetString(SaveLayout.RecordKey) ?? "";
            Engine.Log.Warn($"the saved game failed its check ({record.Length} elements)");
        }
        bool hadSave = rejected != null || opened != StoreRecovery.None;
        // The backup file failed too when the values came from it.
        bool backupFailed = rejected != null && opened == StoreRecovery.Restored;
        var backup = store.Backup;
        if (backup != null && backup.ContainsKey(SaveLayout.RecordKey))
        {
            var record = IntArrayValue.Get(new BackupView(backup), SaveLayout.RecordKey, Engine.Log);
            if (Passes(record))
            {
                // Records kept from earlier trouble stay with the save.
                var kept = KeptRecords(store);
                store.RestoreBackup();
                foreach (var (k, v) in kept) store.SetString(k, v);
                if (rejected != null) KeepRejected(store, rejected);
                nowuuid = store.GetString(SaveLayout.UuidKey) ?? "";
                Apply(record);
                Tell(store, SaveLayout.NoticeRestored);
                store.Flush();
                return;
            }
            hadSave = backupFailed = true;
        }
        if (backupFailed) store.RejectBackup();
        if (hadSave) Tell(store, SaveLayout.NoticeNewGame);
        if (rejected != null) KeepRejected(store, rejected);
        sinit();
    }

    /// <summary>Right length and checksum; decodes the record in place.</summary>
    private bool Passes(int[] record) => record.Length == SaveLayout.Length && Decode(record);

    private static List<(string Key, string Value)> KeptRecords(IPreferenceStore store)
    {
        var kept = new List<(string, string)>();
        if (store.GetString(SaveLayout.RejectedKey) is { } first) kept.Add((SaveLayout.RejectedKey, first));
        for (int n = 1; store.GetString(SaveLayout.RejectedKey + "." + n) is { } more; n++) kept.Add((SaveLayout.RejectedKey + "." + n, more));
        return kept;
    }

    /// <summary>Leaves word for the home screen, which tells the player and clears it.</summary>
    private static void Tell(IPreferenceStore store, string notice) => store.SetString(SaveLayout.NoticeKey, notice);

    private void KeepRejected(IPreferenceStore store, string raw)
    {
        var key = SaveLayout.RejectedKey;
        for (int n = 1; store.HasKey(key); n++) key = SaveLayout.RejectedKey + "." + n;
        store.SetString(key, raw);
        Engine.Log.Warn($"the rejected record was kept under '{key}'");
    }

    /// <summary>The backup's values read through the store's interface, for the record decoder.</summary>
    private sealed class BackupView(IReadOnlyDictionary<string, string> values) : IPreferenceStore
    {
        public bool HasKey(string key) => values.ContainsKey(key);
        public string? GetString(string key) => values.GetValueOrDefault(key);
        public void SetString(string key, string value) => throw new InvalidOperationException("the backup is read only");
        public void DeleteKey(string key) => throw new InvalidOperationException("the backup is read only");
        public void Flush() { }
    }

    /// <summary>Undoes the XOR in place and tests the checksum.</summary>
    private bool Decode(int[] r)
    {
        long sum = 0;
        for (int i = 0; i < SaveLayout.Checksum; i++)
        {
            r[i] ^= dk;
            sum += bitcount((uint)r[i]);
        }
        return sum == (r[SaveLayout.Checksum] ^ dc);
    }

    private static long Pair(int[] r, int at) => ((long)r[at] << 32) | (uint)r[at + 1];

    /// <summary>Takes a record that passed its check: from here on this screen holds the player's state.</summary>
    private void Apply(int[] r)
    {
        IsLoaded = true;
        SetAmounts(Pair(r, SaveLayout.Exp), Pair(r, SaveLayout.Lv), Pair(r, SaveLayout.Money), Pair(r, SaveLayout.Hart), r[SaveLayout.Party]);
        Array.Copy(r, SaveLayout.OpenChar, nowopenchar, 0, SaveLayout.CharSetCount);
        Array.Copy(r, SaveLayout.CanOpenChar, nowcanopenchar, 0, SaveLayout.CharSetCount);
        Array.Copy(r, SaveLayout.Trophy, nowtrophy, 0, SaveLayout.TrophyCount);
        Array.Copy(r, SaveLayout.Terms, nowterms, 0, SaveLayout.TermsCount);
        Array.Copy(r, SaveLayout.StageOpen, nowstageopen, 0, SaveLayout.StageOpenCount);
        nowsoundvolume = r[SaveLayout.SoundVolume];
        uuid = r[SaveLayout.Uuid];
        Array.Copy(r, SaveLayout.SkillLv, nowskilllv, 0, SaveLayout.SkillLvCount);
        Array.Copy(r, SaveLayout.EquipItem, nowequipitem, 0, SaveLayout.EquipItemCount);
    }

    /// <summary>True once this screen holds the player's state (<see cref="loadInit"/> or <see cref="sinit"/>).</summary>
    public bool IsLoaded { get; private set; }

    /// <summary>Writes the whole state to the store at once; a screen that never loaded it writes nothing.</summary>
    public void save()
    {
        // Its fields still hold the new player's values: writing them would erase the player's progress.
        if (!IsLoaded)
        {
            Engine.Log.Warn($"{GetType().Name} did not save: it has not loaded the player state");
            return;
        }
        Write(Record(), writeUuid: true);
    }

    /// <summary>The plain 675-element record of the current fields.</summary>
    private int[] Record()
    {
        var r = new int[SaveLayout.Length];
        PutPair(r, SaveLayout.Exp, nowexp());
        PutPair(r, SaveLayout.Lv, nowlv());
        PutPair(r, SaveLayout.Money, nowmoney());
        PutPair(r, SaveLayout.Hart, nowhart());
        r[SaveLayout.Party] = nowparty();
        Array.Copy(nowopenchar, 0, r, SaveLayout.OpenChar, SaveLayout.CharSetCount);
        Array.Copy(nowcanopenchar, 0, r, SaveLayout.CanOpenChar, SaveLayout.CharSetCount);
        Array.Copy(nowtrophy, 0, r, SaveLayout.Trophy, SaveLayout.TrophyCount);
        Array.Copy(nowterms, 0, r, SaveLayout.Terms, SaveLayout.TermsCount);
        Array.Copy(nowstageopen, 0, r, SaveLayout.StageOpen, SaveLayout.StageOpenCount);
        r[SaveLayout.SoundVolume] = nowsoundvolume;
        r[SaveLayout.Uuid] = uuid;
        Array.Copy(nowskilllv, 0, r, SaveLayout.SkillLv, SaveLayout.SkillLvCount);
        Array.Copy(nowequipitem, 0, r, SaveLayout.EquipItem, SaveLayout.EquipItemCount);
        return r;
    }

    private static void PutPair(int[] r, int at, long v)
    {
        r[at] = (int)(v >> 32);
        r[at + 1] = (int)v;
    }

    /// <summary>XOR, checksum and store: the same encoding for a save and a new player.</summary>
    private void Write(int[] plain, bool writeUuid)
    {
        plain[SaveLayout.AlwaysZero] = 0;
        long sum = 0;
        for (int i = 0; i < SaveLayout.Checksum; i++)
        {
            sum += bitcount((uint)plain[i]);
            plain[i] ^= dk;
        }
        plain[SaveLayout.Checksum] = (int)sum ^ dc;
        var store = Store;
        if (writeUuid) store.SetString(SaveLayout.UuidKey, nowuuid);
        IntArrayValue.Set(store, SaveLayout.RecordKey, plain);
        store.Flush();
    }

    /// <summary>Makes a new player: resets the fields and writes their record at once (the identifier text stays).</summary>
    public void sinit()
    {
        SetNewPlayerFields();
        Write(Record(), writeUuid: false);
        IsLoaded = true;
    }

    /// <summary>Erases all progress and returns to the title screen.</summary>
    public void savereset()
    {
        sinit();
        gotoTitle();
    }
}
