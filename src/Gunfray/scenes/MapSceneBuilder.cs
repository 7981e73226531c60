/*
 * Builds a scene from a layout in two stages: scenery first, then the navigation grid and the
 * match on top of it. The named overloads load the spawn kinds and the layout from the data
 * folder, while the others take them ready made. BuildScenery hangs ground, buildings and props
 * under one "Map" root and returns the follow camera, which Build later points at the player.
 * BuildNavigation depends on the building layer that AddBuildings sets, so it has to run after the
 * scenery. MatchSettings only translates layout values into the settings that
 * MatchSceneKit.Populate reads.
 */
using System.Numerics;
using Gunfray.Engine;
using Gunfray.Match;
using Gunfray.Menus;
using Gunfray.World;

namespace Gunfray.Scenes;

/// <summary>
/// Turns a map layout into a match scene: the one place that wires a match together. Ground, patches,
/// buildings (tagged and layered "Building", solid, fading where they can hide the player), props,
/// light, the follow camera, the walkable grid built from the buildings, and then the match itself: the
/// player, the bots, the pickups and the match flow, set from the layout.
/// </summary>
public static class MapSceneBuilder
{
    public const string BuildingTag = "Building";
    /// <summary>
    /// AddBuildings puts this layer on each building and BuildNavigation masks by it; if the two
    /// differed, the grid would be built without the buildings as obstacles.
    /// </summary>
    public const string BuildingLayer = "Building";

    /// <summary>Loads the named layout from the engine's data folder and builds it.</summary>
    public static void Build(Scene scene, string mapName)
    {
        var dir = scene.Engine.Resources.Directory;
        // Loaded once and used twice: the loader checks the layout against these kinds, and the
        // scene then reads its spawn settings from the same dictionary.
        var kinds = MapLayoutLoader.LoadSpawnKinds(dir);
        Build(scene, MapLayoutLoader.Load(dir, mapName, kinds), kinds);
    }

    public static void Build(Scene scene, MapLayout layout, IReadOnlyDictionary<string, SpawnKind> kinds)
    {
        // The scenery has to stand before the grid is built from it, and the camera comes back
        // without a target because the player does not exist yet.
        var camera = BuildScenery(scene, layout, kinds);
        BuildNavigation(scene, layout);
        MatchHudBuilder.MatchHud? hud = null;
        // Populate calls the hud delegate before it returns, once the player and the enemy manager
        // exist. The lambda keeps the whole HUD in the local and hands only its Controller to the
        // match flow, which is why hud can be taken as non-null for the pause panel.
        var match = MatchSceneKit.Populate(scene, MatchSettings(layout, kinds),
            hud: (player, enemies) => (hud = MatchHudBuilder.Build(scene, player, enemies)).Controller);
        PausePanelBuilder.Build(scene, match.MatchController, hud!.PlayerUI);
        // The link runs both ways: the camera follows the player's transform, and the player holds
        // the same camera.
        camera.Target = match.Player.Transform;
        match.Player.cvc = camera;
    }

    /// <summary>The map without its match: ground, buildings, props, light and camera (map pictures are drawn from it).</summary>
    public static void BuildScenery(Scene scene, string mapName)
    {
        var dir = scene.Engine.Resources.Directory;
        var kinds = MapLayoutLoader.LoadSpawnKinds(dir);
        // The returned camera is dropped here, so no follow target is set in a scene without a
        // match.
        BuildScenery(scene, MapLayoutLoader.Load(dir, mapName, kinds), kinds);
    }

    static FollowCamera BuildScenery(Scene scene, MapLayout layout, IReadOnlyDictionary<string, SpawnKind> kinds)
    {
        var root = scene.CreateObject("Map");
        // The root carries the layout and its spawn kinds, so later code can read the map's data
        // from the scene.
        var info = root.AddComponent<MapInfo>();
        info.Layout = layout;
        info.SpawnKinds = kinds;

        AddLighting(scene, layout.Lighting);
        AddGround(root, layout);
        AddBuildings(root, layout);
        AddProps(root, layout);
        return AddCamera(scene, layout);
    }

    /// <summary>What the match objects take from the layout: bot counts, spawn area, drop range, spawn points.</summary>
    public static MatchSceneSettings MatchSettings(MapLayout layout, IReadOnlyDictionary<string, SpawnKind> kinds) => new()
    {
        VsEnemies = layout.Bots.AllVsAll,
        RoyaleEnemies = layout.Bots.Royale,
        SpawnX = layout.EnemySpawn.XRange,
        SpawnZ = layout.EnemySpawn.ZRange,
        DropX = layout.Drops.XRange,
        DropZ = layout.Drops.ZRange,
        SpawnPoints = layout.SpawnPoints.Select(p =>
        {
            // The kind id must be a key of the dictionary, or this lookup throws. Points of the
            // same kind share its cooldown and percentages and differ only in position, whose
            // second number is z, not y.
            var k = kinds[p.Kind];
            return new MatchSpawnPointSettings
            {
                Position = new Vector3(p.Position[0], 0f, p.Position[1]),
                Cooldown = k.Cooldown,
                WeaponPercentage = k.WeaponPercentage,
                WeaponsProb = k.WeaponWeightsByType(),
                HealthArmorPercentage = k.HealthArmorPercentage,
                HealthArmorProb = k.HealthArmor,
            };
        }).ToList(),
    };

    /// <summary>The walkable grid over the map's area, from the buildings just made.</summary>
    public static void BuildNavigation(Scene scene, MapLayout layout)
    {
        var nav = layout.Navigation;
        // Bounds come from the map's area and obstacles from the building layer alone, so props
        // and patches never block the grid.
        scene.Engine.Navigation.Build(new NavBuildSettings
        {
            MinX = layout.Area.MinX,
            MaxX = layout.Area.MaxX,
            MinZ = layout.Area.MinZ,
            MaxZ = layout.Area.MaxZ,
            CellSize = nav.CellSize,
            AgentRadius = nav.AgentRadius,
            StepHeight = nav.StepHeight,
            AgentHeight = nav.AgentHeight,
            ObstacleLayerMask = scene.Engine.Layers.Mask(BuildingLayer),
        });
    }

