using System.Globalization;

namespace Gunfray.Core;

/// <summary>
/// The player's preferences. Its changes are told through <see cref="Events"/>, which a game state gives
/// every record it holds, so listeners survive record swaps.
/// </summary>
public sealed class Settings
{
    /// <summary>Where the changes of one game's settings records are told.</summary>
    public sealed class SettingsEvents
    {
        public event Action<bool>? onMuteSFX;
        public event Action<bool>? onMuteMusic;
        public event Action<bool>? onNotifSwitched;
        public event Action<float>? onVolumeChanged;
        public event Action<string>? onLanguageChanged;

        internal void RaiseMuteSFX(bool a) => onMuteSFX?.Invoke(a);

        internal void RaiseMuteMusic(bool a) => onMuteMusic?.Invoke(a);

        internal void RaiseNotifSwitched(bool a) => onNotifSwitched?.Invoke(a);

        internal void RaiseVolumeChanged(float a) => onVolumeChanged?.Invoke(a);

        internal void RaiseLanguageChanged(string a) => onLanguageChanged?.Invoke(a);
    }

    /// <summary>This record's listeners; a record made on its own has its own.</summary>
    public SettingsEvents Events { get; init; } = new();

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

    public event Action<bool>? onMuteSFX
    {
        add => Events.onMuteSFX += value;
        remove => Events.onMuteSFX -= value;
    }
    public event Action<bool>? onMuteMusic
    {
        add => Events.onMuteMusic += value;
        remove => Events.onMuteMusic -= value;
    }
    public event Action<bool>? onNotifSwitched
    {
        add => Events.onNotifSwitched += value;
        remove => Events.onNotifSwitched -= value;
    }
    public event Action<float>? onVolumeChanged
    {
        add => Events.onVolumeChanged += value;
        remove => Events.onVolumeChanged -= value;
    }
    public event Action<string>? onLanguageChanged
    {
        add => Events.onLanguageChanged += value;
        remove => Events.onLanguageChanged -= value;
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
        Events.RaiseVolumeChanged(volume);
    }

    public bool GetMuteSFX() => _muteSFX;

    public bool GetMuteMusic() => _muteMusic;

    /// <summary><paramref name="v"/> is the sound-on switch: on means unmuted.</summary>
    public void ToggleMuteSFX(bool v)
    {
        _muteSFX = !v;
        Events.RaiseMuteSFX(_muteSFX);
    }

    public void ToggleMuteMusic(bool v)
    {
        _muteMusic = !v;
        Events.RaiseMuteMusic(_muteMusic);
    }

    public bool GetNotifSubscription() => _notifSubscribed;

    public void ToggleNotifications(bool v)
    {
        _notifSubscribed = v;
        Events.RaiseNotifSwitched(v);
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
        Events.RaiseLanguageChanged(supportedLanguages[language]);
    }

    /// <summary>"English" or "Spanish": the column the localization sheet reads.</summary>
    public string GetLanguageString() => supportedLanguages[selectedLanguage];
}
