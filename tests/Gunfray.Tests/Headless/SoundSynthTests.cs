/*
 * Checks the synthesized sounds by measuring their samples: length, loudness, the seam of looping
 * tunes, WAV packing and repeatability. ClipIds holds the lengths in seconds and resolves names,
 * and SoundSynth turns a clip id into float samples, 16-bit samples or a WAV file. The tests share
 * no state, and each renders what it needs.
 */
using Gunfray.Core;
using Gunfray.Desktop.Sound;

namespace Gunfray.Tests.Headless;

public class SoundSynthTests
{
    /// <summary>
    /// One case for each id in Lengths, so a clip added to that table is covered without a change
    /// here.
    /// </summary>
    public static TheoryData<string> Clips() => new(ClipIds.Lengths.Keys);

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_clip_is_made_at_its_length_and_is_heard(string clip)
    {
        var s = SoundSynth.Render(clip);
        // Seconds times sample rate, rounded to a whole sample: a clip of 0.25 s has a quarter of
        // SampleRate samples.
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
        // Root mean square over the whole clip, so a single loud click that satisfies the peak
        // check is not enough.
        Assert.True(Math.Sqrt(energy / s.Length) > 0.01, $"{clip} is nearly silent");
    }

    [Theory]
    [InlineData(ClipIds.MenuMusic)]
    [InlineData(ClipIds.MatchMusic)]
    public void A_tune_lasts_half_a_minute_sounds_throughout_and_loops_without_a_step(string tune)
    {
        var s = SoundSynth.Render(tune);
        Assert.True(s.Length >= 30 * SoundSynth.SampleRate, $"{tune} lasts {s.Length / (float)SoundSynth.SampleRate:0.0} s");
        // No silent stretch: every second has something playing.
        for (int at = 0; at + SoundSynth.SampleRate <= s.Length; at += SoundSynth.SampleRate)
        {
            // Energy starts again for each whole second, so a loud passage cannot hide a silent
            // one. A remainder shorter than a second is not measured.
            double e = 0;
            for (int i = at; i < at + SoundSynth.SampleRate; i++) e += s[i] * s[i];
            Assert.True(Math.Sqrt(e / SoundSynth.SampleRate) > 0.02, $"{tune} is nearly silent at {at / SoundSynth.SampleRate} s");
        }
        // The seam is one more pair of neighbours: no larger a step than the tune makes anywhere else.
        float largest = 0;
        for (int i = 1; i < s.Length; i++) largest = MathF.Max(largest, MathF.Abs(s[i] - s[i - 1]));
        // When the tune loops, the last sample is followed by the first, so a large difference
        // here would be heard as a click.
        float seam = MathF.Abs(s[0] - s[^1]);
        Assert.True(seam <= largest && seam < 0.05f, $"{tune} jumps by {seam} from its last sample to its first (largest step inside: {largest})");
        // Compares the slope just after the seam with the slope just before it: values may meet
        // while the wave still turns sharply.
        Assert.True(MathF.Abs(s[1] - s[0] - (s[^1] - s[^2])) < 0.05f, $"{tune} bends at the seam");
    }

    [Fact]
    public void A_clip_as_a_wav_file_carries_its_samples()
    {
        var wav = SoundSynth.Wav(ClipIds.Coin);
        var pcm = SoundSynth.RenderPcm16(ClipIds.Coin);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        // In a plain 44-byte WAV header the sample rate is at byte 24 and the data size at byte
        // 40; each 16-bit sample takes two bytes.
        Assert.Equal(SoundSynth.SampleRate, BitConverter.ToInt32(wav, 24));
        Assert.Equal(pcm.Length * 2, BitConverter.ToInt32(wav, 40));
        // The last sample fills the last two bytes, so nothing may follow the data.
        Assert.Equal(pcm[^1], BitConverter.ToInt16(wav, wav.Length - 2));
    }

    [Fact]
    public void Clips_sound_the_same_on_every_start()
    {
        Assert.Equal(SoundSynth.Render(ClipIds.Explosion), SoundSynth.Render(ClipIds.Explosion));
        // Equal slices are compared because arrays of different lengths would differ whatever they
        // sound like.
        Assert.NotEqual(SoundSynth.Render(ClipIds.Gun)[..1000], SoundSynth.Render(ClipIds.Shotgun)[..1000]);
    }

    [Fact]
    public void Every_sound_the_game_plays_has_a_clip()
    {
        // Listed by hand on purpose of coverage: an id dropped from Lengths fails here, while the
        // theory over Lengths would only run one case fewer.
        string[] wanted =
        [
            ClipIds.MenuMusic, ClipIds.MatchMusic, ClipIds.Gun, ClipIds.Shotgun, ClipIds.GrenadeLauncher, ClipIds.RocketLauncher, ClipIds.Knife,
            ClipIds.Explosion, ClipIds.PickWeapon, ClipIds.PickLife, ClipIds.PickArmor, ClipIds.Coin, ClipIds.SpendSac, ClipIds.UnlockSkin,
            ClipIds.LevelUp, ClipIds.FillXP, ClipIds.Click, ClipIds.Scroll, ClipIds.PopUp, ClipIds.Error, ClipIds.Death, ClipIds.Lose,
        ];
        foreach (var id in wanted) Assert.True(ClipIds.Lengths.ContainsKey(id), id);
    }

    /// <summary>
    /// Resolve takes a short name, an alias (pickSac gives Coin) or a full id, and gives null for
    /// an unknown or empty name instead of throwing.
    /// </summary>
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
