/*
 * Checks the skill rows and expands each one to twenty levels, then converts the resulting arrays
 * to and from flat little-endian bytes. On the writing path, ReadRows validates the text, Build
 * fills the data and meta arrays and the Encode overloads serialise them. On the reading path,
 * SkillTables passes the stored bytes to DecodeData and DecodeMeta when its static fields
 * initialise. Both paths share only the size constants and the row-major element order, so a
 * change to either must be made on both sides and the stored blocks generated again.
 */
using System.Buffers.Binary;

namespace Game.Data;

/// <summary>
/// Turns the readable skill list (content/skills.tsv) into the two integer blocks the skill engine reads.
/// The content generator and the tests both go through here, so the blocks can never drift from the list.
/// </summary>
public static class SkillSource
{
    /// <summary>
    /// Fixes the accepted id range, the required row count and both block sizes; after a change,
    /// blocks of the old size fail the length check when decoded.
    /// </summary>
    public const int SkillCount = 333;
    public const int Levels = 20;
    public const int DataColumns = 5;
    public const int MetaColumns = 5;
    public const int TemplateCount = 163;

    public const string SourceFile = "skills.tsv";
    public const string DataFile = "skilldata.bin";
    public const string MetaFile = "skillmeta.bin";

    /// <summary>
    /// Four bytes per int: 333 * 20 * 5 * 4 = 133,200 bytes.
    /// </summary>
    public const int DataBytes = SkillCount * Levels * DataColumns * 4;
    public const int MetaBytes = SkillCount * MetaColumns * 4;

    // (column stem, lowest, highest) of the per-level values, in the order of skilldata's columns 1-4.
    private static readonly (string Stem, int Min, int Max)[] PerLevel =
    [
        ("val", -18000, 10000),
        ("tick", 0, 9999),
        ("cd", 0, 29000),
        ("cond", -12, 8890),
    ];

    /// <summary>One skill row as written in the source, before the levels are filled in.</summary>
    public sealed record Row(int Id, string Name, int Template, int[] Meta, int Dir, int Dir2, int[][] Points);

    /// <summary>
    /// Stops at the first bad cell by throwing. In the returned list a row's index equals its id.
    /// </summary>
    public static IReadOnlyList<Row> ReadRows(ContentFile file)
    {
        var rows = new List<Row>(SkillCount);
        foreach (var r in file.Rows)
        {
            int id = r.Int("id", 0, SkillCount - 1);
            // Comparing with the rows read so far catches duplicates, gaps and swapped rows in one
            // test.
            if (id != rows.Count)
                throw r.Error("id", $"skill {id} out of order: expected skill {rows.Count}");
            var meta = new int[MetaColumns];
            meta[0] = r.Int("tstat", 0, 39);
            meta[1] = r.Int("class", 0, 118);
            // Leaves 0-41 and 100-118; SkillTables.canuseirregular splits the two groups at 100.
            if (meta[1] > 41 && meta[1] < 100) throw r.Error("class", $"class {meta[1]} is not a special rule");
            meta[2] = r.Int("isact", 0, 1);
            meta[3] = r.Int("treq", 0, 1);
            meta[4] = r.Int("treqflg", 0, 1);
            int dir = TargetRule(r, "dir");
            int dir2 = TargetRule(r, "dir2");
            var points = new int[PerLevel.Length][];
            for (int c = 0; c < PerLevel.Length; c++)
            {
                var (stem, min, max) = PerLevel[c];
                points[c] = [r.Int(stem + "1", min, max), r.Int(stem + "10", min, max), r.Int(stem + "20", min, max)];
            }
            string name = r.Text("name");
            if (name.Length == 0) throw r.Error("name", "name is empty");
            rows.Add(new Row(id, name, r.Int("tmpl", 0, TemplateCount - 1), meta, dir, dir2, points));
        }
        if (rows.Count != SkillCount)
        {
            int line = file.Rows.Count > 0 ? file.Rows[^1].Line : 1;
            throw new ContentException(file.Name, line, 1, $"expected {SkillCount} skills, found {rows.Count}");
        }
        return rows;
    }

    private static int TargetRule(ContentRow r, string column)
    {
        int v = r.Int(column, 0, 35);
        if (v >= 15 && v <= 19) throw r.Error(column, $"target rule {v} does not exist");
        return v;
    }

