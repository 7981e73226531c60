using System.Collections;
using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.State;

namespace Gunfray.Shell;

/// <summary>
/// Shows the localized text of the key its label was authored with, and follows language changes. The
/// key is kept, so switching languages any number of times always starts from it.
/// </summary>
public sealed class AutoLocalizingText : Component
{
    Localization Localization => GameManager.LocalizationOf(Engine);

    public string startingKey = "";

    /// <summary>Fills the localized text in before it shows (the keys as the player bound them); null shows it as it is.</summary>
    public Func<string, string>? fill;
    UiText? thisText;
    Routine? _waiting;

    protected internal override void Awake()
    {
        thisText = GetComponent<UiText>();
        // A key given before the text first showed (a pop-up's caption set while its window is hidden) stands.
        if (startingKey.Length == 0) startingKey = thisText?.Text ?? "";
        Engine.Singletons.Of<Listeners>().Join(this);
    }

    protected internal override void OnEnable() => Localize();

    protected internal override void OnDestroy() => Engine.Singletons.Of<Listeners>().Texts.Remove(this);

    // An engine's texts hear of a new language through one subscription, for their whole lives: HUD texts are
    // woken and switched on and off all match long, and a subscription of each would make a delegate and the
    // event's list anew every time.
    sealed class Listeners
    {
        public readonly List<AutoLocalizingText> Texts = new(256);
        bool _subscribed;

        public void Join(AutoLocalizingText text)
        {
            if (!_subscribed)
            {
                _subscribed = true;
                GameManager.SettingsEventsOf(text.Engine).onLanguageChanged += OnLanguageChanged;
            }
            Texts.Add(text);
        }

        // A disabled text catches up when it is enabled again.
        void OnLanguageChanged(string newLanguage)
        {
            int count = Texts.Count;
            var texts = System.Buffers.ArrayPool<AutoLocalizingText>.Shared.Rent(Math.Max(1, count));
            Texts.CopyTo(texts);
            for (int i = 0; i < count; i++)
                if (texts[i].IsActiveAndEnabled) texts[i].Localize();
            System.Buffers.ArrayPool<AutoLocalizingText>.Shared.Return(texts, clearArray: true);
        }
    }

    public void Localize()
    {
        if (!Localization.IsInitialized())
        {
            if (_waiting is not { IsRunning: true }) _waiting = StartRoutine(WaitForInitialization());
            return;
        }
        if (thisText == null) return;
        var text = Localization.GetString(startingKey);
        thisText.Text = fill == null ? text : fill(text);
    }

    IEnumerator WaitForInitialization()
    {
        while (!Localization.IsInitialized()) yield return null;
        Localize();
    }
}
