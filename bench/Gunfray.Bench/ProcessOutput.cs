using System.Diagnostics;
using System.Text;

namespace Gunfray.Bench;

/// <summary>A child process run to its end: its exit status and what it printed on each stream.</summary>
public sealed record ProcessOutput(int ExitCode, string Stdout, string Stderr)
{
    /// <summary>Runs the process; null when it outlived the timeout and was killed with its children.</summary>
    public static ProcessOutput? Run(ProcessStartInfo psi, TimeSpan timeout)
    {
        psi.RedirectStandardOutput = psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        using var p = new Process { StartInfo = psi };
        // Each stream's lines come in order from a reader of its own.
        p.OutputDataReceived += (_, e) => Append(stdout, e.Data);
        p.ErrorDataReceived += (_, e) => Append(stderr, e.Data);
        if (!p.Start()) throw new InvalidOperationException($"{psi.FileName} did not start");
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            return null;
        }
        // Without a limit, this also waits until both streams have been read to their end.
        p.WaitForExit();
        return new ProcessOutput(p.ExitCode, stdout.ToString(), stderr.ToString());
    }

    static void Append(StringBuilder to, string? line)
    {
        if (line != null) to.Append(line).Append('\n');
    }
}
