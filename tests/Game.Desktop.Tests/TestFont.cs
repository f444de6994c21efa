using System.Buffers.Binary;

namespace Game.Desktop.Tests;

/// <summary>
/// The smallest sound TrueType font: glyph 0 empty, glyph 1 a square that the character map gives to 'A'.
/// Tests damage one part of it at a time.
/// </summary>
internal static class TestFont
{
    public static readonly (string Tag, int Length)[] Tables = [("maxp", 6), ("hmtx", 8), ("cmap", 44), ("loca", 6), ("glyf", 36)];

    public static byte[] Head()
    {
        var head = new byte[54];
        BinaryPrimitives.WriteUInt16BigEndian(head.AsSpan(18), 1000);
        return head; // indexToLocFormat (50) 0: short offsets
    }

    public static byte[] Hhea()
    {
        var hhea = new byte[36];
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(4), 880);
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(6), -120);
        BinaryPrimitives.WriteUInt16BigEndian(hhea.AsSpan(34), 2);
        return hhea;
    }

    public static byte[] Maxp() => [0, 0, 0x50, 0, 0, 2];

    public static byte[] Hmtx() => [0, 0, 0, 0, 0x02, 0x58, 0, 100];

    public static byte[] Cmap() => Words(
        0, 1, 3, 1, 0, 12, // version, one record: Windows Unicode BMP at offset 12
        4, 32, 0, 4, 4, 1, 0, // format 4, length, language, segCountX2, searchRange, entrySelector, rangeShift
        0x41, 0xFFFF, 0, // end codes, pad
        0x41, 0xFFFF, // start codes
        unchecked((ushort)(1 - 0x41)), 1, // deltas: 'A' -> glyph 1
        0, 0); // range offsets

    public static byte[] Loca() => Words(0, 0, 18);

    public static byte[] Glyf()
    {
        var g = Words(
            1, 100, 0, 500, 700, // one contour; box
            3, 0, // last point index, no instructions
            0x0101, 0x0101); // four on-curve points, coordinates as 16-bit deltas
        return [.. g, .. Words(100, 400, 0, unchecked((ushort)-400)), .. Words(0, 0, 700, 0), 0, 0];
    }

    public static Dictionary<string, byte[]> All() => new()
    {
        ["head"] = Head(), ["hhea"] = Hhea(), ["maxp"] = Maxp(), ["hmtx"] = Hmtx(),
        ["cmap"] = Cmap(), ["loca"] = Loca(), ["glyf"] = Glyf(),
    };

    /// <summary>A table directory and the tables after it, each at a four-byte boundary.</summary>
    public static byte[] Build(Dictionary<string, byte[]> tables)
    {
        int dir = 12 + 16 * tables.Count;
        var bytes = new List<byte>(new byte[dir]);
        BinaryPrimitives.WriteUInt32BigEndian(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(bytes), 0x00010000);
        var header = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(bytes);
        BinaryPrimitives.WriteUInt16BigEndian(header[4..], (ushort)tables.Count);
        int i = 0;
        var records = new byte[16 * tables.Count];
        foreach (var (tag, data) in tables)
        {
            for (int k = 0; k < 4; k++) records[16 * i + k] = (byte)tag[k];
            BinaryPrimitives.WriteUInt32BigEndian(records.AsSpan(16 * i + 8), (uint)bytes.Count);
            BinaryPrimitives.WriteUInt32BigEndian(records.AsSpan(16 * i + 12), (uint)data.Length);
            bytes.AddRange(data);
            while (bytes.Count % 4 != 0) bytes.Add(0);
            i++;
        }
        var result = bytes.ToArray();
        records.CopyTo(result, 12);
        return result;
    }

    /// <summary>Where a table's record sits in the directory <see cref="Build"/> wrote.</summary>
    public static int Record(byte[] font, string tag)
    {
        int n = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int i = 0; i < n; i++)
            if (System.Text.Encoding.ASCII.GetString(font, 12 + 16 * i, 4) == tag) return 12 + 16 * i;
        throw new ArgumentException(tag);
    }

    public static byte[] Words(params int[] words)
    {
        var b = new byte[words.Length * 2];
        for (int i = 0; i < words.Length; i++) BinaryPrimitives.WriteUInt16BigEndian(b.AsSpan(2 * i), (ushort)words[i]);
        return b;
    }
}
