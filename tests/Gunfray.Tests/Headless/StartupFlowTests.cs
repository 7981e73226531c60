/*
 * Drives the real start-up and home scenes without a window, from login through the cloud load and
 * the choice of a name to the home screen, and then through scene changes, map loading and
 * quitting. Each test builds a FlowWorld, which registers the scenes, loads the start-up scene and
 * takes one step. The backend is scripted: calls wait in Sdk until the test answers them, and the
 * engine must be stepped before an answer shows. Most flows therefore run as FlowWorld,
 * AnswerLoad, Settle, and then assertions on the active scene, the texts and the calls recorded in
 * Sdk.
 */
using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.Scenes;
using Gunfray.Services;
using Gunfray.Shell;
using Gunfray.State;

namespace Gunfray.Tests.Headless;

/// <summary>
/// From launch to the home scene: the start-up scene's persistent objects, the login, the progress load,
/// the name a new player chooses, and the scene loader that every change goes through.
/// </summary>
public sealed class StartupFlowTests
{
    /// <summary>The real start-up and home scenes over a backend the test answers; the maps are bare stand-ins.</summary>
    internal sealed class FlowWorld : IDisposable
    {
        /// <param name="houseAds">The shipped house network instead of the editor adapter.</param>
        public FlowWorld(DeviceLoginResult? login = null, bool houseAds = false)
        {
            // With a result given, the login answers itself while the scene starts. With null the
            // "login" call stays open for the test to answer or fail.
            Sdk.InstantLogin = login;
            // The services have to be set before LoadSceneNow below, since the start-up scene's
            // objects begin their work as it loads.
            H.Engine.Services.Set<IBackendSdk>(Sdk);
            if (!houseAds) H.Engine.Services.Set(new AdNetworkOptions { UseEditorAdapter = true });
            H.Engine.Device.InternetReachable = true;
            var scenes = H.Engine.Scenes;
            scenes.Register(StartupScene.Name, StartupScene.Build);
            scenes.Register(HomeSceneBuilder.Name, HomeSceneBuilder.Build);
            foreach (var map in MapScenes.Names) scenes.Register(map, s => s.CreateObject("Arena"));
            scenes.Register("Other", s => s.CreateObject("Other"));
            // Subscribed before the first load, so a test that counts later changes clears the
            // list first.
            scenes.SceneLoaded += s => Loaded.Add(s.Name);
            scenes.LoadSceneNow(StartupScene.Name);
            H.Step();
        }

        public Harness H { get; } = new();

        public ScriptedBackendSdk Sdk { get; } = new();

        public List<string> Loaded { get; } = new();

        public string Active => H.Engine.ActiveScene!.Name;

        /// <summary>
        /// Looked up in the persistent scene, which outlives scene changes, whereas Init below
        /// searches the active scene and finds its object only while the start-up scene is showing.
        /// </summary>
        public SceneLoader Loader => H.Engine.PersistentScene.FindObjectOfType<SceneLoader>()!;

        public InitController Init => H.Engine.ActiveScene!.FindObjectOfType<InitController>()!;

        public GameManager GM => GameManager.Of(H.Engine)!;

        /// <summary>Answers the cloud load: no progress stored yet, or a stored record.</summary>
        public void AnswerLoad(string? progressJson = null)
        {
            // The latest request is the one answered, so the same helper serves after a retry.
            var load = Sdk.Of("load").Last();
            var data = new Dictionary<string, UserDataRecord>();
            // Without JSON the dictionary stays empty, which is how a player with nothing stored
            // looks. That differs from "{}", a stored entry that cannot be read.
            if (progressJson != null) data["Player"] = new UserDataRecord(progressJson);
            load.Succeed((IReadOnlyDictionary<string, UserDataRecord>)data);
            H.Step();
        }

        /// <summary>Steps until no scene change runs (the overlay's fades and the bar take about two seconds).</summary>
        public void Settle()
        {
            // Takes at least two steps, because a change just asked for may not have raised
            // ChangingScene yet. The limit of 600 turns a change that never ends into a failed
            // assertion instead of a hang.
            for (int i = 0; i < 600 && (Loader.ChangingScene || i < 2); i++) H.Step();
            Assert.False(Loader.ChangingScene);
        }

        /// <summary>
        /// Sets the field and presses Continue directly, without key events; the step lets the
        /// outcome reach the panel.
        /// </summary>
        public void Type(string name)
        {
            Init.inputField.Text = name;
            Init.OnContinueButton();
            H.Step();
        }

