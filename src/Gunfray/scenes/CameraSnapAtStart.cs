using Gunfray.Engine;

namespace Gunfray.Scenes;

/// <summary>Puts the follow camera behind the player before the first drawn frame, instead of sweeping in from the origin.</summary>
public sealed class CameraSnapAtStart : Component
{
    protected internal override void Start() => GetComponent<FollowCamera>()?.Snap();
}
