/*
 * Paints one picture per stage number. Stage makes a canvas and a random source seeded from the
 * number, hands both to that stage's painter, then darkens the corners and returns the image.
 * Painters work from back to front, since later shapes cover earlier ones. The random source
 * travels by reference, so adding, removing or reordering a draw changes everything random painted
 * after it in that stage. Noise has fixed seeds of its own and takes nothing from that source.
 * Sky, Layer, Hills, Cloud, Stars and Tree are the shared building blocks.
 */
using Game.Runtime;

namespace Game.Art;

/// <summary>
/// Stage backgrounds, 640 x 360 (half of the 1280 x 720 canvas; the renderer scales them up, which also
/// softens them behind the fighters). One painter per stage, each after its stage's name.
/// </summary>
public static class BackgroundArt
{
    /// <summary>
    /// Painters also use literal coordinates such as 320, 360 and 640, so changing these two alone
    /// would not rescale the pictures.
    /// </summary>
    public const int W = 640, H = 360;

    /// <summary>
    /// A number outside 0 to 13 ends in the default painter; ArtLibrary lets through nothing above
    /// 14, so 14 is the one that gets there.
    /// </summary>
    public static PixelImage Stage(int stage)
    {
        using var c = new Canvas(W, H);
        // Stage 3 is seeded with 1003 each time, which keeps its picture the same on every call.
        var r = new ArtRandom((ulong)(1000 + stage));
        switch (stage)
        {
            case 0: Grassland(c, ref r); break;
            case 1: MushroomForest(c, ref r); break;
            case 2: MistyLake(c, ref r); break;
            case 3: BambooPath(c, ref r); break;
            case 4: OldShrine(c, ref r); break;
            case 5: NightMarket(c, ref r); break;
            case 6: SnowPass(c, ref r); break;
            case 7: Dunes(c, ref r); break;
            case 8: SeaCave(c, ref r); break;
            case 9: CherryHill(c, ref r); break;
            case 10: Mine(c, ref r); break;
            case 11: SkyRuins(c, ref r); break;
            case 12: MoonCapital(c, ref r); break;
            case 13: DreamCorridor(c, ref r); break;
            default: EndTower(c, ref r); break;
        }
        // soft vignette keeps the eye on the fighters
        c.Each((x, y) =>
        {
            // Offsets from the centre run from -0.5 to 0.5. The centre gives -0.08, clamped to no
            // darkening; the middle of the left edge gives 0.25 * 0.9 - 0.08 = 0.145; a corner
            // gives 0.37, capped at 0.35.
            float dx = (x - W / 2f) / W, dy = (y - H / 2f) / H;
            return new Col(0, 0, 0, Math.Clamp((dx * dx + dy * dy) * 0.9f - 0.08f, 0, 0.35f));
        });
        return c.ToImage();
    }

    // ---- helpers ----

    private static void Sky(Canvas c, Col top, Col bottom, float horizon = H)
    {
        // The blend ends at the horizon: with 220, row 110 is halfway and rows from 220 down keep
        // the bottom colour. The horizon must not be 0.
        c.Each((x, y) => top.Lerp(bottom, Math.Clamp(y / horizon, 0, 1)));
    }

    /// <summary>Fills below a skyline y = height(x) with colour(x, y, depth below the line).</summary>
    private static void Layer(Canvas c, Func<float, float> height, Func<int, int, float, Col> colour)
    {
        // Each column is filled from the skyline to the bottom edge, so layers must be painted
        // from far to near or a far one would bury the near ones.
        for (int x = 0; x < W; x++)
        {
            float top = height(x + 0.5f);
            int y0 = Math.Max(0, (int)MathF.Floor(top));
            for (int y = y0; y < H; y++)
            {
                // The first row is only partly covered, which smooths the skyline. With top =
                // 200.3, row 200 gets 201 - 200.3 = 0.7 and row 201 gets 1. The depth passed for
                // row 200 is -0.3, so colour functions must accept slightly negative depths.
                float cov = Math.Clamp(y + 1 - top, 0, 1);
                c.Blend(x, y, colour(x, y, y - top), cov);
            }
        }
    }

    /// <summary>
    /// Noise lifts the line upwards from baseY by at most amp, as y grows downwards: Hills(200, 70,
    /// 160, 3) stays between 130 and 200. A larger scale gives wider hills, and the fixed 0.5 reads
    /// the noise along one row. Layers use different seeds so their outlines do not run parallel.
    /// </summary>
    private static Func<float, float> Hills(float baseY, float amp, float scale, int seed) =>
        x => baseY - amp * Noise.Fbm(x / scale, 0.5f, seed, 3);

    /// <summary>
    /// Offsets and sizes all grow with s, so the shape stays the same at any scale.
    /// </summary>
    private static void Cloud(Canvas c, float x, float y, float s, Col col)
    {
        c.Ellipse(x, y, 34 * s, 12 * s, col);
        c.Circle(x - 14 * s, y - 6 * s, 13 * s, col);
        c.Circle(x + 6 * s, y - 11 * s, 16 * s, col);
        c.Circle(x + 22 * s, y - 3 * s, 11 * s, col);
    }

    /// <summary>
    /// ArtRandom is a struct, so it must come by ref. A copy would leave the caller's state where
    /// it was, and the next shapes would repeat the numbers used for the stars.
    /// </summary>
    private static void Stars(Canvas c, ref ArtRandom r, int n, float maxY)
    {
        for (int i = 0; i < n; i++)
        {
            // Each star takes four numbers: x, y, size and, below, opacity. Changing n therefore
            // also moves whatever the caller places at random afterwards.
            float x = r.F(0, W), y = r.F(0, maxY), s = r.F(0.6f, 1.8f);
            c.Circle(x, y, s, Col.White.WithA(r.F(0.4f, 1f)));
        }
    }

