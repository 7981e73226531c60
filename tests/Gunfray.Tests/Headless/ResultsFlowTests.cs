/*
 * Plays the way out of a match from the results panel, or the exit button, to the next scene, and
 * checks what the player ends up with. ResultsWorld puts the scene loader, the editor adverts and
 * two target scenes around a HudArena. A test calls Results to show chosen rewards, presses
 * buttons by calling the panel's handlers, and steps frames until the scene has changed. Tests
 * about saving run the world over a WindowTempDir and then load that folder with a new
 * GameStateFixture, so only what reached the disk counts.
 */
using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.Match;
using Gunfray.Shell;
using Gunfray.State;
using Gunfray.World;

namespace Gunfray.Tests.Headless;

/// <summary>
/// Leaving a match: the results panel's doubling offers, continue and replay with the level bar and the
/// sac count-up, the skin offer on a level-up, and the exit button; what is credited is what is saved.
/// </summary>
public sealed class ResultsFlowTests
{
    /// <summary>The HUD arena with the run's scene loader and adverts (the editor network, at once), and the progress loaded.</summary>
    sealed class ResultsWorld : IDisposable
    {
        /// <summary>
        /// The connection and the advert options are set before AdsManager is added, so they are in
        /// place whenever it first looks for them. Home and MapDay are registered as nearly empty
        /// scenes, the targets of continue and replay. The progress is loaded last, followed by one
        /// frame.
        /// </summary>
        public ResultsWorld(GAME_MODE mode = GAME_MODE.ALL, string? dataDirectory = null)
        {
            Arena = new HudArena(mode, dataDirectory: dataDirectory);
            var engine = Arena.F.Engine;
            engine.Device.InternetReachable = true;
            engine.Services.Set(new AdNetworkOptions { UseEditorAdapter = true });
            engine.PersistentScene.CreateObject("AdsManager").AddComponent<AdsManager>();
            SceneLoaderBuilder.Build(engine.PersistentScene);
            engine.Scenes.Register(SceneLoader.HomeScene, s => s.CreateObject("Home"));
            engine.Scenes.Register("MapDay", s => s.CreateObject("Again"));
            Arena.F.GM.LoadGame();
            Arena.H.Step();
        }

        public HudArena Arena { get; }

        public EndMatchPanel Panel => Arena.Hud.EndPanel;

        public PlayerData Data => Arena.F.GM.GetPlayerData();

        public GameEngine Engine => Arena.F.Engine;

        public string Active => Engine.ActiveScene!.Name;

        /// <summary>Ends the match now and shows the panel with these rewards.</summary>
        public void Results(Rewards rew)
        {
            // The chosen rewards go in after the controller has filled the panel and before the
            // offers and texts are shown. Set earlier they could be replaced by the match's own,
            // and set later the panel would show the wrong amounts.
            Arena.Hud.Controller.FillEndMatchPanel();
            Panel.rew = rew;
            Panel.ShowExtraRewards();
            Panel.ShowPanel();
            Arena.H.Step();
        }

        public void StepUntilLeft(string from = "HudArena")
        {
            // Waits for the new scene and also for the loader to finish its change. After 900
            // frames it gives up quietly, so a panel that is stuck fails the caller's check
            // instead of hanging the run.
            for (int i = 0; i < 900 && (Active == from || SceneLoader.Require(Engine).ChangingScene); i++) Arena.H.Step();
        }

        public void Dispose()
        {
            Arena.Dispose();
        }
    }

    /// <summary>
    /// The 80 for placing and 30 for kills are credited as 110 experience, along with 7 sacs. Both
    /// ways out credit the same and differ only in the scene that follows.
    /// </summary>
    [Theory]
    [InlineData(true, SceneLoader.HomeScene)]
    [InlineData(false, "MapDay")]
    public void Continue_or_replay_credits_the_rewards_and_the_next_run_finds_them(bool home, string next)
    {
        using var dir = new WindowTempDir();
        using (var w = new ResultsWorld(dataDirectory: dir.Path))
        {
            w.Results(new Rewards(80, 30, 7, false));
            w.Panel.OnContinueButton(home);
            // Both buttons go dead at once, so neither way out can be pressed again while the
            // credit runs.
            Assert.False(w.Panel.continueButt.Interactable);
            Assert.False(w.Panel.replayButt.Interactable);
            w.StepUntilLeft();
            Assert.Equal(next, w.Active);
            Assert.Equal((110, 7), (w.Data.GetExperience(), w.Data.GetSacs()));
        }
        // Disposed of before dir, as using declarations end in reverse order, so the engine has
        // let go of the folder when it is deleted.
        using var again = new GameStateFixture(dir.Path);
        again.GM.LoadGame();
        Assert.Equal((110, 7), (again.GM.GetPlayerData().GetExperience(), again.GM.GetPlayerData().GetSacs()));
    }

