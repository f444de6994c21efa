namespace Game.Runtime;

/// <summary>A list of handlers a widget calls (a button's click, a slider's change).</summary>
public sealed class GameEvent
{
    private readonly List<Action> _handlers = [];

    public void AddListener(Action handler) => _handlers.Add(handler);
    public void RemoveListener(Action handler) => _handlers.Remove(handler);
    public void RemoveAllListeners() => _handlers.Clear();
    public int ListenerCount => _handlers.Count;

    public void Invoke()
    {
        // A handler may add or remove handlers (or load a scene); run the ones present now.
        if (_handlers.Count == 1) { _handlers[0](); return; }
        foreach (var h in _handlers.ToArray()) h();
    }

    /// <summary>A new event with the same handlers (for copies of a widget).</summary>
    public GameEvent Copy()
    {
        var e = new GameEvent();
        e._handlers.AddRange(_handlers);
        return e;
    }
}

public sealed class GameEvent<T>
{
    private readonly List<Action<T>> _handlers = [];

    public void AddListener(Action<T> handler) => _handlers.Add(handler);
    public void RemoveListener(Action<T> handler) => _handlers.Remove(handler);
    public void RemoveAllListeners() => _handlers.Clear();
    public int ListenerCount => _handlers.Count;

    public void Invoke(T value)
    {
        if (_handlers.Count == 1) { _handlers[0](value); return; }
        foreach (var h in _handlers.ToArray()) h(value);
    }

    public GameEvent<T> Copy()
    {
        var e = new GameEvent<T>();
        e._handlers.AddRange(_handlers);
        return e;
    }
}
