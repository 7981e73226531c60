namespace Gunfray.Engine;

/// <summary>Where an arrow key or the D-pad moves the keyboard focus.</summary>
public enum NavigationDirection
{
    Up,
    Down,
    Left,
    Right,
}
