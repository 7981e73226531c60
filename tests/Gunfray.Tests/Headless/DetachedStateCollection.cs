namespace Gunfray.Tests.Headless;

/// <summary>
/// Tests that read the texts or preferences with no engine running share the one detached state, so
/// they run alone rather than beside each other.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DetachedStateCollection
{
    public const string Name = "Detached state";
}
