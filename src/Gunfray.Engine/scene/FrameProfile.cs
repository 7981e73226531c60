using System.Diagnostics;

namespace Gunfray.Engine;

/// <summary>
/// Where the frames of an engine go, phase by phase, while one is attached to <see cref="GameEngine.Profile"/>:
/// stopwatch ticks summed over every frame since the last <see cref="Reset"/>.
/// </summary>
public sealed class FrameProfile
{
    /// <summary>The phases of a frame, in the order they run.</summary>
    public static readonly IReadOnlyList<string> PhaseNames =
        ["input", "first frame", "every frame", "routines", "navigation", "contacts", "late", "end of frame"];

    readonly long[] _ticks = new long[PhaseNames.Count];
    readonly long[] _bytes = new long[PhaseNames.Count];
    long _allocatedMark;

    public long Frames { get; private set; }

    /// <summary>Seconds spent in phase <paramref name="phase"/> (an index of <see cref="PhaseNames"/>).</summary>
    public double Seconds(int phase) => _ticks[phase] / (double)Stopwatch.Frequency;

    /// <summary>Bytes the engine's thread allocated in phase <paramref name="phase"/>.</summary>
    public long AllocatedBytes(int phase) => _bytes[phase];

    public double TotalSeconds
    {
        get
        {
            long sum = 0;
            foreach (var t in _ticks) sum += t;
            return sum / (double)Stopwatch.Frequency;
        }
    }

    public void Reset()
    {
        Array.Clear(_ticks);
        Array.Clear(_bytes);
        Frames = 0;
    }

    internal long Begin()
    {
        _allocatedMark = GC.GetAllocatedBytesForCurrentThread();
        return Stopwatch.GetTimestamp();
    }

    internal void Add(int phase, ref long since)
    {
        long now = Stopwatch.GetTimestamp();
        _ticks[phase] += now - since;
        since = now;
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        _bytes[phase] += allocated - _allocatedMark;
        _allocatedMark = allocated;
    }

    internal void EndFrame() => Frames++;
}
