using Gunfray.Engine;

namespace Gunfray.Desktop.Input;

/// <summary>
/// Repeats a held D-pad direction as the keyboard repeats an arrow: after 0.4 s, then every 0.12 s, so
/// holding it walks the focus along a row.
/// </summary>
public sealed class PadRepeat
{
    const double Delay = 0.4, Interval = 0.12;
    static readonly Key[] Directions = [Key.GamepadUp, Key.GamepadDown, Key.GamepadLeft, Key.GamepadRight];
    readonly Dictionary<Key, double> _next = new();
    readonly List<Key> _due = new(Directions.Length);

    /// <summary>The directions whose repeat falls due at <paramref name="now"/> seconds, good until the next call.</summary>
    public IReadOnlyList<Key> Due(IReadOnlyDictionary<Key, bool> held, double now)
    {
        var due = _due;
        due.Clear();
        foreach (var k in Directions)
        {
            if (!held.GetValueOrDefault(k))
            {
                _next.Remove(k);
                continue;
            }
            if (!_next.TryGetValue(k, out var at))
            {
                _next[k] = now + Delay;
                continue;
            }
            if (now < at) continue;
            due.Add(k);
            _next[k] = now + Interval;
        }
        return due;
    }
}
