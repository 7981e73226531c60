/*
 * Holds the looks of the normal, rocket and grenade projectiles and the rules their data must
 * meet. Load hands Check to DataFile.Load as the validation of the parsed record. Check takes the
 * three looks in turn and throws at the first problem, so one run reports a single fault.
 */
namespace Gunfray.Core;

/// <summary>The three projectile templates of the weapon factory (data/Projectiles.json).</summary>
public sealed record ScriptableProjectiles
{
    public const string FileName = "Projectiles.json";

    public required ProjectileLook normalProjectile { get; init; }
    public required ProjectileLook rocketProjectile { get; init; }
    public required ProjectileLook grenadeProjectile { get; init; }

    public static ScriptableProjectiles Load(string directory) =>
        DataFile.Load<ScriptableProjectiles>(directory, FileName, t => t.Check());

    public void Check()
    {
        foreach (var (name, look) in new[] { ("normalProjectile", normalProjectile), ("rocketProjectile", rocketProjectile), ("grenadeProjectile", grenadeProjectile) })
        {
            // Always throws, so a check further down can rely on those above it; the field is
            // reported as a path such as "rocketProjectile.partId".
            void Fail(string field, string problem) => throw new DataFileException(FileName, $"{name}.{field}", problem);
            if (look.size.Length != 3) Fail("size", "needs three numbers");
            if (look.triggerSize.Length != 3) Fail("triggerSize", "needs three numbers");
            // A trigger without volume touches nothing: the projectile would fly through everyone.
            if (look.triggerSize.Any(v => !(v > 0f))) Fail("triggerSize", "every side must be above 0");
            // The negated comparison also refuses NaN, which v <= 0f would let through.
            if (look.size.Any(v => !(v > 0f))) Fail("size", "every side must be above 0");
            Colour(look.color, "color");
            if (look.destroyEffectColor != null) Colour(look.destroyEffectColor, "destroyEffectColor");
            if (look.shape == MeshShape.Part && string.IsNullOrEmpty(look.partId))
                Fail("partId", "is drawn as a Part but names no partId");
            if (look.destroyEffect != null && !ParticleEffectIds.Known.Contains(look.destroyEffect))
                Fail("destroyEffect", $"'{look.destroyEffect}' is not an effect (effects: {string.Join(", ", ParticleEffectIds.Known)})");
            // Seconds left out of the data read as 0, so an effect named without a duration is
            // refused here.
            if (look.destroyEffect != null && !(look.destroyEffectSeconds > 0))
                Fail("destroyEffectSeconds", "a removal effect needs destroyEffectSeconds above 0");

            void Colour(string hex, string field)
            {
                // Parsed only as a test; a FormatException is turned into an error naming the
                // projectile and field.
                try { _ = Rgba.FromHex(hex); }
                catch (FormatException e) { Fail(field, e.Message); }
            }
        }
    }
}
