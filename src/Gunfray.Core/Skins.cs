namespace Gunfray.Core;

/// <summary>The skins of one character model, in catalogue order.</summary>
public sealed record Skins
{
    public required Skin[] skin { get; init; }
}
