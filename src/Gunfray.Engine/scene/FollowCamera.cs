using System.Numerics;

namespace Gunfray.Engine;

/// <summary>
/// Keeps its object above and behind a target, looking down at it. The game changes
/// <see cref="Distance"/> (the framing distance) to pull the view back.
/// </summary>
public sealed class FollowCamera : Component
{
    public Transform? Target { get; set; }

    /// <summary>Distance from the target along the view direction.</summary>
    public float Distance { get; set; } = 14f;

    /// <summary>Degrees the view looks down.</summary>
    public float Pitch { get; set; } = 55f;

    /// <summary>Yaw of the view in degrees (0 looks along +Z).</summary>
    public float Yaw { get; set; }

    /// <summary>How quickly the view catches up, per second; 0 snaps.</summary>
    public float Smoothing { get; set; } = 8f;

    protected internal override void LateUpdate() => Follow(Smoothing <= 0f ? 1f : 1f - MathF.Exp(-Smoothing * Time.UnscaledDeltaTime));

    /// <summary>Puts the camera where it should be right now.</summary>
    public void Snap() => Follow(1f);

    void Follow(float blend)
    {
        if (Target == null) return;
        var rot = MathUtil.FromEuler(new Vector3(Pitch, Yaw, 0f));
        var wanted = Target.Position - Vector3.Transform(Vector3.UnitZ, rot) * Distance;
        Transform.Position = Vector3.Lerp(Transform.Position, wanted, MathUtil.Clamp01(blend));
        Transform.Rotation = rot;
    }
}
