using Game.Runtime;

namespace Game.Core;

/// <summary>
/// The save record of a <see cref="PlayerState"/> in the preference store: the 675-element record under
/// "systemdata" (XOR-ed with dk, with its checksum) and the identifier text under "uuid".
/// </summary>
public static class PlayerSave
{
    /// <summary>
    /// Loads the player state from the store. A record that fails its check gives way to the backup's when
    /// that one passes; only when no stored record passes does a new player start (and is written at once).
    /// Either way the rejected record is kept, and the home screen tells the player once.
    /// </summary>
    public static void Load(PlayerState state, IPreferenceStore store, ILog log)
    {
        var keys = state.Keys;
        state.uuid = 0;
        var opened = store.TakeRecovery();
        if (store.HasKey(SaveLayout.UuidKey)) state.nowuuid = store.GetString(SaveLayout.UuidKey) ?? "";
        string? rejected = null;
        if (store.HasKey(SaveLayout.RecordKey))
        {
            var record = IntArrayValue.Get(store, SaveLayout.RecordKey, log);
            if (Passes(record, keys))
            {
                Apply(state, record);
                if (opened == StoreRecovery.Restored) Tell(store, SaveLayout.NoticeRestored);
                return;
            }
            rejected = store.GetString(SaveLayout.RecordKey) ?? "";
            log.Warn($"the saved game failed its check ({record.Length} elements)");
        }
        bool hadSave = rejected != null || opened != StoreRecovery.None;
        // The backup file failed too when the values came from it.
        bool backupFailed = rejected != null && opened == StoreRecovery.Restored;
        var backup = store.Backup;
        if (backup != null && backup.ContainsKey(SaveLayout.RecordKey))
        {
            var record = IntArrayValue.Get(new BackupView(backup), SaveLayout.RecordKey, log);
            if (Passes(record, keys))
            {
                // Records kept from earlier trouble stay with the save.
                var kept = KeptRecords(store);
                store.RestoreBackup();
                foreach (var (k, v) in kept) store.SetString(k, v);
                if (rejected != null) KeepRejected(store, rejected, log);
                state.nowuuid = store.GetString(SaveLayout.UuidKey) ?? "";
                Apply(state, record);
                Tell(store, SaveLayout.NoticeRestored);
                store.Flush();
                return;
            }
            hadSave = backupFailed = true;
        }
        if (backupFailed) store.RejectBackup();
        if (hadSave) Tell(store, SaveLayout.NoticeNewGame);
        if (rejected != null) KeepRejected(store, rejected, log);
        New(state, store);
    }

    /// <summary>A state loaded from the store (or a new player's, written at once).</summary>
    public static PlayerState Load(IPreferenceStore store, ILog log, SaveKeys? keys = null)
    {
        var state = new PlayerState(keys);
        Load(state, store, log);
        return state;
    }

    /// <summary>Writes the whole state (record and identifier text) at once, and flushes.</summary>
    public static void Save(PlayerState state, IPreferenceStore store) => Write(store, Record(state), state.Keys, state.nowuuid);

    /// <summary>Makes a new player: the new player's fields, written at once (the identifier text stays as it is).</summary>
    public static void New(PlayerState state, IPreferenceStore store)
    {
        state.SetNewPlayer();
        Write(store, Record(state), state.Keys, uuidText: null);
    }

    /// <summary>True for a stored record of the right length whose checksum holds under the keys.</summary>
    public static bool IsSound(int[] stored, SaveKeys keys) => Passes((int[])stored.Clone(), keys);

    /// <summary>Right length and checksum; decodes the record in place.</summary>
    private static bool Passes(int[] record, SaveKeys keys) => record.Length == SaveLayout.Length && Decode(record, keys);

    /// <summary>Undoes the XOR in place and tests the checksum.</summary>
    private static bool Decode(int[] r, SaveKeys keys)
    {
        long sum = 0;
        for (int i = 0; i < SaveLayout.Checksum; i++)
        {
            r[i] ^= keys.dk;
            sum += functions.bitcount((uint)r[i]);
        }
        return sum == (r[SaveLayout.Checksum] ^ keys.dc);
    }

    private static long Pair(int[] r, int at) => ((long)r[at] << 32) | (uint)r[at + 1];

