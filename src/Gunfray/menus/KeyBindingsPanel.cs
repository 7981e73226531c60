using System.Numerics;
using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.State;
using static Gunfray.Menus.MenuKit;
using static Gunfray.Menus.PanelKit;
using static Gunfray.Shell.HudWidgets;

namespace Gunfray.Menus;

/// <summary>
/// The controls section of the settings: the match's keyboard actions and the gamepad's buttons, each on a
/// button showing its key, and how the sticks answer (the gamepad's and the mouse's sensitivity, an
/// inverted aim). Pressing an action's button waits for the next key, or the next pad button for the pad's
/// actions: one another action has is swapped with it, and the line under the list says so; Escape (or B)
/// leaves it as it was, Enter and A stay with the menus. Kept in the preferences.
/// </summary>
public sealed class KeyBindingsPanel : SettingsSection
{
    Localization Localization => GameManager.LocalizationOf(Engine);

    public UiText[] keyTexts = [];
    public UiText[] padTexts = [];
    public UiText messageText = null!;
    public UiText stickText = null!, mouseText = null!;
    public UiToggle invertToggle = null!;

    KeyAction? _waiting;
    PadAction? _waitingPad;

    KeyBindings Keys => KeyBindings.Of(Engine);

    PadBindings Pad => PadBindings.Of(Engine);

    public bool IsWaiting => _waiting != null || _waitingPad != null;

    protected internal override void OnEnable()
    {
        (_waiting, _waitingPad) = (null, null);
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
            keyTexts[i].Text = _waiting == (KeyAction)i ? Localization.GetString("Keys.PressKey") : ControlTexts.KeyName(Engine, Keys[(KeyAction)i]);
        for (int i = 0; i < padTexts.Length; i++)
            padTexts[i].Text = _waitingPad == (PadAction)i ? Localization.GetString("Keys.PressButton") : PadBindings.Name(Pad[(PadAction)i]);
    }

    /// <summary>Bound to an action's button: the next key pressed becomes its key.</summary>
    public void Listen(KeyAction action)
    {
        (_waiting, _waitingPad) = (action, null);
        messageText.Text = "";
        Show();
    }

    /// <summary>Bound to a pad action's button: the next pad button pressed becomes its button.</summary>
    public void Listen(PadAction action)
    {
        (_waiting, _waitingPad) = (null, action);
        messageText.Text = "";
        Show();
    }

    /// <summary>Escape, or B: a key being waited for is left as it was; else the section closes.</summary>
    public void OnBack()
    {
        if (!IsWaiting)
        {
            ClosePanel();
            return;
        }
        (_waiting, _waitingPad) = (null, null);
        Show();
    }

    protected internal override void Update()
    {
        var input = Engine.Input;
        if (_waiting is { } action)
        {
            if (input.GetKeyDown(Key.Enter)) messageText.Text = Localization.GetString("Keys.Reserved");
            for (var k = Key.A; k <= Key.RightAlt; k++)
                if (input.GetKeyDown(k) && KeyBindings.Bindable(k))
                {
                    Take(Keys, action, k, key => ControlTexts.KeyName(Engine, key), "Keys");
                    return;
                }
        }
        else if (_waitingPad is { } padAction)
        {
            if (input.GetKeyDown(Key.GamepadA)) messageText.Text = Localization.GetString("Keys.PadReserved");
            foreach (var k in PadBindings.Buttons)
                if (input.GetKeyDown(k))
                {
                    Take(Pad, padAction, k, PadBindings.Name, "Pad");
                    return;
                }
        }
    }

    void Take<TAction>(Bindings<TAction> bindings, TAction action, Key k, Func<Key, string> name, string what) where TAction : struct, Enum
    {
        var swapped = bindings.Bind(action, k);
        (_waiting, _waitingPad) = (null, null);
        bindings.Commit(Engine.Preferences);
#pragma warning disable CA1863 // the format is the sheet's, in the language of the moment
        messageText.Text = swapped is { } other
            ? string.Format(System.Globalization.CultureInfo.CurrentCulture, Localization.GetString("Keys.Swapped"), name(k), ActionName(what, other), name(bindings[other]))
            : "";
#pragma warning restore CA1863
        Show();
        Engine.Log.Info($"{what}: {action} is {k}" + (swapped is { } o ? $", {o} takes {bindings[o]}" : ""));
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

    /// <summary>The keys, the pad's buttons and the sticks as they first were.</summary>
    public void ResetKeys()
    {
        (_waiting, _waitingPad) = (null, null);
        var f = AimSettings.Of(Engine);
        (f.StickSensitivity, f.MouseSensitivity, f.InvertAim) = (100, 100, false);
        f.Commit(Engine.Preferences);
        Keys.Reset();
        Keys.Commit(Engine.Preferences);
        Pad.Reset();
        Pad.Commit(Engine.Preferences);
        messageText.Text = "";
        Show();
        Engine.Log.Info("Keys: the defaults again");
    }

    string ActionName<TAction>(string what, TAction a) where TAction : struct, Enum => Localization.GetString(what + "." + a);
}

/// <summary>
/// Lays out the controls section in two columns: the moving keys and pause, beside them the aiming keys and
/// fire; under them the pad's buttons, the sticks' sensitivity, inverted aim and the reset; a line for what happened.
/// </summary>
public static class KeyBindingsBuilder
{
    static readonly Vector2 WindowSize = new(1640, 1000);
    const float RowWidth = 730, RowStep = 90, Top = -140;
    const float RightColumn = 60 + RowWidth + 60;

