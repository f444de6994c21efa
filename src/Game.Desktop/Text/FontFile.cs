using System.Buffers.Binary;

namespace Game.Desktop;

/// <summary>
/// A TrueType/OpenType font file in memory with the vertical metrics the layout needs. Raylib's loader only
/// reads the first face of a file and cannot read a collection (.ttc) at all, so for a collection the chosen
/// face's table directory is copied to the front of the data; its tables keep their absolute offsets.
/// Every font is checked through <see cref="FontCheck"/> before the rasteriser sees it. A font read from a
/// file with a large glyf table keeps only its other tables in memory and reads each glyph's outline in the
/// first time it is drawn: a screen uses a few hundred of a Japanese font's twelve thousand glyphs.
/// </summary>
internal sealed class FontFile : IDisposable
{
    public string Path { get; }
    /// <summary>The bytes the rasteriser reads; with outlines read on demand, a glyph's are there once <see cref="CanDraw"/> said yes.</summary>
    public FontBytes Data { get; private set; }
    public int UnitsPerEm { get; }
    /// <summary>hhea ascender and descender (descender negative), font units: Raylib scales by their span.</summary>
    public int HheaAscent { get; }
    public int HheaDescent { get; }
    /// <summary>The em box as the design sees it (OS/2 typographic metrics when present), font units.</summary>
    public int EmAscent { get; }
    public int EmDescent { get; }

    /// <summary>Larger than any real font with Japanese glyphs; a bigger file is not read at all.</summary>
    public const long MaxFileBytes = 64L * 1024 * 1024;

    /// <summary>A glyf table at least this large is read in glyph by glyph; a smaller font is kept whole.</summary>
    public const long OutlinesOnDemandFrom = 512 * 1024;

    private readonly FontCheck _check;
    // Open while outlines are read from it.
    private FileStream? _file;

    /// <summary>Glyphs whose outlines are damaged: they are drawn as boxes, never handed to the rasteriser.</summary>
    public int DamagedGlyphs => _check.DamagedGlyphs;

    /// <summary>Whether outlines are read from the file as glyphs are asked for (false: the whole font is in <see cref="Data"/>).</summary>
    public bool ReadsOutlinesOnDemand => _file != null;

    private FontFile(string path, FontBytes data, FontCheck check, int upem, int hAsc, int hDesc, int eAsc, int eDesc)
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

    /// <summary>Whether the rasteriser may be asked for this character (the font maps it to a sound glyph, now in <see cref="Data"/>).</summary>
    public bool CanDraw(int codepoint) => _check.CanDraw(codepoint);

    /// <summary>Reads a font file; null with a reason when it is not a usable font.</summary>
    public static FontFile? Load(string path, int faceIndex, out string? error) => Load(path, faceIndex, OutlinesOnDemandFrom, out error);

