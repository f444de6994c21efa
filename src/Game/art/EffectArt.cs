/*
 * Paints effect pictures in code, one frame at a time, and tells the battle scene how to move
 * them. The recipe table in Of is the single source: it turns a number into a shape kind, a
 * behaviour and a hue, and the other lookups read from it. Frame converts the frame index to a
 * time t, sets up a canvas and a random generator seeded by the effect number, and hands them to
 * Draw, which picks the shapes by kind. No state is kept between calls, so frames may be requested
 * in whatever order.
 */
using Game.Runtime;

namespace Game.Art;

/// <summary>How the battle moves an effect picture (the six effect behaviours of the battle scene).</summary>
public enum EffectBehaviour
{
    /// <summary>Plays its frames once (`Effect`).</summary>
    Animate = 1,
    /// <summary>Grows upwards from a flat start (`Effect2`): pillars of light.</summary>
    Stretch = 2,
    /// <summary>Shrinks and fades (`Effect3`): bursts and status marks.</summary>
    Shrink = 3,
    /// <summary>Turns, shrinks and fades (`Effect4`): magic circles.</summary>
    Spin = 4,
    /// <summary>Flies across the field (`Effect5`): projectiles, drawn flying left.</summary>
    Fly = 5,
    /// <summary>Fades in and out in place (`Effect6`): flashes.</summary>
    Flash = 6,
}

/// <summary>
/// Effect pictures by effect number: 1-45 for skills (24 revival, 35 level-up), 100-110 status marks
/// (status 30 + k is 100 + k), 110-112 the area effects of the status tick. 128 x 128, centred on the target.
/// </summary>
public static class EffectArt
{
    /// <summary>
    /// Side of the square picture in pixels. Shapes are placed in a 100-unit space, so one unit is
    /// 1.28 pixels, and a change here rescales them without touching their coordinates.
    /// </summary>
    public const int Size = 128;
    /// <summary>
    /// Has to stay above 1, because Frame takes a count of 1 to mean a still picture. With 8 frames
    /// the time t advances in steps of 1/7.
    /// </summary>
    public const int AnimatedFrames = 8;
    /// <summary>Suggested time per frame of an animated effect: the whole animation runs in half a second.</summary>
    public const float AnimatedFrameSeconds = 1f / 16;

    /// <summary>
    /// What is drawn, independent of how it moves: Ice is animated as effect 5 but a single
    /// shrinking picture as effect 29. A new member needs its own case in Draw, whose switch has no
    /// default and would leave the canvas empty.
    /// </summary>
    internal enum Kind
    {
        Slash, Cross, Impact, Fire, Ice, Thunder, Wind, Water, Dark, Holy, Poison, Heal, Up, Down, Meteor, Shield,
        Circle, Stars, Notes, Hearts, Explosion, Pillar, FlashGlow, Knives, Frozen, Sleep, Chains, SealAttack,
        SealSkill, Bubbles, Confuse, SwapTarget, SwapDamage, Invincible, Spread, Flames, Storm,
    }

    /// <summary>
    /// Hue is a fraction of the colour circle, with 0 as red. Draw derives both a strong and a pale
    /// colour from it, so one number tints the whole effect.
    /// </summary>
    private readonly record struct Recipe(Kind Kind, EffectBehaviour Behaviour, float Hue);

