/*
 * Builds both skill blocks in memory before touching any output, so a source that fails to parse
 * leaves the files as they were. Each block is then compared with the bytes on disk, and only a
 * missing or different one is rewritten or, with --check, reported. The exit code is 0 on success,
 * 1 for stale blocks or a ContentException, and 2 when no folder is found.
 */
using Game.Data;

// Writes content/skilldata.bin and content/skillmeta.bin from content/skills.tsv.
// Usage: ContentGen [--check] [content folder]   (--check: fail when the blocks are out of date)
bool check = args.Contains("--check");
string? dir = args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal)) ?? FindContent();
if (dir == null)
{
    Console.Error.WriteLine("error: content folder not found; pass it as an argument");
    return 2;
}

try
{
    string source = Path.Combine(dir, SkillSource.SourceFile);
    var (data, meta) = SkillSource.Build(ContentFile.Parse(SkillSource.SourceFile, File.ReadAllText(source)));
    var outputs = new[] { (SkillSource.DataFile, SkillSource.Encode(data)), (SkillSource.MetaFile, SkillSource.Encode(meta)) };
    int stale = 0;
    foreach (var (name, bytes) in outputs)
    {
        string path = Path.Combine(dir, name);
        bool same = File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes);
        if (same) { Console.WriteLine($"content/{name}: up to date ({bytes.Length} bytes)"); continue; }
        // Counts and goes on, so one check names both blocks if both are stale.
        if (check) { Console.Error.WriteLine($"content/{name}: error: out of date, run tools/ContentGen"); stale++; continue; }
        File.WriteAllBytes(path, bytes);
        Console.WriteLine($"content/{name}: written ({bytes.Length} bytes)");
    }
    return stale == 0 ? 0 : 1;
}
catch (ContentException e)
{
    Console.Error.WriteLine(e.Message);
    return 1;
}

static string? FindContent()
{
    // Climbs from the working directory to the root.
    for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
    {
        string c = Path.Combine(d.FullName, "content");
        if (File.Exists(Path.Combine(c, SkillSource.SourceFile))) return c;
    }
    return null;
}