    /// <summary>
    /// Continue is never pressed, so the rewards must be saved by the time the panel stands, and a
    /// doubling by the time its advert ends. Doubling the experience turns 110 into 220 and leaves
    /// the 7 sacs alone.
    /// </summary>
    [Theory]
    [InlineData(false, 110, 7)]
    [InlineData(true, 220, 7)]
    public void A_game_stopped_on_the_results_panel_keeps_the_rewards_with_any_doubling(bool doubled, int experience, int sacs)
    {
        using var dir = new WindowTempDir();
        using (var w = new ResultsWorld(dataDirectory: dir.Path))
        {
            w.Results(new Rewards(80, 30, 7, false));
            if (doubled)
            {
                w.Panel.ExpRewarded();
                for (int i = 0; i < 30 && w.Panel.AdvertRunning; i++) w.Arena.H.Step();
            }
            // No continue: the process ends here.
        }
        using var again = new GameStateFixture(dir.Path);
        again.GM.LoadGame();
        Assert.Equal((experience, sacs), (again.GM.GetPlayerData().GetExperience(), again.GM.GetPlayerData().GetSacs()));
    }

    /// <summary>
    /// The two offers are separate: the first advert turns 5 sacs into 10, the second doubles both
    /// experience lines. The final credit is (60 + 20) × 2 = 160 experience and 10 sacs.
    /// </summary>
    [Fact]
    public void A_doubling_advert_locks_the_way_out_until_it_ends_and_the_doubled_amounts_are_credited()
    {
        using var w = new ResultsWorld();
        w.Results(new Rewards(60, 20, 5, false));
        w.Panel.SacRewarded();
        Assert.True(w.Panel.AdvertRunning);
        Assert.False(w.Panel.continueButt.Interactable);
        // Calls the handler directly, past the disabled button. The handler itself must refuse
        // while an advert runs, or the match would be left with the amounts not yet doubled.
        w.Panel.OnContinueButton(true);
        Assert.False(w.Panel.Crediting);

        for (int i = 0; i < 30 && w.Panel.AdvertRunning; i++) w.Arena.H.Step();
        // A used offer disappears while the other stays, so each reward can be doubled once.
        Assert.False(w.Panel.sacRewarded.ActiveSelf);
        Assert.True(w.Panel.expRewarded.ActiveSelf);
        Assert.Equal("10", w.Panel.sac.Text);
        w.Panel.ExpRewarded();
        for (int i = 0; i < 30 && w.Panel.AdvertRunning; i++) w.Arena.H.Step();
        Assert.Equal("+120 XP", w.Panel.posExp.Text);
        Assert.True(w.Panel.continueButt.Interactable);

        w.Panel.OnContinueButton(true);
        w.StepUntilLeft();
        Assert.Equal((160, 10), (w.Data.GetExperience(), w.Data.GetSacs()));
        Assert.Equal(SceneLoader.HomeScene, w.Active);
    }

    /// <summary>
    /// The count-up is bounded by time, not by amount: 5000 sacs end as soon as 7 do, and 0 must
    /// finish as well or the panel would never leave.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(5000)]
    public void The_sac_count_up_ends_within_a_second_and_a_half_whatever_the_amount(int sacs)
    {
        using var w = new ResultsWorld();
        // A balance of 3 beforehand tells the two numbers apart: the total ends at 3 + sacs, while
        // the reward line still shows sacs.
        w.Data.AddSacs(3);
        w.Results(new Rewards(10, 0, sacs, false));
        w.Panel.OnContinueButton(true);
        w.Arena.H.StepSeconds(1.5f);
        Assert.True(w.Panel.sacFeedbackDone);
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        Assert.Equal(((3 + sacs).ToString(inv), sacs.ToString(inv)), (w.Panel.sacText.Text, w.Panel.sac.Text));
        // The count-up is over only when the sac panel is back at its resting position.
        Assert.Equal(System.Numerics.Vector2.Zero, w.Panel.sacPanel.AnchoredPosition);
    }

    /// <summary>
    /// The credit must not count the reward lines down. They are compared on every frame until the
    /// scene changes, beginning with the frame of the press itself.
    /// </summary>
    [Fact]
    public void The_reward_lines_keep_what_was_earned_while_the_bar_fills_and_until_the_panel_leaves()
    {
        using var w = new ResultsWorld();
        w.Results(new Rewards(80, 30, 7, false));
        var p = w.Panel;
        (string, string, string, string) Lines() => (p.posExp.Text, p.killExp.Text, p.totalExp.Text, p.sac.Text);
        var earned = ("+80 XP", "+30 XP", "Total:\n+110 XP", "7");
        Assert.Equal(earned, Lines());

        p.OnContinueButton(true);
        for (int i = 0; i < 900 && w.Active == "HudArena"; i++)
        {
            Assert.Equal(earned, Lines());
            w.Arena.H.Step();
        }
        Assert.True(p.expFeedbackDone);
        // The 110 experience passes level 1 at 100, which leaves 10 of the 300 that level 2 needs.
        Assert.Equal("Level 1 · 10 / 300 XP", p.levelProgress!.Text);
    }