    /// <summary>
    /// Numbers outside 1-45 and 100-112 give null, which the public lookups turn into their own
    /// answers: false from Exists, Animate from BehaviourOf, 0 from FrameCount and an exception
    /// from Frame.
    /// </summary>
    private static Recipe? Of(int n) => n switch
    {
        1 => new(Kind.Slash, EffectBehaviour.Animate, 0.58f),
        2 => new(Kind.Impact, EffectBehaviour.Animate, 0.12f),
        3 => new(Kind.Cross, EffectBehaviour.Animate, 0.0f),
        4 => new(Kind.Fire, EffectBehaviour.Animate, 0.05f),
        5 => new(Kind.Ice, EffectBehaviour.Animate, 0.55f),
        6 => new(Kind.Thunder, EffectBehaviour.Animate, 0.15f),
        7 => new(Kind.Wind, EffectBehaviour.Animate, 0.38f),
        8 => new(Kind.Water, EffectBehaviour.Animate, 0.58f),
        9 => new(Kind.Dark, EffectBehaviour.Animate, 0.78f),
        10 => new(Kind.Holy, EffectBehaviour.Shrink, 0.14f),
        11 => new(Kind.Poison, EffectBehaviour.Animate, 0.8f),
        12 => new(Kind.Heal, EffectBehaviour.Animate, 0.36f),
        13 => new(Kind.Up, EffectBehaviour.Animate, 0.08f),
        14 => new(Kind.Down, EffectBehaviour.Animate, 0.7f),
        15 => new(Kind.Meteor, EffectBehaviour.Fly, 0.06f),
        16 => new(Kind.Shield, EffectBehaviour.Shrink, 0.55f),
        17 => new(Kind.Circle, EffectBehaviour.Spin, 0.75f),
        18 => new(Kind.Circle, EffectBehaviour.Spin, 0.35f),
        19 => new(Kind.Stars, EffectBehaviour.Animate, 0.15f),
        20 => new(Kind.Notes, EffectBehaviour.Animate, 0.9f),
        21 => new(Kind.Hearts, EffectBehaviour.Animate, 0.95f),
        22 => new(Kind.Impact, EffectBehaviour.Animate, 0.78f),
        23 => new(Kind.Explosion, EffectBehaviour.Animate, 0.08f),
        24 => new(Kind.Pillar, EffectBehaviour.Stretch, 0.14f),
        25 => new(Kind.Slash, EffectBehaviour.Animate, 0.0f),
        26 => new(Kind.FlashGlow, EffectBehaviour.Flash, 0.02f),
        27 => new(Kind.Impact, EffectBehaviour.Animate, 0.02f),
        28 => new(Kind.Fire, EffectBehaviour.Animate, 0.6f),
        29 => new(Kind.Ice, EffectBehaviour.Shrink, 0.5f),
        30 => new(Kind.Thunder, EffectBehaviour.Animate, 0.75f),
        31 => new(Kind.Pillar, EffectBehaviour.Stretch, 0.55f),
        32 => new(Kind.Holy, EffectBehaviour.Shrink, 0.45f),
        33 => new(Kind.Dark, EffectBehaviour.Shrink, 0.95f),
        34 => new(Kind.Explosion, EffectBehaviour.Animate, 0.04f),
        35 => new(Kind.Pillar, EffectBehaviour.Stretch, 0.16f),
        36 => new(Kind.Circle, EffectBehaviour.Spin, 0.14f),
        37 => new(Kind.Circle, EffectBehaviour.Spin, 0.0f),
        38 => new(Kind.Pillar, EffectBehaviour.Stretch, 0.4f),
        39 => new(Kind.Circle, EffectBehaviour.Spin, 0.55f),
        40 => new(Kind.Stars, EffectBehaviour.Shrink, 0.6f),
        41 => new(Kind.Cross, EffectBehaviour.Animate, 0.36f),
        42 => new(Kind.Knives, EffectBehaviour.Fly, 0.58f),
        43 => new(Kind.FlashGlow, EffectBehaviour.Flash, 0.15f),
        44 => new(Kind.Wind, EffectBehaviour.Animate, 0.5f),
        45 => new(Kind.Explosion, EffectBehaviour.Animate, 0.78f),
        100 => new(Kind.Frozen, EffectBehaviour.Shrink, 0.55f),
        101 => new(Kind.Sleep, EffectBehaviour.Shrink, 0.62f),
        102 => new(Kind.Chains, EffectBehaviour.Shrink, 0.1f),
        103 => new(Kind.SealAttack, EffectBehaviour.Shrink, 0.0f),
        104 => new(Kind.SealSkill, EffectBehaviour.Shrink, 0.7f),
        105 => new(Kind.Bubbles, EffectBehaviour.Shrink, 0.8f),
        106 => new(Kind.Confuse, EffectBehaviour.Shrink, 0.15f),
        107 => new(Kind.SwapTarget, EffectBehaviour.Shrink, 0.45f),
        108 => new(Kind.SwapDamage, EffectBehaviour.Shrink, 0.92f),
        109 => new(Kind.Invincible, EffectBehaviour.Shrink, 0.14f),
        110 => new(Kind.Spread, EffectBehaviour.Spin, 0.8f),
        111 => new(Kind.Flames, EffectBehaviour.Animate, 0.04f),
        112 => new(Kind.Storm, EffectBehaviour.Flash, 0.75f),
        _ => null,
    };

    /// <summary>
    /// Worth asking before Frame, which throws for an unknown number even though BehaviourOf still
    /// answers Animate for it.
    /// </summary>
    public static bool Exists(int n) => Of(n) != null;

    /// <summary>What effect n shows and its hue; the sound of the same number follows it.</summary>
    internal static (Kind Kind, float Hue)? KindOf(int n) => Of(n) is { } s ? (s.Kind, s.Hue) : null;

    /// <summary>The behaviour the battle scene should give effect n (Animate for unknown numbers).</summary>
    public static EffectBehaviour BehaviourOf(int n) => Of(n)?.Behaviour ?? EffectBehaviour.Animate;

    /// <summary>Frames of effect n: animated effects have several, the others one picture moved by their behaviour.</summary>
    public static int FrameCount(int n) => Of(n) is { } s ? (s.Behaviour == EffectBehaviour.Animate ? AnimatedFrames : 1) : 0;

    /// <summary>
    /// Draws the picture from scratch on each call. The frame index is expected between 0 and
    /// FrameCount(n) - 1, which maps to t from 0 to 1; for a still picture it has no influence.
    /// </summary>
    public static PixelImage Frame(int n, int frame)
    {
        var recipe = Of(n) ?? throw new ArgumentOutOfRangeException(nameof(n));
        int count = FrameCount(n);
        // a still picture is drawn at the height of its action
        float t = count == 1 ? 0.45f : frame / (float)(count - 1);
        using var c = new Canvas(Size, Size);
        c.SetView(Size / 100f, 0, 0);
        // The seed depends on n and not on the frame, so each frame replays the same random
        // sequence and a particle keeps its start, size and phase while t moves it. Adding or
        // removing a random draw in one of Draw's loops shifts the values of the particles after
        // it.
        var r = new ArtRandom((ulong)(n * 131 + 7));
        Draw(c, recipe, t, ref r);
        return c.ToImage();
    }

