/*
 * Puts four rewarded offers through the same rules: hidden for five minutes after use, paid once
 * an advert has been watched, left up when the video is closed early. The helpers turn an Offer
 * into its panel, its record or its request, so one theory covers all of them. The experience and
 * sacs offers share a controller that looks again every second, while the map and customize offers
 * look when their screen is shown. Time since use comes from the manual clock, while clips and
 * flying icons run on game frames.
 */
using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.Menus;
using Gunfray.Shell;
using Gunfray.State;

namespace Gunfray.Tests.Headless.Menus;

public sealed class RewardedOfferTests
{
    public enum Offer { Exp, Sacs, Map, Customize }

    static SceneObject PanelOf(OfferWorld w, Offer o) => o switch
    {
        Offer.Exp => w.Offers.expPanel,
        Offer.Sacs => w.Offers.sacPanel,
        Offer.Map => w.Map.panel,
        _ => w.Customize.panel,
    };

    /// <summary>
    /// Stamps the offer's record with the current clock time, as if it had just been used, with no
    /// advert and no reward.
    /// </summary>
    static void Use(GameManager gm, Offer o)
    {
        switch (o)
        {
            case Offer.Exp: gm.GetExpSacRewarded().UpdateExpDate(); break;
            case Offer.Sacs: gm.GetExpSacRewarded().UpdateSacDate(); break;
            case Offer.Map: gm.GetMapRewarded().UpdateDate(); break;
            default: gm.GetSacCustomizeRewarded().UpdateDate(); break;
        }
    }

    /// <summary>Asks for the offer's advert; with adverts granted at once, steps until it has been watched.</summary>
    static void Watch(OfferWorld w, Offer o)
    {
        Ask(w, o);
        // Returns as soon as the advert flow ends, which is before the reward icons have landed;
        // tests of the counting rely on that.
        w.StepUntil(() => !w.Ads.FlowRunning, 3f);
    }

    static void Ask(OfferWorld w, Offer o)
    {
        switch (o)
        {
            case Offer.Exp: w.Offers.ShowExpRewarded(); break;
            case Offer.Sacs: w.Offers.ShowSacRewarded(); break;
            case Offer.Map: w.Map.OnClick(); break;
            default: w.Customize.OnClick(); break;
        }
    }

    [Theory]
    [InlineData(Offer.Exp)]
    [InlineData(Offer.Sacs)]
    [InlineData(Offer.Map)]
    [InlineData(Offer.Customize)]
    public void An_offer_used_4_min_59_s_ago_stays_hidden_and_shows_once_5_minutes_have_passed(Offer o)
    {
        ManualClock? clock = null;
        // The use and the wait both happen before the scene loads, so the offer's first look finds
        // a record 299 seconds old.
        using var w = new OfferWorld(before: gm =>
        {
            Use(gm, o);
            clock = (ManualClock)gm.Engine.Clock;
            clock.Advance(TimeSpan.FromSeconds(4 * 60 + 59));
        });
        var panel = PanelOf(w, o);
        Assert.False(panel.ActiveSelf);
        // Frames do not move the manual clock: the one-second checks run several times while the
        // record stays at 4 min 59 s.
        w.H.StepSeconds(3f);
        Assert.False(panel.ActiveSelf);

        // 299 + 1.5 = 300.5 seconds, just past the five minutes.
        clock!.Advance(TimeSpan.FromSeconds(1.5));
        if (o is Offer.Exp or Offer.Sacs)
        {
            // The home screen's offers look again every second.
            Assert.True(w.StepUntil(() => panel.ActiveSelf, 1.1f), "the offer did not show within about a second");
        }
        else
        {
            // The panels' offers look when their screen is next shown.
            w.H.StepSeconds(2f);
            Assert.False(panel.ActiveSelf);
            var screen = o == Offer.Map ? w.Map.SceneObject : w.Customize.SceneObject;
            // Hiding and showing the screen triggers the new look; the frames stepped above did
            // not.
            screen.SetActive(false);
            screen.SetActive(true);
            Assert.True(panel.ActiveSelf);
        }
    }

    [Theory]
    [InlineData(Offer.Sacs, ExpSacRewarded.sac, 0)]
    [InlineData(Offer.Map, TimedSacBonus.sac, 0)]
    [InlineData(Offer.Customize, TimedSacBonus.sac, 0)]
    [InlineData(Offer.Exp, 0, ExpSacRewarded.expReward)]
    public void A_watched_advert_grants_and_saves_at_once_and_hides_the_offer(Offer o, int sacs, int experience)
    {
        using var w = new OfferWorld();
        var player = w.GM.GetPlayerData();
        // With the save files gone, any save found below was made by watching the advert.
        Saves.Forget(w.GM);
        Watch(w, o);
        Assert.Equal((sacs, experience), (player.GetSacs(), player.GetExperience()));
        Assert.True(Saves.Since(w.GM) >= 1, "the reward was not saved when the advert completed");
        Assert.False(PanelOf(w, o).ActiveSelf);
        // Only the map offer calls back to have the map redrawn.
        Assert.Equal(o == Offer.Map ? 1 : 0, w.MapRefreshes);
    }

