using System.Buffers.Binary;
using Game.Desktop;

namespace Game.Desktop.Tests;

public class FontFileTests
{
    // A font face reduced to the tables the loader reads: head (units per em), hhea and OS/2 metrics.
    private static byte[] Face(int upem, short hAsc, short hDesc, short typoAsc, short typoDesc)
    {
        var head = new byte[54];
        BinaryPrimitives.WriteUInt16BigEndian(head.AsSpan(18), (ushort)upem);
        var hhea = new byte[36];
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(4), hAsc);
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(6), hDesc);
        var os2 = new byte[96];
        BinaryPrimitives.WriteInt16BigEndian(os2.AsSpan(68), typoAsc);
        BinaryPrimitives.WriteInt16BigEndian(os2.AsSpan(70), typoDesc);
        // In the order of Layout below.
        return [.. os2, .. head, .. hhea];
    }

    // A table directory whose tables follow each other from tableBase (an absolute file offset, as in a collection).
    private static byte[] Directory(int sfntVersion, int tableBase, params (string Tag, int Length)[] tables)
    {
        var dir = new byte[12 + 16 * tables.Length];
        BinaryPrimitives.WriteUInt32BigEndian(dir, (uint)sfntVersion);
        BinaryPrimitives.WriteUInt16BigEndian(dir.AsSpan(4), (ushort)tables.Length);
        int offset = tableBase;
        for (int i = 0; i < tables.Length; i++)
        {
            for (int k = 0; k < 4; k++) dir[12 + 16 * i + k] = (byte)tables[i].Tag[k];
            BinaryPrimitives.WriteUInt32BigEndian(dir.AsSpan(12 + 16 * i + 8), (uint)offset);
            BinaryPrimitives.WriteUInt32BigEndian(dir.AsSpan(12 + 16 * i + 12), (uint)tables[i].Length);
            offset += tables[i].Length;
        }
        return dir;
    }

    private static readonly (string, int)[] Layout = [("OS/2", 96), ("head", 54), ("hhea", 36)];

    [Fact]
    public void Reads_the_metrics_of_a_single_font()
    {
        int dirLength = 12 + 16 * 3;
        var bytes = Directory(0x00010000, dirLength, Layout).Concat(Face(1000, 880, -120, 860, -140)).ToArray();
        var font = FontFile.Parse("one.ttf", bytes, 0, out var error);
        Assert.NotNull(font);
        Assert.Null(error);
        Assert.Equal(1000, font.UnitsPerEm);
        Assert.Equal((880, -120), (font.HheaAscent, font.HheaDescent));
        Assert.Equal((860, -140), (font.EmAscent, font.EmDescent));
        // One em of 20 px needs a 20 px tall raster when hhea spans exactly one em.
        Assert.Equal(20, font.RasterHeightFor(20));
    }

    [Fact]
    public void Picks_the_asked_face_of_a_collection_and_moves_its_directory_to_the_front()
    {
        // ttcf header (2 faces), two directories, then each face's tables.
        int header = 12 + 4 * 2, dirLength = 12 + 16 * 3;
        int tables0 = header + 2 * dirLength, tables1 = tables0 + 96 + 54 + 36;
        var ttc = new List<byte>();
        var head = new byte[header];
        BinaryPrimitives.WriteUInt32BigEndian(head, 0x74746366);
        BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(4), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(8), 2);
        BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(12), (uint)header);
        BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(16), (uint)(header + dirLength));
        ttc.AddRange(head);
        ttc.AddRange(Directory(0x4F54544F, tables0, Layout));
        ttc.AddRange(Directory(0x4F54544F, tables1, Layout));
        ttc.AddRange(Face(1000, 1160, -288, 880, -120));
        ttc.AddRange(Face(2048, 1900, -500, 1800, -248));

        var font = FontFile.Parse("cjk.ttc", ttc.ToArray(), 1, out _);
        Assert.NotNull(font);
        Assert.Equal(2048, font.UnitsPerEm);
        Assert.Equal((1900, -500), (font.HheaAscent, font.HheaDescent));
        // The loader reads the first directory of the data: it is now the second face's.
        Assert.Equal(0x4F54544Fu, BinaryPrimitives.ReadUInt32BigEndian(font.Data));

        var first = FontFile.Parse("cjk.ttc", ttc.ToArray(), 0, out _);
        Assert.Equal((1160, -288), (first!.HheaAscent, first.HheaDescent));
        // Raylib scales the hhea span to the pixel height it is given.
        Assert.Equal(29, first.RasterHeightFor(20));
    }

    [Theory]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[] { 0x50, 0x4B, 0x03, 0x04, 0, 0, 0, 0, 0, 0, 0, 0 })]
    public void Something_that_is_not_a_font_is_refused_with_a_reason(byte[] bytes)
    {
        Assert.Null(FontFile.Parse("x.ttf", bytes, 0, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }
}