    /// <summary>
    /// Full opacity until t = 0.6, then a straight fall to 0.15 at t = 1, so the last frame is
    /// still faintly visible. For example, t = 0.8 gives 1 - 0.5 * 0.85 = 0.575.
    /// </summary>
    private static float Fade(float t) => t < 0.6f ? 1 : 1 - (t - 0.6f) / 0.4f * 0.85f;
    /// <summary>
    /// Quadratic ease-out, quick at first and flat at the end: 0.5 gives 0.75. The input has to
    /// stay within 0 to 1, because past 1 the curve turns down again; Draw clamps it.
    /// </summary>
    private static float Ease(float t) => 1 - (1 - t) * (1 - t);

    /// <summary>
    /// Works in the 100-unit space with y growing downwards, so rising things lose y. Later calls
    /// paint over earlier ones, which makes their order matter. The functions given to Fill return
    /// a negative value inside the shape and a positive one outside. As a ref parameter, r cannot
    /// be used inside those lambdas, so random values must be taken into locals first.
    /// </summary>
    private static void Draw(Canvas c, Recipe s, float t, ref ArtRandom r)
    {
        // The opacity a falls late while the growth e finishes early, at t = 1/1.4 or frame 5. On
        // frame 0 e is 0, so shapes scaled purely by it have no size yet. A still picture at t =
        // 0.45 gets a = 1 and e = 1 - 0.37 * 0.37, about 0.86, so kinds used both ways must look
        // complete there.
        float a = Fade(t), e = Ease(Math.Clamp(t * 1.4f, 0, 1));
        var main = Col.Hsv(s.Hue, 0.75f, 1f);
        var light = Col.Hsv(s.Hue, 0.25f, 1f);
        switch (s.Kind)
        {
            case Kind.Slash:
                {
                    // Angle covered so far, from 0.18 radians at the start to 3.6 (about 206
                    // degrees) from t = 0.625 on. The lower clamp keeps a sliver visible on frame
                    // 0.
                    float sweep = Math.Clamp(t * 1.6f, 0.05f, 1) * 3.6f;
                    c.Fill(0, 0, 100, 100, (u, v) =>
                    {
                        float dx = u - 50, dy = v - 50, d = MathF.Sqrt(dx * dx + dy * dy);
                        // Angle measured from the start of the stroke at -2.6 radians, the upper
                        // left, growing clockwise on screen. Adding a full turn before the
                        // remainder keeps the result from being negative.
                        float ang = (MathF.Atan2(dy, dx) + 2.6f + MathF.Tau) % MathF.Tau;
                        float along = ang / MathF.Max(sweep, 0.01f);
                        if (ang < 0 || ang > sweep) return 99;
                        // Half the thickness of the crescent around radius 36: 0.5 at both ends
                        // and 11.5 in the middle. It follows the part swept so far, so the tips
                        // stay tapered while the stroke grows.
                        float w = 11 * MathF.Sin(MathF.PI * Math.Clamp(along, 0, 1)) + 0.5f;
                        return MathF.Abs(d - 36) - w;
                    }, Paint.Radial(light.WithA(a), main.WithA(a * 0.8f)));
                    c.Circle(50, 50, 30 * e, Paint.Radial(light.WithA(0.3f * a), main.WithA(0)));
                    break;
                }
            case Kind.Cross:
                {
                    // The second stroke starts at t = 0.2, after the first is partly drawn, and
                    // both are complete by t = 0.54. On frame 1 (t = 0.14) l2 is still 0 and its
                    // line is skipped; on frame 2 it is about 0.26.
                    float l1 = Math.Clamp(t * 3, 0, 1), l2 = Math.Clamp(t * 3 - 0.6f, 0, 1);
                    c.Line(18, 18, 18 + 64 * l1, 18 + 64 * l1, 7 * a, Paint.Vertical(light.WithA(a), main.WithA(a)));
                    if (l2 > 0) c.Line(82, 18, 82 - 64 * l2, 18 + 64 * l2, 7 * a, Paint.Vertical(light.WithA(a), main.WithA(a)));
                    c.Circle(50, 50, 40 * e, Paint.Radial(light.WithA(0.25f * a), main.WithA(0)));
                    break;
                }
            case Kind.Impact:
                c.Circle(50, 50, 44 * e, Paint.Radial(light.WithA(0.5f * a), main.WithA(0)));
                c.Star(50, 50, 12 + 34 * e, 0.42f, 8, Paint.Radial(Col.White.WithA(a), main.WithA(a)), t);
                // The shock ring widens from radius 20 to 48 while its line thins from 3.5 to 0.5.
                c.Ring(50, 50, 20 + 28 * e, 3 * (1 - t) + 0.5f, light.WithA(a));
                break;
            case Kind.Fire:
                for (int i = 0; i < 9; i++)
                {
                    // Each flame gets a random phase, and the remainder sends it back to the
                    // bottom when lift passes 1, so the column never empties. Flames shrink from
                    // 18 to 4 units as they rise, before the growth factor is applied.
                    float x = 30 + r.F(0, 40), ph = r.F(0, 1), lift = (t + ph) % 1f;
                    float size = 14 * (1 - lift) + 4;
                    Flame(c, x, 82 - lift * 50 * e, size * (0.5f + e), main.WithA(a), Col.Hsv(s.Hue + 0.08f, 0.4f, 1f, a));
                }
                c.Circle(50, 70, 30 * e, Paint.Radial(light.WithA(0.4f * a), main.WithA(0)));
                break;
            case Kind.Ice:
                for (int i = 0; i < 7; i++)
                {
                    // Seven shards spread evenly around the centre. Each base sits 8 units out and
                    // spans 5 units to either side (1.57 is a quarter turn), and the tip lies len
                    // beyond it, so the longest reaches 44 units from the centre.
                    float ang = i * MathF.Tau / 7 + 0.3f, len = (14 + r.F(0, 22)) * e;
                    float x = 50 + MathF.Cos(ang) * 8, y = 50 + MathF.Sin(ang) * 8;
                    c.Poly(Paint.Vertical(Col.White.WithA(a), main.WithA(a * 0.9f)),
                        x + MathF.Cos(ang + 1.57f) * 5, y + MathF.Sin(ang + 1.57f) * 5,
                        x + MathF.Cos(ang) * len, y + MathF.Sin(ang) * len,
                        x + MathF.Cos(ang - 1.57f) * 5, y + MathF.Sin(ang - 1.57f) * 5);
                }
                c.Circle(50, 50, 10, Paint.Radial(Col.White.WithA(a), light.WithA(a * 0.5f)));
                break;
            case Kind.Thunder:
                {
                    var pts = new List<float> { 55, 0 };
                    float x = 55;
                    // The bolt gains a joint for each 12 units of height reached. On frame 1, e is
                    // 0.36 and the limit 38.4, giving joints at 12, 24 and 36. Since the random
                    // sequence repeats, later frames extend the same zigzag instead of redrawing
                    // another one.
                    for (float y = 12; y <= 90 * e + 6; y += 12)
                    {
                        x += r.F(-12, 12);
                        pts.Add(x); pts.Add(y);
                    }
                    // On frame 0 the limit is 6, so the list holds just the starting point, and a
                    // stroke needs two points, that is four numbers.
                    if (pts.Count >= 4)
                    {
                        c.Stroke(9, main.WithA(0.4f * a), [.. pts]);
                        c.Stroke(3.5f, Col.White.WithA(a), [.. pts]);
                    }
                    c.Circle(x, MathF.Min(90 * e, 90), 16 * e, Paint.Radial(Col.White.WithA(a), main.WithA(0)));
                    break;
                }
            case Kind.Wind:
                for (int i = 0; i < 4; i++)
                {
                    // Four arcs at radii 12, 21, 30 and 39, each turned one radian from the one
                    // before; t turns them together by 5 radians over the animation.
                    float rr = 12 + i * 9, ph = t * 5 + i;
                    c.Fill(0, 0, 100, 100, (u, v) =>
                    {
                        float dx = u - 50, dy = v - 50, d = MathF.Sqrt(dx * dx + dy * dy);
                        float ang = (MathF.Atan2(dy, dx) + ph) % MathF.Tau;
                        // The C# remainder keeps the sign of its left side, so negative angles are
                        // moved up into 0 to a full turn before the comparison with the arc length
                        // of 3.5.
                        if (ang < 0) ang += MathF.Tau;
                        if (ang > 3.5f) return 99;
                        return MathF.Abs(d - rr) - 2.2f * MathF.Sin(ang / 3.5f * MathF.PI);
                    }, Col.Hsv(s.Hue, 0.35f, 1f, a * 0.9f));
                }
                break;
            case Kind.Water:
                for (int i = 0; i < 10; i++)
                {
                    float ang = -MathF.PI / 2 + r.F(-1.2f, 1.2f), sp = r.F(20, 40);
                    // Drops spray upwards from (50, 70) within 1.2 radians of vertical, slowing as
                    // e flattens. The 30 * t * t term acts as gravity and pulls them back down
                    // late in the animation.
                    float x = 50 + MathF.Cos(ang) * sp * e, y = 70 + MathF.Sin(ang) * sp * e + 30 * t * t;
                    c.Circle(x, y, r.F(3, 6) * a + 0.5f, Paint.Radial(Col.White.WithA(a), main.WithA(a)));
                }
                c.Ellipse(50, 78, 34 * e, 8 * e, light.WithA(0.6f * a));
                break;
            case Kind.Dark:
                c.Circle(50, 50, 40 * e, Paint.Radial(Col.Hex(0x100018, 0.8f * a), main.WithA(0)));
                for (int i = 0; i < 6; i++)
                {
                    // The orbs spiral inwards: their distance shrinks from 40 to 6 units while
                    // they turn by 3 radians.
                    float ang = i * MathF.Tau / 6 + t * 3, d = 34 * (1 - e) + 6;
                    c.Circle(50 + MathF.Cos(ang) * d, 50 + MathF.Sin(ang) * d, 6, Paint.Radial(light.WithA(a), main.WithA(a * 0.6f)));
                }
                break;
            case Kind.Holy:
                for (int i = 0; i < 12; i++)
                {
                    // Twelve thin rays, each 0.16 radians wide and 48 units long. The glow is
                    // painted afterwards to hide the point where they meet.
                    float ang = i * MathF.Tau / 12;
                    c.Poly(light.WithA(0.6f * a), 50, 50, 50 + MathF.Cos(ang - 0.08f) * 48, 50 + MathF.Sin(ang - 0.08f) * 48, 50 + MathF.Cos(ang + 0.08f) * 48, 50 + MathF.Sin(ang + 0.08f) * 48);
                }
                c.Circle(50, 50, 22, Paint.Radial(Col.White.WithA(a), main.WithA(0.2f * a)));
                break;
            case Kind.Poison:
            case Kind.Bubbles:
                for (int i = 0; i < 9; i++)
                {
                    // A bubble climbs 60 units from y = 80 and then wraps to the bottom. With a
                    // random phase of 0.7 at t = 0.5, the remainder of 1.2 is 0.2 and y is 68.
                    float x = r.F(24, 76), y = 80 - ((r.F(0, 1) + t) % 1f) * 60;
                    float rad = r.F(4, 9);
                    c.Circle(x, y, rad, Paint.Radial(Col.Hsv(s.Hue, 0.3f, 1f, a * 0.9f), Col.Hsv(s.Hue, 0.8f, 0.7f, a * 0.8f)));
                    c.Circle(x - rad * 0.35f, y - rad * 0.35f, rad * 0.25f, Col.White.WithA(a));
                }
                // Painted after the bubbles so that they cannot hide the skull.
                if (s.Kind == Kind.Bubbles) Skull(c, 50, 50, Col.Hsv(s.Hue, 0.5f, 0.9f));
                break;
            case Kind.Heal:
                c.Circle(50, 55, 40 * e, Paint.Radial(light.WithA(0.35f * a), main.WithA(0)));
                for (int i = 0; i < 6; i++)
                {
                    float x = r.F(22, 78), y = 85 - ((r.F(0, 1) + t) % 1f) * 70;
                    Plus(c, x, y, r.F(5, 9), Col.Hsv(s.Hue, 0.5f, 1f, a));
                }
                break;
            case Kind.Up:
            case Kind.Down:
                {
                    bool up = s.Kind == Kind.Up;
                    for (int i = 0; i < 3; i++)
                    {
                        // Three arrows run 0.3 of a cycle apart over a 40-unit path, so they
                        // appear to flow. At t = 0.8 the second one has 1.1 % 1 = 0.1 and stands 4
                        // units from its start.
                        float x = 26 + i * 24, off = ((t + i * 0.3f) % 1f) * 40;
                        float y = up ? 75 - off : 25 + off;
                        Arrow(c, x, y, 12, up, Paint.Vertical(light.WithA(a), main.WithA(a)));
                    }
                    break;
                }
            case Kind.Meteor:
                // The head is at the left and the tail widens to the right, as Fly expects
                // pictures that face left. The tail is painted first so that the head covers its
                // narrow end.
                c.Poly(Paint.Vertical(Col.Hsv(s.Hue, 0.8f, 1f, 0), Col.Hsv(s.Hue, 0.8f, 1f, 0.8f)), 96, 14, 96, 46, 40, 40, 40, 20);
                c.Fill(30, 10, 100, 50, (u, v) => MathF.Max(MathF.Abs(v - 30) - (u - 30) * 0.22f, 30 - u) , Paint.Vertical(main.WithA(0.6f), light.WithA(0.6f)));
                c.Circle(32, 30, 14, Paint.Radial(Col.White, main));
                c.Circle(32, 30, 22, Paint.Radial(light.WithA(0.5f), main.WithA(0)));
                break;
            case Kind.Knives:
                for (int i = 0; i < 4; i++)
                {
                    // Odd rows are shifted 16 units so the knives look staggered. The point is at
                    // the left end, with the handle and a pale speed line trailing to the right.
                    float y = 20 + i * 20, x = 20 + (i % 2) * 16;
                    c.Poly(Paint.Vertical(Col.White, Col.Hex(0xA0A8C0)), x, y, x + 18, y - 4, x + 18, y + 4);
                    c.Line(x + 18, y, x + 30, y, 3, Col.Hex(0x403040));
                    c.Line(x + 32, y, x + 60, y, 1.5f, light.WithA(0.5f));
                }
                break;
            case Kind.Shield:
                Hexagon(c, 50, 50, 38, light.WithA(0.35f));
                HexagonRing(c, 50, 50, 38, 3, main);
                HexagonRing(c, 50, 50, 28, 1.5f, light);
                break;
            case Kind.Circle:
            case Kind.Spread:
                {
                    var ring = s.Kind == Kind.Spread ? Col.Hsv(s.Hue, 0.6f, 0.7f) : main;
                    c.Ring(50, 50, 44, 2.5f, ring);
                    c.Ring(50, 50, 36, 1.5f, ring);
                    for (int i = 0; i < 6; i++)
                    {
                        float ang = i * MathF.Tau / 6;
                        // 2.09 is a third of a turn, so each line joins a point to the one two
                        // places further on. The six lines together form two overlapping
                        // triangles, a six-pointed star.
                        c.Line(50 + MathF.Cos(ang) * 36, 50 + MathF.Sin(ang) * 36, 50 + MathF.Cos(ang + 2.09f) * 36, 50 + MathF.Sin(ang + 2.09f) * 36, 1.5f, ring.WithA(0.8f));
                        c.Circle(50 + MathF.Cos(ang) * 40, 50 + MathF.Sin(ang) * 40, 2.5f, light);
                    }
                    c.Circle(50, 50, 44, Paint.Radial(light.WithA(0.35f), ring.WithA(0.05f)));
                    // Spread reuses the magic circle in a duller colour and adds eight spokes from
                    // radius 8 to 28.
                    if (s.Kind == Kind.Spread)
                        for (int i = 0; i < 8; i++)
                        {
                            float ang = i * MathF.Tau / 8;
                            c.Line(50 + MathF.Cos(ang) * 8, 50 + MathF.Sin(ang) * 8, 50 + MathF.Cos(ang) * 28, 50 + MathF.Sin(ang) * 28, 3, Col.Hsv(s.Hue, 0.5f, 1f));
                        }
                    break;
                }
            case Kind.Stars:
                for (int i = 0; i < 7; i++)
                {
                    // The random distance is scaled by e, so the stars fly out from the centre and
                    // come to rest where they were assigned.
                    float ang = r.F(0, MathF.Tau), d = r.F(10, 40) * e;
                    c.Star(50 + MathF.Cos(ang) * d, 50 + MathF.Sin(ang) * d, r.F(5, 10) * a + 1, 0.45f, 5, Paint.Radial(Col.White.WithA(a), main.WithA(a)), t * 3);
                }
                break;
            case Kind.Notes:
                for (int i = 0; i < 4; i++)
                {
                    // Notes use no random numbers: phases a quarter cycle apart keep them at
                    // different heights, and the sine sways each one 4 units to either side.
                    float x = 22 + i * 18 + MathF.Sin(t * 6 + i) * 4, y = 70 - ((t + i * 0.25f) % 1f) * 45;
                    Note(c, x, y, Col.Hsv(s.Hue + i * 0.08f, 0.7f, 1f, a));
                }
                break;
            case Kind.Hearts:
                for (int i = 0; i < 5; i++)
                {
                    float x = r.F(24, 76), y = 80 - ((r.F(0, 1) + t) % 1f) * 60;
                    Heart(c, x, y, r.F(6, 10), Col.Hsv(s.Hue, 0.6f, 1f, a));
                }
                break;
            case Kind.Explosion:
                for (int i = 0; i < 12; i++)
                {
                    // The jitter of 0.2 radians is less than half the spacing of about 0.52, so
                    // neighbouring puffs keep their order and no side is left bare.
                    float ang = i * MathF.Tau / 12 + r.F(-0.2f, 0.2f), d = (14 + r.F(0, 22)) * e;
                    float rad = r.F(8, 14) * (1 - t * 0.5f);
                    c.Circle(50 + MathF.Cos(ang) * d, 50 + MathF.Sin(ang) * d, rad, Paint.Radial(Col.Hsv(s.Hue + 0.08f, 0.5f, 1f, a), Col.Hsv(s.Hue, 0.85f, 1f - t * 0.4f, a * 0.7f)));
                }
                c.Circle(50, 50, 8 + 26 * e * (1 - t * 0.5f), Paint.Radial(Col.White.WithA(a), Col.Hsv(s.Hue + 0.1f, 0.6f, 1f, 0.3f * a)));
                // The extra factor 1 - t makes the blast ring vanish completely on the last frame,
                // whereas the puffs remain faintly visible.
                c.Ring(50, 50, 47 * e, 3, light.WithA(a * (1 - t)));
                break;
            case Kind.Pillar:
                // The beam widens downwards: its half-width is 16 + (v - 50) * 0.08, so 12 at the
                // top and 20 at the bottom. It is transparent at the top and dense at the base,
                // where Stretch anchors it.
                c.Fill(0, 0, 100, 100, (u, v) => MathF.Abs(u - 50) - 16 - (v - 50) * 0.08f, Paint.Vertical(light.WithA(0f), light.WithA(0.85f)));
                c.Fill(0, 0, 100, 100, (u, v) => MathF.Abs(u - 50) - 6, Paint.Vertical(Col.White.WithA(0.1f), Col.White.WithA(1f)));
                for (int i = 0; i < 8; i++) c.Star(r.F(30, 70), r.F(10, 95), r.F(2, 5), 0.4f, 4, Col.White);
                c.Ellipse(50, 94, 30, 6, main.WithA(0.8f));
                break;
            case Kind.FlashGlow:
                // A constant -1 counts as inside everywhere, so the whole square is painted and
                // the gradient alone gives the glow its soft edge by fading to transparent.
                c.Fill(0, 0, 100, 100, (u, v) => -1, Paint.Radial(Col.White, Col.Hsv(s.Hue, 0.6f, 1f, 0.0f)));
                break;
            case Kind.Storm:
                c.Fill(0, 0, 100, 100, (u, v) => -1, Paint.Radial(Col.Hsv(s.Hue, 0.6f, 0.5f, 0.8f), Col.Hsv(s.Hue, 0.8f, 0.2f, 0.0f)));
                c.Stroke(3, Col.Hex(0xF0E0FF), 30, 0, 40, 30, 28, 50, 44, 80);
                c.Stroke(2, Col.Hex(0xF0E0FF), 72, 4, 64, 30, 76, 52);
                break;
            case Kind.Frozen:
                c.Box(50, 52, 28, 34, 4, Paint.Vertical(Col.Hex(0xE8F8FF, 0.75f), Col.Hex(0x70C0F0, 0.6f)));
                c.Line(30, 30, 42, 24, 2, Col.White.WithA(0.9f));
                c.Line(30, 40, 36, 37, 2, Col.White.WithA(0.9f));
                SnowFlake(c, 68, 30, 9, Col.White);
                break;
            case Kind.Sleep:
                // The letters get smaller and paler towards the upper right, as if drifting away
                // from a sleeper.
                Zed(c, 36, 64, 12, Col.Hsv(s.Hue, 0.5f, 1f));
                Zed(c, 56, 44, 9, Col.Hsv(s.Hue, 0.4f, 1f));
                Zed(c, 72, 28, 6, Col.Hsv(s.Hue, 0.3f, 1f));
                break;
            case Kind.Chains:
                for (int i = 0; i < 7; i++)
                {
                    // 0.785 radians is 45 degrees, the direction of the chain, and each odd link
                    // gets another quarter turn so that the links alternate. The second chain
                    // mirrors x and the angle.
                    c.Ellipse(18 + i * 11, 18 + i * 11, 7, 4, Paint.Shaded(Col.Hex(0xB8B8C0)), 0.785f + (i % 2) * 1.57f);
                    c.Ellipse(82 - i * 11, 18 + i * 11, 7, 4, Paint.Shaded(Col.Hex(0xB8B8C0)), -0.785f + (i % 2) * 1.57f);
                }
                c.Box(50, 50, 9, 8, 2, Paint.Shaded(Col.Hex(0xE0B040)));
                c.Ring(50, 41, 5, 2.5f, Col.Hex(0xE0B040));
                break;
            case Kind.SealAttack:
                c.Poly(Paint.Shaded(Col.Hex(0xD8E0F0)), 30, 74, 34, 78, 74, 30, 70, 26);
                c.Line(28, 68, 40, 80, 4, Col.Hex(0x805030));
                // The sign goes on last so that its red bar crosses over the sword.
                NoSign(c, 50, 50, 36);
                break;
            case Kind.SealSkill:
                c.Box(50, 50, 20, 24, 2, Paint.Shaded(Col.Hex(0x6040A0)));
                c.Star(50, 48, 10, 0.45f, 5, Col.Hex(0xF0D060));
                NoSign(c, 50, 50, 36);
                break;
            case Kind.Confuse:
                for (int i = 0; i < 5; i++)
                {
                    float ang = i * MathF.Tau / 5;
                    // Radii of 28 across and 10 down flatten the circle, so the stars seem to
                    // orbit a head seen from the side.
                    c.Star(50 + MathF.Cos(ang) * 28, 36 + MathF.Sin(ang) * 10, 7, 0.45f, 5, Col.Hsv(s.Hue + i * 0.1f, 0.6f, 1f));
                }
                c.Spiral(50, 66, 22, 8, 0.2f, Col.White.WithA(0.85f));
                break;
            case Kind.SwapTarget:
                Arrow(c, 40, 50, 14, true, Col.Hsv(s.Hue, 0.6f, 1f));
                Arrow(c, 62, 50, 14, false, Col.Hsv(s.Hue + 0.5f, 0.6f, 1f));
                c.Ring(50, 50, 34, 2, Col.White.WithA(0.7f));
                break;
            case Kind.SwapDamage:
                Heart(c, 50, 52, 16, Col.Hsv(s.Hue, 0.6f, 1f));
                c.Ring(50, 50, 34, 3, Col.Hsv(s.Hue + 0.5f, 0.6f, 1f, 0.8f));
                // These two triangles sit on the right and left of the ring as arrowheads, turning
                // it into an exchange sign.
                c.Poly(Col.Hsv(s.Hue + 0.5f, 0.6f, 1f), 80, 44, 90, 52, 78, 56);
                c.Poly(Col.Hsv(s.Hue + 0.5f, 0.6f, 1f), 20, 56, 10, 48, 22, 44);
                break;
            case Kind.Invincible:
                c.Circle(50, 50, 46, Paint.Radial(Col.Hex(0xFFF0A0, 0.5f), Col.Hex(0xFFD040, 0)));
                // The larger, darker shield has to come first: the smaller, paler one then leaves
                // it showing as a rim.
                ShieldShape(c, 50, 50, 30, Paint.Shaded(Col.Hex(0xF0C840), 0.45f));
                ShieldShape(c, 50, 50, 20, Paint.Shaded(Col.Hex(0xFFF4C0), 0.3f));
                c.Star(50, 48, 10, 0.45f, 5, Col.Hex(0xF0B020));
                break;
            case Kind.Flames:
                for (int i = 0; i < 12; i++)
                {
                    // Twelve flames stand side by side about 8 units apart along the bottom. The
                    // sine of the phase swells each from 18 to 34 units and back, and because
                    // phases differ they flicker out of step.
                    float x = 6 + i * 8 + r.F(-3, 3), ph = (t + r.F(0, 1)) % 1f;
                    Flame(c, x, 90, 18 + 16 * MathF.Sin(ph * MathF.PI), main.WithA(a), Col.Hex(0xFFF080, a));
                }
                break;
        }
    }

