namespace Gunfray.Tests.Headless;

/// <summary>Tests that count what one thread does (its allocations) run on their own, after the parallel ones.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MeasuredAloneCollection
{
    public const string Name = "Measured alone";
}
