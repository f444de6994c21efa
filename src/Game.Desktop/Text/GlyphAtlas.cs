using System.Globalization;
using System.Runtime.InteropServices;
using Game.Runtime;
using Raylib_cs;

namespace Game.Desktop;

/// <summary>
/// Glyphs rasterised on first use and packed into atlas textures that grow page by page, so names with
/// new characters never run out of room. Lookups go through our own dictionary; every requested glyph is
/// checked after rasterising, and one that the font lacks (or that could not be packed) becomes a
/// replacement box instead of vanishing.
/// </summary>
internal sealed unsafe class GlyphAtlas : IGlyphMetrics, IDisposable
{
    private const int MaxMissingLogLines = 20;

    private readonly FontFile? _font;
    private readonly ILog _log;
    private readonly Dictionary<long, Glyph> _glyphs = [];
    private readonly Dictionary<long, Glyph> _outlines = [];
    private readonly ITexturePages _pages;
    private readonly List<int> _pending = [];
    private readonly HashSet<int> _pendingSet = [];
    private uint[] _upload = new uint[64 * 64];
    private int _missingLogged;

    public GlyphAtlas(FontFile? font, ITexturePages pages, ILog log)
    {
        _font = font;
        _pages = pages;
        _log = log;
    }


    public float Ascent => _font == null ? 0.88f : _font.EmAscent / (float)_font.UnitsPerEm;
    public float Descent => _font == null ? 0.12f : -_font.EmDescent / (float)_font.UnitsPerEm;

    private static long KeyOf(int cp, int size) => (long)size << 32 | (uint)cp;

    public float Advance(int codepoint, int size) => Get(codepoint, size).Advance;

    public Glyph Get(int codepoint, int size)
    {
        if (_glyphs.TryGetValue(KeyOf(codepoint, size), out var g)) return g;
        Prepare([codepoint], size);
        return _glyphs[KeyOf(codepoint, size)];
    }

    /// <summary>
    /// The glyph grown by <paramref name="radius"/> pixels all round: drawn dark under the glyph it makes an
    /// outline in one quad instead of eight shifted copies.
    /// </summary>
    public Glyph GetOutline(Glyph glyph, int codepoint, int size, int radius)
    {
        long key = (long)(size * 16 + radius) << 32 | (uint)codepoint;
        if (_outlines.TryGetValue(key, out var o)) return o;
        o = glyph;
        if (glyph.Alpha != null && glyph.HasPicture)
        {
            int w = (int)glyph.Width, h = (int)glyph.Height, ow = w + 2 * radius, oh = h + 2 * radius;
            // Each inked pixel spreads its alpha, weighted by distance, over the disc around it; the grown
            // pixel keeps the strongest. Most of a glyph's box is empty, so going from the ink out is cheap.
            var weights = OutlineWeights(radius);
            int side = 2 * radius + 1;
            if (_best.Length < ow * oh) _best = new float[ow * oh];
            var best = _best.AsSpan(0, ow * oh);
            best.Clear();
            for (int sy = 0; sy < h; sy++)
                for (int sx = 0; sx < w; sx++)
                {
                    byte a = glyph.Alpha[sy * w + sx];
                    if (a == 0) continue;
                    // Source (sx, sy) lands on grown (sx + radius - dx, sy + radius - dy) for offset (dx, dy).
                    for (int dy = -radius; dy <= radius; dy++)
                    {
                        int row = (sy + radius - dy) * ow + sx + radius;
                        int wrow = (dy + radius) * side + radius;
                        for (int dx = -radius; dx <= radius; dx++)
                        {
                            float v = a * weights[wrow + dx];
                            if (v > best[row - dx]) best[row - dx] = v;
                        }
                    }
                }
            var grown = new uint[ow * oh];
            for (int i = 0; i < grown.Length; i++)
                grown[i] = 0x00FFFFFFu | (uint)Math.Min(255, (int)(best[i] + 0.5f)) << 24;
            if (_pages.TryPlace(ow, oh, grown, 0, out var region))
                o = new Glyph { Region = region, OffsetX = glyph.OffsetX - radius, Top = glyph.Top - radius, Width = ow, Height = oh, Advance = glyph.Advance };
        }
        _outlines[key] = o;
        return o;
    }

    private float[] _best = new float[64 * 64];
    private readonly Dictionary<int, float[]> _weights = [];

    // Weight of a neighbour (dx, dy) within the outline radius: 1 inside, fading over the last half pixel.
    private float[] OutlineWeights(int radius)
    {
        if (_weights.TryGetValue(radius, out var table)) return table;
        int side = 2 * radius + 1;
        table = new float[side * side];
        float reach = radius + 0.5f;
        for (int dy = -radius; dy <= radius; dy++)
            for (int dx = -radius; dx <= radius; dx++)
                table[(dy + radius) * side + dx + radius] = Math.Clamp(reach - MathF.Sqrt(dx * dx + dy * dy), 0, 1);
        _weights[radius] = table;
        return table;
    }

    public void Prepare(ReadOnlySpan<int> codepoints, int size)
    {
        _pending.Clear();
        _pendingSet.Clear();
        foreach (int cp in codepoints)
            if (cp != '\n' && !_glyphs.ContainsKey(KeyOf(cp, size)) && _pendingSet.Add(cp)) _pending.Add(cp);
        if (_pending.Count > 0) Rasterise(_pending, size);
    }

