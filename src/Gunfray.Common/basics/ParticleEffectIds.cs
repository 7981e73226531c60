namespace Gunfray;

/// <summary>
/// The effects the desktop draws (a particle effect's id); a data file naming another one is
/// refused. Apart from the component, so the rules can check a data file without naming one.
/// </summary>
public static class ParticleEffectIds
{
    public static readonly IReadOnlyList<string> Known = ["muzzle", "explosion", "sparks", "sparkle", "coins", "smoke", "hit"];
}