    /// <summary>Takes the fields of a plain record that passed its check.</summary>
    public static void Apply(PlayerState s, int[] r)
    {
        s.SetAmounts(Pair(r, SaveLayout.Exp), Pair(r, SaveLayout.Lv), Pair(r, SaveLayout.Money), Pair(r, SaveLayout.Hart), r[SaveLayout.Party]);
        Array.Copy(r, SaveLayout.OpenChar, s.nowopenchar, 0, SaveLayout.CharSetCount);
        Array.Copy(r, SaveLayout.CanOpenChar, s.nowcanopenchar, 0, SaveLayout.CharSetCount);
        Array.Copy(r, SaveLayout.Trophy, s.nowtrophy, 0, SaveLayout.TrophyCount);
        Array.Copy(r, SaveLayout.Terms, s.nowterms, 0, SaveLayout.TermsCount);
        Array.Copy(r, SaveLayout.StageOpen, s.nowstageopen, 0, SaveLayout.StageOpenCount);
        s.nowsoundvolume = r[SaveLayout.SoundVolume];
        s.uuid = r[SaveLayout.Uuid];
        Array.Copy(r, SaveLayout.SkillLv, s.nowskilllv, 0, SaveLayout.SkillLvCount);
        Array.Copy(r, SaveLayout.EquipItem, s.nowequipitem, 0, SaveLayout.EquipItemCount);
    }

    /// <summary>The plain 675-element record of the state's fields.</summary>
    public static int[] Record(PlayerState s)
    {
        var r = new int[SaveLayout.Length];
        PutPair(r, SaveLayout.Exp, s.nowexp());
        PutPair(r, SaveLayout.Lv, s.nowlv());
        PutPair(r, SaveLayout.Money, s.nowmoney());
        PutPair(r, SaveLayout.Hart, s.nowhart());
        r[SaveLayout.Party] = s.nowparty();
        Array.Copy(s.nowopenchar, 0, r, SaveLayout.OpenChar, SaveLayout.CharSetCount);
        Array.Copy(s.nowcanopenchar, 0, r, SaveLayout.CanOpenChar, SaveLayout.CharSetCount);
        Array.Copy(s.nowtrophy, 0, r, SaveLayout.Trophy, SaveLayout.TrophyCount);
        Array.Copy(s.nowterms, 0, r, SaveLayout.Terms, SaveLayout.TermsCount);
        Array.Copy(s.nowstageopen, 0, r, SaveLayout.StageOpen, SaveLayout.StageOpenCount);
        r[SaveLayout.SoundVolume] = s.nowsoundvolume;
        r[SaveLayout.Uuid] = s.uuid;
        Array.Copy(s.nowskilllv, 0, r, SaveLayout.SkillLv, SaveLayout.SkillLvCount);
        Array.Copy(s.nowequipitem, 0, r, SaveLayout.EquipItem, SaveLayout.EquipItemCount);
        return r;
    }

    private static void PutPair(int[] r, int at, long v)
    {
        r[at] = (int)(v >> 32);
        r[at + 1] = (int)v;
    }

    /// <summary>XOR and checksum of a plain record, in place: the stored form.</summary>
    public static int[] Encode(int[] plain, SaveKeys keys)
    {
        plain[SaveLayout.AlwaysZero] = 0;
        long sum = 0;
        for (int i = 0; i < SaveLayout.Checksum; i++)
        {
            sum += functions.bitcount((uint)plain[i]);
            plain[i] ^= keys.dk;
        }
        plain[SaveLayout.Checksum] = (int)sum ^ keys.dc;
        return plain;
    }

    /// <summary>The same encoding for a save and a new player; the identifier text only with a save.</summary>
    private static void Write(IPreferenceStore store, int[] plain, SaveKeys keys, string? uuidText)
    {
        Encode(plain, keys);
        if (uuidText != null) store.SetString(SaveLayout.UuidKey, uuidText);
        IntArrayValue.Set(store, SaveLayout.RecordKey, plain);
        store.Flush();
    }

    private static List<(string Key, string Value)> KeptRecords(IPreferenceStore store)
    {
        var kept = new List<(string, string)>();
        if (store.GetString(SaveLayout.RejectedKey) is { } first) kept.Add((SaveLayout.RejectedKey, first));
        for (int n = 1; store.GetString(SaveLayout.RejectedKey + "." + n) is { } more; n++) kept.Add((SaveLayout.RejectedKey + "." + n, more));
        return kept;
    }

    /// <summary>Leaves word for the home screen, which tells the player and clears it.</summary>
    private static void Tell(IPreferenceStore store, string notice) => store.SetString(SaveLayout.NoticeKey, notice);

    private static void KeepRejected(IPreferenceStore store, string raw, ILog log)
    {
        var key = SaveLayout.RejectedKey;
        for (int n = 1; store.HasKey(key); n++) key = SaveLayout.RejectedKey + "." + n;
        store.SetString(key, raw);
        log.Warn($"the rejected record was kept under '{key}'");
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
}
