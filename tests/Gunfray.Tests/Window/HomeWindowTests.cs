/*
 * Takes one keyboard session through the built game and then checks what it left behind. The test
 * seeds a data folder, writes a bash script that starts the game and presses its keys, runs that
 * script under Xvfb, and afterwards reads the game's log, the screenshots and the stored progress.
 * Seeding, the game and the final checks share only the data folder, and each opens it after the
 * one before has finished with it. Backend requests go through Await, which turns their callbacks
 * into steps that run one after another.
 */
using Gunfray.Core;
using Gunfray.Services;
using Gunfray.State;
using Gunfray.Tests.Headless;

namespace Gunfray.Tests.Window;

/// <summary>
/// The home screen in the real window, driven by the keyboard alone through xdotool: a returning player
/// with exactly the price of a map buys it, opens customization and selects an owned skin, then leaves.
/// Every step waits for the game's own log line. The screenshots of each screen are kept in the test's
/// output folder (window-shots/home under the test binaries).
/// </summary>
[Collection(WindowCollection.Name)]
public class HomeWindowTests
{
    /// <summary>
    /// Both the balance given to the seeded player and the price the map must have. The purchase
    /// therefore leaves exactly 150 - 150 = 0, which the test checks at the end.
    /// </summary>
    const int Sacs = 150;

    /// <summary>
    /// The script's exit code carries the verdict: a wait that never sees its line exits 3, and
    /// otherwise the closing "wait $app" hands on the game's own code.
    /// </summary>
    [DrivenWindowFact]
    public void A_player_buys_a_map_and_selects_a_skin_with_the_keyboard()
    {
        using var dir = new WindowRun.TempDir("gunfray-home-");
        var shots = Path.Combine(AppContext.BaseDirectory, "window-shots", "home");
        Directory.CreateDirectory(shots);
        // Pictures of an earlier run are removed first, so the existence checks at the end can be
        // met only by this run.
        foreach (var old in Directory.GetFiles(shots, "*.png")) File.Delete(old);
        int cost = SeedReturningPlayer(dir["data"]);
        // Ties the constant to the game's own cost table: if the price changes, the test stops
        // here and not halfway through the key presses.
        Assert.Equal(Sacs, cost);

        var log = dir["game.log"];
        var script = dir["drive.sh"];
        // In this raw string only double braces are filled in by C#, so bash keeps its single
        // ones. waitfor counts matching lines in the log from its start, so a line expected again
        // needs its total as second argument: the return to the first mode waits for "Focus:
        // AllVsAll" 2. It polls 1200 times at 0.05 s, about a minute, and gives up early if the
        // game has died. Carriage returns are stripped because bash would read them as part of the
        // commands.
        File.WriteAllText(script, $$"""
            #!/bin/bash
            data="{{dir["data"]}}"
            dotnet "{{WindowRun.DesktopDll()}}" --data-dir "$data" --ads editor --log-layout > "{{log}}" 2>&1 & app=$!
            waitfor() { for i in $(seq 1 1200); do [ "$(grep -c "$1" "{{log}}")" -ge "${2:-1}" ] && { echo "$(date +%T.%N) saw $1"; return 0; }; kill -0 $app 2>/dev/null || break; sleep 0.05; done; echo "never saw: $1"; kill $app; exit 3; }
            # Keys are held for a few frames, as a finger would: the game reads them once a frame.
            press() { xdotool keydown $1 sleep 0.1 keyup $1; }
            {{WindowRun.LayoutFunctions}}
            shot=0
            snap() { shot=$((shot+1)); xdotool keydown F12 sleep 0.8 keyup F12; waitfor "Screenshot written" $shot; mv "$(ls -t "$data"/screenshot-*.png | head -1)" "{{shots}}/$1.png"; }
            wid=$(xdotool search --sync --name '^Gunfray$' | head -1)
            waitfor "Scene 'HomeFM' shown"
            # The keyboard goes to the window under the pointer (there is no window manager).
            xdotool mousemove --window "$wid" 640 8
            # Each key waits for the focus it moves: a slow frame would fold two quick presses into one.
            press Down
            waitfor "Focus: AllVsAll"
            snap home
            press Return
            waitfor "Panel 'PrepareGamePanel' shown"
            waitfor "Focus: Play"
            snap prepare
            # From the play button the difficulty is above, stepped along with the arrows, and the map arrows above it
            # (to the play button's right is the sacs offer).
            press Up
            waitfor "Focus: Difficulty"
            press Left
            waitfor "Home: difficulty EASY"
            press Up
            waitfor "Focus: PreviousMap"
            press Right
            waitfor "Focus: NextMap"
            press Return
            waitfor "Home: map NUKETOWN"
            snap prepare-locked
            # Tab walks the panel in reading order: the arrow, the boost offer, the difficulty, the sacs offer, then the buy button.
            press Tab
            waitfor "Focus: Watch"
            press Tab
            waitfor "Focus: Difficulty" 2
            press Tab
            waitfor "Focus: Offer"
            press Tab
            waitfor "Focus: BuyMap"
            press Return
            waitfor "Home: bought map NUKETOWN"
            snap prepare-bought
            press Escape
            waitfor "Panel 'PrepareGamePanel' closed"
            # The focus goes back to the first mode; customization is to its left.
            waitfor "Focus: AllVsAll" 2
            press Left
            waitfor "Focus: Customize"
            press Return
            waitfor "Panel 'CustomizationPanel' shown"
            # The focus starts on the selected skin's tile; two to the right is another owned skin.
            waitfor "Focus: Skin0"
            snap customization
            press Right
            waitfor "Focus: Skin1"
            press Right
            waitfor "Focus: Skin2"
            press Return
            waitfor "Skins: selected skin 2 of model 0"
            snap customization-selected
            press Escape
            waitfor "Panel 'CustomizationPanel' closed"
            press Escape
            waitfor "Prompt: "
            clickw "{{log}}" Accept
            wait $app
            """.Replace("\r", ""));
        // ALSA is pointed at a file in the test's own folder, so the machine's main sound
        // configuration does not affect the run. The file is written before Xvfb starts the game.
        var env = new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = dir["no-alsa.conf"] };
        File.WriteAllText(dir["no-alsa.conf"], "");
        var (code, output) = WindowRun.Xvfb(["bash", script], TimeSpan.FromMinutes(3), env);
        // The log is missing if the script failed before starting the game; empty text then lets
        // the next assertion report the exit code and the script's output.
        var game = File.Exists(log) ? File.ReadAllText(log) : "";
        Assert.True(code == 0, $"the drive ended with {code}: {output}\n--- game ---\n{game}");