        /// <summary>The name in the home screen's top bar; null while it is hidden.</summary>
        public string? TopBarName()
        {
            var name = H.Engine.ActiveScene!.FindObjectOfType<Gunfray.Menus.HomeUIController>()!.playerName!;
            return name.SceneObject.ActiveInHierarchy ? name.Text : null;
        }

        public bool Logged(string part) => H.Engine.Log.Recent.Any(l => l.Contains(part, StringComparison.Ordinal));

        public void Dispose() => H.Dispose();
    }

    /// <summary>
    /// An existing account that already has a name, so the login leads past the name panel.
    /// </summary>
    internal static DeviceLoginResult Returning => new(NewlyCreated: false, DisplayName: "Ana", PlayerId: "p1");

    /// <summary>
    /// A fresh account without a name, which makes the start-up scene ask for one.
    /// </summary>
    static DeviceLoginResult Brand_new => new(NewlyCreated: true, DisplayName: null, PlayerId: "p2");

    [Fact]
    public void A_returning_player_goes_straight_home_without_saving()
    {
        using var w = new FlowWorld(Returning);
        Assert.False(w.Init.namePanel.ActiveSelf);
        w.AnswerLoad();
        w.Settle();

        Assert.Equal(SceneLoader.HomeScene, w.Active);
        // Neither a save nor a name may be sent: arriving home by itself changes nothing in the
        // cloud. Later tests count saves from this zero.
        Assert.Empty(w.Sdk.Of("save"));
        Assert.Empty(w.Sdk.Of("name"));
        Assert.Equal("Ana", w.TopBarName());
    }

    [Fact]
    public void A_new_player_names_itself_a_refused_name_keeps_the_panel_and_an_accepted_one_goes_home_with_a_save()
    {
        using var w = new FlowWorld(Brand_new);
        w.AnswerLoad();
        Assert.True(w.Init.namePanel.ActiveSelf);
        Assert.Single(w.Sdk.Of("statistics"));

        w.Type("  Ana  ");
        // The name is trimmed before it is sent, so "  Ana  " goes out as "Ana".
        Assert.Equal("Ana", w.Sdk.Of("name").Single().Args);
        // Code 1009 has a text of its own, Name.UNotAvailable, unlike the failure in the generic
        // message test.
        w.Sdk.Of("name").Single().Err(new BackendError(1009, "NameNotAvailable", "taken"));
        w.H.Step();
        Assert.Equal(GameManager.LocalizationOf(w.H.Engine).GetString("Name.UNotAvailable"), w.Init.errorText.Text);
        Assert.True(w.Init.namePanel.ActiveSelf);
        Assert.Equal(StartupScene.Name, w.Active);

        w.Type("Ana2");
        // The refused request is still in the record, so the second one has to be taken with Last.
        w.Sdk.Of("name").Last().Succeed("Ana2");
        w.Settle();
        Assert.Equal(SceneLoader.HomeScene, w.Active);
        Assert.Equal("Ana2", BackendController.Of(w.H.Engine)!.displayName);
        Assert.Single(w.Sdk.Of("save"));
        Assert.Equal("Ana2", w.TopBarName());
    }

    /// <summary>
    /// The rules apply to the name without its outer spaces, so three spaces count as too short.
    /// The reserved check also looks past marks and inner spaces: " a.d-m_i n " without them reads
    /// "admin".
    /// </summary>
    [Theory]
    [InlineData("x", "Name.TooShort", "3 to 25", "3 a 25")]
    [InlineData("   ", "Name.TooShort", "3 to 25", "3 a 25")]
    [InlineData("Bad<name>", "Name.Invalid", "spaces and _ - .", "espacios y _ - .")]
    [InlineData("Admin", "Name.UNotAvailable", "reserved", "reservado")]
    [InlineData(" a.d-m_i n ", "Name.UNotAvailable", "reserved", "reservado")]
    public void A_name_that_breaks_the_rules_is_refused_here_with_the_rule_and_never_sent(string typed, string key, string english, string spanish)
    {
        using var w = new FlowWorld(Brand_new);
        w.AnswerLoad();
        w.Type(typed);
        Assert.Empty(w.Sdk.Of("name"));
        Assert.Equal(GameManager.LocalizationOf(w.H.Engine).GetString(key), w.Init.errorText.Text);
        // Both languages are checked whatever the current one is, as each text has to state the
        // rule that was broken.
        Assert.Contains(english, GameManager.LocalizationOf(w.H.Engine).GetString("English", key));
        Assert.Contains(spanish, GameManager.LocalizationOf(w.H.Engine).GetString("Spanish", key));
        Assert.True(w.Init.namePanel.ActiveSelf);
        // The message was about the name as sent: the next key typed takes it away.
        w.H.Type("z");
        Assert.Equal("", w.Init.errorText.Text);
    }

