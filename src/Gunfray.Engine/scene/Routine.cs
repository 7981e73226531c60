using System.Collections;

namespace Gunfray.Engine;

/// <summary>
/// A running iterator owned by a component. It yields null (next frame), a <see cref="Wait"/>, another
/// iterator (run to its end first) or a <see cref="Routine"/> (wait for it to finish). A timer (see
/// <see cref="Component.StartTimer"/>) is a routine without an iterator: a callback run after each wait.
/// </summary>
public sealed class Routine
{
    // The innermost iterator; the ones it runs inside of, only when routines nest.
    IEnumerator? _top;
    List<IEnumerator>? _outer;
    Wait? _wait;
    double _waitBegun;
    long _waitFrame;

    // A timer's callback and what it is called with; timers are pooled by their engine, and nobody outside
    // it holds one, so a finished timer can serve again.
    Func<Component, object?, Wait?>? _resume;
    object? _state;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        _top = body;
    }

    internal Routine() => Owner = null!;

    public Component Owner { get; private set; }

    internal bool IsTimer => _resume != null;

    /// <summary>Without a wait the timer is called at its first <see cref="Step"/>, as an iterator's first step runs.</summary>
    internal void StartTimer(Component owner, Wait? wait, Func<Component, object?, Wait?> resume, object? state, GameTime time)
    {
        Owner = owner;
        _resume = resume;
        _state = state;
        IsRunning = true;
        if (wait != null) WaitOn(wait, time);
    }

    /// <summary>Lets go of what a finished timer refers to, before it goes back to the pool.</summary>
    internal void ReleaseTimer()
    {
        Owner = null!;
        _resume = null;
        _state = null;
        _wait = null;
    }

    void WaitOn(Wait w, GameTime time)
    {
        // Every wait lasts at least until the next frame, as a zero-second wait does.
        _waitBegun = w.Begin(time);
        _wait = w;
        _waitFrame = time.FrameCount;
    }

    public bool IsRunning { get; private set; } = true;

    public void Stop() => IsRunning = false;

    /// <summary>Runs until the next wait; false once finished.</summary>
    internal bool Step(GameTime time)
    {
        if (!IsRunning) return false;
        if (_wait != null)
        {
            // A routine started during this frame's every-frame calls must not resume in the same frame.
            if (time.FrameCount <= _waitFrame || !_wait.Ready(time, _waitBegun)) return true;
            _wait = null;
        }
        if (_resume != null)
        {
            var next = _resume(Owner, _state);
            if (!IsRunning) return false;
            if (next != null)
            {
                WaitOn(next, time);
                return true;
            }
            IsRunning = false;
            return false;
        }
        while (_top != null && IsRunning)
        {
            var top = _top;
            bool moved = top.MoveNext();
            if (!IsRunning) return false;
            if (!moved)
            {
                if (_outer is { Count: > 0 })
                {
                    _top = _outer[^1];
                    _outer.RemoveAt(_outer.Count - 1);
                }
                else _top = null;
                continue;
            }
            switch (top.Current)
            {
                case null:
                    _wait = Wait.NextFrame;
                    _waitFrame = time.FrameCount;
                    return true;
                case Wait w:
                    WaitOn(w, time);
                    return true;
                case IEnumerator nested:
                    (_outer ??= new()).Add(top);
                    _top = nested;
                    continue;
                case Routine other:
                    _wait = WaitFor(other);
                    if (!other.IsRunning) { _wait = null; continue; }
                    _waitFrame = time.FrameCount;
                    return true;
                default:
                    _wait = Wait.NextFrame;
                    _waitFrame = time.FrameCount;
                    return true;
            }
        }
        IsRunning = false;
        return false;
    }

    // Apart, so the closure is made only for a routine that waits on another, not on every step.
    static Wait WaitFor(Routine other) => Wait.While(() => other.IsRunning);
}
