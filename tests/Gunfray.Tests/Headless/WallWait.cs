using System.Diagnostics;

namespace Gunfray.Tests.Headless;

/// <summary>
/// The one place a test blocks its thread for a while of the wall clock: for a condition that nothing
/// signals, such as a folder that a backend request still finishing on the thread pool may write to.
/// Everything else waits for what it needs: an await, the engine's posted work, a process's exit, a log line.
/// </summary>
public static class WallWait
{
    /// <summary>Tries until the attempt succeeds, pausing between tries; false once the limit has passed.</summary>
    public static bool Until(Func<bool> attempt, TimeSpan limit, TimeSpan pause)
    {
        var watch = Stopwatch.StartNew();
        while (!attempt())
        {
            if (watch.Elapsed > limit) return false;
#pragma warning disable RS0030 // nothing signals these conditions, so a short pause between tries is the wait
            Thread.Sleep(pause);
#pragma warning restore RS0030
        }
        return true;
    }
}
