/*
 * Draws the pieces of the interface in code, as small pixel images asked for by name. Piece picks
 * a drawing method and hands it the colours and sizes that set one variant apart from another. A
 * drawing method opens a canvas of its own, paints from back to front and takes the image out
 * before the canvas is disposed. Small symbols go through Icon, which runs a drawing callback in a
 * 100-unit square. No state is kept between calls, so asking twice draws twice.
 */
using Game.Runtime;

namespace Game.Art;

/// <summary>
/// The interface skin. Panels, buttons and frames are nine-slice pictures with a 16-pixel border
/// (<see cref="SliceBorder"/>); gauges and slider fills are white-ish so an image tint can colour them.
/// </summary>
public static class UiArt
{
    /// <summary>
    /// The rounded corners must fit inside this border, or slicing would stretch them: a panel's
    /// innermost box is inset 6 with radius 8, so its curve ends 14 pixels in.
    /// </summary>
    public const int SliceBorder = 16;

    private static readonly Col Navy = Col.Hex(0x1C2440);
    private static readonly Col Gold = Col.Hex(0xE8C060);

    public static PixelImage? Piece(string name)
    {
        switch (name)
        {
            case "panel": return Panel(96, 96, Navy.WithA(0.92f), Gold);
            case "panel_dark": return Panel(96, 96, Col.Hex(0x0C0E18, 0.85f), Col.Hex(0x707890));
            case "button": return Button(Col.Hex(0xF0A040), 0, 1f);
            case "button_pressed": return Button(Col.Hex(0xC87828), 2, 0.85f);
            case "button_disabled": return Button(Col.Hex(0x8A8A90), 0, 0.75f);
            case "frame": return Frame(Col.Hex(0xE8E8F0), false);
            case "frame_selected": return Frame(Col.Hex(0xFFE060), true);
            case "gauge_back": return Bar(128, 20, Col.Hex(0x202028), true);
            case "gauge_fill": return Bar(128, 20, Col.Hex(0xF4F4F4), false);
            case "hp_back": return Bar(96, 12, Col.Hex(0x301818), true);
            // Carries its own green, unlike the near-white fills, so a tint starts from green
            // here.
            case "hp_fill": return Bar(96, 12, Col.Hex(0x58E060), false);
            case "ring_back": return Ring(Col.Hex(0x202028, 0.85f), true);
            case "ring_fill": return Ring(Col.Hex(0xF8F8F8), false);
            case "slider_back": return Bar(160, 16, Col.Hex(0x303040), true);
            case "slider_fill": return Bar(160, 16, Col.Hex(0xF4F4F4), false);
            case "slider_knob": return Knob();
            case "toggle_on": return Toggle(true);
            case "toggle_off": return Toggle(false);
            case "unlocked": return Lock(false);
            case "locked": return Lock(true);
            case "heart": return Icon(c => EffectArt.Heart(c, 50, 50, 36, Paint.Radial(Col.Hex(0xFF90A8), Col.Hex(0xE02850))), true);
            case "money": return Icon(Coin, true);
            case "star": return Icon(c => c.Star(50, 53, 46, 0.45f, 5, Paint.Radial(Col.Hex(0xFFF8C0), Col.Hex(0xF0B020))), true);
            // Same geometry as the full star, so swapping the two does not shift the picture.
            case "star_empty": return Icon(c => c.Star(50, 53, 46, 0.45f, 5, Col.Hex(0x505060, 0.8f)), true);
            case "lockon": return LockOn();
        }
        return null;
    }

    private static PixelImage Panel(int w, int h, Col fill, Col edge)
    {
        using var c = new Canvas(w, h);
        c.Box(w / 2f, h / 2f, w / 2f - 1, h / 2f - 1, 12, edge.Mul(0.7f));
        c.Box(w / 2f, h / 2f, w / 2f - 3, h / 2f - 3, 10, edge);
        c.Box(w / 2f, h / 2f, w / 2f - 6, h / 2f - 6, 8, Paint.Vertical(fill.Tint(0.08f), fill));
        return c.ToImage();
    }

