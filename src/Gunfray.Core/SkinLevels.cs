namespace Gunfray.Core;

/// <summary>The level and price of every skin of one model, in skin order.</summary>
public sealed record SkinLevels
{
    public required SkinLevel[] skinsLevels { get; init; }
}
