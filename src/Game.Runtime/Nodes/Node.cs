using System.Numerics;

namespace Game.Runtime;

/// <summary>
/// One object of a scene: a name, a place in the tree, a transform and components. UI nodes live under
/// the scene's canvas (1280 x 720, origin at the screen centre, y up); battle sprites under its world root.
/// A node's position is the position of its centre relative to its parent's centre.
/// </summary>
public sealed class Node
{
    private readonly List<Node> _children = [];
    private readonly List<Component> _components = [];
    private bool _active = true;

    public string Name { get; set; }
    public Node? Parent { get; private set; }
    public Scene Scene { get; private set; }
    public IReadOnlyList<Node> Children => _children;
    public IReadOnlyList<Component> Components => _components;

    public Vector3 LocalPosition { get; set; }
    public Vector3 LocalScale { get; set; } = Vector3.One;
    /// <summary>Width and height of the node's rectangle before scaling.</summary>
    public Vector2 Size { get; set; }
    /// <summary>Rotation about the view axis, degrees, counter-clockwise.</summary>
    public float Rotation { get; set; }

    public bool IsDestroyed { get; private set; }

    internal Node(string name, Scene scene, Node? parent)
    {
        Name = name;
        Scene = scene;
        if (parent != null)
        {
            Parent = parent;
            parent._children.Add(this);
        }
    }

    public Engine Engine => Scene.Engine;

    public bool ActiveSelf => _active;

    public bool ActiveInHierarchy
    {
        get
        {
            for (Node? n = this; n != null; n = n.Parent)
                if (!n._active) return false;
            return true;
        }
    }

    public void SetActive(bool active) => _active = active;

    /// <summary>Creates a child node at the end of this node's children.</summary>
    public Node AddChild(string name, Vector3 position = default, Vector2 size = default)
    {
        var child = new Node(name, Scene, this) { LocalPosition = position, Size = size };
        return child;
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public T AddComponent<T>(T component) where T : Component
    {
        Attach(component);
        return component;
    }

    private void Attach(Component c)
    {
        if (c.Node != null) throw new InvalidOperationException("component already belongs to a node");
        c.Node = this;
        _components.Add(c);
        // A node of an unloaded scene takes no new life: the component is born destroyed.
        if (IsDestroyed)
        {
            c.DestroyComponent(notify: false);
            return;
        }
        Engine.Register(c);
        c.Awake();
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Finds a descendant by a slash-separated path of names ("overlay4/inner/rlist").</summary>
    public Node? Find(string path)
    {
        Node? current = this;
        int start = 0;
        while (current != null && start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            var part = path.AsSpan(start, end - start);
            if (part.Length > 0)
            {
                Node? next = null;
                foreach (var child in current._children)
                    if (part.SequenceEqual(child.Name)) { next = child; break; }
                current = next;
            }
            if (slash < 0) break;
            start = slash + 1;
        }
        return current;
    }

    /// <summary>Finds the first descendant with this name at any depth (breadth first).</summary>
    public Node? FindDeep(string name)
    {
        var queue = new Queue<Node>(_children);
        while (queue.Count > 0)
        {
            var n = queue.Dequeue();
            if (n.Name == name) return n;
            foreach (var c in n._children) queue.Enqueue(c);
        }
        return null;
    }

    public Node GetChild(int index) => _children[index];

    public int ChildCount => _children.Count;

    public int SiblingIndex => Parent?._children.IndexOf(this) ?? 0;

    /// <summary>Moves this node to another parent of the same scene, keeping its local transform.</summary>
    public void SetParent(Node newParent)
    {
        if (newParent == this || newParent.IsDescendantOf(this)) throw new InvalidOperationException("a node cannot become its own descendant");
        Parent?._children.Remove(this);
        Parent = newParent;
        newParent._children.Add(this);
        SetSceneRecursive(newParent.Scene);
    }

    private void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        foreach (var c in _children) c.SetSceneRecursive(scene);
    }

    public bool IsDescendantOf(Node ancestor)
    {
        for (Node? n = Parent; n != null; n = n.Parent)
            if (n == ancestor) return true;
        return false;
    }

    public void SetAsLastSibling()
    {
        if (Parent == null) return;
        Parent._children.Remove(this);
        Parent._children.Add(this);
    }

    public void SetAsFirstSibling()
    {
        if (Parent == null) return;
        Parent._children.Remove(this);
        Parent._children.Insert(0, this);
    }

    /// <summary>Removes the node, its children and their components from the scene.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        DestroyRecursive();
        Parent?._children.Remove(this);
    }

