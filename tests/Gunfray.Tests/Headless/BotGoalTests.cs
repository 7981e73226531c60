/*
 * Runs bots on two maps for 2400 frames and checks, on each frame, that the destination of every
 * living bot with a path lies within 0.5 of walkable ground.
 */
using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.Match;

namespace Gunfray.Tests.Headless;

public class BotGoalTests
{
    [Theory]
    [InlineData("Port", 3ul)]
    [InlineData("Nuketown", 5ul)]
    public void Bots_are_never_sent_off_the_walkable_ground(string map, ulong seed)
    {
        using var f = new MapFixture(map, GAME_MODE.ALL, seed);
        var em = f.Scene.FindObjectOfType<EnemyManager>(includeInactive: true)!;
        int checkedGoals = 0;
        for (int frame = 0; frame < 60 * 40; frame++)
        {
            f.H.Step();
            foreach (var bot in em.enemies)
            {
                var agent = bot.GetComponent<NavAgent>()!;
                // Dead bots and those without a path are skipped, as their destination may be
                // stale.
                if (!bot.IsAlive() || !agent.HasPath) continue;
                // Pickups bob above the ground; the goal is judged where it stands.
                var goal = agent.Destination with { Y = 0f };
                Assert.True(f.Nav.SamplePosition(goal, out _, 0.5f), $"{bot.SceneObject.Name} sent to {goal} at t={f.H.Engine.Time.Time:0.0}");
                checkedGoals++;
            }
        }
        // Without this, bots that never got a path would let the test pass unchecked.
        Assert.True(checkedGoals > 1000);
    }
}