    /// <summary>As <see cref="Load(string, int, out string?)"/>, reading outlines on demand from a glyf table of <paramref name="onDemandFrom"/> bytes up.</summary>
    internal static FontFile? Load(string path, int faceIndex, long onDemandFrom, out string? error)
    {
        error = null;
        FileStream? stream = null;
        FontBytes? data;
        try
        {
            // Others may replace or rewrite the file meanwhile: every outline read later is checked again.
            stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.None);
            data = ReadBounded(stream, out error);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            stream?.Dispose();
            error = e.Message;
            return null;
        }
        if (data == null)
        {
            stream.Dispose();
            return null;
        }
        FontFile? font;
        try
        {
            font = Parse(path, data, faceIndex, out error);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException or ArgumentException)
        {
            error = "the file is cut short or not a font";
            font = null;
        }
        if (font == null)
        {
            data.Dispose();
            stream.Dispose();
            return null;
        }
        if (stream.CanSeek && font._check.HasGlyf && font.GlyfLength >= onDemandFrom)
        {
            font.ReadOutlinesFrom(stream);
            return font;
        }
        stream.Dispose();
        return font;
    }

    // A device (/dev/zero) or a huge file must not be read whole: the size is checked first and the header
    // must look like a font before the rest is read, never more than the limit.
    private static FontBytes? ReadBounded(FileStream stream, out string? error)
    {
        error = null;
        if (stream.CanSeek && stream.Length > MaxFileBytes)
        {
            error = $"the file is {stream.Length / (1024 * 1024)} MB, more than a font can be ({MaxFileBytes / (1024 * 1024)} MB)";
            return null;
        }
        var header = new byte[4];
        if (stream.ReadAtLeast(header, 4, throwOnEndOfStream: false) < 4 || !IsFontTag(BinaryPrimitives.ReadUInt32BigEndian(header)))
        {
            error = "not a TrueType or OpenType font";
            return null;
        }
        // A file of known size is read straight into memory of its size, outside the managed heap: the
        // copy that is checked is let go as soon as the font is in place.
        if (stream.CanSeek && stream.Length >= 4)
        {
            var data = new FontBytes((int)stream.Length);
            header.CopyTo(data.Span);
            int got = 4 + stream.ReadAtLeast(data.AsSpan(4), data.Length - 4, throwOnEndOfStream: false);
            if (got == data.Length && stream.ReadByte() < 0) return data;
            using (data)
            {
                if (got < data.Length) return FontBytes.Copy(data.AsSpan(0, got)); // it shrank while being read
                stream.Position = data.Length; // it grew: read on in pieces, still bounded
                header = data.ToArray();
            }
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
                return null;
            }
            all.Write(buffer, 0, n);
        }
        return FontBytes.Copy(all.GetBuffer().AsSpan(0, (int)all.Length));
    }

    private static bool IsFontTag(uint tag) => tag is 0x74746366 or 0x00010000 or 0x4F54544F or 0x74727565; // 'ttcf', 1.0, 'OTTO', 'true'

    /// <summary>A font from bytes in memory, kept whole (the array is copied).</summary>
    internal static FontFile? Parse(string path, byte[] data, int faceIndex, out string? error)
    {
        var bytes = FontBytes.Copy(data);
        FontFile? font = null;
        try
        {
            font = Parse(path, bytes, faceIndex, out error);
            return font;
        }
        finally
        {
            if (font == null) bytes.Dispose();
        }
    }

    private long GlyfLength => TableLength(Data, "glyf");

    // Keeps the directory and every table but glyf, lets go of the rest, and reads outlines from the file
    // as they are asked for. The file's tables sit at the same offsets as in Data (the directory of a
    // collection's face was moved to the front, over the collection's own header).
    private void ReadOutlinesFrom(FileStream file)
    {
        var whole = Data;
        var kept = new FontBytes(whole.Length);
        int tables = BinaryPrimitives.ReadUInt16BigEndian(whole.AsSpan(4));
        whole.AsSpan(0, 12 + 16 * tables).CopyTo(kept.Span);
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + 16 * i;
            if (whole.AsSpan(rec, 4).SequenceEqual("glyf"u8)) continue;
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(whole.AsSpan(rec + 8));
            int length = (int)BinaryPrimitives.ReadUInt32BigEndian(whole.AsSpan(rec + 12));
            whole.AsSpan(offset, length).CopyTo(kept.AsSpan(offset, length));
        }
        var handle = file.SafeFileHandle;
        _check.ReadOutlinesOnDemand(kept, (at, length) =>
        {
            try
            {
                var target = kept.AsSpan((int)at, length);
                while (!target.IsEmpty)
                {
                    int n = RandomAccess.Read(handle, target, at);
                    if (n <= 0) return false; // the file was cut short since
                    target = target[n..];
                    at += n;
                }
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                return false;
            }
        });
        Data = kept;
        _file = file;
        whole.Dispose();
    }

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
        Data.Dispose();
    }

    private static FontFile? Parse(string path, FontBytes data, int faceIndex, out string? error)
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
            data.AsSpan((int)offset, dirLength).CopyTo(data.Span);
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

    private static long TableLength(FontBytes data, string name)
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

    private static long FirstTableOffset(FontBytes data, int dirOffset, int tables)
    {
        long first = long.MaxValue;
        for (int i = 0; i < tables; i++)
            first = Math.Min(first, BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(dirOffset + 12 + 16 * i + 8)));
        return first;
    }

    private static int FindTable(FontBytes data, string name)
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
