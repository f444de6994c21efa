using Game.Runtime;

namespace Game.Platform;

/// <summary>Posts a text with the game's web page through the platform's sharing facility; nothing comes back.</summary>
public static class ShareLink
{
    /// <summary>The game's web page (a setting).</summary>
    public static string webpage(Runtime.Platform platform) =>
        Core.ClientSettings.Of(platform).WebHostOr(Core.ClientSettings.DefaultServer);

    public static void Share(Runtime.Platform platform, string text) => platform.Share.Share(text, webpage(platform));
}
