/*
 * Plays the pause as a player meets it, with the engine advanced only by explicit steps. Each test
 * builds its own PauseWorld, whose constructor logs in through a scripted backend, goes through
 * start-up to home and loads the map. The tests then press keys or call the panel directly, and
 * read the outcome from the engine's Paused flag, the audio manager and the panel's active state.
 * The world has to be disposed after use, which is why each test holds it with using.
 */
using Gunfray.Engine;
using Gunfray.Match;
using Gunfray.Menus;
using Gunfray.Scenes;
using Gunfray.Services;
using Gunfray.Shell;
using Gunfray.State;
using Gunfray.World;

namespace Gunfray.Tests.Headless;

/// <summary>
/// The match's pause on the default path: the real start-up, home and map scenes, a match entered from
/// the home screen's loader. While paused the game's time stands still and the panel's buttons work.
/// </summary>
public sealed class PauseTests
{
    internal sealed class PauseWorld : IDisposable
    {
        /// <summary>A match on the default path; a data folder given is a relaunch on it, and beforeMatch runs at home.</summary>
        public PauseWorld(string? dataDirectory = null, Action<PauseWorld>? beforeMatch = null)
        {
            H = new Harness(dataDirectory: dataDirectory);
            Sdk.InstantLogin = new DeviceLoginResult(NewlyCreated: false, DisplayName: "Ana", PlayerId: "p1");
            // The backend is registered before the start-up scene loads, because start-up sends
            // the load request that is answered below.
            H.Engine.Services.Set<IBackendSdk>(Sdk);
            H.Engine.Services.Set(new AdNetworkOptions { UseEditorAdapter = true });
            var scenes = H.Engine.Scenes;
            scenes.Register(StartupScene.Name, StartupScene.Build);
            scenes.Register(HomeSceneBuilder.Name, HomeSceneBuilder.Build);
            foreach (var (name, build) in MapScenes.Entries) scenes.Register(name, build);
            scenes.LoadSceneNow(StartupScene.Name);
            H.Step();
            // Start-up waits on its load request after the first step. The empty dictionary
            // answers it as a player with no saved records.
            Sdk.Of("load").Last().Succeed((IReadOnlyDictionary<string, UserDataRecord>)new Dictionary<string, UserDataRecord>());
            Settle();
            beforeMatch?.Invoke(this);
            Loader.LoadMap();
            Settle();
            Assert.Equal("MapDay", H.Engine.ActiveScene!.Name);
        }

        public Harness H { get; }

        public ScriptedBackendSdk Sdk { get; } = new();

        /// <summary>
        /// Looked up in the persistent scene, so the loader is found whichever scene is active.
        /// </summary>
        public SceneLoader Loader => H.Engine.PersistentScene.FindObjectOfType<SceneLoader>()!;

        /// <summary>
        /// The panel is inactive while the match runs, so a lookup without includeInactive would
        /// miss it.
        /// </summary>
        public PausePanel Pause => H.Engine.ActiveScene!.FindObjectOfType<PausePanel>(includeInactive: true)!;

        public string Clock => H.Engine.ActiveScene!.FindObjectOfType<MatchUIController>()!.allVsAllCountdownText.Text;

        /// <summary>
        /// Steps at least twice, so a change that was asked for but is not flagged yet can begin,
        /// then until the loader is done. The limit of 600 turns a stuck load into a failed
        /// assertion instead of an endless loop.
        /// </summary>
        public void Settle()
        {
            for (int i = 0; i < 600 && (Loader.ChangingScene || i < 2); i++) H.Step();
            Assert.False(Loader.ChangingScene);
        }

        public void Dispose() => H.Dispose();
    }

    [Fact]
    public void Escape_stops_the_clock_bots_and_shots_and_a_second_Escape_lets_them_go_on()
    {
        using var w = new PauseWorld();
        w.H.StepSeconds(7f); // the countdown is over, the clock runs
        var bots = w.H.Engine.ActiveScene!.FindObjectsOfType<Enemy>().ToArray();
        Assert.NotEmpty(bots);

        w.H.PressKey(Key.Escape);
        Assert.True(w.H.Engine.Paused);
        Assert.True(w.Pause.SceneObject.ActiveSelf);
        Assert.True(AudioManager.Require(w.H.Engine).IsPaused);
        string clock = w.Clock;
        double time = w.H.Engine.Time.Time;
        // ToArray takes the positions now. A lazy query would be read only at the comparison, and
        // would match the bots' later positions whether they had moved or not.
        var places = bots.Select(b => b.Transform.Position).ToArray();
        w.H.StepSeconds(3f);
        Assert.Equal(clock, w.Clock);
        Assert.Equal(time, w.H.Engine.Time.Time);
        Assert.Equal(places, bots.Select(b => b.Transform.Position));

        // Pausing is checked straight after the key press, but resuming only after half a second
        // of steps.
        w.H.PressKey(Key.Escape);
        w.H.StepSeconds(0.5f);
        Assert.False(w.H.Engine.Paused);
        Assert.False(w.Pause.SceneObject.ActiveSelf);
        Assert.False(AudioManager.Require(w.H.Engine).IsPaused);
        w.H.StepSeconds(2f);
        Assert.NotEqual(clock, w.Clock);
        Assert.NotEqual(places, bots.Select(b => b.Transform.Position));
    }

