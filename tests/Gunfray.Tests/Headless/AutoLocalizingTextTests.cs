/*
 * Checks that a label with an AutoLocalizingText shows the text for its key in the selected
 * language. Labels start inactive, so each test decides when the component is first enabled. The
 * language is changed through the settings, and the table is replaced through Localization.
 */
using Gunfray.Shell;
using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.State;
using Gunfray.World;

namespace Gunfray.Tests.Headless;

public sealed class AutoLocalizingTextTests : IDisposable
{
    readonly GameStateFixture _f = new();

    Localization Localization => GameManager.LocalizationOf(_f.Engine);

    public void Dispose()
    {
        _f.Dispose();
    }

    /// <summary>
    /// The object is switched off before the component is added, so nothing is translated until the
    /// test enables it and Text still holds the bare key.
    /// </summary>
    UiText Label(string key)
    {
        var obj = _f.H.Scene.CreateObject("Label");
        var text = obj.AddComponent<UiText>();
        text.Text = key;
        obj.SetActive(false);
        obj.AddComponent<AutoLocalizingText>();
        return text;
    }

    [Fact]
    public void Enabled_texts_follow_every_language_change_and_disabled_ones_catch_up_when_enabled()
    {
        _f.H.Load(_ => { }, "Home");
        var shown = Label("Home.Play");
        var hidden = Label("Home.Settings");
        shown.SceneObject.SetActive(true);
        Assert.Equal("Play", shown.Text);

        var settings = _f.GM.GetSettings();
        settings.SetSelectedLanguage(1);
        Assert.Equal("Jugar", shown.Text);
        Assert.Equal("Home.Settings", hidden.Text);

        hidden.SceneObject.SetActive(true);
        Assert.Equal("Ajustes", hidden.Text);
        for (int i = 0; i < 3; i++)
        {
            settings.SetSelectedLanguage(0);
            settings.SetSelectedLanguage(1);
        }
        Assert.Equal(("Jugar", "Ajustes"), (shown.Text, hidden.Text));
        // The key must survive repeated changes, because the label's own text no longer holds it.
        Assert.Equal("Home.Play", shown.GetComponent<AutoLocalizingText>()!.startingKey);
    }

    [Fact]
    public void A_text_enabled_before_the_table_shows_its_key_then_its_text_within_a_frame()
    {
        _f.H.Load(_ => { }, "Home");
        // An empty directory gives no table, so the label can only show its key until Parse
        // supplies one.
        Localization.Initialize(Directory.CreateTempSubdirectory().FullName);
        var label = Label("Match.Start");
        label.SceneObject.SetActive(true);
        _f.H.Step(3);
        Assert.Equal("Match.Start", label.Text);

        Localization.Parse("Key,English,Spanish\nMatch.Start,Go!,¡Ya!\n");
        _f.H.Step();
        Assert.Equal("Go!", label.Text);
    }
}
