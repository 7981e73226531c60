using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Gunfray.Desktop.Input;

/// <summary>
/// Counts the left button's presses and releases as the window system delivers them. Raylib keeps only
/// the button's state at the end of its event poll, so a press and its release inside one frame (a quick
/// touchpad tap) leave no trace there. Raylib's own windowing library (GLFW, linked into libraylib.so
/// with its functions unexported) takes one mouse-button callback per window: ours is put in front of
/// Raylib's and hands every event on to it. The functions are found by name in the library's symbol
/// table; where that cannot be done the game goes on reading the state alone.
/// </summary>
public static unsafe class MouseButtonEvents
{
    // One window per process, and GLFW calls back with no context of ours: the counts are the process's.
    static int _presses, _releases;
    static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _raylibCallback;
    static bool _installed;

    /// <summary>True once the callback is in place.</summary>
    public static bool Installed => _installed;

    /// <summary>Puts the callback in place for the open window; false (and why) when it cannot.</summary>
    public static bool Install(out string? why)
    {
        why = null;
        if (_installed) return true;
        if (!OperatingSystem.IsLinux())
        {
            why = "only looked up on Linux";
            return false;
        }
        try
        {
            var handle = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            if (LoadedFile("libraylib") is not { } file)
            {
                why = "libraylib.so is not among the process's mappings";
                return false;
            }
            var symbols = ElfSymbols.Read(file, ["InitWindow", "glfwSetMouseButtonCallback"]);
            if (symbols.Count < 2)
            {
                why = "its symbol table does not name glfwSetMouseButtonCallback";
                return false;
            }
            nint start = NativeLibrary.GetExport(handle, "InitWindow") - (nint)symbols["InitWindow"];
            var setCallback = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(start + (nint)symbols["glfwSetMouseButtonCallback"]);
            var window = (nint)Raylib.GetWindowHandle();
            if (window == 0)
            {
                why = "no window is open";
                return false;
            }
            var ours = (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnMouseButton;
            _raylibCallback = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)setCallback(window, ours);
            _installed = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or ArgumentException)
        {
            why = e.Message;
            return false;
        }
    }

    /// <summary>The presses and releases of the left button since the last call.</summary>
    public static (int Presses, int Releases) Take()
    {
        var taken = (_presses, _releases);
        _presses = _releases = 0;
        return taken;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnMouseButton(nint window, int button, int action, int mods)
    {
        // GLFW: button 0 is the left one; action 1 is a press, 0 a release.
        if (button == 0)
        {
            if (action == 1) _presses++;
            else if (action == 0) _releases++;
        }
        if (_raylibCallback != null) _raylibCallback(window, button, action, mods);
    }

    /// <summary>The file of a library mapped into this process, from /proc/self/maps.</summary>
    static string? LoadedFile(string name)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/', StringComparison.Ordinal);
            if (slash < 0) continue;
            var path = line[slash..];
            if (Path.GetFileName(path).StartsWith(name, StringComparison.Ordinal) && path.EndsWith(".so", StringComparison.Ordinal)) return path;
        }
        return null;
    }

    /// <summary>The values of named symbols in a 64-bit little-endian ELF file's symbol table.</summary>
    internal static class ElfSymbols
    {
        public static Dictionary<string, ulong> Read(string file, IReadOnlyCollection<string> names)
        {
            var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
            var elf = File.ReadAllBytes(file);
            // "\x7fELF", 64-bit, little-endian.
            if (elf.Length < 64 || elf[0] != 0x7f || elf[1] != 'E' || elf[2] != 'L' || elf[3] != 'F' || elf[4] != 2 || elf[5] != 1) return found;
            var span = elf.AsSpan();
            ulong sectionsAt = BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
            int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
            int sections = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
            for (int i = 0; i < sections; i++)
            {
                var header = Section(span, sectionsAt, sectionSize, i);
                // SHT_SYMTAB, the full table (the dynamic one holds only what is exported).
                if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != 2) continue;
                var (symbolsAt, symbolsSize) = (Offset(header), Size(header));
                int strings = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[40..]);
                ulong stringsAt = Offset(Section(span, sectionsAt, sectionSize, strings));
                for (ulong at = symbolsAt; at + 24 <= symbolsAt + symbolsSize; at += 24)
                {
                    var symbol = span.Slice(checked((int)at), 24);
                    var name = NameAt(span, stringsAt + BinaryPrimitives.ReadUInt32LittleEndian(symbol));
                    if (names.Contains(name) && !found.ContainsKey(name)) found[name] = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                }
            }
            return found;
        }

        static ReadOnlySpan<byte> Section(ReadOnlySpan<byte> elf, ulong at, int size, int index) => elf.Slice(checked((int)(at + (ulong)(index * size))), size);

        static ulong Offset(ReadOnlySpan<byte> header) => BinaryPrimitives.ReadUInt64LittleEndian(header[24..]);

        static ulong Size(ReadOnlySpan<byte> header) => BinaryPrimitives.ReadUInt64LittleEndian(header[32..]);

        static string NameAt(ReadOnlySpan<byte> elf, ulong at)
        {
            var rest = elf[checked((int)at)..];
            int end = rest.IndexOf((byte)0);
            return System.Text.Encoding.ASCII.GetString(end < 0 ? rest : rest[..end]);
        }
    }
}
