/*
 * Turns an id and a type string into finished pixel pictures. Sprite and Portrait are the two ways
 * in: each sets a canvas view, lets Draw paint in design units, adds an ink outline and exports
 * the image. Draw tries special ids first, then special types, and otherwise hands over to
 * DrawFigure, which builds a humanoid from the colours and style numbers in a fresh Look. Shapes
 * are painted back to front, so the order of calls decides what covers what. Nothing carries over
 * between calls except the fixed palettes.
 */
using Game.Runtime;

namespace Game.Art;

/// <summary>
/// Character pictures. The body (silhouette, weapon, aura) follows the character type so a glance tells
/// an attacker from a healer; colours, hair, eyes and headgear follow the identifier so two characters of
/// one type still differ. Drawn facing left (towards the party); party sprites are the mirror image.
/// Design space is 100 x 100 units, feet near y = 94.
/// </summary>
public static class CharacterArt
{
    public const int SpriteSize = 128;
    /// <summary>
    /// Doubles as the reference size for Portrait, which scales its pixel widths against it. As a
    /// default argument it is also compiled into callers, so they need rebuilding after a change.
    /// </summary>
    public const int PortraitSize = 128;

    /// <summary>
    /// Battle sprite; <paramref name="party"/> mirrors it to face right, towards the enemies (except the
    /// empty slot, the defeated puff and the question-mark shapes, which face nowhere).
    /// </summary>
    public static PixelImage Sprite(int id, string type, bool party = false)
    {
        using var c = new Canvas(SpriteSize, SpriteSize);
        // Maps the 100 unit design space onto 128 pixels, a scale of 1.28, so feet at y = 94 land
        // near pixel row 120.
        c.SetView(SpriteSize / 100f, 0, 0);
        Draw(c, id, type);
        // Outlining comes after all drawing so that the line follows the finished silhouette
        // rather than each separate part.
        c.Outline(Col.Ink.WithA(0.9f), 1);
        // pictures with a question mark or nothing to face keep their writing the right way round
        bool keep = id is 0 or 72 || type is "謎型" or "???";
        // Mirroring is left to the export, so the drawing code needs just one facing.
        return c.ToImage(party && !keep);
    }

    /// <summary>Head-and-shoulders close-up on a backdrop coloured by type; <paramref name="size"/> other than
    /// the game's 128 pixels draws the same picture larger (the desktop icon).</summary>
    public static PixelImage Portrait(int id, string type, int size = PortraitSize)
    {
        int n = size;
        // Ratio to the 128 pixel reference. Widths given in pixels are multiplied by it so that
        // larger pictures keep their proportions: size 256 gives k = 2, hence a 6 pixel frame and
        // a 4 pixel outline.
        float k = n / (float)PortraitSize;
        using var bg = new Canvas(n, n);
        var tc = TypeColour(type);
        var look = Look.Of(id, type);
        float h = look.Hue;
        bg.Each((x, y) =>
        {
            // Distance from a point slightly above the middle, as a fraction of the picture size.
            // The backdrop goes from the light tint at d = 0 to the dark shade at d = 0.625, where
            // d * 1.6 reaches 1; the clamp holds it there out to the corners.
            float dx = x - n * 0.5f, dy = y - n * 0.42f, d = MathF.Sqrt(dx * dx + dy * dy) / n;
            var inner = tc.Tint(0.45f);
            var c = inner.Lerp(tc.Mul(0.55f), Math.Clamp(d * 1.6f, 0, 1));
            // faint diagonal stripes in the character's own hue
            if ((int)((x + y) / k + (int)(h * 40)) / 9 % 2 == 0) c = c.Lerp(Col.Hsv(h, 0.35f, 0.95f), 0.12f);
            return c;
        });
        // The figure gets its own canvas so that the outline traces the figure alone; on the
        // backdrop's canvas there would be no silhouette to follow.
        using var fig = new Canvas(n, n);
        // Shapes without a normal head and shoulders are shown whole instead of cropped. The ids
        // repeat those that Draw sends to its own shape methods, apart from the clones 66 and 67,
        // which are humanoid; a new special shape has to be considered in both places.
        bool whole = id is 0 or 72 or 73 or 74 or (>= 62 and <= 65) or 85 or 86 or 88 or 89 or 91 or 99 or 100 || type is "謎型" or "???";
        // The divisor is how many design units fit across the picture. The whole view shows 84
        // units, x from 8 to 92 and y from 12 to 96 (22 to 106 for id 72). The close-up shows 64
        // units, x from 18 to 82 and y from 2 to 66, which frames a head centred at (50, 36).
        float s = whole ? n / 84f : n / 64f;
        if (whole) fig.SetView(s, -8 * s, -(id == 72 ? 22 : 12) * s);
        else fig.SetView(s, -18 * s, -2 * s);
        Draw(fig, id, type);
        // The minimum of 1 keeps an outline on small pictures: at size 32, 2 * k is 0.5 and would
        // round to 0.
        fig.Outline(Col.Ink.WithA(0.9f), Math.Max(1, (int)MathF.Round(2 * k)));
        bg.DrawOver(fig);
        // frame edge
        bg.SetView(1, 0, 0);
        // The view was just reset so that units are pixels here. The function gives the distance
        // to the nearest edge less 3 * k, which is negative, and so painted, only in a band 3 * k
        // wide along the border. Coming after DrawOver, the frame also covers any part of the
        // figure that reaches the edge.
        bg.Fill(0, 0, n, n, (u, v) => MathF.Min(MathF.Min(u, v), MathF.Min(n - u, n - v)) - 3f * k, tc.Mul(0.45f));
        return bg.ToImage();
    }

    /// <summary>
    /// Gives the base colour for the portrait backdrop and frame. A type without an entry,
    /// including "???" and the empty string, gets grey rather than an error.
    /// </summary>
    public static Col TypeColour(string type) => type switch
    {
        "攻撃型" => Col.Hex(0xE05040),
        "超攻撃型" => Col.Hex(0xC01830),
        "特攻型" => Col.Hex(0xF08020),
        "妨害型" => Col.Hex(0x8050C0),
        "超妨害型" => Col.Hex(0x5A2890),
        "耐久型" => Col.Hex(0x4070C0),
        "超耐久型" => Col.Hex(0x2A4A90),
        "支援型" => Col.Hex(0xE0C040),
        "超支援型" => Col.Hex(0xE8A010),
        "回復型" => Col.Hex(0x50C070),
        "超回復型" => Col.Hex(0x20A060),
        "特殊型" => Col.Hex(0x30B0C0),
        "究極型" => Col.Hex(0xD0A030),
        "最強型" => Col.Hex(0x901020),
        "幸運型" => Col.Hex(0x60D040),
        "正体不明" => Col.Hex(0x404050),
        "謎型" => Col.Hex(0xC060A0),
        _ => Col.Hex(0x808080),
    };

    /// <summary>What the identifier decides: colours, hair, eyes, headgear.</summary>
    internal sealed class Look
    {
        /// <summary>
        /// Root of most generated colours, from 0 up to but not including 1 for ids of zero or
        /// more. Special shapes may overwrite single colours later, and that does not move the hue.
        /// </summary>
        public float Hue;
        public Col Skin, Hair, Outfit, Accent, Eye, Metal;
        /// <summary>
        /// Style numbers picked apart by the switches in DrawHead and DrawBackHair. Look.Of yields
        /// hair 0 to 7, gear 0 to 9, eyes 0 to 4 and mouth 0 to 3 for ids of zero or more; eye
        /// styles 5 and 6 come only from overrides for particular characters.
        /// </summary>
        public int HairStyle, Gear, EyeStyle, Mouth;
        public float Height; // 0.92 .. 1.06

        private static readonly Col[] Skins =
        [
            Col.Hex(0xFFE0C8), Col.Hex(0xF8D0B0), Col.Hex(0xF0C098), Col.Hex(0xFFE8DC), Col.Hex(0xD8A880), Col.Hex(0xE8F0FF),
        ];

