namespace Gunfray.Core;

/// <summary>The touch control schemes; stored by value in the settings record.</summary>
public enum CONTROL_TYPE
{
    ONE_HANDED = 0,
    TWO_FIRE_ON_DRAG = 1,
    TWO_FIRE_ON_UP = 2,
    TWO_FIRE_ON_RAYCAST = 3,
}
