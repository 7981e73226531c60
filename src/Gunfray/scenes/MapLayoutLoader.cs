using System.Text.Json;
using System.Text.Json.Serialization;
using Gunfray.Engine;
using Gunfray.Core;

namespace Gunfray.Scenes;

/// <summary>
/// Reads data/maps/NAME.json and data/maps/SpawnKinds.json. Unknown fields, missing fields and values
/// that cannot make a playable map are errors naming the file, so a typo stops the load instead of
/// leaving a bot stuck in a wall.
/// </summary>
public static class MapLayoutLoader
{
    public const string Folder = "maps";

    public const string SpawnKindsFile = "SpawnKinds.json";

    internal static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        RespectNullableAnnotations = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        AllowDuplicateProperties = false,
    };

    /// <summary>The layout of a map, checked against the spawn kinds of the same folder.</summary>
    public static MapLayout Load(string dataDirectory, string name) =>
        Load(dataDirectory, name, LoadSpawnKinds(dataDirectory));

    public static MapLayout Load(string dataDirectory, string name, IReadOnlyDictionary<string, SpawnKind> kinds)
    {
        var file = Path.Combine(Folder, name + ".json");
        return Parse<MapLayout>(Read(dataDirectory, file), file, layout =>
        {
            if (layout.Name != name) throw new MapLayoutException(file, "name", $"names the map '{layout.Name}' instead of '{name}'");
            MapLayoutValidator.Validate(layout, kinds, file);
        });
    }

    public static IReadOnlyDictionary<string, SpawnKind> LoadSpawnKinds(string dataDirectory)
    {
        var file = Path.Combine(Folder, SpawnKindsFile);
        return ParseSpawnKinds(Read(dataDirectory, file), file);
    }

    /// <summary>Parses the spawn kinds and checks them; for tests and tools that hold the text already.</summary>
    public static IReadOnlyDictionary<string, SpawnKind> ParseSpawnKinds(string json, string file)
    {
        return Parse<Dictionary<string, SpawnKind>>(json, file, kinds =>
        {
            if (kinds.Count == 0) throw new MapLayoutException(file, "lists no spawn kind");
            foreach (var (id, kind) in kinds) MapLayoutValidator.Validate(id, kind, file);
        });
    }

    /// <summary>Parses a layout and checks it; for tests and tools that hold the text already.</summary>
    public static MapLayout ParseLayout(string json, string file, IReadOnlyDictionary<string, SpawnKind> kinds)
    {
        return Parse<MapLayout>(json, file, layout => MapLayoutValidator.Validate(layout, kinds, file));
    }

    static string Read(string dataDirectory, string file)
    {
        var path = Path.Combine(dataDirectory, file);
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new MapLayoutException(file, File.Exists(path) ? $"cannot be read ({e.Message})" : $"is missing (looked in {dataDirectory})", e);
        }
    }

    static T Parse<T>(string json, string file, Action<T> check) where T : class
    {
        try
        {
            var value = JsonSerializer.Deserialize<T>(json, Options) ?? throw new MapLayoutException(file, "holds null instead of an object");
            DataFileChecks.Check(value, Options, file, (field, problem) => new MapLayoutException(file, field, problem));
            check(value);
            return value;
        }
        catch (JsonException e)
        {
            throw (MapLayoutException)new MapLayoutException(file, ResourceStore.FieldOf(e), ResourceStore.Problem(e.Message), e).AtLine(ResourceStore.LineOf(e));
        }
        catch (MapLayoutException e)
        {
            e.Locate(json);
            throw;
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException or FormatException)
        {
            throw new MapLayoutException(file, e.Message, e);
        }
    }
}