        private static readonly Col[] NaturalHair =
        [
            Col.Hex(0x302028), Col.Hex(0x6A4028), Col.Hex(0xF0D070), Col.Hex(0xE8E8F0), Col.Hex(0xA04030), Col.Hex(0x404868),
        ];

        public static Look Of(int id, string type)
        {
            // Seeding from the id alone gives a character the same look on each call. The draws
            // below share one sequence, so adding, removing or reordering one changes the colours
            // that follow it for existing characters.
            var r = new ArtRandom((ulong)(id * 7919 + 17));
            var k = new Look();
            // Steps by the golden ratio, which keeps neighbouring ids far apart in hue: ids 1, 2
            // and 3 give about 0.75, 0.37 and 0.98.
            k.Hue = (id * 0.618034f + 0.13f) % 1f;
            // Picks among the first four skins. Ids that leave 5 when divided by 11, such as 5 or
            // 16, move the pick two places on, which is how the last two skins can be reached.
            k.Skin = Skins[r.I(0, 4) + (id % 11 == 5 ? 2 : 0) % Skins.Length];
            // About two in five get a natural colour, the rest a vivid one near their own hue. The
            // two branches take different numbers of draws, so the choice also influences the
            // colours picked after it.
            k.Hair = r.F() < 0.4f ? NaturalHair[r.I(0, NaturalHair.Length)] : Col.Hsv(k.Hue + r.F(-0.12f, 0.12f), r.F(0.45f, 0.8f), r.F(0.55f, 0.95f));
            // Half a turn round the colour wheel from the character's hue, give or take a tenth,
            // so that clothes contrast with vivid hair. The sum can pass 1, so this relies on
            // Col.Hsv accepting hues beyond that.
            k.Outfit = Col.Hsv(k.Hue + 0.5f + r.F(-0.1f, 0.1f), r.F(0.5f, 0.8f), r.F(0.6f, 0.9f));
            k.Accent = Col.Hsv(k.Hue + r.F(0.2f, 0.35f), 0.7f, 0.95f);
            k.Eye = Col.Hsv(k.Hue + r.F(-0.3f, 0.3f), 0.8f, r.F(0.6f, 0.9f));
            k.Metal = r.F() < 0.5f ? Col.Hex(0xC8D0E0) : Col.Hex(0xE0B850);
            // The styles come from plain arithmetic on the id and not from the random sequence, so
            // changing the draws above leaves them alone. Id 14 gives hair 14 % 8 = 6, eyes (1 +
            // 14) % 5 = 0, gear (42 + 1) % 10 = 3 and mouth 4 % 4 = 0.
            k.HairStyle = id % 8;
            k.EyeStyle = (id / 8 + id) % 5;
            k.Gear = (id * 3 + id / 10) % 10;
            k.Mouth = (id / 3) % 4;
            k.Height = 0.92f + (id * 37 % 15) / 100f;
            return k;
        }
    }

    /// <summary>Draws the character into design space.</summary>
    internal static void Draw(Canvas c, int id, string type)
    {
        // These ids need no Look, so they are settled before one is made. Ids are tested ahead of
        // types throughout: an id with its own shape keeps it whatever type it is given.
        switch (id)
        {
            case 0: DrawEmpty(c); return;
            case 72: DrawPuff(c); return;
            case 73: DrawSaucer(c, Col.Hex(0xD04848), 0); return;
            case 74: DrawSaucer(c, Col.Hex(0x48B070), 1); return;
        }
        // Look.Of returns a new object each time, so the changes made to it below and in DrawDoll
        // affect this one drawing only.
        var k = Look.Of(id, type);
        switch (id)
        {
            // In the paired ids the first of the two passes true, which selects the red, brass,
            // silver or left-hand variant.
            case 62 or 63: DrawDoll(c, k, id == 62); return;
            case 64 or 65: DrawRobot(c, k, id == 64); return;
            case 66 or 67: DrawClone(c, id == 66); return;
            case 85 or 86: DrawHand(c, id == 85); return;
            case 88: DrawBeast(c); return;
            case 89 or 99 or 100: DrawHead(c, id); return;
            case 91: DrawWolf(c); return;
            // This case alone ends in break instead of return: it swaps the skin and selects the
            // hollow eyes, then carries on to the choice by type.
            case 35: k.Skin = Col.Hex(0xEDE8DC); k.EyeStyle = 5; break;
        }
        switch (type)
        {
            case "正体不明": DrawShadow(c, k); return;
            case "謎型": DrawBlob(c, k); return;
            case "???": DrawMannequin(c, k); return;
        }
        DrawFigure(c, k, type);
    }