    [Fact]
    public void The_window_losing_the_keyboard_the_pads_Start_and_the_pause_key_pause_and_Start_or_the_key_resume()
    {
        using var w = new PauseWorld();
        w.H.Input.WindowFocused = false;
        w.H.Step();
        Assert.True(w.H.Engine.Paused);
        // Focus is given back first, so that the resume is tested with the window focused.
        w.H.Input.WindowFocused = true;
        w.H.PressKey(Key.GamepadStart);
        w.H.StepSeconds(0.5f);
        Assert.False(w.H.Engine.Paused);
        w.H.PressKey(Key.GamepadStart);
        Assert.True(w.H.Engine.Paused);

        // The player's pause key, P until set otherwise, does the same both ways.
        w.H.PressKey(Key.P);
        w.H.StepSeconds(0.5f);
        Assert.False(w.H.Engine.Paused);
        w.H.PressKey(Key.P);
        Assert.True(w.H.Engine.Paused);
    }

    [Fact]
    public void Leave_asks_once_and_then_goes_home_crediting_nothing_and_no_asks_nothing()
    {
        using var w = new PauseWorld();
        w.H.StepSeconds(5f);
        var gm = GameManager.Of(w.H.Engine)!;
        // Read before leaving, to compare with the same player data once home is loaded.
        int sacs = gm.GetPlayerData().GetSacs();
        w.Pause.Pause();
        var popUps = PopUpManager.Require(w.H.Engine);

        w.Pause.OnLeave();
        Assert.True(popUps.popUp.ActiveSelf);
        // Declining must leave the match paused with the panel still up, so both are checked after
        // the pop-up has had half a second to go.
        popUps.closeButton.onClick.Invoke();
        w.H.StepSeconds(0.5f);
        Assert.True(w.H.Engine.Paused);
        Assert.True(w.Pause.SceneObject.ActiveSelf);

        w.Pause.OnLeave();
        popUps.acceptButton.onClick.Invoke();
        // Waits for the home scene by name, for at most 900 steps. Settle follows because the
        // loader may still be changing scenes when the name already matches.
        for (int i = 0; i < 900 && w.H.Engine.ActiveScene!.Name != SceneLoader.HomeScene; i++) w.H.Step();
        w.Settle();
        Assert.Equal(SceneLoader.HomeScene, w.H.Engine.ActiveScene!.Name);
        Assert.False(w.H.Engine.Paused);
        Assert.False(AudioManager.Require(w.H.Engine).IsPaused);
        Assert.Equal(sacs, gm.GetPlayerData().GetSacs());
    }

    [Fact]
    public void The_settings_open_from_the_pause_and_closing_them_comes_back_to_it()
    {
        using var w = new PauseWorld();
        w.Pause.Pause();
        w.Pause.OnSettings();
        var settings = w.Pause.settings!;
        Assert.True(settings.SceneObject.ActiveSelf);
        // The panel gives way to the settings, yet the engine stays paused: the pause does not
        // hang on the panel being active.
        Assert.False(w.Pause.SceneObject.ActiveSelf);
        w.H.StepSeconds(0.5f);
        Assert.True(w.H.Engine.Paused);
        // One Escape closes the settings only. If the panel took the same press as well, the match
        // would resume and the last assertion would fail.
        w.H.PressKey(Key.Escape);
        w.H.StepSeconds(0.5f);
        Assert.False(settings.SceneObject.ActiveSelf);
        Assert.True(w.Pause.SceneObject.ActiveSelf);
        Assert.True(w.H.Engine.Paused);
    }

    [Fact]
    public void No_pause_once_the_match_is_over()
    {
        using var w = new PauseWorld();
        w.H.StepSeconds(5f);
        // Ends the match directly instead of playing out its clock, so the Escape that follows
        // meets a finished match.
        w.H.Engine.ActiveScene!.FindObjectOfType<MatchController>()!.EndMatch();
        w.H.PressKey(Key.Escape);
        Assert.False(w.H.Engine.Paused);
        Assert.False(w.Pause.SceneObject.ActiveSelf);
    }
}
