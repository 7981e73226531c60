/*
 * Tests walking agents and the grid they walk on: keeping apart, going round walls, stopping,
 * turning, warping, finding the nearest free point, searching paths, refusing bad builds and
 * changing scenes. Many agent tests share WalledYard, which puts up one wall, builds the grid and
 * hands back an agent to send off and step. The path tests use seeded random layouts, so a failure
 * can be repeated, and they count the pairs really compared. The crowd test works out each push
 * itself and expects the engine to land on the same positions.
 */
using System.Numerics;
using Gunfray.Engine;

namespace Gunfray.Tests.Headless;

public class NavigationTests
{
    /// <summary>
    /// Size is the full extent, so a width of 12 reaches 6 to each side of the centre. The layer is
    /// what the raycast mask in the path test selects, and yaw is in degrees.
    /// </summary>
    static BoxCollider Building(Scene s, Vector3 center, Vector3 size, float yaw = 0f)
    {
        var o = s.CreateObject("building", center);
        o.LayerName = "Building";
        o.Tag = "Building";
        o.Transform.Rotation = MathUtil.FromYaw(yaw);
        o.AddComponent<BoxCollider>().Size = size;
        return o.GetComponent<BoxCollider>()!;
    }

    static NavAgent Agent(Scene s, Vector3 at)
    {
        var o = s.CreateObject("agent", at);
        return o.AddComponent<NavAgent>();
    }

