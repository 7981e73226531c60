using Gunfray.Engine;
using Gunfray.Scenes;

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
    public void A_turned_building_is_drawn_where_its_footprint_is()
    {
        var layout = MapLayoutLoader.Load(Path.Combine(AppContext.BaseDirectory, "data"), "Airport");
        using var f = new MapFixture("Airport");
        var scene = f.Scene;
        var jet = scene.Find("Jet")!;
        var b = layout.Buildings.First(x => x.Name == "Jet");
        // The fuselage is 28 long along its own Z and turned to lie along X: its nose is inside the footprint.
        var nose = jet.Transform.TransformPoint(new System.Numerics.Vector3(0, 0, 13.5f));
        Assert.True(MapGeometry.Contains(b, nose.X, nose.Z, 0f));
        Assert.True(MathF.Abs(nose.X - b.Position[0]) > 13f);
    }
}
