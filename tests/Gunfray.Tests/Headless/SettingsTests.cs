/*
 * Covers how Settings gets its values and whom it tells. A new player's settings come from a
 * culture, a returning player's from a SerializableSettings record, and the setters clamp or
 * invert their input before raising an event. Restoring is the quiet path: it falls back on an
 * unknown language or control scheme but raises nothing.
 */
using System.Globalization;
using Gunfray.Core;
using Gunfray.Match;

namespace Gunfray.Tests.Headless;

public class SettingsTests
{
    [Theory]
    [InlineData("es-ES", 1, "Spanish")]
    [InlineData("es-MX", 1, "Spanish")]
    [InlineData("en-GB", 0, "English")]
    [InlineData("fr-FR", 0, "English")]
    [InlineData("", 0, "English")]
    public void A_new_player_starts_in_the_device_language_when_it_is_offered(string culture, int index, string name)
    {
        // The region doesn't matter for Spanish, as es-ES and es-MX both give index 1. A language
        // that isn't offered, such as fr-FR, gives index 0, English.
        var s = new Settings(CultureInfo.GetCultureInfo(culture));
        Assert.Equal(index, s.GetSelectedLanguage());
        Assert.Equal(name, s.GetLanguageString());
        Assert.Equal((0.75f, false, false, true, true, CONTROL_TYPE.ONE_HANDED),
            (s.GetVolume(), s.GetMuteSFX(), s.GetMuteMusic(), s.GetNotifSubscription(), s.GetVibrate(), s.GetControlType()));
        Assert.Equal(2, s.GetLanguageCount());
    }

    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.3f, 0.3f)]
    public void Volume_is_clamped_and_announced(float asked, float stored)
    {
        var s = new Settings(CultureInfo.InvariantCulture);
        // Starts as null, not 0, so the -0.2 case, which is stored as 0, still fails if no event
        // arrives.
        float? heard = null;
        s.onVolumeChanged += v => heard = v;
        s.SetVolume(asked);
        Assert.Equal(stored, s.GetVolume());
        // Listeners get the clamped value: asking for 1.5 announces 1.
        Assert.Equal(stored, heard);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_sound_switches_store_the_opposite_mute_state(bool switchOn, bool muted)
    {
        var s = new Settings(CultureInfo.InvariantCulture);
        var heard = new List<(string, bool)>();
        s.onMuteSFX += b => heard.Add(("sfx", b));
        s.onMuteMusic += b => heard.Add(("music", b));
        // The argument is the state of the switch, not of the mute: true means sound on, so false
        // is stored and announced.
        s.ToggleMuteSFX(switchOn);
        s.ToggleMuteMusic(switchOn);
        Assert.Equal((muted, muted), (s.GetMuteSFX(), s.GetMuteMusic()));
        // Comparing the whole list also proves that each toggle raises only its own event, once.
        Assert.Equal([("sfx", muted), ("music", muted)], heard);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 0)]
    [InlineData(7, 0)]
    [InlineData(-1, 0)]
    public void A_stored_language_index_outside_the_list_restores_as_English(int stored, int restored)
    {
        // With two languages the valid indexes are 0 and 1, so 2 is the first one past the end.
        var s = new Settings(new SerializableSettings { language = stored });
        Assert.Equal(restored, s.GetSelectedLanguage());
    }

    [Fact]
    public void A_restore_keeps_every_value_and_raises_nothing()
    {
        int events = 0;
        // Generic so that one counter fits events carrying a bool, a float or a string.
        void Any<T>(T _) => events++;
        // Listeners of the game state's records, there before the restored one joins them.
        var listeners = new Settings.SettingsEvents();
        listeners.onMuteSFX += Any;
        listeners.onMuteMusic += Any;
        listeners.onVolumeChanged += Any;
        listeners.onNotifSwitched += Any;
        listeners.onLanguageChanged += Any;
        // The values differ from a new player's defaults wherever that matters, so a field that
        // was skipped would show. Volume 1.25 lies above the limit SetVolume applies, and must
        // come back as it was stored, not as 1. The initializer assigns Events after the
        // constructor has run.
        var s = new Settings(new SerializableSettings
        {
            language = 1, volume = 1.25f, sfxMuted = true, musicMuted = false, notifSubscribed = false, ct = 2, vibrate = false,
        }) { Events = listeners };
        Assert.Equal(0, events);
        Assert.Equal((1, 1.25f, true, false, false, CONTROL_TYPE.TWO_FIRE_ON_UP, false),
            (s.GetSelectedLanguage(), s.GetVolume(), s.GetMuteSFX(), s.GetMuteMusic(), s.GetNotifSubscription(), s.GetControlType(), s.GetVibrate()));

        // The way back to a record must lose nothing either: control type TWO_FIRE_ON_UP becomes 2
        // again and the volume stays 1.25.
        var back = new SerializableSettings(s);
        Assert.Equal((1, 1.25f, true, false, false, 2, false),
            (back.language, back.volume, back.sfxMuted, back.musicMuted, back.notifSubscribed, back.ct, back.vibrate));
    }

    [Fact]
    public void A_control_scheme_this_build_does_not_know_plays_as_one_handed()
    {
        // An unknown number such as 9 must not survive as an undefined enum value, since casting
        // an int to an enum is unchecked in C#.
        Assert.Equal(CONTROL_TYPE.ONE_HANDED, new Settings(new SerializableSettings { ct = 9 }).GetControlType());
    }

    [Fact]
    public void Choosing_a_language_announces_its_name()
    {
        var s = new Settings(CultureInfo.InvariantCulture);
        string? heard = null;
        s.onLanguageChanged += l => heard = l;
        // The setter takes an index, but the event carries the name, so listeners need no lookup
        // of their own.
        s.SetSelectedLanguage(1);
        Assert.Equal("Spanish", heard);
        Assert.Equal("Spanish", s.GetLanguageString());
        Assert.True(s.IsLanguageSupported(1));
        // Checks both edges of the range: 2 equals the language count and -1 lies below the first
        // index.
        Assert.False(s.IsLanguageSupported(2));
        Assert.False(s.IsLanguageSupported(-1));
    }
}
