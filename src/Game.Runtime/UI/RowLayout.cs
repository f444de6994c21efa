using System.Numerics;

namespace Game.Runtime;

/// <summary>
/// Places the active children of its node side by side from the left edge, in child order (an icon row).
/// Inactive children take no room.
/// </summary>
public sealed class RowLayout : Component
{
    public float Spacing { get; set; } = 2;

    protected internal override void LateUpdate() => Arrange();

    public void Arrange()
    {
        float x = -Node.Size.X / 2;
        for (int i = 0; i < Node.ChildCount; i++)
        {
            var c = Node.GetChild(i);
            if (!c.ActiveSelf) continue;
            float w = c.Size.X * c.LocalScale.X;
            c.LocalPosition = new Vector3(x + w / 2, 0, c.LocalPosition.Z);
            x += w + Spacing;
        }
    }
}