    // ---- little shapes ----

    private static void Flame(Canvas c, float x, float y, float s, Col outer, Col inner)
    {
        // The half-size core sits 0.15 * s lower so that it stays inside the outer flame. With s =
        // 20 the outer shape runs from y - 40 to y + 12 and the core from y - 17 to y + 9.
        FlameShape(c, x, y, s, Paint.Vertical(inner, outer));
        FlameShape(c, x, y + s * 0.15f, s * 0.5f, inner);
    }

    /// <summary>
    /// A teardrop: a disc of radius 0.6 * s around (x, y) below, a cone above. The four numbers
    /// before the function bound the painted area and have to enclose the shape, so they must grow
    /// with it.
    /// </summary>
    private static void FlameShape(Canvas c, float x, float y, float s, Paint p) =>
        c.Fill(x - s, y - s * 2.2f, x + s, y + s, (u, v) =>
        {
            float d = MathF.Sqrt((u - x) * (u - x) + (v - y) * (v - y)) - s * 0.6f;
            // The cone starts at y - 2 * s and widens by 0.3 per unit, reaching a half-width of
            // 0.6 * s at y. That equals the disc's radius, so the halves join without a step;
            // changing one factor means changing the other.
            float tip = MathF.Abs(u - x) - (v - (y - s * 2f)) * 0.3f;
            return v < y ? MathF.Max(tip, y - s * 2f - v) : d;
        }, p);

