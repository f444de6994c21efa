/*
 * Walks a font's tables with range-checked reads and keeps a verdict per glyph, so a caller can
 * hold back characters that stb_truetype should not be given. The constructor works in order of
 * dependency: directory, table sizes, metrics, character map, then outlines through CheckGlyf or
 * the nested Cff class. Damage in a shared table throws FontDamagedException and rejects the font,
 * while damage in one glyph only marks that glyph. CanDraw then joins FindGlyph, the verdict and
 * the metrics for one character. ReadOutlinesOnDemand may follow construction; it swaps the data
 * and makes CanDraw load and recheck glyf outlines at first use.
 */
using System.Buffers.Binary;

namespace Game.Desktop;

/// <summary>A read outside the font's data or a value the rasteriser cannot take; the message says which.</summary>
internal sealed class FontDamagedException(string message) : Exception(message);

/// <summary>
/// Reads a font the way raylib's rasteriser (stb_truetype) will, with every read checked, so that it never
/// gets a file it would read past or choke on: the table directory, head, hhea, maxp, hmtx, the Unicode
/// character map it picks, every glyph outline (glyf/loca) or the CFF structures and, per character, the
/// exact lookup it will make. The rasteriser trusts every offset in the file; this does not.
/// </summary>
internal sealed class FontCheck
{
    private const int MaxTables = 512;
    /// <summary>
    /// Bounds the recursion through composite glyphs: parts at depth 8 are still read, a part at
    /// depth 9 makes its parent damaged.
    /// </summary>
    private const int MaxComponentDepth = 8;
    /// <summary>A glyph box larger than this many ems is damage (the bitmap size would overflow).</summary>
    private const int MaxGlyphEms = 16;

    /// <summary>
    /// Not readonly because ReadOutlinesOnDemand replaces it. This class does not dispose it, so it
    /// must stay alive as long as CanDraw is called.
    /// </summary>
    private FontBytes _data;
    /// <summary>
    /// An absolute offset in the data, as are _indexMap, _hmtx, _glyf and _loca; the matching
    /// Length fields are sizes.
    /// </summary>
    private readonly int _cmapEnd;
    private readonly int _indexMap;
    private readonly int _hmtx, _hmtxLength, _longMetrics;
    /// <summary>
    /// Verdicts of the constructor's pass, by glyph index. Reading on demand does not update them;
    /// a glyph must pass both checks.
    /// </summary>
    private readonly bool[] _glyphOk;
    private readonly Cff? _cff;
    /// <summary>
    /// Set only for fonts with a glyf table, and kept so that CanDraw can repeat CheckGlyf later.
    /// </summary>
    private readonly int _glyf, _glyfLength, _loca, _locaFormat, _upem;

    // Outlines read in as glyphs are asked for (see ReadOutlinesOnDemand): whether each is in place and sound.
    private Func<long, int, bool>? _fill;
    /// <summary>
    /// Null while the whole font is in memory. Afterwards it holds one CheckGlyf state per glyph,
    /// starting at 0, and also serves as the lock for on-demand reads.
    /// </summary>
    private byte[]? _inPlace;

    public int NumGlyphs { get; }
    public int DamagedGlyphs { get; }

    /// <summary>Checks data whose table directory is at offset 0; throws <see cref="FontDamagedException"/> if the font cannot be used.</summary>
    public FontCheck(FontBytes data)
    {
        _data = data;
        // Data shorter than 6 bytes already fails in this read, as the same exception type.
        int tables = U16(4);
        if (tables == 0 || tables > MaxTables) throw Damaged("its table directory is damaged");
        Need(12 + 16L * tables, "its table directory is cut short");
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + 16 * i;
            // Both values can reach 4 GB, so they are added as long; an int sum could wrap and
            // pass the test.
            long offset = U32(rec + 8), length = U32(rec + 12);
            if (offset + length > data.Length)
                throw Damaged($"its table '{TagAt(rec)}' lies outside the file (offset {offset}, length {length}, file {data.Length} bytes)");
        }

