using Gunfray.Engine;
using System.Globalization;

namespace Gunfray.Core;

/// <summary>The player's preferences. The events are class-wide, so listeners survive record swaps.</summary>
public sealed class Settings
{
    // The class-wide notifications belong to the engine they are used in (see EngineSingletons).
    sealed class ClassEvents
    {
        public Action<bool>? onMuteSFX;
        public Action<bool>? onMuteMusic;
        public Action<bool>? onNotifSwitched;
        public Action<float>? onVolumeChanged;
        public Action<string>? onLanguageChanged;
    }

    static ClassEvents Notices => EngineSingletons.Ambient.Of<ClassEvents>();

    public const float DefaultVolume = 0.75f;

    static readonly string[] Languages = ["English", "Spanish"];

    int selectedLanguage;
    public readonly IReadOnlyList<string> supportedLanguages = Languages;
    float volume = DefaultVolume;
    bool _muteSFX;
    bool _muteMusic;
    bool _notifSubscribed = true;
    CONTROL_TYPE controlType = CONTROL_TYPE.ONE_HANDED;
    bool vibrate = true;

    public static event Action<bool>? onMuteSFX
    {
        add => Notices.onMuteSFX += value;
        remove => Notices.onMuteSFX -= value;
    }
    public static event Action<bool>? onMuteMusic
    {
        add => Notices.onMuteMusic += value;
        remove => Notices.onMuteMusic -= value;
    }
    public static event Action<bool>? onNotifSwitched
    {
        add => Notices.onNotifSwitched += value;
        remove => Notices.onNotifSwitched -= value;
    }
    public static event Action<float>? onVolumeChanged
    {
        add => Notices.onVolumeChanged += value;
        remove => Notices.onVolumeChanged -= value;
    }
    public static event Action<string>? onLanguageChanged
    {
        add => Notices.onLanguageChanged += value;
        remove => Notices.onLanguageChanged -= value;
    }

    /// <summary>Defaults for the interface language of this machine.</summary>
    public Settings() : this(CultureInfo.CurrentUICulture) { }

    /// <summary>Defaults for a device whose interface language is <paramref name="deviceLanguage"/>.</summary>
    public Settings(CultureInfo deviceLanguage) => selectedLanguage = LanguageIndexOf(deviceLanguage);

    /// <summary>Restores a stored record; raises nothing (listeners re-read the new record).</summary>
    public Settings(SerializableSettings s)
    {
        selectedLanguage = s.language >= 0 && s.language < Languages.Length ? s.language : 0;
        volume = s.volume;
        _muteMusic = s.musicMuted;
        _muteSFX = s.sfxMuted;
        _notifSubscribed = s.notifSubscribed;
        // A scheme this build doesn't know (a newer file) plays with the default one.
        controlType = Enum.IsDefined((CONTROL_TYPE)s.ct) ? (CONTROL_TYPE)s.ct : CONTROL_TYPE.ONE_HANDED;
        vibrate = s.vibrate;
    }

    /// <summary>Index of the device language among the supported ones; English for any other.</summary>
    public static int LanguageIndexOf(CultureInfo culture)
    {
        for (var c = culture; !string.IsNullOrEmpty(c.Name); c = c.Parent)
        {
            if (c.TwoLetterISOLanguageName == "es") return 1;
            if (c.TwoLetterISOLanguageName == "en") return 0;
        }
        return 0;
    }

    public float GetVolume() => volume;

    public void SetVolume(float v)
    {
        volume = Math.Clamp(v, 0f, 1f);
        Notices.onVolumeChanged?.Invoke(volume);
    }

    public bool GetMuteSFX() => _muteSFX;

    public bool GetMuteMusic() => _muteMusic;

    /// <summary><paramref name="v"/> is the sound-on switch: on means unmuted.</summary>
    public void ToggleMuteSFX(bool v)
    {
        _muteSFX = !v;
        Notices.onMuteSFX?.Invoke(_muteSFX);
    }

    public void ToggleMuteMusic(bool v)
    {
        _muteMusic = !v;
        Notices.onMuteMusic?.Invoke(_muteMusic);
    }

    public bool GetNotifSubscription() => _notifSubscribed;

    public void ToggleNotifications(bool v)
    {
        _notifSubscribed = v;
        Notices.onNotifSwitched?.Invoke(v);
    }

    public bool GetVibrate() => vibrate;

    public void ToggleVibration(bool v) => vibrate = v;

    public CONTROL_TYPE GetControlType() => controlType;

    public void SetControlType(CONTROL_TYPE c) => controlType = c;

    public int GetSelectedLanguage() => selectedLanguage;

    public int GetLanguageCount() => supportedLanguages.Count;

    public bool IsLanguageSupported(int languageIndex) => languageIndex >= 0 && languageIndex < supportedLanguages.Count;

    /// <summary>The caller checks the index with <see cref="IsLanguageSupported"/> first.</summary>
    public void SetSelectedLanguage(int language)
    {
        selectedLanguage = language;
        Notices.onLanguageChanged?.Invoke(supportedLanguages[language]);
    }

    /// <summary>"English" or "Spanish": the column the localization sheet reads.</summary>
    public string GetLanguageString() => supportedLanguages[selectedLanguage];
}