    /// <summary>
    /// Every measure is a fraction of h. With ground 220 and h 60 the top crown is centred at 178
    /// with radius 18, so the tree reaches 160, exactly h above the ground. The trunk comes first
    /// so that the leaves cover its upper end.
    /// </summary>
    private static void Tree(Canvas c, float x, float ground, float h, Col leaf, Col trunk)
    {
        c.Box(x, ground - h * 0.3f, h * 0.06f, h * 0.3f, 1, trunk);
        c.Circle(x, ground - h * 0.7f, h * 0.3f, Paint.Shaded(leaf));
        c.Circle(x - h * 0.2f, ground - h * 0.55f, h * 0.22f, Paint.Shaded(leaf));
        c.Circle(x + h * 0.2f, ground - h * 0.55f, h * 0.22f, Paint.Shaded(leaf.Mul(0.9f)));
    }

    // ---- stages ----

    private static void Grassland(Canvas c, ref ArtRandom r)
    {
        Sky(c, Col.Hex(0x5AA8F0), Col.Hex(0xD8F0FF), 220);
        c.Circle(520, 60, 30, Paint.Radial(Col.Hex(0xFFFFF0), Col.Hex(0xFFF0A0, 0.6f)));
        for (int i = 0; i < 5; i++) Cloud(c, r.F(40, 600), r.F(40, 130), r.F(0.8f, 1.5f), Col.White.WithA(0.9f));
        // Three ridges from far to near, with skylines within 130-200, 190-240 and 255-275. Each
        // fills down to the bottom edge, and the next hides its lower part.
        Layer(c, Hills(200, 70, 160, 3), (x, y, d) => Col.Hex(0x88C070).Lerp(Col.Hex(0x70A860), d / 80));
        Layer(c, Hills(240, 50, 120, 5), (x, y, d) => Col.Hex(0x70B850).Lerp(Col.Hex(0x5A9A40), d / 60));
        Layer(c, Hills(275, 20, 200, 7), (x, y, d) =>
        {
            // Noise cells 6 wide and 3 high make flat patches, and they shift the depth blend by
            // up to 0.25. Noise serves here because C# does not let a lambda capture the ref
            // parameter r.
            float n = Noise.Value(x / 6f, y / 3f, 11);
            return Col.Hex(0x60B040).Lerp(Col.Hex(0x3E8A30), Math.Clamp(d / 90 + n * 0.25f, 0, 1));
        });
        for (int i = 0; i < 4; i++) Tree(c, r.F(20, 620), r.F(205, 235), r.F(40, 70), Col.Hex(0x3C9040), Col.Hex(0x6A4A30));
        // dirt path
        c.Poly(Paint.Vertical(Col.Hex(0xD8C090, 0.9f), Col.Hex(0xC0A070)), 300, 270, 340, 270, 420, 360, 220, 360);
        for (int i = 0; i < 90; i++)
        {
            float x = r.F(0, W), y = r.F(280, 355);
            // Keeps flowers out of the whole column range of the path, not just its outline, so
            // fewer than 90 usually appear. A skipped flower has used two random numbers, a
            // painted one uses four.
            if (x > 220 && x < 420) continue;
            c.Circle(x, y, r.F(1.2f, 2.4f), Col.Hsv(r.F() < 0.5f ? 0.13f : 0.9f, 0.6f, 1f));
        }
    }

    private static void MushroomForest(Canvas c, ref ArtRandom r)
    {
        Sky(c, Col.Hex(0x1C3028), Col.Hex(0x4A6A48));
        for (int i = 0; i < 14; i++)
        {
            float x = r.F(0, W), w = r.F(8, 22);
            c.Rect(x, 0, x + w, 300, Col.Hex(0x2A2420).Lerp(Col.Hex(0x3A5038), r.F(0, 0.6f)));
        }
        // The haze lies over the tree trunks but under the ground and mushrooms painted next,
        // which pushes the trunks back.
        c.EachSmooth((x, y) => new Col(0.25f, 0.45f, 0.3f, 0.35f * Noise.Fbm(x / 60f, y / 40f, 21, 3)));
        Layer(c, Hills(262, 20, 140, 23), (x, y, d) => Col.Hex(0x3E5A30).Lerp(Col.Hex(0x2A3C22), Math.Clamp(d / 80 + Noise.Value(x / 5f, y / 4f, 9) * 0.2f, 0, 1)));
        for (int i = 0; i < 7; i++)
        {
            // Slots 95 apart put the mushrooms near x = 30, 125 and so on to 600, each moved by up
            // to 20, so they spread over the width without bunching up.
            float x = 30 + i * 95 + r.F(-20, 20), gy = 272 + r.F(-10, 12), s = r.F(0.9f, 1.8f);
            // The second random number is drawn only when the first is 0.5 or more. Moving that
            // threshold changes how many numbers are used, and so every later mushroom.
            var cap = Col.Hsv(r.F() < 0.5f ? 0.0f : 0.8f + r.F(0, 0.1f), 0.65f, 0.85f);
            c.Box(x, gy - 28 * s, 7 * s, 28 * s, 4 * s, Paint.Shaded(Col.Hex(0xF0E4C8)));
            // The shape function is negative inside the cap. The larger of two distances keeps
            // only what lies in both a flattened ellipse and the half-plane above its centre,
            // which makes a dome. With s = 1 and gy = 272 the flat underside is at y = 222, the
            // top near 200 and the width 68. The box given to Fill must enclose the dome, so
            // enlarge both together.
            c.Fill(x - 36 * s, gy - 80 * s, x + 36 * s, gy - 48 * s, (u, v) => MathF.Max(MathF.Sqrt((u - x) * (u - x) + (v - gy + 50 * s) * (v - gy + 50 * s) * 2.4f) - 34 * s, v - (gy - 50 * s)), Paint.Shaded(cap));
            for (int k = 0; k < 4; k++) c.Circle(x + r.F(-22, 22) * s, gy - r.F(56, 70) * s, r.F(2, 5) * s, Col.Hex(0xFFF8E0));
            c.Circle(x, gy - 55 * s, 50 * s, Paint.Radial(cap.WithA(0.18f), cap.WithA(0)));
        }
        for (int i = 0; i < 60; i++) c.Circle(r.F(0, W), r.F(20, 300), r.F(0.8f, 2f), Col.Hex(0xE0FFB0, r.F(0.3f, 0.9f)));
    }

