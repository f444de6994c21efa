/*
 * Draws a frame in two passes per tree: Collect walks the nodes and turns them into a flat list of
 * items with canvas positions, scales and clip indices, then Draw maps the items to window pixels
 * and passes them to the image, text and hint drawers. The walk also gathers clip rectangles,
 * tints and the hovered image, so these are complete before drawing starts. Render runs this for
 * the scene's world and canvas and then for the persistent ones, which therefore end up on top.
 * Lists and lookups are reused between trees and hold data for the current one alone.
 */
using System.Numerics;
using Game.Runtime;
using Raylib_cs;
using Image = Game.Runtime.Image;

namespace Game.Desktop;

/// <summary>
/// Draws a node tree. Canvas trees draw in tree order (children after their parent, later siblings on top);
/// a world tree draws its sprites by sorting order, ties in tree order. Inactive subtrees are skipped,
/// RectMask clips its children (masks nest), and a Selectable's tint is multiplied onto its target image;
/// under the mouse the image is drawn a second time, added onto itself, to brighten it. The buttons Esc and
/// Enter would press now get their key tag drawn over them, after their own contents.
/// </summary>
internal sealed class NodeRenderer(Painter painter, ImageDrawer images, TextDrawer texts, KeyHintDrawer hints)
{
    private struct Item
    {
        public Component Component;
        public Vector2 Position;
        public Vector2 Scale;
        /// <summary>
        /// Index into _clips, valid until the next DrawTree clears that list.
        /// </summary>
        public int Clip;
        public int Order;
        /// <summary>
        /// Place in the list when added. List.Sort is not stable, so ByOrder needs this to keep
        /// equal orders in tree order.
        /// </summary>
        public int Sequence;
    }

    private readonly record struct ClipRect(int X, int Y, int Width, int Height)
    {
        /// <summary>
        /// Rectangles that do not meet give a size of 0 and not a negative one; Draw skips items
        /// under such a clip.
        /// </summary>
        public ClipRect Intersect(ClipRect o)
        {
            int x0 = Math.Max(X, o.X), y0 = Math.Max(Y, o.Y);
            int x1 = Math.Min(X + Width, o.X + o.Width), y1 = Math.Min(Y + Height, o.Y + o.Height);
            return new ClipRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }
    }

    private static readonly Comparison<Item> ByOrder = (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence);

    private readonly List<Item> _items = [];
    private readonly List<ClipRect> _clips = [];
    /// <summary>
    /// Filled by Collect and read by Draw, so a Selectable can tint an image that comes before or
    /// after it in the tree.
    /// </summary>
    private readonly Dictionary<Image, Game.Runtime.Color> _tints = [];
    /// <summary>
    /// A single image: if several Selectables show hover, the last one collected wins.
    /// </summary>
    private Image? _glow;
    private Button? _escTarget, _enterTarget, _speedTarget;
    private Letterbox _box;
    /// <summary>
    /// Index of the clip whose scissor is set, or -1 to make the next drawn item set its own.
    /// </summary>
    private int _activeClip = -1;

    public void Render(Engine engine, Letterbox box)
    {
        _box = box;
        _escTarget = engine.Input.KeyTarget(ButtonKey.Cancel);
        _enterTarget = engine.Input.KeyTarget(ButtonKey.Confirm);
        _speedTarget = engine.Input.KeyTarget(ButtonKey.Speed);
        // A negative scale reverses a quad's winding, and culling would then hide it.
        Rlgl.DisableBackfaceCulling();
        var (vx, vy, vw, vh) = box.Viewport;
        var scene = engine.Scenes.Current;
        if (scene != null)
        {
            // A scissored clear fills the canvas area far more cheaply than a quad.
            Raylib.BeginScissorMode(vx, vy, vw, vh);
            Raylib.ClearBackground(Painter.ToBytes(scene.Background));
            Raylib.EndScissorMode();
        }
        if (scene != null)
        {
            // Moving the camera right shifts the world left, hence the minus; canvas trees get no
            // offset.
            DrawTree(scene.World, true, -scene.CameraPosition);
            DrawTree(scene.Canvas, false, Vector2.Zero);
        }
        var persistent = engine.Persistent;
        DrawTree(persistent.World, true, -persistent.CameraPosition);
        DrawTree(persistent.Canvas, false, Vector2.Zero);
        painter.Flush();
        if (_activeClip >= 0) Raylib.EndScissorMode();
        _activeClip = -1;
    }

    private void DrawTree(Node root, bool world, Vector2 offset)
    {
        _items.Clear();
        _clips.Clear();
        _tints.Clear();
        _glow = null;
        var (vx, vy, vw, vh) = _box.Viewport;
        // Entry 0 is the whole canvas area, the clip the root starts with and the outermost bound
        // of nested masks.
        _clips.Add(new ClipRect(vx, vy, vw, vh));
        Collect(root, offset, Vector2.One, 0);
        if (world) _items.Sort(ByOrder);
        // The indices now refer to this tree's clips, so an equal number from the last tree must
        // not count as already set. The first item drawn then flushes and sets its scissor.
        _activeClip = -1;
        foreach (var item in _items) Draw(item);
    }