    /// <summary>
    /// Paints a humanoid in layers: aura, back hair, far arm, legs, body, head, near arm and
    /// finally the held item. Moving a step changes what it hides. A type unknown to the switches,
    /// such as the empty one from DrawDoll, yields a plain slim body without aura, holding the
    /// default wand.
    /// </summary>
    private static void DrawFigure(Canvas c, Look k, string type)
    {
        // Centre and radius of the head. The hair, face and headgear are placed relative to these,
        // but auras, body and held items use fixed coordinates, as do the eyes in DrawClone, so
        // moving the head means adjusting those too.
        float hx = 50, hy = 36, hr = 19;
        bool robe = type is "妨害型" or "超妨害型" or "回復型" or "超回復型";
        bool dress = type is "支援型" or "超支援型";
        bool stout = type is "耐久型" or "超耐久型";
        bool big = type is "超攻撃型" or "最強型" or "究極型" or "超耐久型";
        // Stout is tested first because "超耐久型" is both stout and big and should get the widest
        // body, 19. Robes and dresses have fixed widths of their own and ignore this value.
        float bodyW = stout ? 19 : big ? 16 : 13;
        var outfit = Paint.Shaded(k.Outfit);
        var dark = k.Outfit.Mul(0.6f);

        // aura and things behind the body
        switch (type)
        {
            case "究極型":
                c.Circle(50, 55, 46, Paint.Radial(Col.Hex(0xFFE890, 0.55f), Col.Hex(0xFFB030, 0f)));
                c.Ring(50, 50, 40, 2.5f, Col.Hex(0xFFE070, 0.7f));
                // The cape belongs in this early switch because it must lie behind the legs and
                // body.
                c.Poly(Paint.Vertical(Col.Hex(0xA01830), Col.Hex(0x500818)), 36, 56, 64, 56, 78, 95, 22, 95);
                break;
            case "最強型":
                for (int i = 0; i < 7; i++)
                {
                    // Since y grows downwards, -PI / 2 points straight up. The middle flame, i =
                    // 3, stands upright with its tip at (50, 10), and the others lean away in
                    // steps of 0.42 radians, three to each side.
                    float a = -MathF.PI / 2 + (i - 3) * 0.42f;
                    c.Poly(Paint.Vertical(Col.Hex(0xFFD040, 0.9f), Col.Hex(0xE02010, 0.2f)),
                        50 + MathF.Cos(a) * 20, 60 + MathF.Sin(a) * 12,
                        50 + MathF.Cos(a) * 47, 58 + MathF.Sin(a) * 48,
                        50 + MathF.Cos(a + 0.2f) * 22, 60 + MathF.Sin(a + 0.2f) * 14);
                }
                break;
            case "超攻撃型":
                c.Circle(50, 58, 42, Paint.Radial(Col.Hex(0xFF4030, 0.45f), Col.Hex(0xFF2010, 0f)));
                break;
            case "超妨害型":
                c.Circle(50, 55, 44, Paint.Radial(Col.Hex(0x6020A0, 0.5f), Col.Hex(0x200040, 0f)));
                for (int i = 0; i < 3; i++)
                {
                    float ex = 16 + i * 34, ey = 20 + (i % 2) * 10;
                    c.Ellipse(ex, ey, 7, 4.5f, Col.Hex(0xF0E0FF));
                    c.Circle(ex - 1, ey, 2.8f, Col.Hex(0xC01060));
                }
                break;
            case "超支援型":
            case "支援型":
                {
                    // The stronger type enlarges the same wings by half and adds one on the left
                    // plus a halo. The plain type has wings only on the right, behind a figure
                    // that faces left.
                    float span = type == "超支援型" ? 1.5f : 1f;
                    var wing = Paint.Vertical(Col.Hex(0xFFFFFF, 0.95f), k.Accent.Tint(0.5f).WithA(0.85f));
                    c.Ellipse(64, 50, 12 * span, 22 * span, wing, -0.6f);
                    c.Ellipse(70, 62, 10 * span, 16 * span, wing, -1.0f);
                    if (type == "超支援型")
                    {
                        c.Ellipse(34, 48, 12 * span, 22 * span, wing, 0.6f);
                        c.Ring(50, 12, 11, 3, Col.Hex(0xFFF090));
                    }
                    break;
                }
            case "超回復型":
                c.Circle(50, 55, 44, Paint.Radial(Col.Hex(0xC0FFD0, 0.6f), Col.Hex(0x60E090, 0f)));
                c.Ring(50, 13, 12, 3, Col.Hex(0xFFF4A0));
                break;
            case "回復型":
                c.Circle(50, 55, 38, Paint.Radial(Col.Hex(0xE0FFE8, 0.5f), Col.Hex(0xA0F0C0, 0f)));
                break;
            case "特殊型":
                for (int i = 0; i < 4; i++)
                {
                    // Four orbs a quarter turn apart on a flattened orbit. The hue sets the
                    // starting angle, between 0 and 6 radians, so characters of this type have
                    // them in different places.
                    float a = i * MathF.PI / 2 + k.Hue * 6;
                    c.Circle(50 + MathF.Cos(a) * 38, 55 + MathF.Sin(a) * 20, 5, Paint.Radial(Col.White, k.Accent));
                }
                break;
            case "幸運型":
                // The tail uses the hair paint to match the animal ears that DrawHead gives this
                // type.
                c.Curve(62, 82, 84, 80, 80, 56, 7, 4, Paint.Shaded(k.Hair));
                break;
            case "特攻型":
                c.Curve(58, 56, 76, 52, 92, 62, 8, 3, k.Accent);
                break;
        }

        DrawBackHair(c, k, hx, hy, hr);

        // back arm
        var skin = Paint.Shaded(k.Skin, 0.25f);
        // A stout body reaches x = 69 on this side, so the far hand is moved out from 66 to 71 to
        // stay visible.
        c.Line(60, 60, 66 + (stout ? 5 : 0), 74, 7, outfit);
        c.Circle(66 + (stout ? 5 : 0), 76, 4, skin);

        // legs and feet
        float footY = 93;
        // A robe falls to y = 95, below the feet, so legs are drawn only for the other bodies.
        if (!robe)
        {
            c.Line(44, 78, 42, footY - 3, 7, Paint.Shaded(dark));
            c.Line(56, 78, 57, footY - 3, 7, Paint.Shaded(dark));
            // Each foot is centred 2 units left of the end of its leg, so the feet point the way
            // the figure faces.
            c.Ellipse(40, footY - 1, 7, 3.5f, Paint.Shaded(k.Accent.Mul(0.55f)));
            c.Ellipse(55, footY - 1, 7, 3.5f, Paint.Shaded(k.Accent.Mul(0.55f)));
        }

        // body
        if (robe)
        {
            // Half the width of the hem. Box likewise takes half sizes around a centre, so the
            // band below spans exactly the bottom edge of the robe.
            float w = type == "超妨害型" ? 26 : 22;
            c.Poly(outfit, 50 - 10, 53, 50 + 10, 53, 50 + w, 95, 50 - w, 95);
            c.Box(50, 94, w, 2.5f, 2, dark);
            c.Poly(k.Accent, 48, 54, 52, 54, 55, 94, 45, 94);
        }
        else if (dress)
        {
            c.Box(50, 62, 10, 9, 4, outfit);
            c.Poly(Paint.Shaded(k.Outfit.Tint(0.15f)), 41, 66, 59, 66, 70, 86, 30, 86);
            // The line alternates between y = 85 and 87 around the skirt's edge at 86, which gives
            // a wavy trim.
            c.Stroke(2.5f, Col.White.WithA(0.8f), 31, 85, 40, 87, 50, 85, 60, 87, 69, 85);
        }
        else if (stout)
        {
            c.Ellipse(50, 68, bodyW, 16, outfit);
            c.Box(50, 68, bodyW - 2, 2.5f, 1, k.Metal);
        }
        else
        {
            // A torso whose shoulders are 0.7 of its hem: half widths of 9.1 and 13 for a normal
            // body, 11.2 and 16 for a big one. It ends at y = 82 and so covers the tops of the
            // legs, which start at 78.
            c.Poly(outfit, 50 - bodyW * 0.7f, 53, 50 + bodyW * 0.7f, 53, 50 + bodyW, 82, 50 - bodyW, 82);
            c.Box(50, 72, bodyW * 0.85f, 2.2f, 1, dark);
            c.Circle(50, 72, 2.6f, k.Metal);
        }
        // The stout test keeps "超耐久型", which also counts as big, from getting shoulder plates on
        // its round body.
        if (big && !stout)
        {
            // pauldrons
            c.Ellipse(36, 56, 8, 5, Paint.Shaded(k.Metal));
            c.Ellipse(64, 56, 8, 5, Paint.Shaded(k.Metal));
            if (type == "超攻撃型")
            {
                c.Poly(k.Metal, 30, 55, 34, 46, 38, 54);
                c.Poly(k.Metal, 62, 54, 66, 46, 70, 55);
            }
        }
        // collar in the accent colour
        c.Ellipse(50, 54, 9, 3.5f, k.Accent);

        DrawHead(c, k, type, hx, hy, hr);

        // front arm and what it holds
        c.Line(40, 60, 31, 70, 7, outfit);
        c.Circle(30, 71, 4, skin);
        DrawHeld(c, k, type);
    }

