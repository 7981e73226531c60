/*
 * Describes how normal, rocket and grenade projectiles look and rejects unusable descriptions at
 * load time. Load returns the table only after Check has passed. Check goes through the templates
 * in turn and throws a DataFileException at the first fault, with the template's name in the
 * message.
 */
using Gunfray.Engine;

namespace Gunfray.Core;

/// <summary>The three projectile templates of the weapon factory (data/Projectiles.json).</summary>
public sealed record ScriptableProjectiles
{
    public const string FileName = "Projectiles.json";

    public required ProjectileLook normalProjectile { get; init; }
    public required ProjectileLook rocketProjectile { get; init; }
    public required ProjectileLook grenadeProjectile { get; init; }

    public static ScriptableProjectiles Load(string directory)
    {
        var table = DataFile.Load<ScriptableProjectiles>(directory, FileName);
        table.Check();
        return table;
    }

    public void Check()
    {
        foreach (var (name, look) in new[] { ("normalProjectile", normalProjectile), ("rocketProjectile", rocketProjectile), ("grenadeProjectile", grenadeProjectile) })
        {
            try
            {
                // The results are discarded: reading them here turns a malformed value into a load
                // error that names the template, instead of a FormatException at first use.
                _ = look.Size;
                _ = look.TriggerSize;
                _ = Rgba.FromHex(look.color);
                if (look.destroyEffectColor != null) _ = Rgba.FromHex(look.destroyEffectColor);
            }
            catch (FormatException e)
            {
                throw new DataFileException(FileName, $"{name}: {e.Message}");
            }
            if (look.shape == MeshShape.Part && string.IsNullOrEmpty(look.partId))
                throw new DataFileException(FileName, $"{name} is drawn as a Part but names no partId");
            // The negated comparison refuses NaN as well as zero and negatives; a template without
            // a removal effect may leave the seconds unset.
            if (look.destroyEffect != null && !(look.destroyEffectSeconds > 0))
                throw new DataFileException(FileName, $"{name} has a removal effect and needs destroyEffectSeconds above 0");
        }
    }
}
