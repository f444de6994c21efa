/*
 * Turns embedded tab-separated text into rows whose typed reads fail with the file, line and
 * character position of the bad cell. ContentFile.Load fetches the resource and hands its text to
 * Parse, which takes the header, checks each later line against it and builds one ContentRow per
 * data line. Table loaders then read cells by column name or index, and use the row's Error to
 * report rule breaks they find themselves. Nothing is cached here, so each load parses again.
 */
using System.Globalization;
using System.Reflection;

namespace Game.Data;

/// <summary>A content mistake, reported the way a compiler reports one: <c>content/x.tsv(41,7): error: ...</c>.</summary>
public sealed class ContentException(string file, int line, int column, string message)
    : Exception($"content/{file}({line},{column}): error: {message}")
{
    public string File { get; } = file;
    public int Line { get; } = line;
    public int Column { get; } = column;
}

/// <summary>
/// One tab-separated table from content/: the first non-comment line names the columns,
/// lines starting with '#' are comments, empty lines are skipped.
/// </summary>
public sealed class ContentFile
{
    public string Name { get; }
    public IReadOnlyList<string> Columns { get; }
    public IReadOnlyList<ContentRow> Rows { get; }

    private ContentFile(string name, IReadOnlyList<string> columns, IReadOnlyList<ContentRow> rows)
    {
        Name = name;
        Columns = columns;
        Rows = rows;
    }

    /// <summary>Reads an embedded content file by its path under content/ (for example "characters.tsv").</summary>
    public static ContentFile Load(string name)
    {
        // The name must match the embedded resource exactly, case included. Position 0,0 marks a
        // failure that belongs to no line.
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("content/" + name)
            ?? throw new ContentException(name, 0, 0, "content file is not embedded in the game");
        using var reader = new StreamReader(stream);
        return Parse(name, reader.ReadToEnd());
    }

    /// <summary>Raw text of an embedded content file.</summary>
    public static string LoadText(string name)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("content/" + name)
            ?? throw new ContentException(name, 0, 0, "content file is not embedded in the game");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>Raw bytes of an embedded content file (generated binary blocks).</summary>
    public static byte[] LoadBytes(string name)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("content/" + name)
            ?? throw new ContentException(name, 0, 0, "content file is not embedded in the game");
        using var ms = new MemoryStream();
        stream.CopyTo(ms);
        return ms.ToArray();
    }

    public static ContentFile Parse(string name, string text)
    {
        string[]? columns = null;
        var rows = new List<ContentRow>();
        // Blank and comment lines stay in the array so that i + 1 is the line's number in the
        // file. Cells are not trimmed later, so stray spaces become part of names and texts.
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line.Length == 0 || line[0] == '#') continue;
            var cells = line.Split('\t');
            if (columns == null)
            {
                columns = cells;
                continue;
            }
            // Split keeps empty cells, so a trailing tab counts as one more column. Equal lengths
            // let any index found in the header be used on the row's cells.
            if (cells.Length != columns.Length)
                throw new ContentException(name, i + 1, 1, $"expected {columns.Length} columns, found {cells.Length}");
            rows.Add(new ContentRow(name, i + 1, columns, cells));
        }
        if (columns == null) throw new ContentException(name, 1, 1, "missing header line");
        return new ContentFile(name, columns, rows);
    }
}

/// <summary>One line of a content table; typed reads report the exact cell on failure.</summary>
public sealed class ContentRow
{
    private readonly string _file;
    private readonly string[] _columns;
    private readonly string[] _cells;

    public int Line { get; }

    internal ContentRow(string file, int line, string[] columns, string[] cells)
    {
        _file = file;
        Line = line;
        _columns = columns;
        _cells = cells;
    }

    public int ColumnIndex(string column)
    {
        // The match is exact and case-sensitive; if the header repeats a name, the first column
        // wins.
        int c = Array.IndexOf(_columns, column);
        if (c < 0) throw new ContentException(_file, Line, 1, $"no column named '{column}'");
        return c;
    }

    public string Text(string column) => _cells[ColumnIndex(column)];

    public string Text(int column) => _cells[column];

    public long Long(string column) => Long(ColumnIndex(column));

    public long Long(int column)
    {
        // Spaces around the number and a leading sign are accepted; an empty cell, a decimal point
        // or a value beyond 64 bits is not.
        if (!long.TryParse(_cells[column], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v))
            throw Error(column, $"'{_cells[column]}' is not a whole number");
        return v;
    }

    public int Int(string column) => Int(ColumnIndex(column));

    public int Int(int column)
    {
        // Reading 64 bits first lets 3000000000 be reported as too large instead of as not a
        // number.
        long v = Long(column);
        if (v < int.MinValue || v > int.MaxValue) throw Error(column, $"{v} does not fit in 32 bits");
        return (int)v;
    }

    /// <summary>A whole number that must lie in [min, max].</summary>
    public int Int(string column, int min, int max)
    {
        int c = ColumnIndex(column);
        int v = Int(c);
        if (v < min || v > max) throw Error(c, $"{_columns[c]} = {v} is outside {min}..{max}");
        return v;
    }

    public ContentException Error(string column, string message) => Error(ColumnIndex(column), message);

    /// <summary>
    /// Returns the exception without throwing it, so callers write "throw row.Error(...)" and the
    /// compiler sees that the path ends there.
    /// </summary>
    public ContentException Error(int column, string message)
    {
        // Column as a character position, like a compiler's.
        int pos = 1;
        // Each earlier cell adds its length plus one for its tab: with cells "12", "abc", "x",
        // column 2 starts at 1 + 3 + 4 = 8.
        for (int i = 0; i < column && i < _cells.Length; i++) pos += _cells[i].Length + 1;
        return new ContentException(_file, Line, pos, message);
    }
}
