namespace Gunfray.Core;

/// <summary>The five arenas, in the order of the map selector and of every per-map table.</summary>
public enum MAPS
{
    MAP_DAY = 0,
    NUKETOWN = 1,
    PARKING = 2,
    AIRPORT = 3,
    PORT = 4,
}
