/*
 * Carries a batch of statistics, in which no name may appear twice.
 */
namespace Gunfray.Backend.Api;

public sealed class UpdateStatisticsRequest
{
    public required List<StatisticUpdate> Statistics { get; init; }
}
