using Raylib_cs;

namespace Gunfray.Desktop.Drawing;

/// <summary>
/// Fragments each pass of a frame shades, counted by occlusion queries (the fragments that pass the depth
/// test and are written or blended), summed over the frames it counts. Every pass waits for the
/// rasteriser, so frames counted are not frames to time.
/// </summary>
public sealed class FragmentCounter
{
    public const int Sky = 0, Opaque = 1, Outlines = 2, CharacterShadows = 3, SceneryShadows = 4, Faded = 5, Lines = 6, Particles = 7,
        WorldLabels = 8, Interface = 9;

    /// <summary>The passes' names, in drawing order.</summary>
    public static readonly string[] Names =
        ["sky", "opaque meshes", "outlines", "character shadows", "scenery shadows", "faded meshes", "lines", "particles", "world labels", "interface"];

    readonly long[] _fragments = new long[Names.Length], _shaded = new long[Names.Length];
    int _open = -1;

    /// <summary>Frames counted, and the pixels of their targets.</summary>
    public int Frames { get; private set; }

    public long Pixels { get; private set; }

    public void Begin(int pass)
    {
        if (_open >= 0) End();
        Rlgl.DrawRenderBatchActive();
        GlNative.BeginSamples();
        _open = pass;
    }

    public void End()
    {
        if (_open < 0) return;
        Rlgl.DrawRenderBatchActive();
        var (passed, shaded) = GlNative.EndSamples();
        _fragments[_open] += passed;
        _shaded[_open] += shaded;
        _open = -1;
    }

    /// <summary>One frame of this many pixels is done.</summary>
    public void EndFrame(int width, int height)
    {
        End();
        Frames++;
        Pixels += (long)width * height;
    }

    /// <summary>Fragments per pixel of the frames counted, pass by pass.</summary>
    public double PerPixel(int pass) => Pixels == 0 ? 0 : (double)_fragments[pass] / Pixels;

    /// <summary>Fragments per pixel the fragment shader ran on, those the depth test threw away after it included.</summary>
    public double ShadedPerPixel(int pass) => Pixels == 0 ? 0 : (double)_shaded[pass] / Pixels;

    public double TotalPerPixel() => Enumerable.Range(0, Names.Length).Sum(PerPixel);

    public double TotalShadedPerPixel() => Enumerable.Range(0, Names.Length).Sum(ShadedPerPixel);
}