    private void DestroyRecursive()
    {
        IsDestroyed = true;
        for (int i = _children.Count - 1; i >= 0; i--) _children[i].DestroyRecursive();
        foreach (var c in _components) c.DestroyComponent();
    }

    /// <summary>Destroys every child, keeping this node.</summary>
    public void DestroyChildren()
    {
        for (int i = _children.Count - 1; i >= 0; i--) _children[i].Destroy();
    }

    /// <summary>Position of the node's centre in its root's space (canvas or world), scale applied.</summary>
    public Vector3 WorldPosition
    {
        get
        {
            var p = LocalPosition;
            for (Node? n = Parent; n != null; n = n.Parent)
                p = n.LocalPosition + p * n.LocalScale;
            return p;
        }
        set
        {
            if (Parent == null) { LocalPosition = value; return; }
            var parentScale = Parent.WorldScale;
            var parentPos = Parent.WorldPosition;
            LocalPosition = new Vector3(
                parentScale.X == 0 ? 0 : (value.X - parentPos.X) / parentScale.X,
                parentScale.Y == 0 ? 0 : (value.Y - parentPos.Y) / parentScale.Y,
                parentScale.Z == 0 ? 0 : (value.Z - parentPos.Z) / parentScale.Z);
        }
    }

    public Vector3 WorldScale
    {
        get
        {
            var s = LocalScale;
            for (Node? n = Parent; n != null; n = n.Parent) s *= n.LocalScale;
            return s;
        }
    }

    /// <summary>The node's rectangle in its root's space (x, y = lower-left corner; y up).</summary>
    public RectF WorldRect
    {
        get
        {
            var p = WorldPosition;
            var s = WorldScale;
            float w = Size.X * MathF.Abs(s.X), h = Size.Y * MathF.Abs(s.Y);
            return new RectF(p.X - w / 2, p.Y - h / 2, w, h);
        }
    }

    /// <summary>Deep copy of a template node (components included) as a new child of <paramref name="parent"/>.</summary>
    public static Node Instantiate(Node template, Node parent)
    {
        // A copy inside its own template would copy itself without end.
        if (parent == template || parent.IsDescendantOf(template)) throw new InvalidOperationException("a node cannot be copied into itself");
        var map = new Dictionary<Node, Node>();
        var copy = CloneTree(template, parent, map);
        // Every component is copied before any reference is remapped: a widget often points at a
        // part on a child node (a slider's fill, a button's icon), whose copy must exist by then.
        var clones = new List<Component>();
        foreach (var (from, to) in map)
            foreach (var source in from._components)
            {
                if (source.IsDestroyed) continue;
                var clone = source.CloneFor();
                clone.Node = to;
                to._components.Add(clone);
                clones.Add(clone);
            }
        Func<Node, Node> remap = n => map.TryGetValue(n, out var m) ? m : n;
        foreach (var clone in clones) clone.RemapReferences(remap);
        foreach (var clone in clones)
        {
            clone.Node.Engine.Register(clone);
            clone.Awake();
        }
        return copy;
    }

    private static Node CloneTree(Node source, Node parent, Dictionary<Node, Node> map)
    {
        var n = new Node(source.Name, parent.Scene, parent)
        {
            LocalPosition = source.LocalPosition,
            LocalScale = source.LocalScale,
            Size = source.Size,
            Rotation = source.Rotation,
            _active = source._active,
        };
        map[source] = n;
        foreach (var child in source._children) CloneTree(child, n, map);
        return n;
    }

    public override string ToString() => Parent == null ? Name : Parent + "/" + Name;
}

/// <summary>An axis-aligned rectangle; (X, Y) is the corner with the smallest coordinates.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;
    public bool Overlaps(RectF o) => X < o.XMax && o.X < XMax && Y < o.YMax && o.Y < YMax;
}
