using System.Numerics;
using Gunfray.Core;
using Gunfray.Engine;
using static Gunfray.Menus.PanelKit;
using static Gunfray.Menus.MenuKit;
using static Gunfray.Shell.HudWidgets;

namespace Gunfray.Menus;

/// <summary>
/// The keys section of the settings: the match's keyboard actions, each on a button showing its key.
/// Pressing one waits for the next key: a key another action has is swapped with it, and the line under
/// the list says so; Escape leaves the key as it was, Enter stays with the menus. Kept in the preferences.
/// </summary>
public sealed class KeyBindingsPanel : SettingsSection
{
    public UiText[] keyTexts = [];
    public UiText messageText = null!;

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

    public void ResetKeys()
    {
        _waiting = null;
        Keys.Reset();
        Keys.Commit(Engine.Preferences);
        messageText.Text = "";
        Show();
        Engine.Log.Info("Keys: the defaults again");
    }

    static string ActionName(KeyAction a) => Localization.GetString("Keys." + a);
}

/// <summary>Lays out the keys section: a row an action, its key on a button, the reset button and a line for what happened.</summary>
public static class KeyBindingsBuilder
{
    static readonly Vector2 WindowSize = new(1100, 900);
    const float RowWidth = 980;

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
            var control = Row(window, action.ToString(), new Vector2(60, y), RowWidth, "Keys." + action, 300);
            y -= 100;
            Image(control, Rounded, Plate, raycast: true);
            var button = control.SceneObject.AddComponent<UiButton>();
            button.FocusFirst = i == 0;
            button.onClick.AddListener(() => p.Listen(action));
            p.keyTexts[i] = Text(Fill(control, "Key", 8f), "", 34, Rgba.White, bold: true);
            p.keyTexts[i].AutoSize = true;
        }
        Label(Node(window, "Arrows", TopLeft, TopLeft, new Vector2(60, y - 6), new Vector2(RowWidth, 50)), "Keys.Arrows", 28, Soft, UiAlignment.MiddleLeft);
        p.messageText = Text(Node(window, "Message", TopLeft, TopLeft, new Vector2(60, y - 60), new Vector2(RowWidth, 50)), "", 30, Gold, UiAlignment.MiddleLeft);
        Button(Node(window, "Reset", BottomCentre, BottomCentre, new Vector2(0, 44), new Vector2(480, 96)), "Keys.Reset", 34, Plate, p.ResetKeys);
        return p;
    }
}
