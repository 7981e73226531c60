/*
 * Runs the built server with dotnet as a child process and returns only once it answers /health,
 * so callers can send requests at once. Kill ends it without a shutdown, and Dispose does the same
 * and frees the handle.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Gunfray.Backend.Tests;

/// <summary>The server as its own process (the built Gunfray.Server.dll), so a test can kill it outright.</summary>
public sealed class ServerProcess : IDisposable
{
    readonly Process _process;

    ServerProcess(Process process, Uri address)
    {
        _process = process;
        Address = address;
    }

    public Uri Address { get; }

    public static async Task<ServerProcess> StartAsync(string database)
    {
        var port = FreePort();
        // The server's dll is expected beside the test assembly, so the build must put it there.
        var dll = Path.Combine(AppContext.BaseDirectory, "Gunfray.Server.dll");
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { dll, "--urls", $"http://127.0.0.1:{port}", "--db", database, "--login-limit", "10000", "--request-limit", "10000" })
            info.ArgumentList.Add(a);
        var process = Process.Start(info)!;
        // Both outputs are redirected, so they must be read even though the text is dropped; a
        // full pipe would block the server.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var server = new ServerProcess(process, new Uri($"http://127.0.0.1:{port}"));
        using var http = new HttpClient { BaseAddress = server.Address, Timeout = TimeSpan.FromSeconds(2) };
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (true)
        {
            // Looked at on each round, so a server that fails at startup is reported with its exit
            // code and not as a timeout.
            if (process.HasExited) throw new InvalidOperationException($"The server exited with {process.ExitCode} before answering.");
            try
            {
                using var health = await http.GetAsync("/health");
                if (health.StatusCode == HttpStatusCode.OK) return server;
            }
            catch (HttpRequestException) { }
            catch (TaskCanceledException) { }
            if (DateTime.UtcNow > deadline)
            {
                // The caller gets no object to dispose when this throws, so the process is ended
                // here.
                server.Kill();
                throw new TimeoutException("The server did not answer /health within a minute.");
            }
            await Task.Delay(100);
        }
    }

    /// <summary>
    /// Port 0 makes the system pick a free port; disposing the listener on return releases it for
    /// the server.
    /// </summary>
    static int FreePort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    /// <summary>SIGKILL: no shutdown, no flush; whatever was not committed is gone.</summary>
    public void Kill()
    {
        // May be called again, as Dispose does after a test's own kill. Waiting for the exit means
        // a second server can be started on the database once this one is gone.
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }
}
