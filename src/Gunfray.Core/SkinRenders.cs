namespace Gunfray.Core;

/// <summary>The skin pictures of one model, in the order of its skins.</summary>
public sealed record SkinRenders
{
    public required string[] modelRenders { get; init; }
}
