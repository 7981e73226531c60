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

    static delegate* unmanaged<void> Find(string name)
    {
        foreach (var library in (string[])["libGL.so.1", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL"])
            if (NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, name, out var entry))
                return (delegate* unmanaged<void>)entry;
        return null;
    }
}