    /// <summary>
    /// Level n begins at 100·n² and is 100·(2n + 1) long. So 150 is 50 into level 1, which is 300
    /// long, and 2500 is exactly the start of level 5, which is 1100 long.
    /// </summary>
    [Theory]
    [InlineData(0, "English", "Level 0 · 0 / 100 XP")]
    [InlineData(150, "English", "Level 1 · 50 / 300 XP")]
    [InlineData(2500, "Spanish", "Nivel 5 · 0 / 1100 XP")]
    public void The_level_line_counts_the_experience_within_the_level(int experience, string language, string line)
    {
        using var w = new ResultsWorld();
        w.Arena.F.GM.GetSettings().SetSelectedLanguage(language == "Spanish" ? 1 : 0);
        w.Data.AddExperience(experience);
        // The reward of 10 isn't in the expected line: until continue is pressed, the level line
        // shows the experience from before the match.
        w.Results(new Rewards(10, 0, 0, false));
        Assert.Equal(line, w.Panel.levelProgress!.Text);
    }

    [Fact]
    public void The_first_key_on_the_results_focuses_continue()
    {
        using var w = new ResultsWorld();
        w.Results(new Rewards(80, 30, 7, false));
        // Without this the test would prove little, as continue would be the obvious first choice
        // if no offer were showing.
        Assert.True(w.Panel.sacRewarded.ActiveSelf, "the advert offers are there to be passed over");
        w.Arena.H.PressKey(Key.Down);
        Assert.Same(w.Panel.continueButt, w.Engine.Ui.Navigation.Focused);
    }

    /// <summary>
    /// The total of 650 experience is level 2 + (650 − 400) / 500 = 2.5, so the bar crosses levels
    /// 1 and 2 and would still have half a level to go after the offer.
    /// </summary>
    [Fact]
    public void The_level_bar_passes_a_level_without_a_skin_and_waits_at_one_with_a_skin_until_its_panel_closes()
    {
        using var w = new ResultsWorld();
        w.Data.AddExperience(50); // level 0.5
        w.Results(new Rewards(600, 0, 0, false)); // to level 2.5: 1 offers no skin, 2 does
        var offer = w.Panel.skinUnlockPanel!;
        w.Panel.OnContinueButton(true);
        for (int i = 0; i < 600 && !offer.SceneObject.ActiveSelf; i++) w.Arena.H.Step();

        Assert.True(offer.SceneObject.ActiveSelf);
        Assert.Equal("2", w.Panel.levelText.Text);
        // Showing the offer also marks the skin as new on the player; skin 4 of model 0 belongs to
        // level 2.
        Assert.True(w.Data.IsNewSkin(0, 4));
        float held = w.Panel.levelFill.FillAmount;
        // Two seconds pass with the offer open. The bar must not move, nor the scene change,
        // however long the player takes.
        w.Arena.H.StepSeconds(2f);
        Assert.Equal(held, w.Panel.levelFill.FillAmount);
        Assert.False(w.Panel.expFeedbackDone);
        Assert.Equal("HudArena", w.Active);

        offer.myButt.onClick.Invoke();
        // The second press comes before any frame has run. It must not disturb the rest of the
        // fill or the way home.
        offer.myButt.onClick.Invoke();
        w.StepUntilLeft();
        Assert.True(w.Panel.expFeedbackDone);
        Assert.Equal(SceneLoader.HomeScene, w.Active);
    }

    /// <summary>
    /// The exit is pressed twice but only one interstitial may be shown. Leaving this way gives no
    /// rewards, so the experience stays 0, yet a save is still written for the next run to find.
    /// </summary>
    [Fact]
    public void The_exit_button_goes_home_through_an_interstitial_with_a_save_and_credits_nothing()
    {
        using var dir = new WindowTempDir();
        using (var w = new ResultsWorld(dataDirectory: dir.Path))
        {
            w.Arena.H.StepSeconds(5f);
            w.Arena.Hud.PlayerUI.OnExitButton();
            w.Arena.Hud.PlayerUI.OnExitButton();
            w.StepUntilLeft();
            Assert.Equal(SceneLoader.HomeScene, w.Active);
            Assert.Single(w.Engine.Log.Recent, l => l.Contains("EDITORADAPTER: Show Interstitial called", StringComparison.Ordinal));
            Assert.Equal(0, w.Data.GetExperience());
        }
        using var again = new GameStateFixture(dir.Path);
        again.GM.LoadGame();
        Assert.True(again.GM.GetSaveData().HasData(), "the way home saved the progress");
    }

    /// <summary>A data folder that outlives one engine, for a second run over the same save.</summary>
    sealed class WindowTempDir : IDisposable
    {
        /// <summary>
        /// System.IO.Path is written out because the property's own name hides the class here.
        /// </summary>
        public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "gunfray-results-" + Guid.NewGuid().ToString("N"));

        public void Dispose()
        {
            // A folder that can't be deleted is left behind, so that clearing up doesn't fail a
            // test that has passed. Other exceptions still come through.
            try { Directory.Delete(Path, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
