namespace Gunfray.Services;

/// <summary>One statistic of an update-player-statistics request.</summary>
public sealed record StatisticUpdate(string StatisticName, int Value);
