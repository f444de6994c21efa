using Game.Runtime;

namespace Game.Art;

/// <summary>A straight (not premultiplied) colour with components in [0, 1].</summary>
public readonly record struct Col(float R, float G, float B, float A = 1f)
{
    public static Col Hex(uint rgb, float a = 1f) =>
        new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f, a);

    public static Col Hsv(float h, float s, float v, float a = 1f)
    {
        h -= MathF.Floor(h);
        float c = v * s, hp = h * 6f, x = c * (1 - MathF.Abs(hp % 2 - 1)), m = v - c;
        (float r, float g, float b) = (int)hp switch
        {
            0 => (c, x, 0f),
            1 => (x, c, 0f),
            2 => (0f, c, x),
            3 => (0f, x, c),
            4 => (x, 0f, c),
            _ => (c, 0f, x),
        };
        return new(r + m, g + m, b + m, a);
    }

    public static readonly Col White = new(1, 1, 1);
    public static readonly Col Black = new(0, 0, 0);
    public static readonly Col Clear = new(0, 0, 0, 0);
    public static readonly Col Ink = new(0.12f, 0.09f, 0.13f);

    public Col Mul(float k) => new(Math.Clamp(R * k, 0, 1), Math.Clamp(G * k, 0, 1), Math.Clamp(B * k, 0, 1), A);
    public Col Lerp(Col o, float t) => new(R + (o.R - R) * t, G + (o.G - G) * t, B + (o.B - B) * t, A + (o.A - A) * t);
    public Col WithA(float a) => new(R, G, B, a);
    /// <summary>Lighter: moves towards white.</summary>
    public Col Tint(float t) => Lerp(White.WithA(A), t);
    public Col Shadow(float t) => new(R * (1 - t), G * (1 - t) * 0.97f, B * (1 - t) * 1.0f + t * 0.05f, A);
}

/// <summary>How a shape is filled: flat, a vertical gradient, a radial gradient, or soft light from the top left.</summary>
public readonly struct Paint
{
    public readonly Col A, B;
    public readonly int Mode; // 0 flat, 1 vertical A->B, 2 radial centre A -> edge B, 3 shaded
    private Paint(Col a, Col b, int mode) { A = a; B = b; Mode = mode; }

    public static implicit operator Paint(Col c) => new(c, c, 0);
    public static Paint Vertical(Col top, Col bottom) => new(top, bottom, 1);
    public static Paint Radial(Col centre, Col edge) => new(centre, edge, 2);
    /// <summary>Base colour lit from the top left, darker towards the bottom right.</summary>
    public static Paint Shaded(Col c, float amount = 0.35f) => new(c.Tint(amount * 0.6f), c.Shadow(amount), 3);
    /// <summary>Cuts the shape out of what is already drawn (a bite out of a cookie).</summary>
    public static readonly Paint Erase = new(Col.Clear, Col.Clear, 4);
}

/// <summary>
/// A float RGBA drawing surface (premultiplied) with anti-aliased shapes given by distance functions.
/// Shapes are placed in design units mapped to pixels by <see cref="Scale"/> and the offset, so one
/// drawing serves a small sprite and a close-up portrait alike.
/// </summary>
public sealed class Canvas : IDisposable
{
    public readonly int W, H;
    public readonly float[] Px;
    public float Scale = 1, Ox, Oy;

    public Canvas(int w, int h)
    {
        W = w;
        H = h;
        Px = CanvasScratch.Floats(w * h * 4);
    }

    /// <summary>Done with: inside a <see cref="CanvasScratch"/> the next canvas of this size draws on the same array.</summary>
    public void Dispose() => CanvasScratch.Give(Px);

    public void SetView(float scale, float ox, float oy)
    {
        Scale = scale;
        Ox = ox;
        Oy = oy;
    }

    public void Clear(Col c)
    {
        for (int i = 0; i < W * H; i++)
        {
            Px[i * 4] = c.R * c.A;
            Px[i * 4 + 1] = c.G * c.A;
            Px[i * 4 + 2] = c.B * c.A;
            Px[i * 4 + 3] = c.A;
        }
    }

