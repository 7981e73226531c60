using Gunfray.Core;
using Gunfray.Dev;
using Gunfray.Engine;
using Gunfray.Match;

namespace Gunfray.Tests.Headless;

public class HeadlessMatchTests(Xunit.Abstractions.ITestOutputHelper output)
{
    static HeadlessMatchResult Play(GAME_MODE mode, ulong seed)
    {
        using var h = new Harness(seed);
        MatchArena.Register(h.Engine);
        return HeadlessMatch.Run(h.Engine, MatchArena.Name, mode, demo: true);
    }

    [Theory]
    [InlineData(GAME_MODE.ROYALE)]
    [InlineData(GAME_MODE.ALL)]
    public void A_demo_match_ends_and_the_same_seed_plays_it_the_same_way(GAME_MODE mode)
    {
        var a = Play(mode, 7);
        output.WriteLine(a.Line());
        Assert.True(a.Finished, a.Line());
        Assert.Equal(a.Line(), Play(mode, 7).Line());
    }
}