    static void AddLighting(Scene scene, MapLighting l)
    {
        var light = scene.CreateObject("Sun").AddComponent<SceneLighting>();
        // Only the direction counts, not the length: (0, -2, 0) becomes (0, -1, 0). The vector
        // must not be zero, since it could not be normalized.
        light.SunDirection = Vector3.Normalize(new Vector3(l.SunDirection[0], l.SunDirection[1], l.SunDirection[2]));
        light.SunColor = Rgba.FromHex(l.SunColor);
        light.Ambient = Rgba.FromHex(l.Ambient);
        light.FogColor = Rgba.FromHex(l.FogColor);
        light.FogStart = l.FogStart;
        light.FogEnd = l.FogEnd;
    }

    static void AddGround(SceneObject root, MapLayout layout)
    {
        var ground = root.CreateChild("Ground");
        var view = ground.AddComponent<MeshView>();
        view.Shape = MeshShape.Plane;
        view.Size = new Vector3(layout.Ground.Size[0], 0f, layout.Ground.Size[1]);
        view.Color = Rgba.FromHex(layout.Ground.Color);
        view.TextureId = layout.Ground.TextureId;
        view.CastShadow = false;

        var patches = root.CreateChild("Patches");
        for (int i = 0; i < layout.Patches.Count; i++)
        {
            // Height is 0.01 plus 0.01 per layer: layer 0 lies at 0.01 and layer 3 at 0.04. The
            // clamp stops the rise at layer 20, so that layer and higher ones share 0.21.
            var p = layout.Patches[i];
            var obj = patches.CreateChild("Patch" + i);
            // Lifted a hair per layer so overlapping patches never flicker.
            obj.Transform.Position = new Vector3(p.Position[0], 0.01f + 0.01f * Math.Clamp(p.Layer, 0, 20), p.Position[1]);
            obj.Transform.Rotation = MathUtil.FromYaw(p.Yaw);
            var pv = obj.AddComponent<MeshView>();
            pv.Shape = MeshShape.Plane;
            pv.Size = new Vector3(p.Size[0], 0f, p.Size[1]);
            pv.Color = Rgba.FromHex(p.Color);
            pv.TextureId = p.TextureId;
            pv.CastShadow = false;
        }
    }

    static void AddBuildings(SceneObject root, MapLayout layout)
    {
        var parent = root.CreateChild("Buildings");
        for (int i = 0; i < layout.Buildings.Count; i++)
        {
            var b = layout.Buildings[i];
            // An unnamed building is called after its place in the list, such as "Building4".
            var obj = parent.CreateChild(b.Name ?? "Building" + i);
            obj.Tag = BuildingTag;
            obj.LayerName = BuildingLayer;
            obj.Transform.Position = MapGeometry.Centre(b);
            obj.Transform.Rotation = MathUtil.FromYaw(b.Yaw);
            // The view and the collider take the same size, so what is drawn matches what blocks;
            // a building with a part is still solid as a plain box.
            var size = new Vector3(b.Size[0], b.Size[1], b.Size[2]);
            var view = obj.AddComponent<MeshView>();
            view.Shape = b.Part != null ? MeshShape.Part : MeshShape.Box;
            view.PartId = b.Part;
            view.Size = size;
            view.Color = Rgba.FromHex(b.Color);
            view.TextureId = b.TextureId;
            obj.AddComponent<BoxCollider>().Size = size;
            if (b.Fade) obj.AddComponent<FadeObject>();
        }
    }

    static void AddProps(SceneObject root, MapLayout layout)
    {
        var parent = root.CreateChild("Props");
        for (int i = 0; i < layout.Props.Count; i++)
        {
            var p = layout.Props[i];
            // The part is looked up for its default size only; the view gets the id itself.
            var part = PropParts.Find(p.Part)!;
            var size = p.Size != null ? new Vector3(p.Size[0], p.Size[1], p.Size[2]) : part.DefaultSize;
            var obj = parent.CreateChild(p.Part + "." + i);
            // Y in the layout is the prop's underside, while the transform sits at its centre: a
            // prop 4 high with Y 0 is placed at height 2.
            obj.Transform.Position = new Vector3(p.Position[0], p.Y + size.Y * 0.5f, p.Position[1]);
            obj.Transform.Rotation = MathUtil.FromYaw(p.Yaw);
            var view = obj.AddComponent<MeshView>();
            view.Shape = MeshShape.Part;
            view.PartId = p.Part;
            view.Size = size;
            view.Color = Rgba.FromHex(p.Color);
            view.TextureId = p.TextureId;
            if (p.Fade) obj.AddComponent<FadeObject>();
        }
    }

    static FollowCamera AddCamera(Scene scene, MapLayout layout)
    {
        var obj = scene.CreateObject("Main Camera");
        obj.Tag = "MainCamera";
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = layout.Camera.FieldOfView;
        // The sky colour belongs to the lighting section of the layout, but it is the camera that
        // shows it.
        camera.Background = Rgba.FromHex(layout.Lighting.Background);
        var follow = obj.AddComponent<FollowCamera>();
        follow.Distance = layout.Camera.Distance;
        follow.Pitch = layout.Camera.Pitch;
        follow.Yaw = layout.Camera.Yaw;
        follow.Smoothing = layout.Camera.Smoothing;
        obj.AddComponent<CameraSnapAtStart>();
        return follow;
    }
}
