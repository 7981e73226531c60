using System.Globalization;
using System.Net.Sockets;

namespace Gunfray.Desktop;

/// <summary>
/// Whether a window can open at all. The windowing library crashes the process when it finds no display,
/// so on Linux the X server named by DISPLAY is looked for first: its socket must take a connection. Xlib
/// itself is left alone, so the windowing library is the first to use it.
/// </summary>
public static class DisplayProbe
{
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
        if (host is "" or "unix")
        {
            var path = "/tmp/.X11-unix/X" + n.ToString(CultureInfo.InvariantCulture);
            // The server listens on the socket file, on the abstract name of the same path, or both.
            return Connects(new UnixDomainSocketEndPoint(path)) || Connects(new UnixDomainSocketEndPoint("\0" + path));
        }
        try
        {
            using var tcp = new TcpClient();
            return tcp.ConnectAsync(host, 6000 + n).Wait(TimeSpan.FromSeconds(2)) && tcp.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException)
        {
            return false;
        }
    }

    static bool Connects(UnixDomainSocketEndPoint endPoint)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(endPoint);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }
}
