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

    /// <summary>The catalogue entries of the match scenes (see <see cref="SceneCatalog"/>).</summary>
    public static IEnumerable<(string Name, Action<Scene> Build)> Entries =>
        Names.Select(name => (name, (Action<Scene>)(scene => MapSceneBuilder.Build(scene, name))));
}
