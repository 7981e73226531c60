namespace Gunfray.Core;

/// <summary>When a skin becomes buyable (player level) and what it costs in sacs.</summary>
public sealed record SkinLevel
{
    [DataRange(0, 1000)]
    public required int level { get; init; }
    [DataRange(0, 1000000)]
    public required int amount { get; init; }
}