    public void Blend(int x, int y, Col c, float cov)
    {
        if ((uint)x >= (uint)W || (uint)y >= (uint)H) return;
        BlendAt((y * W + x) * 4, c, cov);
    }

    private void BlendAt(int i, Col c, float cov)
    {
        float a = c.A * cov;
        if (a <= 0) return;
        if (a > 1) a = 1;
        float k = 1 - a;
        Px[i] = c.R * a + Px[i] * k;
        Px[i + 1] = c.G * a + Px[i + 1] * k;
        Px[i + 2] = c.B * a + Px[i + 2] * k;
        Px[i + 3] = a + Px[i + 3] * k;
    }

    /// <summary>Per-pixel painter over the whole canvas (pixel coordinates).</summary>
    public void Each(Func<int, int, Col> f)
    {
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
                BlendAt((y * W + x) * 4, f(x, y), 1);
    }

    /// <summary>
    /// Like <see cref="Each"/> for smooth painters (fog, clouds, rock): evaluates every <paramref name="step"/>-th
    /// pixel and interpolates between them, which is several times cheaper for noise.
    /// </summary>
    public void EachSmooth(Func<int, int, Col> f, int step = 2)
    {
        int gw = (W - 1) / step + 2, gh = (H - 1) / step + 2;
        var g = CanvasScratch.Grid(gw * gh);
        for (int gy = 0; gy < gh; gy++)
            for (int gx = 0; gx < gw; gx++)
                g[gy * gw + gx] = f(Math.Min(gx * step, W - 1), Math.Min(gy * step, H - 1));
        float inv = 1f / step;
        for (int y = 0; y < H; y++)
        {
            int gy = y / step;
            float ty = (y - gy * step) * inv;
            for (int x = 0; x < W; x++)
            {
                int gx = x / step;
                float tx = (x - gx * step) * inv;
                var top = g[gy * gw + gx].Lerp(g[gy * gw + gx + 1], tx);
                var bottom = g[(gy + 1) * gw + gx].Lerp(g[(gy + 1) * gw + gx + 1], tx);
                BlendAt((y * W + x) * 4, top.Lerp(bottom, ty), 1);
            }
        }
    }

    /// <summary>Fills a shape: <paramref name="dist"/> gives the signed distance in design units (negative inside).</summary>
    public void Fill(float x0, float y0, float x1, float y1, Func<float, float, float> dist, Paint p)
    {
        int px0 = Math.Max(0, (int)MathF.Floor(Ox + x0 * Scale) - 1);
        int py0 = Math.Max(0, (int)MathF.Floor(Oy + y0 * Scale) - 1);
        int px1 = Math.Min(W - 1, (int)MathF.Ceiling(Ox + x1 * Scale) + 1);
        int py1 = Math.Min(H - 1, (int)MathF.Ceiling(Oy + y1 * Scale) + 1);
        float inv = 1f / Scale;
        float bw = MathF.Max(x1 - x0, 1e-3f), bh = MathF.Max(y1 - y0, 1e-3f);
        float cx = (x0 + x1) / 2, cy = (y0 + y1) / 2, rr = MathF.Max(bw, bh) / 2;
        // Work in 8 x 8 blocks: the distance at a block's centre tells whether the whole block is outside
        // (skip) or inside (no per-pixel distance). The margin of 12 px (about twice the block's half
        // diagonal) also covers the few shapes whose distance grows up to twice as fast as the true one.
        const int B = 8;
        const float Margin = 12f;
        for (int by = py0; by <= py1; by += B)
            for (int bx = px0; bx <= px1; bx += B)
            {
                int ex = Math.Min(px1, bx + B - 1), ey = Math.Min(py1, by + B - 1);
                float cu = ((bx + ex) * 0.5f + 0.5f - Ox) * inv, cv = ((by + ey) * 0.5f + 0.5f - Oy) * inv;
                float dc = dist(cu, cv) * Scale;
                if (dc > Margin) continue;
                bool inside = dc < -Margin;
                for (int py = by; py <= ey; py++)
                {
                    float v = (py + 0.5f - Oy) * inv;
                    for (int px = bx; px <= ex; px++)
                    {
                        float u = (px + 0.5f - Ox) * inv;
                        float cov = 1f;
                        if (!inside)
                        {
                            float d = dist(u, v) * Scale;
                            if (d >= 0.5f) continue;
                            cov = d <= -0.5f ? 1f : 0.5f - d;
                        }
                        if (p.Mode == 4)
                        {
                            int j = (py * W + px) * 4;
                            float k = 1 - cov;
                            Px[j] *= k; Px[j + 1] *= k; Px[j + 2] *= k; Px[j + 3] *= k;
                            continue;
                        }
                        Col c = p.Mode switch
                        {
                            0 => p.A,
                            1 => p.A.Lerp(p.B, Math.Clamp((v - y0) / bh, 0, 1)),
                            2 => p.A.Lerp(p.B, Math.Clamp(MathF.Sqrt((u - cx) * (u - cx) + (v - cy) * (v - cy)) / rr, 0, 1)),
                            _ => p.A.Lerp(p.B, Math.Clamp(((u - x0) / bw * 0.45f + (v - y0) / bh * 0.55f), 0, 1)),
                        };
                        BlendAt((py * W + px) * 4, c, cov);
                    }
                }
            }
    }

