using System.Buffers.Binary;

namespace Game.Desktop;

/// <summary>
/// A TrueType/OpenType font file in memory with the vertical metrics the layout needs. Raylib's loader only
/// reads the first face of a file and cannot read a collection (.ttc) at all, so for a collection the chosen
/// face's table directory is copied to the front of the data; its tables keep their absolute offsets.
/// Every font is checked through <see cref="FontCheck"/> before the rasteriser sees it.
/// </summary>
internal sealed class FontFile
{
    public string Path { get; }
    public byte[] Data { get; }
    public int UnitsPerEm { get; }
    /// <summary>hhea ascender and descender (descender negative), font units: Raylib scales by their span.</summary>
    public int HheaAscent { get; }
    public int HheaDescent { get; }
    /// <summary>The em box as the design sees it (OS/2 typographic metrics when present), font units.</summary>
    public int EmAscent { get; }
    public int EmDescent { get; }

    /// <summary>Larger than any real font with Japanese glyphs; a bigger file is not read at all.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    private readonly FontCheck _check;

    /// <summary>Glyphs whose outlines are damaged: they are drawn as boxes, never handed to the rasteriser.</summary>
    public int DamagedGlyphs => _check.DamagedGlyphs;

    private FontFile(string path, byte[] data, FontCheck check, int upem, int hAsc, int hDesc, int eAsc, int eDesc)
    {
        Path = path;
        Data = data;
        _check = check;
        UnitsPerEm = upem;
        HheaAscent = hAsc;
        HheaDescent = hDesc;
        EmAscent = eAsc;
        EmDescent = eDesc;
    }

    /// <summary>Whether the rasteriser may be asked for this character (the font maps it to a sound glyph).</summary>
    public bool CanDraw(int codepoint) => _check.CanDraw(codepoint);

    /// <summary>Reads a font file; null with a reason when it is not a usable font.</summary>
    public static FontFile? Load(string path, int faceIndex, out string? error)
    {
        error = null;
        byte[] data;
        try
        {
            data = ReadBounded(path, out error);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error = e.Message;
            return null;
        }
        if (error != null) return null;
        try
        {
            return Parse(path, data, faceIndex, out error);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException or ArgumentException)
        {
            error = "the file is cut short or not a font";
            return null;
        }
    }

