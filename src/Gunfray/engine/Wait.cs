namespace Gunfray.Engine;

/// <summary>What a routine yields to be resumed later. Yielding null waits for the next frame.</summary>
public abstract class Wait
{
    /// <summary>Resume at the next frame.</summary>
    public static readonly Wait NextFrame = new WaitNextFrame();

    /// <summary>Resume after this many seconds of game (scaled) time.</summary>
    public static Wait Seconds(float seconds) => new WaitSeconds(seconds, realTime: false);

    /// <summary>Resume after this many seconds of real (unscaled) time.</summary>
    public static Wait RealSeconds(float seconds) => new WaitSeconds(seconds, realTime: true);

    /// <summary>Resume at the first frame on which the condition holds.</summary>
    public static Wait Until(Func<bool> condition) => new WaitCondition(condition, until: true);

    /// <summary>Resume at the first frame on which the condition no longer holds.</summary>
    public static Wait While(Func<bool> condition) => new WaitCondition(condition, until: false);

    internal virtual void Begin(GameTime time) { }

    /// <summary>True when the routine may resume this frame.</summary>
    internal abstract bool Ready(GameTime time);

    sealed class WaitNextFrame : Wait
    {
        internal override bool Ready(GameTime time) => true;
    }

    sealed class WaitSeconds(float seconds, bool realTime) : Wait
    {
        double _end;

        internal override void Begin(GameTime time) =>
            _end = (realTime ? time.RealTimeSinceStartup : time.Time) + seconds;

        // A small tolerance keeps float sums of 1/60 from costing an extra frame.
        internal override bool Ready(GameTime time) =>
            (realTime ? time.RealTimeSinceStartup : time.Time) >= _end - 1e-6;
    }

    sealed class WaitCondition(Func<bool> condition, bool until) : Wait
    {
        internal override bool Ready(GameTime time) => condition() == until;
    }
}
