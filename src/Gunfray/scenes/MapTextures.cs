namespace Gunfray.Scenes;

/// <summary>
/// The surface textures the maps may name: the desktop's procedural patterns, tinted by the mesh
/// view's colour. A surface without a texture id is drawn in its plain colour.
/// </summary>
public static class MapTextures
{
    public static readonly IReadOnlyDictionary<string, string> All = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["concrete"] = "large slabs with faint joints",
        ["tiles"] = "square paving stones",
        ["grass"] = "short grass with darker tufts",
        ["sand"] = "plain warm sand",
        ["water"] = "soft ripples",
        ["brick"] = "running-bond brick courses",
        ["wood"] = "planks",
        ["metal"] = "brushed sheet with rivets",
        ["roof"] = "overlapping roof tiles",
        ["stripes"] = "bands across the surface",
    };

    public static bool IsKnown(string id) => All.ContainsKey(id);
}