    [Theory]
    [InlineData(Offer.Exp)]
    [InlineData(Offer.Sacs)]
    [InlineData(Offer.Map)]
    [InlineData(Offer.Customize)]
    public void A_video_closed_early_grants_nothing_and_leaves_the_offer_up(Offer o)
    {
        using var w = new OfferWorld(grantAtOnce: false);
        Ask(w, o);
        // The cast holds because this world was built without the editor adapter; the house
        // network then gives access to the video card on screen.
        var network = (w.Ads.Adapter as AdServiceAdapter)!.Network!;
        Assert.True(w.StepUntil(() => network.CardOnScreen != null, 3f), "no video came up");
        network.CardOnScreen!.Close();
        w.StepUntil(() => !w.Ads.FlowRunning, 3f);
        var player = w.GM.GetPlayerData();
        Assert.Equal((0, 0), (player.GetSacs(), player.GetExperience()));
        Assert.True(PanelOf(w, o).ActiveSelf);
    }

    [Fact]
    public void The_sacs_count_up_one_per_landing_icon()
    {
        using var w = new OfferWorld();
        w.GM.GetPlayerData().AddSacs(5);
        Watch(w, Offer.Sacs);
        // The record has the full reward as soon as the advert ends; only the text on screen lags
        // behind the icons.
        Assert.Equal(15, w.GM.GetPlayerData().GetSacs());
        var seen = new List<string> { w.SacsText.Text };
        for (int i = 0; i < 120; i++)
        {
            w.H.Step();
            // Notes a text only when it changes, so a count that jumped by two would leave a gap
            // in the list.
            if (w.SacsText.Text != seen[^1]) seen.Add(w.SacsText.Text);
        }
        // Eleven values from 5 to 15: the starting text and one step for each of the ten sacs.
        Assert.Equal(Enumerable.Range(5, 11).Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)), seen);
        Assert.Equal(0, w.Offers.SacsInFlight);
    }

    [Fact]
    public void Leaving_the_screen_while_the_icons_fly_loses_no_sac_and_the_save_has_them()
    {
        using var w = new OfferWorld();
        Watch(w, Offer.Sacs);
        w.H.StepSeconds(0.2f);
        // Goes inactive 0.2 seconds into the flight, so the icons never get to finish their count
        // on this screen.
        w.Offers.SceneObject.SetActive(false);
        w.H.StepSeconds(2f);
        Assert.Equal(10, w.GM.GetPlayerData().GetSacs());
        // Reads the state back from the save, to show that the sacs were written and not only held
        // in memory.
        w.GM.LoadGame();
        Assert.Equal(10, w.GM.GetPlayerData().GetSacs());
    }

    [Fact]
    public void Experience_that_crosses_one_level_plays_the_level_up_once_and_presents_that_level()
    {
        using var w = new OfferWorld();
        // Level 2 needs 400 points: 50 are missing.
        w.GM.GetPlayerData().AddExperience(350);
        int plays = 0;
        // Adds a clip under the level-up name that counts its starts: t is 0 at the beginning of a
        // play.
        w.Offers.lvlUpAnim!.AddClip(w.Offers.lvlUpClip, 0.2f, t => { if (t == 0) plays++; });
        Watch(w, Offer.Exp);
        w.H.StepSeconds(3f);
        Assert.Equal(1, plays);
        Assert.Equal([2], w.Presented);
        // The level reached, as the home screen shows it.
        Assert.Equal("2", w.LevelText.Text);
        var level = w.GM.GetPlayerData().GetLevel();
        // The level is a number with a fraction: the whole part is the level and the rest fills
        // the bar, so 2.25 would fill a quarter.
        Assert.Equal(level - MathF.Floor(level), w.LevelFill.FillAmount, 3);
    }

    [Fact]
    public void After_a_reload_the_offers_follow_the_new_records()
    {
        using var w = new OfferWorld();
        Assert.True(w.Offers.sacPanel.ActiveSelf);
        // A reloaded record in which the sacs offer was just used.
        w.GM.GetExpSacRewarded().UpdateSacDate();
        // Takes a snapshot of the live state, including the date just stamped, and rebuilds the
        // game from it. The panel must then be hidden without a frame being stepped.
        var used = new SaveData();
        used.LoadFromGameManager(w.H.Engine);
        w.GM.RebuildFrom(used);
        Assert.False(w.Offers.sacPanel.ActiveSelf);
        w.H.Clock.Advance(TimeSpan.FromMinutes(6));
        // Six minutes are past the wait, and 1.1 seconds are enough for one of the checks made
        // every second.
        Assert.True(w.StepUntil(() => w.Offers.sacPanel.ActiveSelf, 1.1f));
    }
}
