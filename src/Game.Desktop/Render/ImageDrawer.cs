/*
 * Turns images and sprites into textured quads and triangles for the shared Painter, which batches
 * them. DrawImage picks the shape: a partial radial fill goes to Radial, the rest is laid out as a
 * grid of two or four lines per axis and cut to the fill by Grid. DrawSprite uses the same grid
 * without a cut, and DrawGlow runs DrawImage again under additive blending. The grid lines travel
 * in scratch arrays that are overwritten on each draw, so an instance must not be used from two
 * threads at once.
 */
using System.Numerics;
using Game.Runtime;
using Raylib_cs;
using Image = Game.Runtime.Image;
using RColor = Raylib_cs.Color;

namespace Game.Desktop;

/// <summary>Draws images and world sprites: stretched, nine-sliced, filled from the left or bottom, or radially.</summary>
internal sealed class ImageDrawer(Painter painter, SpriteTextures textures)
{
    /// <summary>
    /// Grid input, filled just before the call; entries from n upwards may be left over from an
    /// earlier image. The x values rise and the y values fall, because v runs down the texture.
    /// </summary>
    private readonly float[] _xs = new float[4], _us = new float[4], _ys = new float[4], _vs = new float[4];
    /// <summary>
    /// Radial needs at most nine: the start, seven break angles and the end.
    /// </summary>
    private readonly float[] _angles = new float[10];

    /// <summary>How much of its own colour a hovered button gets added onto itself.</summary>
    public const float HoverGlow = 0.3f;

    /// <summary>The hover look: the image once more, added onto what is drawn, so it brightens within its own shape.</summary>
    public void DrawGlow(Image image, in Placement at, Vector2 size, Game.Runtime.Color tint)
    {
        // Quads still batched belong to the normal blend mode, so they must go out before the mode
        // changes. The flush after the image keeps the glow from being drawn with normal blending.
        painter.Flush();
        Raylib.BeginBlendMode(BlendMode.Additive);
        DrawImage(image, at, size, tint * new Game.Runtime.Color(HoverGlow, HoverGlow, HoverGlow), glow: true);
        painter.Flush();
        Raylib.EndBlendMode();
    }

    public void DrawImage(Image image, in Placement at, Vector2 size, Game.Runtime.Color tint, bool glow = false)
    {
        var color = image.Color * tint;
        if (color.A <= 0.002f || size.X <= 0 || size.Y <= 0) return;
        if (image.Filled && image.FillAmount <= 0) return;
        TextureRegion? tex = image.Sprite != null ? textures.Get(image.Sprite) : null;
        // A missing picture falls back to the white texture, which shows the colour as a plain
        // rectangle. Slicing is then skipped, as it needs a real texture.
        var region = tex ?? painter.White;
        var c = Painter.ToBytes(color);
        float hw = size.X / 2, hh = size.Y / 2;

        // A full circle is the whole rectangle, so an amount of 1 or more takes the ordinary grid
        // path.
        if (image.Filled && image.FillMethod == FillMethod.Radial360 && image.FillAmount < 1)
        {
            Radial(region, at, hw, hh, image.FillAmount, image.FillClockwise, c);
            return;
        }

        int n;
        if (tex is { } t && image.SliceBorder > 0)
        {
            // Borders stop at half the size so they cannot cross. With a border of 30 on a width
            // of 40, bx is 20, the lines are -20, 0, 0, 20, and Grid skips the empty middle
            // column.
            float bx = MathF.Min(image.SliceBorder, hw), by = MathF.Min(image.SliceBorder, hh);
            float bu = MathF.Min(image.SliceBorder / t.Width, 0.5f), bv = MathF.Min(image.SliceBorder / t.Height, 0.5f);
            (_xs[0], _xs[1], _xs[2], _xs[3]) = (-hw, -hw + bx, hw - bx, hw);
            (_us[0], _us[1], _us[2], _us[3]) = (0, bu, 1 - bu, 1);
            (_ys[0], _ys[1], _ys[2], _ys[3]) = (hh, hh - by, -hh + by, -hh);
            (_vs[0], _vs[1], _vs[2], _vs[3]) = (0, bv, 1 - bv, 1);
            n = 4;
        }
        else
        {
            (_xs[0], _xs[1], _us[0], _us[1]) = (-hw, hw, 0, 1);
            (_ys[0], _ys[1], _vs[0], _vs[1]) = (hh, -hh, 0, 1);
            n = 2;
        }
        // Big opaque pictures (backgrounds) skip blending.
        bool opaque = !glow && region.Opaque && color.A >= 1 && !image.Filled && n == 2
            && MathF.Abs(at.AxisX.X * at.AxisY.Y - at.AxisX.Y * at.AxisY.X) * size.X * size.Y > OpaqueArea;
        if (opaque) painter.BeginOpaque();
        float xMax = hw, yMax = hh;
        // The cut moves in from the right: a width of 100 filled to 0.25 gives xMax = -50 + 25 =
        // -25. Grid trims the texture along with it, so the picture is revealed and not squeezed.
        if (image.Filled && image.FillMethod == FillMethod.Horizontal) xMax = -hw + size.X * image.FillAmount;
        if (image.Filled && image.FillMethod == FillMethod.Vertical) yMax = -hh + size.Y * image.FillAmount;
        Grid(region, at, n, xMax, yMax, false, c);
        if (opaque) painter.EndOpaque();
    }

    /// <summary>
    /// In window pixels, as the axes carry the scale: 640 x 360 (230,400) skips blending, 400 x 400
    /// (160,000) does not.
    /// </summary>
    private const float OpaqueArea = 200_000;