    [Fact]
    public void A_name_of_letters_digits_spaces_and_the_three_marks_is_sent_and_one_too_long_for_the_backend_says_so()
    {
        using var w = new FlowWorld(Brand_new);
        w.AnswerLoad();
        w.Type(" Ana María_2-b.c ");
        Assert.Equal("Ana María_2-b.c", w.Sdk.Of("name").Single().Args);
        // 26 letters are one over the limit of 25. The rule and its key are asked for directly
        // here, without typing into the panel.
        Assert.Equal("Name.TooLong", InitController.RuleKey(new Gunfray.Backend.DisplayNameRules().Broken(new string('a', 26), out _)!.Value));
        Assert.Contains("3 to 25", GameManager.LocalizationOf(w.H.Engine).GetString("English", "Name.TooLong"));
        Assert.Contains("3 a 25", GameManager.LocalizationOf(w.H.Engine).GetString("Spanish", "Name.TooLong"));
    }

    [Fact]
    public void An_error_code_without_a_text_shows_the_generic_message_and_is_logged()
    {
        using var w = new FlowWorld(Brand_new);
        w.AnswerLoad();
        w.Type("Ana");
        w.Sdk.Of("name").Single().Fail();
        w.H.Step();
        // A plain Fail carries ServiceUnavailable (1123), a code with no text of its own, so the
        // panel shows the generic one and the log keeps the real reason.
        Assert.Equal(GameManager.LocalizationOf(w.H.Engine).GetString(InitController.GenericNameErrorKey), w.Init.errorText.Text);
        Assert.Equal("No se ha podido guardar ese nombre. Vuelve a intentarlo.", GameManager.LocalizationOf(w.H.Engine).GetString("Spanish", InitController.GenericNameErrorKey));
        Assert.True(w.Logged("ERROR The name was refused: ServiceUnavailable (1123)"));
        // The button answers again for another try.
        w.Type("Ana");
        Assert.Equal(2, w.Sdk.Of("name").Count());
    }

    [Fact]
    public void A_failed_login_or_cloud_load_shows_a_retry_that_tries_again()
    {
        // No instant login, so the test decides how each attempt ends.
        using var w = new FlowWorld();
        var retry = w.Init.reconnectBtn.SceneObject;
        w.Sdk.Of("login").Single().Fail();
        w.H.Step();
        Assert.True(retry.ActiveSelf);
        Assert.Equal(GameManager.LocalizationOf(w.H.Engine).GetString("Label.NoConnection"), w.Init.statusText!.Text);

        w.Init.Reconnect();
        // The button goes as soon as the retry starts, before any answer arrives.
        Assert.False(retry.ActiveSelf);
        w.Sdk.Of("login").Last().Succeed(Returning);
        w.H.Step();
        w.Sdk.Of("load").Single().Fail("no cloud");
        w.H.Step();
        Assert.True(retry.ActiveSelf);
        Assert.Equal(GameManager.LocalizationOf(w.H.Engine).GetString("Label.LoadFailed"), w.Init.statusText.Text);
        Assert.Equal(StartupScene.Name, w.Active);

        w.Init.Reconnect();
        Assert.Equal(2, w.Sdk.Of("load").Count());
        // Still two logins, the failed one and the one that worked: after a good login, Reconnect
        // repeats only the load.
        Assert.Equal(2, w.Sdk.Of("login").Count());
        w.AnswerLoad();
        w.Settle();
        Assert.Equal(SceneLoader.HomeScene, w.Active);
    }