    /// <summary>Value at a level 1-20 from the values at levels 1, 10 and 20.</summary>
    public static int Interpolate(int at1, int at10, int at20, int level)
    {
        // Both halves meet at level 10, and levels 1, 10 and 20 return the given values exactly.
        // The level is not checked, so the caller must keep it within 1-20.
        if (level <= 10) return Lerp(at1, at10, level - 1, 9);
        return Lerp(at10, at20, level - 10, 10);
    }

    private static int Lerp(int a, int b, int step, int steps)
    {
        // Example: 100 to 150 at level 4 gives num = 50 * 3 = 150 and q = (300 + 9) / 18 = 17, so
        // 117. The sign is put back after rounding: 0 to -5 at level 11 gives q = 20 / 20 = 1, so
        // -1.
        long num = (long)(b - a) * step;
        // Round half away from zero in whole numbers so every machine gets the same tables.
        long q = (Math.Abs(num) * 2 + steps) / (2 * steps);
        return a + (int)(num < 0 ? -q : q);
    }

    /// <summary>
    /// Writes by row.Id without checking coverage; a skill absent from the rows would stay all
    /// zeros.
    /// </summary>
    public static (int[,,] Data, int[,] Meta) Build(IReadOnlyList<Row> rows)
    {
        var data = new int[SkillCount, Levels, DataColumns];
        var meta = new int[SkillCount, MetaColumns];
        foreach (var row in rows)
        {
            for (int c = 0; c < MetaColumns; c++) meta[row.Id, c] = row.Meta[c];
            for (int lv = 1; lv <= Levels; lv++)
            {
                // A target rule is a code, not a quantity, so it switches from Dir to Dir2 at
                // level 2 instead of being interpolated.
                data[row.Id, lv - 1, 0] = lv == 1 ? row.Dir : row.Dir2;
                for (int c = 0; c < PerLevel.Length; c++)
                {
                    var p = row.Points[c];
                    // Shifted by one because column 0 holds the target rule; reordering PerLevel
                    // would therefore move the stored columns.
                    data[row.Id, lv - 1, c + 1] = Interpolate(p[0], p[1], p[2], lv);
                }
            }
        }
        return (data, meta);
    }

    public static (int[,,] Data, int[,] Meta) Build(ContentFile file) => Build(ReadRows(file));

    /// <summary>
    /// The foreach runs with the last index fastest, so skill 1, level 1, column 0 starts at byte 1
    /// * 20 * 5 * 4 = 400.
    /// </summary>
    public static byte[] Encode(int[,,] data)
    {
        var bytes = new byte[data.Length * 4];
        int i = 0;
        foreach (int v in data) { BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(i), v); i += 4; }
        return bytes;
    }

    public static byte[] Encode(int[,] meta)
    {
        var bytes = new byte[meta.Length * 4];
        int i = 0;
        foreach (int v in meta) { BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(i), v); i += 4; }
        return bytes;
    }

    public static int[,,] DecodeData(byte[] bytes)
    {
        if (bytes.Length != DataBytes)
            throw new ContentException(DataFile, 0, 0, $"expected {DataBytes} bytes, found {bytes.Length}; run tools/ContentGen");
        var data = new int[SkillCount, Levels, DataColumns];
        // BlockCopy counts bytes, not elements, and fills the array in the same row-major order
        // Encode wrote.
        Buffer.BlockCopy(ToInts(bytes), 0, data, 0, bytes.Length);
        return data;
    }

    public static int[,] DecodeMeta(byte[] bytes)
    {
        if (bytes.Length != MetaBytes)
            throw new ContentException(MetaFile, 0, 0, $"expected {MetaBytes} bytes, found {bytes.Length}; run tools/ContentGen");
        var meta = new int[SkillCount, MetaColumns];
        Buffer.BlockCopy(ToInts(bytes), 0, meta, 0, bytes.Length);
        return meta;
    }

    /// <summary>
    /// Reads each value as little-endian explicitly, so the result does not depend on the machine's
    /// byte order. Callers have already checked the length, so no bytes are left over.
    /// </summary>
    private static int[] ToInts(byte[] bytes)
    {
        var ints = new int[bytes.Length / 4];
        for (int i = 0; i < ints.Length; i++) ints[i] = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(i * 4));
        return ints;
    }
}
