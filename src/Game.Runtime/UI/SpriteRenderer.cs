namespace Game.Runtime;

/// <summary>
/// A sprite in world space, drawn at the node's position with the node's size times its scale.
/// <see cref="FlipX"/> mirrors it (party sprites face the enemies).
/// </summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    /// <summary>Higher orders draw above lower ones among the world's sprites.</summary>
    public int SortingOrder { get; set; }
}