    private static void MistyLake(Canvas c, ref ArtRandom r)
    {
        Sky(c, Col.Hex(0xA8B8C8), Col.Hex(0xE0E8EC), 200);
        Layer(c, Hills(170, 60, 110, 31), (x, y, d) => Col.Hex(0x8A9CA8));
        Layer(c, Hills(190, 30, 90, 33), (x, y, d) => Col.Hex(0x70848C));
        // the lake
        c.Each((x, y) =>
        {
            // Clear above row 200 leaves the hills as they are.
            if (y < 200) return Col.Clear;
            float w = Noise.Value(x / 30f, y / 2.5f, 35);
            var water = Col.Hex(0x6890B0).Lerp(Col.Hex(0x284868), (y - 200) / 100f);
            // A glint needs both a wave crest and high noise, because the product must pass 0.55.
            // At its peak it reaches 0.45 * 2.5 = 1.125, which is halved in the blend below.
            float glint = MathF.Max(0, MathF.Sin(x * 0.05f + y * 0.8f) * w - 0.55f) * 2.5f;
            return water.Lerp(Col.Hex(0xE8F0F8), w * 0.15f + glint * 0.5f);
        });
        // The near shore starts between 286 and 300 and covers the rest of the lake, including the
        // rows past 300 where the water's blend factor would exceed 1.
        Layer(c, x => 300 - 14 * Noise.Fbm(x / 140f, 0.3f, 37, 2), (x, y, d) => Col.Hex(0x5A6A58).Lerp(Col.Hex(0x3C4A3C), d / 60));
        for (int i = 0; i < 6; i++)
        {
            float x = r.F(0, W);
            c.Line(x, 300, x + r.F(-4, 4), 270, 1.5f, Col.Hex(0x4A5A40));
        }
        // fog bands
        c.EachSmooth((x, y) =>
        {
            float f = Noise.Fbm(x / 120f, y / 30f, 39, 3);
            // Two bell-shaped bands, the strong one where hills meet water and a weak one at the
            // shore. At y = 195 the band is 0.75, and with f = 0.5 the opacity is 0.75 * 0.9 =
            // 0.675, just under the cap. At y = 217 the band has dropped to about 0.28.
            float band = MathF.Exp(-MathF.Pow((y - 195) / 22f, 2)) * 0.75f + MathF.Exp(-MathF.Pow((y - 300) / 18f, 2)) * 0.3f;
            return new Col(0.92f, 0.95f, 0.97f, Math.Clamp(band * (0.4f + f), 0, 0.7f));
        });
    }

    private static void BambooPath(Canvas c, ref ArtRandom r)
    {
        Sky(c, Col.Hex(0xC8E8B0), Col.Hex(0x88B870));
        // Far to near: the stems go from pale to dark, from 12 to 18 in number and from 6-10 to
        // 14-18 pixels in width.
        for (int layer = 0; layer < 3; layer++)
        {
            var col = Col.Hex(0x90C070).Lerp(Col.Hex(0x3C7838), layer / 2f);
            for (int i = 0; i < 12 + layer * 3; i++)
            {
                float x = r.F(-10, W + 10), w = 6 + layer * 4 + r.F(0, 4);
                c.Rect(x - w / 2, 0, x + w / 2, 290, Paint.Shaded(col, 0.3f));
                // The gap to the next joint is drawn anew each time, so a stem has four to seven
                // joints and uses a varying count of random numbers.
                for (float y = r.F(10, 60); y < 290; y += r.F(45, 70))
                    c.Rect(x - w / 2 - 1, y, x + w / 2 + 1, y + 2.5f, col.Mul(0.7f));
                // Leaves grow on the front layer alone. The layer test comes first, so the other
                // two layers draw no random number here.
                if (layer == 2 && r.F() < 0.6f)
                    for (int k = 0; k < 3; k++)
                        c.Ellipse(x + 14 + k * 6, r.F(20, 200), 14, 3, col.Mul(0.9f), r.F(-0.4f, 0.4f));
            }
        }
        // Stems end at 290, five rows below this skyline, so the ground hides their cut ends.
        Layer(c, x => 285, (x, y, d) => Col.Hex(0x5A7A40).Lerp(Col.Hex(0x3A5028), d / 70));
        c.Poly(Paint.Vertical(Col.Hex(0xB8A880), Col.Hex(0x9A8A60)), 260, 285, 380, 285, 460, 360, 180, 360);
        for (int i = 0; i < 14; i++) c.Ellipse(r.F(190, 450), r.F(292, 356), r.F(6, 12), r.F(2, 4), Col.Hex(0x8A7A58));
        for (int i = 0; i < 40; i++) c.Ellipse(r.F(0, W), r.F(10, 280), 5, 1.5f, Col.Hex(0x70A050, 0.8f), r.F(-1, 1));
    }

