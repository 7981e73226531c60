namespace Gunfray.Services;

/// <summary>The device's vibration: one short buzz per call. The desktop rumbles a gamepad; headless there is none.</summary>
public interface IVibrationService
{
    void Vibrate();
}
