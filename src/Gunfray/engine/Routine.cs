using System.Collections;

namespace Gunfray.Engine;

/// <summary>
/// A running iterator owned by a component. It yields null (next frame), a <see cref="Wait"/>, another
/// iterator (run to its end first) or a <see cref="Routine"/> (wait for it to finish).
/// </summary>
public sealed class Routine
{
    // The innermost iterator; the ones it runs inside of, only when routines nest.
    IEnumerator? _top;
    List<IEnumerator>? _outer;
    Wait? _wait;
    double _waitBegun;
    long _waitFrame;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        _top = body;
    }

    public Component Owner { get; }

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
                    // Every wait lasts at least until the next frame, as a zero-second wait does.
                    _waitBegun = w.Begin(time);
                    _wait = w;
                    _waitFrame = time.FrameCount;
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
