namespace Gunfray.Core;

/// <summary>The sacs offer of the customization screen, available 5 minutes after its last pick.</summary>
public sealed class SacCustomizeRewarded : TimedSacBonus
{
    public SacCustomizeRewarded(TimeProvider clock) : base(clock) { }

    public SacCustomizeRewarded(SerializableDateTime d, TimeProvider clock) : base(d, clock) { }
}
