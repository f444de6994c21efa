namespace Game.Battle;

/// <summary>Starts flat and grows upwards by a step that shrinks by 3 each frame.</summary>
public sealed class Effect2 : EffectMotion
{
    public int growth;

    public override int Lifetime => Seconds(1.5f);

    protected override void Started()
    {
        scale = new(scale.X, 20, 350);
        growth = 51;
    }

    protected override void Step()
    {
        if (growth <= 0) return;
        scale.Y += growth;
        growth -= 3;
        Apply();
    }
}