    private static void OldShrine(Canvas c, ref ArtRandom r)
    {
        Sky(c, Col.Hex(0x6A4A8A), Col.Hex(0xF8A868), 260);
        c.Circle(150, 190, 40, Paint.Radial(Col.Hex(0xFFE8B0), Col.Hex(0xFFB070, 0.5f)));
        Layer(c, Hills(220, 60, 100, 41), (x, y, d) => Col.Hex(0x3A2A40));
        Layer(c, x => 270, (x, y, d) => Col.Hex(0x6A5A50).Lerp(Col.Hex(0x4A3C38), d / 90 + Noise.Value(x / 8f, y / 4f, 43) * 0.15f));
        // torii
        var red = Paint.Shaded(Col.Hex(0xD03828), 0.3f);
        c.Box(250, 200, 7, 72, 1, red);
        c.Box(390, 200, 7, 72, 1, red);
        c.Poly(Paint.Vertical(Col.Hex(0x302020), Col.Hex(0x201010)), 220, 122, 420, 122, 430, 112, 210, 112);
        c.Box(320, 128, 96, 6, 1, red);
        c.Box(320, 150, 84, 4, 1, red);
        c.Box(320, 139, 6, 8, 1, red);
        // stone path and lanterns
        c.Poly(Paint.Vertical(Col.Hex(0x9A9088), Col.Hex(0x7A7068)), 290, 270, 350, 270, 420, 360, 220, 360);
        // The joints widen by 14 on each side per step to follow the path's edges. The last one
        // starts at x = 234 on row 346, where the path's edge is near 231, so it stays inside.
        // Change the path's corners and these steps together.
        for (int i = 0; i < 5; i++) c.Rect(290 - i * 14, 278 + i * 17, 350 + i * 14, 280 + i * 17, Col.Hex(0x5A5048));
        foreach (float lx in new[] { 160f, 480f })
        {
            var stone = Paint.Shaded(Col.Hex(0x908880));
            c.Box(lx, 262, 10, 4, 1, stone);
            c.Box(lx, 245, 5, 14, 1, stone);
            c.Box(lx, 225, 11, 8, 2, stone);
            // The light goes on after the stone housing, which would otherwise cover it.
            c.Rect(lx - 6, 221, lx + 6, 229, Col.Hex(0xFFD080));
            c.Poly(stone, lx - 18, 217, lx + 18, 217, lx, 203);
        }
        for (int i = 0; i < 25; i++) c.Ellipse(r.F(0, W), r.F(275, 355), 3, 1.5f, Col.Hsv(r.F(0.02f, 0.1f), 0.8f, 0.8f), r.F(0, 3));
    }

    private static void NightMarket(Canvas c, ref ArtRandom r)
    {
        Sky(c, Col.Hex(0x0C1030), Col.Hex(0x3A2A58), 260);
        Stars(c, ref r, 120, 150);
        c.Circle(560, 50, 18, Col.Hex(0xFFF4D0));
        // rooftops
        for (int i = 0; i < 9; i++)
        {
            // Houses stand 78 apart, each moved by up to 10, and are 50 to 70 wide, so neighbours
            // may touch or overlap. Their walls run to 290, where the street painted from 285
            // hides the lower edge.
            float x = i * 78 - 20 + r.F(-10, 10), w = r.F(50, 70), top = r.F(150, 195);
            c.Rect(x, top, x + w, 290, Col.Hex(0x201A30));
            c.Poly(Col.Hex(0x181424), x - 10, top + 2, x + w + 10, top + 2, x + w / 2, top - 26);
            c.Rect(x + w * 0.3f, top + 20, x + w * 0.55f, top + 36, Col.Hex(0xFFC870, 0.8f));
        }
        Layer(c, x => 285, (x, y, d) => Col.Hex(0x3A3040).Lerp(Col.Hex(0x241C28), d / 80));
        // lantern strings
        for (int s = 0; s < 2; s++)
        {
            float y0 = 90 + s * 40;
            c.Curve(0, y0, 320, y0 + 40, 640, y0, 1.2f, 1.2f, Col.Hex(0x100C18), 20);
            // Starts at 1 and stops at 11 so that no lantern hangs on the picture's edge.
            for (int i = 1; i < 12; i++)
            {
                // Follows the string drawn above: a quadratic curve whose control point is 40
                // below its ends sags by 80 * t * (1 - t), and the 8 lets the lantern hang under
                // it. For the first string the middle lantern has t = 0.5, x = 320 and y = 90 + 20
                // + 8 = 118. A different sag needs both places changed.
                float t = i / 12f, x = t * 640, y = y0 + 80 * t * (1 - t) + 8;
                c.Circle(x, y + 6, 16, Paint.Radial(Col.Hex(0xFF8040, 0.45f), Col.Hex(0xFF4020, 0)));
                c.Ellipse(x, y + 6, 7, 9, Paint.Radial(Col.Hex(0xFFE0A0), Col.Hex(0xE03020)));
            }
        }
        // stalls
        for (int i = 0; i < 4; i++)
        {
            float x = 40 + i * 160;
            c.Rect(x, 240, x + 90, 285, Col.Hex(0x5A3A28));
            // Six stripes of 17 make 102 pixels, so the awning overhangs the 90-wide stall by 6 on
            // each side.
            for (int k = 0; k < 6; k++)
                c.Rect(x - 6 + k * 17, 224, x + 11 + k * 17, 240, k % 2 == 0 ? Col.Hex(0xE04040) : Col.Hex(0xF8F0E0));
            c.Rect(x + 10, 248, x + 80, 256, Col.Hex(0xFFB060, 0.6f));
        }
    }