    [Fact]
    public void An_unreadable_cloud_entry_asks_the_player_and_a_choice_goes_home_with_the_entry_kept()
    {
        using var w = new FlowWorld(Returning);
        // An entry is present but holds no usable progress, so the game must neither treat it as a
        // new player nor overwrite it unasked.
        w.AnswerLoad("{}");
        var card = w.Init.recoverPanel!;
        Assert.True(card.ActiveSelf);
        Assert.False(w.Init.reconnectBtn.SceneObject.ActiveSelf);
        // The unreadable entry is first copied to a local file, whose name is shown on the card
        // and used again as the key in the cloud save.
        var kept = Path.GetFileName(Assert.Single(Directory.GetFiles(w.H.DataDirectory, "Player.bad-*")));
        Assert.Contains(kept, w.Init.recoverText!.Text);
        // Nothing on this machine to play with: the choice is a new player, asked for, never silent.
        Assert.Equal(GameManager.LocalizationOf(w.H.Engine).GetString("Recover.StartOver"), w.Init.recoverChoiceText!.Text);
        Assert.True(w.Logged("Recover: the stored progress cannot be read"));

        w.Init.OnRecoverRetry();
        Assert.False(card.ActiveSelf);
        w.AnswerLoad("{}");
        Assert.True(card.ActiveSelf);
        // Asking again and getting the same answer must not have written anything over the stored
        // entry.
        Assert.Empty(w.Sdk.Of("save"));

        w.Init.OnRecoverChoice();
        w.Settle();
        Assert.Equal(SceneLoader.HomeScene, w.Active);
        var sent = (Dictionary<string, string>)w.Sdk.Of("save").Single().Args!;
        // One save carries both parts: the old text under the kept name and the fresh progress
        // under "Player".
        Assert.Equal("{}", sent[kept]);
        Assert.StartsWith("{\"spd\":{", sent["Player"]);
    }

    [Fact]
    public void The_persistent_objects_are_made_once_however_often_the_first_scenes_are_visited()
    {
        using var w = new FlowWorld(Returning);
        w.AnswerLoad();
        w.Settle();
        w.Loader.LoadScene(StartupScene.Name, false);
        w.Settle();
        w.Loader.LoadScene(SceneLoader.HomeScene, false);
        w.Settle();

        var kept = w.H.Engine.PersistentScene;
        // Inactive objects are counted too, so a second copy that was merely switched off would
        // fail the test.
        Assert.Equal(
            [1, 1, 1, 1, 1, 1, 1],
            [kept.FindObjectsOfType<GameManager>(true).Count, kept.FindObjectsOfType<BackendController>(true).Count,
             kept.FindObjectsOfType<AudioManager>(true).Count, kept.FindObjectsOfType<PopUpManager>(true).Count,
             kept.FindObjectsOfType<AdsManager>(true).Count, kept.FindObjectsOfType<AppServicesManager>(true).Count,
             kept.FindObjectsOfType<SceneLoader>(true).Count]);
        Assert.Same(w.Loader, w.H.Engine.Services.Get<IWaitingScreen>());
    }

    [Fact]
    public void Two_quick_requests_start_one_change()
    {
        using var w = new FlowWorld(Returning);
        w.AnswerLoad();
        w.Settle();
        // Drops the start-up and home loads, leaving only the names that follow from the requests
        // below.
        w.Loaded.Clear();
        w.Loader.LoadScene("Other", false);
        // One step gets the first change under way; the two requests after it arrive while it runs
        // and are dropped, not queued.
        w.H.Step();
        w.Loader.LoadScene(SceneLoader.HomeScene, false);
        w.Loader.LoadMap();
        w.Settle();
        Assert.Equal(["Other"], w.Loaded);
        Assert.Equal("Other", w.Active);
    }

    [Theory]
    [InlineData(MAPS.PORT, "Port")]
    [InlineData(MAPS.MAP_DAY, "MapDay")]
    public void Load_map_loads_the_chosen_maps_scene_with_a_save(MAPS map, string scene)
    {
        using var w = new FlowWorld(Returning);
        w.AnswerLoad();
        w.Settle();
        // LoadMap takes no argument and reads the map from the game state, so it must be chosen
        // first.
        w.GM.SetMap(map);
        w.Loader.LoadMap();
        w.Settle();
        Assert.Equal(scene, w.Active);
        // A returning player reaches home without saving, so this one save comes from starting the
        // map.
        Assert.Single(w.Sdk.Of("save"));
    }

    [Fact]
    public void A_scene_that_loads_in_one_frame_still_shows_the_bar_running_to_its_end_before_the_fade()
    {
        using var w = new FlowWorld(Returning);
        w.AnswerLoad();
        w.Settle();
        // Makes the background load as short as it can be, so the bar has most of its way still to
        // go when the scene arrives.
        w.H.Engine.Scenes.BackgroundLoadFrames = 1;
        w.Loader.LoadScene("Other", false);
        var seen = new List<(float Bar, float Alpha)>();
        bool arrived = false;
        w.H.Engine.Scenes.SceneLoaded += _ => arrived = true;
        for (int i = 0; i < 300 && w.Loader.ChangingScene; i++)
        {
            w.H.Step();
            // Only frames after the new scene has loaded are recorded; what the bar did before
            // that is not under test.
            if (arrived) seen.Add((w.Loader.loadingBar.FillAmount, w.Loader.canvasGroup.Alpha));
        }
        Assert.NotEmpty(seen);
        // Opaque while the bar fills from where the load left it, then the fade.
        var filling = seen.TakeWhile(s => s.Bar < 1f).ToList();
        Assert.True(filling.Count >= 5, $"the bar filled over {filling.Count} frames");
        Assert.All(filling, s => Assert.Equal(1f, s.Alpha));
        // Equal to its own sorted copy, so the bar never runs backwards.
        Assert.True(filling.Select(s => s.Bar).SequenceEqual(filling.Select(s => s.Bar).Order()));
        // In the first frame that is no longer opaque the bar must already be full.
        Assert.Equal(1f, seen.First(s => s.Alpha < 1f).Bar);
        Assert.False(w.Loader.sceneLoading.ActiveSelf);
    }

