using System.Numerics;
using Game.Runtime;
using RColor = Raylib_cs.Color;

namespace Game.Desktop;

/// <summary>
/// Draws a Text from its cached layout. Glyphs come from the atlas at the size the text has on screen
/// (so a full-screen window gets sharper glyphs), bold is drawn twice a pixel apart, the outline as a
/// grown dark copy under each glyph, and a character the font lacks as a box.
/// </summary>
internal sealed class TextDrawer(Painter painter, GlyphAtlas atlas, TextLayoutCache layouts)
{
    private RColor[] _runColors = new RColor[8];
    private long _glyphs;

    /// <summary>Glyph quads drawn since the last call; for --stats.</summary>
    public long TakeGlyphCount()
    {
        long n = _glyphs;
        _glyphs = 0;
        return n;
    }

    /// <summary>The rectangle the text's lines cover, in local units around the node centre (y up).</summary>
    public (float X0, float Y0, float X1, float Y1) Bounds(Text text, Vector2 size)
    {
        var layout = layouts.Get(text);
        float pad = layout.FontSize * 0.25f;
        return (-size.X / 2 + layout.Left - pad, size.Y / 2 - layout.Bottom - pad, -size.X / 2 + layout.Right + pad, size.Y / 2 - layout.Top + pad);
    }

    public void Draw(Text text, in Placement at, Vector2 size, float pixelsPerUnit)
    {
        if (text.Value.Length == 0) return;
        DrawLayout(layouts.Get(text), text.Outline, at, size, pixelsPerUnit);
    }

    /// <summary>Draws a layout made for a box of this size (also one that belongs to no Text, such as a key hint).</summary>
    public void DrawLayout(TextLayout layout, bool outline, in Placement at, Vector2 size, float pixelsPerUnit)
    {
        if (layout.Count == 0) return;

        int renderSize = FontSizes.Bucket(layout.FontSize * pixelsPerUnit);
        if (layout.RenderSize != renderSize || layout.RenderGlyphs == null)
        {
            atlas.Prepare(layout.Codepoints, renderSize);
            var glyphs = new Glyph[layout.Count];
            for (int i = 0; i < glyphs.Length; i++) glyphs[i] = atlas.Get(layout.Codepoints[i], renderSize);
            layout.RenderGlyphs = glyphs;
            layout.RenderSize = renderSize;
            layout.OutlineGlyphs = null;
        }

        if (_runColors.Length < layout.Runs.Length) _runColors = new RColor[layout.Runs.Length];
        bool anyVisible = false, anyBold = false;
        for (int r = 0; r < layout.Runs.Length; r++)
        {
            _runColors[r] = Painter.ToBytes(layout.Runs[r].Color);
            anyVisible |= _runColors[r].A > 0;
            anyBold |= layout.Runs[r].Bold;
        }
        if (!anyVisible) return;

        float unitsPerPixel = layout.FontSize / renderSize;
        float px = MathF.Max(1, MathF.Round(pixelsPerUnit * layout.FontSize / 24f));
        if (outline)
        {
            // Outline width in glyph pixels, about 1 px per 20 px of type.
            int radius = Math.Clamp((int)MathF.Round(renderSize / 20f), 1, 6);
            if (layout.OutlineGlyphs == null || layout.OutlineRadius != radius || layout.OutlineGlyphs.Length != layout.Count)
            {
                var outlined = new Glyph[layout.Count];
                for (int i = 0; i < outlined.Length; i++) outlined[i] = atlas.GetOutline(layout.RenderGlyphs[i], layout.Codepoints[i], renderSize, radius);
                layout.OutlineGlyphs = outlined;
                layout.OutlineRadius = radius;
            }
            Pass(layout, layout.OutlineGlyphs, at, size, unitsPerPixel, Vector2.Zero, outline: true, boldOnly: false);
            if (anyBold) Pass(layout, layout.OutlineGlyphs, at, size, unitsPerPixel, new Vector2(px, 0), outline: true, boldOnly: true);
        }
        Pass(layout, layout.RenderGlyphs, at, size, unitsPerPixel, Vector2.Zero, outline: false, boldOnly: false);
        if (anyBold) Pass(layout, layout.RenderGlyphs, at, size, unitsPerPixel, new Vector2(px, 0), outline: false, boldOnly: true);
    }

    private void Pass(TextLayout layout, Glyph[] glyphs, in Placement at, Vector2 size, float unitsPerPixel, Vector2 shift, bool outline, bool boldOnly)
    {
        bool upright = at.IsUpright;
        float left = -size.X / 2, top = size.Y / 2;
        for (int i = 0; i < layout.Count; i++)
        {
            int run = layout.Run[i];
            if (boldOnly && !layout.Runs[run].Bold) continue;
            var c = _runColors[run];
            if (c.A == 0) continue;
            if (outline) c = new RColor((byte)0, (byte)0, (byte)0, (byte)(c.A * 0.85f));
            var g = glyphs[i];
            float penX = left + layout.X[i], baseline = top - layout.Baseline[i];
            if (g.Missing)
            {
                if (!outline) Box(at, penX, baseline, layout.FontSize, c, shift);
                continue;
            }
            if (!g.HasPicture) continue;
            var reg = g.Region;
            uint tex = reg.Texture;
            _glyphs++;
            float x0 = penX + g.OffsetX * unitsPerPixel, y0 = baseline - g.Top * unitsPerPixel;
            float w = g.Width * unitsPerPixel, h = g.Height * unitsPerPixel;
            if (upright)
            {
                // Whole pixels keep small glyphs crisp.
                var tl = at.Map(x0, y0) + shift;
                tl = new Vector2(MathF.Round(tl.X), MathF.Round(tl.Y));
                float ww = w * at.AxisX.X, wh = -h * at.AxisY.Y;
                if (MathF.Abs(ww - g.Width) < 0.5f) ww = g.Width;
                if (MathF.Abs(wh - g.Height) < 0.5f) wh = g.Height;
                painter.Rect(tex, tl.X, tl.Y, tl.X + ww, tl.Y + wh, reg.U0, reg.V0, reg.U1, reg.V1, c);
            }
            else
            {
                painter.Quad(tex, at.Map(x0, y0) + shift, at.Map(x0, y0 - h) + shift, at.Map(x0 + w, y0 - h) + shift, at.Map(x0 + w, y0) + shift,
                    new(reg.U0, reg.V0), new(reg.U0, reg.V1), new(reg.U1, reg.V1), new(reg.U1, reg.V0), c);
            }
        }
    }

    // The replacement for a missing character: a hollow box on the baseline.
    private void Box(in Placement at, float penX, float baseline, float em, RColor c, Vector2 shift)
    {
        float x0 = penX + em * 0.08f, x1 = penX + em * 0.52f, y0 = baseline + em * 0.72f, y1 = baseline;
        float t = MathF.Max(em / 14, 1 / MathF.Max(at.AxisX.Length(), 1e-3f));
        Edge(at, x0, y0, x1, y0 - t, c, shift);
        Edge(at, x0, y1 + t, x1, y1, c, shift);
        Edge(at, x0, y0, x0 + t, y1, c, shift);
        Edge(at, x1 - t, y0, x1, y1, c, shift);
    }

    private void Edge(in Placement at, float x0, float yTop, float x1, float yBottom, RColor c, Vector2 shift) =>
        painter.Quad(painter.White.Texture, at.Map(x0, yTop) + shift, at.Map(x0, yBottom) + shift, at.Map(x1, yBottom) + shift, at.Map(x1, yTop) + shift,
            painter.WhiteUv, painter.WhiteUv, painter.WhiteUv, painter.WhiteUv, c);
}
