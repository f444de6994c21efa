namespace Game.Versus;

/// <summary>The fixed texts shown when an exchange with the game server ends badly or well.</summary>
public static class ServerMessage
{
    /// <summary>Home screen news after a failed login.</summary>
    public const string loginfailed = "サーバー通信に失敗しました。";
    /// <summary>Share: the answer did not arrive or could not be read.</summary>
    public const string sharefailed = "サーバー通信に失敗しました。\n時間をあけてお試しください。";
    /// <summary>Share: the server did not prove the reward.</summary>
    public const string sharetaken = "本日は入手済みです。";
    public const string sharegranted = "ハート２０個プレゼント！";
    /// <summary>Share before the player has an identifier of 31 or more characters.</summary>
    public const string shareneedsentry = "Twitter報酬は対戦モードの\nエントリー後から有効になります。";
}
