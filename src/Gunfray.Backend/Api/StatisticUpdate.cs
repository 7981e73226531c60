namespace Gunfray.Backend.Api;

public sealed class StatisticUpdate
{
    public required string Name { get; init; }

    /// <summary>Wider than the stored 32 bits so an out-of-range value gets its own clear refusal.</summary>
    public required long Value { get; init; }
}
