/*
 * Checks how FontFile turns bytes into a usable font or a reason for refusing them, mostly on tiny
 * fonts assembled in memory. Face and Directory lay out the tables and the directory that points
 * to them, and TwoFaces joins two such faces into a collection. The damage tests start from
 * TestFont's tables instead: damage to the file is patched into the built bytes, while glyph
 * damage swaps a table before TestFont.Build joins them. Tests that go through Load write to a
 * temporary directory and delete it in a finally block.
 */
using System.Buffers.Binary;
using Game.Desktop;

namespace Game.Desktop.Tests;

public class FontFileTests
{
    // A font face reduced to the tables the loader reads: head (units per em), hhea and OS/2 metrics, and
    // the ones the rasteriser needs (TestFont's maxp, hmtx, cmap, loca and glyf with one square glyph for 'A').
    private static byte[] Face(int upem, short hAsc, short hDesc, short typoAsc, short typoDesc)
    {
        // The rest of head stays zero, including the loca format at offset 50, so loca holds
        // 16-bit entries that are half the byte offset.
        var head = new byte[54];
        BinaryPrimitives.WriteUInt16BigEndian(head.AsSpan(18), (ushort)upem);
        var hhea = new byte[36];
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(4), hAsc);
        BinaryPrimitives.WriteInt16BigEndian(hhea.AsSpan(6), hDesc);
        // Offset 34 is the number of full entries in hmtx, so it has to agree with the table
        // TestFont.Hmtx returns.
        BinaryPrimitives.WriteUInt16BigEndian(hhea.AsSpan(34), 2);
        var os2 = new byte[96];
        BinaryPrimitives.WriteInt16BigEndian(os2.AsSpan(68), typoAsc);
        BinaryPrimitives.WriteInt16BigEndian(os2.AsSpan(70), typoDesc);
        // In the order of Layout below.
        return [.. os2, .. head, .. hhea, .. TestFont.Maxp(), .. TestFont.Hmtx(), .. TestFont.Cmap(), .. TestFont.Loca(), .. TestFont.Glyf()];
    }

    // A table directory whose tables follow each other from tableBase (an absolute file offset, as in a collection).
    private static byte[] Directory(int sfntVersion, int tableBase, params (string Tag, int Length)[] tables)
    {
        // The header takes 12 bytes and each record 16: tag, checksum, offset, length. The
        // checksums and the header's search fields stay zero.
        var dir = new byte[12 + 16 * tables.Length];
        BinaryPrimitives.WriteUInt32BigEndian(dir, (uint)sfntVersion);
        BinaryPrimitives.WriteUInt16BigEndian(dir.AsSpan(4), (ushort)tables.Length);
        // Offsets count from the start of the file, not of this directory, so the caller has to
        // include whatever lies in front of the tables.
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

    /// <summary>
    /// Tags and byte lengths in the exact order Face joins its tables. Directory derives each
    /// offset by adding up these lengths, so a table resized or moved in only one of the two places
    /// makes the later records point at the wrong bytes.
    /// </summary>
    private static readonly (string, int)[] Layout =
        [("OS/2", 96), ("head", 54), ("hhea", 36), .. TestFont.Tables];

    [Fact]
    public void Reads_the_metrics_of_a_single_font()
    {
        int dirLength = 12 + 16 * Layout.Length;
        // A lone font starts with its directory, so its tables begin at dirLength.
        var bytes = Directory(0x00010000, dirLength, Layout).Concat(Face(1000, 880, -120, 860, -140)).ToArray();
        var font = FontFile.Parse("one.ttf", bytes, 0, out var error);
        Assert.NotNull(font);
        Assert.Null(error);
        Assert.Equal(1000, font.UnitsPerEm);
        // hhea and OS/2 carry different numbers on purpose here: 880 and -120 against 860 and -140
        // show which table each property comes from.
        Assert.Equal((880, -120), (font.HheaAscent, font.HheaDescent));
        Assert.Equal((860, -140), (font.EmAscent, font.EmDescent));
        // One em of 20 px needs a 20 px tall raster when hhea spans exactly one em.
        Assert.Equal(20, font.RasterHeightFor(20));
    }

    /// <summary>A collection of two faces: the ttcf header, two directories, then each face's tables.</summary>
    private static byte[] TwoFaces(int flavour)
    {
        // The collection header is 12 bytes plus one 4-byte directory offset per face, 20 in all.
        // Both directories follow it, then the tables of face 0, then those of face 1.
        int header = 12 + 4 * 2, dirLength = 12 + 16 * Layout.Length;
        int tables0 = header + 2 * dirLength, tables1 = tables0 + Layout.Sum(t => t.Item2);
        var head = new byte[header];
        BinaryPrimitives.WriteUInt32BigEndian(head, 0x74746366);
        BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(4), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(8), 2);
        // The offsets of the two directories, again counted from the start of the file: 20 and 20
        // + dirLength.
        BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(12), (uint)header);
        BinaryPrimitives.WriteUInt32BigEndian(head.AsSpan(16), (uint)(header + dirLength));
        return [.. head, .. Directory(flavour, tables0, Layout), .. Directory(flavour, tables1, Layout),
            .. Face(1000, 1160, -288, 880, -120), .. Face(2048, 1900, -500, 1800, -248)];
    }

    [Fact]
    public void Picks_the_asked_face_of_a_collection_and_moves_its_directory_to_the_front()
    {
        // The flavour is the version each directory begins with. It differs from the collection's
        // own tag, so the first four bytes of the parsed data tell whether a directory has taken
        // the header's place.
        var ttc = TwoFaces(0x4F54544F);

        var font = FontFile.Parse("cjk.ttc", ttc, 1, out _);
        Assert.NotNull(font);
        Assert.Equal(2048, font.UnitsPerEm);
        Assert.Equal((1900, -500), (font.HheaAscent, font.HheaDescent));
        // The loader reads the first directory of the data: it is now the second face's.
        Assert.Equal(0x4F54544Fu, BinaryPrimitives.ReadUInt32BigEndian(font.Data));

        // The same array is parsed a second time, which finds face 0 only if the first call left
        // the collection header in it intact.
        var first = FontFile.Parse("cjk.ttc", ttc, 0, out _);
        // The span is 1160 + 288 = 1448 units on an em of 1000, so 20 px need 20 * 1.448 = 28.96
        // px, expected below as 29.
        Assert.Equal((1160, -288), (first!.HheaAscent, first.HheaDescent));
        // Raylib scales the hhea span to the pixel height it is given.
        Assert.Equal(29, first.RasterHeightFor(20));
    }

    [Fact]
    public void A_collection_face_read_from_its_file_draws_with_outlines_read_on_demand()
    {
        byte[] ttc = TwoFaces(0x00010000);
        // The namespace is spelled out because the plain name Directory means this class's own
        // helper method here.
        string dir = System.IO.Directory.CreateTempSubdirectory("font-ttc").FullName;
        try
        {
            string path = Path.Combine(dir, "two.ttc");
            File.WriteAllBytes(path, ttc);
            // The second face's glyph lies at its absolute place in the file, after the first face's tables.
            using var font = FontFile.Load(path, 1, 0, out var error);
            Assert.True(font != null, error);
            // The 0 passed to Load as its third argument makes even this tiny file leave its
            // outlines on disk; without it the test would not reach the on-demand path.
            Assert.True(font.ReadsOutlinesOnDemand);
            Assert.Equal(2048, font.UnitsPerEm);
            Assert.True(GlyphAtlas.FontHas(font, 'A'));
            Assert.False(GlyphAtlas.FontHas(font, 'B'));
        }
        finally
        {
            // The font's using declaration ends with the try block, so the font is disposed before
            // the file it reads from is deleted.
            System.IO.Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Three bytes cannot hold the 12-byte directory header. The second array is exactly that long
    /// but begins with the signature of a ZIP archive, so it has to be refused for its content.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3 })]
    [InlineData(new byte[] { 0x50, 0x4B, 0x03, 0x04, 0, 0, 0, 0, 0, 0, 0, 0 })]
    public void Something_that_is_not_a_font_is_refused_with_a_reason(byte[] bytes)
    {
        Assert.Null(FontFile.Parse("x.ttf", bytes, 0, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }
    [Fact]
    public void The_test_font_is_sound_and_draws_only_what_it_maps()
    {
        // The baseline for the damage tests below: the untouched font has to parse with no damaged
        // glyph and draw 'A', or their refusals would prove nothing.
        var font = FontFile.Parse("t.ttf", TestFont.Build(TestFont.All()), 0, out var error);
        Assert.True(font != null, error);
        Assert.Equal(0, font.DamagedGlyphs);
        Assert.True(font.CanDraw('A'));
        Assert.False(font.CanDraw('B'));
        // A code above 0xFFFF has to be looked up as it is, not cut down to 16 bits.
        Assert.False(font.CanDraw(0x1F600));
    }

    // Damage to the file as a whole: the font is refused with a reason and never reaches the rasteriser.
    public static TheoryData<string, Func<byte[], byte[]>, string> RefusedFonts => new()
    {
        { "cut in half", f => f[..(f.Length / 2)], "" },
        { "directory cut short", f => f[..20], "" },
        { "a table past the end", f => Patch32(f, TestFont.Record(f, "glyf") + 8, 0x7FFF0000), "outside the file" },
        { "a table longer than the file", f => Patch32(f, TestFont.Record(f, "hmtx") + 12, (uint)f.Length), "outside the file" },
        { "all zeros", f => new byte[f.Length], "not a TrueType" },
        { "no character map", f => Patch32(f, TestFont.Record(f, "cmap"), 0x78787878), "lacks" },
        { "character map points outside", f => Patch32(f, TableAt(f, "cmap") + 8, 0x00FFFFFF), "character map" },
        { "character map of an unknown format", f => Patch16(f, TableAt(f, "cmap") + 12, 2), "format 2" },
        { "loca shorter than the glyph count", f => Patch16(f, TableAt(f, "head") + 50, 1), "loca table is shorter" },
        { "hmtx shorter than the metrics count", f => Patch16(f, TableAt(f, "hhea") + 34, 60), "hmtx" },
        { "units per em zero", f => Patch16(f, TableAt(f, "head") + 18, 0), "units per em" },
        { "unknown loca format", f => Patch16(f, TableAt(f, "head") + 50, 7), "loca format" },
        { "every glyph damaged", f => Patch16(f, TableAt(f, "loca") + 2, 0x7000), "none of its glyphs" },
        { "numTables huge", f => Patch16(f, 4, 0xFFFF), "directory" },
    };

    /// <summary>
    /// Each case changes one field and leaves the rest sound. With 0xFFFF tables, for example, the
    /// directory alone would need 12 + 16 * 65535 = 1,048,572 bytes. Setting the loca format to 1
    /// doubles the size of an entry, so the same table covers too few glyphs. The second loca entry
    /// is both the end of glyph 0 and the start of glyph 1, so one patched word damages both.
    /// </summary>
    [Theory]
    [MemberData(nameof(RefusedFonts))]
    public void A_damaged_font_is_refused_with_a_reason(string damage, Func<byte[], byte[]> corrupt, string reason)
    {
        // The font is built anew for each case because the patch helpers write into the array they
        // are given.
        var bytes = corrupt(TestFont.Build(TestFont.All()));
        Assert.True(FontFile.Parse("bad.ttf", bytes, 0, out var error) == null, $"{damage}: the font was accepted");
        Assert.False(string.IsNullOrEmpty(error));
        // An empty reason is contained in any text, so for the two cut files only the check above
        // counts.
        Assert.Contains(reason, error);
    }

    // Damage inside one glyph or in the character lookup: the font stays, that character is a box.
    public static TheoryData<string, Func<Dictionary<string, byte[]>, Dictionary<string, byte[]>>> DamagedGlyphs => new()
    {
        { "glyph range past glyf", t => With(t, "loca", TestFont.Words(0, 0, 400)) },
        { "loca running backwards", t => With(t, "loca", TestFont.Words(0, 18, 4)) },
        { "contour ends out of order", t => With(t, "glyf", Set16(TestFont.Glyf(), 0, 2, 10, 3, 2)) },
        { "more points than bytes", t => With(t, "glyf", Set16(TestFont.Glyf(), 10, 200)) },
        { "instructions past the glyph", t => With(t, "glyf", Set16(TestFont.Glyf(), 12, 5000)) },
        { "box of many ems", t => With(t, "glyf", Set16(TestFont.Glyf(), 6, 0x7FFF)) },
        { "point far outside its box", t => With(t, "glyf", Set16(TestFont.Glyf(), 18, 0x7000)) },
        { "composite made of itself", t => With(t, "glyf", Composite(1)) },
        { "composite of a glyph that is not there", t => With(t, "glyf", Composite(0xFFFF)) },
        { "character map search ranges that walk out", t => With(t, "cmap", Set16(TestFont.Cmap(), 12 + 8, 0x4000, 9)) },
        { "character map gives a glyph past the last", t => With(t, "cmap", Set16(TestFont.Cmap(), 12 + 24, 0x0100)) },
    };

    /// <summary>
    /// Each case aims at glyph 1, the square that 'A' maps to. In loca, an end of 400 means byte
    /// 800, far past the glyph's 36 bytes, and the entries 18 and 4 make it run from byte 36 back
    /// to byte 8.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedGlyphs))]
    public void A_damaged_glyph_is_never_drawn_and_the_font_stays(string damage, Func<Dictionary<string, byte[]>, Dictionary<string, byte[]>> corrupt)
    {
        var font = FontFile.Parse("t.ttf", TestFont.Build(corrupt(TestFont.All())), 0, out var error);
        // Both outcomes pass, a refused font or one that no longer draws 'A'; the test fails only
        // if the damaged glyph stays drawable or a refusal gives no reason.
        if (font == null)
        {
            // Refusing the whole font is also safe; it must say why.
            Assert.False(string.IsNullOrEmpty(error), damage);
            return;
        }
        Assert.False(font.CanDraw('A'), $"{damage}: the damaged glyph would be rasterised");
    }

    [Fact]
    public void A_font_file_is_read_whole_and_draws_as_parsed_from_memory()
    {
        string dir = System.IO.Directory.CreateTempSubdirectory("font-read").FullName;
        try
        {
            var bytes = TestFont.Build(TestFont.All());
            string path = Path.Combine(dir, "t.ttf");
            File.WriteAllBytes(path, bytes);
            // Without a size argument this small file is read whole, so Data can be compared with
            // the bytes on disk.
            var font = FontFile.Load(path, 0, out var error);
            Assert.True(font != null, error);
            Assert.Equal(bytes, font.Data);
            Assert.True(GlyphAtlas.FontHas(font, 'A'));
            Assert.False(GlyphAtlas.FontHas(font, 'B'));
        }
        finally
        {
            System.IO.Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_device_or_a_huge_file_is_refused_without_reading_it_all()
    {
        string dir = System.IO.Directory.CreateTempSubdirectory("font-size").FullName;
        try
        {
            string huge = Path.Combine(dir, "huge.ttf");
            using (var f = new FileStream(huge, FileMode.Create))
            {
                // A sound font stands at the front, so only the length, one byte over the limit,
                // can be the reason for the refusal.
                f.Write(TestFont.Build(TestFont.All()));
                f.SetLength(FontFile.MaxFileBytes + 1);
            }
            Assert.Null(FontFile.Load(huge, 0, out var error));
            Assert.Contains("MB", error);
            // The device exists only on Unix-like systems and never reaches an end, so a loader
            // that read until the end would hang here. Elsewhere this part is passed over.
            if (File.Exists("/dev/zero"))
            {
                Assert.Null(FontFile.Load("/dev/zero", 0, out error));
                Assert.Contains("not a TrueType", error);
            }
        }
        finally
        {
            System.IO.Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// Follows the directory to the table itself: Record gives the place of the 16-byte record, and
    /// the table's offset stands 8 bytes into it. Cases that damage the record use Record directly,
    /// those that damage the content use this.
    /// </summary>
    private static int TableAt(byte[] font, string tag) => (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(TestFont.Record(font, tag) + 8));

    /// <summary>
    /// Overwrites two bytes in place and returns the same array, so that a case fits in one
    /// expression. Values are cut to 16 bits.
    /// </summary>
    private static byte[] Patch16(byte[] f, int at, int value)
    {
        BinaryPrimitives.WriteUInt16BigEndian(f.AsSpan(at), (ushort)value);
        return f;
    }

    private static byte[] Patch32(byte[] f, int at, uint value)
    {
        BinaryPrimitives.WriteUInt32BigEndian(f.AsSpan(at), value);
        return f;
    }

    /// <summary>
    /// Writes consecutive big-endian words into one table, with at counted from the table's start.
    /// Set16(cmap, 20, 0x4000, 9) puts 0x4000 at byte 20 and 9 at byte 22, which are bytes 8 and 10
    /// of the subtable that starts at 12.
    /// </summary>
    private static byte[] Set16(byte[] table, int at, params int[] words)
    {
        for (int i = 0; i < words.Length; i++) BinaryPrimitives.WriteUInt16BigEndian(table.AsSpan(at + 2 * i), (ushort)words[i]);
        return table;
    }

    /// <summary>
    /// Replaces one table in the dictionary it was given and returns that dictionary, so each case
    /// needs its own set from TestFont.All.
    /// </summary>
    private static Dictionary<string, byte[]> With(Dictionary<string, byte[]> tables, string tag, byte[] data)
    {
        tables[tag] = data;
        return tables;
    }

    // Glyph 1 as a composite of one part, placed by offsets.
    private static byte[] Composite(int part)
    {
        // A contour count of 0xFFFF is -1, which marks a composite. The box follows, then flags
        // 0x0003 for two 16-bit x and y offsets with no further part. These 9 words are 18 bytes;
        // padding to 36 keeps the length that loca gives glyph 1.
        var g = TestFont.Words(0xFFFF, 100, 0, 500, 700, 0x0003, part, 0, 0);
        return [.. g, .. new byte[36 - g.Length]];
    }
}
