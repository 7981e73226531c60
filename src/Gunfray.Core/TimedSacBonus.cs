namespace Gunfray.Core;

/// <summary>A sacs offer that can be picked again once 5 minutes have passed since its last pick.</summary>
public abstract class TimedSacBonus
{
    public const double diffMinutes = 5.0;
    public const int sac = 10;

    readonly TimeProvider _clock;
    DateTime lastDate = DateTime.MinValue;

    protected TimedSacBonus(TimeProvider clock) => _clock = clock;

    protected TimedSacBonus(SerializableDateTime d, TimeProvider clock) : this(clock) => lastDate = d.ToDateTime();

    DateTime Now => _clock.GetUtcNow().UtcDateTime;

    public bool CanPick() => ExpSacRewarded.Elapsed(lastDate, Now);

    public void UpdateDate() => lastDate = Now;

    public DateTime GetDate() => lastDate;

    public DateTime GetNextDate() => lastDate.AddMinutes(diffMinutes);
}
