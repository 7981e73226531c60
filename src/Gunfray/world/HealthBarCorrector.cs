using System.Numerics;
using Gunfray.Engine;

namespace Gunfray.World;

/// <summary>Keeps a character's floating bar level and facing the camera whichever way the character turns.</summary>
public sealed class HealthBarCorrector : Component
{
    // Upright for the camera; without a window nothing looks at it.
    protected internal override void LateUpdate()
    {
        if (!Engine.Options.Headless) Transform.Rotation = Quaternion.Identity;
    }
}