    /// <summary>
    /// Paints the humanoid head: hair mass, face, fringe, then headgear on top. The overload that
    /// takes an id is unrelated and draws the wolf-like heads.
    /// </summary>
    private static void DrawHead(Canvas c, Look k, string type, float hx, float hy, float hr)
    {
        var hair = Paint.Shaded(k.Hair);
        // The hair disc sits slightly right and the face ellipse left of centre and lower. With
        // the head at x = 50, hair spans 30 to 72 and the face 31 to 65, leaving 1 unit of hair in
        // front and 7 behind, which makes the head look turned to the left.
        c.Circle(hx + 1, hy, hr + 2, hair);

        // face
        c.Ellipse(hx - 2, hy + 3, hr - 2, hr - 3, Paint.Shaded(k.Skin, 0.2f));
        c.Ellipse(hx - 11, hy + 10, 3.5f, 2, Col.Hex(0xFF8090, 0.45f));
        c.Ellipse(hx + 5, hy + 10, 3.5f, 2, Col.Hex(0xFF8090, 0.35f));

        // eyes, looking left
        float e1 = hx - 10, e2 = hx + 3, ey = hy + 3;
        bool fierce = type is "攻撃型" or "超攻撃型" or "最強型" or "特攻型";
        // Style 2 is a cheerful closed eye, which would not suit an aggressive type, so those get
        // the slanted style 3 instead. Their other eye styles are left as they are.
        int style = fierce && k.EyeStyle == 2 ? 3 : k.EyeStyle;
        foreach (float ex in new[] { e1, e2 })
        {
            switch (style)
            {
                case 0:
                    c.Ellipse(ex, ey, 3.4f, 4.6f, Col.White);
                    c.Ellipse(ex - 0.8f, ey + 0.6f, 2.6f, 3.6f, Paint.Vertical(k.Eye.Mul(0.6f), k.Eye));
                    c.Circle(ex - 1.6f, ey - 1.4f, 1.1f, Col.White);
                    break;
                case 1:
                    c.Ellipse(ex, ey + 1, 3.6f, 1.6f, Col.Ink);
                    c.Circle(ex - 0.8f, ey + 0.9f, 1.2f, k.Eye);
                    break;
                case 2:
                    c.Curve(ex - 3.5f, ey + 1.5f, ex, ey - 2.5f, ex + 3.5f, ey + 1.5f, 1.6f, 1.6f, Col.Ink, 6);
                    break;
                case 3:
                    c.Poly(Col.White, ex - 3.8f, ey - 2.2f, ex + 3.6f, ey - 0.2f, ex + 3, ey + 3.5f, ex - 3.4f, ey + 3.5f);
                    c.Circle(ex - 0.6f, ey + 1.3f, 2.2f, k.Eye);
                    c.Line(ex - 4.5f, ey - 3.4f, ex + 4, ey - 1.2f, 1.6f, Col.Ink);
                    break;
                case 5: // hollow sockets
                    c.Ellipse(ex, ey + 0.5f, 3.6f, 4.4f, Col.Ink);
                    c.Circle(ex - 0.6f, ey + 0.8f, 1.2f, Col.Hex(0xFF3030));
                    break;
                case 6: // doll's buttons
                    c.Circle(ex, ey + 0.5f, 3.4f, Col.Ink);
                    c.Line(ex - 1.6f, ey - 1.1f, ex + 1.6f, ey + 2.1f, 0.9f, Col.Hex(0xE0E0E0));
                    c.Line(ex + 1.6f, ey - 1.1f, ex - 1.6f, ey + 2.1f, 0.9f, Col.Hex(0xE0E0E0));
                    break;
                // Of the styles that Look.Of produces, 4 is the one that arrives here.
                default:
                    c.Ellipse(ex, ey, 3.4f, 4.6f, Col.White);
                    c.Ellipse(ex - 0.6f, ey + 0.5f, 2.7f, 3.7f, k.Eye);
                    c.Star(ex - 0.6f, ey + 0.4f, 2.2f, 0.45f, 4, Col.White);
                    break;
            }
        }
        // mouth
        float mx = hx - 5, my = hy + 12;
        switch (k.Mouth)
        {
            case 0: c.Curve(mx - 2.5f, my, mx, my + 2, mx + 2.5f, my, 1.2f, 1.2f, Col.Ink, 5); break;
            case 1: c.Ellipse(mx, my + 0.5f, 2, 1.6f, Col.Hex(0xA03040)); break;
            case 2: c.Line(mx - 2, my + 0.5f, mx + 2, my + 0.5f, 1.1f, Col.Ink); break;
            default: c.Poly(Col.Hex(0xA03040), mx - 2.5f, my - 0.5f, mx + 2.5f, my - 0.5f, mx, my + 2.5f); break;
        }

        // bangs
        switch (k.HairStyle)
        {
            // Only styles 0, 3 and 5 have a fringe of their own. Styles 1, 2, 4 and 7 take the
            // side-swept one here and get their distinctive part from DrawBackHair, so a new style
            // may need a case in both methods.
            case 0: // spiky
                c.Poly(hair, hx - 20, hy - 2, hx - 16, hy - 18, hx - 10, hy - 6, hx - 6, hy - 22, hx, hy - 7, hx + 6, hy - 22, hx + 10, hy - 6, hx + 18, hy - 16, hx + 21, hy);
                break;
            case 3: // bob with straight fringe
                c.Box(hx - 1, hy - 10, hr + 1, 7, 6, hair);
                c.Box(hx - 19, hy + 4, 3.5f, 12, 3, hair);
                c.Box(hx + 17, hy + 4, 3.5f, 12, 3, hair);
                break;
            case 5: // messy
                // Five overlapping tufts from hx - 16 to hx + 16, every second one 3 units lower,
                // with the tilt running from -1 to 1 radian so that they fan outwards.
                for (int i = 0; i < 5; i++)
                    c.Ellipse(hx - 16 + i * 8, hy - 9 + (i % 2) * 3, 6, 5, hair, 0.5f * (i - 2));
                break;
            default: // side-swept fringe
                c.Poly(hair, hx - 21, hy + 4, hx - 17, hy - 14, hx - 2, hy - 21, hx + 16, hy - 14, hx + 21, hy + 2, hx + 8, hy - 8, hx - 4, hy - 4, hx - 12, hy - 6);
                break;
        }
        // The shine goes over the fringe but under the headgear, which is painted next.
        c.Curve(hx - 12, hy - 14, hx - 2, hy - 19, hx + 9, hy - 16, 2, 1, k.Hair.Tint(0.45f).WithA(0.7f), 6);

        // Some types force their headgear so that they stay recognisable; the rest keep the one
        // from the id. For "妨害型" the eye style decides: 0 and 3 give the hood, 1 and 4 the pointed
        // hat, and 2 keeps the character's own gear.
        int gear = type switch
        {
            "究極型" => 5,
            "最強型" => 3,
            "幸運型" => 4,
            "超耐久型" => 6,
            "妨害型" => k.EyeStyle % 3 == 0 ? 7 : k.EyeStyle % 3 == 1 ? 1 : k.Gear,
            "超妨害型" => 7,
            _ => k.Gear,
        };
        switch (gear)
        {
            case 1: // pointed hat
                c.Ellipse(hx, hy - 16, 27, 5, Paint.Shaded(dark(k)));
                // The last two points lie to the right of the crown's middle, so the tip bends
                // backwards from the direction of the face.
                c.Poly(Paint.Shaded(dark(k)), hx - 15, hy - 17, hx + 13, hy - 17, hx + 12, hy - 40, hx + 20, hy - 46);
                c.Box(hx - 1, hy - 19, 14, 2, 1, k.Accent);
                break;
            case 2: // bow
                c.Poly(k.Accent, hx + 8, hy - 18, hx + 22, hy - 26, hx + 20, hy - 12);
                c.Poly(k.Accent, hx + 8, hy - 18, hx - 2, hy - 28, hx, hy - 14);
                c.Circle(hx + 8, hy - 18, 2.5f, k.Accent.Mul(0.75f));
                break;
            case 3: // horns
                c.Curve(hx - 12, hy - 14, hx - 18, hy - 28, hx - 8, hy - 36, 6, 1.5f, Paint.Vertical(Col.Hex(0xF0E0C0), Col.Hex(0x807060)));
                c.Curve(hx + 10, hy - 15, hx + 18, hy - 28, hx + 10, hy - 36, 6, 1.5f, Paint.Vertical(Col.Hex(0xF0E0C0), Col.Hex(0x807060)));
                break;
            case 4: // animal ears
                // The outer ears share the hair paint so that they look grown on; the smaller pink
                // triangles are painted over them.
                c.Poly(hair, hx - 17, hy - 8, hx - 16, hy - 32, hx - 3, hy - 16);
                c.Poly(hair, hx + 5, hy - 16, hx + 18, hy - 31, hx + 19, hy - 7);
                c.Poly(Col.Hex(0xFFB0C0), hx - 14, hy - 12, hx - 14, hy - 26, hx - 7, hy - 16);
                c.Poly(Col.Hex(0xFFB0C0), hx + 8, hy - 16, hx + 16, hy - 25, hx + 16, hy - 11);
                break;
            case 5: // crown
                c.Poly(Paint.Vertical(Col.Hex(0xFFF0A0), Col.Hex(0xD09020)), hx - 12, hy - 16, hx - 14, hy - 32, hx - 6, hy - 24, hx, hy - 35, hx + 6, hy - 24, hx + 14, hy - 32, hx + 12, hy - 16);
                c.Circle(hx, hy - 21, 2.4f, Col.Hex(0xE02040));
                break;
            case 6: // helmet
                // Fill paints where the function is negative, within the given rectangle. Taking
                // the larger of two distances keeps only their overlap, here a disc and everything
                // above hy - 5, which leaves a dome. At (hx, hy - 10) the terms are -14 and -5, so
                // the point is inside; at (hx, hy) the second is 5, so the face stays free.
                c.Fill(hx - 23, hy - 24, hx + 23, hy + 2, (u, v) => MathF.Max(MathF.Sqrt((u - hx) * (u - hx) + (v - hy + 2) * (v - hy + 2)) - 22, v - (hy - 5)), Paint.Shaded(k.Metal));
                c.Box(hx, hy - 6, 22, 2.5f, 1, k.Metal.Mul(0.75f));
                c.Box(hx + 1, hy - 26, 2.5f, 5, 2, k.Accent);
                break;
            case 7: // hood
                c.Fill(hx - 26, hy - 26, hx + 26, hy + 22, (u, v) =>
                {
                    float outer = MathF.Sqrt((u - hx) * (u - hx) + (v - hy) * (v - hy)) - 24;
                    // The opening is a smaller disc moved 4 left and 5 down, towards the face.
                    // Negating its distance in the line below cuts it out of the outer disc, and
                    // the last term trims the cloth at hy + 20. The shift leaves the rim thicker
                    // at the back of the head.
                    float inner = MathF.Sqrt((u - hx + 4) * (u - hx + 4) + (v - hy - 5) * (v - hy - 5)) - 19;
                    return MathF.Max(MathF.Max(outer, -inner), v - hy - 20);
                }, Paint.Shaded(dark(k)));
                c.Poly(Paint.Shaded(dark(k)), hx + 14, hy - 18, hx + 36, hy - 6, hx + 20, hy + 2);
                break;
            case 8: // flower
                for (int i = 0; i < 5; i++)
                {
                    float a = i * MathF.Tau / 5;
                    c.Circle(hx - 12 + MathF.Cos(a) * 4, hy - 16 + MathF.Sin(a) * 4, 3.2f, Col.Hsv(k.Hue + 0.9f, 0.45f, 1f));
                }
                c.Circle(hx - 12, hy - 16, 2.4f, Col.Hex(0xFFD040));
                break;
            case 9: // antenna curl
                c.Curve(hx + 2, hy - 20, hx + 4, hy - 34, hx + 14, hy - 32, 2.5f, 2f, hair);
                c.Circle(hx + 14, hy - 32, 3.5f, k.Accent);
                break;
            case 0: // headband
                c.Box(hx, hy - 10, 20, 2.3f, 1, k.Accent, -0.08f);
                c.Poly(k.Accent, hx + 19, hy - 12, hx + 31, hy - 6, hx + 29, hy - 2, hx + 19, hy - 8);
                break;
        }
        // Shared by the hat and the hood so that both match. A static local function cannot
        // capture variables, which is why the look is passed in.
        static Col dark(Look k) => k.Outfit.Mul(0.55f);
    }

