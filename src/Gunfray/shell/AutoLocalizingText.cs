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
    }

    protected internal override void OnEnable()
    {
        Localize();
        Settings.onLanguageChanged += OnLanguageChanged;
    }

    protected internal override void OnDisable() => Settings.onLanguageChanged -= OnLanguageChanged;

    void OnLanguageChanged(string newLanguage) => Localize();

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
