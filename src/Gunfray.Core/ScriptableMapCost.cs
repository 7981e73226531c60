namespace Gunfray.Core;

/// <summary>Map prices in sacs (data/MapCost.json), indexed by the map's value.</summary>
public sealed record ScriptableMapCost
{
    [DataRange(0, 1000000)]
    public required int[] cost { get; init; }
}
