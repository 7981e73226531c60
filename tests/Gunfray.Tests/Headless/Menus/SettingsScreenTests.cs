/*
 * Opens the settings panel, changes it through its controls or methods, and checks the live
 * settings record, the events, the save files and the addresses handed to the system. Most changes
 * reach the record at once but are written only when the panel closes, in a single save and only
 * if something changed; the control scheme is written as soon as it changes. OpenSettings removes
 * the save files before opening, so Saves.Since counts from that moment. The link tests read the
 * opened addresses from the harness or make the opener fail and follow the pop-up.
 */
using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.State;
using Gunfray.Menus;
using Gunfray.Shell;

namespace Gunfray.Tests.Headless.Menus;

public sealed class SettingsScreenTests
{
    /// <summary>
    /// The save files go before the panel opens, so a save caused by opening alone would be counted
    /// too. The caller disposes the world.
    /// </summary>
    static PanelWorld OpenSettings()
    {
        var w = new PanelWorld();
        Saves.Forget(w.GM);
        w.Settings.OpenThis();
        w.H.Step();
        return w;
    }

    [Theory]
    [InlineData("nothing", 0)]
    [InlineData("volume", 1)]
    [InlineData("volume twice", 1)]
    [InlineData("music", 1)]
    [InlineData("vibration", 1)]
    [InlineData("notifications", 1)]
    [InlineData("language", 1)]
    public void Closing_saves_once_after_a_change_and_not_at_all_without_one(string change, int saves)
    {
        using var w = OpenSettings();
        var c = w.Settings;
        var s = w.GM.GetSettings();
        // "nothing" matches no case and leaves the panel untouched.
        switch (change)
        {
            case "volume": c.volumeSlider.Value = 0.3f; break;
            case "volume twice": c.volumeSlider.Value = 0.3f; c.volumeSlider.Value = 0.9f; break;
            case "music": c.musicToggle.IsOn = false; break;
            case "vibration": c.vibrateToggle.IsOn = false; break;
            case "notifications": c.notifToggle.IsOn = false; break;
            case "language": c.OnNextLanguage(); break;
        }
        // The change alone writes nothing; the save belongs to the closing.
        Assert.Equal(0, Saves.Since(w.GM));
        w.Close(c);
        Assert.False(c.SceneObject.ActiveSelf);
        Assert.Equal(saves, Saves.Since(w.GM));
        if (change == "volume twice") Assert.Equal(0.9f, s.GetVolume(), 3);
        // The record keeps the opposite of the control: music switched off is stored as muted.
        if (change == "music") Assert.True(s.GetMuteMusic());
        if (change == "notifications") Assert.False(s.GetNotifSubscription());

        // Opened and closed again untouched: no further save.
        Saves.Forget(w.GM);
        // A second visit without a change must not save again, so the mark of unsaved changes has
        // to be gone after the first closing.
        c.OpenThis();
        w.H.Step();
        w.Close(c);
        Assert.Equal(0, Saves.Since(w.GM));
    }

    [Fact]
    public void The_controls_show_the_live_record_and_set_it_without_a_notice()
    {
        var w = new PanelWorld();
        using (w)
        {
            var s = w.GM.GetSettings();
            s.SetVolume(0.4f);
            // The argument is the on state and not the mute: false switches the effects off, and
            // the toggle below reads off.
            s.ToggleMuteSFX(false);
            s.ToggleVibration(false);
            int notices = 0;
            // Listens only after the volume was set above, so any notice counted comes from the
            // panel filling its controls.
            GameManager.SettingsEventsOf(w.H.Engine).onVolumeChanged += _ => notices++;
            Saves.Forget(w.GM);
            w.Settings.OpenThis();
            w.H.Step();
            var c = w.Settings;
            Assert.Equal((0.4f, false, true, false), (c.volumeSlider.Value, c.sfxToggle.IsOn, c.musicToggle.IsOn, c.vibrateToggle.IsOn));
            Assert.Equal("v" + w.H.Engine.Device.ApplicationVersion, c.appVersionText.Text);
            Assert.Equal(0, notices);
            // Filling the controls from the record does not count as a change by the player, so
            // closing now would have nothing to save.
            Assert.False(c.IsDirty);
        }
    }

