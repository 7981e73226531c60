using Gunfray.Engine;

namespace Gunfray.Menus;

/// <summary>
/// One stop of the keyboard and gamepad focus: a widget, its highlight, and optional handlers for the
/// side keys and for up and down (a handler that returns false lets the focus move on).
/// </summary>
public sealed class FocusItem
{
    public required UiSelectable Widget { get; init; }

    public required SceneObject Highlight { get; init; }

    public Action? Left { get; init; }

    public Action? Right { get; init; }

    public Func<bool>? Up { get; init; }

    public Func<bool>? Down { get; init; }
}