    private static PixelImage Button(Col face, float sink, float light)
    {
        const int w = 96, h = 48;
        using var c = new Canvas(w, h);
        c.Box(w / 2f, h / 2f + 2, w / 2f - 1, h / 2f - 3, 12, face.Mul(0.45f));
        float top = sink;
        // Works out to a face from y = 2 + sink down to a fixed y = 44. Pressing with sink 2
        // lowers only the top edge, from 2 to 4, while the dark box behind keeps showing 3 pixels
        // below, down to 47.
        c.Box(w / 2f, h / 2f + top / 2 - 1, w / 2f - 1, h / 2f - 3 - top / 2, 12, Paint.Vertical(face.Tint(0.35f * light).Mul(light), face.Mul(0.8f * light)));
        c.Box(w / 2f, 12 + top, w / 2f - 8, 5, 5, Col.White.WithA(0.28f * light));
        return c.ToImage();
    }

    private static PixelImage Frame(Col edge, bool glow)
    {
        const int s = 80;
        using var c = new Canvas(s, s);
        if (glow) c.Box(s / 2f, s / 2f, s / 2f - 1, s / 2f - 1, 12, Col.Hex(0xFFF0A0, 0.5f));
        c.Fill(0, 0, s, s, (u, v) =>
        {
            // Signed distance to a rounded square 4 pixels inside the canvas with corner radius
            // 10: negative inside, zero on its edge. At (76, 40), x is 10 and y is -26, so d is 10
            // + 0 - 10 = 0.
            float x = MathF.Abs(u - s / 2f) - (s / 2f - 4 - 10), y = MathF.Abs(v - s / 2f) - (s / 2f - 4 - 10);
            float d = MathF.Sqrt(MathF.Max(x, 0) * MathF.Max(x, 0) + MathF.Max(y, 0) * MathF.Max(y, 0)) + MathF.Min(MathF.Max(x, y), 0) - 10;
            // Taking the absolute value turns the solid square into a band around its edge, 5
            // pixels wide, or 7 with the glow. At the centre d is -36, giving 33.5, so the band
            // leaves the middle unpainted.
            return MathF.Abs(d) - (glow ? 3.5f : 2.5f);
        }, Paint.Vertical(edge.Tint(0.4f), edge.Mul(0.75f)));
        return c.ToImage();
    }

    private static PixelImage Bar(int w, int h, Col col, bool back)
    {
        using var c = new Canvas(w, h);
        float r = h / 2f;
        if (back)
        {
            c.Box(w / 2f, h / 2f, w / 2f - 0.5f, h / 2f - 0.5f, r, Col.Hex(0x000000, 0.8f));
            c.Box(w / 2f, h / 2f, w / 2f - 2, h / 2f - 2, r - 2, Paint.Vertical(col.Mul(0.7f), col));
        }
        else
        {
            // Same 2-pixel inset as the inner box of the back, so a fill laid over a back of equal
            // size leaves its dark rim visible.
            c.Box(w / 2f, h / 2f, w / 2f - 2, h / 2f - 2, r - 2, Paint.Vertical(col.Tint(0.3f), col.Mul(0.8f)));
            c.Box(w / 2f, h * 0.33f, w / 2f - 5, h * 0.12f, h * 0.1f, Col.White.WithA(0.45f));
        }
        return c.ToImage();
    }

    private static PixelImage Ring(Col col, bool back)
    {
        const int s = 64;
        using var c = new Canvas(s, s);
        if (back) c.Circle(32, 32, 31, Col.Hex(0x000000, 0.6f));
        // The back spans radii 21 to 31 and the fill 22 to 30, so one pixel of the back shows on
        // either side of a full ring.
        c.Ring(32, 32, 26, back ? 10 : 8, Paint.Radial(col.Tint(0.2f), col.Mul(0.85f)));
        return c.ToImage();
    }

    private static PixelImage Knob()
    {
        using var c = new Canvas(32, 32);
        c.Circle(16, 17, 14, Col.Hex(0x000000, 0.5f));
        c.Circle(16, 16, 13, Paint.Shaded(Gold, 0.45f));
        c.Circle(16, 16, 6, Paint.Shaded(Col.Hex(0xFFF4D0), 0.3f));
        return c.ToImage();
    }

