/*
 * Drives a headless game world from start-up to the home scene and checks how adverts behave
 * there: rewarded card, interstitial, bottom banner and the choice of creatives. Home() brings the
 * world to that state, WaitForCard steps frames until the network has a card up, and the tests
 * then click, press keys or let time run. Input is followed by a couple of frames before its
 * result is read from the network, the log and the player data. The tests that own a world dispose
 * of it themselves.
 */
using Gunfray.Engine;
using Gunfray.Menus;
using Gunfray.Shell;
using Gunfray.State;

namespace Gunfray.Tests.Headless;

/// <summary>
/// The shipped house adverts over the real start-up and home scenes: the waiting spinner, the card and
/// the pointer's hit test are the ones a player meets, not stand-ins.
/// </summary>
public sealed class HouseAdvertFlowTests
{
    /// <summary>
    /// Answers the pending load and lets the world settle before checking the scene, so a start-up
    /// that stalls fails here and not later as a missing card. The caller must dispose the returned
    /// world.
    /// </summary>
    static StartupFlowTests.FlowWorld Home()
    {
        var w = new StartupFlowTests.FlowWorld(StartupFlowTests.Returning, houseAds: true);
        w.AnswerLoad();
        w.Settle();
        Assert.Equal(SceneLoader.HomeScene, w.Active);
        return w;
    }

    /// <summary>
    /// Looked up afresh on each call in the persistent scene, which outlives the change from
    /// start-up to home.
    /// </summary>
    static HouseAdNetwork Network(StartupFlowTests.FlowWorld w) => w.H.Engine.PersistentScene.FindObjectOfType<HouseAdNetwork>()!;

    /// <summary>
    /// Polls for at most 120 frames because the card does not have to be up when the show call
    /// returns. If none appears it throws with a clear message, so callers never get null.
    /// </summary>
    static HouseAdCard WaitForCard(StartupFlowTests.FlowWorld w)
    {
        for (int i = 0; i < 120 && Network(w).CardOnScreen == null; i++) w.H.Step();
        return Network(w).CardOnScreen ?? throw new Xunit.Sdk.XunitException("No advert card came up.");
    }

    /// <summary>
    /// Centre of the button's laid-out rectangle, so the click has to pass the real hit test;
    /// anything covering the button would make the test fail.
    /// </summary>
    static System.Numerics.Vector2 CloseButton(HouseAdCard card) => card.closeButton.GetComponent<UiRect>()!.GetScreenRect().Center;

    [Fact]
    public void A_rewarded_advert_watched_to_the_end_closes_with_its_X_and_credits_the_reward()
    {
        using var w = Home();
        var gm = GameManager.Of(w.H.Engine)!;
        int before = gm.GetPlayerData().GetExperience();
        w.H.Engine.ActiveScene!.FindObjectOfType<ExpSacRewardedUIController>()!.ShowExpRewarded();
        var card = WaitForCard(w);
        // One second past the reward time, so the card has completed before it is closed.
        w.H.StepSeconds(HouseAdCard.RewardSeconds + 1f);
        Assert.True(card.Completed);

        w.H.Click(CloseButton(card));
        w.H.Step(2);

        Assert.Null(Network(w).CardOnScreen);
        Assert.False(w.Loader.loadingScreen.ActiveSelf);
        Assert.False(AdsManager.Of(w.H.Engine)!.FlowRunning);
        // The exact sum also catches a reward credited twice.
        Assert.Equal(before + 100, gm.GetPlayerData().GetExperience());
    }

    [Fact]
    public void The_keyboard_reaches_the_card_first_and_Escape_closes_it_instead_of_asking_to_quit()
    {
        using var w = Home();
        var gm = GameManager.Of(w.H.Engine)!;
        int before = gm.GetPlayerData().GetExperience();
        w.H.Engine.ActiveScene!.FindObjectOfType<ExpSacRewardedUIController>()!.ShowExpRewarded();
        var card = WaitForCard(w);
        // Tab and Enter land on the card's close button, nothing behind it.
        w.H.PressKey(Key.Tab);
        w.H.Step();
        Assert.Equal("Close", w.H.Engine.Ui.Navigation.Focused?.SceneObject.Name);

        // Escape comes after the reward time has run out; closing this way must still pay the 100
        // experience.
        w.H.StepSeconds(HouseAdCard.RewardSeconds + 1f);
        w.H.PressKey(Key.Escape);
        w.H.Step(2);

        Assert.Null(Network(w).CardOnScreen);
        // The quit question would leave a "Prompt: " line in the log, so its absence shows that
        // the card consumed the key.
        Assert.DoesNotContain(w.H.Engine.Log.Recent, l => l.Contains("Prompt: ", StringComparison.Ordinal));
        Assert.Equal(before + 100, gm.GetPlayerData().GetExperience());
    }

