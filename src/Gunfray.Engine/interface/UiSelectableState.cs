namespace Gunfray.Engine;

/// <summary>How a widget looks now, for drawing.</summary>
public enum UiSelectableState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}
