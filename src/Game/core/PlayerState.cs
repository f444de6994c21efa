namespace Game.Core;

/// <summary>
/// The player state record: every field of the save record, and the decoders of its packed words. Each
/// screen holds one (through <see cref="functions"/>); tools and tests build one directly and write it with
/// <see cref="PlayerSave"/>. The four amounts and the party word are never held in plain form.
/// </summary>
public sealed class PlayerState
{
    // Scrambled: dk ^ rotl64(value, r) for the amounts, dk ^ (party * m) for the party word.
    private long _nowexp;
    private long _nowlv;
    private long _nowmoney;
    private long _nowhart;
    private int _nowparty;

    /// <summary>Player identifier sent to the game server; empty until the versus lobby makes one.</summary>
    public string nowuuid = "";
    /// <summary>Skill-level word per character: five 5-bit levels, slot 0 in bits 20-24 ... slot 4 in bits 0-4.</summary>
    public int[] nowskilllv;
    /// <summary>Owned characters: character c is bit c % 32 of element 3 - c / 32.</summary>
    public int[] nowopenchar;
    /// <summary>Characters that may be unlocked, same layout.</summary>
    public int[] nowcanopenchar;
    /// <summary>Equipped items, inventory and the two equipment sets as high/low word pairs.</summary>
    public int[] nowequipitem;
    /// <summary>Opened trophies: trophy t is bit t % 32 of element 7 - t / 32.</summary>
    public int[] nowtrophy;
    /// <summary>Counters for trophies and modes.</summary>
    public int[] nowterms;
    /// <summary>Progress per stage: sixteen 4-bit fields.</summary>
    public int[] nowstageopen;
    /// <summary>Settings word: volumes, auto-sell level and automation flags.</summary>
    public int nowsoundvolume;
    /// <summary>Numeric player number sent with the login request.</summary>
    public int uuid;

    /// <summary>The key values the amounts are scrambled with (and the record is written with).</summary>
    public SaveKeys Keys { get; private set; }

    public PlayerState(SaveKeys? keys = null)
    {
        Keys = keys ?? SaveKeys.Default;
        SetNewPlayer();
    }

