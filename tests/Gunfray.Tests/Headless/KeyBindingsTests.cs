using Gunfray.Engine;

namespace Gunfray.Tests.Headless;

/// <summary>The player's keys: one key one action, swaps instead of doubles, the menus' keys kept, the preferences' copy read strictly.</summary>
public class KeyBindingsTests
{
    [Fact]
    public void A_key_in_use_is_swapped_and_the_texts_say_the_keys_as_bound()
    {
        var b = new KeyBindings();
        Assert.Equal("WASD", b.MoveKeys);
        Assert.Null(b.Bind(KeyAction.MoveUp, Key.I));
        Assert.Equal(KeyAction.MoveLeft, b.Bind(KeyAction.MoveUp, Key.A));
        Assert.Equal((Key.A, Key.I), (b[KeyAction.MoveUp], b[KeyAction.MoveLeft]));
        Assert.Null(b.Bind(KeyAction.Pause, Key.P)); // its own key again changes nothing
        Assert.Equal("AISD", b.MoveKeys);
        b.Bind(KeyAction.MoveRight, Key.Space);
        Assert.Equal("Keys: A/I/S/Space or arrows", b.Fill("Keys: {0} or arrows"));
        b.Reset();
        Assert.True(b.IsDefault);
    }

    [Theory]
    [InlineData(Key.Escape)]
    [InlineData(Key.Enter)]
    [InlineData(Key.Up)]
    [InlineData(Key.F11)]
    [InlineData(Key.GamepadA)]
    public void The_menus_and_the_windows_keys_cannot_be_bound(Key key)
    {
        Assert.False(KeyBindings.Bindable(key));
        Assert.Throws<ArgumentException>(() => new KeyBindings().Bind(KeyAction.MoveUp, key));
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
            p.SetString("keys.MoveUp", damage);
            Assert.True(KeyBindings.Load(p).IsDefault, damage);
        }
    }
}

/// <summary>How the sticks answer: sensitivity never pushes past the rim, an inverted aim swaps up and down, and both are kept.</summary>
public class AimSettingsTests
{
    [Fact]
    public void Sensitivity_scales_up_to_the_rim_inversion_flips_the_aim_and_the_preferences_keep_both()
    {
        Assert.Equal(new System.Numerics.Vector2(0.25f, 0f), AimSettings.Scale(new(0.5f, 0f), 50));
        Assert.Equal(1f, AimSettings.Scale(new(0.8f, 0.6f), 200).Length(), 4);
        using var h = new Harness();
        var a = AimSettings.Of(h.Engine);
        a.InvertAim = true;
        a.StickSensitivity = AimSettings.Step(a.StickSensitivity, 5);
        Assert.Equal(150, a.StickSensitivity);
        Assert.Equal(new System.Numerics.Vector2(0.3f, -0.6f), a.Aim(new(0.2f, 0.4f)));
        a.Commit(h.Engine.Preferences);
        Assert.Equal(AimSettings.MaxSensitivity, AimSettings.Step(190, 3));
        h.Engine.Services.Remove<AimSettings>();
        var back = AimSettings.Of(h.Engine);
        Assert.Equal((150, true), (back.StickSensitivity, back.InvertAim));
    }
}