    /// <summary>
    /// With two languages, next from 1 wraps to 0 and previous from 0 wraps to 1; the other two
    /// cases move without wrapping.
    /// </summary>
    [Theory]
    [InlineData(1, true, 0)]
    [InlineData(0, false, 1)]
    [InlineData(0, true, 1)]
    [InlineData(1, false, 0)]
    public void The_language_wraps_both_ways_and_every_text_follows(int from, bool next, int to)
    {
        using var w = OpenSettings();
        var s = w.GM.GetSettings();
        s.SetSelectedLanguage(from);
        // The record was changed while the panel was already open, so the panel has to read it
        // again before a button is pressed.
        w.Settings.Init();
        string? heard = null;
        GameManager.SettingsEventsOf(w.H.Engine).onLanguageChanged += l => heard = l;
        if (next) w.Settings.OnNextLanguage();
        else w.Settings.OnPrevLanguage();
        Assert.Equal(to, s.GetSelectedLanguage());
        Assert.Equal(s.supportedLanguages[to], heard);
        // A frame passes before the widgets are read, so that they can take over the new language.
        w.H.Step();
        Assert.Equal(GameManager.LocalizationOf(w.H.Engine).GetString("Settings.Title"), w.Settings.SceneObject.GetComponentsInChildren<UiText>().First(t => t.SceneObject.Name == "Title").Text);
        Assert.Equal(to == 0 ? "English" : "Español", w.Settings.languageText!.Text);
    }

    [Fact]
    public void A_scheme_is_saved_as_soon_as_it_changes_and_only_its_button_label_and_picture_are_lit()
    {
        using var w = OpenSettings();
        var c = w.Settings;
        c.SetControlType(2);
        Assert.Equal(CONTROL_TYPE.TWO_FIRE_ON_UP, w.GM.GetSettings().GetControlType());
        Assert.Equal(1, Saves.Since(w.GM));
        // The index is the same for the scheme, its button, its label and its picture, so only
        // index 2 may be lit after scheme 2.
        for (int i = 0; i < 4; i++)
        {
            var lit = i == 2 ? SettingsController.Selected : SettingsController.Unselected;
            Assert.Equal((lit, lit, i == 2), (c.controlTypeBtn[i].Color, c.controlTypeText[i].Color, c.tutImages[i]!.ActiveSelf));
        }
        // The same scheme again, and closing: nothing more to save.
        c.SetControlType(2);
        w.Close(c);
        // A further save would have left a backup file, and Since would then return 2.
        Assert.Equal(1, Saves.Since(w.GM));
    }

    [Fact]
    public void The_support_mail_is_one_percent_encoded_address_that_decodes_to_the_exact_subject_and_body()
    {
        using var w = OpenSettings();
        var d = w.H.Engine.Device;
        // The spaces in the model name have to be escaped in the address and come back unchanged
        // after decoding.
        d.Model = "Test Rig 3000";
        w.GM.GetSettings().SetSelectedLanguage(0);
        w.Settings.SendEmail();
        var url = Assert.Single(w.H.OpenedUrls);
        // The body has line breaks and spaces; none of them may stand unescaped in the address.
        Assert.DoesNotContain(url, ch => char.IsControl(ch) || ch == ' ');
        const string prefix = "mailto:support@gunfray.example?subject=";
        Assert.StartsWith(prefix, url);
        var rest = url[prefix.Length..];
        // The first plain "&body=" ends the subject; both parts are decoded only after the split,
        // so escaped characters cannot shift it.
        int amp = rest.IndexOf("&body=", StringComparison.Ordinal);
        var subject = Uri.UnescapeDataString(rest[..amp]);
        var body = Uri.UnescapeDataString(rest[(amp + "&body=".Length)..]);
        Assert.Equal(GameManager.LocalizationOf(w.H.Engine).GetString("Mail.Subject") + " Gunfray", subject);
        // Three line breaks leave room for the player's message above the device details, which
        // stand between two lines of 22 underscores.
        Assert.Equal("\n\n\n" + new string('_', 22) + "\nSent from: Test Rig 3000, " + d.OperatingSystem + "\n Game version: " + d.ApplicationVersion + "\n" + new string('_', 22), body);
        Assert.Equal("Feedback on Gunfray", subject);
    }

