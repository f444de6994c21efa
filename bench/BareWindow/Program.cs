using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

// The yardstick for bench/frames.sh: a plain Raylib-cs window that draws a given number of textured quads,
// glyphs and pixels per frame through Raylib's own batch, with nothing else going on. It prints the same
// lines as the game's --stats, so the two can be read side by side.
//   BareWindow --frames N --quads Q --glyphs G --pixels P [--font FILE]

var c = CultureInfo.InvariantCulture;
int frames = 600;
long quads = 2000, glyphs = 1000;
double pixels = 4_000_000;
string? fontPath = null;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--frames": frames = int.Parse(args[i + 1], c); break;
        case "--quads": quads = long.Parse(args[i + 1], c); break;
        case "--glyphs": glyphs = long.Parse(args[i + 1], c); break;
        case "--pixels": pixels = double.Parse(args[i + 1], c); break;
        case "--font": fontPath = args[i + 1]; break;
        default: Console.Error.WriteLine("unknown option " + args[i]); return 2;
    }
}
fontPath ??= FindFont();

const int Width = 1280, Height = 720, WarmUp = 30;
Raylib.SetTraceLogLevel(TraceLogLevel.Error);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(Width, Height, "bare");
Raylib.SetTargetFPS(0);

// The kind of text the game shows: kana, kanji, digits.
const string Sample = "所持金ハート撃破数レア率アイテムボスまであと体メニュー装備売却詳細ロック並び替え未選択命中率経験増加死亡復帰自動回復吸血弱体特攻0123456789Lv.+%/";
var codepoints = Sample.EnumerateRunes().Select(r => r.Value).Distinct().ToArray();
const int FontSize = 24;
var font = fontPath != null ? Raylib.LoadFontEx(fontPath, FontSize, codepoints, codepoints.Length) : Raylib.GetFontDefault();

// A soft-edged sprite, blended like the game's pictures.
var picture = Raylib.GenImageGradientRadial(64, 64, 0.3f, Color.White, new Color(255, 255, 255, 0));
var texture = Raylib.LoadTextureFromImage(picture);
Raylib.UnloadImage(picture);

// Glyph pixels are what the font's rectangles cover; the remaining pixels go to the plain quads.
double glyphArea = 0;
unsafe
{
    for (int i = 0; i < font.GlyphCount; i++) glyphArea += font.Recs[i].Width * font.Recs[i].Height;
    glyphArea /= Math.Max(1, font.GlyphCount);
}
long plain = Math.Max(1, quads - glyphs);
float side = (float)Math.Sqrt(Math.Max(1, pixels - glyphs * glyphArea) / plain);
int perLine = 40;
var line = new int[perLine];
for (int i = 0; i < perLine; i++) line[i] = codepoints[i % codepoints.Length];

var times = new List<double>(frames);
double? first = null;
for (int f = 0; f < frames && !Raylib.WindowShouldClose(); f++)
{
    long start = Stopwatch.GetTimestamp();
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.Black);
    var src = new Rectangle(0, 0, 64, 64);
    for (long q = 0; q < plain; q++)
    {
        // Spread over the window, moving a little each frame.
        float x = (float)((q * 0.618034 + f * 0.001) % 1.0) * (Width - side);
        float y = (float)((q * 0.381966 + q * 0.0007) % 1.0) * (Height - side);
        Raylib.DrawTexturePro(texture, src, new Rectangle(x, y, side, side), Vector2.Zero, 0, new Color(255, 255, 255, 230));
    }
    unsafe
    {
        fixed (int* l = line)
            for (long g = 0, row = 0; g < glyphs; g += perLine, row++)
                Raylib.DrawTextCodepoints(font, l, (int)Math.Min(perLine, glyphs - g), new Vector2(8 + row % 3 * 4, row * FontSize % (Height - FontSize)), FontSize, 0, Color.White);
    }
    Raylib.EndDrawing();
    double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    first ??= (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
    if (f >= WarmUp) times.Add(ms);
}
Raylib.UnloadTexture(texture);
if (fontPath != null) Raylib.UnloadFont(font);
Raylib.CloseWindow();

var sorted = times.Order().ToArray();
double mean = sorted.Length == 0 ? 0 : sorted.Average();
double p99 = sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(sorted.Length * 0.99) - 1, 0, sorted.Length - 1)];
double max = sorted.Length == 0 ? 0 : sorted[^1];
Console.WriteLine(string.Create(c, $"frames {sorted.Length} (after {WarmUp} warm-up), mean {mean:0.00} ms, p99 {p99:0.00} ms, max {max:0.00} ms"));
Console.WriteLine(string.Create(c, $"first frame {first ?? 0:0} ms after start"));
return 0;

static string? FindFont()
{
    try
    {
        var psi = new ProcessStartInfo("fc-match", ["--format=%{file}", ":lang=ja"]) { RedirectStandardOutput = true };
        using var p = Process.Start(psi)!;
        string path = p.StandardOutput.ReadToEnd().Trim();
        p.WaitForExit();
        return File.Exists(path) ? path : null;
    }
    catch (System.ComponentModel.Win32Exception)
    {
        return null;
    }
}
