/*
 * Checks how DisplayProbe talks to an X display server over a Unix socket and how it finds the
 * cookie to send. A small server on a background task records the greeting and answers with a
 * chosen status, and the test then inspects the recorded bytes. The cookie test writes an
 * authority file entry by entry and looks displays up in it. Greeting has three results: true for
 * accepted, false for any other status, and null when nothing answers.
 */
using System.Buffers.Binary;
using System.Net.Sockets;
using System.Text;
using Gunfray.Desktop;

namespace Gunfray.Tests.Headless;

public class DisplayProbeTests
{
    // A server that takes the connection, reads the greeting and answers with one status byte: the
    // windowing library crashes on a socket that connects but refuses it, so the probe must say no.
    [Theory]
    [InlineData((byte)1, true)]
    [InlineData((byte)0, false)]
    [InlineData((byte)2, false)]
    public async Task Only_a_server_that_accepts_the_greeting_is_available(byte status, bool available)
    {
        var dir = Directory.CreateTempSubdirectory("gunfray-x-");
        try
        {
            var path = Path.Combine(dir.FullName, "X0");
            var cookie = (Encoding.ASCII.GetBytes("MIT-MAGIC-COOKIE-1"), new byte[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16 });
            using var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            listener.Bind(new UnixDomainSocketEndPoint(path));
            // Listening starts before the task and the probe run, so a connection made before
            // Accept waits in the backlog and is not refused.
            listener.Listen(1);
            byte[]? greeting = null;
            var server = Task.Run(() =>
            {
                using var client = listener.Accept();
                var buffer = new byte[256];
                int got = 0;
                // The greeting is 48 bytes: a 12-byte header, the 18-byte cookie name padded to 20
                // so the next part starts on a multiple of four, and 16 bytes of cookie. A stream
                // socket may deliver it in pieces, hence the loop; a receive of 0 means the probe
                // closed early.
                while (got < 12 + 20 + 16)
                {
                    int n = client.Receive(buffer.AsSpan(got));
                    if (n == 0) break;
                    got += n;
                }
                greeting = buffer[..got];
                client.Send([status, 0, 0, 0, 0, 0, 0, 0]);
            });
            Assert.Equal(available, DisplayProbe.Greeting(new UnixDomainSocketEndPoint(path), cookie));
            // Waiting for the server brings out any exception from its task, and the limit keeps a
            // stuck server from hanging the run.
            await server.WaitAsync(TimeSpan.FromSeconds(10));
            Assert.NotNull(greeting);
            // 'l' announces little-endian numbers, so the fields after it are read that way:
            // protocol version 11, then the unpadded name length 18 and the cookie length 16.
            Assert.Equal((byte)'l', greeting![0]);
            Assert.Equal(11, BinaryPrimitives.ReadUInt16LittleEndian(greeting.AsSpan(2)));
            Assert.Equal(18, BinaryPrimitives.ReadUInt16LittleEndian(greeting.AsSpan(6)));
            Assert.Equal(16, BinaryPrimitives.ReadUInt16LittleEndian(greeting.AsSpan(8)));
            Assert.Equal(cookie.Item2, greeting[(12 + 20)..(12 + 20 + 16)]);
        }
        finally { dir.Delete(recursive: true); }
    }

    [Fact]
    public void A_socket_nobody_listens_on_gives_no_answer()
    {
        var path = Path.Combine(Path.GetTempPath(), "gunfray-no-x-" + Guid.NewGuid().ToString("N"));
        Assert.Null(DisplayProbe.Greeting(new UnixDomainSocketEndPoint(path), null));
        // A leading NUL puts the name in Linux's abstract socket namespace, which has no file
        // behind it, so both kinds of address are tried.
        Assert.Null(DisplayProbe.Greeting(new UnixDomainSocketEndPoint("\0" + path), null));
    }

    [Fact]
    public void The_cookie_is_the_one_for_this_host_and_display()
    {
        // Builds one authority record: a two-byte family, then address, display number, cookie
        // name and data, each led by its length. Those numbers are big-endian whatever the
        // machine, unlike the greeting's.
        static byte[] Entry(ushort family, string address, string number, string name, byte[] data)
        {
            var parts = new List<byte>();
            void Field(byte[] f)
            {
                var len = new byte[2];
                BinaryPrimitives.WriteUInt16BigEndian(len, (ushort)f.Length);
                parts.AddRange(len);
                parts.AddRange(f);
            }
            var fam = new byte[2];
            BinaryPrimitives.WriteUInt16BigEndian(fam, family);
            parts.AddRange(fam);
            Field(Encoding.ASCII.GetBytes(address));
            Field(Encoding.ASCII.GetBytes(number));
            Field(Encoding.ASCII.GetBytes(name));
            Field(data);
            return parts.ToArray();
        }
        var host = System.Net.Dns.GetHostName();
        var file = Path.GetTempFileName();
        try
        {
            // The first record differs from the wanted one only in host and the second only in
            // display, so a lookup that ignores either returns 9, 9 or 8, 8 and not 1, 2.
            File.WriteAllBytes(file, [
                .. Entry(256, "elsewhere", "99", "MIT-MAGIC-COOKIE-1", [9, 9]),
                .. Entry(256, host, "98", "MIT-MAGIC-COOKIE-1", [8, 8]),
                .. Entry(256, host, "99", "MIT-MAGIC-COOKIE-1", [1, 2]),
            ]);
            Assert.Equal(new byte[] { 1, 2 }, DisplayProbe.Cookie(file, "99")!.Value.Data);
            Assert.Null(DisplayProbe.Cookie(file, "7"));
            // A cut-off file gives no cookie rather than a wrong one.
            File.WriteAllBytes(file, File.ReadAllBytes(file)[..^1]);
            // The matching record now declares two data bytes but holds one.
            Assert.Null(DisplayProbe.Cookie(file, "99"));
        }
        finally { File.Delete(file); }
    }
}
