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

    public long Frames { get; private set; }

    /// <summary>Seconds spent in phase <paramref name="phase"/> (an index of <see cref="PhaseNames"/>).</summary>
    public double Seconds(int phase) => _ticks[phase] / (double)Stopwatch.Frequency;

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
        Frames = 0;
    }

    internal void Add(int phase, ref long since)
    {
        long now = Stopwatch.GetTimestamp();
        _ticks[phase] += now - since;
        since = now;
    }

    internal void EndFrame() => Frames++;
}
