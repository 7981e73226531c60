using System.Numerics;
using Gunfray.Engine;
using Gunfray.Scenes;

namespace Gunfray.Tests.Headless;

/// <summary>Stuck bots start with unreachable ground: these read each map's data and the grid built from it.</summary>
public class MapNavigationTests
{
    public static TheoryData<string> Maps => new(MapScenes.Names);

    [Theory]
    [MemberData(nameof(Maps))]
    public void All_walkable_ground_is_one_connected_area(string name)
    {
        using var f = new MapFixture(name);
        var (layout, nav) = (f.Layout, f.Nav);
        Assert.True(nav.IsBuilt);
        var grid = nav.Grid!;
        // One area only: whatever point a placement snaps to, everybody else can walk there.
        var sizes = grid.Component.Where(c => c >= 0).GroupBy(c => c).Select(g => g.Count()).OrderDescending().ToList();
        Assert.True(grid.ComponentCount == 1,
            $"{name} has {grid.ComponentCount} separate walkable areas; the smaller ones hold {string.Join(", ", sizes.Skip(1))} cells, " +
            $"e.g. at {string.Join("; ", IslandSamples(grid))}");
        // The grid is where the layout says: a building's centre is blocked, open ground is not.
        var tall = layout.Buildings.First(b => b.Size[1] > 2f && b.Y == 0f && layout.Area.Contains(b.Position[0], b.Position[1]));
        Assert.False(nav.IsWalkable(new Vector3(tall.Position[0], 0, tall.Position[1])));
    }

    static IEnumerable<string> IslandSamples(NavGrid grid)
    {
        var main = grid.Component.Where(c => c >= 0).GroupBy(c => c).OrderByDescending(g => g.Count()).First().Key;
        for (int i = 0, shown = 0; i < grid.Component.Length && shown < 4; i++)
        {
            if (grid.Component[i] < 0 || grid.Component[i] == main) continue;
            shown++;
            yield return $"({grid.CenterX(i % grid.Width):0.##}, {grid.CenterZ(i / grid.Width):0.##})";
        }
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void Every_spawn_point_stands_on_open_ground_reachable_from_every_quadrant(string name)
    {
        using var f = new MapFixture(name);
        var (layout, nav) = (f.Layout, f.Nav);
        var s = layout.EnemySpawn;
        float mx = (s.MinX + s.MaxX) / 2, mz = (s.MinZ + s.MaxZ) / 2;
        var quadrantCentres = new[]
        {
            new Vector3((s.MinX + mx) / 2, 0, (mz + s.MaxZ) / 2), new Vector3((mx + s.MaxX) / 2, 0, (mz + s.MaxZ) / 2),
            new Vector3((s.MinX + mx) / 2, 0, (s.MinZ + mz) / 2), new Vector3((mx + s.MaxX) / 2, 0, (s.MinZ + mz) / 2),
        };
        var points = layout.SpawnPoints.Select(p => new Vector3(p.Position[0], 0, p.Position[1])).ToList();
        // A drop sits exactly on its spawn point, so the point itself must be walkable, not merely near ground.
        Assert.All(points, p => Assert.True(nav.IsWalkable(p), $"spawn point at {p.X}, {p.Z} is inside a building's margin"));
        var all = quadrantCentres.Concat(points).ToList();
        foreach (var a in all)
            foreach (var b in all)
                Assert.True(nav.IsReachable(a, b), $"{name}: no way from {a} to {b}");
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void Every_place_a_spawn_or_a_drop_can_draw_has_open_ground_near_it(string name)
    {
        using var f = new MapFixture(name);
        var (layout, nav) = (f.Layout, f.Nav);
        Check(layout.EnemySpawn, 0f, "spawn area");
        Check(layout.Drops, 1f, "drop range");

        void Check(MapArea area, float y, string what)
        {
            float mx = (area.MinX + area.MaxX) / 2, mz = (area.MinZ + area.MaxZ) / 2;
            var open = new int[4];
            var total = new int[4];
            for (float x = area.MinX; x <= area.MaxX + 1e-3f; x += 1f)
            {
                for (float z = area.MinZ; z <= area.MaxZ + 1e-3f; z += 1f)
                {
                    var p = new Vector3(x, y, z);
                    // Placements and drops look 10 units around the drawn place.
                    Assert.True(nav.SamplePosition(p, out var hit, 10f), $"{name}: {what} place {x}, {z} has no ground within 10");
                    Assert.True(nav.IsReachable(hit, new Vector3(mx, 0, mz)));
                    int q = (x < mx ? 0 : 1) + (z < mz ? 0 : 2);
                    total[q]++;
                    if (nav.IsWalkable(p)) open[q]++;
                }
            }
            // A quadrant that is mostly building piles its bots up along the same walls.
            for (int q = 0; q < 4; q++)
                Assert.True(open[q] >= total[q] * 0.5f, $"{name}: {what} quadrant {q} is only {100 * open[q] / total[q]}% open ground");
        }
    }
}
