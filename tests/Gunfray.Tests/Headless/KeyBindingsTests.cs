/*
 * Checks the player's key and pad bindings as bare objects, through the settings panel and in a
 * running match, together with the stick settings. Bind changes a set in memory and returns the
 * action that lost the key, if any; Commit writes the set to the preferences, and Load builds a
 * new one from them. Of gives the set an engine is using, which the panel changes, so tests call
 * Load to see what was really saved.
 */
using System.Numerics;
using Gunfray.Core;
using Gunfray.Desktop.Input;
using Gunfray.Engine;
using Gunfray.Match;
using Gunfray.Menus;
using Gunfray.State;

namespace Gunfray.Tests.Headless;

/// <summary>The player's keys: one key one action, swaps instead of doubles, the menus' keys kept, the preferences' copy read strictly.</summary>
public class KeyBindingsTests
{
    [Fact]
    public void A_key_in_use_is_swapped_and_the_texts_say_the_keys_as_bound()
    {
        var b = new KeyBindings();
        Assert.Equal("WASD", b.MoveKeys);
        Assert.Equal(KeyAction.AimUp, b.Bind(KeyAction.MoveUp, Key.I));
        Assert.Equal(KeyAction.MoveLeft, b.Bind(KeyAction.MoveUp, Key.A));
        Assert.Equal((Key.A, Key.I), (b[KeyAction.MoveUp], b[KeyAction.MoveLeft]));
        Assert.Null(b.Bind(KeyAction.Pause, Key.P)); // its own key again changes nothing
        Assert.Equal("AISD", b.MoveKeys);
        // The aim keys read W, J, K, L because AimUp got W in the first swap; both groups run up,
        // left, down, right.
        Assert.Equal("Keys: AISD, aim WJKL, fire Space", b.Fill("Keys: {0}, aim {1}, fire {2}"));
        // Fire gets D in return for Space. One key name longer than a letter puts slashes in the
        // whole group, or the names would run together.
        Assert.Equal(KeyAction.Fire, b.Bind(KeyAction.MoveRight, Key.Space));
        Assert.Equal("Keys: A/I/S/Space or arrows, fire D", b.Fill("Keys: {0} or arrows, fire {2}"));
        b.Reset();
        Assert.True(b.IsDefault);
    }

