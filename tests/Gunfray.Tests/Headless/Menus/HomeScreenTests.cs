/*
 * Drives the home screen in a headless HomeWorld and checks what the player would see: map choice
 * and purchase, the top bar, the panels and the control scheme. Some tests call the screen's
 * methods or invoke a button's handlers directly; those about accidental presses send real pointer
 * moves and clicks through the harness, because the guard on newly shown buttons depends on
 * pointer and time. Panels close with a clip, so tests step time after closing one before relying
 * on it being gone. Tests that check stored values open a second world or fixture on the same data
 * folder, after the first is disposed.
 */
using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.State;
using Gunfray.Menus;

namespace Gunfray.Tests.Headless.Menus;

public class HomeScreenTests
{
    /// <summary>
    /// The rows fix the order at its ends and in the middle: back from MAP_DAY gives PORT and
    /// forward from PORT gives MAP_DAY, while PARKING sits between NUKETOWN and AIRPORT.
    /// </summary>
    [Theory]
    [InlineData(MAPS.MAP_DAY, false, MAPS.PORT)]
    [InlineData(MAPS.PORT, true, MAPS.MAP_DAY)]
    [InlineData(MAPS.PARKING, true, MAPS.AIRPORT)]
    [InlineData(MAPS.PARKING, false, MAPS.NUKETOWN)]
    public void Stepping_the_map_wraps_at_both_ends_and_shows_its_picture_and_name(MAPS from, bool forward, MAPS expected)
    {
        using var w = new HomeWorld();
        w.GM.SetMap(from);
        w.Home.LoadAllVsAll();
        w.Home.SelectMap(forward);
        Assert.Equal(expected, w.GM.GetMap());
        Assert.Equal("map/" + expected, w.Home.mapImage.PictureId);
        Assert.Equal(GameManager.LocalizationOf(w.H.Engine).GetString("Map." + expected), w.Home.mapName.Text);
    }

    /// <summary>
    /// Zero over the cost is exactly the price and must be enough; one sac less must not be.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    public void A_locked_map_is_bought_only_with_enough_sacs(int sacsOverCost, bool buyable)
    {
        using var w = new HomeWorld();
        int cost = w.GM.mapCost.cost[(int)MAPS.PARKING];
        w.Player.AddSacs(cost + sacsOverCost);
        w.GM.SetMap(MAPS.PARKING);
        w.Home.LoadRoyale();
        Assert.Equal(GAME_MODE.ROYALE, w.GM.GetGameMode());
        Assert.True(w.Home.prepareGamePanel.ActiveSelf);
        Assert.False(w.Home.playBtn.ActiveSelf);
        Assert.Equal(cost.ToString(System.Globalization.CultureInfo.InvariantCulture), w.Home.quantity.Text);
        Assert.True(w.Home.quantity.SceneObject.ActiveSelf && w.Home.moneyIcon.ActiveSelf);
        Assert.Equal(buyable, w.Home.buyMapButton.SceneObject.ActiveSelf);
        Assert.Equal(!buyable, w.Home.notEnoughSacPanel.ActiveSelf);
        // Without enough sacs there is no purchase to follow, so that case ends here.
        if (!buyable) return;

        // Calls the handler directly, with no pointer involved. Having started with exactly the
        // price, the player must end on 0.
        w.Home.buyMapButton.onClick.Invoke();
        Assert.Equal(0, w.Player.GetSacs());
        Assert.True(w.Player.IsMapUnlocked(MAPS.PARKING));
        Assert.True(w.Home.playBtn.ActiveSelf);
        Assert.False(w.Home.buyMapButton.SceneObject.ActiveSelf || w.Home.quantity.SceneObject.ActiveSelf || w.Home.notEnoughSacPanel.ActiveSelf);
        Assert.True(w.Home.bills!.IsPlaying);
        Assert.Equal("0", w.Home.sacQuantity.Text);
    }

    [Fact]
    public void A_double_click_on_buy_buys_the_map_and_leaves_the_play_button_that_takes_its_place_alone()
    {
        using var w = new HomeWorld();
        // The tutorial is open for a player with no experience, so it is closed first; the half
        // second stepped below lets its closing clip run out before any click.
        w.Home.CloseTutorialPanel();
        w.Player.AddSacs(w.GM.mapCost.cost[(int)MAPS.PARKING]);
        w.GM.SetMap(MAPS.PARKING);
        w.Home.LoadRoyale();
        w.H.StepSeconds(0.5f);
        // Play is inactive while the map is locked, so the search has to include inactive objects.
        var play = w.Home.playBtn.GetComponentInChildren<UiButton>(includeInactive: true)!;
        int played = 0;
        play.onClick.AddListener(() => played++);
        var at = w.Home.buyMapButton.Rect!.GetScreenRect().Center;

        w.H.Click(at);
        Assert.True(w.Player.IsMapUnlocked(MAPS.PARKING));
        // Proves that Play now lies under the same point; otherwise the second click could miss it
        // and the test would pass for nothing.
        Assert.True(play.Rect!.GetScreenRect().Contains(at));
        // A few frames apart and without moving, the second click stands for the second half of a
        // double click.
        w.H.Step(6);
        w.H.Click(at);
        Assert.Equal(0, played);

        // Once the pointer has moved, off the button and back, a press is meant for Play.
        w.H.PointerMove(at + new System.Numerics.Vector2(30, 0));
        w.H.Click(at);
        Assert.Equal(1, played);
    }

