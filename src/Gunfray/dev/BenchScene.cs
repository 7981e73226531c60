/*
 * Fills a scene with a repeatable drawing load, everything placed by arithmetic on loop indices
 * and nothing by chance. Build lays the ground and a grid of buildings, then a ring of walking
 * characters with a wider ring of looping effects around it. The camera and HUD come last, because
 * the camera follows the first character and BenchHud.Build needs the finished character list.
 * BuildEmpty gives the baseline, a camera alone.
 */
using System.Numerics;
using Gunfray.Engine;
using Gunfray.Scenes;

namespace Gunfray.Dev;

/// <summary>
/// The drawing benchmark's busy scene: 20 characters of about thirty parts each walking about, 60
/// buildings, 50 particle effects and a HUD-like interface; and an empty scene to compare it with.
/// </summary>
public static class BenchScene
{
    public const string Name = "Bench";
    public const string EmptyName = "BenchEmpty";

    public static void Build(Scene scene)
    {
        scene.CreateObject("Light").AddComponent<SceneLighting>();
        var ground = scene.CreateObject("Ground").AddComponent<MeshView>();
        ground.Shape = MeshShape.Plane;
        ground.Size = new Vector3(140, 0, 140);
        ground.Color = new Rgba(0.56f, 0.8f, 0.42f);
        ground.TextureId = "grass";
        ground.CastShadow = false;

        string?[] kinds = [PropParts.House, null, PropParts.Warehouse, null];
        string[] textures = ["siding", "plaster", "corrugated", "brick"];
        Rgba[] colours = [Rgba.FromHex("#f4a261"), Rgba.FromHex("#2a9d8f"), Rgba.FromHex("#90a4ae"), Rgba.FromHex("#e76f51")];
        for (int i = 0; i < 60; i++)
        {
            int gx = i % 10, gz = i / 10;
            // A grid of 10 by 6 centred on the origin, with odd columns shifted by 3. Building 37
            // has gx = 7 and gz = 3, so it stands at x = 30, z = 6 + 3 = 9.
            var at = new Vector3((gx - 4.5f) * 12f, 0, (gz - 2.5f) * 12f + (gx % 2) * 3f);
            // Clears the middle, where the characters walk: building 24 would stand at (-6, -6)
            // and moves to z = 10.
            if (MathF.Abs(at.X) < 8f && MathF.Abs(at.Z) < 8f) at += new Vector3(0, 0, 16f);
            var b = scene.CreateObject("Building " + i, at);
            var mv = b.AddComponent<MeshView>();
            mv.Shape = kinds[i % 4] != null ? MeshShape.Part : MeshShape.Box;
            mv.PartId = kinds[i % 4];
            mv.TextureId = textures[i % 4];
            mv.Color = colours[i % 4];
            mv.Size = new Vector3(5 + i % 3, 4 + i % 5, 5 + i % 2);
            // Lifts the mesh by half its height so that it rests on the ground instead of being
            // sunk halfway into it.
            mv.Offset = new Vector3(0, mv.Size.Y / 2f, 0);
        }

        SceneObject? first = null;
        var characters = new List<SceneObject>();
        for (int i = 0; i < 20; i++)
        {
            float a = i * MathF.Tau / 20f;
            var c = scene.CreateObject("Character " + i, new Vector3(MathF.Cos(a) * 7f, 0, MathF.Sin(a) * 7f));
            DemoCharacter.Blocky(c, i);
            var walker = c.AddComponent<DemoWalker>();
            for (int k = 0; k < 4; k++)
            {
                float b = a + k * MathF.PI / 2f;
                // Four points a quarter turn apart, on a circle of radius 5 to 8 depending on i %
                // 4. The first lies in the direction of the character's starting place, which is
                // at radius 7.
                walker.Points.Add(new Vector3(MathF.Cos(b) * (5f + i % 4), 0, MathF.Sin(b) * (5f + i % 4)));
            }
            walker.Shoots = true;
            first ??= c;
            characters.Add(c);
        }

        string[] effects = ["sparks", "sparkle", "smoke", "coins", "explosion"];
        for (int i = 0; i < 50; i++)
        {
            float a = i * MathF.Tau / 50f;
            var o = scene.CreateObject("FX " + i, new Vector3(MathF.Cos(a) * 11f, 0.3f, MathF.Sin(a) * 11f));
            var pe = o.AddComponent<ParticleEffect>();
            pe.EffectId = effects[i % effects.Length];
            pe.Loop = true;
            pe.Duration = 1.5f;
            pe.PlayOnAwake = true;
        }

        var cam = scene.CreateObject("Camera");
        cam.AddComponent<Camera>().FieldOfView = 50f;
        var follow = cam.AddComponent<FollowCamera>();
        follow.Target = first!.Transform;
        follow.Distance = 26f;
        follow.Pitch = 55f;
        follow.Snap();
        BenchHud.Build(scene, characters);
    }

    public static void BuildEmpty(Scene scene) => scene.CreateObject("Camera").AddComponent<Camera>();
}
