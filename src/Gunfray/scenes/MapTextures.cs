namespace Gunfray.Scenes;

/// <summary>
/// The surface textures the maps name, for the desktop to draw procedurally. A texture is a pattern
/// tinted by the mesh view's colour; an unknown or absent id draws the plain colour.
/// </summary>
public static class MapTextures
{
    public static readonly IReadOnlyDictionary<string, string> All = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["asphalt"] = "fine dark grain",
        ["concrete"] = "large slabs with faint joints",
        ["paving"] = "square paving stones",
        ["cobbles"] = "small rounded setts",
        ["grass"] = "short grass with darker tufts",
        ["gravel"] = "light speckles",
        ["water"] = "soft ripples",
        ["brick"] = "running-bond brick courses",
        ["plaster"] = "smooth wall with window rows",
        ["siding"] = "horizontal clapboards",
        ["shopfront"] = "ground-floor shop windows under upper window rows",
        ["glass"] = "curtain wall of glazed panels",
        ["corrugated"] = "vertical ribs",
        ["stone"] = "rough ashlar blocks",
        ["wood"] = "planks",
        ["stripes"] = "bands across the surface",
        ["tiles"] = "large square tiles",
        ["metal"] = "brushed sheet with rivets",
        ["sand"] = "plain warm sand",
        ["roof"] = "overlapping roof tiles",
    };

    public static bool IsKnown(string id) => All.ContainsKey(id);
}