    // ---- shapes (design units) ----

    public void Circle(float cx, float cy, float r, Paint p) =>
        Fill(cx - r, cy - r, cx + r, cy + r, (u, v) => MathF.Sqrt((u - cx) * (u - cx) + (v - cy) * (v - cy)) - r, p);

    public void Ring(float cx, float cy, float r, float thick, Paint p) =>
        Fill(cx - r - thick, cy - r - thick, cx + r + thick, cy + r + thick,
            (u, v) => MathF.Abs(MathF.Sqrt((u - cx) * (u - cx) + (v - cy) * (v - cy)) - r) - thick / 2, p);

    /// <summary>Ellipse with an optional rotation (radians); the distance is approximate but smooth.</summary>
    public void Ellipse(float cx, float cy, float rx, float ry, Paint p, float rot = 0)
    {
        float cs = MathF.Cos(rot), sn = MathF.Sin(rot), m = MathF.Max(rx, ry);
        float k = MathF.Min(rx, ry);
        Fill(cx - m, cy - m, cx + m, cy + m, (u, v) =>
        {
            float dx = u - cx, dy = v - cy;
            float x = dx * cs + dy * sn, y = -dx * sn + dy * cs;
            float q = MathF.Sqrt(x * x / (rx * rx) + y * y / (ry * ry));
            return (q - 1) * k;
        }, p);
    }