    static readonly KeyAction[] MoveColumn = [KeyAction.MoveUp, KeyAction.MoveDown, KeyAction.MoveLeft, KeyAction.MoveRight, KeyAction.Pause];
    static readonly KeyAction[] AimColumn = [KeyAction.AimUp, KeyAction.AimDown, KeyAction.AimLeft, KeyAction.AimRight, KeyAction.Fire];

    static Vector2 Cell(int column, int row) => new(column == 0 ? 60 : RightColumn, Top - row * RowStep);

    public static KeyBindingsPanel Build(Scene scene, SettingsSections owner)
    {
        var p = Panel<KeyBindingsPanel>(scene, "Keys", WindowSize, "Keys.Title", out var window, out _);
        p.owner = owner;
        // Escape first lets go of a key being waited for; only then does it close the section.
        var back = p.SceneObject.GetComponent<UiBackHandler>()!;
        back.onBack.RemoveAllListeners();
        back.onBack.AddListener(p.OnBack);
        UiText Bound(string name, Vector2 at, string caption, Action listen, bool first)
        {
            var control = Row(window, name, at, RowWidth, caption, 260);
            // Named after its action, so the log's focus and layout lines tell the key buttons apart.
            control.SceneObject.Name = name + "Key";
            Image(control, Rounded, Plate, raycast: true);
            var button = control.SceneObject.AddComponent<UiButton>();
            button.FocusFirst = first;
            button.onClick.AddListener(() => listen());
            var t = Text(Fill(control, "Key", 8f), "", 34, Rgba.White, bold: true);
            t.AutoSize = true;
            return t;
        }
        p.keyTexts = new UiText[KeyBindings.ActionCount];
        for (int row = 0; row < MoveColumn.Length; row++)
            foreach (var (column, action) in new[] { (0, MoveColumn[row]), (1, AimColumn[row]) })
                p.keyTexts[(int)action] = Bound(action.ToString(), Cell(column, row), "Keys." + action, () => p.Listen(action), action == KeyAction.MoveUp);
        var padActions = Enum.GetValues<PadAction>();
        p.padTexts = new UiText[padActions.Length];
        foreach (var action in padActions)
            p.padTexts[(int)action] = Bound("Pad" + action, Cell((int)action, MoveColumn.Length), "Pad." + action, () => p.Listen(action), false);
        UiText Stepper(string name, Vector2 at, string key, Action<int> step)
        {
            var row = Row(window, name, at, RowWidth, key, 300);
            Glyph(row, "Prev" + name, Left, new Vector2(32, 0), 64, "<", Plate, () => step(-1));
            Glyph(row, "Next" + name, Right, new Vector2(-32, 0), 64, ">", Plate, () => step(1));
            var t = Text(Node(row, "Value", Centre, Centre, Vector2.Zero, new Vector2(160, 60)), "", 34, Rgba.White, bold: true);
            t.AutoSize = true;
            return t;
        }
        p.stickText = Stepper("Stick", Cell(0, 6), "Keys.StickSensitivity", p.StepStick);
        p.mouseText = Stepper("Mouse", Cell(1, 6), "Keys.MouseSensitivity", p.StepMouse);
        p.invertToggle = Switch(Row(window, "Invert", Cell(0, 7), RowWidth, "Keys.InvertAim", 130));
        p.invertToggle.onValueChanged.AddListener(p.OnInvert);
        Button(Node(window, "Reset", TopLeft, TopLeft, Cell(1, 7), new Vector2(RowWidth, 84)), "Keys.Reset", 34, Plate, p.ResetKeys);
        float y = Top - 8 * RowStep + 6;
        Label(Node(window, "Arrows", TopLeft, TopLeft, new Vector2(60, y), new Vector2(WindowSize.X - 120, 50)), "Keys.Arrows", 28, Soft, UiAlignment.MiddleLeft);
        p.messageText = Text(Node(window, "Message", TopLeft, TopLeft, new Vector2(60, y - 54), new Vector2(WindowSize.X - 120, 50)), "", 30, Gold, UiAlignment.MiddleLeft);
        return p;
    }
}
