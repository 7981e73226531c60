namespace Gunfray.Core;

/// <summary>
/// Picture ids (data/SpriteDictionary.json); the desktop turns each id into an image. The shipped ids are
/// "weapon/{WEAPON_TYPE name}", "icon/sac", "skin/{model}/{skin}" and "map/{MAPS name}".
/// </summary>
public sealed record SpriteDictionary
{
    /// <summary>One icon per weapon type, in the weapon type's order.</summary>
    public required string[] weaponSprites { get; init; }

    public required string sac { get; init; }

    /// <summary>One entry per character model.</summary>
    public required SkinRenders[] skinRenders { get; init; }

    /// <summary>One picture per map, indexed by the map's value.</summary>
    public required string[] mapSprites { get; init; }
}