    [Fact]
    public void A_button_that_appeared_under_a_still_pointer_takes_presses_again_a_moment_later()
    {
        using var w = new HomeWorld();
        w.Home.CloseTutorialPanel();
        w.H.StepSeconds(0.5f);
        var play = w.Home.playBtn.GetComponentInChildren<UiButton>(includeInactive: true)!;
        int played = 0;
        play.onClick.AddListener(() => played++);
        w.H.PointerMove(new System.Numerics.Vector2(960, 540));
        w.Home.LoadRoyale();
        // The panel is opened once just to learn where Play lies, so that the pointer can be
        // resting there before it opens again.
        w.H.StepSeconds(0.5f);
        var at = play.Rect!.GetScreenRect().Center;
        w.H.PointerMove(at);
        // The panel opens around the still pointer: its button waits out the moment, then takes the press.
        w.Home.ClosePrepareGamePanel();
        w.H.StepSeconds(0.5f);
        w.Home.LoadRoyale();
        w.H.Step();
        w.H.Click(at);
        Assert.Equal(0, played);
        // The pointer has not moved since the refused press, so only the time that has passed lets
        // the next one through.
        w.H.StepSeconds(UiSelectable.AppearGuardSeconds);
        w.H.Click(at);
        Assert.Equal(1, played);
    }

    [Fact]
    public void A_button_that_appears_under_a_pointer_moved_onto_it_takes_the_press_at_once()
    {
        using var w = new HomeWorld();
        w.Home.CloseTutorialPanel();
        w.Home.LoadRoyale();
        w.H.StepSeconds(0.5f);
        w.Home.ClosePrepareGamePanel();
        w.H.StepSeconds(0.5f);
        var play = w.Home.playBtn.GetComponentInChildren<UiButton>(includeInactive: true)!;
        int played = 0;
        play.onClick.AddListener(() => played++);
        // The pointer starts in a corner, so the click has to travel to Play after the button has
        // appeared. That movement lets the press count after a single step, with no wait.
        w.H.PointerMove(new System.Numerics.Vector2(5, 5));
        w.Home.LoadRoyale();
        w.H.Step();
        w.H.Click(play.Rect!.GetScreenRect().Center);
        Assert.Equal(1, played);
    }

    [Fact]
    public void Refreshing_the_map_again_and_again_keeps_one_buy_handler()
    {
        using var w = new HomeWorld();
        w.Player.AddSacs(10_000);
        w.GM.SetMap(MAPS.PORT);
        w.Home.ShowPrepareGamePanel();
        // Each refresh sets up the buy button again. Handlers that piled up would show in the
        // listener count, and the balance below checks that the price is taken once.
        for (int i = 0; i < 5; i++) w.Home.UpdateMap();
        Assert.Equal(1, w.Home.buyMapButton.onClick.ListenerCount);
        w.Home.buyMapButton.onClick.Invoke();
        Assert.Equal(10_000 - w.GM.mapCost.cost[(int)MAPS.PORT], w.Player.GetSacs());
    }

    /// <summary>
    /// 1075 experience stands for 3.25 levels: the whole part is the text and the rest fills a
    /// quarter of the bar. The fill is compared to three decimals. The tutorial opens only in the
    /// row without experience.
    /// </summary>
    [Theory]
    [InlineData(0, "0", 0f, true)]
    [InlineData(1075, "3", 0.25f, false)]
    public void The_top_bar_shows_the_whole_level_and_the_progress_inside_it(int experience, string level, float fill, bool tutorial)
    {
        using var w = new HomeWorld(gm => gm.GetPlayerData().AddExperience(experience));
        Assert.Equal(level, w.Home.level.Text);
        Assert.Equal(fill, w.Home.levelFill.FillAmount, 3);
        Assert.Equal(tutorial, w.Home.tutorialPanel.ActiveSelf);
    }