    private static void Plus(Canvas c, float x, float y, float s, Col col)
    {
        c.Box(x, y, s * 0.3f, s, s * 0.15f, col);
        c.Box(x, y, s, s * 0.3f, s * 0.15f, col);
    }

    internal static void Arrow(Canvas c, float x, float y, float s, bool up, Paint p)
    {
        // Mirrors the outline vertically. With k = 1 the tip is 1.1 * s above the centre and the
        // shaft ends s below; with -1 the two swap sides.
        float k = up ? 1 : -1;
        c.Poly(p, x - s, y - 0.1f * k * s, x, y - k * s * 1.1f, x + s, y - 0.1f * k * s, x + s * 0.45f, y - 0.1f * k * s,
            x + s * 0.45f, y + k * s, x - s * 0.45f, y + k * s, x - s * 0.45f, y - 0.1f * k * s);
    }

    internal static void Heart(Canvas c, float x, float y, float s, Paint p) =>
        c.Fill(x - s * 1.1f, y - s, x + s * 1.1f, y + s * 1.1f, (u, v) =>
        {
            // Folds the right and left halves together and scales to a heart of size 1, so s must
            // not be zero. The result is multiplied by s at the end to return to canvas units.
            float dx = MathF.Abs(u - x) / s, dy = (v - y) / s;
            // One disc of radius 0.55, which the folded x turns into two lobes. It reaches 1.05
            // sideways, just within the 1.1 of the painted area.
            float lobe = MathF.Sqrt((dx - 0.5f) * (dx - 0.5f) + (dy + 0.3f) * (dy + 0.3f)) - 0.55f;
            float tip = (dx * 0.8f + dy * 0.6f) - 0.55f;
            // Min joins the lobes with the lower wedge, and Max cuts that wedge off above dy =
            // -0.3, where it would otherwise fill the notch between the lobes. The wedge ends at
            // dy = 0.55 / 0.6, about 0.92.
            return MathF.Min(lobe, MathF.Max(tip, -dy - 0.3f)) * s;
        }, p);

