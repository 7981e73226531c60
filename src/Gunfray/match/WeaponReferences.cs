using Gunfray.Engine;

namespace Gunfray.Match;

/// <summary>Marks one weapon model in a character's hand: its muzzle point, muzzle effect and visible projectile.</summary>
public sealed class WeaponReferences : Component
{
    /// <summary>The muzzle point; a <see cref="LineView"/> on it is the aiming line.</summary>
    public Transform? projSpawn;

    /// <summary>The muzzle effect; when empty the holder looks for one on the model's children.</summary>
    public ParticleEffect? shootParticles;

    /// <summary>A projectile shown loaded on the weapon (the bazooka's rocket); hidden while it is being reloaded.</summary>
    public SceneObject? proj;
}
