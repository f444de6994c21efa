// Contact sheets of every generated picture (PNG) and every sound (WAV), for looking at and listening to
// the art: ArtSheet OUTPUT_DIR. With --time it only measures how long generating everything takes
// (run it with -c Release; a Debug build is several times slower).
using System.Diagnostics;
using ArtSheet;
using Game.Art;
using Game.Runtime;

// Exit code 2 marks wrong usage; a finished run returns 0.
if (args.Length == 0)
{
    Console.Error.WriteLine("usage: ArtSheet OUTPUT_DIR [--time]");
    return 2;
}
bool time = args.Contains("--time");
// The first argument without a leading "--" is the directory, so the flag may stand before or
// after it.
string outDir = args.First(a => !a.StartsWith("--", StringComparison.Ordinal));
Directory.CreateDirectory(outDir);
var lib = new ArtLibrary();

if (time)
{
    Bench.Run(lib);
    return 0;
}

// Captures outDir and overwrites a sheet of the same name. cells must not be empty, because
// Sheet.Grid takes the maximum size over them.
void Save(string name, IReadOnlyList<(string, PixelImage)> cells, int cols)
{
    File.WriteAllBytes(Path.Combine(outDir, name), Png.Encode(Sheet.Grid(cells, cols)));
    Console.WriteLine($"{name}: {cells.Count} pictures");
}

// Turns a null picture into an exception, so a key without art stops the run instead of leaving a
// gap in a sheet.
PixelImage P(string key) => lib.CreatePicture(key) ?? throw new InvalidOperationException("no picture for " + key);

// The + 1 keeps MaxCharacter itself in the range, which starts at 0.
var ids = Enumerable.Range(0, ArtKeys.MaxCharacter + 1).ToList();
Save("portraits.png", ids.Select(i => (i.ToString(), P(ArtKeys.Portrait(i)))).ToList(), 12);
Save("sprites.png", ids.Select(i => (i.ToString(), P(ArtKeys.CharSprite(i)))).ToList(), 12);
// A chosen few sprites at three times their size, for judging single pixels.
Save("sprites-zoom.png", new[] { 1, 4, 9, 13, 16, 30, 62, 72, 73 }.Select(i => (i.ToString(), Zoom(P(ArtKeys.CharSprite(i)), 3))).ToList(), 3);
Save("sprites-party.png", ids.Select(i => (i.ToString(), P(ArtKeys.CharSprite(i, party: true)))).ToList(), 12);
// i % 9 cycles the second argument through 0 to 8, so neighbouring items show different values:
// item 8 gets 8, item 9 gets 0 again.
Save("items.png", Enumerable.Range(0, ArtKeys.MaxItem + 1).Select(i => (i.ToString(), ItemArt.Framed(i, i % 9))).ToList(), 12);
Save("items-zoom.png", new[] { 10, 16, 18, 26, 27, 33, 46, 49, 62 }.Select(i => (i.ToString(), Zoom(ItemArt.Framed(i, 5), 3))).ToList(), 3);
// Nine tinted frames plus the plain one fill a single row of ten; the plain one has an empty
// label, for which nothing is drawn.
Save("item-frames.png", Enumerable.Range(0, 9).Select(i => (i.ToString(), P(ArtKeys.ItemFrameTinted(i)))).Append(("", P(ArtKeys.ItemFrame))).ToList(), 10);
// Each background is also saved alone at full size, with a two-digit number such as bg-07.png; the
// shared sheet below holds halved copies.
for (int s = 0; s < ArtKeys.StageCount; s++)
    File.WriteAllBytes(Path.Combine(outDir, $"bg-{s:00}.png"), Png.Encode(P(ArtKeys.Background(s))));
Save("backgrounds.png", Enumerable.Range(0, ArtKeys.StageCount).Select(s => (s.ToString(), Half(P(ArtKeys.Background(s))))).ToList(), 3);
var fx = new List<(string, PixelImage)>();
// Labels are the effect number and the frame. The sheet font has only digits, but the space
// between them still takes up a character's width.
foreach (int n in ArtKeys.EffectNumbers)
    for (int f = 0; f < EffectArt.FrameCount(n); f++)
        fx.Add(($"{n} {f}", P(ArtKeys.Effect(n, f))));
Save("effects.png", fx, 12);
Save("icons.png", Enumerable.Range(0, ArtKeys.StatusIconCount).Select(k => (k.ToString(), P(ArtKeys.StatusIcon(k)))).ToList(), 12);
// Labelled by position in UiNames, because letters would not show up in the sheet font.
Save("ui.png", ArtKeys.UiNames.Select((n, i) => (i.ToString(), P(ArtKeys.Ui(n)))).ToList(), 6);

string wavDir = Path.Combine(outDir, "wav");
Directory.CreateDirectory(wavDir);
// A lazy sequence: the loop below runs through it once and Count() at the end runs through it
// again.
var keys = ArtKeys.SoundNumbers.Select(ArtKeys.Sound).Append(ArtKeys.Click)
    .Concat([ArtKeys.MusicMenu, ArtKeys.MusicBattle, ArtKeys.MusicBoss]);
