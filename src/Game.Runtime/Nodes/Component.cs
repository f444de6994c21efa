using System.Collections;

namespace Game.Runtime;

/// <summary>
/// Behaviour attached to a node. The engine calls <see cref="Start"/> once before the first
/// <see cref="Update"/>, then <see cref="Update"/> and <see cref="LateUpdate"/> once per logic step
/// while the node is active and the component enabled.
/// </summary>
public abstract class Component
{
    private List<Coroutine>? _coroutines;

    public Node Node { get; internal set; } = null!;
    public bool Enabled { get; set; } = true;
    public bool IsDestroyed { get; private set; }
    internal bool Started { get; set; }
    /// <summary>Registration number with the engine; -1 before (or without) registration.</summary>
    internal long Order { get; set; } = -1;
    /// <summary>On the engine's list of components with coroutines.</summary>
    internal bool RoutinesListed { get; set; }

    public Engine Engine => Node.Engine;
    public GameTime Time => Node.Engine.Time;

    protected internal virtual void Awake() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDestroy() { }
    /// <summary>The program is closing (see <see cref="Engine.Shutdown"/>): keep what must survive.</summary>
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Runs a waiting routine, resumed once per step after the updates (yield null, WaitForSeconds, a nested routine, a <see cref="WaitUntil"/>, another started routine).</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        var c = new Coroutine(routine);
        (_coroutines ??= []).Add(c);
        if (Order >= 0 && !IsDestroyed) Node.Engine.ListRoutines(this);
        return c;
    }

    public void StopCoroutine(Coroutine c) => c.Stop();

    public void StopAllCoroutines()
    {
        if (_coroutines == null) return;
        foreach (var c in _coroutines) c.Stop();
    }

    internal void StepCoroutines()
    {
        if (_coroutines == null || _coroutines.Count == 0) return;
        // Routines started during this pass wait for the next step.
        int count = _coroutines.Count;
        for (int i = 0; i < count && !IsDestroyed; i++) _coroutines[i].Step(Node.Engine.Time);
        _coroutines.RemoveAll(c => c.IsDone);
    }

    internal bool HasCoroutines => _coroutines is { Count: > 0 };

    internal void DestroyComponent(bool notify = true)
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        if (Order >= 0) Node.Engine.NoteDestroyed();
        StopAllCoroutines();
        if (notify) OnDestroy();
    }

    /// <summary>Removes this component from its node.</summary>
    public void Destroy() => DestroyComponent();

    /// <summary>Copy for <see cref="Node.Instantiate"/>: fields are copied, coroutines are not.</summary>
    internal Component CloneFor()
    {
        var c = (Component)MemberwiseClone();
        c.Node = null!;
        c._coroutines = null;
        c.Started = false;
        c.Order = -1;
        c.RoutinesListed = false;
        c.IsDestroyed = false;
        return c;
    }

    /// <summary>After a copy, points node references of the template at the copy's nodes.</summary>
    protected internal virtual void RemapReferences(Func<Node, Node> map) { }

    /// <summary>
    /// For <see cref="RemapReferences"/>: the copy of a component the template points at (the same
    /// component when it lies outside the copied tree). Picks the same one of several of its type on a node.
    /// </summary>
    protected static T? MapComponent<T>(T? part, Func<Node, Node> map) where T : Component
    {
        if (part == null || part.IsDestroyed || part.Node == null) return part;
        var target = map(part.Node);
        if (target == part.Node) return part;
        int index = 0;
        foreach (var c in part.Node.Components)
        {
            if (c == part) break;
            if (c is T && !c.IsDestroyed) index++;
        }
        foreach (var c in target.Components)
            if (c is T t && !c.IsDestroyed && index-- == 0) return t;
        return null;
    }
}