    private void Rasterise(List<int> cps, int size)
    {
        var found = new GlyphInfo*[cps.Count];
        GlyphInfo* infos = null;
        int rasterHeight = 0;
        int requested = 0;
        if (_font != null)
        {
            rasterHeight = _font.RasterHeightFor(size);
            // Only characters whose glyphs were checked sound go to the rasteriser; the rest become boxes.
            var request = new int[cps.Count];
            var slot = new int[cps.Count];
            for (int i = 0; i < cps.Count; i++)
                if (_font.CanDraw(cps[i])) { slot[requested] = i; request[requested++] = cps[i]; }
            // The rasteriser gets the checked bytes themselves, not a copy of its own.
            if (requested > 0)
                fixed (int* p = request)
                    infos = Raylib.LoadFontData(_font.Data.Pointer, _font.Data.Length, rasterHeight, p, requested, FontType.Default);
            // Raylib 5.5 returns one entry per requested codepoint; check each one really is the glyph asked for.
            if (infos != null)
                for (int k = 0; k < requested; k++)
                    if (infos[k].Value == request[k]) found[slot[k]] = &infos[k];
        }
        try
        {
            float ascent = _font?.RasterAscent(rasterHeight) ?? 0;
            for (int i = 0; i < cps.Count; i++)
                _glyphs[KeyOf(cps[i], size)] = Build(cps[i], size, found[i], ascent);
        }
        finally
        {
            if (infos != null) Raylib.UnloadFontData(infos, requested);
        }
    }

    private Glyph Build(int cp, int size, GlyphInfo* info, float rasterAscent)
    {
        if (LineBreaker.IsSpace(cp))
        {
            float fallback = cp == 0x3000 ? size : size * 0.3f;
            return new Glyph { Advance = info != null && info->AdvanceX > 0 ? info->AdvanceX : fallback };
        }
        if (cp is 0x200B or 0xFEFF or '\r') return new Glyph();

        var img = info != null ? info->Image : default;
        if (info == null || img.Data == null || img.Width <= 0 || img.Height <= 0)
        {
            var cat = cp < 0x110000 ? CharUnicodeInfo.GetUnicodeCategory(cp) : UnicodeCategory.OtherNotAssigned;
            // Joiners and variation selectors that the font knows are meant to be invisible.
            if (info != null && cat is UnicodeCategory.Format or UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark)
                return new Glyph { Advance = Math.Max(0, info->AdvanceX) };
            return MissingGlyph(cp, size, "the font has no glyph for it");
        }

        int n = img.Width * img.Height;
        if (_upload.Length < n) _upload = new uint[n];
        byte* src = (byte*)img.Data;
        for (int k = 0; k < n; k++) _upload[k] = 0x00FFFFFFu | (uint)src[k] << 24;
        if (!_pages.TryPlace(img.Width, img.Height, _upload.AsSpan(0, n), 0, out var region))
            return MissingGlyph(cp, size, $"its {img.Width}x{img.Height} image does not fit an atlas page");

        return new Glyph
        {
            Region = region,
            Alpha = new ReadOnlySpan<byte>(src, n).ToArray(),
            OffsetX = info->OffsetX,
            Top = info->OffsetY - rasterAscent,
            Width = img.Width,
            Height = img.Height,
            Advance = info->AdvanceX,
        };
    }

    private Glyph MissingGlyph(int cp, int size, string why)
    {
        if (_font != null && _missingLogged < MaxMissingLogLines)
        {
            _missingLogged++;
            _log.Warn($"character U+{cp:X4} is drawn as a box: {why}" + (_missingLogged == MaxMissingLogLines ? " (further characters are not reported)" : ""));
        }
        return new Glyph { Missing = true, Advance = size * 0.6f };
    }

    public void Dispose()
    {
    }

    /// <summary>Whether the font draws this character; for choosing among candidate fonts.</summary>
    public static bool FontHas(FontFile font, int codepoint)
    {
        if (!font.CanDraw(codepoint)) return false;
        int cp = codepoint;
        var info = Raylib.LoadFontData(font.Data.Pointer, font.Data.Length, font.RasterHeightFor(16), &cp, 1, FontType.Default);
        if (info == null) return false;
        bool has = info->Value == codepoint && info->Image.Data != null && info->Image.Width > 0;
        Raylib.UnloadFontData(info, 1);
        return has;
    }

    /// <summary>The first candidate font that has Japanese glyphs; otherwise any readable one, with the install hint logged.</summary>
    public static FontFile? ChooseFont(string? setting, ILog log)
    {
        FontFile? fallback = null;
        foreach (var (path, face) in FontLocator.Candidates(setting))
        {
            var font = FontFile.Load(path, face, out var error);
            if (font == null)
            {
                log.Warn($"font {path} cannot be used: {error}");
                continue;
            }
            if (font.DamagedGlyphs > 0) log.Warn($"font {path}: {font.DamagedGlyphs} damaged glyphs are drawn as boxes");
            if (FontHas(font, 0x3042))
            {
                fallback?.Dispose();
                return font;
            }
            if (path == setting) log.Warn($"font {path} has no Japanese characters; looking for another");
            if (fallback == null) fallback = font;
            else font.Dispose();
        }
        log.Warn(FontLocator.MissingFontHint);
        return fallback;
    }
}
