using System.Runtime.InteropServices;

namespace Gunfray.Desktop.Drawing;

/// <summary>The few GL entry points raylib does not wrap, looked up once; one the system lacks does nothing.</summary>
public static unsafe class GlNative
{
    static readonly delegate* unmanaged<void> FlushEntry = Find("glFlush");
    static readonly delegate* unmanaged<uint, void> ClearEntry = (delegate* unmanaged<uint, void>)Find("glClear");

    /// <summary>
    /// Hands the commands so far to the driver without waiting: a software rasteriser starts drawing them on
    /// its threads while this thread goes on sending the rest of the frame.
    /// </summary>
    public static void Flush()
    {
        if (FlushEntry != null) FlushEntry();
    }

    /// <summary>
    /// Clears colour, depth and stencil. The game uses no stencil, but a software rasteriser clears a
    /// depth-and-stencil buffer whole several times faster than its depth alone, pixel by pixel round the
    /// stencil bits.
    /// </summary>
    public static void ClearAll(Raylib_cs.Color colour)
    {
        if (ClearEntry == null)
        {
            Raylib_cs.Raylib.ClearBackground(colour);
            return;
        }
        Raylib_cs.Rlgl.ClearColor(colour.R, colour.G, colour.B, colour.A);
        // Colour, depth and stencil bits.
        ClearEntry(0x4000 | 0x0100 | 0x0400);
    }

    static readonly delegate* unmanaged<int, uint*, void> GenSamplers = (delegate* unmanaged<int, uint*, void>)Find("glGenSamplers");
    static readonly delegate* unmanaged<uint, uint, int, void> SamplerParameter = (delegate* unmanaged<uint, uint, int, void>)Find("glSamplerParameteri");
    static readonly delegate* unmanaged<uint, uint, void> BindSampler = (delegate* unmanaged<uint, uint, void>)Find("glBindSampler");
    static uint _levelZero;

    /// <summary>Whether the system has sampler objects (GL 3.3), which <see cref="SampleLevelZero"/> needs.</summary>
    public static bool HasSamplers => GenSamplers != null && SamplerParameter != null && BindSampler != null;

    /// <summary>
    /// On, the texture on unit 0 is read from its full-size level alone, filtered linearly and repeated, as
    /// if it had no smaller levels; off, by its own settings again. Where no pixel would take a smaller
    /// level the picture is the same, and the rasteriser works out no level of detail.
    /// </summary>
    public static void SampleLevelZero(bool on)
    {
        if (!HasSamplers) return;
        if (_levelZero == 0)
        {
            uint id;
            GenSamplers(1, &id);
            _levelZero = id;
            const uint minFilter = 0x2801, magFilter = 0x2800, wrapS = 0x2802, wrapT = 0x2803;
            const int linear = 0x2601, repeat = 0x2901;
            SamplerParameter(id, minFilter, linear);
            SamplerParameter(id, magFilter, linear);
            SamplerParameter(id, wrapS, repeat);
            SamplerParameter(id, wrapT, repeat);
        }
        BindSampler(0, on ? _levelZero : 0);
    }

    static readonly delegate* unmanaged<int, uint*, void> GenQueries = (delegate* unmanaged<int, uint*, void>)Find("glGenQueries");
    static readonly delegate* unmanaged<uint, uint, void> BeginQuery = (delegate* unmanaged<uint, uint, void>)Find("glBeginQuery");
    static readonly delegate* unmanaged<uint, void> EndQuery = (delegate* unmanaged<uint, void>)Find("glEndQuery");
    static readonly delegate* unmanaged<uint, uint, uint*, void> GetQueryObject = (delegate* unmanaged<uint, uint, uint*, void>)Find("glGetQueryObjectuiv");
    const uint SamplesPassed = 0x8914, QueryResult = 0x8866;

    /// <summary>Whether the system has occlusion queries (GL 1.5), which <see cref="BeginSamples"/> needs.</summary>
    public static bool HasQueries => GenQueries != null && BeginQuery != null && EndQuery != null && GetQueryObject != null;

    // The fragment shader's runs (pipeline statistics, GL 4.6 or ARB_pipeline_statistics_query): every
    // fragment shaded, those the depth test then throws away included.
    const uint ShaderInvocations = 0x82F4;
    static uint _samples, _shaded;

    /// <summary>
    /// Starts counting the fragments that pass the depth test and those the fragment shader runs on
    /// (nothing without occlusion queries).
    /// </summary>
    public static void BeginSamples()
    {
        if (!HasQueries) return;
        if (_samples == 0)
        {
            uint* ids = stackalloc uint[2];
            GenQueries(2, ids);
            (_samples, _shaded) = (ids[0], ids[1]);
        }
        BeginQuery(SamplesPassed, _samples);
        BeginQuery(ShaderInvocations, _shaded);
    }

    /// <summary>Stops counting and waits for the counts (passed, shaded): the rasteriser finishes everything sent so far first.</summary>
    public static (long Passed, long Shaded) EndSamples()
    {
        if (!HasQueries || _samples == 0) return (0, 0);
        EndQuery(SamplesPassed);
        EndQuery(ShaderInvocations);
        uint n, m;
        GetQueryObject(_samples, QueryResult, &n);
        GetQueryObject(_shaded, QueryResult, &m);
        return (n, m);
    }

    static delegate* unmanaged<void> Find(string name)
    {
        foreach (var library in (string[])["libGL.so.1", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL"])
            if (NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, name, out var entry))
                return (delegate* unmanaged<void>)entry;
        return null;
    }
}
