namespace Gunfray.Desktop;

/// <summary>
/// Where drawn frames spend their time, summed over one measurement: the benchmark gives each measurement
/// a fresh one, so the empty scene's figures never carry the busy scene's.
/// </summary>
public sealed class FrameSplit
{
    public double Collect, Batch, Upload, Particles, WorldUi, ScreenUi;

    /// <summary>Scene vertices sent to the rasteriser and of them moved and uploaded anew.</summary>
    public long VerticesDrawn, VerticesBuilt;
}
