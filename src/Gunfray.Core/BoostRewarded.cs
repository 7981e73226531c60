namespace Gunfray.Core;

/// <summary>The reward boost: every end-of-match reward doubles until <see cref="GetDate"/> (inclusive).</summary>
public sealed class BoostRewarded
{
    readonly TimeProvider _clock;
    DateTime date = DateTime.MinValue;
    public float minDuration = 10f;

    public event Action? onBoost;

    public BoostRewarded(TimeProvider clock) => _clock = clock;

    public BoostRewarded(SerializableDateTime d, TimeProvider clock) : this(clock) => date = d.ToDateTime();

    DateTime Now => _clock.GetUtcNow().UtcDateTime;

    public bool IsBoostActive() => date >= Now;

    /// <summary>Starts a boost; one already running is replaced, not extended.</summary>
    public void UpdateDate()
    {
        date = Now.AddMinutes(minDuration);
        onBoost?.Invoke();
    }

    public DateTime GetDate() => date;
}
