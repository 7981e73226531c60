using System.Numerics;
using Gunfray.Engine;

namespace Gunfray.World;

/// <summary>Keeps a character's floating bar level and facing the camera whichever way the character turns.</summary>
public sealed class HealthBarCorrector : Component
{
    protected internal override void LateUpdate() => Transform.Rotation = Quaternion.Identity;
}