    /// <summary>Rounded box centred at (cx, cy) with half sizes hw, hh, corner radius rad, rotation rot.</summary>
    public void Box(float cx, float cy, float hw, float hh, float rad, Paint p, float rot = 0)
    {
        float cs = MathF.Cos(rot), sn = MathF.Sin(rot), m = MathF.Sqrt(hw * hw + hh * hh);
        float x0 = rot == 0 ? cx - hw : cx - m, x1 = rot == 0 ? cx + hw : cx + m;
        float y0 = rot == 0 ? cy - hh : cy - m, y1 = rot == 0 ? cy + hh : cy + m;
        Fill(x0, y0, x1, y1, (u, v) =>
        {
            float dx = u - cx, dy = v - cy;
            float x = MathF.Abs(dx * cs + dy * sn) - hw + rad, y = MathF.Abs(-dx * sn + dy * cs) - hh + rad;
            float ox = MathF.Max(x, 0), oy = MathF.Max(y, 0);
            return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(x, y), 0) - rad;
        }, p);
    }

    public void Rect(float x0, float y0, float x1, float y1, Paint p) =>
        Box((x0 + x1) / 2, (y0 + y1) / 2, (x1 - x0) / 2, (y1 - y0) / 2, 0, p);

    /// <summary>A thick line with round ends.</summary>
    public void Line(float x1, float y1, float x2, float y2, float w, Paint p) => Stroke(w, p, x1, y1, x2, y2);

    /// <summary>The box around points given as x, y pairs.</summary>
    private static (float X0, float Y0, float X1, float Y1) Bounds(float[] pts)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < pts.Length; i += 2)
        {
            x0 = MathF.Min(x0, pts[i]); x1 = MathF.Max(x1, pts[i]);
            y0 = MathF.Min(y0, pts[i + 1]); y1 = MathF.Max(y1, pts[i + 1]);
        }
        return (x0, y0, x1, y1);
    }

    /// <summary>A spiral arm inside a disc of the given radius: one turn per pitch pixels outward, the arm halfWidth of a turn wide.</summary>
    public void Spiral(float cx, float cy, float radius, float pitch, float halfWidth, Paint p) =>
        Fill(cx - radius - 2, cy - radius - 2, cx + radius + 2, cy + radius + 2, (u, v) =>
        {
            float dx = u - cx, dy = v - cy, d = MathF.Sqrt(dx * dx + dy * dy);
            if (d > radius) return d - radius;
            float a = MathF.Atan2(dy, dx) + MathF.PI;
            float turns = (d / pitch - a / MathF.Tau) % 1f;
            if (turns < 0) turns += 1;
            return (MathF.Abs(turns - 0.5f) - halfWidth) * pitch;
        }, p);

    /// <summary>A polyline of round-ended segments given as x, y pairs, drawn as one shape.</summary>
    public void Stroke(float w, Paint p, params float[] pts)
    {
        float r = w / 2;
        var (x0, y0, x1, y1) = Bounds(pts);
        Fill(x0 - r, y0 - r, x1 + r, y1 + r, (u, v) =>
        {
            float best = float.MaxValue;
            for (int i = 0; i + 3 < pts.Length; i += 2)
                best = MathF.Min(best, SegDist(u, v, pts[i], pts[i + 1], pts[i + 2], pts[i + 3]));
            if (pts.Length == 2) best = MathF.Sqrt((u - pts[0]) * (u - pts[0]) + (v - pts[1]) * (v - pts[1]));
            return best - r;
        }, p);
    }

    /// <summary>A quadratic curve from (ax, ay) through control (bx, by) to (cx, cy), tapered from w0 to w1.</summary>
    public void Curve(float ax, float ay, float bx, float by, float cx, float cy, float w0, float w1, Paint p, int steps = 10)
    {
        var pts = new float[(steps + 1) * 2];
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps, a = (1 - t) * (1 - t), b = 2 * t * (1 - t), c = t * t;
            pts[i * 2] = a * ax + b * bx + c * cx;
            pts[i * 2 + 1] = a * ay + b * by + c * cy;
        }
        float r0 = w0 / 2, r1 = w1 / 2, rm = MathF.Max(r0, r1);
        var (x0, y0, x1, y1) = Bounds(pts);
        Fill(x0 - rm, y0 - rm, x1 + rm, y1 + rm, (u, v) =>
        {
            float best = float.MaxValue;
            for (int i = 0; i < steps; i++)
            {
                float t = SegT(u, v, pts[i * 2], pts[i * 2 + 1], pts[i * 2 + 2], pts[i * 2 + 3]);
                float qx = pts[i * 2] + (pts[i * 2 + 2] - pts[i * 2]) * t, qy = pts[i * 2 + 1] + (pts[i * 2 + 3] - pts[i * 2 + 1]) * t;
                float r = r0 + (r1 - r0) * ((i + t) / steps);
                best = MathF.Min(best, MathF.Sqrt((u - qx) * (u - qx) + (v - qy) * (v - qy)) - r);
            }
            return best;
        }, p);
    }

    /// <summary>A filled polygon given as x, y pairs.</summary>
    public void Poly(Paint p, params float[] pts)
    {
        int n = pts.Length / 2;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            x0 = MathF.Min(x0, pts[i * 2]); x1 = MathF.Max(x1, pts[i * 2]);
            y0 = MathF.Min(y0, pts[i * 2 + 1]); y1 = MathF.Max(y1, pts[i * 2 + 1]);
        }
        Fill(x0, y0, x1, y1, (u, v) =>
        {
            float d = float.MaxValue;
            bool inside = false;
            for (int i = 0, j = n - 1; i < n; j = i++)
            {
                float xi = pts[i * 2], yi = pts[i * 2 + 1], xj = pts[j * 2], yj = pts[j * 2 + 1];
                d = MathF.Min(d, SegDist(u, v, xi, yi, xj, yj));
                if ((yi > v) != (yj > v) && u < (xj - xi) * (v - yi) / (yj - yi) + xi) inside = !inside;
            }
            return inside ? -d : d;
        }, p);
    }

    /// <summary>A star with n points.</summary>
    public void Star(float cx, float cy, float r, float inner, int n, Paint p, float rot = 0)
    {
        var pts = new float[n * 4];
        for (int i = 0; i < n * 2; i++)
        {
            float a = rot - MathF.PI / 2 + i * MathF.PI / n, rr = i % 2 == 0 ? r : r * inner;
            pts[i * 2] = cx + MathF.Cos(a) * rr;
            pts[i * 2 + 1] = cy + MathF.Sin(a) * rr;
        }
        Poly(p, pts);
    }

    /// <summary>A pie slice (used by circular gauges and fans) from angle a0 to a1, radians, clockwise from up.</summary>
    public void Pie(float cx, float cy, float r, float a0, float a1, Paint p, float innerR = 0)
    {
        Fill(cx - r, cy - r, cx + r, cy + r, (u, v) =>
        {
            float dx = u - cx, dy = v - cy, len = MathF.Sqrt(dx * dx + dy * dy);
            float a = MathF.Atan2(dx, -dy);
            if (a < 0) a += MathF.Tau;
            float dr = MathF.Max(len - r, innerR - len);
            if (a >= a0 && a <= a1) return dr;
            // outside the angle range: distance to the nearest edge ray, roughly
            float da = MathF.Min(AngDiff(a, a0), AngDiff(a, a1));
            return MathF.Max(dr, len * MathF.Sin(MathF.Min(da, MathF.PI / 2)));
        }, p);
    }

    private static float AngDiff(float a, float b)
    {
        float d = MathF.Abs(a - b) % MathF.Tau;
        return d > MathF.PI ? MathF.Tau - d : d;
    }

    private static float SegT(float px, float py, float ax, float ay, float bx, float by)
    {
        float dx = bx - ax, dy = by - ay, l = dx * dx + dy * dy;
        return l < 1e-9f ? 0 : Math.Clamp(((px - ax) * dx + (py - ay) * dy) / l, 0, 1);
    }

    private static float SegDist(float px, float py, float ax, float ay, float bx, float by)
    {
        float t = SegT(px, py, ax, ay, bx, by);
        float qx = ax + (bx - ax) * t - px, qy = ay + (by - ay) * t - py;
        return MathF.Sqrt(qx * qx + qy * qy);
    }

    // ---- whole-canvas passes ----

    /// <summary>Draws an outline of the given pixel width around everything drawn so far (beneath it).</summary>
    public void Outline(Col c, int width)
    {
        int n = W * H;
        var a = CanvasScratch.Floats(n);
        for (int i = 0; i < n; i++) a[i] = Px[i * 4 + 3];
        var tmp = CanvasScratch.Floats(n);
        // square dilation, separable: rows then columns
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                float m = 0;
                for (int k = Math.Max(0, x - width); k <= Math.Min(W - 1, x + width); k++) m = MathF.Max(m, a[y * W + k]);
                tmp[y * W + x] = m;
            }
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                float m = 0;
                for (int k = Math.Max(0, y - width); k <= Math.Min(H - 1, y + width); k++) m = MathF.Max(m, tmp[k * W + x]);
                int i = (y * W + x) * 4;
                float oa = m * c.A, k2 = 1 - Px[i + 3];
                Px[i] += c.R * oa * k2;
                Px[i + 1] += c.G * oa * k2;
                Px[i + 2] += c.B * oa * k2;
                Px[i + 3] += oa * k2;
            }
        CanvasScratch.Give(a);
        CanvasScratch.Give(tmp);
    }

    /// <summary>Composites another canvas of the same size over this one.</summary>
    public void DrawOver(Canvas o)
    {
        for (int i = 0; i < Px.Length; i += 4)
        {
            float k = 1 - o.Px[i + 3];
            Px[i] = o.Px[i] + Px[i] * k;
            Px[i + 1] = o.Px[i + 1] + Px[i + 1] * k;
            Px[i + 2] = o.Px[i + 2] + Px[i + 2] * k;
            Px[i + 3] = o.Px[i + 3] + Px[i + 3] * k;
        }
    }

    /// <summary>Multiplies the alpha of every pixel by f (x, y in pixels).</summary>
    public void Mask(Func<int, int, float> f)
    {
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                int i = (y * W + x) * 4;
                float k = Math.Clamp(f(x, y), 0, 1);
                Px[i] *= k; Px[i + 1] *= k; Px[i + 2] *= k; Px[i + 3] *= k;
            }
    }

    public PixelImage ToImage(bool mirror = false)
    {
        // Every pixel is written below: a reused array needs no clearing.
        var pix = CanvasScratch.Pixels(W * H);
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                int i = (y * W + x) * 4;
                float a = Px[i + 3];
                uint o = 0;
                if (a > 0.002f)
                {
                    float ia = 1f / a;
                    o = PixelImage.Rgba(To8(Px[i] * ia), To8(Px[i + 1] * ia), To8(Px[i + 2] * ia), To8(a));
                }
                pix[y * W + (mirror ? W - 1 - x : x)] = o;
            }
        return new PixelImage(W, H, pix);
    }

    private static byte To8(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}

