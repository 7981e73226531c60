using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.State;

namespace Gunfray.Menus;

/// <summary>
/// The first-run tutorial: how to move, aim and fire with the chosen control scheme on a desktop, with
/// the keyboard, the mouse and a gamepad, and the scheme's picture. The arrows beside the scheme's name
/// change it; the change is saved at once, so it survives closing the game straight away.
/// </summary>
public sealed class TutorialPanel : Component
{
    Localization Localization => GameManager.LocalizationOf(Engine);

    public const int SchemeCount = 4;

    public UiImage picture = null!;
    public UiText schemeName = null!;
    public UiText keyboard = null!;
    public UiText mouse = null!;
    public UiText gamepad = null!;

    /// <summary>The picture that explains scheme n ("tutorial/n"), with the moving keys drawn as bound when they are not WASD.</summary>
    public static string PictureOf(CONTROL_TYPE c, KeyBindings? keys = null)
    {
        string id = "tutorial/" + (int)c;
        if (keys == null || keys.MoveKeys == "WASD") return id;
        return id + "/" + string.Join(",", KeyBindings.MoveOrder.Select(a => KeyBindings.Name(keys[a])));
    }

    protected internal override void OnEnable()
    {
        GameManager.SettingsEventsOf(Engine).onLanguageChanged += OnLanguage;
        Show();
    }

    protected internal override void OnDisable() => GameManager.SettingsEventsOf(Engine).onLanguageChanged -= OnLanguage;

    void OnLanguage(string _) => Show();

    /// <summary>Steps the control scheme forward or back, wrapping, and saves it.</summary>
    public void ChangeScheme(bool forward)
    {
        var gm = GameManager.Require(Engine);
        var settings = gm.GetSettings();
        int c = (int)settings.GetControlType();
        c = forward ? (c + 1) % SchemeCount : (c + SchemeCount - 1) % SchemeCount;
        settings.SetControlType((CONTROL_TYPE)c);
        gm.SaveLoadedGame();
        Show();
    }

    public void Show()
    {
        var gm = GameManager.Of(Engine);
        if (gm == null) return;
        var c = gm.GetSettings().GetControlType();
        int n = (int)c;
        picture.PictureId = PictureOf(c, KeyBindings.Of(Engine));
        schemeName.Text = Localization.GetString("Settings.Control" + n);
        keyboard.Text = ControlTexts.Fill(Engine, Localization.GetString("Tutorial.Keys" + n));
        mouse.Text = Localization.GetString("Tutorial.Mouse" + n);
        gamepad.Text = ControlTexts.Fill(Engine, Localization.GetString("Tutorial.Pad" + n));
    }
}
