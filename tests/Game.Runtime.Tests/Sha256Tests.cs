using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Game.Runtime.Tests;

/// <summary>The game's own SHA-256 against the system's, and the save digest it makes.</summary>
public sealed class Sha256Tests
{
    [Fact]
    public void KnownDigests()
    {
        var hash = new Sha256();
        Assert.Equal("e3b0c44298fc1c149afbf4c8996fb92427ae41e4649b934ca495991b7852b855", Convert.ToHexStringLower(hash.GetHashAndReset()));
        hash.Append("abc"u8);
        Assert.Equal("ba7816bf8f01cfea414140de5dae2223b00361a396177a9cb410ff61f20015ad", Convert.ToHexStringLower(hash.GetHashAndReset()));
        // Two blocks' worth of padding, and the state starts over after each digest.
        hash.Append("abcdbcdecdefdefgefghfghighijhijkijkljklmklmnlmnomnopnopq"u8);
        Assert.Equal("248d6a61d20638b8e5c026930c3e6039a33ce45964ff2167f6ecedd419db06c1", Convert.ToHexStringLower(hash.GetHashAndReset()));
    }

    // Lengths around the 55/56/64-byte padding edges, appended in pieces that do and do not line up with blocks.
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(64)]
    [InlineData(100)]
    [InlineData(5000)]
    public void MatchesTheSystemHashForEveryLengthAndPieceSize(int piece)
    {
        var random = new SeededRandom((ulong)piece);
        var hash = new Sha256();
        foreach (int length in new[] { 0, 1, 3, 31, 55, 56, 57, 63, 64, 65, 119, 120, 127, 128, 129, 1000, 4099 })
        {
            var data = new byte[length];
            for (int i = 0; i < length; i++) data[i] = (byte)random.Range(0, 256);
            for (int at = 0; at < length; at += piece) hash.Append(data.AsSpan(at, Math.Min(piece, length - at)));
            Assert.Equal(SHA256.HashData(data), hash.GetHashAndReset());
        }
    }

    [Fact]
    public void TheSaveDigestIsTheOneSavesHaveAlwaysCarried()
    {
        using var dir = new TempFolder();
        var store = new FilePreferenceStore(dir.File("prefs.json"), new MemoryLog());
        store.SetString("gold", "12");
        store.SetString("名前", "テスト\n\"引用\"");
        store.SetString("", "empty key");
        store.Flush();
        var file = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(dir.File("prefs.json")))!;

        // SHA-256 over key, value, key, value... in ordinal key order, each as UTF-8 after its length (4 bytes, little end first).
        var expected = new MemoryStream();
        foreach (var key in file.Keys.Where(k => k != FilePreferenceStore.DigestKey).Order(StringComparer.Ordinal))
            foreach (var text in new[] { key, file[key] })
            {
                var bytes = Encoding.UTF8.GetBytes(text);
                expected.Write(BitConverter.GetBytes(bytes.Length));
                expected.Write(bytes);
            }
        Assert.Equal(Convert.ToHexStringLower(SHA256.HashData(expected.ToArray())), file[FilePreferenceStore.DigestKey]);
        Assert.Equal("テスト\n\"引用\"", new FilePreferenceStore(dir.File("prefs.json"), new MemoryLog()).GetString("名前"));
    }
}

public sealed class SecureBitsTests
{
    [Fact]
    public void DrawsCoverTheRangeAndStayInIt()
    {
        var seen = new int[36];
        for (int i = 0; i < 20000; i++) seen[SecureBits.Range(36)]++;
        // Each of the 36 is expected about 556 times; far fewer or more would be a biased or broken draw.
        Assert.All(seen, n => Assert.InRange(n, 400, 720));
        Assert.Equal(0, SecureBits.Range(1));
        Assert.Equal(0, SecureBits.Range(0));
    }

    [Fact]
    public void EveryBitVaries()
    {
        ulong ones = 0, zeros = 0;
        for (int i = 0; i < 64; i++)
        {
            ulong x = SecureBits.NextUInt64();
            ones |= x;
            zeros |= ~x;
        }
        // The version and variant bits of the guids would show as bits that never change.
        Assert.Equal(ulong.MaxValue, ones);
        Assert.Equal(ulong.MaxValue, zeros);
    }
}
