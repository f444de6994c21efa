/*
 * Draws the equipment pictures and their frames as vector shapes on a Canvas and returns them as
 * finished images. Picture opens a 64 x 64 canvas, has Draw paint the shapes for an id, adds an
 * ink outline and converts the result; Frame and FrameSelected work the same way for an 80 x 80
 * border. Framed joins the two by reading both images back pixel by pixel onto a third canvas.
 * Shapes are laid down back to front, so the order of statements is part of each picture. No state
 * is kept between calls: each canvas is created, converted and disposed inside one method.
 */
using Game.Runtime;

namespace Game.Art;

/// <summary>
/// Equipment pictures: each item is drawn as what its name says. 64 x 64 pixels, design units = pixels.
/// Frames are separate so the rarity colour can tint them.
/// </summary>
public static class ItemArt
{
    /// <summary>
    /// Draw writes its coordinates as literals for a 64-unit square and Picture sets no view scale,
    /// so another value here resizes the canvas without rescaling the pictures.
    /// </summary>
    public const int Size = 64;
    /// <summary>
    /// Leaves a margin of (80 - 64) / 2 = 8 pixels on each side of an item. Keep the difference
    /// from Size even, or the integer division in Framed puts the item off centre.
    /// </summary>
    public const int FrameSize = 80;

    /// <summary>Frame colour by colour index: rarity 0-7, 8 = complete resistance; anything else white.</summary>
    public static Col RarityColour(int index) => index switch
    {
        0 => new Col(0.7f, 0.7f, 0.7f),
        1 => new Col(1.0f, 1.0f, 1.0f),
        2 => new Col(0.6f, 0.6f, 1.0f),
        3 => new Col(0.6f, 1.0f, 1.0f),
        4 => new Col(0.6f, 1.0f, 0.6f),
        5 => new Col(1.0f, 1.0f, 0.6f),
        6 => new Col(1.0f, 0.7f, 0.5f),
        7 => new Col(1.0f, 0.5f, 0.5f),
        8 => new Col(0.95f, 0.3f, 0.8f),
        _ => Col.White,
    };

    /// <summary>The item frame: white (for tinting) when <paramref name="colourIndex"/> is negative.</summary>
    public static PixelImage Frame(int colourIndex)
    {
        using var c = new Canvas(FrameSize, FrameSize);
        Col tint = colourIndex < 0 ? Col.White : RarityColour(colourIndex);
        float m = FrameSize / 2f;
        // The third and fourth arguments are half extents: 39 here and 34 for the next box, both
        // around the centre 40, which leaves a visible rim 5 units wide. The inner box must come
        // second, since it darkens the middle of the outer one.
        c.Box(m, m, m - 1, m - 1, 10, Paint.Vertical(tint.Mul(0.78f), tint.Mul(0.55f)));
        c.Box(m, m, m - 6, m - 6, 7, Paint.Vertical(tint.Mul(0.32f).WithA(0.9f), tint.Mul(0.2f).WithA(0.9f)));
        c.Ring(m, m, m - 3.5f, 0.8f, tint.Tint(0.3f).WithA(0.0f));
        c.Fill(0, 0, FrameSize, FrameSize, (u, v) =>
        {
            // inner bevel highlight along the top edge
            float d = MathF.Abs(v - 3.2f) - 0.8f;
            // The larger of the two distances is negative only where both are, so the highlight is
            // the overlap of a strip 1.6 units high (v from 2.4 to 4.0) and the span u from 10 to
            // 70, which ends it near the start of the rounded corners.
            return MathF.Max(d, MathF.Abs(u - m) - (m - 10));
        }, tint.Tint(0.7f).WithA(0.8f));
        // The upper bound matters: an index above 8 gets white from RarityColour, and here it also
        // gets no gems, just like a negative index.
        if (colourIndex >= 5 && colourIndex <= 8)
        {
            // higher rarities get corner gems
            foreach (var (x, y) in new[] { (7f, 7f), (FrameSize - 7f, 7f), (7f, FrameSize - 7f), (FrameSize - 7f, FrameSize - 7f) })
                c.Star(x, y, 5, 0.45f, 4, tint.Tint(0.6f));
        }
        return c.ToImage();
    }

    /// <summary>The white frame of a selected item: a bright, thick rim that keeps its rarity tint.</summary>
    public static PixelImage FrameSelected()
    {
        using var c = new Canvas(FrameSize, FrameSize);
        float m = FrameSize / 2f;
        // Four nested boxes, each covering the middle of the one before. Their half extents 39.5,
        // 36.5, 35 and 32 leave a white band of 3 units, a thin greyer line of 1.5, another white
        // band of 3 and then the dark interior. The rim is 7.5 units in all, against 5 in Frame.
        c.Box(m, m, m - 0.5f, m - 0.5f, 11, Col.White);
        c.Box(m, m, m - 3.5f, m - 3.5f, 9, Col.White.Mul(0.8f));
        c.Box(m, m, m - 5, m - 5, 8, Col.White);
        c.Box(m, m, m - 8, m - 8, 6, Paint.Vertical(Col.White.Mul(0.42f).WithA(0.92f), Col.White.Mul(0.3f).WithA(0.92f)));
        return c.ToImage();
    }

    /// <summary>Item on its tinted frame, as a list entry shows it.</summary>
    public static PixelImage Framed(int id, int colourIndex)
    {
        // Both parts are rendered to finished images first, so the item already carries its ink
        // outline and the outline does not run around the frame.
        var frame = Frame(colourIndex);
        var item = Picture(id);
        int off = (FrameSize - Size) / 2;
        using var c = new Canvas(FrameSize, FrameSize);
        c.Each((x, y) => Unpack(frame[x, y]));
        // The range test comes before the lookup and keeps the item's indices within 0 to 63:
        // frame pixel (8, 8) reads item pixel (0, 0), and (71, 71) reads (63, 63). Pixels in the
        // margin give Col.Clear instead of reading outside the item.
        c.Each((x, y) => x >= off && y >= off && x < off + Size && y < off + Size ? Unpack(item[x - off, y - off]) : Col.Clear);
        return c.ToImage();
    }

    /// <summary>
    /// Splits a packed pixel into components from 0 to 1, with red in the lowest byte, then green,
    /// blue and alpha in the top byte. For example 0x80FF4020 gives red 32/255, green 64/255, blue
    /// 1 and alpha 128/255. That is the reverse of the colour literals passed to S and H, which
    /// have red in the highest place.
    /// </summary>
    private static Col Unpack(uint p) => new((p & 255) / 255f, ((p >> 8) & 255) / 255f, ((p >> 16) & 255) / 255f, (p >> 24) / 255f);

    /// <summary>
    /// Renders one item without a frame. The outline is added after Draw because it has to follow
    /// the complete silhouette, including any part a case has erased.
    /// </summary>
    public static PixelImage Picture(int id)
    {
        using var c = new Canvas(Size, Size);
        Draw(c, id);
        // The empty slot is left out, as an ink line of alpha 0.85 around dashes of alpha 0.6
        // would make the faint ring stand out.
        if (id != 0) c.Outline(Col.Ink.WithA(0.85f), 1);
        return c.ToImage();
    }

