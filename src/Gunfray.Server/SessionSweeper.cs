/*
 * Asks the service to delete expired sessions once per SessionSweepInterval while the host runs.
 * Sweeps never overlap, because the next tick is awaited after the last sweep ends. A failed sweep
 * is logged and the loop goes on; shutdown ends it quietly.
 */
using Gunfray.Backend;

namespace Gunfray.Server;

/// <summary>Deletes expired sessions on a timer, so tickets of players who never come back do not pile up.</summary>
public sealed partial class SessionSweeper(BackendService service, ServerSettings settings, ILogger<SessionSweeper> log) : BackgroundService
{
    [LoggerMessage(Level = LogLevel.Warning, Message = "Sweeping expired sessions failed; tried again at the next tick")]
    static partial void SweepFailed(ILogger log, Exception e);

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(settings.SessionSweepInterval);
        try
        {
            // The first tick comes after a full interval, so nothing is swept at startup.
            while (await timer.WaitForNextTickAsync(stoppingToken))
            {
                try
                {
                    await service.SweepSessionsAsync();
                }
                catch (Exception e) when (e is not OperationCanceledException)
                {
                    SweepFailed(log, e);
                }
            }
        }
        catch (OperationCanceledException) when (stoppingToken.IsCancellationRequested)
        {
        }
    }
}
