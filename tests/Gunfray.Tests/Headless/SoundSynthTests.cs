using Gunfray.Core;
using Gunfray.Desktop.Sound;

namespace Gunfray.Tests.Headless;

public class SoundSynthTests
{
    public static TheoryData<string> Clips() => new(ClipIds.Lengths.Keys);

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_clip_is_made_at_its_length_and_is_heard(string clip)
    {
        var s = SoundSynth.Render(clip);
        Assert.Equal((int)MathF.Round(ClipIds.Lengths[clip] * SoundSynth.SampleRate), s.Length);
        double energy = 0;
        float peak = 0;
        foreach (var v in s)
        {
            Assert.False(float.IsNaN(v));
            energy += v * v;
            peak = MathF.Max(peak, MathF.Abs(v));
        }
        Assert.InRange(peak, 0.3f, 1f);
        Assert.True(Math.Sqrt(energy / s.Length) > 0.01, $"{clip} is nearly silent");
    }

    [Fact]
    public void Clips_sound_the_same_on_every_start()
    {
        Assert.Equal(SoundSynth.Render(ClipIds.Explosion), SoundSynth.Render(ClipIds.Explosion));
        Assert.NotEqual(SoundSynth.Render(ClipIds.Gun)[..1000], SoundSynth.Render(ClipIds.Shotgun)[..1000]);
    }

    [Fact]
    public void Every_sound_the_game_plays_has_a_clip()
    {
        string[] wanted =
        [
            ClipIds.MenuMusic, ClipIds.MatchMusic, ClipIds.Gun, ClipIds.Shotgun, ClipIds.GrenadeLauncher, ClipIds.RocketLauncher, ClipIds.Knife,
            ClipIds.Explosion, ClipIds.PickWeapon, ClipIds.PickLife, ClipIds.PickArmor, ClipIds.Coin, ClipIds.SpendSac, ClipIds.UnlockSkin,
            ClipIds.LevelUp, ClipIds.FillXP, ClipIds.Click, ClipIds.Scroll, ClipIds.PopUp, ClipIds.Error, ClipIds.Death, ClipIds.Lose,
        ];
        foreach (var id in wanted) Assert.True(ClipIds.Lengths.ContainsKey(id), id);
    }

    [Theory]
    [InlineData("gun", ClipIds.Gun)]
    [InlineData("death", ClipIds.Death)]
    [InlineData("grenadeLauncher", ClipIds.GrenadeLauncher)]
    [InlineData("rocketLauncher", ClipIds.RocketLauncher)]
    [InlineData("pickSac", ClipIds.Coin)]
    [InlineData(ClipIds.MenuMusic, ClipIds.MenuMusic)]
    [InlineData("kazoo", null)]
    [InlineData("", null)]
    public void Short_names_and_aliases_play_their_clip(string name, string? clip) => Assert.Equal(clip, ClipIds.Resolve(name));

    [Fact]
    public void An_unknown_clip_is_an_error_that_names_it()
    {
        var e = Assert.Throws<ArgumentException>(() => SoundSynth.Render("sfx.kazoo"));
        Assert.Contains("sfx.kazoo", e.Message);
    }
}
