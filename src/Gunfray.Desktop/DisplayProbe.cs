using System.Buffers.Binary;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Gunfray.Desktop;

/// <summary>
/// Whether a window can open at all. The windowing library crashes the process when it cannot open its
/// display, so on Linux the X server named by DISPLAY is asked first: it must take a connection and accept
/// the client greeting with this user's cookie. A socket that connects but refuses the client (a server
/// that holds another session's cookie, one full of clients) would crash the window just the same. Xlib
/// itself is left alone, so the windowing library is the first to use it.
/// </summary>
public static class DisplayProbe
{
    /// <summary>How long the server may take to answer the greeting; a server that says nothing is given the benefit of the doubt.</summary>
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(5);

    const ushort FamilyLocal = 256, FamilyWild = 65535;

    public static bool Available()
    {
        if (!OperatingSystem.IsLinux()) return true;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return false;
        int colon = display.LastIndexOf(':');
        if (colon < 0) return true; // a form this does not know: let the window try
        string host = display[..colon];
        string number = display[(colon + 1)..].Split('.')[0];
        if (!int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out int n)) return true;
        var cookie = Cookie(XauthorityPath(), number);
        if (host is "" or "unix")
        {
            var path = "/tmp/.X11-unix/X" + n.ToString(CultureInfo.InvariantCulture);
            // The server listens on the abstract name of the socket file's path, on the file, or both. Xlib
            // tries the abstract name first and stays with whatever answers there (a dying server
            // that still holds the name included), so the probe asks in the same order.
            var abstractName = Greeting(new UnixDomainSocketEndPoint("\0" + path), cookie);
            return abstractName ?? Greeting(new UnixDomainSocketEndPoint(path), cookie) ?? false;
        }
        try
        {
            using var tcp = new TcpClient();
            var connecting = tcp.Client.BeginConnect(host, 6000 + n, null, null);
            if (!connecting.AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(2))) return false;
            tcp.Client.EndConnect(connecting);
            return tcp.Connected && Greets(tcp.GetStream(), cookie);
        }
        catch (Exception e) when (e is SocketException or IOException)
        {
            return false;
        }
    }

    /// <summary>Connects to a local server and greets it: null when nothing takes the connection, else whether the server accepts the client.</summary>
    internal static bool? Greeting(EndPoint endPoint, (byte[] Name, byte[] Data)? cookie)
    {
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        try
        {
            socket.Connect(endPoint);
        }
        catch (SocketException)
        {
            return null;
        }
        try
        {
            using var stream = new NetworkStream(socket, ownsSocket: false);
            return Greets(stream, cookie);
        }
        catch (Exception e) when (e is SocketException or IOException)
        {
            return false;
        }
    }

    /// <summary>
    /// Sends the X11 connection set-up (protocol 11.0, little-endian) and reads the first byte of the
    /// answer: 1 is success, 0 a refusal, 2 a demand for more authentication than a cookie.
    /// </summary>
    internal static bool Greets(Stream stream, (byte[] Name, byte[] Data)? cookie)
    {
        var name = cookie?.Name ?? [];
        var data = cookie?.Data ?? [];
        var request = new byte[12 + Padded(name.Length) + Padded(data.Length)];
        request[0] = (byte)'l';
        BinaryPrimitives.WriteUInt16LittleEndian(request.AsSpan(2), 11);
        BinaryPrimitives.WriteUInt16LittleEndian(request.AsSpan(4), 0);
        BinaryPrimitives.WriteUInt16LittleEndian(request.AsSpan(6), (ushort)name.Length);
        BinaryPrimitives.WriteUInt16LittleEndian(request.AsSpan(8), (ushort)data.Length);
        name.CopyTo(request, 12);
        data.CopyTo(request, 12 + Padded(name.Length));
        stream.Write(request);
        stream.Flush();
        var answer = new byte[1];
        if (stream.CanTimeout) stream.ReadTimeout = (int)Patience.TotalMilliseconds;
        try
        {
            return stream.Read(answer) == 1 && answer[0] == 1;
        }
        catch (IOException e) when (e.InnerException is SocketException { SocketErrorCode: SocketError.TimedOut })
        {
            return true;
        }
    }

    static int Padded(int length) => (length + 3) & ~3;

    static string? XauthorityPath()
    {
        var path = Environment.GetEnvironmentVariable("XAUTHORITY");
        if (!string.IsNullOrEmpty(path)) return path;
        var home = Environment.GetEnvironmentVariable("HOME");
        return string.IsNullOrEmpty(home) ? null : Path.Combine(home, ".Xauthority");
    }

    /// <summary>The cookie this user holds for a local display number, from an Xauthority file; null when there is none.</summary>
    internal static (byte[] Name, byte[] Data)? Cookie(string? xauthority, string displayNumber)
    {
        if (xauthority == null || !File.Exists(xauthority)) return null;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(xauthority); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        string host = Dns.GetHostName();
        int at = 0;
        while (at < bytes.Length)
        {
            if (!TryField(bytes, ref at, out var familyField, fixedLength: 2)) return null;
            ushort family = BinaryPrimitives.ReadUInt16BigEndian(familyField);
            if (!TryField(bytes, ref at, out var address) || !TryField(bytes, ref at, out var number) ||
                !TryField(bytes, ref at, out var name) || !TryField(bytes, ref at, out var data)) return null;
            bool here = family == FamilyWild || (family == FamilyLocal && Encoding.ASCII.GetString(address) == host);
            if (here && Encoding.ASCII.GetString(number) == displayNumber) return (name.ToArray(), data.ToArray());
        }
        return null;
    }

    // Xauthority entries are big-endian: a 16-bit family, then four length-prefixed fields.
    static bool TryField(byte[] bytes, ref int at, out ReadOnlySpan<byte> field, int fixedLength = -1)
    {
        field = default;
        int length = fixedLength;
        if (length < 0)
        {
            if (at + 2 > bytes.Length) return false;
            length = BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(at));
            at += 2;
        }
        if (at + length > bytes.Length) return false;
        field = bytes.AsSpan(at, length);
        at += length;
        return true;
    }
}