    /// <summary>
    /// Shaded paint for the body of an item, where H gives a flat colour for details and, with an
    /// alpha below 1, lets the shapes beneath show through. The amounts passed run from 0.15 for
    /// paper up to 0.5 for polished steel and the red gem.
    /// </summary>
    private static Paint S(uint hex, float amt = 0.35f) => Paint.Shaded(Col.Hex(hex), amt);
    private static Col H(uint hex, float a = 1) => Col.Hex(hex, a);

    /// <summary>
    /// Paints one item on a canvas the caller owns, without an outline. Coordinates lie in a
    /// 64-unit square with v growing downward. An id that has no case paints nothing and raises no
    /// error. Outlines that the ready-made shapes can't give go through Fill, whose function
    /// returns a signed distance: below zero inside, above zero outside. Max of two such values
    /// keeps their overlap, Min joins them, and a minus sign turns a shape into a hole.
    /// </summary>
    internal static void Draw(Canvas c, int id)
    {
        switch (id)
        {
            case 0: // empty slot: a faint dashed ring
                // The dashes start every Tau / 12, about 0.52 radians, and are 0.26 long, so
                // dashes and gaps are equally wide. The inner radius 19.5 makes the ring 2.5 units
                // thick.
                for (int i = 0; i < 12; i++)
                    c.Pie(32, 32, 22, i * MathF.Tau / 12, i * MathF.Tau / 12 + 0.26f, H(0xA0A0B0, 0.6f), 19.5f);
                break;
            case 1: // cookie
                c.Circle(32, 33, 24, S(0xD8A050));
                c.Circle(32, 33, 20, H(0xE8B868, 0.6f));
                // The chip's angle is derived from its x (22 gives 2.2 radians, 36 gives 3.6),
                // which turns each chip differently without a separate angle in the list.
                foreach (var (x, y) in new[] { (22f, 26f), (36f, 22f), (42f, 36f), (28f, 40f), (34f, 46f), (20f, 38f) })
                    c.Ellipse(x, y, 3.2f, 2.6f, H(0x5A3018), x * 0.1f);
                // The bite has to be the last shape, or later ones would paint into the gap. Its
                // centre is about 29 units from the cookie's, and the radii add up to 34, so it
                // cuts roughly 5 units into the edge.
                c.Circle(54, 14, 10, Paint.Erase);
                break;
            case 2: // ice cream cone
                c.Poly(S(0xD89848), 20, 34, 44, 34, 32, 60);
                c.Stroke(1.2f, H(0xA06828), 24, 38, 36, 54);
                c.Stroke(1.2f, H(0xA06828), 40, 38, 28, 54);
                c.Circle(26, 28, 10, S(0xF8A0B8));
                c.Circle(38, 28, 10, S(0xFFF4E0));
                c.Circle(32, 16, 10, S(0x90D0A0));
                c.Circle(32, 7, 3, H(0xE02030));
                break;
            case 3: // throwing knife
                c.Poly(S(0xD8E0F0, 0.5f), 56, 8, 44, 26, 38, 20);
                // Shares the tip and the edge from (56, 8) to (44, 26) with the blade, so the
                // darker half lies flush with its outline.
                c.Poly(H(0xA0A8C0), 56, 8, 44, 26, 42, 24);
                c.Line(40, 24, 18, 46, 5, S(0x303040));
                c.Stroke(1.2f, H(0xA03030), 36, 28, 32, 32, 28, 36, 24, 40);
                c.Ring(13, 51, 5, 2.5f, H(0x808898));
                break;
            case 4: // cheese wedge
                c.Poly(S(0xF8D040), 8, 44, 56, 30, 56, 52, 8, 56);
                // Reuses the corners (8, 44) and (56, 30) of the side face, which makes the top
                // and side meet without a gap.
                c.Poly(H(0xFFE880), 8, 44, 40, 18, 56, 30);
                foreach (var (x, y, r) in new[] { (20f, 50f, 3f), (34f, 44f, 4f), (48f, 46f, 3f), (44f, 36f, 2f) })
                    c.Circle(x, y, r, H(0xC89820));
                break;
            case 5: // black feather
                c.Fill(8, 4, 56, 60, (u, v) =>
                {
                    // Position along the feather, 0 at v = 6 and clamped to 1 at v = 56. The clamp
                    // also keeps Pow away from a negative base for rows above the tip.
                    float t = Math.Clamp((v - 6) / 50f, 0, 1);
                    // Centre line of the vane: it drifts left by 18 units from tip to quill, and
                    // the sine bows it to the right by up to 4.
                    float sx = 40 - t * 18 + 4 * MathF.Sin(t * 3);
                    // Half width, 0.5 at both ends. The power 0.8 moves the widest place above the
                    // middle: the sine peaks at t of about 0.42, near v = 27, where the half width
                    // is 10.5.
                    float w = 10 * MathF.Sin(MathF.PI * MathF.Pow(t, 0.8f)) + 0.5f;
                    return MathF.Max(MathF.Abs(u - sx) - w, MathF.Max(6 - v, v - 52));
                }, Paint.Vertical(H(0x404060), H(0x101018)));
                c.Curve(40, 6, 30, 30, 18, 58, 1.4f, 2, H(0x8088A8));
                c.Line(30, 24, 22, 20, 1, H(0x606888));
                c.Line(28, 34, 38, 30, 1, H(0x606888));
                break;
            case 6: // mushroom
                c.Box(32, 44, 8, 12, 4, S(0xF4E8D0));
                // The factor 1.8 flattens the circle of radius 26 to a height of about 19.4 (26 /
                // sqrt 1.8) above its centre, and v - 38 cuts the underside flat. The stem is
                // painted earlier, so the cap hides its top.
                c.Fill(6, 8, 58, 40, (u, v) => MathF.Max(MathF.Sqrt((u - 32) * (u - 32) + (v - 36) * (v - 36) * 1.8f) - 26, v - 38), S(0xE03838));
                foreach (var (x, y, r) in new[] { (22f, 24f, 4f), (36f, 18f, 5f), (46f, 28f, 3.5f), (30f, 31f, 3f) })
                    c.Circle(x, y, r, H(0xFFFFF0));
                break;
            case 7: // bone
                c.Line(18, 46, 46, 18, 8, S(0xF4EEDC));
                foreach (var (x, y) in new[] { (12f, 46f), (18f, 52f), (46f, 12f), (52f, 18f) })
                    c.Circle(x, y, 6.5f, S(0xF4EEDC));
                break;
            case 8: // folding fan
                c.Fill(0, 8, 64, 56, (u, v) =>
                {
                    float dx = u - 32, dy = v - 52, len = MathF.Sqrt(dx * dx + dy * dy);
                    // The swapped arguments measure the angle from straight up, positive to the
                    // right, so the fan is symmetrical about 0 and one limit on the absolute value
                    // trims both sides.
                    float a = MathF.Atan2(dx, -dy);
                    // Keeps radii 14 to 42 around the pivot (32, 52) and angles within 1.1 radians
                    // of upright. The ribs below repeat the pivot and the angle, so these numbers
                    // must change together.
                    return MathF.Max(MathF.Max(len - 42, 14 - len), MathF.Abs(a) - 1.1f) ;
                }, Paint.Radial(H(0xF04848), H(0xFFD0A0)));
                for (int i = 0; i <= 8; i++)
                {
                    // Nine ribs, 0.275 radians apart: i = 0 lies on the left edge at -1.1, i = 4
                    // is upright and i = 8 lies on the right edge. As the angle runs from upright,
                    // sine gives x and cosine gives y.
                    float a = -1.1f + i * 2.2f / 8;
                    c.Line(32 + MathF.Sin(a) * 14, 52 - MathF.Cos(a) * 14, 32 + MathF.Sin(a) * 41, 52 - MathF.Cos(a) * 41, 1, H(0x802020, 0.7f));
                }
                c.Circle(24, 34, 5, H(0xFFF0F0));
                c.Circle(32, 54, 3, H(0x503020));
                break;
            case 9: // cucumber roll
                c.Ellipse(32, 40, 22, 12, H(0x182818));
                // The circles go from large to small, radius 22, 18, 8 and 4, each leaving a ring
                // of the one before. In any other order a larger circle would hide a smaller one.
                c.Circle(32, 30, 22, S(0x203420, 0.2f));
                c.Circle(32, 30, 18, H(0xFAFAF0));
                c.Circle(32, 30, 8, S(0x50B848));
                c.Circle(32, 30, 4, H(0xA8E090));
                break;
            case 10: // spirit wisp
                // The tail comes first so that the body painted next covers the place where it
                // joins.
                c.Curve(30, 40, 46, 50, 54, 58, 12, 2, H(0xD8F0FF, 0.8f));
                c.Fill(10, 6, 50, 52, (u, v) =>
                {
                    float d = MathF.Sqrt((u - 28) * (u - 28) + (v - 36) * (v - 36)) - 16;
                    // Above v = 36 the wisp is a cone that widens by 0.45 per unit from its point
                    // at v = 6. The 0.15 term leans it: the axis is at u = 32.5 at the point and
                    // at 28 by v = 36, where the circle of radius 16 takes over.
                    float tip = MathF.Abs(u - 28 + (v - 36) * 0.15f) - (v - 6) * 0.45f;
                    return v < 36 ? MathF.Max(tip, v - 52) : d;
                }, Paint.Radial(H(0xFFFFFF), H(0x90C8FF, 0.85f)));
                c.Circle(22, 36, 2.5f, H(0x304060));
                c.Circle(32, 36, 2.5f, H(0x304060));
                break;
            case 11: // banana
                c.Fill(4, 4, 60, 60, (u, v) =>
                {
                    float d1 = MathF.Sqrt((u - 14) * (u - 14) + (v - 14) * (v - 14)) - 44;
                    float d2 = MathF.Sqrt((u - 6) * (u - 6) + (v - 4) * (v - 4)) - 44;
                    // A crescent: inside the first circle and, through the minus sign, outside the
                    // second. Both have radius 44, so the thickness comes from the distance
                    // between their centres, about 12.8 units at the widest. The last two terms
                    // trim the ends at 58.
                    return MathF.Max(MathF.Max(d1, -d2), MathF.Max(u - 58, v - 58));
                }, S(0xF8D838));
                c.Box(52, 9, 3, 4, 1, H(0x705020), -0.6f);
                c.Circle(8, 56, 2.5f, H(0x403010));
                break;
            case 12: // cucumber
                c.Line(10, 52, 54, 12, 12, S(0x3C9040));
                // The spots step by (6, -5.5), close to the slope of the body line, so all seven
                // stay on the cucumber, from (16, 46) to (52, 13).
                for (int i = 0; i < 7; i++) c.Circle(16 + i * 6, 46 - i * 5.5f, 1.2f, H(0xC8F0A0));
                c.Circle(56, 10, 3, H(0xF8E060));
                break;
            case 13: // lucky mallet
                c.Line(34, 34, 14, 58, 6, S(0x9A5A28));
                // The head and its two bands share the angle -0.7, and the bands sit 9 units to
                // either side of the head's centre in both x and y. Turning or moving the head
                // means changing all three boxes.
                c.Box(40, 22, 20, 12, 6, S(0xE8B838), -0.7f);
                c.Box(31, 13, 3.5f, 11.5f, 1.5f, H(0xD83030), -0.7f);
                c.Box(49, 31, 3.5f, 11.5f, 1.5f, H(0xD83030), -0.7f);
                c.Star(41, 22, 5, 0.45f, 5, H(0xFFF8C0));
                break;
            case 14: // four-leaf clover
                for (int i = 0; i < 4; i++)
                {
                    // The leaves point along the diagonals: a quarter turn per step, starting at
                    // an eighth.
                    float a = i * MathF.PI / 2 + MathF.PI / 4;
                    float x = 32 + MathF.Cos(a) * 11, y = 28 + MathF.Sin(a) * 11;
                    // Each leaf is two overlapping circles, set 0.8 radians to either side of its
                    // direction, and the dip left between them makes the heart shape.
                    c.Circle(x + MathF.Cos(a + 0.8f) * 4, y + MathF.Sin(a + 0.8f) * 4, 8, S(0x40B048));
                    c.Circle(x + MathF.Cos(a - 0.8f) * 4, y + MathF.Sin(a - 0.8f) * 4, 8, S(0x40B048));
                }
                c.Curve(32, 30, 36, 46, 30, 60, 3, 2, H(0x2C7830));
                c.Circle(32, 28, 3, H(0x70D070));
                break;
            case 15: // grimoire
                c.Box(33, 33, 21, 26, 3, S(0x502878));
                c.Box(12, 33, 3, 26, 1, H(0x301050));
                c.Box(54, 33, 2, 24, 1, H(0xF0E8D0));
                c.Circle(33, 31, 10, H(0xE0B840));
                // A disc in the colour of the cover turns the gold disc beneath it into a ring 2.5
                // units wide.
                c.Circle(33, 31, 7.5f, H(0x502878));
                c.Star(33, 31, 7, 0.4f, 5, H(0xE0B840));
                foreach (var (x, y) in new[] { (16f, 11f), (50f, 11f), (16f, 55f), (50f, 55f) }) c.Circle(x, y, 3, H(0xE0B840));
                break;
            case 16: // gold oval coin
                c.Ellipse(32, 32, 18, 27, S(0xF0C840, 0.45f));
                for (int i = 0; i < 6; i++) c.Line(22, 12 + i * 8, 42, 12 + i * 8, 1.2f, H(0xB08820, 0.8f));
                c.Box(32, 32, 6, 9, 1, H(0xD8A828));
                c.Line(28, 32, 36, 32, 1.5f, H(0x806010));
                break;
            case 17: // sake flask
                c.Fill(10, 4, 54, 60, (u, v) =>
                {
                    float body = MathF.Sqrt((u - 32) * (u - 32) + (v - 42) * (v - 42)) - 18;
                    // The neck has a half width of 5 down to v = 22 and then widens by 0.4 per
                    // unit, reaching 8.2 at its cut at v = 30.
                    float neck = MathF.Max(MathF.Abs(u - 32) - (5 + MathF.Max(0, v - 22) * 0.4f), MathF.Max(8 - v, v - 30));
                    // Min joins the two parts. The body starts at v = 24, above the end of the
                    // neck, so they overlap and leave no seam.
                    return MathF.Min(body, neck);
                }, S(0xF0EEE8));
                c.Ellipse(32, 8, 7, 2.5f, S(0xE0DDD0));
                c.Box(32, 42, 18, 3.5f, 1, H(0x3050A0));
                c.Box(32, 24, 6, 2, 1, H(0x3050A0));
                break;
            case 18: // oden skewer
                c.Line(32, 6, 32, 60, 2.5f, H(0xC8A060));
                c.Poly(S(0x706868), 20, 20, 44, 20, 32, 6);
                c.Circle(32, 30, 8, S(0xD8B070));
                c.Box(32, 46, 8, 6, 3, S(0xF8F0D8));
                c.Ellipse(32, 40.5f, 8, 2, H(0xE8D8B0));
                break;
            case 19: // philosopher's stone
                c.Poly(S(0xE02848, 0.5f), 32, 6, 54, 24, 46, 52, 18, 52, 10, 24);
                // The facets reuse the corners of the outer shape and share the inner points (24,
                // 24) and (40, 24), so they meet edge to edge. Where no facet is painted, on the
                // right side for instance, the shaded base shows.
                c.Poly(H(0xFF7088), 32, 6, 40, 24, 24, 24);
                c.Poly(H(0xB01030), 18, 52, 24, 24, 40, 24, 46, 52);
                c.Poly(H(0xF04860), 10, 24, 24, 24, 18, 52);
                c.Star(22, 16, 4, 0.3f, 4, H(0xFFFFFF, 0.9f));
                break;
            case 20: // bamboo shoot
                c.Poly(S(0xB08048), 16, 58, 48, 58, 36, 6, 30, 6);
                for (int i = 0; i < 4; i++)
                {
                    float y = 20 + i * 10;
                    // The inset (3 - i) * 1.5 shrinks from 4.5 at the top sheath to 0 at the
                    // lowest, following the taper of the shoot. Working downward lets each lower
                    // pair overlap the one above it.
                    c.Poly(S(0x906030), 16 + (3 - i) * 1.5f, y + 10, 32, y - 6, 34, y);
                    c.Poly(S(0x7A5028), 48 - (3 - i) * 1.5f, y + 10, 32, y - 4, 30, y + 2);
                }
                c.Poly(H(0xE8E0B0), 28, 10, 34, 4, 36, 12);
                break;
            case 21: // cherry petals
                foreach (var (x, y, r) in new[] { (22f, 24f, 0.4f), (42f, 22f, -0.6f), (32f, 44f, 1.6f) })
                {
                    c.Fill(x - 14, y - 14, x + 14, y + 14, (u, v) =>
                    {
                        float dx = u - x, dy = v - y, cs = MathF.Cos(r), sn = MathF.Sin(r);
                        // Turns the point into the petal's own axes by its angle r, with px along
                        // the petal and py across it, so one formula serves all three petals.
                        float px = dx * cs + dy * sn, py = -dx * sn + dy * cs;
                        // An ellipse with half axes 10 and about 6.3 (sqrt 40). Its value has no
                        // unit, so it is multiplied by 6 below to bring it near the scale of the
                        // notch distance.
                        float e = MathF.Sqrt(px * px / 100 + py * py / 40) - 1;
                        // A circle of radius 3.5 centred just past the end of the petal; negated,
                        // it cuts the nick into the tip.
                        float notch = MathF.Sqrt((px - 11) * (px - 11) + py * py) - 3.5f;
                        return MathF.Max(e * 6, -notch);
                    }, Paint.Radial(H(0xFFF0F4), H(0xF890B0)));
                }
                break;
            case 22: // sharp fang
                c.Fill(14, 4, 50, 60, (u, v) =>
                {
                    float t = Math.Clamp((v - 8) / 50f, 0, 1);
                    // Squaring t bends the fang more and more toward the point. Halfway down, at t
                    // = 0.5, the centre has moved only from 26 to 29.5, while the half width has
                    // gone from 12.3 to 6.3.
                    float cx = 26 + 14 * t * t;
                    return MathF.Max(MathF.Abs(u - cx) - 12 * (1 - t) - 0.3f, MathF.Max(8 - v, v - 58));
                }, Paint.Vertical(H(0xFFFFF8), H(0xD8D0C0)));
                c.Ellipse(26, 9, 12, 4, H(0xE8B0A0));
                break;
            case 23: // leaf
                c.Fill(4, 4, 60, 60, (u, v) =>
                {
                    float dx = u - 32, dy = v - 32;
                    // 0.7071 is the sine and cosine of 45 degrees, so px and py measure along the
                    // two diagonals. The half axes are 26 (sqrt 676) and 12 (sqrt 144), and the
                    // scaling by 12 gives the result in canvas units across the narrow side.
                    float px = (dx + dy) * 0.7071f, py = (dy - dx) * 0.7071f;
                    return MathF.Sqrt(px * px / 676 + py * py / 144) * 12 - 12;
                }, S(0x58B038));
                c.Line(14, 50, 50, 14, 1.6f, H(0x2E7020));
                for (int i = 0; i < 4; i++)
                {
                    float t = 20 + i * 8;
                    c.Line(t, 64 - t, t - 4, 64 - t - 8, 1, H(0x2E7020));
                    c.Line(t, 64 - t, t + 8, 64 - t + 4, 1, H(0x2E7020));
                }
                c.Line(8, 56, 14, 50, 2, H(0x6A5020));
                break;
            case 24: // ribbon
                c.Poly(S(0xE84070), 32, 30, 6, 14, 8, 44);
                c.Poly(S(0xE84070), 32, 30, 58, 14, 56, 44);
                c.Poly(S(0xC02850), 28, 32, 20, 58, 26, 54, 30, 58);
                c.Poly(S(0xC02850), 36, 32, 44, 58, 38, 54, 34, 58);
                c.Circle(32, 30, 6, S(0xF06088));
                break;
            case 25: // anchor
                {
                    // One paint for all the parts makes the anchor look like a single casting. The
                    // braces of the case keep this name out of the rest of the switch.
                    var iron = S(0x7888A0, 0.4f);
                    c.Ring(32, 10, 5, 3, iron);
                    c.Line(32, 15, 32, 54, 5, iron);
                    c.Line(20, 22, 44, 22, 4, iron);
                    c.Fill(6, 30, 58, 60, (u, v) =>
                    {
                        // A ring from radius 20.5 to 25.5 around (32, 32), of which the next line
                        // keeps only the part below v = 38 as the curved arms.
                        float d = MathF.Abs(MathF.Sqrt((u - 32) * (u - 32) + (v - 32) * (v - 32)) - 23) - 2.5f;
                        return MathF.Max(d, 38 - v);
                    }, iron);
                    c.Poly(iron, 4, 38, 14, 34, 12, 44);
                    c.Poly(iron, 60, 38, 50, 34, 52, 44);
                    break;
                }
            case 26: // geta, seen from the side: a board on two teeth, the red thong on top
                c.Box(32, 34, 26, 5, 2.5f, S(0xC89058));
                c.Box(18, 45, 4, 7, 1.5f, S(0x9A6838));
                c.Box(46, 45, 4, 7, 1.5f, S(0x9A6838));
                // The ends of the thong stop at v = 29, the upper face of the board (34 - 5). The
                // second stroke starts where this one bends, at (24, 16), and the small circle
                // covers that joint.
                c.Stroke(3.5f, H(0xD02828), 14, 29, 24, 16, 32, 29);
                c.Stroke(3.5f, H(0xD02828), 24, 16, 44, 29);
                c.Circle(24, 16, 3, H(0xE84040));
                c.Line(8, 31, 56, 31, 1, H(0xE8B878));
                break;
            case 27: // mysterious powder
                c.Ellipse(32, 50, 24, 8, S(0xA070D0));
                // The heap is a cone with its point at (32, 26), widening by 0.9 per unit to a
                // half width of 21.6 at v = 50, which keeps its foot inside the ellipse of half
                // width 24.
                c.Fill(8, 26, 56, 52, (u, v) => MathF.Max(MathF.Abs(u - 32) - (v - 26) * 0.9f, MathF.Max(26 - v, v - 50)), S(0xB080E0));
                // The remainders vary the sparkles without random numbers: heights cycle through
                // 14, 19 and 24 while sizes alternate between 3.5 and 2.5.
                for (int i = 0; i < 6; i++)
                    c.Star(12 + i * 8, 14 + (i % 3) * 5, 3.5f - (i % 2), 0.35f, 4, H(0xF0E0FF));
                break;
            case 28: // star
                c.Star(32, 34, 28, 0.45f, 5, Paint.Radial(H(0xFFF8C0), H(0xF0B820)));
                c.Circle(24, 28, 2.5f, H(0x503010));
                c.Circle(38, 28, 2.5f, H(0x503010));
                break;
            case 29: // motorbike
                c.Ring(14, 44, 9, 4, H(0x282830));
                c.Ring(50, 44, 9, 4, H(0x282830));
                c.Circle(14, 44, 3, H(0xB0B0B8));
                c.Circle(50, 44, 3, H(0xB0B0B8));
                c.Poly(S(0xD03030), 14, 40, 24, 28, 44, 28, 52, 40, 36, 42);
                c.Box(32, 26, 9, 3, 2, H(0x202028));
                c.Line(46, 30, 52, 16, 2.5f, H(0x909098));
                c.Line(48, 16, 56, 16, 2.5f, H(0x404048));
                c.Circle(54, 26, 3, H(0xFFF080));
                break;
            case 30: // missile
                // Only the body is a rotated box. Nose, fins and flame are fixed coordinates along
                // the same diagonal, where x + y = 64, so a new angle would leave them behind.
                c.Box(30, 34, 9, 18, 3, S(0xD8DCE4), -0.785f);
                c.Poly(S(0xE03030), 39, 25, 52, 12, 45, 31);
                c.Poly(S(0xE03030), 39, 25, 52, 12, 33, 19);
                c.Poly(H(0x506070), 12, 38, 18, 46, 8, 50);
                c.Poly(H(0x506070), 26, 52, 18, 46, 14, 56);
                c.Circle(10, 54, 5, Paint.Radial(H(0xFFFFA0), H(0xFF6010, 0.6f)));
                break;
            case 31: // keyboard keys
                c.Box(32, 34, 28, 18, 3, S(0x303038));
                for (int i = 0; i < 7; i++) c.Box(10 + i * 7.3f, 36, 3.2f, 13, 1, H(0xFAFAFA));
                // Black keys stand on the boundaries between white keys, half a step of 7.3 to the
                // right of key i. Leaving out 2 gives the groups of two and three found in an
                // octave.
                foreach (int i in new[] { 0, 1, 3, 4, 5 }) c.Box(13.6f + i * 7.3f, 30, 2.2f, 7, 0.5f, H(0x181818));
                break;
            case 32: // peach
                c.Fill(8, 10, 56, 58, (u, v) =>
                {
                    float d = MathF.Sqrt((u - 32) * (u - 32) + (v - 36) * (v - 36)) - 22;
                    float tip = MathF.Abs(u - 32) + (v - 8) * 0.7f - 16;
                    return MathF.Min(d, MathF.Max(tip, v - 30));
                }, Paint.Radial(H(0xFFE0C8), H(0xF87890)));
                c.Curve(32, 14, 28, 36, 32, 56, 1.5f, 1, H(0xD85870));
                c.Ellipse(44, 14, 9, 4, S(0x50A040), -0.5f);
                break;
            case 33: // udon bowl
                // The noodles come first so that the bowl and the broth hide their lower ends.
                for (int i = 0; i < 5; i++) c.Curve(16 + i * 7, 30, 20 + i * 7, 12, 14 + i * 7, 4, 2.5f, 2.5f, H(0xFFF8E8));
                // 30 - v keeps the lower half of a circle of radius 26. The broth ellipse on the
                // next line has the same centre and half width, so it closes the rim exactly.
                c.Fill(4, 28, 60, 58, (u, v) => MathF.Max(MathF.Sqrt((u - 32) * (u - 32) + (v - 30) * (v - 30)) - 26, 30 - v), S(0xC83030));
                c.Ellipse(32, 30, 26, 5, H(0xE8C890));
                c.Box(32, 56, 10, 3, 1, H(0x802020));
                c.Ellipse(24, 29, 6, 2, H(0x60A040));
                break;
            case 34: // gourd
                c.Circle(32, 44, 15, S(0xE8B848));
                c.Circle(32, 22, 10, S(0xE8B848));
                c.Box(32, 32, 6, 2.5f, 1, H(0xB03030));
                c.Box(32, 9, 3, 4, 1, H(0x8A5A30));
                c.Curve(38, 32, 50, 38, 46, 50, 1.5f, 1.5f, H(0xB03030));
                break;
            case 35: // umbrella
                c.Line(32, 20, 32, 56, 2.5f, H(0x8A5A30));
                c.Curve(32, 56, 32, 60, 26, 58, 2.5f, 2.5f, H(0x8A5A30), 4);
                // The factor 2.2 flattens the dome to about 18.9 units high. The sine term gives
                // the lower edge four scallops, each 14 units wide and 2 deep: the edge is at v =
                // 32 for u = 4 and at v = 30 for u = 11.
                c.Fill(4, 6, 60, 34, (u, v) => MathF.Max(MathF.Sqrt((u - 32) * (u - 32) + (v - 32) * (v - 32) * 2.2f) - 28, v - 32 + 2 * MathF.Abs(MathF.Sin((u - 4) / 56 * MathF.PI * 4))), S(0x3070D0));
                for (int i = 0; i < 5; i++) c.Line(32, 10, 8 + i * 12, 30, 1, H(0x1C4C98));
                c.Circle(32, 9, 2, H(0x1C4C98));
                break;
            case 36: // pistol
                c.Box(36, 22, 20, 6, 2, S(0x485060));
                c.Box(20, 36, 7, 14, 3, S(0x6A4028), 0.3f);
                c.Ring(30, 32, 4, 2, H(0x485060));
                c.Box(54, 16, 2, 2, 1, H(0x202028));
                c.Box(46, 22, 8, 1, 0.5f, H(0x9098A8));
                break;
            case 37: // nuclear fuel canister
                c.Box(32, 34, 18, 24, 4, S(0xF0D030));
                c.Box(32, 14, 18, 3, 1, H(0x505050));
                c.Box(32, 54, 18, 3, 1, H(0x505050));
                c.Circle(32, 34, 11, H(0x202020));
                for (int i = 0; i < 3; i++)
                {
                    // Three blades a third of a turn apart, each 1.05 radians or about 60 degrees
                    // wide, so blades and gaps are equal. Their inner radius 3 leaves a dark ring
                    // around the centre dot of radius 2.
                    float a0 = i * MathF.Tau / 3 + 0.52f;
                    c.Pie(32, 34, 10, a0, a0 + 1.05f, H(0xF0D030), 3);
                }
                c.Circle(32, 34, 2, H(0xF0D030));
                break;
            case 38: // milk bottle
                c.Fill(14, 4, 50, 60, (u, v) =>
                {
                    // The neck widens from 8 at v = 4 to 11.2 just above v = 20, then the half
                    // width jumps to 14, which forms the shoulder.
                    float w = v < 20 ? 8 + (v - 4) * 0.2f : 14;
                    return MathF.Max(MathF.Abs(u - 32) - w, MathF.Max(6 - v, v - 58));
                }, S(0xF8F8F4, 0.2f));
                c.Box(32, 7, 9, 3, 1, H(0x3080D0));
                c.Box(32, 40, 12, 9, 2, H(0x4090E0));
                c.Ellipse(32, 40, 6, 4, H(0xFFFFFF));
                break;
            case 39: // green onion
                c.Line(24, 58, 40, 26, 7, S(0xF4F4E8));
                c.Curve(40, 26, 44, 16, 40, 4, 6, 3, S(0x48A838));
                c.Curve(40, 26, 52, 18, 58, 8, 5, 2, S(0x3C9830));
                c.Curve(38, 28, 30, 14, 22, 8, 5, 2, S(0x3C9830));
                for (int i = 0; i < 4; i++) c.Line(22 + i * 2, 62 - i, 24 + i * 2, 56, 1, H(0xD8D0B0));
                break;
            case 40: // frog
                c.Ellipse(32, 42, 22, 15, S(0x50B048));
                c.Circle(21, 24, 8, S(0x50B048));
                c.Circle(43, 24, 8, S(0x50B048));
                c.Circle(21, 23, 5, H(0xFFFFFF));
                c.Circle(43, 23, 5, H(0xFFFFFF));
                c.Circle(22, 24, 2.5f, H(0x101010));
                c.Circle(42, 24, 2.5f, H(0x101010));
                c.Curve(22, 40, 32, 46, 42, 40, 1.5f, 1.5f, H(0x205020), 6);
                c.Ellipse(12, 54, 7, 3, S(0x409038));
                c.Ellipse(52, 54, 7, 3, S(0x409038));
                break;
            case 41: // bonsai
                c.Poly(S(0x9A4A28), 14, 46, 50, 46, 46, 58, 18, 58);
                c.Box(32, 46, 20, 2.5f, 1, H(0x6A3018));
                c.Curve(30, 46, 22, 34, 34, 26, 5, 3, H(0x6A4A30));
                c.Curve(32, 30, 44, 26, 48, 20, 3, 2, H(0x6A4A30));
                c.Ellipse(20, 24, 12, 7, S(0x3C8838));
                c.Ellipse(44, 18, 12, 7, S(0x3C8838));
                c.Ellipse(34, 12, 9, 5, S(0x48A040));
                break;
            case 42: // nunchaku
                c.Box(16, 38, 4, 16, 3, S(0x3A2A20), 0.25f);
                c.Box(46, 38, 4, 16, 3, S(0x3A2A20), -0.25f);
                for (int i = 0; i < 6; i++)
                {
                    // Runs from 0 to 1 over the six links; 5f is needed because integer division
                    // would give 0 for the first five. The sine raises the chain into an arch
                    // between (20, 22) and (42, 22), up to 12 units high.
                    float t = i / 5f;
                    c.Ring(20 + t * 22, 22 - MathF.Sin(t * MathF.PI) * 12, 2, 1.2f, H(0xB0B8C8));
                }
                c.Box(16, 26, 4, 2, 1, H(0xC0A040), 0.25f);
                c.Box(46, 26, 4, 2, 1, H(0xC0A040), -0.25f);
                break;
            case 43: // soft-serve swirl
                c.Poly(S(0xD89848), 22, 38, 42, 38, 32, 62);
                c.Stroke(1.2f, H(0xA06828), 26, 42, 34, 56);
                // The layers shrink from 14 to 11 to 8 going up, each painted over the one below,
                // and this first one also covers the rim of the cone.
                c.Ellipse(32, 35, 14, 5, S(0xFFF8EC, 0.25f));
                c.Ellipse(32, 27, 11, 5, S(0xFFF8EC, 0.25f));
                c.Ellipse(32, 19, 8, 4.5f, S(0xFFF8EC, 0.25f));
                c.Poly(S(0xFFF8EC, 0.25f), 26, 16, 38, 16, 34, 6);
                break;
            case 44: // black blood drop
                c.Fill(12, 4, 52, 60, (u, v) =>
                {
                    float d = MathF.Sqrt((u - 32) * (u - 32) + (v - 42) * (v - 42)) - 17;
                    float tip = MathF.Abs(u - 32) - (v - 6) * 0.55f;
                    // Above v = 42 the drop is a cone widening by 0.55 per unit from (32, 6), and
                    // below it is the circle of radius 17. Choosing by row keeps the circle's
                    // upper half from bulging around the cone.
                    return v < 42 ? MathF.Max(tip, 6 - v) : d;
                }, Paint.Radial(H(0x503040), H(0x0C060C)));
                c.Ellipse(26, 40, 3, 6, H(0xA08098, 0.6f), 0.3f);
                c.Circle(14, 56, 3, H(0x180C14));
                c.Circle(52, 58, 2, H(0x180C14));
                break;
            case 45: // unknown item
                c.Box(32, 32, 24, 24, 5, S(0x707080));
                // The hook of the question mark is built from pieces that share end points, (40,
                // 22) and then (32, 34), where the stem begins.
                c.Curve(24, 24, 32, 10, 40, 22, 5, 5, H(0xF0F0F0), 6);
                c.Curve(40, 22, 42, 30, 32, 34, 5, 5, H(0xF0F0F0), 6);
                c.Line(32, 34, 32, 40, 5, H(0xF0F0F0));
                c.Circle(32, 48, 3.5f, H(0xF0F0F0));
                break;
            case 46: // missing entry: a glitch
                {
                    // The fixed seed gives the same pattern on every call. The values are drawn in
                    // a set order, so adding or swapping a call to r changes all the blocks after
                    // it.
                    var r = new ArtRandom(4646);
                    for (int i = 0; i < 26; i++)
                    {
                        // With x at most 52 and w at most 12, a block ends no further right than
                        // 64, the edge of the canvas.
                        float x = r.F(8, 52), y = r.F(8, 52), w = r.F(3, 12), h = r.F(2, 6);
                        c.Rect(x, y, x + w, y + h, Col.Hsv(r.F(), 0.7f, r.F(0.3f, 1f)));
                    }
                    break;
                }
            case 47: // horn
                c.Curve(14, 56, 16, 20, 50, 8, 16, 2, Paint.Vertical(H(0xF4ECD8), H(0x9A8060)));
                for (int i = 0; i < 4; i++) c.Curve(12 + i * 5, 50 - i * 9, 18 + i * 6, 46 - i * 10, 24 + i * 6, 48 - i * 11, 1.2f, 1.2f, H(0x8A7050), 4);
                break;
            case 48: // futon
                c.Box(32, 38, 26, 18, 5, S(0x5080D0), 0.1f);
                for (int i = 0; i < 3; i++) c.Circle(18 + i * 14, 42 + (i % 2) * 4, 3, H(0xFFFFFF, 0.7f));
                c.Box(20, 20, 13, 7, 5, S(0xF8F8F0), 0.1f);
                c.Box(34, 28, 24, 2, 1, H(0xF8F8F0), 0.1f);
                break;
            case 49: // fox mask
                // The factor 1.5 narrows the face to a half width of about 19.6. Below v = 40 the
                // added term tightens the shape into a snout, so on the centre line it ends near v
                // = 51 instead of 58.
                c.Fill(8, 6, 56, 60, (u, v) => MathF.Sqrt((u - 32) * (u - 32) * 1.5f + (v - 34) * (v - 34)) - 24 + MathF.Max(0, v - 40) * 0.6f, S(0xFAF8F0, 0.2f));
                c.Poly(S(0xFAF8F0, 0.2f), 12, 22, 14, 4, 26, 14);
                c.Poly(S(0xFAF8F0, 0.2f), 52, 22, 50, 4, 38, 14);
                c.Poly(H(0xE03030), 16, 18, 16, 9, 22, 14);
                c.Poly(H(0xE03030), 48, 18, 48, 9, 42, 14);
                c.Curve(18, 30, 23, 27, 28, 31, 2.5f, 1.5f, H(0xE03030), 6);
                c.Curve(36, 31, 41, 27, 46, 30, 2.5f, 1.5f, H(0xE03030), 6);
                c.Circle(32, 48, 2.5f, H(0x202020));
                c.Curve(26, 22, 32, 16, 38, 22, 1.5f, 1.5f, H(0xE03030), 6);
                break;
            case 50: // glasses
                c.Ring(18, 34, 10, 3, H(0x303040));
                c.Ring(46, 34, 10, 3, H(0x303040));
                c.Circle(18, 34, 8.5f, H(0xB8E0FF, 0.5f));
                c.Circle(46, 34, 8.5f, H(0xB8E0FF, 0.5f));
                c.Curve(27, 32, 32, 28, 37, 32, 2.5f, 2.5f, H(0x303040), 6);
                c.Line(8, 31, 3, 26, 2.5f, H(0x303040));
                c.Line(56, 31, 61, 26, 2.5f, H(0x303040));
                c.Line(13, 30, 16, 27, 1.5f, H(0xFFFFFF, 0.9f));
                break;
            case 51: // bill
                c.Poly(S(0xFAFAF2, 0.15f), 12, 6, 46, 6, 54, 14, 54, 58, 12, 58);
                // The folded corner uses both ends of the cut edge, (46, 6) and (54, 14), so it
                // fits the sheet exactly.
                c.Poly(H(0xD8D8C8), 46, 6, 54, 14, 46, 14);
                c.Box(28, 14, 12, 2, 1, H(0x404040));
                for (int i = 0; i < 4; i++) c.Box(30, 24 + i * 7, 13, 1, 0.5f, H(0x808080));
                c.Ring(44, 48, 6, 2, H(0xD02020));
                c.Line(41, 46, 47, 50, 1.5f, H(0xD02020));
                break;
            case 52: // wing
                // Each feather sits 4 units further left and 7 lower than the last, is 3 shorter
                // in half length (22 down to 10) and is turned closer to level, from -0.5 to
                // -0.02.
                for (int i = 0; i < 5; i++)
                    c.Ellipse(34 - i * 4, 22 + i * 7, 22 - i * 3, 5, Paint.Vertical(H(0xFFFFFF), H(0xD0D8F0)), -0.5f + i * 0.12f);
                c.Ellipse(44, 20, 10, 8, S(0xF8F8FF, 0.2f));
                break;
            case 53: // dream diary
                c.Box(32, 33, 20, 25, 3, S(0xF090C0));
                c.Box(13, 33, 2.5f, 25, 1, H(0xC06090));
                // A crescent moon: a disc of radius 9 with a disc of radius 8 cut away. The second
                // centre is 5 units up and to the right, leaving the moon thickest, at 6 units, on
                // the lower left.
                c.Fill(20, 16, 44, 40, (u, v) => MathF.Max(MathF.Sqrt((u - 32) * (u - 32) + (v - 28) * (v - 28)) - 9, -(MathF.Sqrt((u - 36) * (u - 36) + (v - 25) * (v - 25)) - 8)), H(0xFFF4A0));
                c.Star(42, 44, 3.5f, 0.4f, 5, H(0xFFFFFF));
                c.Star(22, 46, 2.5f, 0.4f, 5, H(0xFFFFFF));
                c.Box(32, 52, 8, 1.5f, 0.5f, H(0xFFFFFF, 0.8f));
                break;
            case 54: // torch
                c.Line(26, 60, 34, 30, 5, S(0x8A5A30));
                c.Box(34, 30, 6, 3, 1, H(0x505050), 0.25f);
                c.Fill(20, 2, 52, 32, (u, v) =>
                {
                    float d = MathF.Sqrt((u - 35) * (u - 35) + (v - 22) * (v - 22)) - 9;
                    // The flame's tongue leans right as it rises, its axis going from u = 37 at v
                    // = 22 to 41 at v = 2. Its half width grows by 0.45 per unit and reaches 9,
                    // the radius of the round base, at v = 22.
                    float tip = MathF.Abs(u - 37 + (v - 22) * 0.2f) - (v - 2) * 0.45f;
                    return v < 22 ? MathF.Max(tip, 2 - v) : d;
                }, Paint.Vertical(H(0xFFF080), H(0xF04010)));
                c.Circle(35, 23, 4, H(0xFFFFD0));
                break;
            case 55: // moon shard
                c.Poly(Paint.Radial(H(0xFFFFF0), H(0xE8D870)), 30, 4, 44, 18, 40, 50, 26, 60, 18, 34);
                c.Poly(H(0xFFFFFF, 0.6f), 30, 4, 32, 30, 18, 34);
                c.Circle(36, 30, 3, H(0xD8C860, 0.7f));
                c.Circle(28, 44, 2, H(0xD8C860, 0.7f));
                c.Star(50, 10, 3, 0.4f, 4, H(0xFFFFFF));
                break;
            case 56: // T-shirt
                c.Poly(S(0xF0F0F0, 0.25f), 20, 8, 26, 6, 32, 12, 38, 6, 44, 8, 60, 20, 52, 30, 46, 26, 46, 58, 18, 58, 18, 26, 12, 30, 4, 20);
                c.Box(32, 36, 8, 8, 2, H(0xE03030));
                c.Curve(26, 6, 32, 14, 38, 6, 1.5f, 1.5f, H(0xA0A0A0), 6);
                break;
            case 57: // water drops
                c.Circle(28, 36, 18, Paint.Radial(H(0xE0F4FF, 0.9f), H(0x3890E0, 0.85f)));
                c.Circle(48, 16, 8, Paint.Radial(H(0xE0F4FF, 0.9f), H(0x3890E0, 0.85f)));
                c.Circle(50, 48, 5, Paint.Radial(H(0xE0F4FF, 0.9f), H(0x3890E0, 0.85f)));
                c.Ellipse(22, 28, 5, 3, H(0xFFFFFF, 0.9f), -0.6f);
                c.Circle(45, 13, 2, H(0xFFFFFF, 0.9f));
                break;
            case 58: // cape
                c.Fill(8, 6, 56, 60, (u, v) =>
                {
                    // Half width of the cape, 10 at the collar and 0.42 more per unit down. The
                    // darker fill below repeats this formula with 4 taken off each side, so a
                    // change of slope is needed in both.
                    float w = 10 + (v - 10) * 0.42f;
                    // The sine gives the hem a wave of 3 units up and down that repeats about
                    // every 12.6 units across.
                    return MathF.Max(MathF.Abs(u - 32) - w, MathF.Max(10 - v, v - 54 - 3 * MathF.Sin(u * 0.5f)));
                }, Paint.Vertical(H(0xD02838), H(0x801020)));
                c.Fill(8, 6, 56, 60, (u, v) => MathF.Max(MathF.Abs(u - 32) - (10 + (v - 10) * 0.42f) + 4, MathF.Max(13 - v, v - 50)), H(0x401020, 0.6f));
                c.Box(32, 10, 12, 3, 2, H(0xE0B040));
                c.Circle(32, 10, 3, H(0x40A0E0));
                break;
            case 59: // fluffy tail
                c.Curve(10, 56, 14, 18, 44, 12, 14, 22, Paint.Vertical(H(0xF0A050), H(0xD87830)));
                c.Circle(48, 14, 9, H(0xFFF8F0));
                c.Curve(20, 48, 20, 30, 36, 20, 2, 2, H(0xFFE0B0, 0.6f));
                break;
            case 60: // needle and thread
                c.Line(12, 54, 50, 10, 3, S(0xD8DCE8, 0.5f));
                c.Poly(H(0xD8DCE8), 10, 56, 14, 54, 12, 52);
                c.Ellipse(48, 12, 3, 1.2f, H(0x404050), -0.86f);
                // The thread starts at the eye of the needle, (48, 12), and its two curves join at
                // (36, 40).
                c.Curve(48, 12, 60, 30, 36, 40, 1.5f, 1.5f, H(0xD03030));
                c.Curve(36, 40, 20, 46, 28, 58, 1.5f, 1.5f, H(0xD03030));
                break;
            case 61: // broom
                c.Line(46, 6, 26, 40, 3.5f, S(0x8A5A30));
                c.Poly(S(0xE0C060), 26, 36, 32, 40, 24, 62, 6, 54);
                for (int i = 0; i < 5; i++) c.Line(28 - i * 1.5f, 40, 10 + i * 3.5f, 56 + i, 1, H(0xA88830));
                c.Box(28, 38, 4, 2, 1, H(0xC03030), 0.52f);
                break;
            case 62: // celestial robe (floating scarf)
                // The first two bands meet at (40, 28) and read as one scarf. Alphas of 0.7 and
                // 0.8 let the crossings show through.
                c.Curve(6, 50, 24, 4, 40, 28, 7, 5, H(0xD8F0FF, 0.8f));
                c.Curve(40, 28, 56, 52, 60, 14, 5, 3, H(0xF8D8F8, 0.8f));
                c.Curve(10, 40, 30, 30, 50, 58, 3, 2, H(0xFFF0A0, 0.7f));
                c.Star(44, 10, 3, 0.4f, 4, H(0xFFFFFF));
                break;
            case 63: // earmuffs
                c.Curve(14, 36, 32, -2, 50, 36, 4, 4, S(0x707888));
                // The cups are painted after the band so that they cover its ends at (14, 36) and
                // (50, 36).
                c.Circle(14, 38, 11, S(0xF07090));
                c.Circle(50, 38, 11, S(0xF07090));
                c.Circle(14, 38, 7, H(0xFFFFFF, 0.35f));
                c.Circle(50, 38, 7, H(0xFFFFFF, 0.35f));
                break;
            case 64: // mochi pestle
                c.Line(34, 28, 20, 60, 5, S(0xB07840));
                c.Box(36, 18, 22, 8, 4, S(0xC89058), -0.2f);
                c.Ellipse(15, 23, 3, 7.5f, H(0xE8B878), -0.2f);
                c.Ellipse(57, 14, 3, 7.5f, H(0xA06830), -0.2f);
                break;
            case 65: // dango
                // The stick goes first and shows only at the ends: the dumplings are 17 units
                // apart with radius 9, so they overlap by 1 and hide it between them.
                c.Line(32, 4, 32, 62, 2.5f, H(0xC8A060));
                c.Circle(32, 15, 9, S(0xF8A0B8, 0.25f));
                c.Circle(32, 32, 9, S(0xFFFFF4, 0.2f));
                c.Circle(32, 49, 9, S(0x90C870, 0.25f));
                break;
            case 66: // paper charm
                c.Box(32, 32, 12, 27, 1, S(0xF8F0D0, 0.15f), 0.12f);
                c.Circle(32, 14, 5, H(0xD02020));
                c.Stroke(2, H(0xD02020), 28, 24, 36, 26, 28, 32, 36, 34, 28, 40, 34, 48);
                c.Line(32, 20, 32, 52, 1.2f, H(0xD02020, 0.6f));
                break;
        }
    }
}
