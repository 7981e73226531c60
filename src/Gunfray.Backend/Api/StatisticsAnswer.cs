/*
 * Wraps the statistics in an object, so the JSON is no bare array.
 */
namespace Gunfray.Backend.Api;

public sealed class StatisticsAnswer
{
    public required List<StatisticValue> Statistics { get; init; }
}