    private static void SnowPass(Canvas c, ref ArtRandom r)
    {
        Sky(c, Col.Hex(0x7890B0), Col.Hex(0xD8E0EC), 240);
        // The absolute sine gives broad humps that meet in sharp notches at y = 140 and rise to y
        // = 50 at the highest. Noise trims the humps by up to 30 percent. Below, the snow reaches
        // 22 to 32 pixels under the ridge, with noise making its lower edge ragged.
        Layer(c, x => 140 - 90 * MathF.Abs(MathF.Sin(x / 170f + 0.6f)) * (0.7f + 0.3f * Noise.Value(x / 40f, 0, 51)), (x, y, d) =>
            d < 22 + 10 * Noise.Value(x / 12f, 0, 52) ? Col.Hex(0xF4F8FF) : Col.Hex(0x7888A8).Lerp(Col.Hex(0x5A6A88), d / 120));
        Layer(c, Hills(230, 60, 90, 53), (x, y, d) => Col.Hex(0xE8F0F8).Lerp(Col.Hex(0xB8C8DC), d / 60));
        for (int i = 0; i < 9; i++)
        {
            float x = r.F(0, W), g = r.F(230, 270), h = r.F(40, 70);
            // Three triangles, each narrower and higher than the last. For h = 50 their
            // half-widths are 17.5, 13.5 and 9.5 and their tips 22.5, 36 and 49.5 above the foot.
            // Each base sits below the previous tip, so no gap shows. The snow cap shares the
            // topmost tip.
            for (int k = 0; k < 3; k++)
                c.Poly(Col.Hex(0x2C4A48), x - h * (0.35f - k * 0.08f), g - k * h * 0.28f, x + h * (0.35f - k * 0.08f), g - k * h * 0.28f, x, g - h * (0.45f + k * 0.27f));
            c.Poly(Col.Hex(0xF4F8FF, 0.85f), x - h * 0.12f, g - h * 0.75f, x + h * 0.12f, g - h * 0.75f, x, g - h * 0.99f);
        }
        Layer(c, x => 285 - 6 * Noise.Value(x / 80f, 0, 55), (x, y, d) => Col.Hex(0xF8FAFF).Lerp(Col.Hex(0xC8D4E8), d / 80));
        // Flakes come last so that they fall in front of the whole scene.
        for (int i = 0; i < 180; i++) c.Circle(r.F(0, W), r.F(0, H), r.F(0.8f, 2.4f), Col.White.WithA(r.F(0.5f, 0.95f)));
    }

    private static void Dunes(Canvas c, ref ArtRandom r)
    {
        Sky(c, Col.Hex(0xF08838), Col.Hex(0xFFE0A0), 220);
        c.Circle(420, 110, 80, Paint.Radial(Col.Hex(0xFFF8D0, 0.9f), Col.Hex(0xFFE080, 0)));
        c.Circle(420, 110, 36, Col.Hex(0xFFFCE8));
        for (int l = 0; l < 4; l++)
        {
            // Base lines at 190, 225, 260 and 295 bring the dunes nearer, each burying the foot of
            // the one behind.
            float b = 190 + l * 35;
            int seed = 61 + l;
            var light = Col.Hex(0xF8C878).Lerp(Col.Hex(0xE8A050), l / 3f);
            // The height function reads the loop variable l itself, not a copy. That works because
            // Layer calls it before returning; kept for later, it would see the changed l.
            Layer(c, x => b - 40 * Noise.Fbm(x / (220 - l * 30f), 0.2f, seed, 2), (x, y, d) =>
            {
                // Scaled to 0-1. The noise shifts the wave by up to 6 radians, which bends what
                // would be straight ripple lines.
                float ripple = MathF.Sin((y * 1.6f + x * 0.15f) + 6 * Noise.Value(x / 40f, y / 20f, seed)) * 0.5f + 0.5f;
                return light.Lerp(light.Mul(0.78f), Math.Clamp(d / 70, 0, 1) * 0.6f + ripple * 0.12f);
            });
        }
        // a bleached cactus and a few rocks
        var cactus = Paint.Shaded(Col.Hex(0x5A8A48));
        c.Box(110, 200, 7, 40, 6, cactus);
        c.Box(94, 196, 5, 14, 4, cactus);
        c.Box(126, 186, 5, 14, 4, cactus);
        for (int i = 0; i < 8; i++) c.Ellipse(r.F(0, W), r.F(290, 350), r.F(6, 14), r.F(3, 6), Paint.Shaded(Col.Hex(0xA07850)));
        // Heat shimmer: faint stripes strictly between rows 150 and 230, at most 0.12 opaque, and
        // fully transparent elsewhere.
        c.Each((x, y) => new Col(1, 0.95f, 0.8f, y > 150 && y < 230 ? 0.12f * MathF.Max(0, MathF.Sin(y * 0.9f + x * 0.03f)) : 0));
    }

    private static void SeaCave(Canvas c, ref ArtRandom r)
    {
        Sky(c, Col.Hex(0x70C8F0), Col.Hex(0xE0F4FF), 150);
        c.Each((x, y) =>
        {
            if (y < 150) return Col.Clear;
            float w = Noise.Value(x / 25f, y / 3f, 71);
            return Col.Hex(0x3090C8).Lerp(Col.Hex(0x1A5078), (y - 150) / 210f).Lerp(Col.White, w * 0.15f);
        });
        // cave mouth: rock everywhere except an opening
        c.EachSmooth((x, y) =>
        {
            float dx = (x - 330) / 250f, dy = (y - 170) / 150f;
            // Zero on the rim of the opening, negative inside and growing outwards. Without noise
            // the rim is an ellipse around (330, 170), 250 by 150 in radius. The noise adds up to
            // 0.15, so it can only narrow the opening, unevenly.
            float edge = MathF.Sqrt(dx * dx + dy * dy) - 1 + 0.15f * Noise.Fbm(x / 40f, y / 40f, 73, 3);
            if (edge < 0) return Col.Clear;
            float n = Noise.Fbm(x / 30f, y / 30f, 75, 4);
            var rock = Col.Hex(0x3A3440).Lerp(Col.Hex(0x201C28), Math.Clamp(edge * 2, 0, 1)).Lerp(Col.Hex(0x5A5060), n * 0.5f);
            // The rock becomes opaque at edge = 0.025, about 6 pixels past the rim sideways, which
            // gives a soft border instead of a hard step.
            return rock.WithA(Math.Clamp(edge * 40, 0, 1));
        });
        for (int i = 0; i < 10; i++)
        {
            // The root moves down with distance from the middle, as the arch does, but less
            // steeply. At x = 530 it is at y = 40 while the plain ellipse's rim is at 80, so the
            // root stays within the rock.
            float x = r.F(60, 600), len = r.F(20, 60), top = 20 + MathF.Abs(x - 330) * 0.1f;
            c.Poly(Col.Hex(0x2A2430), x - 8, top, x + 8, top, x, top + len);
        }
        // wet rock floor the fighters stand on
        Layer(c, x => 280 - 10 * Noise.Value(x / 60f, 0, 77), (x, y, d) =>
            Col.Hex(0x4A5058).Lerp(Col.Hex(0x2A3038), d / 80).Lerp(Col.Hex(0x90C8E0), 0.12f * Noise.Value(x / 10f, y / 4f, 78)));
        for (int i = 0; i < 12; i++) c.Ellipse(r.F(0, W), r.F(285, 350), r.F(8, 20), r.F(2, 4), Col.Hex(0x80C0E0, 0.35f));
        for (int i = 0; i < 5; i++) c.Star(r.F(40, 600), r.F(300, 350), 5, 0.5f, 5, Col.Hex(0xF08060));
    }