    /// <summary>Hair that hangs behind the body: drawn before it.</summary>
    private static void DrawBackHair(Canvas c, Look k, float hx, float hy, float hr)
    {
        var hair = Paint.Shaded(k.Hair);
        // Only these four styles have hair behind the body; the others draw nothing here and are
        // finished by the fringe in DrawHead.
        switch (k.HairStyle)
        {
            case 1: c.Box(hx + 3, hy + 14, hr + 1, 20, 9, Paint.Vertical(k.Hair, k.Hair.Mul(0.72f))); break; // long
            case 2: // twin tails
                c.Curve(hx - 14, hy - 6, hx - 30, hy + 10, hx - 22, hy + 32, 13, 5, hair);
                c.Curve(hx + 16, hy - 6, hx + 32, hy + 10, hx + 24, hy + 32, 13, 5, hair);
                break;
            case 4: c.Curve(hx + 15, hy - 10, hx + 34, hy + 2, hx + 28, hy + 26, 12, 4, hair); break; // ponytail
            case 7: c.Curve(hx - 10, hy + 8, hx - 14, hy + 20, hx - 8, hy + 32, 8, 5, hair); break; // braid
        }
    }

    /// <summary>
    /// Runs last in DrawFigure, so items cover the near hand and the body. Coordinates are fixed
    /// and assume the hand at (30, 71).
    /// </summary>
    private static void DrawHeld(Canvas c, Look k, string type)
    {
        var metal = Paint.Shaded(k.Metal, 0.4f);
        switch (type)
        {
            case "攻撃型":
                c.Poly(metal, 27, 70, 31, 68, 18, 34, 15, 32);
                c.Line(23, 74, 35, 66, 3, Col.Hex(0x604020));
                break;
            case "超攻撃型":
                c.Poly(metal, 27, 70, 31, 68, 14, 28, 10, 27);
                c.Line(23, 74, 35, 66, 3.5f, Col.Hex(0x402010));
                // A second blade that starts at the far hand, near (66, 76).
                c.Poly(metal, 69, 74, 72, 76, 88, 42, 90, 38);
                break;
            case "特攻型":
                c.Line(2, 58, 46, 72, 3, Col.Hex(0x805030));
                c.Poly(metal, 0, 57, 10, 54, 9, 61);
                break;
            case "妨害型":
            case "超妨害型":
                c.Line(24, 44, 28, 94, 3, Col.Hex(0x604030));
                c.Circle(24, 42, 6, Paint.Radial(Col.White, type == "超妨害型" ? Col.Hex(0xC02080) : k.Accent));
                // A dark pupil turns the orb of the staff into an eye, in keeping with the
                // floating eyes in this type's aura.
                if (type == "超妨害型") c.Circle(23, 42, 2.5f, Col.Ink);
                break;
            case "耐久型":
                c.Ellipse(27, 70, 12, 15, Paint.Shaded(k.Accent));
                c.Ellipse(27, 70, 8, 11, Paint.Shaded(k.Metal));
                c.Circle(27, 70, 3, k.Accent);
                break;
            case "超耐久型":
                c.Box(27, 70, 12, 19, 4, Paint.Shaded(k.Metal));
                c.Box(27, 70, 8, 15, 3, Paint.Shaded(k.Accent));
                c.Star(27, 68, 6, 0.45f, 5, k.Metal);
                break;
            case "支援型":
            case "超支援型":
                c.Box(28, 70, 7, 8, 1, Paint.Shaded(k.Accent), -0.2f);
                c.Box(28, 70, 5.5f, 6.5f, 1, Col.Hex(0xFFF8E0), -0.2f);
                if (type == "超支援型") c.Star(27, 58, 5, 0.45f, 4, Col.Hex(0xFFF080));
                break;
            case "回復型":
                c.Line(26, 46, 30, 94, 3, Col.Hex(0xD0B070));
                c.Box(26, 42, 2, 7, 1, Col.Hex(0xF04050));
                c.Box(26, 42, 7, 2, 1, Col.Hex(0xF04050));
                break;
            case "超回復型":
                c.Line(26, 48, 30, 94, 3, Col.Hex(0xF0D080));
                // Two circles side by side and a triangle pointing down form a heart.
                c.Circle(23, 42, 5.5f, Col.Hex(0xFF6080));
                c.Circle(29, 42, 5.5f, Col.Hex(0xFF6080));
                c.Poly(Col.Hex(0xFF6080), 18, 44, 34, 44, 26, 53);
                c.Star(14, 30, 4, 0.4f, 4, Col.White);
                c.Star(36, 28, 3, 0.4f, 4, Col.White);
                break;
            case "特殊型":
                c.Circle(26, 64, 6, Paint.Radial(Col.White, k.Accent));
                c.Ring(26, 64, 9, 1.5f, k.Accent.WithA(0.8f));
                break;
            case "究極型":
                c.Line(24, 40, 28, 92, 3, Col.Hex(0xE0B040));
                c.Star(24, 37, 7, 0.45f, 5, Paint.Radial(Col.White, Col.Hex(0xFFD040)));
                break;
            case "最強型":
                // A disc of radius 7 over the hand of radius 4 replaces it with a large bare fist
                // instead of a weapon.
                c.Circle(29, 71, 7, Paint.Shaded(Col.Hex(0x906060)));
                c.Line(25, 67, 33, 67, 1.5f, Col.Hex(0x402020));
                break;
            case "幸運型":
                for (int i = 0; i < 4; i++)
                {
                    // The offset of 0.78, about an eighth of a turn, places the four leaves on the
                    // diagonals.
                    float a = i * MathF.PI / 2 + 0.78f;
                    c.Circle(28 + MathF.Cos(a) * 3.5f, 62 + MathF.Sin(a) * 3.5f, 3.6f, Col.Hex(0x40B040));
                }
                c.Line(28, 64, 30, 72, 1.5f, Col.Hex(0x308030));
                break;
            // Dolls end up here too, because DrawDoll passes an empty type.
            default:
                // other types (summons and future ones) hold a simple wand
                c.Line(26, 54, 30, 74, 2.5f, Col.Hex(0x806040));
                c.Circle(26, 53, 3.5f, k.Accent);
                break;
        }
    }

