using Game.Runtime;

namespace Game.Battle;

/// <summary>Fades in from faint, holds, then fades out in place.</summary>
public sealed class Effect6 : EffectMotion
{
    public int counter;

    public override int Lifetime => Seconds(0.9f);

    protected override void Started()
    {
        renderer.Color = new Color(1, 1, 1, 0.1f);
        Resize(100);
        counter = -20;
    }

    protected override void Step()
    {
        if (counter < 0) Alpha += 0.05f;
        if (counter > 10) Alpha -= 0.05f;
        counter++;
    }
}
