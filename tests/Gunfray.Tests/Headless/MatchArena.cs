using System.Numerics;
using Gunfray.Engine;
using Gunfray.Match;
using Gunfray.Scenes;

namespace Gunfray.Tests.Headless;

/// <summary>A plain 50 × 50 arena with a few blocks, and the match's objects from <see cref="MatchSceneKit"/>.</summary>
public static class MatchArena
{
    public const string Name = "Arena";

    public static void Register(GameEngine engine, MatchSceneSettings? settings = null, bool walls = true)
    {
        if (engine.Scenes.IndexOf(Name) >= 0) return;
        engine.Scenes.Register(Name, scene => Build(scene, settings ?? new MatchSceneSettings(), walls));
    }

    public static void Build(Scene scene, MatchSceneSettings settings, bool walls)
    {
        if (walls) Walls(scene);
        Navigation(scene);
        MatchSceneKit.Populate(scene, settings);
    }

    /// <summary>Five 3 × 3 blocks: one in the middle and one in the middle of each quadrant.</summary>
    public static void Walls(Scene scene)
    {
        foreach (var (x, z) in new[] { (-8f, -8f), (8f, 8f), (-8f, 8f), (8f, -8f), (0f, 0f) })
        {
            var b = scene.CreateObject("Block", new Vector3(x, 1.5f, z));
            b.Tag = "Building";
            b.LayerName = "Building";
            b.AddComponent<BoxCollider>().Size = new Vector3(3f, 3f, 3f);
        }
    }

    public static void Navigation(Scene scene) =>
        scene.Engine.Navigation.Build(new NavBuildSettings { MinX = -25, MaxX = 25, MinZ = -25, MaxZ = 25, AgentRadius = 0.4f });
}
