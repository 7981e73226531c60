/*
 * Loads real maps through MapFixture and checks that the scene built from a layout matches it:
 * buildings, props, camera, spawn points, bot counts and fading scenery. Most tests read the
 * layout and the live scene side by side, so a map can change its numbers without a test changing.
 * The prop test goes further and works out by geometry which props can hide a player: HidesSomeone
 * samples places to stand, SegmentMeetsBox tests each line of sight, and the result must agree
 * with the props that carry a FadeObject.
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
            Assert.True(view.Size.X > 0 && view.Size.Y > 0 && view.Size.Z > 0);
            // The box stands on the ground (or on the box below it).
            Assert.True(b.Transform.Position.Y - view.Size.Y / 2 >= -1e-4f);
        });
        var props = scene.Find("Props")!.Transform.Children;
        Assert.Equal(layout.Props.Count, props.Count);
        // A prop's PartId must be known to PropParts; the count above would still match if a prop
        // named a part that does not exist.
        Assert.All(props, p => Assert.True(PropParts.IsKnown(p.SceneObject.GetComponent<MeshView>()!.PartId!)));
        Assert.NotNull(scene.FindObjectOfType<SceneLighting>());
        var follow = scene.FindObjectOfType<FollowCamera>()!;
        Assert.Equal(layout.Camera.Distance, follow.Distance);
        Assert.NotNull(follow.SceneObject.GetComponent<Camera>());
        // The player's kills pull this camera back.
        Assert.Same(follow, scene.FindObjectOfType<Gunfray.Match.Player>(includeInactive: true)!.cvc);
    }

    [Theory]
    [InlineData("MapDay", Gunfray.Core.GAME_MODE.ALL)]
    [InlineData("Port", Gunfray.Core.GAME_MODE.ROYALE)]
    public void The_match_objects_take_their_numbers_from_the_layout(string map, Gunfray.Core.GAME_MODE mode)
    {
        using var f = new MapFixture(map, mode);
        var m = f.Layout;
        var em = f.Scene.FindObjectOfType<Gunfray.Match.EnemyManager>(includeInactive: true)!;
        // The expected count follows the mode given to the fixture: AllVsAll for the MapDay case,
        // Royale for the Port case.
        Assert.Equal(mode == Gunfray.Core.GAME_MODE.ALL ? m.Bots.AllVsAll : m.Bots.Royale, em.enemies.Count);
        Assert.Equal((m.EnemySpawn.XRange, m.EnemySpawn.ZRange), (em.xPos, em.zPos));
        var dm = f.Scene.FindObjectOfType<DropManager>(includeInactive: true)!;
        Assert.Equal((m.Drops.XRange, m.Drops.ZRange), (dm.xMinMax, dm.zMinMax));
        var points = f.Scene.FindObjectsOfType<SpawnPoint>(includeInactive: true);
        // Compared as sequences, so the spawn points must be found in the order the layout lists
        // them. The Zip below pairs the two lists by index and relies on that order.
        Assert.Equal(m.SpawnPoints.Select(p => (p.Position[0], p.Position[1])),
            points.Select(p => (p.Transform.Position.X, p.Transform.Position.Z)));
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
        // At least one building must lack the component, or the count above could also be met by a
        // map where everything fades.
        Assert.Contains(buildings, b => b.GetComponent<FadeObject>() == null);
        f.H.Step();

        // A house on the south side of the street hides a player standing just north of it from the camera.
        var house = f.Scene.Find("BlueHouse")!;
        var fade = house.GetComponent<FadeObject>()!;
        var view = house.GetComponent<MeshView>()!;
        var p = house.Transform.Position;
        // The player is put 4.5 units north of the house's centre. Fading out takes time, so 0.6
        // seconds are stepped before alpha is read.
        fade.UpdateMyMat(new Vector3(p.X, 0, p.Z + 4.5f));
        f.H.StepSeconds(0.6f);
        Assert.Equal(FadeObject.FadedAlpha, view.Alpha);
        // Same depth but 6 units to the side, so the house no longer covers the player. Alpha is
        // read without stepping a frame: becoming solid again is immediate, unlike fading out.
        fade.UpdateMyMat(new Vector3(p.X + 6f, 0, p.Z + 4.5f));
        Assert.Equal(1f, view.Alpha);
        // A low car never hides anyone and stays solid.
        Assert.All(buildings.Where(b => b.GetComponent<MeshView>()!.PartId?.StartsWith("car.", StringComparison.Ordinal) == true),
            car => Assert.Null(car.GetComponent<FadeObject>()));
    }

    [Theory]
    [MemberData(nameof(Maps))]
    public void Every_prop_that_can_hide_a_player_standing_behind_it_fades(string name)
    {
        using var f = new MapFixture(name);
        var cam = f.Layout.Camera;
        var rot = MathUtil.FromEuler(new Vector3(cam.Pitch, cam.Yaw, 0f));
        // Offset from a followed point to the camera: the view direction reversed, as long as the
        // camera distance. Adding it to a player's feet gives the eye position for that player.
        var back = -Vector3.Transform(Vector3.UnitZ, rot) * cam.Distance;
        var props = f.Scene.Find("Props")!.Transform.Children.Select(t => t.SceneObject).ToList();
        Assert.NotEmpty(props);
        var hiding = props.Where(p => HidesSomeone(f.Nav, p.GetComponent<MeshView>()!, back)).ToList();
        // A tree's crown hides a player standing under it from the camera.
        if (name is "MapDay" or "Nuketown") Assert.Contains(hiding, p => p.Name.StartsWith(PropParts.TreeRound, StringComparison.Ordinal));
        var solid = string.Join(", ", hiding.Where(p => p.GetComponent<FadeObject>() == null).Select(p => p.Name));
        Assert.True(solid.Length == 0, "Props that hide the player but never fade: " + solid);
        // The reverse check: a prop that fades must also be able to hide someone, so a needless
        // FadeObject fails here just as a missing one fails above.
        Assert.All(props.Where(p => p.GetComponent<FadeObject>() != null), p => Assert.Contains(p, hiding));
    }

    /// <summary>
    /// Whether the box covers, as the match camera sees it, the head, the chest and both shoulders of a
    /// player standing on walkable ground where the fade rule applies (behind its centre, within its width).
    /// </summary>
    static bool HidesSomeone(NavigationWorld nav, MeshView view, Vector3 back)
    {
        // World bounds only choose where to try standing; the sight test itself runs in the box's
        // own frame.
        var (min, max) = FadeObject.WorldBounds(view);
        // The drawn box in its own frame, so a turned pole stays as thin as it is.
        Matrix4x4.Invert(view.Transform.LocalToWorld, out var toLocal);
        var lo = view.Offset - view.Size / 2f;
        var hi = view.Offset + view.Size / 2f;
        float ground = nav.GroundY;
        // Offsets from the feet: head, chest and a shoulder 0.35 to each side along world X.
        Vector3[] body = [new(0, 1.6f, 0), new(0, 1f, 0), new(-0.35f, 1.1f, 0), new(0.35f, 1.1f, 0)];
        // Candidate feet positions lie 0.4 apart, from the box's middle in Z to 3 units past its
        // north edge. A prop that hides a player only between two samples is not reported.
        for (float x = min.X + 0.2f; x < max.X; x += 0.4f)
            for (float z = (min.Z + max.Z) / 2f; z <= max.Z + 3f; z += 0.4f)
            {
                var feet = new Vector3(x, ground, z);
                if (!nav.IsWalkable(feet)) continue;
                var eye = Vector3.Transform(feet + back, toLocal);
                // All four lines from the eye must be blocked at the same spot; a prop that leaves
                // one shoulder visible does not count as hiding.
                if (body.All(b => SegmentMeetsBox(eye, Vector3.Transform(feet + b, toLocal), lo, hi))) return true;
            }
        return false;
    }

    /// <summary>
    /// Clips the segment from a to b against the box one axis at a time, keeping the part t0..t1
    /// that is inside so far. From x 0 to 10 against a box from 4 to 6, X leaves 0.4..0.6; if Y and
    /// Z do not empty that range, the segment meets the box.
    /// </summary>
    static bool SegmentMeetsBox(Vector3 a, Vector3 b, Vector3 min, Vector3 max)
    {
        float t0 = 0f, t1 = 1f;
        var d = b - a;
        for (int i = 0; i < 3; i++)
        {
            float o = a[i], v = d[i], lo = min[i], hi = max[i];
            // Hardly any movement on this axis: dividing by v would blow up, so the start point
            // alone decides whether the segment lies between the two faces.
            if (MathF.Abs(v) < 1e-6f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float ta = (lo - o) / v, tb = (hi - o) / v;
            // A segment running in the negative direction reaches the high face first; swapping
            // keeps ta as the entry and tb as the exit.
            if (ta > tb) (ta, tb) = (tb, ta);
            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            // Strictly greater, so a segment that only touches a face or corner still counts as
            // meeting the box.
            if (t0 > t1) return false;
        }
        return true;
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
        // Unturned, the nose would share the centre's X and the difference would be 0. Only a turn
        // that lays the 13.5 units nearly all along X passes 13.
        Assert.True(MathF.Abs(nose.X - b.Position[0]) > 13f);
    }
}
