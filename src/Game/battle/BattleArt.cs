using Game.Art;
using Game.Runtime;

namespace Game.Battle;

/// <summary>Pictures the battle shows often, looked up once (a key is built only the first time).</summary>
public static class BattleArt
{
    private static readonly Sprite?[] EnemySide = new Sprite?[ArtKeys.MaxCharacter + 1];
    private static readonly Sprite?[] PartySide = new Sprite?[ArtKeys.MaxCharacter + 1];
    private static readonly Sprite?[] Portraits = new Sprite?[ArtKeys.MaxCharacter + 1];
    private static readonly Sprite?[][] Effects = new Sprite?[300][];

    public static Sprite? Character(int id, bool party)
    {
        if ((uint)id > ArtKeys.MaxCharacter) return null;
        var t = party ? PartySide : EnemySide;
        return t[id] ??= Sprite.Get(ArtKeys.CharSprite(id, party));
    }

    public static Sprite? Portrait(int id) =>
        (uint)id > ArtKeys.MaxCharacter ? null : Portraits[id] ??= Sprite.Get(ArtKeys.Portrait(id));

    /// <summary>Frame count of effect n (at least one, so every effect shows something).</summary>
    public static int Frames(int n) => Math.Max(1, EffectArt.FrameCount(n));

    public static Sprite? Effect(int n, int frame)
    {
        if ((uint)n >= Effects.Length) return null;
        var frames = Effects[n] ??= new Sprite?[Frames(n)];
        if ((uint)frame >= frames.Length) return null;
        return frames[frame] ??= Sprite.Get(ArtKeys.Effect(n, frame));
    }
}

/// <summary>Decimal texts of small numbers, made once each: the battle shows the same amounts again and again.</summary>
public static class NumberStrings
{
    private const int Cached = 1 << 17;
    private static readonly string?[] Table = new string?[Cached];

    public static string Get(long v)
    {
        if (v >= 0 && v < Cached) return Table[v] ??= v.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return v.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
