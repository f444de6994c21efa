/*
 * Picks the sprite by elapsed time, while the inherited lifetime cap counts update frames.
 */
using Game.Art;

namespace Game.Battle;

/// <summary>Plays its frames once and goes; two seconds at most.</summary>
public sealed class Effect : EffectMotion
{
    private float _time;

    public override int Lifetime => Seconds(2);

    protected override void Started() => _time = 0;

    protected override void Step()
    {
        _time += Time.DeltaTime;
        int frame = (int)(_time / EffectArt.AnimatedFrameSeconds);
        // Frames run from 0 to count - 1, so reaching the count releases the effect before any
        // lookup.
        if (frame >= BattleArt.Frames(number))
        {
            owner.Release(this);
            return;
        }
        renderer.Sprite = BattleArt.Effect(number, frame);
    }
}
