using System.Numerics;
using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.State;
using static Gunfray.Menus.MenuKit;
using static Gunfray.Menus.PanelKit;
using static Gunfray.Shell.HudWidgets;

namespace Gunfray.Menus;

/// <summary>
/// The controls section of the settings: the match's keyboard actions, each on a button showing its key,
/// and beside them how the sticks answer (the gamepad's and the mouse's sensitivity, an inverted aim).
/// Pressing a key's button waits for the next key: a key another action has is swapped with it, and the
/// line under the list says so; Escape leaves the key as it was, Enter stays with the menus. Kept in the
/// preferences.
/// </summary>
public sealed class KeyBindingsPanel : SettingsSection
{
    Localization Localization => GameManager.LocalizationOf(Engine);

    public UiText[] keyTexts = [];
    public UiText messageText = null!;
    public UiText stickText = null!, mouseText = null!;
    public UiToggle invertToggle = null!;

    KeyAction? _waiting;

    KeyBindings Keys => KeyBindings.Of(Engine);

    public bool IsWaiting => _waiting != null;

    protected internal override void OnEnable()
    {
        _waiting = null;
        messageText.Text = "";
        Show();
    }

    void Show()
    {
        var feel = AimSettings.Of(Engine);
        stickText.Text = feel.StickSensitivity.ToString(System.Globalization.CultureInfo.InvariantCulture) + " %";
        mouseText.Text = feel.MouseSensitivity.ToString(System.Globalization.CultureInfo.InvariantCulture) + " %";
        invertToggle.SetIsOnWithoutNotify(feel.InvertAim);
        for (int i = 0; i < keyTexts.Length; i++)
            keyTexts[i].Text = _waiting == (KeyAction)i ? Localization.GetString("Keys.PressKey") : KeyBindings.Name(Keys[(KeyAction)i]);
    }

    /// <summary>Bound to an action's button: the next key pressed becomes its key.</summary>
    public void Listen(KeyAction action)
    {
        _waiting = action;
        messageText.Text = "";
        Show();
    }

    /// <summary>Escape, or B: a key being waited for is left as it was; else the section closes.</summary>
    public void OnBack()
    {
        if (_waiting == null)
        {
            ClosePanel();
            return;
        }
        _waiting = null;
        Show();
    }

    protected internal override void Update()
    {
        if (_waiting is not { } action) return;
        var input = Engine.Input;
        if (input.GetKeyDown(Key.Enter))
        {
            messageText.Text = Localization.GetString("Keys.Reserved");
            return;
        }
        for (var k = Key.A; k <= Key.RightAlt; k++)
        {
            if (!input.GetKeyDown(k) || !KeyBindings.Bindable(k)) continue;
            var swapped = Keys.Bind(action, k);
            _waiting = null;
            Keys.Commit(Engine.Preferences);
#pragma warning disable CA1863 // the format is the sheet's, in the language of the moment
            messageText.Text = swapped is { } other
                ? string.Format(System.Globalization.CultureInfo.CurrentCulture, Localization.GetString("Keys.Swapped"), KeyBindings.Name(k), ActionName(other), KeyBindings.Name(Keys[other]))
                : "";
#pragma warning restore CA1863
            Show();
            Engine.Log.Info($"Keys: {action} is {k}" + (swapped is { } o ? $", {o} takes {Keys[o]}" : ""));
            return;
        }
    }

    public void StepStick(int direction) => ChangeFeel(f => f.StickSensitivity = AimSettings.Step(f.StickSensitivity, direction));

    public void StepMouse(int direction) => ChangeFeel(f => f.MouseSensitivity = AimSettings.Step(f.MouseSensitivity, direction));

    public void OnInvert(bool on) => ChangeFeel(f => f.InvertAim = on);

    void ChangeFeel(Action<AimSettings> change)
    {
        var f = AimSettings.Of(Engine);
        change(f);
        f.Commit(Engine.Preferences);
        Show();
        Engine.Log.Info($"Aim: stick {f.StickSensitivity} %, mouse {f.MouseSensitivity} %, inverted {(f.InvertAim ? "yes" : "no")}");
    }

