using System.Runtime.InteropServices;

namespace Gunfray.Desktop.Drawing;

/// <summary>The few GL entry points raylib does not wrap, looked up once; one the system lacks does nothing.</summary>
public static unsafe class GlNative
{
    static readonly delegate* unmanaged<void> FlushEntry = Find("glFlush");

    /// <summary>
    /// Hands the commands so far to the driver without waiting: a software rasteriser starts drawing them on
    /// its threads while this thread goes on sending the rest of the frame.
    /// </summary>
    public static void Flush()
    {
        if (FlushEntry != null) FlushEntry();
    }

    static delegate* unmanaged<void> Find(string name)
    {
        foreach (var library in (string[])["libGL.so.1", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL"])
            if (NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, name, out var entry))
                return (delegate* unmanaged<void>)entry;
        return null;
    }
}