    /// <summary>
    /// GamepadX is refused for being a pad button at all; a PadBindings takes it.
    /// </summary>
    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Enter)]
    [InlineData(Key.Up)]
    [InlineData(Key.F11)]
    [InlineData(Key.GamepadX)]
    public void The_menus_and_the_windows_keys_cannot_be_bound(Key key)
    {
        Assert.False(KeyBindings.Bindable(key));
        Assert.Throws<ArgumentException>(() => new KeyBindings().Bind(KeyAction.MoveUp, key));
    }

    [Theory]
    [InlineData(Key.GamepadA)] // chooses in the menus
    [InlineData(Key.GamepadB)] // goes back
    [InlineData(Key.GamepadUp)] // moves the focus
    [InlineData(Key.Space)] // a keyboard key
    public void The_pads_menu_buttons_and_the_keyboard_cannot_take_a_pad_action(Key key)
    {
        Assert.False(PadBindings.Bindable(key));
        Assert.Throws<ArgumentException>(() => new PadBindings().Bind(PadAction.Fire, key));
    }

    [Fact]
    public void A_pad_button_in_use_is_swapped_and_comes_back_from_the_preferences()
    {
        using var h = new Harness();
        var p = h.Engine.Preferences;
        var pad = new PadBindings();
        Assert.Equal((Key.GamepadRightTrigger, Key.GamepadStart), (pad[PadAction.Fire], pad[PadAction.Pause]));
        // Pause takes the trigger and hands its own Start to Fire, so no action is left without a
        // button.
        Assert.Equal(PadAction.Fire, pad.Bind(PadAction.Pause, Key.GamepadRightTrigger));
        Assert.Equal((Key.GamepadStart, Key.GamepadRightTrigger), (pad[PadAction.Fire], pad[PadAction.Pause]));
        pad.Commit(p);
        Assert.Equal(Key.GamepadRightTrigger, PadBindings.Load(p)[PadAction.Pause]);
        // One reserved button spoils the whole set: pad.Pause still holds the valid trigger from
        // the commit, yet Load drops that too.
        p.SetString("pad.Fire", "GamepadB");
        Assert.True(PadBindings.Load(p).IsDefault);
    }

    [Fact]
    public void The_keys_come_back_from_the_preferences_and_a_damaged_set_reads_as_the_defaults()
    {
        using var h = new Harness();
        var p = h.Engine.Preferences;
        var b = new KeyBindings();
        b.Bind(KeyAction.MoveUp, Key.I);
        b.Commit(p);
        Assert.Equal(Key.I, KeyBindings.Load(p)[KeyAction.MoveUp]);

        foreach (var damage in new[] { "Escape", "NoSuchKey", "S" }) // reserved, unknown, doubled with Move down
        {
            // The other entries stay as committed, so S clashes with the stored MoveDown.
            p.SetString("keys.MoveUp", damage);
            Assert.True(KeyBindings.Load(p).IsDefault, damage);
        }
    }

    [Fact]
    public void The_controls_panel_binds_the_next_pad_button_keeps_A_for_the_menus_swaps_and_resets()
    {
        using var h = new Harness();
        h.Load(scene => SettingsBuilder.Build(scene));
        var panel = h.Scene.FindObjectOfType<KeyBindingsPanel>(includeInactive: true)!;
        panel.OpenThis();
        h.Step();
        var pad = PadBindings.Of(h.Engine);
        var texts = GameManager.LocalizationOf(h.Engine);

        // Listen waits for one press of the right device: others are ignored, a reserved button is
        // refused with a message and the wait goes on, and a button in use is swapped and ends it.
        panel.Listen(PadAction.Pause);
        Assert.Equal(texts.GetString("Keys.PressButton"), panel.padTexts[(int)PadAction.Pause].Text);
        h.PressKey(Key.Space); // a key is no pad button: still waiting
        h.PressKey(Key.GamepadA);
        Assert.True(panel.IsWaiting);
        Assert.Equal(texts.GetString("Keys.PadReserved"), panel.messageText.Text);
        h.PressKey(Key.GamepadRightTrigger);
        Assert.False(panel.IsWaiting);
        Assert.Equal((Key.GamepadStart, Key.GamepadRightTrigger), (pad[PadAction.Fire], pad[PadAction.Pause]));
        Assert.Equal(string.Format(System.Globalization.CultureInfo.CurrentCulture, texts.GetString("Keys.Swapped"), "RT", texts.GetString("Pad.Fire"), "Start"), panel.messageText.Text);
        // The test calls no Commit, so a loaded set with the new button shows that the panel saves
        // by itself.
        Assert.Equal("GamepadRightTrigger", PadBindings.Load(h.Engine.Preferences)[PadAction.Pause].ToString());

        panel.Listen(PadAction.Fire);
        // Going back ends the wait, so GamepadY then binds nothing and Fire keeps Start from the
        // swap above.
        panel.OnBack(); // B or Escape: left as it was
        h.PressKey(Key.GamepadY);
        Assert.Equal(Key.GamepadStart, pad[PadAction.Fire]);

        panel.Listen(KeyAction.Fire);
        h.PressKey(Key.GamepadY); // no key: still waiting for one
        h.PressKey(Key.F);
        Assert.Equal(Key.F, KeyBindings.Of(h.Engine)[KeyAction.Fire]);
        panel.ResetKeys();
        Assert.True(pad.IsDefault && KeyBindings.Of(h.Engine).IsDefault);
        Assert.True(PadBindings.Load(h.Engine.Preferences).IsDefault);

        // A key whose cap carries a word reads in the player's language, on its button and in the texts.
        texts.Initialize(h.Engine.Resources.Directory, h.Engine.Log);
        texts.SelectedLanguage = () => "Spanish";
        // The second Listen replaces the first: Fire keeps Space and shows its name again, now in
        // Spanish, and LeftShift goes to MoveUp.
        panel.Listen(KeyAction.Fire);
        panel.Listen(KeyAction.MoveUp);
        h.PressKey(Key.LeftShift);
        Assert.Equal(("Espacio", "Mayús izq."), (panel.keyTexts[(int)KeyAction.Fire].Text, panel.keyTexts[(int)KeyAction.MoveUp].Text));
        Assert.Equal("Mayús izq./A/S/D, Espacio", ControlTexts.Fill(h.Engine, "{0}, {2}"));
    }

    [Fact]
    public void A_set_kept_before_the_aiming_keys_existed_keeps_its_keys_and_the_new_actions_take_free_ones()
    {
        using var h = new Harness();
        var p = h.Engine.Preferences;
        // The stored keys are the defaults of the aim keys and of Fire, which have no entry here.
        // A missing entry is not damage: Load keeps the stored keys and must find unused ones for
        // the rest.
        foreach (var (action, key) in new[] { ("MoveUp", "I"), ("MoveDown", "K"), ("MoveLeft", "J"), ("MoveRight", "L"), ("Pause", "Space") })
            p.SetString("keys." + action, key);
        var b = KeyBindings.Load(p);
        Assert.Equal("IJKL", b.MoveKeys);
        Assert.Equal(Key.Space, b[KeyAction.Pause]);
        var all = Enum.GetValues<KeyAction>().Select(a => b[a]).ToArray();
        Assert.Equal(all.Length, all.Distinct().Count());
        Assert.All(all, k => Assert.True(KeyBindings.Bindable(k)));
    }
}

