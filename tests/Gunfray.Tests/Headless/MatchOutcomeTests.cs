using System.Security.Cryptography;
using System.Text;
using Gunfray.Core;
using Gunfray.Dev;
using Gunfray.Match;
using Gunfray.Scenes;
using Gunfray.Startup;

namespace Gunfray.Tests.Headless;

/// <summary>
/// Seeded matches whose whole outcome (every character's kills and sacs, the ranking, who is left) is pinned,
/// so a change to how fast the engine steps cannot quietly change how a match plays.
/// </summary>
public class MatchOutcomeTests(Xunit.Abstractions.ITestOutputHelper output)
{
    [Theory]
    [InlineData("Port", GAME_MODE.ALL, 19, 7ul, "F4591C44D37E451A")]
    [InlineData("Nuketown", GAME_MODE.ROYALE, -1, 5ul, "BCC13A61E1936179")]
    [InlineData("Parking", GAME_MODE.ALL, 80, 2ul, "B447D682A10205B1")]
    public void A_seeded_match_keeps_its_outcome(string map, GAME_MODE mode, int bots, ulong seed, string digest)
    {
        // With and without a window to draw for: what is skipped when nothing draws must not change the match.
        foreach (bool headless in new[] { false, true })
        {
            var dir = Path.Combine(Path.GetTempPath(), "gunfray-test-" + Guid.NewGuid().ToString("N"));
            var engine = GameStart.Engine(new StartOptions { Seed = seed, DataDirectory = dir, LogToConsole = false, ThrowComponentErrors = true, Headless = headless });
            try
            {
                if (bots >= 0) engine.Services.Set(new BotCountOverride(bots));
                var result = HeadlessMatch.Run(engine, map, mode, demo: true);
                output.WriteLine($"headless={headless}: {result.Line()}");
                output.WriteLine(result.Standings);
                Assert.True(result.Finished, result.Line());
                var text = result.Line() + "\n" + result.Standings;
                Assert.Equal(digest, Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text)))[..16]);
            }
            finally
            {
                engine.Dispose();
                try { Directory.Delete(dir, true); } catch (IOException) { }
            }
        }
    }
}
