/*
 * Builds complete PNG and WAV files in memory and hands them back as byte arrays, leaving the disk
 * to the caller. Png.Encode flattens the pixels into rows, compresses them and frames the result
 * through Chunk, which relies on WriteBE for big-endian numbers and on Crc for the checksum.
 * Wav.Encode derives its header sizes from the sample count and then streams the samples behind
 * it.
 */
using System.IO.Compression;
using Game.Runtime;

namespace ArtSheet;

/// <summary>Minimal PNG writer: 8-bit RGBA, one IDAT chunk, filter 0 on every row.</summary>
public static class Png
{
    private static readonly uint[] CrcTable = MakeTable();

    private static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Reflected CRC-32, taking one bit per step from the low end; t[1], for example, ends
            // as 0x77073096.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    /// <summary>
    /// Returns the running register without the final inversion, so the result can be passed back
    /// in as crc to continue over another span.
    /// </summary>
    public static uint Crc(ReadOnlySpan<byte> data, uint crc = 0xFFFFFFFFu)
    {
        foreach (byte b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    public static byte[] Encode(PixelImage img)
    {
        // The extra byte per row holds the filter type: a 2x3 picture needs (2 * 4 + 1) * 3 = 27
        // bytes.
        var raw = new byte[(img.Width * 4 + 1) * img.Height];
        int o = 0;
        for (int y = 0; y < img.Height; y++)
        {
            raw[o++] = 0;
            for (int x = 0; x < img.Width; x++)
            {
                uint p = img.Pixels[y * img.Width + x];
                // Pixels keep red in the low byte and alpha in the high byte, so going upwards
                // gives the R, G, B, A order of the file.
                raw[o++] = (byte)p;
                raw[o++] = (byte)(p >> 8);
                raw[o++] = (byte)(p >> 16);
                raw[o++] = (byte)(p >> 24);
            }
        }
        byte[] idat;
        using (var ms = new MemoryStream())
        {
            // Disposing z writes the last compressed data and the checksum, so it must happen
            // before ToArray.
            using (var z = new ZLibStream(ms, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw);
            idat = ms.ToArray();
        }
        using var outp = new MemoryStream();
        outp.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        WriteBE(ihdr, 0, (uint)img.Width);
        WriteBE(ihdr, 4, (uint)img.Height);
        ihdr[8] = 8; // bit depth
        ihdr[9] = 6; // RGBA
        Chunk(outp, "IHDR", ihdr);
        Chunk(outp, "IDAT", idat);
        Chunk(outp, "IEND", []);
        return outp.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        WriteBE(head, 0, (uint)data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        // The checksum covers the type and the data but not the length, hence the slice from 4;
        // the XOR is the inversion Crc leaves out.
        uint crc = Crc(data, Crc(head.AsSpan(4, 4))) ^ 0xFFFFFFFFu;
        var tail = new byte[4];
        WriteBE(tail, 0, crc);
        s.Write(tail);
    }

    private static void WriteBE(byte[] b, int o, uint v)
    {
        b[o] = (byte)(v >> 24); b[o + 1] = (byte)(v >> 16); b[o + 2] = (byte)(v >> 8); b[o + 3] = (byte)v;
    }
}

/// <summary>16-bit PCM mono WAV writer.</summary>
public static class Wav
{
    public static byte[] Encode(SoundBuffer s)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        int n = s.Samples.Length;
        w.Write("RIFF"u8.ToArray());
        // Bytes that follow this field: 36 of header plus two per sample, so 100 samples give 236.
        // BinaryWriter is little-endian, as RIFF needs.
        w.Write(36 + n * 2);
        w.Write("WAVEfmt "u8.ToArray());
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(s.SampleRate);
        w.Write(s.SampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8.ToArray());
        w.Write(n * 2);
        // Full scale 1.0 becomes 32767; louder input is clamped, since a bare cast of 65534 (from
        // 2.0) would wrap to a negative sample.
        foreach (float f in s.Samples) w.Write((short)Math.Clamp((int)MathF.Round(f * 32767f), -32768, 32767));
        w.Flush();
        return ms.ToArray();
    }
}
