/*
 * Checks that a loaded match scene agrees with the layout it was built from, from buildings, props
 * and camera to bot counts, spawn ranges and pickup points. Each test opens a MapFixture, which
 * loads the scene, then finds objects by tag, name or type and compares them with the data. Where
 * component behaviour matters, the harness is stepped first. Disposing the fixture leaves the
 * scene, which ends its static subscriptions before another test runs.
 */
using System.Numerics;
using Gunfray.Engine;
using Gunfray.Match;
using Gunfray.Scenes;
using Gunfray.World;

namespace Gunfray.Tests.Headless;

public class MapSceneTests
{
    public static TheoryData<string> Maps => new(MapScenes.Names);

    [Theory]
    [MemberData(nameof(Maps))]
    public void A_match_scene_is_built_from_its_layout(string name)
    {
        using var f = new MapFixture(name);
        var scene = f.Scene;
        f.H.Step();

        var layout = scene.FindObjectOfType<MapInfo>()!.Layout;
        Assert.Equal(name, layout.Name);
        var buildings = scene.FindAllWithTag("Building");
        Assert.Equal(layout.Buildings.Count, buildings.Count);
        Assert.All(buildings, b =>
        {
            Assert.Equal("Building", b.LayerName);
            var view = b.GetComponent<MeshView>()!;
            // The transform is at the centre of the box, so the check below takes off half the
            // height to get its bottom; 1e-4 allows for rounding.
            Assert.True(view.Size.X > 0 && view.Size.Y > 0 && view.Size.Z > 0);
            // The box stands on the ground (or on the box below it).
            Assert.True(b.Transform.Position.Y - view.Size.Y / 2 >= -1e-4f);
        });
        var props = scene.Find("Props")!.Transform.Children;
        Assert.Equal(layout.Props.Count, props.Count);
        Assert.All(props, p => Assert.True(PropParts.IsKnown(p.SceneObject.GetComponent<MeshView>()!.PartId!)));
        Assert.NotNull(scene.FindObjectOfType<SceneLighting>());
        var follow = scene.FindObjectOfType<FollowCamera>()!;
        Assert.Equal(layout.Camera.Distance, follow.Distance);
        Assert.NotNull(follow.SceneObject.GetComponent<Camera>());
        // The player's kills pull this camera back.
        Assert.Same(follow, scene.FindObjectOfType<Gunfray.Match.Player>(includeInactive: true)!.cvc);
    }

    /// <summary>
    /// One row for each mode, because the bot count comes from a different layout field in each.
    /// </summary>
    [Theory]
    [InlineData("MapDay", Gunfray.Core.GAME_MODE.ALL)]
    [InlineData("Port", Gunfray.Core.GAME_MODE.ROYALE)]
    public void The_match_objects_take_their_numbers_from_the_layout(string map, Gunfray.Core.GAME_MODE mode)
    {
        using var f = new MapFixture(map, mode);
        var m = f.Layout;
        var em = f.Scene.FindObjectOfType<Gunfray.Match.EnemyManager>(includeInactive: true)!;
        Assert.Equal(mode == Gunfray.Core.GAME_MODE.ALL ? m.Bots.AllVsAll : m.Bots.Royale, em.enemies.Count);
        Assert.Equal((m.EnemySpawn.XRange, m.EnemySpawn.ZRange), (em.xPos, em.zPos));
        var dm = f.Scene.FindObjectOfType<DropManager>(includeInactive: true)!;
        Assert.Equal((m.Drops.XRange, m.Drops.ZRange), (dm.xMinMax, dm.zMinMax));
        var points = f.Scene.FindObjectsOfType<SpawnPoint>(includeInactive: true);
        // Sequences are compared in order, so the scene must return its spawn points in layout
        // order. The second number of a layout position is world Z.
        Assert.Equal(m.SpawnPoints.Select(p => (p.Position[0], p.Position[1])),
            points.Select(p => (p.Transform.Position.X, p.Transform.Position.Z)));
        // Zip pairs by index and relies on the order just checked. The cooldown belongs to the
        // spawn kind, so it is looked up by name and not on the point.
        var heavy = points.Zip(m.SpawnPoints).First(x => x.Second.Kind == "heavy").First;
        Assert.Equal(f.Scene.FindObjectOfType<MapInfo>()!.SpawnKinds["heavy"].Cooldown, heavy.cooldown);
        // The camera follows the player.
        Assert.Same(em.player.Transform, f.Scene.FindObjectOfType<FollowCamera>()!.Target);
    }

    [Fact]
    public void Scenery_flagged_to_fade_turns_see_through_when_the_player_is_behind_it()
    {
        using var f = new MapFixture("Nuketown");
        var buildings = f.Scene.FindAllWithTag("Building");
        var flagged = f.Layout.Buildings.Count(b => b.Fade);
        Assert.Equal(flagged, buildings.Count(b => b.GetComponent<FadeObject>() != null));
        Assert.Contains(buildings, b => b.GetComponent<FadeObject>() == null);
        f.H.Step();

        // A house on the south side of the street hides a player standing just north of it from the camera.
        var house = f.Scene.Find("BlueHouse")!;
        var fade = house.GetComponent<FadeObject>()!;
        var view = house.GetComponent<MeshView>()!;
        var p = house.Transform.Position;
        // Higher Z is north, so this puts the player 4.5 units behind the house. The fade takes
        // time, and 0.6 seconds is enough for it to reach FadedAlpha exactly.
        fade.UpdateMyMat(new Vector3(p.X, 0, p.Z + 4.5f));
        f.H.StepSeconds(0.6f);
        Assert.Equal(FadeObject.FadedAlpha, view.Alpha);
        // Six units to the side the house no longer hides the player. No step follows, so the call
        // itself must make the view solid again.
        fade.UpdateMyMat(new Vector3(p.X + 6f, 0, p.Z + 4.5f));
        Assert.Equal(1f, view.Alpha);
        // A low car never hides anyone and stays solid.
        Assert.All(buildings.Where(b => b.GetComponent<MeshView>()!.PartId?.StartsWith("car.", StringComparison.Ordinal) == true),
            car => Assert.Null(car.GetComponent<FadeObject>()));
    }

    [Fact]
    public void A_turned_building_is_drawn_where_its_footprint_is()
    {
        var layout = MapLayoutLoader.Load(Path.Combine(AppContext.BaseDirectory, "data"), "Airport");
        using var f = new MapFixture("Airport");
        var scene = f.Scene;
        var jet = scene.Find("Jet")!;
        var b = layout.Buildings.First(x => x.Name == "Jet");
        // The fuselage is 28 long along its own Z and turned to lie along X: its nose is inside the footprint.
        var nose = jet.Transform.TransformPoint(new Vector3(0, 0, 13.5f));
        // 13.5 is half a unit short of the 14-unit half length, so the nose must be inside even
        // with no margin.
        Assert.True(MapGeometry.Contains(b, nose.X, nose.Z, 0f));
        // Proves the turn: on an unturned jet the nose would be offset along Z and its X would
        // equal the centre's.
        Assert.True(MathF.Abs(nose.X - b.Position[0]) > 13f);
    }
}
