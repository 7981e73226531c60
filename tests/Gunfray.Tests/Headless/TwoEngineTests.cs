/*
 * Plays seeds 3 and 8 one after the other, then both at once on two threads, and expects the same
 * result lines.
 */
using Gunfray.Core;

namespace Gunfray.Tests.Headless;

/// <summary>Two engines in one process, each on its own thread, play their own seeds' matches.</summary>
public class TwoEngineTests
{
    [Fact]
    public void Two_engines_play_side_by_side_and_each_gives_its_own_seeds_result()
    {
        var alone = new[] { EngineScopeTests.Play(3, false, mode: GAME_MODE.ROYALE).Line(), EngineScopeTests.Play(8, false, mode: GAME_MODE.ROYALE).Line() };
        // Were the lines equal, swapped or shared results could go unnoticed.
        Assert.NotEqual(alone[0], alone[1]);

        var together = new string[2];
        var threads = new[] { 3UL, 8UL }.Select((seed, i) => new Thread(() => together[i] = EngineScopeTests.Play(seed, false, mode: GAME_MODE.ROYALE).Line())).ToArray();
        foreach (var t in threads) t.Start();
        // Both slots are filled once the joins return; each thread writes its own index.
        foreach (var t in threads) t.Join();
        Assert.Equal(alone, together);
    }
}
