namespace Game.Art;

/// <summary>
/// Character type by identifier for the pictures, used when no character table is handed to the library.
/// The body shape of a picture follows the type.
/// </summary>
public static class CharacterTypes
{
    public static readonly string[] All =
    [
        "攻撃型", "妨害型", "耐久型", "支援型", "特殊型", "回復型", "超耐久型", "究極型", "正体不明",
        "最強型", "幸運型", "超妨害型", "超攻撃型", "特攻型", "超支援型", "超回復型", "謎型", "???",
    ];

    public static string Of(int id) => id switch
    {
        0 or 68 => "???",
        < 0 or > 100 => "???",
        _ => All[(id * 7 + id / 17) % 17],
    };
}
