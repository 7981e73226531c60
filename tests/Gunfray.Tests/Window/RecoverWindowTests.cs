using Gunfray.Services;
using Gunfray.State;
using Gunfray.Tests.Headless;

namespace Gunfray.Tests.Window;

/// <summary>
/// A returning player whose progress stored with the account cannot be read, in the real window: the start-up
/// screen asks, the player takes this machine's save with the keyboard, and the home screen follows. The
/// screenshot of the card is kept in the test's output folder (window-shots/recover under the test binaries).
/// </summary>
[Collection(WindowCollection.Name)]
public class RecoverWindowTests
{
    const string Damaged = """{"spd":{"exp":-1312,"sacs":40}}""";

    [DrivenWindowFact]
    public void An_unreadable_cloud_entry_is_asked_about_and_this_machines_save_goes_home()
    {
        using var dir = new WindowRun.TempDir("gunfray-recover-");
        var shots = Path.Combine(AppContext.BaseDirectory, "window-shots", "recover");
        Directory.CreateDirectory(shots);
        foreach (var old in Directory.GetFiles(shots, "*.png")) File.Delete(old);
        Seed(dir["data"]);

        var log = dir["game.log"];
        var script = dir["drive.sh"];
        File.WriteAllText(script, $$"""
            #!/bin/bash
            data="{{dir["data"]}}"
            # --verbose: the last step waits for the save's debug line.
            dotnet "{{WindowRun.DesktopDll()}}" --data-dir "$data" --verbose > "{{log}}" 2>&1 & app=$!
            waitfor() { for i in $(seq 1 1200); do [ "$(grep -c "$1" "{{log}}")" -ge "${2:-1}" ] && { echo "$(date +%T.%N) saw $1"; return 0; }; kill -0 $app 2>/dev/null || break; sleep 0.05; done; echo "never saw: $1"; kill $app; exit 3; }
            press() { xdotool keydown $1 sleep 0.1 keyup $1; }
            wid=$(xdotool search --sync --name '^Gunfray$' | head -1)
            waitfor "Recover: the stored progress cannot be read"
            xdotool mousemove --window "$wid" 640 8
            xdotool keydown F12 sleep 0.8 keyup F12
            waitfor "Screenshot written"
            mv "$(ls -t "$data"/screenshot-*.png | head -1)" "{{shots}}/card.png"
            # The first key only shows the focus; Tab walks the card's two buttons.
            for i in 1 2 3; do press Tab; grep -q "Focus: Choice" "{{log}}" && break; sleep 0.3; done
            waitfor "Focus: Choice"
            press Return
            waitfor "Scene 'HomeFM' shown"
            waitfor "Data successfully Saved"
            kill $app
            wait $app
            exit 0
            """.Replace("\r", ""));
        var env = new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = dir["no-alsa.conf"] };
        File.WriteAllText(dir["no-alsa.conf"], "");
        var (code, output) = WindowRun.Xvfb(["bash", script], TimeSpan.FromMinutes(3), env);
        var game = File.Exists(log) ? File.ReadAllText(log) : "";
        Assert.True(code == 0, $"the drive ended with {code}: {output}\n--- game ---\n{game}");
        Assert.True(File.Exists(Path.Combine(shots, "card.png")));

        // The machine's save is the account's now, and the refused entry is kept, beside it and in the folder.
        var kept = Assert.Single(Directory.GetFiles(dir["data"], "Player.bad-*"));
        Assert.Equal(Damaged, File.ReadAllText(kept));
        var stored = Stored(dir["data"], Path.GetFileName(kept));
        Assert.Contains("\"exp\":700", stored[CloudSaveData.PlayerKey]);
        Assert.Equal(Damaged, stored[Path.GetFileName(kept)]);
    }

    /// <summary>A named account whose entry is damaged, and a save at 700 experience on this machine.</summary>
    static void Seed(string data)
    {
        using var f = new GameStateFixture(data);
        f.GM.GetPlayerData().AddExperience(700);
        f.GM.SaveGame(); // nobody logged in: the local file
        using var sdk = new EmbeddedBackendSdk(f.Engine);
        HomeWindowTests.Await(f, done => sdk.LoginWithDevice(new DeviceLoginRequest(f.Engine.Device.UniqueIdentifier, f.Engine.Device.Model, true, true), _ => done(), e => throw new InvalidOperationException(e.ToString())));
        HomeWindowTests.Await(f, done => sdk.UpdateUserTitleDisplayName("Cleo", _ => done(), e => throw new InvalidOperationException(e.ToString())));
        HomeWindowTests.Await(f, done => sdk.UpdateUserData(new Dictionary<string, string> { [CloudSaveData.PlayerKey] = Damaged }, done, e => throw new InvalidOperationException(e.ToString())));
    }

    static IReadOnlyDictionary<string, string> Stored(string data, string keptKey)
    {
        using var f = new GameStateFixture(data);
        using var sdk = new EmbeddedBackendSdk(f.Engine);
        HomeWindowTests.Await(f, done => sdk.LoginWithDevice(new DeviceLoginRequest(f.Engine.Device.UniqueIdentifier, f.Engine.Device.Model, false, true), _ => done(), e => throw new InvalidOperationException(e.ToString())));
        var values = new Dictionary<string, string>();
        HomeWindowTests.Await(f, done => sdk.GetUserData([CloudSaveData.PlayerKey, keptKey], d =>
        {
            foreach (var (k, v) in d) values[k] = v.Value;
            done();
        }, e => throw new InvalidOperationException(e.ToString())));
        return values;
    }
}
