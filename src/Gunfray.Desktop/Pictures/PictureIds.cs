namespace Gunfray.Desktop.Pictures;

/// <summary>
/// The picture id schemes: the catalogue's ("weapon/X", "icon/X", "skin/{model}/{skin}", "map/{MAPS}")
/// and the library's own ("weapon.X", the flat icon and HUD shape names, "scene/NAME", "skin/m/s").
/// </summary>
public static class PictureIds
{
    public static readonly IReadOnlyList<string> WeaponTypes =
        ["BAZOOKA", "KNIFE", "SHOTGUN", "GRENADE_LAUNCHER", "MACHINE_GUN", "MACHINE_GANGSTA", "REVOLVER", "UZI"];

    /// <summary>The library's id for a catalogue id: "weapon/X" is "weapon.X", "icon/X" is "X", "map/MAP_DAY" is "scene/MapDay".</summary>
    public static string Canonical(string id)
    {
        if (id.StartsWith("weapon/", StringComparison.Ordinal)) return "weapon." + id["weapon/".Length..];
        if (id.StartsWith("icon/", StringComparison.Ordinal)) return id["icon/".Length..];
        if (id.StartsWith("map/", StringComparison.Ordinal))
            return PictureStudio.SceneOfMap(id["map/".Length..]) is { } scene ? "scene/" + scene : id;
        return id;
    }

    /// <summary>True when the library makes this (canonical) picture: it never falls back to the placeholder.</summary>
    public static bool IsMade(string canonical, Func<string, bool> sceneExists, Func<int, int, bool> skinExists)
    {
        if (canonical.StartsWith("weapon.", StringComparison.Ordinal)) return WeaponTypes.Contains(canonical["weapon.".Length..]);
        if (canonical.StartsWith("scene/", StringComparison.Ordinal)) return sceneExists(canonical["scene/".Length..]);
        if (canonical.StartsWith("skin/", StringComparison.Ordinal))
        {
            var p = canonical.Split('/');
            return p.Length == 3 && int.TryParse(p[1], out int m) && int.TryParse(p[2], out int s) && skinExists(m, s);
        }
        return IconPainter.Names.Contains(canonical) || HudShapes.Names.Contains(canonical) || TutorialPainter.IsTutorial(canonical, out _);
    }
}
