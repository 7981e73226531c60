namespace Gunfray.Engine;

/// <summary>
/// The game's single instances and class-wide notifications, kept per engine: a game and a picture
/// being drawn (or two tests) in one process never see each other's. Reached only through the engine a
/// component or builder holds (<c>GameManager.Of(Engine)</c>, ...).
/// </summary>
public sealed class EngineSingletons
{
    // One index per type, the same in every bag, so a lookup is an array read; the lock only guards making
    // a slot (an engine's services may be asked from a backend thread).
    static int s_nextIndex = -1;
    readonly object _gate = new();
    object?[] _slots = new object?[16];

    static class Index<T>
    {
        public static readonly int Value = Interlocked.Increment(ref s_nextIndex);
    }

    /// <summary>The slot of a type, made empty on first use.</summary>
    public T Of<T>() where T : class, new()
    {
        int i = Index<T>.Value;
        var slots = Volatile.Read(ref _slots);
        if (i < slots.Length && Volatile.Read(ref slots[i]) is T found) return found;
        lock (_gate)
        {
            slots = _slots;
            if (i < slots.Length && slots[i] is T again) return again;
            if (i >= slots.Length)
            {
                var grown = new object?[Math.Max(i + 1, slots.Length * 2)];
                Array.Copy(slots, grown, slots.Length);
                slots = grown;
            }
            var made = new T();
            Volatile.Write(ref slots[i], made);
            Volatile.Write(ref _slots, slots);
            return made;
        }
    }

    /// <summary>
    /// Forgets every single instance and every subscriber. The one reset for tests that reuse an engine
    /// (a fresh engine starts empty anyway).
    /// </summary>
    public void Reset()
    {
        lock (_gate) Volatile.Write(ref _slots, new object?[_slots.Length]);
    }
}