    [Fact]
    public void The_advert_waiting_screen_is_the_loaders_spinner()
    {
        using var w = new FlowWorld(Returning);
        // The cloud load can stay unanswered, because the persistent managers already exist in the
        // start-up scene.
        AdsManager.Require(w.H.Engine).ShowWaitingScreen();
        Assert.True(w.Loader.loadingScreen.ActiveSelf);
        AdsManager.Require(w.H.Engine).HideWaitingScreen();
        Assert.False(w.Loader.loadingScreen.ActiveSelf);
        // Once showing is disallowed, a request for the spinner leaves it hidden.
        w.Loader.SetAllowShowScene(false);
        w.Loader.ShowLoadingScreen();
        Assert.False(w.Loader.loadingScreen.ActiveSelf);
    }

    [Fact]
    public void Escape_at_home_asks_before_quitting_and_quitting_saves()
    {
        using var w = new FlowWorld(Returning);
        w.AnswerLoad();
        w.Settle();
        var popUps = PopUpManager.Require(w.H.Engine);
        // A player without experience first sees the tutorial: Escape closes it, and asks nothing.
        w.H.PressKey(Key.Escape);
        // Half a second is allowed for the panel to close before the next key, which would
        // otherwise reach it again.
        w.H.StepSeconds(0.5f);
        Assert.False(popUps.popUp.ActiveSelf);
        w.H.PressKey(Key.Escape);
        Assert.True(popUps.popUp.ActiveSelf);
        Assert.False(w.H.Engine.QuitRequested);

        // A second Escape closes the question; a third asks again and accepting leaves.
        w.H.PressKey(Key.Escape);
        w.H.StepSeconds(0.5f);
        Assert.False(popUps.popUp.ActiveSelf);
        w.H.PressKey(Key.Escape);
        popUps.acceptButton.onClick.Invoke();
        Assert.True(w.H.Engine.QuitRequested);
        // The question was opened twice and accepted once, and only the accepted quit saves.
        Assert.Single(w.Sdk.Of("save"));
    }

    /// <summary>
    /// With a null scene the map one step on is locked and the game has to stay at home. The mode
    /// is expected to be kept in that case as well.
    /// </summary>
    [Theory]
    [InlineData("Royale", 0, "MapDay", GAME_MODE.ROYALE)]
    [InlineData("AllVsAll", 0, "MapDay", GAME_MODE.ALL)]
    [InlineData("AllVsAll", 1, null, GAME_MODE.ALL)]
    public void The_home_screen_starts_the_chosen_mode_on_an_owned_map_and_not_on_a_locked_one(string mode, int nextMaps, string? scene, GAME_MODE chosen)
    {
        using var w = new FlowWorld(Returning);
        w.AnswerLoad();
        w.Settle();
        // Searches the active scene on each call, so a button is found as it stands after the
        // previous click.
        UiButton Button(string name) => w.H.Engine.ActiveScene!.Find(name)!.GetComponent<UiButton>()!;
        Button(mode).onClick.Invoke();
        for (int i = 0; i < nextMaps; i++) Button("NextMap").onClick.Invoke();
        var scene0 = w.H.Engine.ActiveScene!;
        if (scene == null)
        {
            // A locked map shows no play button, and a stale call to play it starts nothing either.
            Assert.Null(scene0.Find("Play"));
            scene0.Find("Home")!.GetComponent<Gunfray.Menus.HomeUIController>()!.PrepareGame();
        }
        else Button("Play").onClick.Invoke();
        w.Settle();
        Assert.Equal(scene ?? SceneLoader.HomeScene, w.Active);
        Assert.Equal(chosen, w.GM.GetGameMode());
        // Touch particles are on at home and off in a match, so they stay enabled exactly when no
        // scene was started.
        Assert.Equal(scene != null, !w.Loader.touchParticles!.Enabled);
    }
}