        // Must come after the loop above: Table casts offsets and lengths to int, which holds only
        // once each record is known to lie inside the data.
        var (cmap, cmapLen) = Table("cmap");
        var (head, headLen) = Table("head");
        var (hhea, hheaLen) = Table("hhea");
        var (hmtx, hmtxLen) = Table("hmtx");
        var (maxp, maxpLen) = Table("maxp");
        var (glyf, glyfLen) = Table("glyf");
        var (loca, locaLen) = Table("loca");
        var (cff, cffLen) = Table("CFF ");
        if (cmap < 0 || head < 0 || hhea < 0 || hmtx < 0 || maxp < 0)
            throw Damaged("it lacks one of the tables cmap, head, hhea, hmtx and maxp");
        // The smallest sizes that cover the fields read below: head up to offset 52, hhea up to 36
        // and maxp up to 6.
        if (headLen < 54 || hheaLen < 36 || maxpLen < 6) throw Damaged("its head, hhea or maxp table is cut short");

        int upem = U16(head + 18);
        if (upem < 16 || upem > 16384) throw Damaged($"its units per em ({upem}) are out of range");
        NumGlyphs = U16(maxp + 4);
        if (NumGlyphs == 0) throw Damaged("it has no glyphs");
        _longMetrics = U16(hhea + 34);
        if (_longMetrics == 0) throw Damaged("its horizontal metrics are empty");
        _hmtx = hmtx;
        _hmtxLength = hmtxLen;
        // Long entries take 4 bytes and each remaining glyph 2. With 100 glyphs and 3 long entries
        // that is 12 + 194 = 206 bytes.
        if (4L * _longMetrics + 2L * Math.Max(0, NumGlyphs - _longMetrics) > hmtxLen) throw Damaged("its hmtx table is cut short");

        // Set before UnicodeMap runs, because CmapNeed compares against it and would refuse every
        // read while it is still 0.
        _cmapEnd = cmap + cmapLen;
        _indexMap = UnicodeMap(cmap);

