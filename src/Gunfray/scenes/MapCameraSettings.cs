/*
 * Carries the camera numbers that MapSceneBuilder copies onto the scene's camera and its follow
 * component; a field absent from the JSON keeps the default given here.
 */
using Gunfray.Engine;
using Gunfray.Core;

namespace Gunfray.Scenes;

/// <summary>The follow camera above and behind the player.</summary>
public sealed record MapCameraSettings
{
    [DataRange(1, 200)]
    public float Distance { get; init; } = 14f;

    [DataRange(0, 90)]
    public float Pitch { get; init; } = 55f;

    [DataRange(-360, 360)]
    public float Yaw { get; init; }

    [DataRange(10, 120)]
    public float FieldOfView { get; init; } = 50f;

    [DataRange(0, 100)]
    public float Smoothing { get; init; } = 8f;
}
