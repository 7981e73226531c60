/*
 * Checks the boost indicator's icon and countdown against a clock the test moves by hand. One test
 * starts the boost with a click, waits for the ad flow to end and follows the text down to
 * nothing; the other swaps the game state's records and checks that the indicator goes with them.
 * The text is refreshed by stepping frames, so each clock change is followed by a step before
 * anything is read.
 */
using Gunfray.Core;
using Gunfray.State;

namespace Gunfray.Tests.Headless.Menus;

public sealed class BoostIndicatorTests
{
    [Fact]
    public void The_boost_counts_down_from_10_00_once_a_second_and_disappears_when_it_ends()
    {
        using var w = new OfferWorld();
        Assert.False(w.Boost.icon.Enabled);
        Assert.Equal("", w.Boost.timerText.Text);
        // Saves are counted from here, so the check below sees only those the click led to.
        Saves.Forget(w.GM);
        w.Boost.OnClick();
        w.StepUntil(() => !w.Ads.FlowRunning, 3f);
        Assert.True(w.GM.GetBoostRewarded().IsBoostActive());
        Assert.True(Saves.Since(w.GM) >= 1, "the boost was not saved when it started");
        w.H.Step();
        Assert.True(w.Boost.icon.Enabled);
        Assert.Equal("10:00", w.Boost.timerText.Text);

        // The wall clock and the frames move together, a second at a time.
        var shown = new List<string>();
        // 600 texts run from 09:59 to 00:00 and one more step empties the text; the last step
        // shows that it stays empty.
        for (int s = 0; s < 602; s++)
        {
            w.H.Clock.Advance(TimeSpan.FromSeconds(1));
            w.H.StepSeconds(1f);
            if (shown.Count == 0 || shown[^1] != w.Boost.timerText.Text) shown.Add(w.Boost.timerText.Text);
        }
        // With 599 seconds left, 599 / 60 is 9 and 599 % 60 is 59, giving "09:59". "10:00" is
        // missing because the clock moves before the first reading.
        var expected = Enumerable.Range(0, 600).Reverse().Select(left => $"{left / 60:00}:{left % 60:00}").Append("").ToList();
        Assert.Equal(expected, shown);
        Assert.False(w.Boost.icon.Enabled);
    }

    [Fact]
    public void After_a_reload_the_indicator_follows_the_new_boost_record()
    {
        using var w = new OfferWorld();
        w.GM.GetBoostRewarded().UpdateDate();
        // The copy is taken while the boost runs, so rebuilding from it later brings the boost
        // back after the empty record has switched it off.
        var running = new SaveData();
        running.LoadFromGameManager(w.H.Engine);
        w.GM.RebuildFrom(new SaveData());
        w.H.Step();
        Assert.False(w.Boost.icon.Enabled);
        w.GM.RebuildFrom(running);
        w.H.Step();
        Assert.True(w.Boost.icon.Enabled);
        // The new record's notice reaches the indicator: a boost started on it restarts the countdown.
        w.H.Clock.Advance(TimeSpan.FromMinutes(3));
        w.GM.GetBoostRewarded().UpdateDate();
        w.H.Step();
        Assert.Equal("10:00", w.Boost.timerText.Text);
    }
}
