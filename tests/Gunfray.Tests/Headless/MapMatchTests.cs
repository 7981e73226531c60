/*
 * Plays whole royale matches on the map scenes through HeadlessMatch, with fixed seeds, and
 * requires them to finish. The demo runs also plant a WallWatch in the map scene; it checks the
 * living characters' positions frame by frame and keeps what it finds for the assertion after the
 * run.
 */
using Gunfray.Core;
using Gunfray.Dev;
using Gunfray.Engine;
using Gunfray.Match;
using Gunfray.Scenes;
using Gunfray.Startup;

namespace Gunfray.Tests.Headless;

/// <summary>One whole demo royale on each real map: it ends, and nobody ever stands inside a building.</summary>
public class MapMatchTests
{
    public static TheoryData<string> Maps => new(MapScenes.Names);

    sealed class WallWatch : Component
    {
        public readonly List<string> Inside = new();
        MapLayout _layout = null!;

        protected internal override void Start() => _layout = Engine.ActiveScene!.FindObjectOfType<MapInfo>()!.Layout;

        protected internal override void LateUpdate()
        {
            foreach (var c in Engine.ActiveScene!.FindObjectsOfType<Character>())
            {
                if (!c.IsAlive()) continue;
                var p = c.Transform.Position;
                int b = MapGeometry.BuildingAt(_layout, p.X, p.Z, 0f);
                // BuildingAt gives a negative index on open ground. The list stops at five entries
                // because one stuck character would otherwise add a line every frame.
                if (b >= 0 && Inside.Count < 5) Inside.Add($"{c.SceneObject.Name} in {_layout.Buildings[b].Name ?? "building " + b} at {p.X:0.0}, {p.Z:0.0}, t={Time.Time:0.0}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void A_demo_royale_ends_with_nobody_inside_a_building(string map)
    {
        using var h = new Harness(seed: 11);
        SceneCatalog.RegisterAll(h.Engine);
        WallWatch? watch = null;
        // Run loads the map itself, so the handler must be subscribed before it; the name check
        // keeps the watch out of other scenes.
        h.Engine.Scenes.SceneLoaded += s =>
        {
            if (s.Name == map) watch = s.CreateObject("WallWatch").AddComponent<WallWatch>();
        };
        // The limit is 14,400 frames, or 240 seconds at 60 frames a second.
        var result = HeadlessMatch.Run(h.Engine, map, GAME_MODE.ROYALE, demo: true, frameLimit: 60 * 240);
        Assert.True(result.Finished, result.Line());
        Assert.Empty(watch!.Inside);
    }

    [Theory]
    // maps and seeds whose bots once circled a player standing still (in a pocket between cars, by a wall) for ever
    [InlineData("Parking", 17ul)]
    [InlineData("Airport", 3ul)]
    [InlineData("MapDay", 28ul)]
    public void A_royale_whose_player_stands_still_ends(string map, ulong seed)
    {
        using var h = new Harness(seed);
        SceneCatalog.RegisterAll(h.Engine);
        var result = HeadlessMatch.Run(h.Engine, map, GAME_MODE.ROYALE, demo: false);
        Assert.True(result.Finished, result.Line());
    }
}
