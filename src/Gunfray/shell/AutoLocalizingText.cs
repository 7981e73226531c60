using System.Collections;
using Gunfray.Core;
using Gunfray.Engine;

namespace Gunfray.Shell;

/// <summary>
/// Shows the localized text of the key its label was authored with, and follows language changes. The
/// key is kept, so switching languages any number of times always starts from it.
/// </summary>
public sealed class AutoLocalizingText : Component
{
    public string startingKey = "";
    UiText? thisText;
    Routine? _waiting;

    protected internal override void Awake()
    {
        thisText = GetComponent<UiText>();
        startingKey = thisText?.Text ?? "";
        // Listening for its whole life, not only while enabled: HUD texts are switched on and off all match
        // long, and each subscription would make the event's list anew.
        Settings.onLanguageChanged += OnLanguageChanged;
    }

    protected internal override void OnEnable() => Localize();

    protected internal override void OnDestroy() => Settings.onLanguageChanged -= OnLanguageChanged;

    // A disabled text catches up when it is enabled again.
    void OnLanguageChanged(string newLanguage)
    {
        if (IsActiveAndEnabled) Localize();
    }

    public void Localize()
    {
        if (!Localization.IsInitialized())
        {
            if (_waiting is not { IsRunning: true }) _waiting = StartRoutine(WaitForInitialization());
            return;
        }
        if (thisText != null) thisText.Text = Localization.GetString(startingKey);
    }

    IEnumerator WaitForInitialization()
    {
        while (!Localization.IsInitialized()) yield return null;
        Localize();
    }
}