    private static void Note(Canvas c, float x, float y, Col col)
    {
        c.Ellipse(x, y, 6, 4.5f, col, -0.4f);
        c.Line(x + 5, y - 1, x + 5, y - 20, 2.2f, col);
        c.Poly(col, x + 4, y - 21, x + 14, y - 15, x + 12, y - 12, x + 4, y - 17);
    }

    private static void Skull(Canvas c, float x, float y, Col col)
    {
        c.Circle(x, y - 3, 11, col);
        c.Box(x, y + 8, 6, 4, 2, col);
        // The eye sockets must follow the head, which would otherwise cover them.
        c.Circle(x - 4, y - 3, 3, Col.Ink);
        c.Circle(x + 4, y - 3, 3, Col.Ink);
    }

    private static void Hexagon(Canvas c, float x, float y, float r, Paint p)
    {
        var pts = new float[12];
        for (int i = 0; i < 6; i++) { pts[i * 2] = x + MathF.Cos(i * MathF.PI / 3) * r; pts[i * 2 + 1] = y + MathF.Sin(i * MathF.PI / 3) * r; }
        c.Poly(p, pts);
    }

    private static void HexagonRing(Canvas c, float x, float y, float r, float w, Paint p)
    {
        var pts = new float[14];
        // Seven points for six corners: the last repeats the first, because a stroke through six
        // would leave one side open.
        for (int i = 0; i <= 6; i++) { pts[i * 2] = x + MathF.Cos(i * MathF.PI / 3) * r; pts[i * 2 + 1] = y + MathF.Sin(i * MathF.PI / 3) * r; }
        c.Stroke(w, p, pts);
    }