    private static void CherryHill(Canvas c, ref ArtRandom r)
    {
        Sky(c, Col.Hex(0x9AC8F0), Col.Hex(0xFFE8F0), 230);
        for (int i = 0; i < 3; i++) Cloud(c, r.F(40, 600), r.F(40, 110), r.F(0.8f, 1.3f), Col.White.WithA(0.8f));
        Layer(c, Hills(220, 40, 200, 81), (x, y, d) => Col.Hex(0x90C878).Lerp(Col.Hex(0x70A860), d / 80));
        foreach (var (x, g, s) in new[] { (90f, 230f, 1.2f), (250f, 215f, 0.8f), (470f, 225f, 1.0f), (590f, 240f, 1.3f) })
        {
            c.Curve(x, g, x - 6 * s, g - 40 * s, x + 4 * s, g - 70 * s, 12 * s, 6 * s, Col.Hex(0x5A3A30));
            c.Curve(x, g - 45 * s, x + 24 * s, g - 60 * s, x + 36 * s, g - 80 * s, 5 * s, 3 * s, Col.Hex(0x5A3A30));
            // Blossoms follow the trunk and branch so that they cover the upper ends. Their spread
            // and size are multiplied by s, so they fit each tree's scale.
            for (int k = 0; k < 9; k++)
            {
                float bx = x + r.F(-50, 50) * s, by = g - r.F(60, 120) * s;
                c.Circle(bx, by, r.F(18, 30) * s, Paint.Shaded(Col.Hsv(0.95f, r.F(0.2f, 0.35f), 1f), 0.25f));
            }
        }
        Layer(c, Hills(285, 12, 160, 83), (x, y, d) => Col.Hex(0x80C068).Lerp(Col.Hex(0x5A9A48), d / 80));
        for (int i = 0; i < 120; i++)
            c.Ellipse(r.F(0, W), r.F(0, H), 2.6f, 1.6f, Col.Hex(0xFFC0D8, r.F(0.6f, 1f)), r.F(0, 3));
    }

    private static void Mine(Canvas c, ref ArtRandom r)
    {
        // Rock fills the entire canvas here, so no sky is needed.
        c.EachSmooth((x, y) =>
        {
            float n = Noise.Fbm(x / 50f, y / 50f, 91, 4);
            // Only noise above 0.6 adds the lighter tone, by 0.4 at most, leaving scattered spots
            // on the wall.
            return Col.Hex(0x3A2C24).Lerp(Col.Hex(0x1C1410), n).Lerp(Col.Hex(0x4A3A2C), MathF.Max(0, Noise.Value(x / 9f, y / 9f, 92) - 0.6f));
        });
        // tunnel glow
        c.Circle(320, 180, 140, Paint.Radial(Col.Hex(0x806040, 0.5f), Col.Hex(0x402010, 0)));
        Layer(c, x => 280, (x, y, d) => Col.Hex(0x4A3A30).Lerp(Col.Hex(0x2A2018), d / 80));
        // rails
        c.Poly(Col.Hex(0x2A1C14), 280, 280, 360, 280, 460, 360, 180, 360);
        for (int i = 0; i < 6; i++)
        {
            // Sleepers match the track bed: t = 0 gives row 283 and half-width 40, t = 1 gives row
            // 357 and half-width 140, the bed's own half-widths at top and bottom. They thicken
            // from 2 to 6 pixels towards the viewer, and the rails must follow so as to lie on
            // top.
            float t = i / 5f, y = 283 + t * 74, hw = 40 + t * 100;
            c.Rect(320 - hw, y, 320 + hw, y + 2 + t * 4, Col.Hex(0x6A4A30));
        }
        c.Line(300, 280, 230, 360, 2.5f, Col.Hex(0xA0A0A8));
        c.Line(340, 280, 410, 360, 2.5f, Col.Hex(0xA0A0A8));
        // timber frames
        var wood = Paint.Shaded(Col.Hex(0x8A6038), 0.3f);
        foreach (float x in new[] { 60f, 580f })
        {
            c.Rect(x - 9, 60, x + 9, 285, wood);
        }
        c.Rect(40, 52, 600, 70, wood);
        foreach (float x in new[] { 150f, 490f })
        {
            c.Line(x, 70, x, 80, 1.2f, Col.Hex(0x303030));
            c.Circle(x, 88, 18, Paint.Radial(Col.Hex(0xFFD080, 0.5f), Col.Hex(0xFF9040, 0)));
            c.Box(x, 88, 5, 7, 2, Col.Hex(0xFFE0A0));
        }
        for (int i = 0; i < 9; i++)
        {
            float x = r.F(20, 620), y = r.F(100, 270);
            var gem = Col.Hsv(r.F() < 0.5f ? 0.55f : 0.8f, 0.6f, 1f);
            c.Poly(Paint.Shaded(gem, 0.4f), x, y - 12, x + 6, y, x, y + 6, x - 6, y);
            // The glow is painted over the stone, in its own colour and fading to nothing, so the
            // gem seems to shine.
            c.Circle(x, y, 14, Paint.Radial(gem.WithA(0.3f), gem.WithA(0)));
        }
    }