    private static PixelImage Toggle(bool on)
    {
        using var c = new Canvas(64, 32);
        var track = on ? Col.Hex(0x48C060) : Col.Hex(0x585868);
        c.Box(32, 16, 31, 15, 15, Col.Hex(0x000000, 0.6f));
        c.Box(32, 16, 29, 13, 13, Paint.Vertical(track.Mul(0.75f), track));
        float kx = on ? 47 : 17;
        c.Circle(kx, 16, 11, Paint.Shaded(Col.Hex(0xF8F8F8), 0.3f));
        // The mark sits on the side the knob has left free: a tick at the left when on, a small
        // ring at the right when off.
        if (on) c.Stroke(3, Col.White, 12, 16, 17, 21, 26, 11);
        else c.Ring(47, 16, 5, 2.5f, Col.Hex(0xB0B0C0));
        return c.ToImage();
    }

    private static PixelImage Lock(bool locked)
    {
        return Icon(c =>
        {
            var metal = locked ? Col.Hex(0xF0C040) : Col.Hex(0xA8B0C0);
            // The closed shackle is a whole ring; the body, painted later from y = 40 down, hides
            // its lower half.
            if (locked) c.Ring(50, 40, 20, 10, Paint.Shaded(metal));
            else
                c.Fill(0, 0, 100, 100, (u, v) =>
                {
                    float d = MathF.Abs(MathF.Sqrt((u - 66) * (u - 66) + (v - 32) * (v - 32)) - 20) - 5;
                    // The larger of two distances keeps only what lies in both shapes, here the
                    // ring above v = 34. The left leg therefore stops short of the body's top at
                    // 40, which makes the lock look open.
                    return MathF.Max(d, v - 34);
                }, Paint.Shaded(metal));
            // Lengthens the right leg down past the body's top edge, so the raised shackle still
            // hangs on to it.
            if (!locked) c.Line(86, 32, 86, 44, 10, Paint.Shaded(metal));
            c.Box(50, 66, 32, 26, 6, Paint.Shaded(locked ? Col.Hex(0xE0A020) : Col.Hex(0x808898), 0.4f));
            c.Circle(50, 62, 6, Col.Ink);
            c.Box(50, 72, 2.5f, 7, 1, Col.Ink);
        }, true);
    }

    private static void Coin(Canvas c)
    {
        c.Circle(50, 50, 44, Paint.Shaded(Col.Hex(0xF0C040), 0.45f));
        c.Ring(50, 50, 34, 4, Col.Hex(0xC89020));
        // a square hole, as old coins have
        c.Box(50, 50, 10, 10, 1, Col.Hex(0x805010));
        // Erasing comes last and is smaller than the brown square, which leaves a rim of 3 units,
        // about one pixel at the icon scale.
        c.Box(50, 50, 7, 7, 1, Paint.Erase);
    }

    private static PixelImage Icon(Action<Canvas> draw, bool outline)
    {
        using var c = new Canvas(32, 32);
        // Maps 100 drawing units to the 32 pixels of the canvas, so callbacks must draw within 0
        // to 100.
        c.SetView(0.32f, 0, 0);
        draw(c);
        // Must follow the drawing, since it traces what has been painted.
        if (outline) c.Outline(Col.Ink.WithA(0.8f), 1);
        return c.ToImage();
    }

    private static PixelImage LockOn()
    {
        const int s = 64;
        using var c = new Canvas(s, s);
        var red = Col.Hex(0xFF3040);
        c.Ring(32, 32, 22, 3, red);
        c.Ring(32, 32, 12, 1.5f, red.WithA(0.7f));
        for (int i = 0; i < 4; i++)
        {
            // Quarter turns: i = 1 gives a tick from (32, 50) to (32, 63), crossing the outer
            // ring.
            float a = i * MathF.PI / 2;
            c.Line(32 + MathF.Cos(a) * 18, 32 + MathF.Sin(a) * 18, 32 + MathF.Cos(a) * 31, 32 + MathF.Sin(a) * 31, 3, red);
        }
        c.Circle(32, 32, 3, red);
        c.Outline(Col.Hex(0x200008, 0.8f), 1);
        return c.ToImage();
    }
}