    private static void NoSign(Canvas c, float x, float y, float r)
    {
        c.Ring(x, y, r, 6, Col.Hex(0xE02828, 0.9f));
        // 0.7 is close to the cosine of 45 degrees, so the diagonal ends almost exactly on the
        // ring.
        c.Line(x - r * 0.7f, y - r * 0.7f, x + r * 0.7f, y + r * 0.7f, 6, Col.Hex(0xE02828, 0.9f));
    }

    /// <summary>
    /// One continuous stroke through four corners. Its thickness follows s, so small letters keep
    /// the same proportions.
    /// </summary>
    private static void Zed(Canvas c, float x, float y, float s, Col col) =>
        c.Stroke(s * 0.35f, col, x - s, y - s, x + s, y - s, x - s, y + s, x + s, y + s);

    private static void SnowFlake(Canvas c, float x, float y, float s, Col col)
    {
        // Three full diameters 60 degrees apart make the six arms.
        for (int i = 0; i < 3; i++)
        {
            float a = i * MathF.PI / 3;
            c.Line(x - MathF.Cos(a) * s, y - MathF.Sin(a) * s, x + MathF.Cos(a) * s, y + MathF.Sin(a) * s, 1.8f, col);
        }
    }

    /// <summary>
    /// The outline runs clockwise on screen from the upper left corner, with a slight peak at the
    /// top and a point at the bottom, both at distance s from the centre.
    /// </summary>
    internal static void ShieldShape(Canvas c, float x, float y, float s, Paint p) =>
        c.Poly(p, x - s, y - s * 0.8f, x, y - s, x + s, y - s * 0.8f, x + s * 0.85f, y + s * 0.2f, x, y + s, x - s * 0.85f, y + s * 0.2f);
}