    /// <summary>The new player's values in every field (the identifier text excepted).</summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(nowskilllv), nameof(nowopenchar), nameof(nowcanopenchar),
        nameof(nowequipitem), nameof(nowtrophy), nameof(nowterms), nameof(nowstageopen))]
    public void SetNewPlayer()
    {
        SetAmounts(SaveLayout.NewExp, SaveLayout.NewLv, 0, 0, SaveLayout.NewParty);
        nowskilllv = new int[SaveLayout.SkillLvCount];
        Array.Fill(nowskilllv, SaveLayout.NewSkillWord);
        nowopenchar = (int[])SaveLayout.NewCharSet.Clone();
        nowcanopenchar = (int[])SaveLayout.NewCharSet.Clone();
        nowequipitem = new int[SaveLayout.EquipItemCount];
        nowtrophy = new int[SaveLayout.TrophyCount];
        nowterms = new int[SaveLayout.TermsCount];
        nowstageopen = new int[SaveLayout.StageOpenCount];
        nowsoundvolume = SaveLayout.NewSoundVolume;
        uuid = 0;
    }

    /// <summary>Takes other keys, keeping every value.</summary>
    public void UseKeys(SaveKeys keys)
    {
        if (ReferenceEquals(keys, Keys)) return;
        long exp = nowexp(), lv = nowlv(), money = nowmoney(), hart = nowhart();
        int party = nowparty();
        Keys = keys;
        SetAmounts(exp, lv, money, hart, party);
    }

    // ---- the scrambled amounts ------------------------------------------------------------------

    private long Scramble(long value, int rotation) => (long)Keys.dk ^ functions.RotateBit(value, 64 - rotation);

    private long Unscramble(long field, int rotation) => functions.RotateBit(field ^ (long)Keys.dk, rotation);

    public void SetAmounts(long exp, long lv, long money, long hart, int party)
    {
        _nowexp = Scramble(exp, Keys.RotateExp);
        _nowlv = Scramble(lv, Keys.RotateLv);
        _nowmoney = Scramble(money, Keys.RotateMoney);
        _nowhart = Scramble(hart, Keys.RotateHart);
        SetParty(party);
    }

    private void SetParty(int party) => _nowparty = Keys.dk ^ (party * Keys.PartyMultiplier);

    public long nowexp() => Unscramble(_nowexp, Keys.RotateExp);
    public long nowlv() => Unscramble(_nowlv, Keys.RotateLv);
    public long nowmoney() => Unscramble(_nowmoney, Keys.RotateMoney);
    public long nowhart() => Unscramble(_nowhart, Keys.RotateHart);
    public int nowparty() => (_nowparty ^ Keys.dk) / Keys.PartyMultiplier;

    /// <summary>Adds i (may be negative; nothing is checked) to the experience.</summary>
    public long nowexp(long i)
    {
        _nowexp = Scramble(nowexp() + i, Keys.RotateExp);
        return 0;
    }

    public long nowlv(long i)
    {
        _nowlv = Scramble(nowlv() + i, Keys.RotateLv);
        return 0;
    }

    public long nowmoney(long i)
    {
        _nowmoney = Scramble(nowmoney() + i, Keys.RotateMoney);
        return 0;
    }

    public long nowhart(long i)
    {
        _nowhart = Scramble(nowhart() + i, Keys.RotateHart);
        return 0;
    }

    /// <summary>Sets the experience to i when b is true; does nothing otherwise.</summary>
    public long nowexp(long i, bool b)
    {
        if (b) _nowexp = Scramble(i, Keys.RotateExp);
        return 0;
    }

    public long nowlv(long i, bool b)
    {
        if (b) _nowlv = Scramble(i, Keys.RotateLv);
        return 0;
    }

    public long nowmoney(long i, bool b)
    {
        if (b) _nowmoney = Scramble(i, Keys.RotateMoney);
        return 0;
    }

    public long nowhart(long i, bool b)
    {
        if (b) _nowhart = Scramble(i, Keys.RotateHart);
        return 0;
    }

    public int nowparty(int i, bool b)
    {
        if (b) SetParty(i);
        return 0;
    }

    // ---- party word -----------------------------------------------------------------------------

    /// <summary>Member m (0-2) of a party word: its 8-bit character identifier, 0 for an empty place.</summary>
    public static int Member(int party, int m) => (party >> (16 - 8 * m)) & 255;

    /// <summary>The three members of a party word.</summary>
    public static int[] Members(int party) => [Member(party, 0), Member(party, 1), Member(party, 2)];

    /// <summary>The party word of three members (each taken as 8 bits).</summary>
    public static int PartyWord(int first, int second, int third) => (first & 255) << 16 | (second & 255) << 8 | (third & 255);

    /// <summary>The party word of up to three members; missing ones are empty places.</summary>
    public static int PartyWord(ReadOnlySpan<int> members) =>
        PartyWord(members.Length > 0 ? members[0] : 0, members.Length > 1 ? members[1] : 0, members.Length > 2 ? members[2] : 0);

    /// <summary>Member m (0-2) of the player's party.</summary>
    public int PartyMember(int m) => Member(nowparty(), m);

    /// <summary>The player's three party members.</summary>
    public int[] PartyMembers() => Members(nowparty());

    // ---- stage progress -------------------------------------------------------------------------

    /// <summary>Cleared difficulties of stage s (low three bits of its 4-bit progress field).</summary>
    public int ClearedCount(int s) => (nowstageopen[1 - s / 8] >> (4 * (s % 8))) & 7;

    /// <summary>Writes stage s's 4-bit progress field.</summary>
    public void SetClearedCount(int s, int count)
    {
        int w = 1 - s / 8, shift = 4 * (s % 8);
        nowstageopen[w] = (nowstageopen[w] & ~(0xF << shift)) | ((count & 0xF) << shift);
    }

    // ---- items ----------------------------------------------------------------------------------

    /// <summary>Words of the equipped slots and the inventory (elements 0-467); the sets follow them.</summary>
    public const int ItemWords = 468;

    /// <summary>Item places: six equipped slots and 228 inventory slots.</summary>
    public const int ItemPlaces = ItemWords / 2;

    /// <summary>Occupied item places, equipped ones included: pairs whose high word is not 0.</summary>
    public int ItemCount()
    {
        int n = 0;
        for (int i = 0; i < ItemWords; i += 2)
            if (nowequipitem[i] != 0) n++;
        return n;
    }

    // ---- skill-level words ----------------------------------------------------------------------

    /// <summary>Level of slot k (0 the normal attack, 1-4 the skills) in a skill-level word.</summary>
    public static int SkillLevel(int word, int k) => (word >> (20 - 5 * k)) & 31;

    /// <summary>The word with slot k's level replaced by v (5 bits).</summary>
    public static int WithSkillLevel(int word, int k, int v)
    {
        int shift = 20 - 5 * k;
        return (word & ~(31 << shift)) | ((v & 31) << shift);
    }

    /// <summary>The word of slot levels given in order 0-4 (each taken as 5 bits).</summary>
    public static int SkillWord(ReadOnlySpan<int> levels)
    {
        int word = 0;
        for (int k = 0; k < 5 && k < levels.Length; k++) word = WithSkillLevel(word, k, levels[k]);
        return word;
    }

    /// <summary>A character's skill-level word; 0 for an identifier outside the table.</summary>
    public int SkillWordOf(int id) => (uint)id < (uint)nowskilllv.Length ? nowskilllv[id] : 0;

    /// <summary>A character's rank as shown: its skill-level word shifted right by 20.</summary>
    public int Rank(int id) => SkillWordOf(id) >> 20;

    // ---- settings word --------------------------------------------------------------------------

    public SettingsWord Settings => new(nowsoundvolume);
}

/// <summary>The settings word taken apart: volumes, auto-sell level and the automation flags (1 = off).</summary>
public readonly record struct SettingsWord(int Value)
{
    /// <summary>Bits 0-19: music volume × 1000 + effect volume.</summary>
    public int Volumes => Value & 0xFFFFF;
    public int MusicVolume => Volumes / 1000;
    public int EffectVolume => Volumes % 1000;
    /// <summary>Bits 20-23.</summary>
    public int AutosellLevel => (Value >> 20) & 15;
    /// <summary>Bit 26: battle effects off.</summary>
    public bool EffectsOff => (Value >> 26 & 1) != 0;
    /// <summary>Bit 27: rare enemies are not spawned.</summary>
    public bool NoRareEnemies => (Value >> 27 & 1) != 0;
    /// <summary>Bit 28: rare bosses are not spawned.</summary>
    public bool NoRareBosses => (Value >> 28 & 1) != 0;
    /// <summary>Bit 29: auto-sell does not apply in the dungeon.</summary>
    public bool DungeonAutosellOff => (Value >> 29 & 1) != 0;
}
