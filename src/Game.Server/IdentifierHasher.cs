using System.Security.Cryptography;
using System.Text;

namespace Game.Server;

/// <summary>
/// Player identifiers are kept only as HMAC-SHA-256 under a server secret: a copy of the database does not
/// hand out anyone's login. The secret comes from the settings, or from a file made on first start.
/// </summary>
public sealed class IdentifierHasher
{
    private readonly byte[] _secret;

    public IdentifierHasher(byte[] secret)
    {
        if (secret.Length < 16) throw new InvalidOperationException("Game:IdentifierSecret must hold at least 16 bytes");
        _secret = secret;
    }

    public byte[] Hash(string identifier) => HMACSHA256.HashData(_secret, Encoding.UTF8.GetBytes(identifier));

    /// <summary>The secret of the settings (base64), else the file's, else a new one written to the file (owner-only).</summary>
    public static IdentifierHasher FromSettings(ServerOptions o)
    {
        if (o.IdentifierSecret.Length > 0)
        {
            try { return new IdentifierHasher(Convert.FromBase64String(o.IdentifierSecret)); }
            catch (FormatException) { throw new InvalidOperationException("Game:IdentifierSecret is not base64"); }
        }
        string path = o.SecretPath;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        for (int attempt = 0; ; attempt++)
        {
            if (File.Exists(path))
            {
                string text = File.ReadAllText(path).Trim();
                // A server starting at the same moment may still be writing it.
                if (text.Length == 0 && attempt < 50)
                {
                    Thread.Sleep(20);
                    continue;
                }
                return new IdentifierHasher(Convert.FromBase64String(text));
            }
            try
            {
                var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
                if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
                using var f = new FileStream(path, options);
                var secret = RandomNumberGenerator.GetBytes(32);
                f.Write(Encoding.ASCII.GetBytes(Convert.ToBase64String(secret) + "\n"));
                f.Flush(flushToDisk: true);
                return new IdentifierHasher(secret);
            }
            catch (IOException) when (File.Exists(path))
            {
                // Another server made it first: read theirs.
            }
        }
    }
}
