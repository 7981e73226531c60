/*
 * Stores each label with its key and English fallback, so Add can fill it at once and a language
 * change can refill it through the same lookup.
 */
using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.State;

namespace Gunfray.Shell;

/// <summary>An advert's texts by key, written again in the new language whenever it changes.</summary>
public sealed class HouseAdTexts : Component
{
    readonly List<(UiText Text, string Key, string English)> _texts = new();

    public void Add(UiText text, string key, string english)
    {
        _texts.Add((text, key, english));
        text.Text = HouseAdCreatives.Text(Engine, key, english);
    }

    protected internal override void Awake() => GameManager.SettingsEventsOf(Engine).onLanguageChanged += Relocalize;

    /// <summary>
    /// Removes the handler added in Awake; otherwise a destroyed banner's labels would still be
    /// rewritten.
    /// </summary>
    protected internal override void OnDestroy() => GameManager.SettingsEventsOf(Engine).onLanguageChanged -= Relocalize;

    void Relocalize(string language)
    {
        foreach (var (text, key, english) in _texts) text.Text = HouseAdCreatives.Text(Engine, key, english);
    }
}
