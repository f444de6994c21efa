namespace Game.Runtime;

/// <summary>Where a player's files live: the platform's per-user application data folder.</summary>
public static class UserDataFolder
{
    /// <summary>
    /// Linux: $XDG_DATA_HOME or ~/.local/share; macOS: ~/Library/Application Support; Windows: the roaming
    /// AppData folder. Falls back to a folder beside the program when the system names none (a bare root shell).
    /// </summary>
    public static string For(string applicationName)
    {
        var kind = OperatingSystem.IsWindows() ? Environment.SpecialFolder.ApplicationData : Environment.SpecialFolder.LocalApplicationData;
        var root = Environment.GetFolderPath(kind, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(root)) root = Path.Combine(AppContext.BaseDirectory, "userdata");
        var dir = Path.Combine(root, applicationName);
        Directory.CreateDirectory(dir);
        return dir;
    }
}
