/*
 * Holds the UTC time of the last pick, which UpdateDate restarts and the other methods read.
 */
namespace Gunfray.Progress;

/// <summary>The sacs offer beside the map purchase, available 5 minutes after its last pick.</summary>
public sealed class MapRewarded
{
    public const double diffMinutes = 5.0;
    public const int sac = 10;

    readonly TimeProvider _clock;
    DateTime lastDate = DateTime.MinValue;

    public MapRewarded(TimeProvider clock) => _clock = clock;

    public MapRewarded(SerializableDateTime d, TimeProvider clock) : this(clock) => lastDate = d.ToDateTime();

    DateTime Now => _clock.GetUtcNow().UtcDateTime;

    /// <summary>
    /// The wait is judged by ExpSacRewarded.Elapsed; diffMinutes feeds only GetNextDate, so a pick
    /// at 12:00 gives 12:05 there.
    /// </summary>
    public bool CanPick() => ExpSacRewarded.Elapsed(lastDate, Now);

    public void UpdateDate() => lastDate = Now;

    public DateTime GetDate() => lastDate;

    public DateTime GetNextDate() => lastDate.AddMinutes(diffMinutes);
}
