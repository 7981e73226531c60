namespace Gunfray.Backend.Api;

/// <summary>The end of a match: the save and the statistics, kept together or not at all.</summary>
public sealed class EndMatchRequest
{
    public required Dictionary<string, string> Data { get; init; }
    public required List<StatisticUpdate> Statistics { get; init; }
}
