using System.Numerics;
using Gunfray.Engine;
using Gunfray.Scenes;
using Gunfray.World;

namespace Gunfray.Tests.Headless;

[Collection("Singletons")]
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
        fade.UpdateMyMat(new Vector3(p.X, 0, p.Z + 4.5f));
        f.H.StepSeconds(0.6f);
        Assert.Equal(FadeObject.FadedAlpha, view.Alpha);
        fade.UpdateMyMat(new Vector3(p.X + 6f, 0, p.Z + 4.5f));
        Assert.Equal(1f, view.Alpha);
        // A low car never hides anyone and stays solid.
        Assert.All(buildings.Where(b => b.GetComponent<MeshView>()!.PartId?.StartsWith("car.") == true),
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
        Assert.True(MapGeometry.Contains(b, nose.X, nose.Z, 0f));
        Assert.True(MathF.Abs(nose.X - b.Position[0]) > 13f);
    }
}
