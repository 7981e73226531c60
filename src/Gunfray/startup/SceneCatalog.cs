using Gunfray.Dev;
using Gunfray.Engine;
using Gunfray.Scenes;

namespace Gunfray.Startup;

/// <summary>
/// Every scene of the game, in build order (the first one is the start-up scene). Add a scene here and
/// nowhere else: the desktop and the tests register them all through <see cref="RegisterAll"/>.
/// </summary>
public static class SceneCatalog
{
    static readonly (string Name, Action<Scene> Build)[] Entries =
    [
        (StartupScene.Name, StartupScene.Build),
        (HomeSceneBuilder.Name, HomeSceneBuilder.Build),
        .. MapScenes.Entries,
        (DemoScene.Name, DemoScene.Build),
        (ServicesScene.Name, ServicesScene.Build),
        (PanelsScene.Name, PanelsScene.Build),
        (BenchScene.Name, BenchScene.Build),
        (BenchScene.EmptyName, BenchScene.BuildEmpty),
        ("Empty", EmptyScene.Build),
    ];

    /// <summary>The scene a run starts in when none is named: the start-up scene.</summary>
    public const string Default = StartupScene.Name;

    /// <summary>The scene names in build order.</summary>
    public static IReadOnlyList<string> Names { get; } = Entries.Select(e => e.Name).ToArray();

    public static bool Contains(string name) => Names.Contains(name, StringComparer.Ordinal);

    /// <summary>The registered spelling of a name typed in any letter case ("port" is "Port"); null if none.</summary>
    public static string? Find(string name) => Names.FirstOrDefault(n => string.Equals(n, name, StringComparison.OrdinalIgnoreCase));

    public static void RegisterAll(GameEngine engine)
    {
        foreach (var (name, build) in Entries) engine.Scenes.Register(name, build);
    }
}
