/*
 * Assembles the whole demonstration in code, in an order that matters: buildings and props put
 * colliders on the "Building" layer, the walkable grid is then built with that layer as its
 * obstacles, and only afterwards do the walking characters appear. The first character is returned
 * as the target of the main camera. A second camera films a separate character far away into a
 * picture that DemoPanel displays. Solid and Navigation share the layer name, while Mesh and Part
 * create the views for scenery and pickups.
 */
using System.Numerics;
using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.Scenes;

namespace Gunfray.Dev;

/// <summary>
/// The demonstration scene: a small sunny arena with buildings and props, characters walking and
/// shooting between points, effects going off, and a panel showing each kind of interface widget.
/// Built from engine components only; it stands in until the game's own scenes exist.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    public static void Build(Scene scene)
    {
        var light = scene.CreateObject("Light").AddComponent<SceneLighting>();
        light.SunDirection = Vector3.Normalize(new Vector3(-0.45f, -1f, 0.35f));
        light.FogStart = 30f;
        light.FogEnd = 110f;

        Ground(scene);
        Buildings(scene);
        Props(scene);
        // Must follow Buildings and Props, whose colliders are the obstacles, and precede
        // Characters, whose agents walk on the grid. A solid object added later would not be in
        // the grid built here.
        Navigation(scene);
        var hero = Characters(scene);
        Effects(scene);

        var cam = scene.CreateObject("Main Camera");
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 45f;
        var follow = cam.AddComponent<FollowCamera>();
        follow.Target = hero.Transform;
        follow.Distance = 17f;
        follow.Pitch = 48f;
        // Called once target, distance and pitch are set, so that the camera starts from the final
        // settings.
        follow.Snap();
        var music = cam.AddComponent<SoundSource>();
        music.Clip = ClipIds.MenuMusic;
        music.Loop = true;
        music.Volume = 0.5f;
        music.PlayOnAwake = true;

        Turntable(scene);
        DemoPanel.Build(scene);
    }

    /// <summary>A character on a turntable far from the arena, filmed into the live preview "preview/demo".</summary>
    static void Turntable(Scene scene)
    {
        // About 700 units from the arena's centre, far beyond the fog end of 110, so the stage
        // stays out of the main view and the arena out of the preview.
        var stage = scene.CreateObject("Preview stage", new Vector3(500, 0, 500));
        var model = stage.CreateChild("Model");
        DemoCharacter.Dress(model, 4, outline: true);
        // Only the spin of DemoPulse is used here: with no effect or sound set, its timer has
        // nothing to play. At 60 degrees per second a turn takes six seconds. The spin is on the
        // model, not the stage, because the camera is also a child of the stage and would
        // otherwise circle with it.
        model.AddComponent<DemoPulse>().Spin = 60f;
        var cam = stage.CreateChild("Preview camera");
        cam.Transform.LocalPosition = new Vector3(0, 1.6f, -4.2f);
        // LookAt takes a world point, so the stage position is added to the height of 0.95. The
        // camera has to be moved first, as the direction depends on where it stands.
        cam.Transform.LookAt(stage.Transform.Position + new Vector3(0, 0.95f, 0));
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 30f;
        var target = cam.AddComponent<RenderTarget>();
        target.PictureId = DemoPanel.PreviewPicture;
        target.Width = 256;
        target.Height = 256;
        target.Subject = model.Transform;
    }

    /// <summary>
    /// Adds a view for a basic shape and returns it, so that callers can go on to set shadow,
    /// offset or outline. Without a texture the colour stands alone, and without an offset the
    /// shape is drawn at the object's origin.
    /// </summary>
    static MeshView Mesh(SceneObject o, MeshShape shape, Vector3 size, Rgba color, string? texture = null, Vector3? offset = null)
    {
        var mv = o.AddComponent<MeshView>();
        mv.Shape = shape;
        mv.Size = size;
        mv.Color = color;
        mv.TextureId = texture;
        mv.Offset = offset ?? Vector3.Zero;
        return mv;
    }

    /// <summary>
    /// Does the same for a named part from the prop library; a missing size means a scale of one on
    /// each axis.
    /// </summary>
    static MeshView Part(SceneObject o, string id, Rgba color, Vector3? size = null, string? texture = null)
    {
        var mv = o.AddComponent<MeshView>();
        mv.Shape = MeshShape.Part;
        mv.PartId = id;
        mv.Color = color;
        mv.Size = size ?? Vector3.One;
        mv.TextureId = texture;
        return mv;
    }

    /// <summary>A building-layer box the walkable grid keeps the walkers out of.</summary>
    static void Solid(SceneObject o, Vector3 size)
    {
        // The name must match the mask in Navigation, or the grid would ignore this box.
        o.LayerName = "Building";
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        // Raises the box by half its height, since the object's origin is at its foot: a height of
        // 10 gives a centre at 5 and a box from 0 to 10.
        box.Center = new Vector3(0, size.Y / 2f, 0);
    }

    /// <summary>
    /// The bounds of 29.5 end just inside the arena wall, whose inner face is at 29.6. The wall has
    /// no collider, so these bounds are what keeps walkers in. Cells of 0.5 over 59 units make 118
    /// per side, and the radius of 0.45 is slightly wider than the characters' 0.4.
    /// </summary>
    static void Navigation(Scene scene) => scene.Engine.Navigation.Build(new NavBuildSettings
    {
        MinX = -29.5f,
        MaxX = 29.5f,
        MinZ = -29.5f,
        MaxZ = 29.5f,
        CellSize = 0.5f,
        AgentRadius = 0.45f,
        ObstacleLayerMask = scene.Engine.Layers.Mask("Building"),
    });

    static void Ground(Scene scene)
    {
        var g = scene.CreateObject("Ground");
        Mesh(g, MeshShape.Plane, new Vector3(120, 0, 120), new Rgba(0.56f, 0.8f, 0.42f), "grass").CastShadow = false;
        // The flat layers are stacked a hundredth apart, road at 0.01, lines at 0.02 and plaza at
        // 0.03, because planes at equal height would flicker through each other. The plaza, being
        // highest, hides the road lines under it.
        var road = scene.CreateObject("Road", new Vector3(0, 0.01f, 0));
        Mesh(road, MeshShape.Plane, new Vector3(8, 0, 120), new Rgba(0.5f, 0.52f, 0.56f), "asphalt").CastShadow = false;
        for (int i = -9; i <= 9; i++)
        {
            var dash = scene.CreateObject("Road line", new Vector3(0, 0.02f, i * 6f));
            Mesh(dash, MeshShape.Plane, new Vector3(0.25f, 0, 2.2f), new Rgba(1f, 0.95f, 0.7f)).CastShadow = false;
        }
        var plaza = scene.CreateObject("Plaza", new Vector3(0, 0.03f, 6));
        Mesh(plaza, MeshShape.Plane, new Vector3(22, 0, 14), new Rgba(0.96f, 0.9f, 0.8f), "paving").CastShadow = false;
        // A low wall round the arena.
        for (int side = 0; side < 4; side++)
        {
            // Turns one offset about the vertical axis to get the four sides: side 2, at 180
            // degrees, lands at z = -30. The same yaw goes on the wall itself so that its 60 unit
            // length runs along its side.
            var w = scene.CreateObject("Wall", Vector3.Transform(new Vector3(0, 0.5f, 30), MathUtil.FromYaw(side * 90)));
            w.Transform.Rotation = MathUtil.FromYaw(side * 90);
            Mesh(w, MeshShape.Box, new Vector3(60, 1, 0.8f), new Rgba(0.95f, 0.9f, 0.82f), "stone");
        }
    }

    static void Buildings(Scene scene)
    {
        (Vector3 At, Vector3 Size, string? Part, Rgba Color, string Texture, float Yaw)[] list =
        [
            (new(-12, 0, 15), new(8, 6.5f, 7), PropParts.House, Rgba.FromHex("#f4a261"), "siding", 180),
            (new(12, 0, 16), new(8, 10, 7), null, Rgba.FromHex("#2a9d8f"), "plaster", 0),
            (new(-14, 0, -6), new(6, 3, 8), null, Rgba.FromHex("#e9c46a"), "shopfront", 90),
            (new(14, 0, -8), new(7, 7, 7), null, Rgba.FromHex("#e76f51"), "brick", 0),
            (new(0, 0, 24), new(12, 8, 5), null, Rgba.FromHex("#f1e3c8"), "stone", 0),
            (new(-22, 0, 22), new(6, 12, 6), null, Rgba.FromHex("#b5838d"), "brick", 0),
            (new(22, 0, 24), new(8, 6.5f, 7), PropParts.House, Rgba.FromHex("#a8dadc"), "siding", 90),
        ];
        foreach (var (at, size, part, color, texture, yaw) in list)
        {
            var b = scene.CreateObject(part ?? "Building", at);
            b.Transform.Rotation = MathUtil.FromYaw(yaw);
            b.LayerName = "Building";
            // Entries with a part id get that model and the others a plain box. Either way the
            // view is then lifted by half the height to line up with the collider that Solid adds,
            // which turns with the object's yaw.
            var mv = part != null ? Part(b, part, color, size, texture) : Mesh(b, MeshShape.Box, size, color, texture);
            mv.Offset = new Vector3(0, size.Y / 2f, 0);
            Solid(b, size);
        }
        // A see-through building between the camera and the plaza: the faded material state.
        var faded = scene.CreateObject("Faded kiosk", new Vector3(-7.5f, 0, 1.5f));
        // Given no collider, unlike the buildings above, so the grid does not block it and paths
        // may run through it.
        var fm = Part(faded, PropParts.Kiosk, Rgba.FromHex("#e63946"), new Vector3(3, 3, 3));
        fm.Offset = new Vector3(0, 1.5f, 0);
        fm.Faded = true;
        fm.Alpha = 0.45f;
    }

    static void Props(Scene scene)
    {
        (string Id, Vector3 At, float Yaw, string Color)[] props =
        [
            (PropParts.TreeRound, new(-6, 0, 20), 0, "#5a9e47"), (PropParts.TreeRound, new(7, 0, 21), 30, "#6ab04c"),
            (PropParts.TreePine, new(-24, 0, 4), 0, "#3d8b4f"), (PropParts.TreePine, new(24, 0, 6), 0, "#3d8b4f"),
            (PropParts.TreeRound, new(-7, 0, -16), 0, "#7cb342"), (PropParts.TreePine, new(9, 0, -18), 40, "#43a047"),
            (PropParts.Bush, new(-9, 0, 9), 0, "#66bb6a"), (PropParts.Bush, new(9, 0, 10), 0, "#66bb6a"),
            (PropParts.Crate, new(-4, 0, 2), 15, "#c8965a"), (PropParts.Crate, new(-4.8f, 0, 3.4f), 40, "#c8965a"),
            (PropParts.Barrel, new(5, 0, 3), 0, "#d62828"), (PropParts.Barrel, new(5.9f, 0, 3.6f), 0, "#d62828"),
            (PropParts.CarSedan, new(-2, 0, -20), 10, "#3a86ff"), (PropParts.CarHatch, new(2, 0, -24), 190, "#ffbe0b"),
            (PropParts.Lamp, new(4.5f, 0, 12), 0, "#37474f"), (PropParts.Lamp, new(-4.5f, 0, -2), 180, "#37474f"),
            (PropParts.Fence, new(-18, 0, 9), 90, "#ffffff"), (PropParts.Fence, new(-18, 0, 13), 90, "#ffffff"),
            (PropParts.Cone, new(2.5f, 0, -6), 0, "#ff7b00"), (PropParts.Cone, new(3.2f, 0, -5), 0, "#ff7b00"),
            (PropParts.Bench, new(0, 0, 12), 180, "#a0522d"), (PropParts.Container, new(22, 0, -18), 20, "#e76f51"),
            (PropParts.Fountain, new(-16, 0, -18), 0, "#d9d4c7"), (PropParts.Stall, new(16, 0, 2), 270, "#457b9d"),
        ];
        foreach (var (id, at, yaw, color) in props)
        {
            // Every id in the table has to exist in PropParts, because an unknown one would give
            // null and throw here. The part's default size serves both the view and the collider.
            var size = PropParts.Find(id)!.DefaultSize;
            var o = scene.CreateObject(id, at);
            o.Transform.Rotation = MathUtil.FromYaw(yaw);
            Part(o, id, Rgba.FromHex(color), size).Offset = new Vector3(0, size.Y / 2f, 0);
            // Lamps, cones and fences get no collider, so they leave the walkable grid open and
            // walkers may pass through them.
            if (id is not (PropParts.Lamp or PropParts.Cone or PropParts.Fence)) Solid(o, size);
        }
        // Pickups on the plaza: outlined, spinning, sparkling.
        (string Id, Vector3 At, Rgba Sparkle)[] pickups =
        [
            ("pickup.health", new(-3, 0, 8), new Rgba(1f, 0.4f, 0.4f)),
            ("pickup.armor", new(0, 0, 8), new Rgba(0.5f, 0.7f, 1f)),
            ("pickup.sac", new(3, 0, 8), new Rgba(1f, 0.85f, 0.3f)),
        ];
        foreach (var (id, at, sparkle) in pickups)
        {
            var o = scene.CreateObject(id, at + new Vector3(0, 0.6f, 0));
            var mv = Part(o, id, Rgba.White);
            mv.Outline = true;
            var fx = o.CreateChild("Sparkle").AddComponent<ParticleEffect>();
            fx.EffectId = "sparkle";
            fx.Loop = true;
            fx.Duration = 1.5f;
            fx.PlayOnAwake = true;
            fx.Color = sparkle;
            // Used for the spin alone, a full turn in four seconds. The sparkle loops by itself
            // and is not handed to the pulse.
            o.AddComponent<DemoPulse>().Spin = 90f;
        }
    }

    /// <summary>
    /// Creates one walker for each loop of points and returns the first as the hero. The index
    /// decides the variations: speed rises by 0.3 from 2.5 to 4.0, and characters 0, 2 and 4 shoot.
    /// </summary>
    static SceneObject Characters(Scene scene)
    {
        Vector3[][] loops =
        [
            [new(-6, 0, 4), new(6, 0, 4), new(6, 0, 10), new(-6, 0, 10)],
            [new(-2, 0, -12), new(2, 0, 18), new(-2, 0, 18)],
            [new(10, 0, 0), new(-10, 0, 0), new(-10, 0, -4)],
            [new(-16, 0, 2), new(-8, 0, 14), new(-16, 0, 16)],
            [new(16, 0, 2), new(8, 0, 10), new(16, 0, 12)],
            [new(0, 0, -4), new(-6, 0, -8), new(6, 0, -8)],
        ];
        SceneObject? hero = null;
        for (int i = 0; i < loops.Length; i++)
        {
            var c = scene.CreateObject("Character " + i, loops[i][0]);
            c.Tag = i == 0 ? "Player" : "Character";
            DemoCharacter.Dress(c, i, outline: i == 0);
            var agent = c.AddComponent<NavAgent>();
            agent.Speed = 2.5f + i * 0.3f;
            agent.AngularSpeed = 540f;
            agent.Radius = 0.4f;
            var walker = c.AddComponent<DemoWalker>();
            walker.Points.AddRange(loops[i]);
            // Copied from the agent, so the agent's speed has to be set first for both to agree.
            walker.Speed = agent.Speed;
            walker.Shoots = i % 2 == 0;
            var muzzle = c.CreateChild("Muzzle");
            // A child of the character, so the flash, and the hero's line, move and turn with the
            // body.
            muzzle.Transform.LocalPosition = new Vector3(0.37f, 0.92f, 0.8f);
            var fx = muzzle.AddComponent<ParticleEffect>();
            fx.EffectId = "muzzle";
            fx.Duration = 0.12f;
            fx.Size = 0.6f;
            walker.Muzzle = fx;
            var shot = c.AddComponent<SoundSource>();
            shot.Clip = ClipIds.Gun;
            shot.Volume = 0.3f;
            walker.ShotSound = shot;
            if (i == 0)
            {
                hero = c;
                var line = muzzle.AddComponent<LineView>();
                // Points are relative to the muzzle, so the line keeps reaching 7 units ahead as
                // the hero turns, fading to transparent at its far end.
                line.UseWorldSpace = false;
                line.SetPositions(Vector3.Zero, new Vector3(0, 0, 7f));
                line.StartColor = new Rgba(1f, 0.95f, 0.4f, 0.9f);
                line.EndColor = new Rgba(1f, 0.6f, 0.2f, 0f);
                line.Width = 0.09f;
            }
        }
        // Cannot be null while the table of loops has at least one entry, since index 0 sets it.
        return hero!;
    }

    static void Effects(Scene scene)
    {
        (string Id, Vector3 At, float Every, float Size, string? Clip)[] fx =
        [
            ("explosion", new(-10, 0, 4), 3.2f, 1.3f, ClipIds.Explosion),
            ("sparks", new(8, 0.5f, -2), 1.1f, 1f, null),
            ("coins", new(2, 0.3f, 14), 2.2f, 1f, ClipIds.Coin),
        ];
        foreach (var (id, at, every, size, clip) in fx)
        {
            var o = scene.CreateObject("FX " + id, at);
            var pe = o.AddComponent<ParticleEffect>();
            pe.EffectId = id;
            // Capped so that a burst does not outlast its interval: the explosion lasts 1.4 of its
            // 3.2 seconds, the sparks their full 1.1.
            pe.Duration = MathF.Min(every, 1.4f);
            pe.Size = size;
            // The pulse triggers the effect and the optional sound together. Its first wait is
            // random, from 0.2 up to the interval, so the effects do not start in step.
            var pulse = o.AddComponent<DemoPulse>();
            pulse.Every = every;
            pulse.Effect = pe;
            if (clip != null)
            {
                var s = o.AddComponent<SoundSource>();
                s.Clip = clip;
                s.Volume = 0.25f;
                pulse.Sound = s;
            }
        }
        // The height of 6.5 is that of the house at (-12, 0, 15), so the smoke rises from its
        // roof. It loops on its own and needs no pulse.
        var chimney = scene.CreateObject("Smoke", new Vector3(-12, 6.5f, 14));
        var smoke = chimney.AddComponent<ParticleEffect>();
        smoke.EffectId = "smoke";
        smoke.Loop = true;
        smoke.Duration = 3f;
        smoke.Size = 1.2f;
        smoke.PlayOnAwake = true;
    }
}
