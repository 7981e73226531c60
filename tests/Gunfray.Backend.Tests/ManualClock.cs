namespace Gunfray.Backend.Tests;

/// <summary>A clock that moves only when told, so "who reached a value first" is decided by the test.</summary>
public sealed class ManualClock : TimeProvider
{
    DateTimeOffset _now = new(2026, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => _now;

    public void Advance(TimeSpan by) => _now += by;
}