    private void Collect(Node node, Vector2 parentPosition, Vector2 parentScale, int clip)
    {
        if (!node.ActiveSelf || node.IsDestroyed) return;
        var local = node.LocalPosition;
        // The parent's scale stretches the child's offset: a parent at (100, 0) with scale 2 puts
        // a child at (10, 5) on (120, 10). Rotation is not passed down; Draw applies the node's
        // own.
        var position = parentPosition + new Vector2(local.X, local.Y) * parentScale;
        var scale = parentScale * new Vector2(node.LocalScale.X, node.LocalScale.Y);
        bool mask = false;
        Button? hinted = null;
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed || !c.Enabled) continue;
            if (c is Button b && (b == _escTarget || b == _enterTarget || b == _speedTarget)) hinted = b;
            switch (c)
            {
                case Image or Text:
                    Add(c, position, scale, clip, 0);
                    break;
                case SpriteRenderer sr:
                    Add(c, position, scale, clip, sr.SortingOrder);
                    break;
                case Selectable { TargetGraphic: { } target } s:
                    _tints[target] = s.CurrentTint;
                    if (s.ShowsHover) _glow = target;
                    break;
                case RectMask:
                    mask = true;
                    break;
            }
        }
        // A mask cuts the children, while the node's own graphics keep the clip it was given.
        int childClip = clip;
        if (mask)
        {
            // Absolute scales keep the width and height positive for mirrored nodes. The mask is
            // upright whatever the node's rotation, as a scissor rectangle has to be.
            var size = node.Size * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
            var a = _box.CanvasToWindow(position + new Vector2(-size.X / 2, size.Y / 2));
            var b = _box.CanvasToWindow(position + new Vector2(size.X / 2, -size.Y / 2));
            int x0 = (int)MathF.Round(a.X), y0 = (int)MathF.Round(a.Y);
            // Size comes from the rounded edges, so masks sharing an edge meet without a gap or
            // overlap.
            var rect = new ClipRect(x0, y0, (int)MathF.Round(b.X) - x0, (int)MathF.Round(b.Y) - y0);
            _clips.Add(rect.Intersect(_clips[clip]));
            childClip = _clips.Count - 1;
        }
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], position, scale, childClip);
        // Added after the children so the tag covers the button's contents, and with the highest
        // order so that sorting a world tree keeps it late. It uses the outer clip, so the
        // button's own mask does not cut the tag.
        if (hinted != null) Add(hinted, position, scale, clip, int.MaxValue);
    }

    /// <summary>
    /// Compares the clip with the upright box around the mapped corners. All four are needed
    /// because of rotation; a turned item near the clip may pass without touching it, which costs a
    /// draw but loses nothing.
    /// </summary>
    private static bool Overlaps(in Placement at, float x0, float y0, float x1, float y1, ClipRect clip)
    {
        var a = at.Map(x0, y0);
        var b = at.Map(x1, y1);
        var c = at.Map(x0, y1);
        var d = at.Map(x1, y0);
        float minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return maxX >= clip.X && minX <= clip.X + clip.Width && maxY >= clip.Y && minY <= clip.Y + clip.Height;
    }

    private void Add(Component c, Vector2 position, Vector2 scale, int clip, int order) =>
        _items.Add(new Item { Component = c, Position = position, Scale = scale, Clip = clip, Order = order, Sequence = _items.Count });

    private void Draw(in Item item)
    {
        var clip = _clips[item.Clip];
        if (clip.Width <= 0 || clip.Height <= 0 || item.Scale.X == 0 || item.Scale.Y == 0) return;
        // Neighbouring items often share a clip; comparing indices saves a flush and a scissor
        // change for them.
        if (item.Clip != _activeClip)
        {
            // Begin flushes what was batched under the previous rectangle.
            painter.Flush();
            Raylib.BeginScissorMode(clip.X, clip.Y, clip.Width, clip.Height);
            _activeClip = item.Clip;
        }
        var node = item.Component.Node;
        float k = _box.Scale;
        float r = node.Rotation * MathF.PI / 180f;
        float cos = MathF.Cos(r), sin = MathF.Sin(r);
        // Local y points up and window y down, hence the minus signs. With k 1.5, scale 2 and no
        // rotation the axes are (3, 0) and (0, -3); at 90 degrees local right becomes (0, -3), up
        // on the screen.
        var placement = new Placement(
            _box.CanvasToWindow(item.Position),
            new Vector2(k * item.Scale.X * cos, -k * item.Scale.X * sin),
            new Vector2(-k * item.Scale.Y * sin, -k * item.Scale.Y * cos));
        var size = node.Size;
        // Off-clip items (list entries scrolled out of view) cost nothing.
        var (x0, y0, x1, y1) = item.Component is Text t ? texts.Bounds(t, size) : (-size.X / 2, -size.Y / 2, size.X / 2, size.Y / 2);
        if (!Overlaps(placement, x0, y0, x1, y1, clip)) return;
        switch (item.Component)
        {
            case Image image:
                var tint = _tints.TryGetValue(image, out var t2) ? t2 : Game.Runtime.Color.White;
                images.DrawImage(image, placement, size, tint);
                // Drawn straight after its image, so items later in the list still cover the glow.
                if (image == _glow) images.DrawGlow(image, placement, size, tint);
                break;
            case Text text:
                texts.Draw(text, placement, size, k * MathF.Abs(item.Scale.Y));
                break;
            case SpriteRenderer sprite:
                images.DrawSprite(sprite, placement, size);
                break;
            case Button button:
                // One button may answer to several keys, so the values are joined; Esc with Enter
                // gets the label "Enter / Esc".
                var keys = (button == _escTarget ? ButtonKey.Cancel : 0) | (button == _enterTarget ? ButtonKey.Confirm : 0)
                    | (button == _speedTarget ? ButtonKey.Speed : 0);
                hints.Draw(keys, placement, size, k * MathF.Abs(item.Scale.Y));
                break;
        }
    }
}
