using Gunfray.Engine;

namespace Gunfray.Scenes;

/// <summary>Sits on a match scene's "Map" object: the layout the scene was built from, for tools and checks.</summary>
public sealed class MapInfo : Component
{
    public MapLayout Layout { get; internal set; } = null!;

    public IReadOnlyDictionary<string, SpawnKind> SpawnKinds { get; internal set; } = new Dictionary<string, SpawnKind>();
}
