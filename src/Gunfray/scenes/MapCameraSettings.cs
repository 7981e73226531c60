namespace Gunfray.Scenes;

/// <summary>The follow camera above and behind the player.</summary>
public sealed record MapCameraSettings
{
    public float Distance { get; init; } = 14f;

    public float Pitch { get; init; } = 55f;

    public float Yaw { get; init; }

    public float FieldOfView { get; init; } = 50f;

    public float Smoothing { get; init; } = 8f;
}
