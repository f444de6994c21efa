/*
 * Alpha falls from 1 to zero in about 34 steps, well inside the 90-frame lifetime.
 */
namespace Game.Battle;

/// <summary>Shrinks and fades.</summary>
public sealed class Effect3 : EffectMotion
{
    public override int Lifetime => Seconds(1.5f);

    protected override void Started() => Resize(250);

    protected override void Step()
    {
        Alpha -= 0.03f;
        Shrink(0.5f);
    }
}
