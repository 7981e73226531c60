namespace Gunfray.Core;

/// <summary>The home screen's two offers, experience and sacs, each available 5 minutes after its last pick.</summary>
public sealed class ExpSacRewarded
{
    public const double diffMinutes = 5.0;
    public const int expReward = 100;
    public const int sac = 10;

    readonly TimeProvider _clock;
    DateTime expLastDate = DateTime.MinValue;
    DateTime sacLastDate = DateTime.MinValue;

    public ExpSacRewarded(TimeProvider clock) => _clock = clock;

    public ExpSacRewarded(SerializableExpSacRewarded s, TimeProvider clock) : this(clock)
    {
        if (s.eld != null) expLastDate = s.eld.ToDateTime();
        if (s.sld != null) sacLastDate = s.sld.ToDateTime();
    }

    DateTime Now => _clock.GetUtcNow().UtcDateTime;

    /// <summary>Strictly more than 5 minutes: at exactly 5 the bonus is still waiting.</summary>
    internal static bool Elapsed(DateTime last, DateTime now) => (now - last).TotalMinutes > diffMinutes;

    public bool CanPickExp() => Elapsed(expLastDate, Now);

    public bool CanPickSac() => Elapsed(sacLastDate, Now);

    public void UpdateExpDate() => expLastDate = Now;

    public void UpdateSacDate() => sacLastDate = Now;

    public DateTime GetExpDate() => expLastDate;

    public DateTime GetSacDate() => sacLastDate;

    public DateTime GetNextExpDate() => expLastDate.AddMinutes(diffMinutes);
}
