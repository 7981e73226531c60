namespace Gunfray.Engine;

/// <summary>
/// A text label on a node. Font size is in reference pixels; the desktop measures and draws it (wrapping
/// inside the rectangle, or shrinking between <see cref="MinFontSize"/> and <see cref="MaxFontSize"/>
/// to fit when <see cref="AutoSize"/> is on). Labels let the pointer through unless made a raycast target.
/// </summary>
public sealed class UiText : Component
{
    public string Text { get; set; } = "";

    public float FontSize { get; set; } = 36;

    public Rgba Color { get; set; } = Rgba.White;

    public UiAlignment Alignment { get; set; } = UiAlignment.MiddleCenter;

    public bool Bold { get; set; }

    /// <summary>Breaks lines at the rectangle's width; off, a line runs past the edge.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Shrinks the font (never below MinFontSize, never above MaxFontSize) so the text fits the rectangle.</summary>
    public bool AutoSize { get; set; }

    public float MinFontSize { get; set; } = 10;

    public float MaxFontSize { get; set; } = 72;

    public bool RaycastTarget { get; set; }
}