    [Fact]
    public void Escape_on_an_interstitial_waits_for_its_close_button_then_closes_it()
    {
        using var w = Home();
        // Counts callbacks instead of setting a flag, so that the final check for 1 catches both a
        // missing and a repeated call.
        int finished = 0;
        AdsManager.Of(w.H.Engine)!.ShowInterstitial(() => finished++);
        var card = WaitForCard(w);
        // Pressed before the close delay has passed: the card must stay, and the key must not fall
        // through to the quit prompt either.
        w.H.PressKey(Key.Escape);
        w.H.Step(2);
        Assert.NotNull(Network(w).CardOnScreen);
        Assert.DoesNotContain(w.H.Engine.Log.Recent, l => l.Contains("Prompt: ", StringComparison.Ordinal));

        w.H.StepSeconds(HouseAdCard.InterstitialCloseDelay + 0.5f);
        w.H.PressKey(Key.Escape);
        w.H.Step(2);
        Assert.Null(Network(w).CardOnScreen);
        Assert.Equal(1, finished);
        Assert.False(w.Loader.loadingScreen.ActiveSelf);
    }

    [Fact]
    public void Every_screen_under_the_banner_lays_out_above_it_and_all_of_the_window_when_it_goes()
    {
        using var w = Home();
        var ads = AdsManager.Of(w.H.Engine)!;
        for (int i = 0; i < 120 && !ads.IsBannerOnScreen; i++) w.H.Step();
        Assert.True(ads.IsBannerOnScreen);
        var ui = w.H.Engine.Ui;
        var strip = ui.BottomStrip!;
        // The strip and the widgets sit on different canvases, so both are converted to window
        // coordinates before comparing. Y grows downwards: a widget is clear of the banner when
        // its YMax is no greater than this top.
        float top = strip.Canvas!.CanvasToWindow(strip.GetScreenRect()).Y;
        Assert.InRange(top, 800f, 1000f);

        int checkedWidgets = 0;
        // The strict comparison leaves out the banner's own canvas and those sorted at or above
        // it, which may cover the strip.
        foreach (var canvas in ui.Canvases.Where(c => c.RenderMode == CanvasRenderMode.ScreenSpace && c.SortOrder < strip.Canvas!.SortOrder))
            foreach (var s in canvas.SceneObject.GetComponentsInChildren<UiSelectable>())
            {
                var r = canvas.CanvasToWindow(s.Rect!.GetScreenRect());
                // Half a unit of slack absorbs rounding: with a top of 990, a widget ending at
                // 990.4 passes and one ending at 991 fails.
                Assert.True(r.YMax <= top + 0.5f, $"{s.SceneObject.Name} reaches to {r.YMax}, under the banner's top {top}");
                checkedWidgets++;
            }
        // Without this the loop would pass just as well if it had found no widgets.
        Assert.True(checkedWidgets > 5);

        ads.HideBanner();
        w.H.Step();
        var home = w.H.Engine.ActiveScene!.FindObjectOfType<HomeUIController>()!.SceneObject.GetComponentInParent<Canvas>()!;
        // The layout area is back to the full window height one frame after the banner is hidden.
        Assert.Equal(w.H.Engine.Input.WindowHeight, home.AreaHeight);
    }

    [Fact]
    public void House_adverts_show_only_what_the_player_does_not_own_and_nothing_once_it_owns_everything()
    {
        using var w = Home();
        var gm = GameManager.Of(w.H.Engine)!;
        var player = gm.GetPlayerData();
        var all = HouseAdCreatives.All(gm);
        // Adverts are told apart by picture. Map 0 and the first skin of model 0 must be missing
        // for this returning player, while map 1 must be offered.
        Assert.DoesNotContain(all, c => c.Picture == gm.spriteDictionary.mapSprites[0]);
        Assert.DoesNotContain(all, c => c.Picture == gm.spriteDictionary.skinRenders[0].modelRenders[0]);
        Assert.Contains(all, c => c.Picture == gm.spriteDictionary.mapSprites[1]);

        for (int m = 0; m < Core.PlayerData.MapCount; m++) player.UnlockMap(m);
        var owned = player.GetSkinsOwned();
        // The owned table is jagged, so the inner bound is taken from each model's own row.
        for (int model = 0; model < owned.Length; model++)
            for (int skin = 0; skin < owned[model].Length; skin++) player.UnlockSkin(model, skin);
        // The list is built again because the earlier one was made before the unlocks. With
        // nothing left to offer, Pick gives null instead of failing on an empty list.
        Assert.Empty(HouseAdCreatives.All(gm));
        Assert.Null(HouseAdCreatives.Pick(w.H.Engine.CosmeticRandom, gm));
    }
}
