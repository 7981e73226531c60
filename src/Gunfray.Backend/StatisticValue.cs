namespace Gunfray.Backend;

/// <summary>One statistic name with its value.</summary>
public sealed record StatisticValue(string Name, long Value);