    private static void SkyRuins(Canvas c, ref ArtRandom r)
    {
        Sky(c, Col.Hex(0x3A80E0), Col.Hex(0xC8E8FF), 300);
        for (int i = 0; i < 3; i++) Cloud(c, r.F(40, 600), r.F(30, 90), r.F(1.0f, 1.8f), Col.White.WithA(0.75f));
        // floating broken arches far away
        var stone = Paint.Shaded(Col.Hex(0xD8D0C0), 0.3f);
        foreach (var (x, y, s) in new[] { (110f, 150f, 0.6f), (520f, 120f, 0.7f) })
        {
            c.Rect(x - 30 * s, y, x - 18 * s, y + 70 * s, stone);
            c.Rect(x + 18 * s, y + 10 * s, x + 30 * s, y + 70 * s, stone);
            c.Ring(x, y + 4 * s, 24 * s, 10 * s, stone);
            c.Poly(Col.Hex(0xB0A890), x - 36 * s, y + 70 * s, x + 36 * s, y + 70 * s, x, y + 100 * s);
        }
        // cloud sea
        c.EachSmooth((x, y) =>
        {
            if (y < 230) return Col.Clear;
            float n = Noise.Fbm(x / 60f, y / 20f, 101, 4);
            // Noise frays only the upper rim. At row 230 with n = 0.5 the opacity is 0.1, while
            // from row 272 on it is 1 even where n = 0.
            float a = Math.Clamp((y - 230) / 30f + n - 0.4f, 0, 1);
            return Col.White.Lerp(Col.Hex(0xC0D8F0), Math.Clamp((y - 230) / 130f + (1 - n) * 0.3f, 0, 1)).WithA(a);
        });
        // the ruined floor: an island of tiles
        c.Poly(Paint.Vertical(Col.Hex(0xE8E0D0), Col.Hex(0xB0A890)), 40, 280, 600, 280, 560, 310, 80, 310);
        // The lower colour has opacity 0, so the island's underside fades into the clouds.
        c.Poly(Paint.Vertical(Col.Hex(0x8A7A68), Col.Hex(0x5A4A40, 0.0f)), 80, 310, 560, 310, 420, 360, 220, 360);
        for (int i = 0; i < 8; i++) c.Line(80 + i * 70, 281, 60 + i * 75, 309, 1, Col.Hex(0xA09880));
        foreach (float x in new[] { 70f, 180f, 460f, 570f })
        {
            // One height per column, reused for shaft, slab and broken tip, so the three stay
            // joined while the columns differ.
            float h = r.F(60, 150);
            c.Rect(x - 12, 280 - h, x + 12, 280, stone);
            c.Rect(x - 16, 280 - h - 8, x + 16, 280 - h, Col.Hex(0xC8C0B0));
            c.Poly(Col.Hex(0xE8E0D0), x - 12, 280 - h - 8, x + 12, 280 - h - 8, x + 4, 280 - h - 22);
        }
    }

    private static void MoonCapital(Canvas c, ref ArtRandom r)
    {
        Sky(c, Col.Hex(0x050818), Col.Hex(0x1C2850), 280);
        Stars(c, ref r, 200, 260);
        // The halo goes before the disc, so it shows only around the moon.
        c.Circle(470, 120, 130, Paint.Radial(Col.Hex(0xFFF8E0, 0.35f), Col.Hex(0xFFF8E0, 0)));
        c.Circle(470, 120, 78, Paint.Radial(Col.Hex(0xFFFFF4), Col.Hex(0xE8E0C0)));
        foreach (var (x, y, s) in new[] { (440f, 100f, 14f), (500f, 140f, 9f), (480f, 80f, 6f), (450f, 150f, 7f) })
            c.Circle(x, y, s, Col.Hex(0xD0C8A8, 0.6f));
        // palace silhouettes with layered roofs
        var sil = Col.Hex(0x2A3058);
        // The tuple is position, height, width, unlike the position and scale lists used
        // elsewhere.
        foreach (var (x, h, w) in new[] { (90f, 120f, 60f), (230f, 170f, 70f), (380f, 110f, 50f), (560f, 140f, 60f) })
        {
            for (int k = 0; k < 3; k++)
            {
                // Three storeys of equal height, stacked down to the ground line at 280. For h =
                // 120 they start at 160, 200 and 240. Lower storeys are wider and a little
                // lighter, and each roof juts out a quarter of w beyond its wall.
                float y = 280 - h + k * h / 3;
                c.Rect(x - w * (0.4f + k * 0.12f), y, x + w * (0.4f + k * 0.12f), y + h / 3, sil.Mul(1 + k * 0.1f));
                c.Poly(Col.Hex(0x3A4478), x - w * (0.65f + k * 0.12f), y + 4, x + w * (0.65f + k * 0.12f), y + 4, x + w * 0.3f, y - 10, x - w * 0.3f, y - 10);
                // Windows do not scale with w: they reach 15 pixels from the centre. The narrowest
                // wall here is 0.4 * 50 = 20 to each side, so a palace with w under 37.5 would
                // have windows hanging over its walls.
                for (int wdw = -1; wdw <= 1; wdw++) c.Rect(x + wdw * 12 - 3, y + 12, x + wdw * 12 + 3, y + 22, Col.Hex(0xE8F0FF, 0.7f));
            }
            c.Line(x, 280 - h - 10, x, 280 - h - 34, 2, Col.Hex(0x3A4478));
        }
        Layer(c, x => 280, (x, y, d) => Col.Hex(0xC8CCD8).Lerp(Col.Hex(0x7078A0), d / 80 + Noise.Value(x / 14f, y / 5f, 121) * 0.15f));
        for (int i = 0; i < 10; i++) c.Ellipse(r.F(0, W), r.F(290, 350), r.F(8, 18), r.F(3, 5), Col.Hex(0x9098B8, 0.6f));
    }