    /// <summary>A world sprite: the node's rectangle, mirrored when flipped; a key without a picture draws a plain rectangle.</summary>
    public void DrawSprite(SpriteRenderer sprite, in Placement at, Vector2 size)
    {
        if (sprite.Sprite == null || sprite.Color.A <= 0.002f || size.X <= 0 || size.Y <= 0) return;
        var tex = textures.Get(sprite.Sprite);
        float hw = size.X / 2, hh = size.Y / 2;
        (_xs[0], _xs[1], _us[0], _us[1]) = (-hw, hw, 0, 1);
        (_ys[0], _ys[1], _vs[0], _vs[1]) = (hh, -hh, 0, 1);
        Grid(tex ?? painter.White, at, 2, hw, hh, sprite.FlipX, Painter.ToBytes(sprite.Color));
    }

    // Cells of the grid in _xs/_ys (local units, rows top to bottom) with texture coordinates _us/_vs,
    // cut at xMax on the right and yMax at the top for fills.
    private void Grid(TextureRegion region, in Placement at, int n, float xMax, float yMax, bool flipX, RColor c)
    {
        for (int j = 0; j + 1 < n; j++)
        {
            float y0 = _ys[j], y1 = _ys[j + 1], v0 = _vs[j], v1 = _vs[j + 1];
            // The row's lower edge is y1, so this row lies wholly above the cut.
            if (y1 >= yMax) continue;
            if (y0 > yMax)
            {
                // Moves v0 in proportion to the height removed: a row from 50 to -50 cut at 0 gets
                // v0 = 1 + (0 - 1) * 50 / 100 = 0.5, the lower half of the texture.
                v0 = v1 + (v0 - v1) * (yMax - y1) / (y0 - y1);
                y0 = yMax;
            }
            if (y0 <= y1) continue;
            for (int i = 0; i + 1 < n; i++)
            {
                float x0 = _xs[i], x1 = _xs[i + 1], u0 = _us[i], u1 = _us[i + 1];
                if (x0 >= xMax) continue;
                if (x1 > xMax)
                {
                    u1 = u0 + (u1 - u0) * (xMax - x0) / (x1 - x0);
                    x1 = xMax;
                }
                if (x1 <= x0) continue;
                // Mirrors the texture coordinates and leaves the corners in place, so the quad
                // keeps its position.
                if (flipX) (u0, u1) = (1 - u0, 1 - u1);
                float tu0 = region.U(u0), tu1 = region.U(u1), tv0 = region.V(v0), tv1 = region.V(v1);
                painter.Quad(region.Texture, at.Map(x0, y0), at.Map(x0, y1), at.Map(x1, y1), at.Map(x1, y0),
                    new(tu0, tv0), new(tu0, tv1), new(tu1, tv1), new(tu1, tv0), c);
            }
        }
    }

    // A pie from twelve o'clock, split at the rectangle's corners and side middles so every
    // triangle's outer edge lies on one side of the rectangle.
    private void Radial(TextureRegion region, in Placement at, float hw, float hh, float amount, bool clockwise, RColor c)
    {
        float end = amount * MathF.Tau;
        // Angle from twelve o'clock to the top corner, hence Atan2(hw, hh); 45 degrees for a
        // square.
        float corner = MathF.Atan2(hw, hh);
        int count = 0;
        _angles[count++] = 0;
        // Listed in rising order, which the loop below relies on to join neighbours. A square
        // filled to 0.3 ends at 108 degrees, so the angles are 0, 45, 90 and 108: three triangles.
        foreach (float b in (ReadOnlySpan<float>)[corner, MathF.PI / 2, MathF.PI - corner, MathF.PI, MathF.PI + corner, MathF.PI * 1.5f, MathF.Tau - corner])
            if (b > 0 && b < end) _angles[count++] = b;
        _angles[count++] = end;

        var centre = at.Centre;
        var tc = new Vector2(region.U(0.5f), region.V(0.5f));
        var prev = Edge(_angles[0], hw, hh, clockwise);
        for (int i = 1; i < count; i++)
        {
            var next = Edge(_angles[i], hw, hh, clockwise);
            painter.Triangle(region.Texture, centre, at.Map(prev.X, prev.Y), at.Map(next.X, next.Y), tc, Uv(region, prev, hw, hh), Uv(region, next, hw, hh), c);
            prev = next;
        }
    }

    /// <summary>
    /// Follows a ray from the centre to the nearer of the two sides it heads for. For hw 30 and hh
    /// 20, 90 degrees clockwise gives (30, 0); counter-clockwise mirrors x.
    /// </summary>
    private static Vector2 Edge(float angle, float hw, float hh, bool clockwise)
    {
        float dx = MathF.Sin(angle) * (clockwise ? 1 : -1), dy = MathF.Cos(angle);
        // A ray almost parallel to a side would divide by nearly zero; the huge value lets the
        // other side win.
        float tx = MathF.Abs(dx) < 1e-6f ? float.MaxValue : hw / MathF.Abs(dx);
        float ty = MathF.Abs(dy) < 1e-6f ? float.MaxValue : hh / MathF.Abs(dy);
        float t = MathF.Min(tx, ty);
        return new Vector2(dx * t, dy * t);
    }

    /// <summary>
    /// Flips y, since local y points up and v down: the top edge, y = hh, gets v = 0.
    /// </summary>
    private static Vector2 Uv(TextureRegion r, Vector2 p, float hw, float hh) => new(r.U((p.X + hw) / (2 * hw)), r.V((hh - p.Y) / (2 * hh)));
}
