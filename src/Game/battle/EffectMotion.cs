using System.Numerics;
using Game.Runtime;

namespace Game.Battle;

/// <summary>
/// A pooled effect picture with its own short animation. Scales are in effect units: 350 is the picture at
/// its drawn size. The mirror of a party-side effect (negative x) survives every change of size.
/// </summary>
public abstract class EffectMotion : PooledFx
{
    public const float Unit = 350;
    public SpriteRenderer renderer = null!;
    internal BattleFx owner = null!;
    public int number;
    /// <summary>Current scale in effect units.</summary>
    public Vector3 scale;

    /// <summary>Lifetime in frames.</summary>
    public abstract int Lifetime { get; }

    /// <summary>Frames of a lifetime given in seconds at the battle's 60 steps per second.</summary>
    protected static int Seconds(float s) => (int)MathF.Round(s * 60);

    protected float Mirror => scale.X < 0 ? -1 : 1;

    internal void Begin(int n, float x, float y, float sx, float sy)
    {
        number = n;
        t = 0;
        Node.Rotation = 0;
        renderer.Sprite = BattleArt.Effect(n, 0);
        renderer.Color = Color.White;
        Node.LocalPosition = new Vector3(x, y, -1);
        scale = new Vector3(sx, sy, sy);
        Started();
        Apply();
    }

    /// <summary>Start values of the behaviour.</summary>
    protected virtual void Started() { }

    /// <summary>One frame of the behaviour.</summary>
    protected abstract void Step();

    protected void Apply() => Node.LocalScale = scale / Unit;

    protected void Resize(float magnitude)
    {
        scale = new Vector3(Mirror * magnitude, magnitude, magnitude);
        Apply();
    }

    protected void Shrink(float by)
    {
        scale = new Vector3(scale.X - Mirror * by, scale.Y - by, scale.Z - by);
        Apply();
    }

    protected float Alpha
    {
        get => renderer.Color.A;
        set => renderer.Color = renderer.Color.WithAlpha(value);
    }

    protected override void Update()
    {
        t++;
        if (t >= Lifetime)
        {
            owner.Release(this);
            return;
        }
        Step();
    }
}