/// <summary>
/// While in use on a thread, the canvases drawn there reuse the arrays of finished ones (pixels, outline
/// and smoothing scratch, and the finished pictures handed back with <see cref="Recycle"/>). Making the
/// game's pictures ahead of time allocates some 300 MB of such arrays otherwise, which the garbage
/// collector lets pile up before it collects: the process's peak memory. Pictures come out the same.
/// One thread at a time may use a scratch.
/// </summary>
public sealed class CanvasScratch
{
    [ThreadStatic] private static CanvasScratch? _current;

    private readonly Dictionary<int, Stack<float[]>> _floats = [];
    private readonly Dictionary<int, Stack<uint[]>> _pixels = [];
    private Col[]? _grid;

    /// <summary>Canvases on this thread use this scratch until the result is disposed (on this thread).</summary>
    public Scope Use()
    {
        var outer = _current;
        _current = this;
        return new Scope(this, outer);
    }

    public readonly struct Scope(CanvasScratch? scratch, CanvasScratch? outer) : IDisposable
    {
        public void Dispose()
        {
            if (scratch != null && _current == scratch) _current = outer;
        }
    }

    /// <summary>Lets go of the arrays kept.</summary>
    public void Clear()
    {
        _floats.Clear();
        _pixels.Clear();
        _grid = null;
    }