    /// <summary>A small stitched doll in red (party side) or blue (enemy side).</summary>
    private static void DrawDoll(Canvas c, Look k, bool red)
    {
        // Overwrites what the id chose, so that the two dolls differ by side and not by character.
        // The empty type passed to DrawFigure matters as well: a named type could force other
        // headgear in place of the bow chosen here.
        k.Outfit = red ? Col.Hex(0xD03838) : Col.Hex(0x3858C8);
        k.Accent = Col.Hex(0xF8F0E0);
        k.Skin = Col.Hex(0xFFF0E8);
        k.Hair = red ? Col.Hex(0x3A2418) : Col.Hex(0xE8D070);
        k.EyeStyle = 6;
        k.Mouth = 2;
        k.Gear = 2;
        k.HairStyle = red ? 3 : 2;
        float s0 = c.Scale, ox = c.Ox, oy = c.Oy;
        // shrink about the feet: dolls stand smaller than their puppeteer
        c.SetView(s0 * 0.8f, ox + 50 * s0 * 0.2f, oy + 94 * s0 * 0.2f);
        DrawFigure(c, k, "");
        // The stitches are drawn before the view is restored, so they shrink and move with the
        // body.
        c.Stroke(1, Col.Ink, 41, 76, 44, 72, 47, 76, 50, 72, 53, 76, 56, 72, 59, 76);
        // The caller's view is put back so that anything drawn afterwards is not shrunk as well.
        c.SetView(s0, ox, oy);
    }

    /// <summary>
    /// Both robots share one shape; the flag changes only the metal and the colours of the chest
    /// light, eye and antenna tip.
    /// </summary>
    private static void DrawRobot(Canvas c, Look k, bool brass)
    {
        var metal = brass ? Col.Hex(0xD8A848) : Col.Hex(0x7890B0);
        var dark = metal.Mul(0.6f);
        c.Line(38, 80, 36, 92, 7, Paint.Shaded(dark));
        c.Line(60, 80, 62, 92, 7, Paint.Shaded(dark));
        c.Box(50, 68, 18, 15, 4, Paint.Shaded(metal));
        c.Circle(50, 68, 6, Paint.Radial(Col.White, brass ? Col.Hex(0xFF7030) : Col.Hex(0x40E0FF)));
        for (int i = 0; i < 3; i++) c.Circle(38 + i * 12, 80, 1.6f, dark);
        c.Line(32, 60, 24, 76, 6, Paint.Shaded(dark));
        c.Line(68, 60, 74, 76, 6, Paint.Shaded(dark));
        c.Circle(24, 78, 5, Paint.Shaded(metal));
        c.Circle(74, 78, 5, Paint.Shaded(metal));
        c.Box(50, 40, 16, 13, 5, Paint.Shaded(metal));
        // The visor is centred 4 units left of the head and the lit eye lies near its left end,
        // which gives a symmetrical box a direction to face.
        c.Box(46, 40, 11, 4, 2, Col.Hex(0x101820));
        c.Circle(40, 40, 2.6f, brass ? Col.Hex(0xFF9040) : Col.Hex(0x60F0FF));
        c.Line(50, 27, 50, 18, 2, dark);
        c.Circle(50, 17, 3, brass ? Col.Hex(0xFF5050) : Col.Hex(0x50FF80));
        c.Circle(66, 40, 3.5f, Paint.Shaded(dark));
        c.Box(50, 54, 6, 2, 1, dark);
        _ = k;
    }

    /// <summary>A mirror image: a fighter's shape in silver glass (party side) or in shadow (enemy side).</summary>
    private static void DrawClone(Canvas c, bool silver)
    {
        // The fighter is painted on a separate canvas so that recolouring touches its pixels only.
        // Size and view are copied from the target, so the result lines up when laid over it.
        using var tmp = new Canvas(c.W, c.H);
        tmp.SetView(c.Scale, c.Ox, c.Oy);
        // A fixed look and type give both clones the same outline, whichever id is being drawn;
        // only the recolouring tells them apart.
        DrawFigure(tmp, Look.Of(14, "特殊型"), "攻撃型");
        var lo = silver ? Col.Hex(0x7080A0) : Col.Hex(0x100818);
        var hi = silver ? Col.Hex(0xF0F8FF) : Col.Hex(0x8040A0);
        // Four floats per pixel: red, green, blue and alpha, with the colours already multiplied
        // by alpha. That is why brightness is divided by alpha below and the new colour is
        // multiplied by the new alpha.
        for (int i = 0; i < tmp.Px.Length; i += 4)
        {
            float a = tmp.Px[i + 3];
            // Empty pixels stay empty, and skipping them avoids a division by zero in the next
            // step.
            if (a <= 0) continue;
            // Weighted brightness between 0 and 1, with weights that add up to 1. A half
            // transparent mid grey is stored as 0.25 in each channel with alpha 0.5, which gives
            // 0.25 / 0.5 = 0.5.
            float l = (tmp.Px[i] * 0.3f + tmp.Px[i + 1] * 0.55f + tmp.Px[i + 2] * 0.15f) / a;
            int y = i / 4 / c.W;
            // Faint horizontal bands that repeat about every 18 pixel rows. They can push the
            // brightness below 0 or above 1, so the blend clamps the sum.
            float shimmer = 0.15f * MathF.Sin(y * 0.35f);
            var col = lo.Lerp(hi, Math.Clamp(l + shimmer, 0, 1));
            float na = a * (silver ? 0.9f : 0.95f);
            tmp.Px[i] = col.R * na; tmp.Px[i + 1] = col.G * na; tmp.Px[i + 2] = col.B * na; tmp.Px[i + 3] = na;
        }
        c.DrawOver(tmp);
        var eye = silver ? Col.Hex(0x40C0FF) : Col.Hex(0xFF3050);
        // The recolouring has flattened the eyes into the two-tone scale, so bright ones go on
        // top. The positions equal the eye centres DrawHead computes for a head at (50, 36): 50 -
        // 10, 50 + 3 and 36 + 3.
        c.Circle(40, 39, 2.4f, eye);
        c.Circle(53, 39, 2.4f, eye);
    }

