namespace Gunfray.Engine;

/// <summary>What a routine yields to be resumed later. Yielding null waits for the next frame.</summary>
public abstract class Wait
{
    /// <summary>Resume at the next frame.</summary>
    public static readonly Wait NextFrame = new WaitNextFrame();

    // Waits keep no state of their own (the routine keeps when it began), so one per length serves every
    // routine; the few lengths the game uses are kept, any others are made each time.
    const int MaxShared = 256;
    static readonly System.Collections.Concurrent.ConcurrentDictionary<(float, bool), Wait> s_shared = new();

    static Wait Shared(float seconds, bool realTime)
    {
        if (s_shared.TryGetValue((seconds, realTime), out var w)) return w;
        w = new WaitSeconds(seconds, realTime);
        return s_shared.Count < MaxShared ? s_shared.GetOrAdd((seconds, realTime), w) : w;
    }

    /// <summary>Resume after this many seconds of game (scaled) time.</summary>
    public static Wait Seconds(float seconds) => Shared(seconds, realTime: false);

    /// <summary>Resume after this many seconds of real (unscaled) time.</summary>
    public static Wait RealSeconds(float seconds) => Shared(seconds, realTime: true);

    /// <summary>Resume at the first frame on which the condition holds.</summary>
    public static Wait Until(Func<bool> condition) => new WaitCondition(condition, until: true);

    /// <summary>Resume at the first frame on which the condition no longer holds.</summary>
    public static Wait While(Func<bool> condition) => new WaitCondition(condition, until: false);

    /// <summary>Called when a routine starts waiting; what it returns is handed back to <see cref="Ready"/>.</summary>
    internal virtual double Begin(GameTime time) => 0;

    /// <summary>True when the routine may resume this frame.</summary>
    internal abstract bool Ready(GameTime time, double begun);

    sealed class WaitNextFrame : Wait
    {
        internal override bool Ready(GameTime time, double begun) => true;
    }

    sealed class WaitSeconds(float seconds, bool realTime) : Wait
    {
        internal override double Begin(GameTime time) => (realTime ? time.RealTimeSinceStartup : time.Time) + seconds;

        // A small tolerance keeps float sums of 1/60 from costing an extra frame.
        internal override bool Ready(GameTime time, double end) =>
            (realTime ? time.RealTimeSinceStartup : time.Time) >= end - 1e-6;
    }

    sealed class WaitCondition(Func<bool> condition, bool until) : Wait
    {
        internal override bool Ready(GameTime time, double begun) => condition() == until;
    }
}
