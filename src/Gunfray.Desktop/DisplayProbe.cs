using System.Runtime.InteropServices;

namespace Gunfray.Desktop;

/// <summary>
/// Whether a window can open at all. The windowing library crashes the process when it finds no display,
/// so on Linux the X display is opened (and closed) once beforehand.
/// </summary>
public static unsafe class DisplayProbe
{
    public static bool Available()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return true; // let the window try
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close)) return true;
            var display = ((delegate* unmanaged<byte*, IntPtr>)open)(null);
            if (display == IntPtr.Zero) return false;
            ((delegate* unmanaged<IntPtr, int>)close)(display);
            return true;
        }
        finally { NativeLibrary.Free(x11); }
    }
}
