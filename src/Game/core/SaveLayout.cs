namespace Game.Core;

/// <summary>Element positions of the 675-element save record.</summary>
public static class SaveLayout
{
    public const int Length = 675;
    public const int Exp = 0, Lv = 2, Money = 4, Hart = 6, Party = 8;
    public const int OpenChar = 9, CanOpenChar = 13, Trophy = 17, Terms = 25, StageOpen = 41;
    public const int SoundVolume = 43, Uuid = 44, SkillLv = 45, EquipItem = 173;
    public const int AlwaysZero = 673, Checksum = 674;

    public const int SkillLvCount = 128, CharSetCount = 4, TrophyCount = 8, TermsCount = 16, StageOpenCount = 2, EquipItemCount = 500;

    /// <summary>New player: experience 100, level 1, characters 1, 2 and 42, music and effects at 30 %.</summary>
    public const int NewExp = 100, NewLv = 1, NewParty = 66090, NewSoundVolume = 30030, NewSkillWord = 1082368;
    public static readonly int[] NewCharSet = [0, 0, 1024, 6];

    public const string RecordKey = "systemdata";
    public const string UuidKey = "uuid";
    /// <summary>Where a record that failed its checks is kept before a new player replaces it.</summary>
    public const string RejectedKey = "systemdata.rejected";
    /// <summary>Word left for the home screen after trouble with the save: <see cref="NoticeRestored"/> or <see cref="NoticeNewGame"/>.</summary>
    public const string NoticeKey = "savenotice";
    public const string NoticeRestored = "restored", NoticeNewGame = "newgame";
}
