using Gunfray.Core;
using Gunfray.Dev;
using Gunfray.Match;
using Gunfray.Startup;

namespace Gunfray.Tests.Headless;

/// <summary>
/// A match makes at its start what its fight needs: once the fight is under way a frame allocates nothing,
/// deaths, respawns, blasts and pickups coming back to their pools included.
/// </summary>
// Counted alone: beside the parallel tests a few hundred bytes showed once in three runs, work that lands in the
// counted frames only when the machine is crowded.
[Collection(MeasuredAloneCollection.Name)]
public class MatchAllocationTests
{
    const int From = 1200, Frames = 1000;

    // As in the benchmark, a first match leaves out what a process makes once: compiled code, the HUD's kept numbers.
    static readonly Lazy<bool> WarmedUp = new(() => Play(1ul, null).Finished);

    // The seeds of the benchmark's first runs: the player dies in both windows, and in the second a spawn
    // point's weapon comes back to a pool that also holds the copies made before the warm-up.
    [Theory]
    [InlineData(7ul)]
    [InlineData(8ul)]
    public void Frames_of_a_fight_under_way_allocate_nothing(ulong seed)
    {
        Assert.True(WarmedUp.Value);
        long start = 0, allocated = -1;
        var result = Play(seed, frame =>
        {
            if (frame == From) start = GC.GetAllocatedBytesForCurrentThread();
            else if (frame == From + Frames) allocated = GC.GetAllocatedBytesForCurrentThread() - start;
        });
        Assert.True(result.Finished, result.Line());
        Assert.Equal(0L, allocated);
    }

    static HeadlessMatchResult Play(ulong seed, Action<long>? afterFrame)
    {
        var dir = Path.Combine(Path.GetTempPath(), "gunfray-test-" + Guid.NewGuid().ToString("N"));
        var engine = GameStart.Engine(new StartOptions { Seed = seed, DataDirectory = dir, LogToConsole = false, ThrowComponentErrors = true, Headless = true });
        try
        {
            engine.Services.Set(new BotCountOverride(19));
            return HeadlessMatch.Run(engine, "Port", GAME_MODE.ALL, demo: true, afterFrame: afterFrame);
        }
        finally
        {
            engine.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
