using System.Buffers.Binary;

namespace Game.Desktop;

/// <summary>
/// A TrueType/OpenType font file in memory with the vertical metrics the layout needs. Raylib's loader only
/// reads the first face of a file and cannot read a collection (.ttc) at all, so for a collection the chosen
/// face's table directory is copied to the front of the data; its tables keep their absolute offsets.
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

    private FontFile(string path, byte[] data, int upem, int hAsc, int hDesc, int eAsc, int eDesc)
    {
        Path = path;
        Data = data;
        UnitsPerEm = upem;
        HheaAscent = hAsc;
        HheaDescent = hDesc;
        EmAscent = eAsc;
        EmDescent = eDesc;
    }

    /// <summary>Reads a font file; null with a reason when it is not a usable font.</summary>
    public static FontFile? Load(string path, int faceIndex, out string? error)
    {
        error = null;
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
        try
        {
            return Parse(path, data, faceIndex, out error);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            error = "the file is cut short or not a font";
            return null;
        }
    }

    internal static FontFile? Parse(string path, byte[] data, int faceIndex, out string? error)
    {
        error = null;
        if (data.Length < 12) { error = "the file is too short for a font"; return null; }
        uint tag = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (tag == 0x74746366) // 'ttcf'
        {
            int count = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(8));
            if (faceIndex < 0 || faceIndex >= count) faceIndex = 0;
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(12 + 4 * faceIndex));
            int tables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(offset + 4));
            int dirLength = 12 + 16 * tables;
            if (FirstTableOffset(data, offset, tables) < dirLength) { error = "this font collection cannot be read"; return null; }
            data.AsSpan(offset, dirLength).CopyTo(data);
        }
        else if (tag != 0x00010000 && tag != 0x4F54544F && tag != 0x74727565) // 1.0, 'OTTO', 'true'
        {
            error = "not a TrueType or OpenType font";
            return null;
        }

        int head = FindTable(data, "head"), hhea = FindTable(data, "hhea"), os2 = FindTable(data, "OS/2");
        if (head < 0 || hhea < 0) { error = "the font has no head or hhea table"; return null; }
        int upem = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(head + 18));
        int hAsc = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 4));
        int hDesc = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 6));
        int eAsc = hAsc, eDesc = hDesc;
        if (os2 >= 0)
        {
            eAsc = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(os2 + 68));
            eDesc = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(os2 + 70));
        }
        if (upem <= 0 || hAsc - hDesc <= 0) { error = "the font's metrics are invalid"; return null; }
        if (eAsc - eDesc <= 0) (eAsc, eDesc) = (hAsc, hDesc);
        return new FontFile(path, data, upem, hAsc, hDesc, eAsc, eDesc);
    }

    private static int FirstTableOffset(byte[] data, int dirOffset, int tables)
    {
        int first = int.MaxValue;
        for (int i = 0; i < tables; i++)
            first = Math.Min(first, (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(dirOffset + 12 + 16 * i + 8)));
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