    /// <summary>The keys and the sticks as they first were.</summary>
    public void ResetKeys()
    {
        _waiting = null;
        var f = AimSettings.Of(Engine);
        (f.StickSensitivity, f.MouseSensitivity, f.InvertAim) = (100, 100, false);
        f.Commit(Engine.Preferences);
        Keys.Reset();
        Keys.Commit(Engine.Preferences);
        messageText.Text = "";
        Show();
        Engine.Log.Info("Keys: the defaults again");
    }

    string ActionName(KeyAction a) => Localization.GetString("Keys." + a);
}

/// <summary>Lays out the keys section: a row an action, its key on a button, the reset button and a line for what happened.</summary>
public static class KeyBindingsBuilder
{
    static readonly Vector2 WindowSize = new(1640, 900);
    const float RowWidth = 730;
    const float RightColumn = 60 + RowWidth + 60;

    public static KeyBindingsPanel Build(Scene scene, SettingsSections owner)
    {
        var p = Panel<KeyBindingsPanel>(scene, "Keys", WindowSize, "Keys.Title", out var window, out _);
        p.owner = owner;
        // Escape first lets go of a key being waited for; only then does it close the section.
        var back = p.SceneObject.GetComponent<UiBackHandler>()!;
        back.onBack.RemoveAllListeners();
        back.onBack.AddListener(p.OnBack);
        p.keyTexts = new UiText[KeyBindings.ActionCount];
        float y = -150;
        for (int i = 0; i < KeyBindings.ActionCount; i++)
        {
            var action = (KeyAction)i;
            var control = Row(window, action.ToString(), new Vector2(60, y), RowWidth, "Keys." + action, 260);
            y -= 100;
            Image(control, Rounded, Plate, raycast: true);
            var button = control.SceneObject.AddComponent<UiButton>();
            button.FocusFirst = i == 0;
            button.onClick.AddListener(() => p.Listen(action));
            p.keyTexts[i] = Text(Fill(control, "Key", 8f), "", 34, Rgba.White, bold: true);
            p.keyTexts[i].AutoSize = true;
        }
        Label(Node(window, "Arrows", TopLeft, TopLeft, new Vector2(60, y - 6), new Vector2(WindowSize.X - 120, 50)), "Keys.Arrows", 28, Soft, UiAlignment.MiddleLeft);
        p.messageText = Text(Node(window, "Message", TopLeft, TopLeft, new Vector2(60, y - 60), new Vector2(WindowSize.X - 120, 50)), "", 30, Gold, UiAlignment.MiddleLeft);
        UiText Stepper(UiRect row, Action<int> step)
        {
            Glyph(row, "Prev", Left, new Vector2(32, 0), 64, "<", Plate, () => step(-1));
            Glyph(row, "Next", Right, new Vector2(-32, 0), 64, ">", Plate, () => step(1));
            var t = Text(Node(row, "Value", Centre, Centre, Vector2.Zero, new Vector2(160, 60)), "", 34, Rgba.White, bold: true);
            t.AutoSize = true;
            return t;
        }
        p.stickText = Stepper(Row(window, "Stick", new Vector2(RightColumn, -150), RowWidth, "Keys.StickSensitivity", 300), p.StepStick);
        p.mouseText = Stepper(Row(window, "Mouse", new Vector2(RightColumn, -250), RowWidth, "Keys.MouseSensitivity", 300), p.StepMouse);
        p.invertToggle = Switch(Row(window, "Invert", new Vector2(RightColumn, -350), RowWidth, "Keys.InvertAim", 130));
        p.invertToggle.onValueChanged.AddListener(p.OnInvert);
        Button(Node(window, "Reset", BottomCentre, BottomCentre, new Vector2(0, 44), new Vector2(480, 96)), "Keys.Reset", 34, Plate, p.ResetKeys);
        return p;
    }
}