    private static void DreamCorridor(Canvas c, ref ArtRandom r)
    {
        Sky(c, Col.Hex(0x402070), Col.Hex(0xF090C0), 260);
        // checkered floor in perspective
        c.Each((x, y) =>
        {
            if (y < 230) return Col.Clear;
            // The vanishing line is row 222 and the floor starts at 230, so the divisor is at
            // least 8. Moving the cut-off up to 222 would divide by zero. Depth falls from 7.5 at
            // row 230 to about 0.43 at the bottom, and a tile is 40 / depth wide: about 5 pixels
            // at the back, over 90 in front.
            float depth = 60f / (y - 222);
            float u = (x - 320) * depth / 40f, v = depth * 6;
            // Floor rather than a plain cast, which would round -0.5 and 0.5 both to 0 and make a
            // double-width tile at the centre. A negative odd sum leaves -1, which still counts as
            // not even.
            bool chk = ((int)MathF.Floor(u) + (int)MathF.Floor(v)) % 2 == 0;
            var a = chk ? Col.Hex(0xF8E8FF) : Col.Hex(0x6A3A9A);
            return a.Lerp(Col.Hex(0xD090D0), Math.Clamp(depth * 0.8f, 0, 0.9f));
        });
        // arches receding
        for (int i = 0; i < 5; i++)
        {
            // Scale falls from 1 to about 0.29, so the arches shrink from 260 to about 76 wide
            // while their feet climb from 350 towards 230. The posts start at the height of the
            // ring's centre, half a width below its top, so they meet it at its widest points.
            float s = 1f / (1 + i * 0.6f), w = 260 * s, h = 250 * s, yb = 230 + 120 * s;
            c.Ring(320, yb - h + w * 0.5f, w * 0.5f, 10 * s, Col.Hsv(0.8f + i * 0.05f, 0.4f, 1f, 0.7f));
            c.Rect(320 - w * 0.5f - 5 * s, yb - h + w * 0.5f, 320 - w * 0.5f + 5 * s, yb, Col.Hsv(0.8f + i * 0.05f, 0.4f, 1f, 0.7f));
            c.Rect(320 + w * 0.5f - 5 * s, yb - h + w * 0.5f, 320 + w * 0.5f + 5 * s, yb, Col.Hsv(0.8f + i * 0.05f, 0.4f, 1f, 0.7f));
        }
        // floating clocks, eyes and stars
        for (int i = 0; i < 5; i++)
        {
            float x = r.F(30, 610), y = r.F(30, 200), s = r.F(10, 22);
            c.Circle(x, y, s, Paint.Shaded(Col.Hex(0xFFF4D0)));
            c.Line(x, y, x, y - s * 0.7f, 2, Col.Ink);
            c.Line(x, y, x + s * 0.5f, y, 2, Col.Ink);
        }
        for (int i = 0; i < 30; i++) c.Star(r.F(0, W), r.F(0, 220), r.F(2, 6), 0.4f, 4, Col.White.WithA(r.F(0.5f, 1f)));
        for (int i = 0; i < 12; i++) c.Ring(r.F(0, W), r.F(0, 300), r.F(4, 12), 1.2f, Col.Hex(0xFFFFFF, 0.5f));
    }

    private static void EndTower(Canvas c, ref ArtRandom r)
    {
        Sky(c, Col.Hex(0x180408), Col.Hex(0x902818), 280);
        c.EachSmooth((x, y) =>
        {
            // Noise under 0.42 gives opacity 0 and leaves gaps of sky. The clouds are stretched
            // sideways, 90 against 35, and weaken going down, to half strength at row 150.
            float n = Noise.Fbm(x / 90f, y / 35f, 141, 4);
            return new Col(0.08f, 0.02f, 0.04f, Math.Clamp((n - 0.42f) * 2.2f, 0, 0.85f) * (1 - y / 300f));
        });
        // the tower
        var dark = Col.Hex(0x140C10);
        c.Poly(dark, 280, 290, 360, 290, 345, 60, 295, 60);
        c.Poly(dark, 288, 62, 352, 62, 320, 0);
        // The remainder switches between two columns, x = 300 and 326, so the lit windows zigzag
        // down the tower.
        for (int i = 0; i < 8; i++) c.Rect(300 + (i % 2) * 26, 90 + i * 24, 308 + (i % 2) * 26, 100 + i * 24, Col.Hex(0xFF6030));
        c.Circle(320, 30, 40, Paint.Radial(Col.Hex(0xFF4020, 0.5f), Col.Hex(0xFF2000, 0)));
        // lightning
        c.Stroke(2, Col.Hex(0xFFE0F0, 0.85f), 120, 0, 140, 40, 118, 70, 150, 110, 132, 150);
        c.Stroke(1.5f, Col.Hex(0xFFE0F0, 0.7f), 520, 0, 505, 30, 530, 55, 512, 90);
        // This ridge begins between 240 and 270 and is painted after the tower, so it hides the
        // tower's foot at 290.
        Layer(c, Hills(270, 30, 80, 143), (x, y, d) => Col.Hex(0x2A1418));
        Layer(c, x => 290, (x, y, d) => Col.Hex(0x3A2420).Lerp(Col.Hex(0x1C1010), d / 70));
        // glowing cracks
        for (int i = 0; i < 6; i++)
        {
            float x = r.F(20, 620), y = r.F(295, 350);
            c.Stroke(1.5f, Col.Hex(0xFF6020, 0.9f), x, y, x + r.F(-20, 20), y + r.F(4, 10), x + r.F(-40, 40), y + r.F(8, 16));
        }
        // Embers come last, over sky, tower and ground alike.
        for (int i = 0; i < 40; i++) c.Circle(r.F(0, W), r.F(100, 350), r.F(0.8f, 2f), Col.Hex(0xFF8040, r.F(0.4f, 0.9f)));
    }
}