        // Shows that the game loaded the seeded progress, and did not start a fresh player.
        Assert.Contains($"Home: level 2, 500 XP, {Sacs} sacs.", game);
        Assert.Contains("Quit from the home screen.", game);
        // These are the names the script passes to snap; a picture added or renamed there must
        // change here too.
        foreach (var name in new[] { "home", "prepare", "prepare-locked", "prepare-bought", "customization", "customization-selected" })
            Assert.True(File.Exists(Path.Combine(shots, name + ".png")), name);

        // What the player did was saved: the next load finds the map owned, no sacs left and the skin chosen.
        var saved = LoadSaved(dir["data"]);
        Assert.True(saved.IsMapUnlocked(MAPS.NUKETOWN));
        Assert.Equal(0, saved.GetSacs());
        Assert.Equal(2, saved.GetSkinForModel(0));
        // The difficulty is the preferences', not the save's: the next run finds Easy there.
        using var prefs = new GameStateFixture(dir["data"]);
        Assert.Equal(MATCH_DIFFICULTY.EASY, DifficultyChoice.Get(prefs.Engine.Preferences));
    }

    /// <summary>
    /// Makes the data folder of a returning player, as a first run would have left it: an account with a
    /// name on the embedded backend, holding progress at level 2 with the price of the second map in sacs.
    /// </summary>
    static int SeedReturningPlayer(string data)
    {
        // Disposed on return, before the game opens the same folder.
        using var f = new GameStateFixture(data);
        var player = f.GM.GetPlayerData();
        player.AddExperience(500);
        player.AddSacs(Sacs);
        // Built only after the experience and the sacs have been added, since this is the state
        // that gets uploaded.
        var save = new SaveData { spd = new SerializablePlayerData(player), ss = new SerializableSettings(f.GM.GetSettings()) };
        using var sdk = new EmbeddedBackendSdk(f.Engine);
        // Uses the device identifier that LoadSaved logs in with later, so both reach the same
        // account. The name and the progress are sent only once this login has answered. An error
        // throws with the backend's own text, so it is not mistaken for a missing answer.
        Await(f, done => sdk.LoginWithDevice(new DeviceLoginRequest(f.Engine.Device.UniqueIdentifier, f.Engine.Device.Model, true, true), _ => done(), e => throw new InvalidOperationException(e.ToString())));
        Await(f, done => sdk.UpdateUserTitleDisplayName("Bea", _ => done(), e => throw new InvalidOperationException(e.ToString())));
        var entry = new Dictionary<string, string> { [CloudSaveData.PlayerKey] = Gunfray.Core.LocalSaveStore.ToJson(CloudSaveData.PlayerProgress.From(save)) };
        Await(f, done => sdk.UpdateUserData(entry, done, e => throw new InvalidOperationException(e.ToString())));
        // The price is looked up by the map's enum number and returned for the caller to compare
        // with its constant.
        return f.GM.mapCost.cost[(int)MAPS.NUKETOWN];
    }

    /// <summary>
    /// Reads the progress back through a new fixture and a new login, so the result comes from what
    /// was stored and not from anything the test still holds in memory.
    /// </summary>
    static PlayerData LoadSaved(string data)
    {
        using var f = new GameStateFixture(data);
        using var sdk = new EmbeddedBackendSdk(f.Engine);
        Await(f, done => sdk.LoginWithDevice(new DeviceLoginRequest(f.Engine.Device.UniqueIdentifier, f.Engine.Device.Model, false, true), _ => done(), e => throw new InvalidOperationException(e.ToString())));
        string? json = null;
        Await(f, done => sdk.GetUserData([CloudSaveData.PlayerKey], d =>
        {
            // Set before done() is called, so json is filled by the time Await returns; the parse
            // below relies on that.
            json = d[CloudSaveData.PlayerKey].Value;
            done();
        }, e => throw new InvalidOperationException(e.ToString())));
        Assert.True(CloudSaveData.TryParse(json!, out var progress, out var why), why);
        f.GM.RebuildFrom(progress.ToSaveData());
        return f.GM.GetPlayerData();
    }

    /// <summary>Runs a request and steps the engine until its answer arrives (ten seconds at most).</summary>
    internal static void Await(GameStateFixture f, Action<Action> request)
    {
        // The flag is set by the callback, whether it runs inside the request itself or during a
        // later engine step. Since the method returns only after the answer, callers can write
        // dependent requests one below the other.
        bool answered = false;
        request(() => answered = true);
        Assert.True(f.Engine.StepUntil(() => answered, TimeSpan.FromSeconds(10), TimeSpan.FromMilliseconds(5)), "the embedded backend did not answer");
    }
}
