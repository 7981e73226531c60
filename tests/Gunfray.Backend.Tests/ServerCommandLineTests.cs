/*
 * Runs the built server with dotnet in a fresh folder, once for each set of arguments, and checks
 * the exit code, the printed text and that the folder stays empty. It covers only arguments that
 * should end the process at once, so one that keeps running is killed and fails the test.
 */
using System.Diagnostics;

namespace Gunfray.Backend.Tests;

/// <summary>The built server's command line, run as its own process in an empty folder.</summary>
public sealed class ServerCommandLineTests
{
    [Theory]
    [InlineData(0, "--db SPEC", "--help")]
    [InlineData(0, "--login-limit N", "--urls", "http://127.0.0.1:1", "--help")]
    [InlineData(2, "Unknown option \"--bogus\"", "--bogus")]
    [InlineData(2, "Unknown option \"--urlz=http://127.0.0.1:1\"", "--urlz=http://127.0.0.1:1")]
    [InlineData(2, "Unknown option \"serve\"", "serve")]
    [InlineData(2, "--db needs a value", "--db")]
    [InlineData(2, "--login-limit takes a whole number above 0", "--login-limit", "0")]
    [InlineData(2, "--known-proxy takes an address or a network", "--known-proxy", "load-balancer")]
    public async Task Help_and_bad_options_exit_at_once_and_create_nothing(int exitCode, string said, params string[] args)
    {
        // Only the folder of the new path is used; no database file is made there, so whatever is
        // found at the end came from the server.
        var folder = Path.GetDirectoryName(TestDatabases.NewSqlitePath())!;
        var info = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = folder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Gunfray.Server.dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        // The child inherits this process's environment, so a database set on the developer's
        // machine would otherwise reach it.
        info.Environment.Remove("GUNFRAY_SERVER_DB");
        using var process = Process.Start(info)!;
        // Both streams are read while the process runs, because a child that fills an unread pipe
        // would block and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        try
        {
            await process.WaitForExitAsync(limit.Token);
        }
        catch (OperationCanceledException)
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"The server kept running with {string.Join(' ', args)}.");
        }
        Assert.Equal(exitCode, process.ExitCode);
        // Help with exit code 0 is expected on standard output, complaints with code 2 on standard
        // error.
        Assert.Contains(said, exitCode == 0 ? await output : await error);
        Assert.Empty(Directory.EnumerateFileSystemEntries(folder));
    }
}
