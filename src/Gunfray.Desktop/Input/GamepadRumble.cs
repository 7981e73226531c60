using Gunfray.Services;
using Raylib_cs;

namespace Gunfray.Desktop.Input;

/// <summary>The device's short buzz on a desktop: a brief rumble of the first gamepad, when there is one.</summary>
public sealed class GamepadRumble : IVibrationService
{
    public const float Seconds = 0.15f;

    public void Vibrate()
    {
        if (Raylib.IsGamepadAvailable(0)) Raylib.SetGamepadVibration(0, 0.6f, 0.6f, Seconds);
    }
}
