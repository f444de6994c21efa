using Game.Runtime;

namespace Game.Art;

/// <summary>
/// The twelve status icons under the hit-point bars: 0 buff, 1 debuff, 2-11 statuses 30-39
/// (frozen, asleep, all sealed, attack sealed, skills sealed, poison, confusion, targets inverted,
/// damage inverted, invincible). Round badges, 32 x 32, readable at a glance by colour and symbol.
/// </summary>
public static class IconArt
{
    public const int Size = 32;

    private static readonly uint[] Badge =
    [
        0x38A848, 0xC83838, 0x58B8E8, 0x3A4890, 0x707078, 0xD07030, 0x7050C0, 0x9040A0,
        0xE0B020, 0x30A0A0, 0xD04888, 0xE8C040,
    ];

    public static PixelImage Status(int k)
    {
        using var c = new Canvas(Size, Size);
        c.SetView(Size / 100f, 0, 0);
        var bg = Col.Hex(Badge[k]);
        c.Circle(50, 50, 47, Paint.Shaded(bg, 0.4f));
        c.Ring(50, 50, 43, 4, bg.Tint(0.5f));
        var w = Col.White;
        switch (k)
        {
            case 0: EffectArt.Arrow(c, 50, 54, 24, true, w); break;
            case 1: EffectArt.Arrow(c, 50, 46, 24, false, w); break;
            case 2:
                for (int i = 0; i < 3; i++)
                {
                    float a = i * MathF.PI / 3 + MathF.PI / 2;
                    c.Line(50 - MathF.Cos(a) * 30, 50 - MathF.Sin(a) * 30, 50 + MathF.Cos(a) * 30, 50 + MathF.Sin(a) * 30, 8, w);
                }
                c.Circle(50, 50, 9, bg);
                break;
            case 3:
                c.Stroke(9, w, 26, 30, 52, 30, 26, 70, 52, 70);
                c.Stroke(6, w, 60, 20, 76, 20, 60, 44, 76, 44);
                break;
            case 4: // all sealed: padlock
                c.Ring(50, 38, 14, 7, w);
                c.Box(50, 60, 24, 18, 4, w);
                c.Circle(50, 58, 5, bg);
                break;
            case 5: // attack sealed: sword, slashed
                c.Poly(w, 28, 70, 34, 76, 74, 34, 66, 26);
                c.Line(24, 64, 36, 78, 7, w);
                c.Line(22, 22, 78, 78, 8, Col.Hex(0x501010));
                break;
            case 6: // skills sealed: book, slashed
                c.Box(50, 50, 24, 28, 3, w);
                c.Star(50, 48, 12, 0.45f, 5, bg);
                c.Line(22, 22, 78, 78, 8, Col.Hex(0x201050));
                break;
            case 7: // poison: skull
                c.Circle(50, 44, 22, w);
                c.Box(50, 66, 13, 9, 3, w);
                c.Circle(41, 44, 7, bg);
                c.Circle(59, 44, 7, bg);
                break;
            case 8: // confusion: spiral
                c.Spiral(50, 50, 36, 12, 0.22f, w);
                break;
            case 9: // targets inverted: two arrows
                c.Poly(w, 20, 38, 40, 22, 40, 32, 76, 32, 76, 44, 40, 44, 40, 54);
                c.Poly(w, 80, 62, 60, 46, 60, 56, 24, 56, 24, 68, 60, 68, 60, 78);
                break;
            case 10: // damage inverted: heart in a turning ring
                EffectArt.Heart(c, 50, 52, 18, w);
                c.Pie(50, 50, 40, 0.3f, 2.8f, w, 33);
                c.Pie(50, 50, 40, 3.44f, 5.94f, w, 33);
                break;
            case 11: // invincible: shield
                EffectArt.ShieldShape(c, 50, 50, 30, w);
                c.Star(50, 48, 13, 0.45f, 5, bg);
                break;
        }
        c.Outline(Col.Ink.WithA(0.7f), 1);
        return c.ToImage();
    }
}
