/*
 * Holds the colours shared by the demonstration's widgets and composes a counter from the HUD
 * kit's nodes, images and text.
 */
using System.Numerics;
using Gunfray.Shell;
using Gunfray.Engine;
using static Gunfray.Shell.HudWidgets;

namespace Gunfray.Dev;

/// <summary>The demonstration's and the benchmark's palette and counter, built with the HUD's kit.</summary>
public static class DemoUi
{
    public static readonly Rgba Backdrop = new(0.12f, 0.14f, 0.2f, 0.82f);
    public static readonly Rgba Accent = new(1f, 0.72f, 0.2f);
    public static readonly Rgba Light = new(0.97f, 0.97f, 1f);

    /// <summary>
    /// Returns the value's text so that a caller can keep updating it, as the clock does. The icon
    /// ends at 72 and the value runs from 84 to 224, inside the box's 230.
    /// </summary>
    public static UiText Counter(UiRect parent, string name, Vector2 anchor, Vector2 pos, string picture, string value)
    {
        var box = Node(parent, name, anchor, anchor, pos, new Vector2(230, 76));
        Image(box, null, new Rgba(0, 0, 0, 0.35f));
        Image(Node(box, "Icon", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(8, 0), new Vector2(64, 64)), picture, Rgba.White);
        return Text(Node(box, "Value", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(84, 0), new Vector2(140, 64)), value, 40, Light,
            UiAlignment.MiddleLeft, bold: true, wrap: true);
    }
}
