namespace Gunfray.Core;

/// <summary>Map prices in sacs (data/MapCost.json), indexed by the map's value.</summary>
public sealed record ScriptableMapCost
{
    public required int[] cost { get; init; }
}
