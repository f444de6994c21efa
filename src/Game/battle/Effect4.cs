/*
 * Fades from full alpha in about 50 steps of a 90-frame lifetime.
 */
namespace Game.Battle;

/// <summary>Turns slowly, fades and shrinks ever faster.</summary>
public sealed class Effect4 : EffectMotion
{
    public float shrink;

    public override int Lifetime => Seconds(1.5f);

    protected override void Started()
    {
        Resize(500);
        shrink = 0.1f;
    }

    protected override void Step()
    {
        Alpha -= 0.02f;
        Node.Rotation += 0.25f;
        Shrink(shrink);
        // Raised after use, so successive steps take off 0.1, 0.12, 0.14 units.
        shrink += 0.02f;
    }
}