    // A device (/dev/zero) or a huge file must not be read whole: the size is checked first and the header
    // must look like a font before the rest is read, never more than the limit.
    private static byte[] ReadBounded(string path, out string? error)
    {
        error = null;
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.None);
        if (stream.CanSeek && stream.Length > MaxFileBytes)
        {
            error = $"the file is {stream.Length / (1024 * 1024)} MB, more than a font can be ({MaxFileBytes / (1024 * 1024)} MB)";
            return [];
        }
        var header = new byte[4];
        if (stream.ReadAtLeast(header, 4, throwOnEndOfStream: false) < 4 || !IsFontTag(BinaryPrimitives.ReadUInt32BigEndian(header)))
        {
            error = "not a TrueType or OpenType font";
            return [];
        }
        // A file of known size is read straight into one array: growing a buffer towards it would leave
        // several times the font's size in the heap at the start.
        if (stream.CanSeek && stream.Length >= 4)
        {
            var data = new byte[stream.Length];
            header.CopyTo(data, 0);
            int got = 4 + stream.ReadAtLeast(data.AsSpan(4), data.Length - 4, throwOnEndOfStream: false);
            if (got < data.Length) return data.AsSpan(0, got).ToArray(); // it shrank while being read
            if (stream.ReadByte() < 0) return data;
            stream.Position = data.Length; // it grew: read on in pieces, still bounded
            header = data;
        }
        using var all = new MemoryStream();
        all.Write(header);
        var buffer = new byte[81920];
        int n;
        while ((n = stream.Read(buffer)) > 0)
        {
            if (all.Length + n > MaxFileBytes)
            {
                error = $"the file is more than a font can be ({MaxFileBytes / (1024 * 1024)} MB)";
                return [];
            }
            all.Write(buffer, 0, n);
        }
        return all.ToArray();
    }

    private static bool IsFontTag(uint tag) => tag is 0x74746366 or 0x00010000 or 0x4F54544F or 0x74727565; // 'ttcf', 1.0, 'OTTO', 'true'

    internal static FontFile? Parse(string path, byte[] data, int faceIndex, out string? error)
    {
        error = null;
        if (data.Length < 12) { error = "the file is too short for a font"; return null; }
        if (data.Length > MaxFileBytes) { error = "the file is larger than a font can be"; return null; }
        uint tag = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (tag == 0x74746366) // 'ttcf'
        {
            long count = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(8));
            if (count == 0 || 12 + 4 * count > data.Length) { error = "this font collection is damaged"; return null; }
            if (faceIndex < 0 || faceIndex >= count) faceIndex = 0;
            long offset = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(12 + 4 * faceIndex));
            if (offset + 12 > data.Length) { error = "this font collection is damaged"; return null; }
            int tables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan((int)offset + 4));
            int dirLength = 12 + 16 * tables;
            if (offset + dirLength > data.Length) { error = "this font collection is damaged"; return null; }
            if (FirstTableOffset(data, (int)offset, tables) < dirLength) { error = "this font collection cannot be read"; return null; }
            data.AsSpan((int)offset, dirLength).CopyTo(data);
        }
        else if (!IsFontTag(tag))
        {
            error = "not a TrueType or OpenType font";
            return null;
        }

        FontCheck check;
        try
        {
            check = new FontCheck(data);
        }
        catch (FontDamagedException e)
        {
            error = "the font is damaged: " + e.Message;
            return null;
        }

        int head = FindTable(data, "head"), hhea = FindTable(data, "hhea"), os2 = FindTable(data, "OS/2");
        int upem = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(head + 18));
        int hAsc = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 4));
        int hDesc = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 6));
        int eAsc = hAsc, eDesc = hDesc;
        if (os2 >= 0 && TableLength(data, "OS/2") >= 72)
        {
            eAsc = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(os2 + 68));
            eDesc = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(os2 + 70));
        }
        if (upem <= 0 || hAsc - hDesc <= 0) { error = "the font's metrics are invalid"; return null; }
        if (eAsc - eDesc <= 0) (eAsc, eDesc) = (hAsc, hDesc);
        return new FontFile(path, data, check, upem, hAsc, hDesc, eAsc, eDesc);
    }

    private static long TableLength(byte[] data, string name)
    {
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(4));
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + 16 * i;
            if (data[rec] == name[0] && data[rec + 1] == name[1] && data[rec + 2] == name[2] && data[rec + 3] == name[3])
                return BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec + 12));
        }
        return 0;
    }

    private static long FirstTableOffset(byte[] data, int dirOffset, int tables)
    {
        long first = long.MaxValue;
        for (int i = 0; i < tables; i++)
            first = Math.Min(first, BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(dirOffset + 12 + 16 * i + 8)));
        return first;
    }

    private static int FindTable(byte[] data, string name)
    {
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(4));
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + 16 * i;
            if (data[rec] == name[0] && data[rec + 1] == name[1] && data[rec + 2] == name[2] && data[rec + 3] == name[3])
                return (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(rec + 8));
        }
        return -1;
    }

    /// <summary>The pixel height to ask Raylib for so that one em comes out <paramref name="emPixels"/> tall.</summary>
    public int RasterHeightFor(int emPixels) => (int)MathF.Round(emPixels * (HheaAscent - HheaDescent) / (float)UnitsPerEm);

    /// <summary>Raylib's glyph offsets are from the top of the hhea box; this is that top above the baseline, in pixels.</summary>
    public float RasterAscent(int rasterHeight) => HheaAscent * rasterHeight / (float)(HheaAscent - HheaDescent);
}
