using Gunfray.Core;
using Gunfray.Engine;

namespace Gunfray.Scenes;

/// <summary>
/// The map catalogue: one match scene per <see cref="MAPS"/> value, named after its data file in
/// data/maps (the value without underscores, any case: MAP_DAY is MapDay.json). Adding a map is one data
/// file and one enum entry. The scenes are registered after the start-up scene and "HomeFM", so their build
/// indices are 2 to 6 (the music picks the match tune from index 2 on).
/// </summary>
public static class MapScenes
{
    static readonly Lazy<string[]> Shipped = new(() => Read(Path.Combine(AppContext.BaseDirectory, "data")));

    /// <summary>The match scenes in the order of the map values (and of the map selector).</summary>
    public static IReadOnlyList<string> Names => Shipped.Value;

    /// <summary>Index of the first match scene in the build.</summary>
    public const int FirstBuildIndex = 2;

    /// <summary>The scene names of the maps whose files are in a data folder, in map order.</summary>
    public static string[] Read(string resourceDirectory)
    {
        var folder = Path.Combine(resourceDirectory, MapLayoutLoader.Folder);
        var files = Directory.Exists(folder)
            ? Directory.GetFiles(folder, "*.json").Select(f => Path.GetFileNameWithoutExtension(f)!).ToArray()
            : [];
        return Enum.GetValues<MAPS>().Select(m => files.FirstOrDefault(f => MapNames.SameMap(f, m.ToString()))
            ?? throw new DataFileException(Path.Combine(MapLayoutLoader.Folder, SceneName(m) + ".json"), $"map {m} has no data file")).ToArray();
    }

    // The expected file name of a map with none (for the message).
    static string SceneName(MAPS map) => string.Concat(map.ToString().Split('_').Select(w => w[..1] + w[1..].ToLowerInvariant()));

    /// <summary>The scene of a map value.</summary>
    public static string SceneOf(MAPS map) => Names[(int)map];

    /// <summary>The scene of a map value given by name ("MAP_DAY"), or null.</summary>
    public static string? SceneOf(string mapName) => Enum.TryParse<MAPS>(mapName, out var m) && Enum.IsDefined(m) ? SceneOf(m) : null;

    /// <summary>The map value of a match scene, or null for any other scene.</summary>
    public static MAPS? MapOf(string scene)
    {
        int i = Names.ToList().IndexOf(scene);
        return i < 0 ? null : (MAPS)i;
    }

    /// <summary>The catalogue entries of the match scenes.</summary>
    public static IEnumerable<(string Name, Action<Scene> Build)> Entries =>
        Names.Select(name => (name, (Action<Scene>)(scene => MapSceneBuilder.Build(scene, name))));
}
