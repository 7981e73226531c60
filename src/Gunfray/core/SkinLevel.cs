namespace Gunfray.Core;

/// <summary>When a skin becomes buyable (player level) and what it costs in sacs.</summary>
public sealed record SkinLevel
{
    public required int level { get; init; }
    public required int amount { get; init; }
}
