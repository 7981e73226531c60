namespace Gunfray.Core;

/// <summary>The sacs offer beside the map purchase, available 5 minutes after its last pick.</summary>
public sealed class MapRewarded : TimedSacBonus
{
    public MapRewarded(TimeProvider clock) : base(clock) { }

    public MapRewarded(SerializableDateTime d, TimeProvider clock) : base(d, clock) { }
}