    [Fact]
    public void Agents_sent_to_one_spot_end_side_by_side_not_inside_each_other()
    {
        using var h = WalledYard(out var first, new Vector3(-4, 0, -6));
        var second = Agent(h.Scene, new Vector3(4, 0, -6));
        var goal = new Vector3(0, 0, 6);
        Assert.True(first.SetDestination(goal));
        Assert.True(second.SetDestination(goal));
        h.StepSeconds(12);
        var a = first.Transform.Position;
        var b = second.Transform.Position;
        // Measured on the ground plane: the centres must be at least the two radii apart, with
        // 0.05 of slack. Both cannot stand on the goal itself, so each only has to end within 1.5
        // of it.
        Assert.True(Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z)) >= first.Radius + second.Radius - 0.05f);
        Assert.True(h.Engine.Navigation.IsWalkable(a) && h.Engine.Navigation.IsWalkable(b));
        Assert.True(Vector3.Distance(a, goal) < 1.5f && Vector3.Distance(b, goal) < 1.5f);
    }

    /// <summary>A 20 x 20 yard with a wall across the middle (x from -6 to 6 at z = 0).</summary>
    static Harness WalledYard(out NavAgent agent, Vector3 start)
    {
        // Ownership passes to the caller, which has to dispose the harness.
        var h = new Harness();
        // A lambda cannot assign an out parameter, so the agent passes through this local.
        NavAgent a = null!;
        h.Load(s =>
        {
            Building(s, new Vector3(0, 1, 0), new Vector3(12, 2, 1));
            a = Agent(s, start);
            // Comes after the wall is created, since the grid is worked out from the buildings
            // standing at that moment.
            h.Engine.Navigation.Build(new NavBuildSettings { MinX = -10, MaxX = 10, MinZ = -10, MaxZ = 10 });
        });
        agent = a;
        return h;
    }

    /// <summary>
    /// Covers the wall's own 12 x 1 footprint without the agent's radius. The edges do not count as
    /// inside, and height is ignored.
    /// </summary>
    static bool InsideWall(Vector3 p) => MathF.Abs(p.X) < 6f && MathF.Abs(p.Z) < 0.5f;

    [Fact]
    public void An_agent_walks_around_a_wall_to_its_destination()
    {
        using var h = WalledYard(out var agent, new Vector3(0, 0, -5));
        var goal = new Vector3(0, 0, 5);
        Assert.True(agent.SetDestination(goal));
        // The straight line is 10 units long. Even a path that touched the wall's end at (6, 0, 0)
        // would take twice the root of 61, about 15.6, so a length above 12 shows that the path
        // goes round.
        Assert.True(agent.RemainingDistance > 12f, "the way round is longer than the straight line");
        var visited = new List<Vector3>();
        // Ends on arrival or after 600 steps, and the HasPath check below tells the two apart.
        for (int i = 0; i < 600 && agent.HasPath; i++)
        {
            h.Step();
            visited.Add(agent.Transform.Position);
        }
        Assert.False(agent.HasPath);
        Assert.True(Vector3.Distance(goal, agent.Transform.Position) < 0.01f);
        Assert.DoesNotContain(visited, InsideWall);
        Assert.All(visited, p => Assert.True(h.Engine.Navigation.IsWalkable(p)));
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // Speed is bounded by the agent's top speed.
        for (int i = 1; i < visited.Count; i++)
            Assert.True(Vector3.Distance(visited[i - 1], visited[i]) <= agent.Speed * GameTime.FixedStep + 1e-4f);
    }

    [Theory]
    [InlineData(2f, true)]
    [InlineData(2f, false)]
    [InlineData(0.5f, true)]
    public void An_agent_stops_at_its_stopping_distance(float stopping, bool braking)
    {
        using var h = WalledYard(out var agent, new Vector3(-8, 0, -5));
        agent.StoppingDistance = stopping;
        agent.AutoBraking = braking;
        var goal = new Vector3(8, 0, -5);
        // Start and goal are 16 units apart along z = -5, clear of the wall, so the way is
        // straight. With a stopping distance of 2 the agent should halt near x = 6, whether it
        // brakes or not.
        agent.SetDestination(goal);
        h.Step(400);
        Assert.Equal(stopping, Vector3.Distance(goal, agent.Transform.Position), 2);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(agent.RemainingDistance <= stopping + 1e-3f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_agent_turns_toward_its_way_only_when_allowed(bool updateRotation)
    {
        using var h = WalledYard(out var agent, new Vector3(-8, 0, -5));
        agent.UpdateRotation = updateRotation;
        // The agent starts at yaw 180, while its way along +X is yaw 90, so it has a quarter turn
        // to make if turning is allowed.
        var start = MathUtil.FromYaw(180f);
        agent.Transform.Rotation = start;
        agent.SetDestination(new Vector3(8, 0, -5));
        h.Step(200);
        if (updateRotation) Assert.Equal(90f, agent.Transform.EulerAngles.Y, 1);
        else Assert.Equal(start, agent.Transform.Rotation);
        // Having passed x = 0 from -8 shows that holding the rotation does not hold back the walk.
        Assert.True(agent.Transform.Position.X > 0f, "it walked either way");
    }

    [Fact]
    public void A_disabled_agent_stops_and_a_warp_lands_on_walkable_ground()
    {
        using var h = WalledYard(out var agent, new Vector3(-8, 0, -5));
        agent.SetDestination(new Vector3(8, 0, -5));
        // Thirty steps put the agent under way, so disabling it interrupts a walk in progress.
        h.Step(30);
        agent.Enabled = false;
        var at = agent.Transform.Position;
        h.Step(30);
        Assert.Equal(at, agent.Transform.Position);
        Assert.False(agent.SetDestination(Vector3.Zero));
        agent.Enabled = true;
        // The target is inside the wall, 0.1 from its axis. Free ground starts 1 unit from the
        // axis, which is why the depth is expected between 1 and 1.1. The warp must also drop the
        // path set before.
        Assert.True(agent.Warp(new Vector3(1, 0, 0.1f)));
        Assert.False(agent.HasPath);
        Assert.True(h.Engine.Navigation.IsWalkable(agent.Transform.Position));
        Assert.InRange(MathF.Abs(agent.Transform.Position.Z), 1f, 1.1f);
    }

    /// <summary>
    /// The point (30, 0) is outside the yard, whose edge is at x = 10, so free ground is 20 away: a
    /// limit of 10 finds nothing and 21 does. In the same way (0, 0.2) is 0.8 from free ground and
    /// fails with 0.79. The point (4, 4) is free itself and gives 0.
    /// </summary>
    [Theory]
    // Inside the wall (half depth 0.5, grown by the 0.5 agent radius): the free ground starts 1 unit from its axis.
    [InlineData(0f, 0.2f, 10f, true, 0.8f)]
    [InlineData(0f, 0.2f, 0.79f, false, 0f)]
    [InlineData(3f, -0.9f, 0.5f, true, 0.1f)]
    [InlineData(4f, 4f, 0.1f, true, 0f)]
    [InlineData(30f, 0f, 10f, false, 0f)]
    [InlineData(30f, 0f, 21f, true, 20f)]
    public void The_nearest_walkable_point_is_found_within_the_distance(float x, float z, float max, bool found, float distance)
    {
        using var h = WalledYard(out _, new Vector3(-8, 0, -5));
        var source = new Vector3(x, 0, z);
        bool ok = h.Engine.Navigation.SamplePosition(source, out var p, max);
        Assert.Equal(found, ok);
        // The distance in the rows that find nothing is only a filler and is not compared.
        if (!found) return;
        Assert.True(h.Engine.Navigation.IsWalkable(p));
        Assert.Equal(distance, Vector3.Distance(source, p), 2);
    }

    [Fact]
    public void A_path_never_crosses_a_building()
    {
        using var h = new Harness();
        var boxes = new List<BoxCollider>();
        h.Load(s =>
        {
            // The upper bound of Next is exclusive: centres run from -40 to 39, sides from 2 to 8,
            // and the yaw is 0, 30, 60 or 90 degrees.
            var rnd = new Random(7);
            for (int i = 0; i < 25; i++)
            {
                var c = new Vector3(rnd.Next(-40, 40), 2, rnd.Next(-40, 40));
                var size = new Vector3(rnd.Next(2, 9), 4, rnd.Next(2, 9));
                boxes.Add(Building(s, c, size, rnd.Next(0, 4) * 30f));
            }
            // A closed courtyard nobody can enter.
            boxes.Add(Building(s, new Vector3(30, 2, 36), new Vector3(10, 4, 1)));
            boxes.Add(Building(s, new Vector3(30, 2, 44), new Vector3(10, 4, 1)));
            // The side walls run from z = 35.5 to 44.5 and overlap both long walls at the corners,
            // so no gap is left.
            boxes.Add(Building(s, new Vector3(25, 2, 40), new Vector3(1, 4, 9)));
            boxes.Add(Building(s, new Vector3(35, 2, 40), new Vector3(1, 4, 9)));
            h.Engine.Navigation.Build(new NavBuildSettings { MinX = -50, MaxX = 50, MinZ = -50, MaxZ = 50, AgentRadius = 0.4f });
        });
        var nav = h.Engine.Navigation;
        var physics = h.Engine.Physics;
        int building = h.Engine.Layers.Mask("Building");
        var rng = new Random(3);
        var corners = new List<Vector3>();
        int checkedPaths = 0;
        for (int i = 0; i < 60; i++)
        {
            var a = new Vector3(rng.Next(-48, 48), 0, rng.Next(-48, 48));
            var b = new Vector3(rng.Next(-48, 48), 0, rng.Next(-48, 48));
            // A path to an unreachable goal ends somewhere else, as the courtyard shows below, so
            // the exact check of the last corner holds only for reachable pairs. The count at the
            // end guards against skipping nearly all of them.
            if (!nav.IsWalkable(a) || !nav.IsWalkable(b) || !nav.IsReachable(a, b)) continue;
            Assert.True(nav.CalculatePath(a, b, corners));
            Assert.Equal(a, corners[0]);
            Assert.Equal(b, corners[^1]);
            for (int k = 1; k < corners.Count; k++)
            {
                // Grid lines of sight and physics rays at knee height agree that no leg enters a building.
                Assert.True(nav.HasLineOfSight(corners[k - 1], corners[k]));
                // Raised by 1 because the buildings span heights 0 to 4, so the ray passes through
                // their sides and not along their base.
                var from = corners[k - 1] + Vector3.UnitY;
                var leg = corners[k] - corners[k - 1];
                Assert.False(physics.Raycast(from, leg, leg.Length(), building), $"leg {k} of path {i} hits a building");
                // Samples about fifty points along the leg. ClosestPoint gives back the point
                // itself when it lies in the box, so equality means the leg is inside a building.
                for (float t = 0; t <= 1f; t += 0.02f)
                {
                    var p = Vector3.Lerp(corners[k - 1], corners[k], t) + Vector3.UnitY;
                    Assert.DoesNotContain(boxes, bx => bx.ClosestPoint(p) == p);
                }
            }
            checkedPaths++;
        }
        Assert.True(checkedPaths > 20);
        Assert.False(nav.IsReachable(new Vector3(30, 0, 40), new Vector3(0, 0, -45)));
        // Asked to go into the courtyard, a path leads to the nearest point outside it instead.
        Assert.True(nav.CalculatePath(new Vector3(0, 0, -45), new Vector3(30, 0, 40), corners));
        Assert.True(nav.IsReachable(corners[^1], new Vector3(0, 0, -45)));
    }

    [Theory]
    [InlineData(1, 0.15, true)]
    [InlineData(2, 0.3, true)]
    [InlineData(3, 0.45, true)]
    [InlineData(4, 0.3, false)]
    public void Jump_point_paths_are_as_short_as_plain_A_star_ones(int seed, double blocked, bool jumpTables)
    {
        var rnd = new Random(seed);
        var grid = new NavGrid(0, 0, 1, 40, 30, 0);
        // NextDouble is spread evenly from 0 to 1, so a value of 0.3 blocks about 30 percent of
        // the cells.
        for (int i = 0; i < grid.Walkable.Length; i++) grid.Walkable[i] = rnd.NextDouble() >= blocked;
        // Has to follow the filling of Walkable, because the component numbers compared below
        // depend on which cells are open.
        grid.LabelComponents();
        // The limit is set to its largest value or to 0, so that jumping is compared with the
        // plain search both with and without tables.
        var jump = new NavPathfinder { JumpTableLimit = jumpTables ? int.MaxValue : 0 };
        var plain = new NavPathfinder { UseJumpPoints = false };
        var a = new List<Vector3>();
        var b = new List<Vector3>();
        int compared = 0;
        for (int k = 0; k < 1500; k++)
        {
            var from = new Vector3(rnd.Next(40) + 0.5f, 0, rnd.Next(30) + 0.5f);
            var to = new Vector3(rnd.Next(40) + 0.5f, 0, rnd.Next(30) + 0.5f);
            int cf = grid.CellOf(from), ct = grid.CellOf(to);
            // Skips pairs in the same cell, on blocked ground or in separate components, where
            // there is no path to compare.
            if (cf == ct || !grid.Walkable[cf] || !grid.Walkable[ct] || grid.Component[cf] != grid.Component[ct]) continue;
            a.Clear();
            b.Clear();
            Assert.True(jump.FindPath(grid, from, to, a));
            Assert.True(plain.FindPath(grid, from, to, b));
            // Costs are compared and not corners, because two different paths can be equally
            // short.
            Assert.Equal(plain.LastCost, jump.LastCost, 0.001f);
            for (int i = 1; i < a.Count; i++) Assert.True(grid.LineOfSight(a[i - 1].X, a[i - 1].Z, a[i].X, a[i].Z));
            compared++;
        }
        Assert.True(compared > 50);
    }

    /// <summary>
    /// NaN has a row of its own because each ordered comparison with it is false, so a plain test
    /// for zero or less would let it through. The last row asks for 200 million cells along X
    /// alone.
    /// </summary>
    [Theory]
    [InlineData(10f, -10f, 0.5f, "MinX < MaxX")]
    [InlineData(-10f, 10f, 0f, "Cell size")]
    [InlineData(-10f, 10f, float.NaN, "Cell size")]
    [InlineData(-1e6f, 1e6f, 0.01f, "too large")]
    public void A_bad_build_is_refused_with_a_clear_error_and_keeps_the_old_grid(float minX, float maxX, float cell, string message)
    {
        using var h = WalledYard(out _, new Vector3(-8, 0, -5));
        var nav = h.Engine.Navigation;
        var e = Assert.Throws<ArgumentException>(() => nav.Build(new NavBuildSettings { MinX = minX, MaxX = maxX, CellSize = cell }));
        Assert.Contains(message, e.Message);
        Assert.True(nav.IsBuilt);
        // The origin lies in the wall. Without a grid the ground counts as open, so a blocked
        // origin shows that the old grid still answers.
        Assert.False(nav.IsWalkable(Vector3.Zero));
    }

    [Fact]
    public void A_scene_change_takes_its_colliders_and_grid_away_but_keeps_persistent_ones()
    {
        using var h = WalledYard(out _, new Vector3(-8, 0, -5));
        var kept = h.Engine.PersistentScene.CreateObject("kept", new Vector3(0, 0, 20));
        kept.AddComponent<SphereCollider>();
        h.Engine.Scenes.Register("Next", _ => { });
        h.Engine.Scenes.LoadScene("Next");
        h.Step();
        Assert.False(h.Engine.Navigation.IsBuilt);
        Assert.True(h.Engine.Navigation.IsWalkable(Vector3.Zero), "an open plane until the new scene builds its grid");
        // An infinite radius gathers each collider that physics still holds, so one name in the
        // result shows that the wall is gone and the persistent sphere remains.
        var all = h.Engine.Physics.OverlapSphere(Vector3.Zero, float.PositiveInfinity);
        Assert.Equal(new[] { "kept" }, all.Select(c => c.Name));
        // The ray runs from z = -5 to 5 through the place where the wall stood.
        Assert.False(h.Engine.Physics.Raycast(new Vector3(0, 1, -5), Vector3.UnitZ, out _, 10f));
    }
}

/// <summary>Pushing a crowd apart only skips pairs too far apart to touch, so it matches comparing every pair.</summary>
public class CrowdSeparationTests
{
    /// <summary>
    /// The last row is the densest: the smallest possible sum of two radii, 0.6, is more than the
    /// side of the 0.5 square the agents start in.
    /// </summary>
    [Theory]
    [InlineData(1ul, 60, 3f)]
    [InlineData(2ul, 150, 6f)]
    [InlineData(3ul, 40, 0.5f)]
    public void A_crowd_is_pushed_apart_exactly_as_by_comparing_every_pair(ulong seed, int count, float spread)
    {
        using var h = new Harness(seed);
        var rng = new Random((int)seed);
        var agents = new List<NavAgent>();
        h.Load(s =>
        {
            for (int i = 0; i < count; i++)
            {
                var o = s.CreateObject("agent", new Vector3((float)rng.NextDouble() * spread, 0, (float)rng.NextDouble() * spread));
                var a = o.AddComponent<NavAgent>();
                a.Radius = 0.3f + (float)rng.NextDouble() * 0.5f;
                agents.Add(a);
            }
        });
        for (int frame = 0; frame < 5; frame++)
        {
            // Taken before the step, so the loop below starts from the same positions as the
            // engine.
            var expected = agents.Select(a => new Vector2(a.Transform.Position.X, a.Transform.Position.Z)).ToArray();
            for (int i = 0; i < expected.Length; i++)
                for (int j = i + 1; j < expected.Length; j++)
                {
                    // Positions change in place, so later pairs see the earlier pushes, and the
                    // order of the pairs is part of the expected result.
                    var d = expected[j] - expected[i];
                    float min = agents[i].Radius + agents[j].Radius;
                    float dist2 = d.LengthSquared();
                    // Agents that exactly touch are left alone; only a real overlap is pushed.
                    if (dist2 >= min * min) continue;
                    float dist = MathF.Sqrt(dist2);
                    // Each agent takes half of the overlap: with two radii of 0.5 and centres 0.6
                    // apart, each moves 0.2. Centres that all but coincide give no usable
                    // direction and would divide by nearly zero, so they part along X.
                    var push = (dist > 1e-5f ? d / dist : Vector2.UnitX) * ((min - dist) * 0.5f);
                    expected[i] -= push;
                    expected[j] += push;
                }
            h.Step();
            for (int i = 0; i < agents.Count; i++)
            {
                var p = agents[i].Transform.Position;
                // Compared without a tolerance, so a change in the engine's order of pairs or
                // arithmetic can fail here even when the crowd looks the same.
                Assert.Equal(expected[i], new Vector2(p.X, p.Z));
            }
        }
    }
}