    [Fact]
    public void The_rate_us_panel_shows_on_the_first_visit_after_the_first_win_and_never_again()
    {
        var dir = Path.Combine(Path.GetTempPath(), "gunfray-rate-" + Guid.NewGuid().ToString("N"));
        try
        {
            // A preference of 1 makes the panel show and turns into 2. The inner block disposes
            // this world before the next one opens the same folder.
            using (var first = new HomeWorld(gm => gm.Engine.Preferences.SetInt(HomeUIController.RatePreference, 1), dir))
            {
                Assert.True(first.Home.rateUsPanel.ActiveSelf);
                Assert.Equal(2, first.H.Engine.Preferences.GetInt(HomeUIController.RatePreference));
            }
            // Stored at once: a new run reads 2 from the file, and the panel stays shut.
            using var again = new HomeWorld(dataDirectory: dir);
            // This world is disposed at the end of the try block, before the finally block deletes
            // the folder under it.
            Assert.Equal(2, again.H.Engine.Preferences.GetInt(HomeUIController.RatePreference));
            Assert.False(again.Home.rateUsPanel.ActiveSelf);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_boost_offer_shows_only_while_the_boost_is_off()
    {
        using var w = new HomeWorld();
        w.Home.LoadAllVsAll();
        Assert.True(w.Home.boostPanel.ActiveSelf);
        // The panel is closed and opened again so that the offer is decided afresh, this time with
        // the boost running.
        w.Home.ClosePrepareGamePanel();
        w.H.StepSeconds(0.5f);
        Assert.False(w.Home.prepareGamePanel.ActiveSelf);
        w.GM.GetBoostRewarded().UpdateDate();
        w.Home.LoadAllVsAll();
        Assert.False(w.Home.boostPanel.ActiveSelf);
    }

    [Fact]
    public void The_sacs_and_the_new_skin_marker_follow_the_record_also_after_a_reload_replaced_it()
    {
        using var w = new HomeWorld();
        w.Player.AddSacs(7);
        Assert.Equal("7", w.Home.sacQuantity.Text);
        Assert.False(w.Home.customizeExclamation.ActiveSelf);

        // Rebuilding from this copy replaces the player's record. The 12 expected below is the 7
        // sacs carried over plus the 5 added afterwards, and it appears only if the screen listens
        // to the new record.
        var stored = new SaveData { spd = new SerializablePlayerData(w.Player) };
        w.GM.RebuildFrom(stored);
        w.Player.AddSacs(5);
        Assert.Equal("12", w.Home.sacQuantity.Text);
        w.Player.SetNewSkin(2, 5, true);
        Assert.True(w.Home.customizeExclamation.ActiveSelf);
    }

    [Fact]
    public void Closing_a_panel_plays_its_closing_clip_before_hiding_it()
    {
        using var w = new HomeWorld();
        Assert.True(w.Home.tutorialPanel.ActiveSelf);
        w.Home.CloseTutorialPanel();
        // One step gets the clip going; the panel has to stay active while it plays, or the
        // closing would not be seen.
        w.H.Step();
        var anim = w.Home.tutorialPanel.GetComponent<ClipAnimation>()!;
        Assert.True(anim.IsPlayingClip(PanelClips.Close));
        Assert.True(w.Home.tutorialPanel.ActiveSelf);
        // The small margin carries the time past the end of the clip, when the panel is hidden.
        w.H.StepSeconds(PanelClips.CloseSeconds + 0.05f);
        Assert.False(w.Home.tutorialPanel.ActiveSelf);
    }

    /// <summary>
    /// ONE_HANDED and TWO_FIRE_ON_RAYCAST are the two ends: back from the first gives the second,
    /// and forward from the second gives the first.
    /// </summary>
    [Theory]
    [InlineData(CONTROL_TYPE.ONE_HANDED, true, CONTROL_TYPE.TWO_FIRE_ON_DRAG)]
    [InlineData(CONTROL_TYPE.ONE_HANDED, false, CONTROL_TYPE.TWO_FIRE_ON_RAYCAST)]
    [InlineData(CONTROL_TYPE.TWO_FIRE_ON_RAYCAST, true, CONTROL_TYPE.ONE_HANDED)]
    public void The_tutorial_changes_the_control_scheme_wrapping_and_saves_it_at_once(CONTROL_TYPE from, bool forward, CONTROL_TYPE expected)
    {
        var dir = Path.Combine(Path.GetTempPath(), "gunfray-scheme-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var w = new HomeWorld(gm =>
            {
                // The load comes before the scheme is set, so that stored settings cannot replace
                // the starting scheme.
                gm.LoadGame();
                gm.GetSettings().SetControlType(from);
            }, dir))
            {
                var tutorial = w.Home.tutorialPanel.GetComponent<TutorialPanel>()!;
                tutorial.ChangeScheme(forward);
                Assert.Equal(expected, w.GM.GetSettings().GetControlType());
                Assert.Equal(TutorialPanel.PictureOf(expected), tutorial.picture.PictureId);
                // The text key ends in the scheme's number, so each scheme needs its own
                // "Tutorial.Pad" entry; the expected text goes through the same fill-in step as
                // the panel's.
                Assert.Equal(ControlTexts.Fill(w.H.Engine, GameManager.LocalizationOf(w.H.Engine).GetString("Tutorial.Pad" + (int)expected)), tutorial.gamepad.Text);
            }
            // Nothing else saved the game: the scheme is in the file because the change wrote it.
            using var next = new GameStateFixture(dir);
            next.GM.LoadGame();
            Assert.Equal(expected, next.GM.GetSettings().GetControlType());
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
