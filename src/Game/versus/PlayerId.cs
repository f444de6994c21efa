using Game.Runtime;

namespace Game.Versus;

/// <summary>The player identifier the versus lobby creates and every versus command carries.</summary>
public static class PlayerId
{
    public const string PASSWORD_CHARS = "0123456789abcdefghijklmnopqrstuvwxyz";

    /// <summary>Length of a new identifier.</summary>
    public const int Length = 32;

    /// <summary>An identifier this long or shorter is replaced when the lobby opens.</summary>
    public const int ReplaceAtOrBelow = 30;

    /// <summary>
    /// A new identifier: each character drawn uniformly from <see cref="PASSWORD_CHARS"/>. Without a source the
    /// draw is unpredictable, so one player cannot guess another's identifier.
    /// </summary>
    public static string GeneratePassword(int length, IRandom? random = null)
    {
        var chars = new char[Math.Max(0, length)];
        for (int i = 0; i < chars.Length; i++)
        {
            int k = random?.Range(0, PASSWORD_CHARS.Length) ?? SecureBits.Range(PASSWORD_CHARS.Length);
            chars[i] = PASSWORD_CHARS[k];
        }
        return new string(chars);
    }

    /// <summary>True when the stored identifier must be replaced by a new one.</summary>
    public static bool needsnew(string? uuid) => (uuid?.Length ?? 0) <= ReplaceAtOrBelow;
}
