/*
 * Pins when the timed rewards open and close, with a ManualClock in place of real time. Tests
 * stamp a reward through its update method, advance the clock and ask again; the reward reads the
 * same clock object, so the advance reaches it. Bonuses are closed for five minutes after a stamp,
 * while a boost is active for ten. The last tests cover the serialised dates from which rewards
 * are restored.
 */
using Gunfray.Core;

namespace Gunfray.Tests.Headless;

public class TimedBonusTests
{
    /// <summary>
    /// The zero offset makes Ten.UtcDateTime read 10:00 too, so expected dates can be built from it
    /// directly.
    /// </summary>
    static readonly DateTimeOffset Ten = new(2026, 6, 1, 10, 0, 0, TimeSpan.Zero);

    [Fact]
    public void A_new_player_can_collect_every_bonus_and_has_no_boost()
    {
        var clock = new ManualClock(Ten);
        var esr = new ExpSacRewarded(clock);
        Assert.True(esr.CanPickExp());
        Assert.True(esr.CanPickSac());
        Assert.True(new MapRewarded(clock).CanPick());
        Assert.True(new SacCustomizeRewarded(clock).CanPick());
        Assert.False(new BoostRewarded(clock).IsBoostActive());
    }

    /// <summary>
    /// At exactly 300,000 ms the bonus is still closed; one millisecond more opens it.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(299_000, false)]
    [InlineData(300_000, false)]
    [InlineData(300_001, true)]
    [InlineData(301_000, true)]
    public void A_bonus_comes_back_strictly_after_five_minutes(int millisecondsLater, bool available)
    {
        var clock = new ManualClock(Ten);
        var esr = new ExpSacRewarded(clock);
        var map = new MapRewarded(clock);
        var custom = new SacCustomizeRewarded(clock);
        esr.UpdateExpDate();
        esr.UpdateSacDate();
        map.UpdateDate();
        custom.UpdateDate();

        clock.Advance(TimeSpan.FromMilliseconds(millisecondsLater));

        Assert.Equal([available, available, available, available], new[] { esr.CanPickExp(), esr.CanPickSac(), map.CanPick(), custom.CanPick() });
        // Read after the clock has moved, so this also shows that the date was fixed by the update
        // and does not slide with the present.
        Assert.Equal(Ten.UtcDateTime.AddMinutes(5), esr.GetNextExpDate());
        Assert.Equal(Ten.UtcDateTime.AddMinutes(5), map.GetNextDate());
    }

    /// <summary>
    /// The end counts as active here: 600 s is still boosted, whereas a bonus is still closed at
    /// its own limit.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(600, true)]
    [InlineData(601, false)]
    public void A_boost_lasts_ten_minutes_including_its_last_instant(int secondsLater, bool active)
    {
        var clock = new ManualClock(Ten);
        var boost = new BoostRewarded(clock);
        int started = 0;
        // Subscribed before UpdateDate, which raises the event. The count must still be 1 after
        // the clock moves and the boost is queried.
        boost.onBoost += () => started++;
        boost.UpdateDate();
        clock.Advance(TimeSpan.FromSeconds(secondsLater));
        Assert.Equal(active, boost.IsBoostActive());
        Assert.Equal(1, started);
    }

    [Fact]
    public void A_second_boost_replaces_the_end_instead_of_adding_to_it()
    {
        var clock = new ManualClock(Ten);
        var boost = new BoostRewarded(clock);
        boost.UpdateDate();
        clock.Advance(TimeSpan.FromMinutes(4));
        boost.UpdateDate();
        // The second boost starts at 10:04 and ends at 10:14; adding the two together would have
        // given 10:20.
        Assert.Equal(Ten.UtcDateTime.AddMinutes(14), boost.GetDate());
    }

    [Fact]
    public void The_stored_default_date_restores_like_a_new_player()
    {
        var clock = new ManualClock(Ten);
        // The default restores as DateTime.MinValue, far before the clock's time, so the waits are
        // over and so is the boost.
        var zero = new SerializableDateTime();
        Assert.Equal(DateTime.MinValue, zero.ToDateTime());
        Assert.True(new MapRewarded(zero, clock).CanPick());
        Assert.True(new SacCustomizeRewarded(zero, clock).CanPick());
        Assert.False(new BoostRewarded(zero, clock).IsBoostActive());
        var esr = new ExpSacRewarded(new SerializableExpSacRewarded { eld = zero, sld = zero }, clock);
        Assert.True(esr.CanPickExp() && esr.CanPickSac());
    }

    [Fact]
    public void Stored_dates_keep_whole_seconds_only()
    {
        // The 800 ms are cut off, not rounded up to the next second.
        var stamped = new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc).AddMilliseconds(800);
        var back = new SerializableDateTime(stamped).ToDateTime();
        Assert.Equal(new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc), back);
        Assert.Equal(DateTimeKind.Utc, back.Kind);
    }
}
