namespace Gunfray.Core;

/// <summary>Which device stick (keyboard or gamepad) an on-screen stick also reads.</summary>
public enum DEVICE_STICK
{
    NONE = 0,
    MOVE = 1,
    AIM = 2,
}
