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