/// <summary>How the sticks answer: sensitivity never pushes past the rim, an inverted aim swaps up and down, and both are kept.</summary>
public class AimSettingsTests
{
    [Fact]
    public void Sensitivity_scales_up_to_the_rim_inversion_flips_the_aim_and_the_preferences_keep_both()
    {
        // Sensitivity is a percentage, so 0.5 at 50 gives 0.25. The stick (0.8, 0.6) has length 1
        // already; 200 would make it 2, and it is cut back to 1.
        Assert.Equal(new System.Numerics.Vector2(0.25f, 0f), AimSettings.Scale(new(0.5f, 0f), 50));
        Assert.Equal(1f, AimSettings.Scale(new(0.8f, 0.6f), 200).Length(), 4);
        using var h = new Harness();
        var a = AimSettings.Of(h.Engine);
        a.InvertAim = true;
        a.StickSensitivity = AimSettings.Step(a.StickSensitivity, 5);
        Assert.Equal(150, a.StickSensitivity);
        // At 150 percent 0.2 becomes 0.3 and 0.4 becomes 0.6; inversion then changes the sign of Y
        // alone.
        Assert.Equal(new System.Numerics.Vector2(0.3f, -0.6f), a.Aim(new(0.2f, 0.4f)));
        a.Commit(h.Engine.Preferences);
        Assert.Equal(AimSettings.MaxSensitivity, AimSettings.Step(190, 3));
        // Without the removal, Of could hand back the same object and the check would pass on
        // values that were never saved.
        h.Engine.Services.Remove<AimSettings>();
        var back = AimSettings.Of(h.Engine);
        Assert.Equal((150, true), (back.StickSensitivity, back.InvertAim));
    }
}

/// <summary>
/// The keyboard's aim and fire keys and a rebound pad button in a match on the default path, fed through the
/// desktop's input as a window would: a pad set before a relaunch fires with its new button, not the old one.
/// </summary>
public class DeviceBindingsMatchTests
{
    [Fact]
    public void After_a_relaunch_the_rebound_pad_button_and_the_fire_and_aim_keys_steer_the_player()
    {
        using var dir = new Gunfray.Tests.Window.WindowRun.TempDir("gunfray-pad-");
        // The first harness is disposed before the second opens the folder, so the new button can
        // reach the match only through the saved preferences.
        using (var first = new Harness(dataDirectory: dir.Path))
        {
            var pad = PadBindings.Of(first.Engine);
            pad.Bind(PadAction.Fire, Key.GamepadX);
            pad.Commit(first.Engine.Preferences);
        }
        using var w = new PauseTests.PauseWorld(dir.Path, m => GameManager.Of(m.H.Engine)!.GetSettings().SetControlType(CONTROL_TYPE.TWO_FIRE_ON_DRAG));
        var desktop = new DesktopInput(w.H.Engine);
        var player = w.H.Engine.ActiveScene!.FindObjectOfType<Player>()!;
        w.H.StepSeconds(7f); // past the countdown
        int shots = 0;
        player.GetWeapon().SetOnWeaponFireAction(_ => shots++);
        // Holds the keys for 60 steps and returns the shots fired, including those in the 30 steps
        // after release. The enum's order tells the devices apart: values from GamepadUp on go
        // into the pad's reading, lower ones are pressed on the keyboard.
        int Hold(params Key[] held)
        {
            int before = shots;
            var pad = new PadReading(Vector2.Zero, Vector2.Zero, held.Where(k => k >= Key.GamepadUp).ToHashSet());
            foreach (var k in held.Where(k => k < Key.GamepadUp)) w.H.Input.PressKey(k);
            for (int i = 0; i < 60; i++)
            {
                desktop.Feed(pad, yaw: 0f);
                w.H.Step();
            }
            foreach (var k in held.Where(k => k < Key.GamepadUp)) w.H.Input.ReleaseKey(k);
            // The empty reading lets go of the pad's buttons, and the steps after it keep one hold
            // from running into the next.
            desktop.Feed(PadReading.None, yaw: 0f);
            w.H.Step(30);
            return shots - before;
        }

        Assert.Equal(0, Hold(Key.GamepadRightTrigger)); // the old fire button
        Assert.True(Hold(Key.GamepadX) > 0);
        Assert.True(Hold(Key.Space) > 0);
        // The aiming keys turn the player to where they point on the ground and fire on the way.
        Assert.True(Hold(Key.K) > 0);
        // K aims down and L right by default, which at yaw 0 is -Z and +X. Forward has length 1,
        // so 0.9 allows about 26 degrees off.
        Assert.True(player.Transform.Forward.Z < -0.9f, player.Transform.Forward.ToString());
        Assert.True(Hold(Key.L) > 0);
        Assert.True(player.Transform.Forward.X > 0.9f, player.Transform.Forward.ToString());
    }
}
