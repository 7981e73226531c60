namespace Gunfray.Tests.Headless;

/// <summary>
/// Crowded whole matches run alone, after the parallel tests: they keep several cores busy for seconds,
/// and the tests that wait for the embedded backend's answers within a login's time would starve.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WholeMatchCollection
{
    public const string Name = "Whole matches";
}
