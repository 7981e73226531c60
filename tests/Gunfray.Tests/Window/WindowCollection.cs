namespace Gunfray.Tests.Window;

/// <summary>
/// Window runs go one at a time, after the parallel tests: each starts a software-rendered window, and
/// the driven test's timed clicks miss when several compete for the processor.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";
}