foreach (var key in keys)
{
    var snd = lib.CreateSound(key) ?? throw new InvalidOperationException("no sound for " + key);
    // Slashes in a key become dashes, since they would otherwise be read as subdirectories of
    // wavDir.
    File.WriteAllBytes(Path.Combine(wavDir, key.Replace('/', '-') + ".wav"), Wav.Encode(snd));
}
Console.WriteLine($"wav: {keys.Count()} sounds in {wavDir}");
return 0;

// Nearest-neighbour enlargement for k of at least 1: with k = 3, output columns 0 to 2 all read
// source column 0, so pixels stay hard-edged.
static PixelImage Zoom(PixelImage a, int k)
{
    var o = new PixelImage(a.Width * k, a.Height * k);
    for (int y = 0; y < o.Height; y++)
        for (int x = 0; x < o.Width; x++)
            o[x, y] = a[x / k, y / k];
    return o;
}

// Keeps the top left pixel of every 2x2 block without averaging. An odd last column or row is
// dropped: a width of 5 gives 2.
static PixelImage Half(PixelImage a)
{
    var o = new PixelImage(a.Width / 2, a.Height / 2);
    for (int y = 0; y < o.Height; y++)
        for (int x = 0; x < o.Width; x++)
            o[x, y] = a[x * 2, y * 2];
    return o;
}

/// <summary>
/// Times picture and sound generation and throws the results away. Each pass measures the picture
/// groups one key at a time, then all the pictures in parallel, then the sounds.
/// </summary>
static class Bench
{
    public static void Run(ArtLibrary lib)
    {
        // a first pass warms up the JIT; the second is what a player would see
        for (int pass = 0; pass < 2; pass++)
        {
            var sw = Stopwatch.StartNew();
            var groups = new (string name, IEnumerable<string> keys)[]
            {
                ("sprites", Enumerable.Range(0, 101).SelectMany(i => new[] { ArtKeys.CharSprite(i), ArtKeys.CharSprite(i, true) })),
                ("portraits", Enumerable.Range(0, 101).Select(ArtKeys.Portrait)),
                ("items", Enumerable.Range(0, 67).Select(ArtKeys.Item).Append(ArtKeys.ItemFrame)),
                ("backgrounds", Enumerable.Range(0, 15).Select(ArtKeys.Background)),
                ("effects", ArtKeys.EffectNumbers.SelectMany(n => Enumerable.Range(0, EffectArt.FrameCount(n)).Select(f => ArtKeys.Effect(n, f)))),
                ("icons", Enumerable.Range(0, 12).Select(ArtKeys.StatusIcon)),
                ("ui", ArtKeys.UiNames.Select(ArtKeys.Ui)),
            };
            double total = 0;
            Console.WriteLine(pass == 0 ? "cold pass (includes JIT):" : "warm pass:");
            foreach (var (name, keys) in groups)
            {
                // Building the keys here, before the group's stopwatch starts, keeps that work out
                // of the measured time.
                var list = keys.ToList();
                double worst = 0;
                var g = Stopwatch.StartNew();
                foreach (var k in list)
                {
                    var one = Stopwatch.StartNew();
                    _ = lib.CreatePicture(k);
                    // The slowest single picture shows a hitch that the group's sum would hide.
                    worst = Math.Max(worst, one.Elapsed.TotalMilliseconds);
                }
                double ms = g.Elapsed.TotalMilliseconds;
                total += ms;
                Console.WriteLine($"  {name,-12} {list.Count,4} pictures {ms,8:F1} ms  (slowest {worst:F2} ms)");
            }
            Console.WriteLine($"  all pictures {total,8:F1} ms");
            var all = groups.SelectMany(g => g.keys).ToList();
            var par = Stopwatch.StartNew();
            // Calls CreatePicture on the shared lib from several threads at once, so it must not
            // depend on unguarded mutable state.
            Parallel.ForEach(all, k => _ = lib.CreatePicture(k));
            Console.WriteLine($"  all pictures on {Environment.ProcessorCount} threads (a loading screen) {par.Elapsed.TotalMilliseconds,8:F1} ms");
            var s = Stopwatch.StartNew();
            int n = 0;
            // Short clips are timed as one batch; the music tracks follow one by one, each with
            // its own length and time.
            foreach (var k in ArtKeys.SoundNumbers.Select(ArtKeys.Sound).Append(ArtKeys.Click)) { _ = lib.CreateSound(k); n++; }
            Console.WriteLine($"  sounds       {n,4} clips    {s.Elapsed.TotalMilliseconds,8:F1} ms");
            foreach (var m in new[] { ArtKeys.MusicMenu, ArtKeys.MusicBattle, ArtKeys.MusicBoss })
            {
                s.Restart();
                var snd = lib.CreateSound(m)!;
                Console.WriteLine($"  {m,-14} {snd.Seconds,5:F1} s       {s.Elapsed.TotalMilliseconds,8:F1} ms");
            }
            // sw has run since the start of the pass, so this also takes in the parallel run, the
            // sounds and the printing.
            Console.WriteLine($"  total {sw.Elapsed.TotalMilliseconds:F1} ms");
        }
    }
}