        _glyphOk = new bool[NumGlyphs];
        if (glyf >= 0)
        {
            if (loca < 0) throw Damaged("it has glyph outlines (glyf) but no loca table");
            int format = U16(head + 50);
            if (format > 1) throw Damaged("its loca format is unknown");
            // The table has one entry more than there are glyphs, since a glyph ends where the
            // next one starts.
            long needed = (NumGlyphs + 1L) * (format == 0 ? 2 : 4);
            if (needed > locaLen) throw Damaged("its loca table is shorter than its glyph count");
            (_glyf, _glyfLength, _loca, _locaFormat, _upem) = (glyf, glyfLen, loca, format, upem);
            // Shared by the whole loop, so a part used by many composites is checked once and its
            // result reused.
            var state = new byte[NumGlyphs];
            for (int g = 0; g < NumGlyphs; g++) _glyphOk[g] = CheckGlyf(g, glyf, glyfLen, loca, format, upem, state, 0);
        }
        else
        {
            if (cff < 0) throw Damaged("it has neither glyf nor CFF outlines");
            // Cff builds its reader on the present _data. That reference cannot go stale, because
            // ReadOutlinesOnDemand refuses fonts without a glyf table.
            _cff = new Cff(this, cff, cffLen);
            for (int g = 0; g < NumGlyphs; g++) _glyphOk[g] = _cff.GlyphOk(g);
        }
        int damaged = 0;
        foreach (bool ok in _glyphOk) if (!ok) damaged++;
        DamagedGlyphs = damaged;
        if (damaged == NumGlyphs) throw Damaged("none of its glyphs can be read");
    }

    /// <summary>Whether the rasteriser may be asked for this character: its lookup stays inside the file and leads to a sound glyph.</summary>
    public bool CanDraw(int codepoint)
    {
        int glyph;
        try
        {
            glyph = FindGlyph(codepoint);
        }
        catch (FontDamagedException)
        {
            return false;
        }
        // Glyph 0 stands for a missing character, so an unmapped character is refused like a
        // damaged one. An index past the glyph count can come from a faulty map and must be
        // stopped before the array access.
        if (glyph <= 0 || glyph >= NumGlyphs || !_glyphOk[glyph]) return false;
        // The advance it reads for the glyph.
        long at = glyph < _longMetrics ? 4L * glyph : 4L * _longMetrics + 2L * (glyph - _longMetrics);
        // With 3 long entries, glyph 2 is at 8 and glyph 5 at 12 + 4 = 16.
        if (at + 2 > _hmtxLength || _hmtx + at + 2 > _data.Length) return false;
        if (_inPlace == null) return true;
        // The lock covers the state array and the fill. Without it a second thread could meet
        // state 1 of a glyph still being checked and take it for a component cycle.
        lock (_inPlace) return CheckGlyf(glyph, _glyf, _glyfLength, _loca, _locaFormat, _upem, _inPlace, 0);
    }

    /// <summary>Whether this font's outlines are in a glyf table (which can be read in glyph by glyph).</summary>
    public bool HasGlyf => _glyf > 0;

    /// <summary>
    /// From now on the checks read <paramref name="data"/>, which holds everything but the glyf table's
    /// contents; <paramref name="fill"/> copies a range of the file into it (false when it cannot). A glyph is
    /// read in the first time <see cref="CanDraw"/> asks for it and checked again there with its components,
    /// since the file may have changed since the first check: what the rasteriser gets is always checked.
    /// </summary>
    public void ReadOutlinesOnDemand(FontBytes data, Func<long, int, bool> fill)
    {
        // The new data must keep the file's layout, because the table offsets found by the
        // constructor are applied to it unchanged.
        if (!HasGlyf) throw new InvalidOperationException("only glyf outlines are read on demand");
        _data = data;
        _fill = fill;
        _inPlace = new byte[NumGlyphs];
    }

    // ---- Character map -----------------------------------------------------------------------------------

    private int UnicodeMap(int cmap)
    {
        CmapNeed(cmap, 4);
        int count = U16(cmap + 2);
        // Each record is 8 bytes: platform, encoding and a 32-bit offset counted from the start of
        // cmap.
        CmapNeed(cmap + 4, 8L * count);
        int chosen = 0;
        // The rasteriser takes the last Unicode record (Microsoft BMP/full, or any Unicode platform one).
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + 8 * i;
            int platform = U16(rec), encoding = U16(rec + 2);
            if ((platform == 3 && encoding is 1 or 10) || platform == 0)
            {
                long offset = U32(rec + 4);
                // Compared before the cast, so the int sum below stays inside the table.
                if (offset >= _cmapEnd - cmap) throw Damaged("its character map points outside the cmap table");
                chosen = cmap + (int)offset;
            }
        }
        if (chosen == 0) throw Damaged("it has no Unicode character map");
        CmapNeed(chosen, 2);
        int format = U16(chosen);
        switch (format)
        {
            case 0: CmapNeed(chosen, 6 + 256); break;
            case 4:
                {
                    CmapNeed(chosen, 14);
                    int segX2 = U16(chosen + 6);
                    if (segX2 == 0 || segX2 % 2 != 0) throw Damaged("its character map is damaged");
                    // A 14-byte header, four arrays of segX2 bytes and 2 bytes between the first
                    // and second array. Three segments give segX2 = 6 and 16 + 24 = 40 bytes.
                    CmapNeed(chosen, 16 + 4L * segX2);
                    break;
                }
            case 6: CmapNeed(chosen, 10 + 2L * U16(chosen + 8)); break;
            // Two steps, because the group count at offset 12 may be used only after the header is
            // known to be there. Each group takes 12 bytes.
            case 12 or 13: CmapNeed(chosen, 16); CmapNeed(chosen, 16 + 12L * U32(chosen + 12)); break;
            default: throw Damaged($"its Unicode character map has format {format}, which the renderer cannot read");
        }
        return chosen;
    }

    /// <summary>The glyph the rasteriser will find for the character, with its own search, every read checked.</summary>
    private int FindGlyph(int cp)
    {
        int map = _indexMap;
        int format = CU16(map);
        switch (format)
        {
            case 0:
                {
                    // The table's own length field, header included, so 262 covers characters 0 to
                    // 255.
                    int bytes = CU16(map + 2);
                    return cp < bytes - 6 ? CByte(map + 6 + cp) : 0;
                }
            case 6:
                {
                    int first = CU16(map + 6), count = CU16(map + 8);
                    // With first = 32 and count = 10, character 35 is entry 3, at map + 16.
                    return cp >= first && cp < first + count ? CU16(map + 10 + (cp - first) * 2) : 0;
                }
            case 4:
                {
                    if (cp > 0xFFFF) return 0;
                    int segcount = CU16(map + 6) >> 1;
                    // The three search values are taken from the file, not worked out from
                    // segcount, so that the search takes the rasteriser's path even when they are
                    // wrong; each read it leads to is checked.
                    int searchRange = (CU16(map + 8) >> 1) & 0xFFFF;
                    int entrySelector = CU16(map + 10);
                    int rangeShift = CU16(map + 12) >> 1;
                    long endCount = map + 14;
                    long search = endCount;
                    if (cp >= CU16(search + rangeShift * 2)) search += rangeShift * 2;
                    // Starts one entry early so that the loop can stop before the first segment;
                    // the step is added back after it.
                    search -= 2;
                    while (entrySelector != 0)
                    {
                        // Halves the step each round. With segment ends 0x7E, 0x3FF and 0xFFFF,
                        // searchRange 2 and entrySelector 1, character 0x100 passes 0x7E and ends
                        // on item 1.
                        searchRange >>= 1;
                        int end = CU16(search + searchRange * 2);
                        if (cp > end) search += searchRange * 2;
                        entrySelector = (entrySelector - 1) & 0xFFFF;
                    }
                    search += 2;
                    int item = (int)(((search - endCount) >> 1) & 0xFFFF);
                    int start = CU16(map + 14 + segcount * 2 + 2 + 2L * item);
                    int last = CU16(endCount + 2L * item);
                    // The search finds only a segment by its end; the character may still lie in
                    // the gap before its start.
                    if (cp < start || cp > last) return 0;
                    int offset = CU16(map + 14 + segcount * 6 + 2 + 2L * item);
                    // No offset means the signed delta is added modulo 65536: character 65 with
                    // delta -29 is glyph 36.
                    if (offset == 0) return (cp + (short)CU16(map + 14 + segcount * 4 + 2 + 2L * item)) & 0xFFFF;
                    // The offset counts from its own entry in the range array. With offset 6 and a
                    // character 2 past the start, the glyph is read 10 bytes after that entry.
                    return CU16(offset + (cp - start) * 2L + map + 14 + segcount * 6 + 2 + 2L * item);
                }
            case 12 or 13:
                {
                    long groups = CU32(map + 12);
                    // Binary search over [low, high), which relies on groups sorted by character;
                    // an unsorted map can miss a character but the loop still ends.
                    long low = 0, high = groups;
                    while (low < high)
                    {
                        long mid = low + ((high - low) >> 1);
                        long startChar = CU32(map + 16 + mid * 12), endChar = CU32(map + 16 + mid * 12 + 4);
                        if ((uint)cp < startChar) high = mid;
                        else if ((uint)cp > endChar) low = mid + 1;
                        else
                        {
                            long startGlyph = CU32(map + 16 + mid * 12 + 8);
                            // Format 12 counts up within a group, format 13 gives one glyph to the
                            // whole group. If 0x4E00 starts at glyph 500, format 12 maps 0x4E02 to
                            // 502.
                            long glyph = format == 12 ? startGlyph + cp - startChar : startGlyph;
                            // Too large for an int becomes 0, so the cast cannot turn it into some
                            // other glyph.
                            return glyph > int.MaxValue ? 0 : (int)glyph;
                        }
                    }
                    return 0;
                }
        }
        return 0;
    }

    // ---- glyf outlines -----------------------------------------------------------------------------------

    // state: 0 unchecked, 1 being checked (a component cycle), 2 sound, 3 damaged.
    private bool CheckGlyf(int g, int glyf, int glyfLen, int loca, int format, int upem, byte[] state, int depth)
    {
        // Only finished verdicts are reused. Meeting state 1 means the glyph contains itself, and
        // the failure then passes up through the composites that led here.
        if (state[g] == 2) return true;
        if (state[g] is 1 or 3 || depth > MaxComponentDepth) return false;
        state[g] = 1;
        bool ok;
        try
        {
            // ReadIn must run first, since GlyfSound reads the bytes it puts in place. During
            // construction _fill is null and the data is already complete.
            ok = (_fill == null || ReadIn(g, glyf, glyfLen, loca, format)) && GlyfSound(g, glyf, glyfLen, loca, format, upem, state, depth);
        }
        catch (FontDamagedException)
        {
            // An overrun inside one glyph ends here and costs only that glyph and the composites
            // using it.
            ok = false;
        }
        // Failures are kept too, so a glyph whose fill failed is not read again.
        state[g] = ok ? (byte)2 : (byte)3;
        return ok;
    }

    private bool ReadIn(int g, int glyf, int glyfLen, int loca, int format)
    {
        long start = format == 0 ? U16(loca + g * 2) * 2L : U32(loca + g * 4);
        long end = format == 0 ? U16(loca + g * 2 + 2) * 2L : U32(loca + g * 4 + 4);
        if (start == end) return true;
        // The range is tested before the fill, so nothing outside the glyf table is requested.
        if (end < start || end > glyfLen) return false;
        return _fill!(glyf + start, (int)(end - start));
    }

    private bool GlyfSound(int g, int glyf, int glyfLen, int loca, int format, int upem, byte[] state, int depth)
    {
        // The short format stores half the offset: an entry of 25 means byte 50.
        long start = format == 0 ? U16(loca + g * 2) * 2L : U32(loca + g * 4);
        long end = format == 0 ? U16(loca + g * 2 + 2) * 2L : U32(loca + g * 4 + 4);
        if (start == end) return true; // an empty glyph (a space)
        if (end < start || end > glyfLen || end - start < 10) return false;
        // Limited to this glyph's own bytes, so an outline that runs into its neighbour throws
        // even though the file goes on.
        var r = new Reader(_data, glyf + (int)start, (int)(end - start));
        int contours = r.S16(0);
        int xMin = r.S16(2), yMin = r.S16(4), xMax = r.S16(6), yMax = r.S16(8);
        // With 1000 units per em a box may be up to 16000 units wide or high.
        if (xMin > xMax || yMin > yMax || xMax - xMin > MaxGlyphEms * upem || yMax - yMin > MaxGlyphEms * upem) return false;
        if (contours > 0)
        {
            int lastEnd = -1;
            for (int c = 0; c < contours; c++)
            {
                int e = r.U16(10 + 2 * c);
                // Ends must rise strictly, so contours ending at points 3 and 7 give 8 points;
                // starting from -1 lets the first contour end at point 0.
                if (e <= lastEnd) return false;
                lastEnd = e;
            }
            int points = lastEnd + 1;
            int at = 10 + 2 * contours;
            int instructions = r.U16(at);
            // A false instruction length is not tested here; it moves the position past the glyph
            // and the next read throws.
            at += 2 + instructions;
            // Flags, with repeats, then the x and y coordinate bytes they call for.
            var flags = new byte[points];
            for (int i = 0; i < points;)
            {
                byte f = r.Byte(at++);
                flags[i++] = f;
                if ((f & 8) != 0)
                {
                    // A repeat past the last point is cut off there, as the rasteriser does.
                    int repeat = Math.Min((int)r.Byte(at++), points - i);
                    while (repeat-- > 0) flags[i++] = f;
                }
            }
            int x = 0, y = 0;
            // The file holds all x steps before the y steps, so x values wait here until both can
            // be compared with the box.
            var xs = new int[points];
            for (int i = 0; i < points; i++)
            {
                byte f = flags[i];
                // Bit 2 means a one-byte step with bit 16 as its sign: a byte of 5 is +5 with the
                // bit and -5 without. When bit 2 is clear, bit 16 means x is unchanged and takes
                // no bytes.
                if ((f & 2) != 0) { int d = r.Byte(at++); x += (f & 16) != 0 ? d : -d; }
                else if ((f & 16) == 0) { x += r.S16(at); at += 2; }
                xs[i] = x;
            }
            for (int i = 0; i < points; i++)
            {
                byte f = flags[i];
                // The same scheme as for x, with bits 4 and 32.
                if ((f & 4) != 0) { int d = r.Byte(at++); y += (f & 32) != 0 ? d : -d; }
                else if ((f & 32) == 0) { y += r.S16(at); at += 2; }
                // A point far outside the glyph's box would be drawn outside the bitmap made for it.
                if (xs[i] < xMin - upem || xs[i] > xMax + upem || y < yMin - upem || y > yMax + upem) return false;
            }
            return true;
        }
        // No contours means nothing to draw; below this point the count is negative, which marks a
        // composite.
        if (contours == 0) return true;
        // A composite: every part must be a sound glyph, by offsets (the rasteriser cannot match points).
        int p = 10;
        while (true)
        {
            int flagsC = r.U16(p), part = r.U16(p + 2);
            p += 4;
            // Bit 2 says that the arguments are offsets; without it they are point numbers.
            if ((flagsC & 2) == 0) return false;
            // Bit 1 makes the two arguments 16-bit. The optional scale after them is one, two or
            // four 16-bit numbers, chosen by bits 8, 64 and 128.
            p += (flagsC & 1) != 0 ? 4 : 2;
            if ((flagsC & 8) != 0) p += 2;
            else if ((flagsC & 64) != 0) p += 4;
            else if ((flagsC & 128) != 0) p += 8;
            // Reads the record's last byte only to make the reader throw if the record runs past
            // the glyph.
            r.Byte(p - 1);
            // From 0x8000 up, the index would be negative as a signed 16-bit number.
            if (part >= NumGlyphs || part >= 0x8000) return false;
            if (!CheckGlyf(part, glyf, glyfLen, loca, format, upem, state, depth + 1)) return false;
            // Bit 32 announces another part. Each round moves p on by at least 6 bytes, so a chain
            // without an end runs out of the glyph and throws.
            if ((flagsC & 32) == 0) return true;
        }
    }

    // ---- CFF ---------------------------------------------------------------------------------------------

    /// <summary>The CFF structures the rasteriser walks, checked against the table's real length.</summary>
    private sealed class Cff
    {
        private readonly FontCheck _font;
        private readonly Reader _r;
        private readonly (int Start, int Count, int OffSize, int DataStart) _charStrings;
        private readonly (int Start, int Count, int OffSize, int DataStart) _fontDicts;
        /// <summary>
        /// Stays -1 when the font has no font dictionary array; GlyphOk then needs no selector.
        /// </summary>
        private readonly int _fdSelect = -1;

        public Cff(FontCheck font, int offset, int length)
        {
            _font = font;
            _r = new Reader(font._data, offset, length);
            int header = _r.Byte(2);
            // The four indexes follow one another with no stored positions, so each has to be read
            // to find where the next begins.
            var name = Index(header);
            var top = Index(End(name));
            if (top.Count == 0) throw Damaged("its CFF table has no top dictionary");
            var strings = Index(End(top));
            var gsubrs = Index(End(strings));
            // Nothing here uses the global subroutines; building the index was the check.
            _ = gsubrs;
            var (topStart, topLength) = Element(top, 0);
            long charStrings = DictInt(topStart, topLength, 17, 0);
            // Two-byte operators are keyed as 0x100 plus their second byte, as DictInt forms them.
            // An absent entry counts as type 2.
            long type = DictInt(topStart, topLength, 0x100 | 6, 2);
            long fdArray = DictInt(topStart, topLength, 0x100 | 36, 0);
            long fdSelect = DictInt(topStart, topLength, 0x100 | 37, 0);
            if (type != 2) throw Damaged("its CFF charstrings are not of type 2");
            if (charStrings <= 0 || charStrings >= length) throw Damaged("its CFF charstrings lie outside the table");
            CheckPrivate(topStart, topLength);
            _charStrings = Index((int)charStrings);
            if (fdArray != 0)
            {
                // All offsets are tested as long values before they are cast to int.
                if (fdSelect <= 0 || fdSelect >= length || fdArray < 0 || fdArray >= length) throw Damaged("its CFF font dictionaries lie outside the table");
                _fontDicts = Index((int)fdArray);
                for (int i = 0; i < _fontDicts.Count; i++)
                {
                    var (s, l) = Element(_fontDicts, i);
                    CheckPrivate(s, l);
                }
                _fdSelect = (int)fdSelect;
            }
        }

        public bool GlyphOk(int glyph)
        {
            try
            {
                // The glyph count comes from maxp and may exceed the number of charstrings.
                if (glyph >= _charStrings.Count) return false;
                Element(_charStrings, glyph);
                if (_fdSelect < 0) return true;
                int format = _r.Byte(_fdSelect);
                int selector = -1;
                if (format == 0) selector = _r.Byte(_fdSelect + 1 + glyph);
                else if (format == 3)
                {
                    int ranges = _r.U16(_fdSelect + 1), start = _r.U16(_fdSelect + 3);
                    for (int i = 0; i < ranges; i++)
                    {
                        // Each 3-byte range is a first glyph and a selector, and the next range's
                        // first glyph is its end. With ranges from 0 and 100 and a closing 250,
                        // glyph 120 takes the second selector.
                        int v = _r.Byte(_fdSelect + 5 + 3 * i), end = _r.U16(_fdSelect + 6 + 3 * i);
                        if (glyph >= start && glyph < end) { selector = v; break; }
                        start = end;
                    }
                }
                // The selector is still -1 after an unknown format or when no range holds the
                // glyph.
                return selector >= 0 && selector < _fontDicts.Count;
            }
            catch (FontDamagedException)
            {
                return false;
            }
        }

        // An INDEX: count, offset size, count + 1 offsets, data; every element inside the table.
        private (int Start, int Count, int OffSize, int DataStart) Index(int at)
        {
            int count = _r.U16(at);
            if (count == 0) return (at, 0, 0, at + 2);
            int offSize = _r.Byte(at + 2);
            if (offSize is < 1 or > 4) throw Damaged("its CFF table has a damaged index");
            // Stored offsets count from 1, so this points one byte before the data. An index at
            // 100 with 2 elements and 1-byte offsets has dataStart 105 and its first element at
            // 106.
            int dataStart = at + 3 + (count + 1) * offSize - 1;
            long previous = 1;
            for (int i = 0; i <= count; i++)
            {
                long o = _r.UInt(at + 3 + i * offSize, offSize);
                // Offsets start at 1 or more and never fall, so checking the last one against the
                // table covers every element.
                if (o < previous) throw Damaged("its CFF table has a damaged index");
                previous = o;
            }
            _r.Need(dataStart + previous);
            return (at, count, offSize, dataStart);
        }

        /// <summary>
        /// An empty index is just its 2-byte count; otherwise the last offset leads to the byte
        /// after the data.
        /// </summary>
        private int End((int Start, int Count, int OffSize, int DataStart) index) =>
            index.Count == 0 ? index.Start + 2 : index.DataStart + (int)_r.UInt(index.Start + 3 + index.Count * index.OffSize, index.OffSize);

        /// <summary>
        /// Needs i below Count. Offsets 1 and 4 with dataStart 105 give start 106 and length 3.
        /// </summary>
        private (int Start, int Length) Element((int Start, int Count, int OffSize, int DataStart) index, int i)
        {
            long s = _r.UInt(index.Start + 3 + i * index.OffSize, index.OffSize);
            long e = _r.UInt(index.Start + 3 + (i + 1) * index.OffSize, index.OffSize);
            return (index.DataStart + (int)s, (int)(e - s));
        }

        private void CheckPrivate(int dictStart, int dictLength)
        {
            // Operator 18 carries two operands, the size and then the offset from the start of the
            // table.
            long size = DictInt(dictStart, dictLength, 18, 0, 0);
            long offset = DictInt(dictStart, dictLength, 18, 0, 1);
            if (size == 0 || offset == 0) return;
            if (size < 0 || offset < 0 || offset + size > _r.Length) throw Damaged("its CFF private dictionary lies outside the table");
            // The subroutine offset counts from the private dictionary, not from the table, hence
            // the sum below.
            long subrs = DictInt((int)offset, (int)size, 19, 0);
            if (subrs == 0) return;
            if (subrs < 0 || offset + subrs >= _r.Length) throw Damaged("its CFF subroutines lie outside the table");
            Index((int)(offset + subrs));
        }

        /// <summary>An integer operand of a DICT entry, read as the rasteriser does (reals count as 0).</summary>
        private long DictInt(int start, int length, int key, long missing, int operand = 0)
        {
            _r.Need(start + (long)length);
            int p = start, end = start + length;
            while (p < end)
            {
                // Operands precede their operator, so they are collected afresh for each entry.
                // The bytes 28 1 0 17 give 256 for key 17.
                var operands = new List<long>();
                while (p < end && _r.Byte(p) >= 28) operands.Add(Operand(ref p, end));
                if (p >= end) break;
                int op = _r.Byte(p++);
                if (op == 12) op = (p < end ? _r.Byte(p++) : 0) | 0x100;
                // The first matching entry decides; one that lacks the wanted operand gives 0, not
                // the missing value.
                if (op == key) return operand < operands.Count ? operands[operand] : 0;
            }
            return missing;
        }

        private long Operand(ref int p, int end)
        {
            int b0 = _r.Byte(p++);
            if (b0 == 30)
            {
                // A real number is packed two digits to a byte and ends at the first half-byte of
                // 0xF; it is skipped only to find the next operand.
                while (p < end) { int v = _r.Byte(p++); if ((v & 0xF) == 0xF || v >> 4 == 0xF) break; }
                return 0;
            }
            if (b0 >= 32 && b0 <= 246) return b0 - 139;
            // Two-byte form for 108 to 1131, so 247 0 is 108 and 250 255 is 1131; the next line
            // mirrors it for negative values.
            if (b0 >= 247 && b0 <= 250) return (b0 - 247) * 256 + _r.Byte(p++) + 108;
            if (b0 >= 251 && b0 <= 254) return -(b0 - 251) * 256 - _r.Byte(p++) - 108;
            if (b0 == 28) { int v = (short)_r.U16(p); p += 2; return v; }
            if (b0 == 29) { long v = (int)_r.U32(p); p += 4; return v; }
            return 0;
        }
    }

    // ---- Reading -----------------------------------------------------------------------------------------

    /// <summary>Big-endian reads inside one range of the data; any read outside throws.</summary>
    private readonly struct Reader(FontBytes data, int start, int length)
    {
        public int Length => length;
        public void Need(long end)
        {
            // end is exclusive and relative to start. It is tested against the range and against
            // the real data.
            if (end < 0 || end > length || start + end > data.Length) throw Damaged("it is cut short");
        }
        public byte Byte(long at) { Need(at + 1); return data[start + at]; }
        public int U16(long at) { Need(at + 2); return BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan((int)(start + at))); }
        public int S16(long at) => (short)U16(at);
        public long U32(long at) { Need(at + 4); return BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan((int)(start + at))); }
        public long UInt(long at, int size)
        {
            long v = 0;
            for (int i = 0; i < size; i++) v = v << 8 | Byte(at + i);
            return v;
        }
    }

    private (int Offset, int Length) Table(string tag)
    {
        int tables = U16(4);
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + 16 * i;
            if (_data[rec] == tag[0] && _data[rec + 1] == tag[1] && _data[rec + 2] == tag[2] && _data[rec + 3] == tag[3])
                return ((int)U32(rec + 8), (int)U32(rec + 12));
        }
        // An offset of -1 marks an absent table, since 0 is a possible offset.
        return (-1, 0);
    }

    /// <summary>
    /// Unprintable bytes become '?', because the tag of a damaged font goes into a message.
    /// </summary>
    private string TagAt(int rec) => string.Concat(_data.AsSpan(rec, 4).ToArray().Select(b => b is >= 32 and < 127 ? (char)b : '?'));

    private void Need(long end, string why)
    {
        if (end > _data.Length) throw Damaged(why);
    }

    private void CmapNeed(long at, long count)
    {
        // Stricter than Need: it stops at the end of cmap, which the directory check placed inside
        // the data.
        if (at < 0 || at + count > _cmapEnd) throw Damaged("its character map is cut short");
    }

    private int U16(long at)
    {
        Need(at + 2, "it is cut short");
        return BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan((int)at));
    }

    private long U32(long at)
    {
        Need(at + 4, "it is cut short");
        return BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan((int)at));
    }

    // Checked reads for the character lookup: inside the cmap table, as the rasteriser would stay if the map is sound.
    private int CByte(long at)
    {
        CmapNeed(at, 1);
        return _data[at];
    }

    private int CU16(long at)
    {
        CmapNeed(at, 2);
        return BinaryPrimitives.ReadUInt16BigEndian(_data.AsSpan((int)at));
    }

    private long CU32(long at)
    {
        CmapNeed(at, 4);
        return BinaryPrimitives.ReadUInt32BigEndian(_data.AsSpan((int)at));
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so that callers write throw and the compiler
    /// sees that the path ends there.
    /// </summary>
    private static FontDamagedException Damaged(string why) => new(why);
}