    /// <summary>A giant hand: the left burns (attacker), the right is armoured stone (defender).</summary>
    private static void DrawHand(Canvas c, bool left)
    {
        var skin = left ? Col.Hex(0x8A2430) : Col.Hex(0x5A6A88);
        var aura = left ? Col.Hex(0xFF5030, 0.45f) : Col.Hex(0x80A0FF, 0.4f);
        c.Circle(50, 55, 46, Paint.Radial(aura, aura.WithA(0)));
        // Sign of the finger spread: fingertips fan apart on the left hand and lean together on
        // the right one.
        float dir = left ? 1 : -1;
        c.Ellipse(50, 62, 22, 24, Paint.Shaded(skin, 0.45f));
        for (int i = 0; i < 4; i++)
        {
            // Fingers stand at x = 34, 44.5, 55 and 65.5. The distance from the middle index 1.5
            // shortens the outer ones: the tops are at 27, 21, 21 and 27.
            float x = 34 + i * 10.5f, top = 18 + MathF.Abs(i - 1.5f) * 6;
            c.Line(x, 50, x + dir * (i - 1.5f) * 1.5f, top, 8.5f, Paint.Shaded(skin, 0.35f));
            c.Poly(left ? Col.Hex(0x201010) : Col.Hex(0xD0D8E8), x - 3, top + 1, x + 3, top + 1, x + dir * (i - 1.5f) * 1.5f, top - 7);
        }
        // The thumb is what tells the hands apart in outline: on the right side for the left hand
        // and on the left side for the other.
        float tx = left ? 76 : 24;
        c.Line(left ? 66 : 34, 70, tx, 52, 9, Paint.Shaded(skin, 0.35f));
        c.Ellipse(50, 64, 8, 5, Col.Hex(0xFFF0C0));
        c.Circle(49, 64, 3.5f, left ? Col.Hex(0xE01010) : Col.Hex(0x2040C0));
        if (!left)
            for (int i = 0; i < 3; i++) c.Box(50, 78 + i * 5, 18 - i * 3, 1.6f, 1, Col.Hex(0x8A9AB8));
        c.Box(50, 88, 16, 6, 3, Paint.Shaded(skin.Mul(0.7f)));
    }

    /// <summary>
    /// A wolf's head in profile facing left, with its skull near (x, y). Every offset is multiplied
    /// by s, so callers can place and size it freely; the nose lies 23 * s to the left of x, which
    /// has to be allowed for near the edge.
    /// </summary>
    private static void WolfHead(Canvas c, float x, float y, float s, Col fur, Col eye)
    {
        c.Poly(Paint.Shaded(fur), x + 2 * s, y - 8 * s, x + 10 * s, y - 22 * s, x + 12 * s, y - 4 * s);
        c.Poly(Paint.Shaded(fur), x - 6 * s, y - 9 * s, x - 2 * s, y - 23 * s, x + 5 * s, y - 7 * s);
        // The skull comes after the ears to hide their roots, and before the muzzle, which
        // overlaps it.
        c.Ellipse(x + 2 * s, y, 13 * s, 11 * s, Paint.Shaded(fur));
        c.Poly(Paint.Shaded(fur.Tint(0.15f)), x - 6 * s, y - 4 * s, x - 24 * s, y + 3 * s, x - 20 * s, y + 8 * s, x - 4 * s, y + 9 * s);
        c.Circle(x - 23 * s, y + 3 * s, 2.6f * s, Col.Ink);
        c.Poly(Col.White, x - 18 * s, y + 7 * s, x - 15 * s, y + 12 * s, x - 13 * s, y + 7 * s);
        c.Ellipse(x - 4 * s, y - 3 * s, 3 * s, 2 * s, eye, -0.3f);
    }

    private static void DrawBeast(Canvas c)
    {
        var fur = Col.Hex(0x4A3860);
        c.Circle(50, 60, 46, Paint.Radial(Col.Hex(0xA02040, 0.4f), Col.Hex(0x400010, 0)));
        c.Curve(78, 66, 96, 58, 92, 40, 9, 3, Paint.Shaded(fur));
        c.Ellipse(58, 70, 28, 17, Paint.Shaded(fur));
        foreach (float x in new[] { 38f, 48f, 68f, 78f }) c.Line(x, 78, x - 2, 93, 7, Paint.Shaded(fur.Mul(0.8f)));
        // Heads go from back to front. The two rear ones use darker fur for depth, and the front
        // one comes last, largest and with yellow eyes instead of red.
        WolfHead(c, 58, 34, 0.85f, fur.Mul(0.9f), Col.Hex(0xFF4040));
        WolfHead(c, 76, 46, 0.8f, fur.Mul(0.8f), Col.Hex(0xFF4040));
        WolfHead(c, 36, 50, 0.95f, fur, Col.Hex(0xFFD030));
    }

    /// <summary>
    /// Draws a loose wolf-like head trailing flame for ids 89, 99 and 100; the overload that takes
    /// a Look paints humanoid heads.
    /// </summary>
    private static void DrawHead(Canvas c, int id)
    {
        // The fallback here and in the flame colour stands for id 89, whereas the default of the
        // switch further down stands for id 100. A new id would therefore mix the colours of one
        // with the shape of the other unless it gets its own entries.
        var fur = id switch { 99 => Col.Hex(0x804050), 100 => Col.Hex(0x405080), _ => Col.Hex(0x4A3860) };
        var flame = id switch { 99 => Col.Hex(0xFF6040), 100 => Col.Hex(0x40B0FF), _ => Col.Hex(0xC060FF) };
        c.Poly(Paint.Vertical(flame.WithA(0.9f), flame.WithA(0)), 38, 62, 66, 62, 60, 96, 50, 84, 42, 94);
        c.Circle(52, 52, 34, Paint.Radial(flame.WithA(0.35f), flame.WithA(0)));
        switch (id)
        {
            case 89: // the severed head: big, scarred
                WolfHead(c, 56, 54, 1.65f, fur, Col.Hex(0xFF4040));
                c.Stroke(2, Col.Hex(0xF0D0E0), 60, 38, 66, 50, 62, 60);
                break;
            case 99:
                WolfHead(c, 58, 50, 1.35f, fur, Col.Hex(0xFF4040));
                c.Curve(62, 38, 70, 22, 82, 20, 5, 1.5f, Paint.Vertical(Col.Hex(0xF0E0C0), Col.Hex(0x807060)));
                break;
            default:
                WolfHead(c, 52, 56, 1.35f, fur, Col.Hex(0xFFD030));
                c.Curve(50, 42, 42, 26, 30, 24, 5, 1.5f, Paint.Vertical(Col.Hex(0xF0E0C0), Col.Hex(0x807060)));
                c.Curve(58, 42, 60, 24, 70, 18, 5, 1.5f, Paint.Vertical(Col.Hex(0xF0E0C0), Col.Hex(0x807060)));
                break;
        }
    }

    private static void DrawWolf(Canvas c)
    {
        var fur = Col.Hex(0xB8C0D0);
        c.Circle(50, 60, 44, Paint.Radial(Col.Hex(0xE0E8FF, 0.35f), Col.Hex(0x8090C0, 0)));
        c.Curve(74, 64, 92, 60, 90, 44, 10, 3, Paint.Shaded(fur));
        c.Ellipse(58, 68, 24, 14, Paint.Shaded(fur));
        foreach (float x in new[] { 42f, 50f, 66f, 74f }) c.Line(x, 76, x - 3, 93, 6.5f, Paint.Shaded(fur.Mul(0.85f)));
        WolfHead(c, 38, 48, 1.15f, fur, Col.Hex(0xFFD030));
        c.Circle(80, 14, 7, Col.Hex(0xFFF4C0));
        // Erasing a slightly smaller disc, moved 3 right and 2 up, leaves a crescent moon. The
        // spot lies outside the aura, so only the moon is cut, and since Portrait draws figures on
        // their own canvas, the backdrop shows through instead of being erased.
        c.Circle(83, 12, 6, Paint.Erase);
    }

