using Gunfray.Engine;

namespace Gunfray.Scenes;

/// <summary>
/// The five match scenes, in the order of the map selector. They are registered after the start-up
/// scene and "HomeFM", so their build indices are 2 to 6 (the music picks the match tune from index 2 on).
/// </summary>
public static class MapScenes
{
    public static readonly IReadOnlyList<string> Names = ["MapDay", "Nuketown", "Parking", "Airport", "Port"];

    /// <summary>Index of the first match scene in the build.</summary>
    public const int FirstBuildIndex = 2;

    public static void Register(SceneManager scenes)
    {
        foreach (var name in Names) scenes.Register(name, scene => MapSceneBuilder.Build(scene, name));
    }
}
