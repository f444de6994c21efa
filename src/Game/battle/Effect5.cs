/*
 * Flies in fixed steps while x is within 200 to 1080, then holds a fixed end point.
 */
using System.Numerics;

namespace Game.Battle;

/// <summary>Flies across the field toward the other side, stops at the far edge and fades.</summary>
public sealed class Effect5 : EffectMotion
{
    public int direction;
    public bool moving;

    public override int Lifetime => Seconds(1);

    protected override void Started()
    {
        Resize(90);
        direction = Node.LocalPosition.X > 640 ? -1 : 1;
        moving = true;
    }

    protected override void Step()
    {
        var p = Node.LocalPosition;
        if (moving && p.X >= 200 && p.X <= 1080)
            Node.LocalPosition = new Vector3(p.X + 80 * direction, p.Y - 50, p.Z);
        else
        {
            // The end point is x 150 or 1130; a start outside the range jumps there on the first
            // step.
            moving = false;
            Node.LocalPosition = new Vector3(640 + 490 * direction, 160, p.Z);
        }
        // Steps 51 to 59 run this, taking alpha from 1 to about 0.55 before release.
        if (t > 50) Alpha -= 0.05f;
    }
}