    private static void DrawShadow(Canvas c, Look k)
    {
        c.Circle(50, 55, 44, Paint.Radial(Col.Hsv(k.Hue, 0.6f, 0.4f, 0.45f), Col.Hex(0x101018, 0f)));
        var body = Paint.Vertical(Col.Hex(0x302838), Col.Hex(0x181420, 0.6f));
        c.Fill(18, 12, 82, 96, (u, v) =>
        {
            float head = MathF.Sqrt((u - 50) * (u - 50) + (v - 36) * (v - 36)) - 22;
            // The cloak is the overlap of three limits: sides that widen by 0.45 per unit of
            // height from 12 at y = 40, a flat top at 40 and a wavy hem around 88.
            float cloak = MathF.Max(MathF.Abs(u - 50) - (12 + (v - 40) * 0.45f), MathF.Max(40 - v, v - 88 - 5 * MathF.Sin(u * 0.5f)));
            // The smaller distance joins both shapes into one silhouette. At (50, 60) the head
            // gives 2, just outside, but the cloak gives -20, so the point is painted.
            return MathF.Min(head, cloak);
        }, body);
        c.Ellipse(40, 38, 4, 2.2f, Col.Hsv(k.Hue, 0.8f, 1f));
        c.Ellipse(55, 38, 4, 2.2f, Col.Hsv(k.Hue, 0.8f, 1f));
        // Larger, mostly transparent ellipses over the eyes act as their glow.
        c.Ellipse(40, 38, 7, 4, Col.Hsv(k.Hue, 0.8f, 1f, 0.25f));
        c.Ellipse(55, 38, 7, 4, Col.Hsv(k.Hue, 0.8f, 1f, 0.25f));
        // Three to five motes depending on the gear number, which also shifts the row sideways.
        // This shape wears no headgear, so the number serves purely as variation.
        for (int i = 0; i < 3 + k.Gear % 3; i++)
            c.Circle(20 + i * 15 + k.Gear, 90 - (i % 2) * 8, 3, Col.Hsv(k.Hue, 0.5f, 0.6f, 0.6f));
    }

    private static void DrawBlob(Canvas c, Look k)
    {
        var body = Paint.Shaded(Col.Hsv(k.Hue, 0.5f, 0.9f), 0.45f);
        c.Fill(18, 20, 82, 92, (u, v) =>
        {
            // The factor 1.1 narrows the disc slightly, to a half width of about 28.6 against a
            // half height of 30. The wavy line around y = 86 then cuts off its bottom so that the
            // blob seems to rest on the ground.
            float b = MathF.Sqrt((u - 50) * (u - 50) * 1.1f + (v - 58) * (v - 58)) - 30;
            float wave = v - (86 + 3 * MathF.Sin(u * 0.6f));
            return MathF.Max(b, wave);
        }, body);
        c.Ellipse(40, 50, 5, 7, Col.White);
        c.Ellipse(56, 50, 5, 7, Col.White);
        c.Circle(39, 51, 3, Col.Ink);
        c.Circle(55, 51, 3, Col.Ink);
        c.Curve(42, 64, 48, 68, 54, 64, 2, 2, Col.Ink, 6);
        // a floating question mark
        var q = Col.Hsv(k.Hue + 0.5f, 0.7f, 1f);
        // The mark is made of two curves, a short stem and a dot. Sprite leaves this type
        // unmirrored so that it stays readable.
        c.Curve(62, 16, 72, 4, 80, 14, 4, 4, q);
        c.Curve(80, 14, 82, 22, 72, 26, 4, 4, q);
        c.Line(72, 26, 72, 30, 4, q);
        c.Circle(72, 36, 2.5f, q);
        c.Ring(50, 58, 36 + k.Gear % 3, 1.5f, Col.Hsv(k.Hue + 0.3f, 0.5f, 1f, 0.5f));
    }

    private static void DrawMannequin(Canvas c, Look k)
    {
        var grey = Paint.Shaded(Col.Hex(0x9098A8));
        c.Circle(50, 34, 17, grey);
        c.Poly(grey, 40, 52, 60, 52, 66, 84, 34, 84);
        c.Line(44, 82, 42, 94, 7, grey);
        c.Line(56, 82, 58, 94, 7, grey);
        var q = Col.Hex(0x404858);
        // The question mark takes the place of a face, so it must come after the head. Sprite and
        // Portrait name the type "???" themselves to keep it unmirrored and shown whole.
        c.Curve(44, 30, 50, 20, 56, 30, 3.5f, 3.5f, q, 6);
        c.Curve(56, 30, 56, 36, 50, 37, 3.5f, 3.5f, q, 6);
        c.Line(50, 37, 50, 40, 3.5f, q);
        c.Circle(50, 45, 2, q);
        _ = k;
    }

    private static void DrawEmpty(Canvas c)
    {
        for (int i = 0; i < 16; i++)
        {
            // Each dash covers 1/32 of a turn and starts 1/16 after the last, so dashes and gaps
            // are equally long. Between radii 31 and 34 this makes a thin dashed ring around the
            // plus sign.
            float a0 = i * MathF.Tau / 16, a1 = a0 + MathF.Tau / 32;
            c.Pie(50, 55, 34, a0, a1, Col.Hex(0xB0B8C8, 0.7f), 31);
        }
        c.Box(50, 55, 2.5f, 12, 1, Col.Hex(0xB0B8C8, 0.7f));
        c.Box(50, 55, 12, 2.5f, 1, Col.Hex(0xB0B8C8, 0.7f));
    }

    private static void DrawPuff(Canvas c)
    {
        // grey smoke: what a fallen fighter leaves, and a shape nobody can name
        var smoke = Paint.Radial(Col.Hex(0xE8E8F0, 0.95f), Col.Hex(0x9090A8, 0.9f));
        // Three parallel lists with the x, y and radius of each puff. The loop runs to the length
        // of xs, so a puff must be added to all three. Later puffs overlap earlier ones.
        float[] xs = [32, 50, 68, 40, 60, 50, 26, 74], ys = [66, 58, 66, 78, 78, 70, 78, 78], rs = [15, 19, 15, 13, 13, 16, 9, 9];
        for (int i = 0; i < xs.Length; i++) c.Circle(xs[i], ys[i], rs[i], smoke);
        c.Curve(36, 56, 52, 42, 62, 56, 2.5f, 1, Col.Hex(0x707088, 0.8f), 8);
        c.Curve(44, 72, 54, 64, 62, 74, 2, 1, Col.Hex(0x707088, 0.7f), 8);
        // Two crosses centred at (41, 63) and (59, 63) serve as knocked-out eyes.
        c.Line(38, 60, 44, 66, 2, Col.Ink);
        c.Line(44, 60, 38, 66, 2, Col.Ink);
        c.Line(56, 60, 62, 66, 2, Col.Ink);
        c.Line(62, 60, 56, 66, 2, Col.Ink);
        c.Star(20, 50, 5, 0.4f, 4, Col.Hex(0xFFF0A0));
        c.Star(80, 54, 4, 0.4f, 4, Col.Hex(0xFFF0A0));
    }

    private static void DrawSaucer(Canvas c, Col hull, int variant)
    {
        // The beam fades to nothing at its lower edge and is painted first, so the hull hides
        // where it begins.
        c.Poly(Paint.Vertical(Col.Hex(0xFFFFA0, 0.55f), Col.Hex(0xFFFF80, 0f)), 38, 66, 62, 66, 78, 96, 22, 96);
        if (variant == 0)
            c.Ellipse(50, 46, 15, 14, Paint.Shaded(Col.Hex(0xA0E8FF, 0.9f)));
        else
            c.Box(50, 44, 12, 12, 6, Paint.Shaded(Col.Hex(0xC8FFC0, 0.9f)));
        // The hull follows the dome so that it covers the dome's lower part and the cabin seems to
        // sit inside it.
        c.Ellipse(50, 58, 36, 10, Paint.Shaded(hull, 0.45f));
        c.Ellipse(50, 55, 24, 4, hull.Tint(0.3f));
        for (int i = 0; i < 5; i++)
            c.Circle(26 + i * 12, 60, 2.4f, variant == 0 ? Col.Hex(0xFFF060) : Col.Hex(0x60F0FF));
        if (variant == 1)
        {
            // The antenna starts at y = 32, exactly the top of this variant's box-shaped dome (44
            // - 12).
            c.Line(50, 32, 50, 24, 2, Col.Hex(0x606060));
            c.Circle(50, 23, 3, Col.Hex(0xFF4040));
        }
    }
}
