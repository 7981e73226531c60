using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.State;

namespace Gunfray.Menus;

/// <summary>
/// The settings panel: volume, sound and music, vibration and notifications, the language, the control
/// scheme with a picture of each, and the outside links. Changes apply to the live settings record at
/// once; closing the panel after a change saves the game once. The control scheme is saved as soon as
/// it changes, so a scheme chosen just before quitting is not lost.
/// </summary>
public sealed class SettingsController : MenuPanel
{
    Localization Localization => GameManager.LocalizationOf(Engine);

    public const string RatePreference = "Rate";

    public UiSlider volumeSlider = null!;
    public UiToggle sfxToggle = null!, musicToggle = null!, notifToggle = null!, vibrateToggle = null!;
    public UiText? languageText;

    /// <summary>The difficulty of the next matches (kept in the preferences, not the settings record).</summary>
    public UiText? difficultyText;
    public UiText appVersionText = null!;
    public UiImage[] controlTypeBtn = [];
    public UiText[] controlTypeText = [];

    /// <summary>The scheme buttons' plates: the chosen one lit.</summary>
    public UiImage[] controlTypePlates = [];
    public Rgba plateColor = new(0.2f, 0.26f, 0.42f), chosenPlateColor = new(0.16f, 0.42f, 0.78f);
    public SceneObject?[] tutImages = [];

    public static readonly Rgba Selected = Rgba.White;
    public static readonly Rgba Unselected = new(0.7f, 0.7f, 0.7f, 1f);

    int selectedLanguage;
    bool _dirtySettings;
    bool _showing;

    /// <summary>True once a setting that the next save should carry changed while the panel was open.</summary>
    public bool IsDirty => _dirtySettings;

    /// <summary>The live record: a reload replaces it, so it is fetched at each use.</summary>
    Settings? CurrentSettings => GameManager.Of(Engine)?.GetSettings();

    /// <summary>Puts the live record's values on the controls without raising their handlers.</summary>
    public void Init()
    {
        if (CurrentSettings is not { } s) return;
        _showing = true;
        volumeSlider.SetValueWithoutNotify(s.GetVolume());
        sfxToggle.SetIsOnWithoutNotify(!s.GetMuteSFX());
        musicToggle.SetIsOnWithoutNotify(!s.GetMuteMusic());
        vibrateToggle.SetIsOnWithoutNotify(s.GetVibrate());
        notifToggle.SetIsOnWithoutNotify(s.GetNotifSubscription());
        selectedLanguage = s.GetSelectedLanguage();
        ShowLanguage(s);
        appVersionText.Text = "v" + Engine.Device.ApplicationVersion;
        UpdateControlTypeButtons((int)s.GetControlType());
        _showing = false;
    }

    protected internal override void OnEnable()
    {
        Init();
        _dirtySettings = false;
    }

    protected internal override void OnDisable()
    {
        if (!_dirtySettings) return;
        _dirtySettings = false;
        GameManager.Of(Engine)?.SaveGame();
    }

    void Changed(Action<Settings> change)
    {
        if (_showing || CurrentSettings is not { } s) return;
        change(s);
        _dirtySettings = true;
    }

    public void OnSliderValueChanged(float v) => Changed(s => s.SetVolume(v));

    public void OnSFXToggle(bool v) => Changed(s => s.ToggleMuteSFX(v));

    public void OnMusicToggle(bool v) => Changed(s => s.ToggleMuteMusic(v));

    public void OnVibrationToggle(bool v) => Changed(s => s.ToggleVibration(v));

    public void OnNotifToggle(bool v) => Changed(s => s.ToggleNotifications(v));

    public void OnNextLanguage() => Changed(s => SelectLanguage(s, s.IsLanguageSupported(selectedLanguage + 1) ? selectedLanguage + 1 : 0));

    public void OnPrevLanguage() => Changed(s => SelectLanguage(s, s.IsLanguageSupported(selectedLanguage - 1) ? selectedLanguage - 1 : s.GetLanguageCount() - 1));

    public void OnEasierDifficulty() => StepDifficulty(false);

    public void OnHarderDifficulty() => StepDifficulty(true);

    void StepDifficulty(bool harder)
    {
        if (!DifficultyChoice.Step(Engine.Preferences, harder)) return;
        ShowDifficulty();
        Engine.Log.Info($"Settings: difficulty {DifficultyChoice.Get(Engine.Preferences)}");
    }

    void ShowDifficulty()
    {
        if (difficultyText != null) difficultyText.Text = DifficultyChoice.Name(Engine.Preferences, Localization);
    }

    void SelectLanguage(Settings s, int i)
    {
        selectedLanguage = i;
        s.SetSelectedLanguage(i);
        ShowLanguage(s);
        Engine.Log.Info("Settings: language " + s.GetLanguageString());
    }

    void ShowLanguage(Settings s)
    {
        ShowDifficulty();
        if (languageText == null) return;
        // Each language by its name in the language shown.
        languageText.Text = s.supportedLanguages[selectedLanguage] == "Spanish" ? Localization.GetString("Settings.Spanish") : Localization.GetString("Settings.English");
    }

    /// <summary>Bound to the scheme buttons; saves at once when the scheme changes.</summary>
    public void SetControlType(int i)
    {
        if (CurrentSettings is not { } s || !Enum.IsDefined((CONTROL_TYPE)i)) return;
        bool changed = s.GetControlType() != (CONTROL_TYPE)i;
        SetControlType((CONTROL_TYPE)i);
        UpdateControlTypeButtons(i);
        if (changed) GameManager.Of(Engine)?.SaveGame();
    }

    /// <summary>Stores the scheme without touching the buttons.</summary>
    public void SetControlType(CONTROL_TYPE c) => CurrentSettings?.SetControlType(c);

    public void UpdateControlTypeButtons(int n)
    {
        for (int i = 0; i < controlTypeBtn.Length; i++) controlTypeBtn[i].Color = i == n ? Selected : Unselected;
        for (int i = 0; i < controlTypeText.Length; i++) controlTypeText[i].Color = i == n ? Selected : Unselected;
        for (int i = 0; i < controlTypePlates.Length; i++) controlTypePlates[i].Color = i == n ? chosenPlateColor : plateColor;
        for (int i = 0; i < tutImages.Length; i++) tutImages[i]?.SetActive(i == n);
    }

    /// <summary>Opens the store page and remembers, at once, that the player went to rate the game.</summary>
    public void RateUs()
    {
        OpenStorePage();
        Engine.Preferences.SetInt(RatePreference, 2);
        Engine.Preferences.Save();
    }

    /// <summary>The game's page in the store (the home screen's rate-us panel keeps its own mark).</summary>
    public void OpenStorePage()
    {
        if (GameManager.Of(Engine) is { } gm) OuterLinks.Open(Engine, gm.buildSettings.StorePage);
    }

    public void SendEmail()
    {
        if (GameManager.Of(Engine) is not { } gm) return;
        var d = Engine.Device;
        OuterLinks.Open(Engine, OuterLinks.SupportMail(gm.buildSettings.supportEmail, OuterLinks.MailSubject(Localization),
            OuterLinks.MailBody(d.Model, d.OperatingSystem, d.ApplicationVersion)));
    }

    public void OpenToS()
    {
        if (GameManager.Of(Engine) is { } gm) OuterLinks.Open(Engine, gm.buildSettings.termsUrl);
    }
}
