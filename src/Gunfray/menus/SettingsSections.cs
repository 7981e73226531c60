using System.Numerics;
using Gunfray.Engine;
using static Gunfray.Menus.MenuKit;
using static Gunfray.Shell.HudWidgets;

namespace Gunfray.Menus;

/// <summary>
/// The settings screen's own sections for a desktop player (the display, the keys, accessibility), each a panel of its
/// own opened from a tab in the settings' top corner: the settings step aside while one is open and come
/// back when it closes.
/// </summary>
public sealed class SettingsSections : Component
{
    public SettingsController settings = null!;
    public readonly List<MenuPanel> sections = new();

    /// <summary>True while the settings or one of their sections shows.</summary>
    public bool AnyOpen => settings.SceneObject.ActiveSelf || sections.Any(s => s.SceneObject.ActiveSelf);

    public void Open(MenuPanel section)
    {
        settings.SceneObject.SetActive(false);
        section.OpenThis();
    }

    /// <summary>Called by a section as it hides: the settings come back, unless the scene is going.</summary>
    public void Closed() => Engine.Post(() =>
    {
        if (!settings.IsDestroyed && !sections.Any(s => s.SceneObject.ActiveSelf)) settings.OpenThis();
    });

    /// <summary>Adds the sections and their tabs to a settings panel just built.</summary>
    public static SettingsSections AddTo(Scene scene, SettingsController settings, UiRect card)
    {
        var s = settings.SceneObject.AddComponent<SettingsSections>();
        s.settings = settings;
        var display = DisplaySettingsBuilder.Build(scene, s);
        s.sections.Add(display);
        Tab(card, "DisplayTab", 0, "Settings.Display", () => s.Open(display));
        var keys = KeyBindingsBuilder.Build(scene, s);
        s.sections.Add(keys);
        Tab(card, "KeysTab", 1, "Settings.Keys", () => s.Open(keys));
        var access = AccessibilityBuilder.Build(scene, s);
        s.sections.Add(access);
        Tab(card, "AccessTab", 2, "Settings.Access", () => s.Open(access));
        return s;
    }

    static void Tab(UiRect card, string name, int index, string key, Action open) =>
        Button(Node(card, name, TopLeft, TopLeft, new Vector2(40 + index * 212, -26), new Vector2(200, 76)), key, 30, PanelKit.Plate, open);
}

/// <summary>A section panel of the settings: it tells the settings when it hides.</summary>
public abstract class SettingsSection : MenuPanel
{
    public SettingsSections? owner;

    protected internal override void OnDisable() => owner?.Closed();
}
