namespace Gunfray.Core;

/// <summary>How a map value and the names of its data file and scene match: letters alike, underscores and case aside (MAP_DAY is MapDay).</summary>
public static class MapNames
{
    public static string Key(string name) => name.Replace("_", "", StringComparison.Ordinal).ToUpperInvariant();

    public static bool SameMap(string a, string b) => Key(a) == Key(b);
}