    [Fact]
    public void Rating_opens_the_store_page_and_keeps_the_rate_mark_at_once()
    {
        using var w = OpenSettings();
        w.Settings.RateUs();
        Assert.Equal([w.GM.buildSettings.StorePage], w.H.OpenedUrls);
        Assert.Equal(2, w.H.Engine.Preferences.GetInt(SettingsController.RatePreference));
        // A second Preferences object over the same directory reads what is on disk, so the mark
        // must have been written already and not only kept in memory.
        var stored = new Preferences(w.H.DataDirectory, w.H.Engine.Log, w.H.Clock);
        Assert.Equal(2, stored.GetInt(SettingsController.RatePreference));
        w.Settings.OpenToS();
        Assert.Equal(w.GM.buildSettings.termsUrl, w.H.OpenedUrls[^1]);
    }

    [Theory]
    [InlineData("no opener", "Links.NoOpener")]
    [InlineData("opener refuses", "Links.OpenFailedDesc")]
    public void An_opener_that_fails_gives_one_log_line_and_a_one_button_pop_up_saying_what_is_missing(string fault, string descKey)
    {
        using var w = OpenSettings();
        var device = w.H.Engine.Device;
        if (fault == "no opener")
        {
            // Uses the device's own way of opening links but points it at a program in a folder
            // that does not exist, so the start really fails. The other case has an opener that
            // runs and returns false.
            device.UrlOpener = device.OpenWithSystem;
            device.OpenerProgram = Path.Combine(w.H.DataDirectory, "no-such-dir", DeviceInfo.Opener);
        }
        else device.UrlOpener = _ => false;
        // The log may already hold errors, so only the difference made by this one click is
        // checked.
        int before = w.H.Engine.Log.Recent.Count(l => l.Contains("ERROR", StringComparison.Ordinal));
        w.Settings.OpenToS();
        Assert.Equal(1, w.H.Engine.Log.Recent.Count(l => l.Contains("ERROR", StringComparison.Ordinal)) - before);
        var pm = PopUpManager.Require(w.H.Engine);
        Assert.True(pm.popUp.ActiveSelf);
        Assert.Equal(GameManager.LocalizationOf(w.H.Engine).GetString("Links.OpenFailed"), pm.title.Text);
        Assert.Equal(GameManager.LocalizationOf(w.H.Engine).GetString(descKey), pm.desc.Text);
        if (fault == "no opener") Assert.Contains("xdg-open", pm.desc.Text);
        Assert.DoesNotContain("later", GameManager.LocalizationOf(w.H.Engine).GetString("Links.NoOpener"));
        // One button, in the middle, saying OK.
        Assert.False(pm.closeButton.SceneObject.ActiveSelf);
        // An anchor of 0.5 puts the single button in the middle; the two-button layout below has
        // it at 1, the right edge.
        Assert.Equal(0.5f, pm.acceptButton.Rect!.AnchorMin.X);
        Assert.Equal(GameManager.LocalizationOf(w.H.Engine).GetString("PopUp.Ok"), pm.acceptButton.GetComponentInChildren<UiText>()!.Text);
        pm.acceptButton.onClick.Invoke();
        // Gives the pop-up time to close before its state is read and the next question is asked.
        w.H.StepSeconds(0.5f);
        Assert.False(pm.popUp.ActiveSelf);

        // The next question has both its buttons back, in their corners.
        pm.PromptPopUp("t", "d", null, null);
        // The pop-up is reused, so the hidden button, the moved anchor and the OK label must all
        // be undone for the next question.
        Assert.True(pm.closeButton.SceneObject.ActiveSelf);
        Assert.Equal(1f, pm.acceptButton.Rect!.AnchorMin.X);
        Assert.Equal(GameManager.LocalizationOf(w.H.Engine).GetString("PopUp.Accept"), pm.acceptButton.GetComponentInChildren<UiText>()!.Text);
    }

    /// <summary>
    /// The failure is the same in each case, so the start of the address alone decides the message:
    /// mail program, browser or store app.
    /// </summary>
    [Theory]
    [InlineData("mailto:help@example.org?subject=x", "Links.NoMailProgram")]
    [InlineData("https://example.org/terms", "Links.NoBrowser")]
    [InlineData("market://details?id=x", "Links.NoStoreApp")]
    public void An_address_no_program_takes_names_the_kind_of_program_missing(string url, string key) =>
        Assert.Equal(key, OuterLinks.FailureKey(url, UrlOpenFailure.NoProgram));
}
