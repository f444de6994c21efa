/*
 * Runs an IEnumerator in slices: each Step resumes it until it yields a wait or ends.
 * Component.StepCoroutines calls Step with the engine's time, then drops the routines that are
 * done. Nested enumerators sit on a stack, innermost on top, and the pending wait is kept between
 * steps.
 */
using System.Collections;

namespace Game.Runtime;

public sealed class Coroutine
{
    private readonly Stack<IEnumerator> _stack = new();
    private object? _waiting;
    /// <summary>
    /// NaN means that no deadline is set.
    /// </summary>
    private double _waitUntil = double.NaN;
    private bool _stopped;

    internal Coroutine(IEnumerator routine) => _stack.Push(routine);

    public bool IsDone => _stopped || _stack.Count == 0;

    internal void Stop()
    {
        // A routine may stop itself inside MoveNext; Step checks this flag before it would pop the
        // emptied stack.
        _stopped = true;
        _stack.Clear();
    }

    internal void Step(GameTime time)
    {
        if (_waiting is WaitForSeconds w)
        {
            if (double.IsNaN(_waitUntil)) _waitUntil = (w.Realtime ? time.UnscaledTime : time.Time) + w.Seconds;
            // The small tolerance keeps rounding in the summed time from costing an extra step.
            if ((w.Realtime ? time.UnscaledTime : time.Time) + 1e-9 < _waitUntil) return;
            _waiting = null;
            _waitUntil = double.NaN;
        }
        else if (_waiting is WaitUntil until)
        {
            if (!until.Condition()) return;
            _waiting = null;
        }
        else if (_waiting is Coroutine other)
        {
            if (!other.IsDone) return;
            _waiting = null;
        }
        while (!_stopped && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool more = top.MoveNext();
            // The routine may have stopped itself (or destroyed its owner) while it ran.
            if (_stopped) return;
            if (!more)
            {
                _stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    // The nested routine starts within this same step, and its parent also resumes
                    // without a pause once it ends.
                    _stack.Push(nested);
                    continue;
                case WaitForSeconds w2:
                    _waiting = w2;
                    _waitUntil = (w2.Realtime ? time.UnscaledTime : time.Time) + w2.Seconds;
                    return;
                case WaitUntil u:
                    // Even a condition that already holds costs one step, because Step returns
                    // either way.
                    _waiting = u.Condition() ? null : u;
                    return;
                // A routine that yields itself falls to the default case, as waiting for its own
                // end would never finish.
                case Coroutine started when started != this:
                    // yield return StartCoroutine(...): wait until that routine has finished.
                    _waiting = started.IsDone ? null : started;
                    return;
                default:
                    return; // null or anything else: resume next step
            }
        }
    }
}

/// <summary>Waits the given game seconds (scaled), or real seconds when <see cref="Realtime"/>.</summary>
public sealed class WaitForSeconds(float seconds, bool realtime = false)
{
    public float Seconds { get; } = seconds;
    public bool Realtime { get; } = realtime;
}

public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}
