namespace Gunfray.Engine;

/// <summary>Where text sits in its rectangle, or where a layout group puts its block of children.</summary>
public enum UiAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}