    /// <summary>The picture is no longer used (it was copied elsewhere): in a scratch on this thread its pixels may be drawn over.</summary>
    public static void Recycle(PixelImage? picture)
    {
        if (picture != null && _current is { } s) Push(s._pixels, picture.Pixels);
    }

    internal static float[] Floats(int n)
    {
        if (_current is { } s && s._floats.TryGetValue(n, out var free) && free.TryPop(out var a))
        {
            Array.Clear(a);
            return a;
        }
        return new float[n];
    }

    internal static void Give(float[] a)
    {
        if (_current is { } s) Push(s._floats, a);
    }

    /// <summary>An array of n pixels with any content (the caller writes every one).</summary>
    internal static uint[] Pixels(int n) =>
        _current is { } s && s._pixels.TryGetValue(n, out var free) && free.TryPop(out var a) ? a : new uint[n];

    /// <summary>A grid of n colours with any content (the caller writes every one).</summary>
    internal static Col[] Grid(int n)
    {
        if (_current is not { } s) return new Col[n];
        if (s._grid == null || s._grid.Length < n) s._grid = new Col[n];
        return s._grid;
    }

    private static void Push<T>(Dictionary<int, Stack<T[]>> pool, T[] a)
    {
        if (!pool.TryGetValue(a.Length, out var free)) pool[a.Length] = free = new Stack<T[]>();
        // The same array twice would be handed to two canvases at once.
        if (!free.Contains(a)) free.Push(a);
    }
}
