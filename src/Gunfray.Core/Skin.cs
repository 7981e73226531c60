namespace Gunfray.Core;

/// <summary>
/// One skin of one character model: a variant and a texture id per part ("tex/{part}/{colour}"), and a
/// knife variant.
/// </summary>
public sealed record Skin
{
    [DataRange(0, 1000)]
    public required int body { get; init; }
    public required string bodyTex { get; init; }
    [DataRange(0, 1000)]
    public required int glasses { get; init; }
    public required string glassesTex { get; init; }
    [DataRange(0, 1000)]
    public required int hat { get; init; }
    public required string hatTex { get; init; }
    [DataRange(0, 1000)]
    public required int head { get; init; }
    public required string headTex { get; init; }
    [DataRange(0, 1000)]
    public required int moustache { get; init; }
    public required string moustacheTex { get; init; }
    [DataRange(0, 1000)]
    public required int knifeWeapon { get; init; }
}
