using System.Collections;

namespace Gunfray.Engine;

/// <summary>
/// A running iterator owned by a component. It yields null (next frame), a <see cref="Wait"/>, another
/// iterator (run to its end first) or a <see cref="Routine"/> (wait for it to finish).
/// </summary>
public sealed class Routine
{
    readonly Stack<IEnumerator> _stack = new();
    Wait? _wait;
    long _waitFrame;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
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
            if (time.FrameCount <= _waitFrame || !_wait.Ready(time)) return true;
            _wait = null;
        }
        while (_stack.Count > 0 && IsRunning)
        {
            var top = _stack.Peek();
            bool moved = top.MoveNext();
            if (!IsRunning) return false;
            if (!moved)
            {
                _stack.Pop();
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
                    w.Begin(time);
                    _wait = w;
                    _waitFrame = time.FrameCount;
                    return true;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case Routine other:
                    _wait = Wait.While(() => other.IsRunning);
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
}
