using Gunfray.Engine;

namespace Gunfray.Match;

/// <summary>The idle motion of weapon, health and armor pickups: a slow spin and a per-frame bob.</summary>
public static class DropBob
{
    public const float SpinDegreesPerSecond = 22.5f;
    public const float BobStep = 0.005f;
    public const float Top = 1.25f;
    public const float Bottom = 0.95f;

    /// <summary>One frame of motion; returns the new bobbing direction.</summary>
    public static bool Step(Transform t, float deltaTime, bool up)
    {
        t.LocalRotation = t.LocalRotation * MathUtil.FromYaw(SpinDegreesPerSecond * deltaTime);
        // The bob moves a fixed step per frame, not per second.
        var p = t.Position;
        if (up)
        {
            p.Y += BobStep;
            if (p.Y > Top) up = false;
        }
        else
        {
            p.Y -= BobStep;
            if (p.Y < Bottom) up = true;
        }
        t.Position = p;
        return up;
    }
}
