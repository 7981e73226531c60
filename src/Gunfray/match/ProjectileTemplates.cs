using Gunfray.Core;
using Gunfray.Engine;

namespace Gunfray.Match;

/// <summary>Turns a projectile's look into the template that the weapon factory instantiates.</summary>
public static class ProjectileTemplates
{
    public static Template Build(string name, ProjectileLook look) => obj =>
    {
        obj.Name = name;
        obj.LayerName = "Projectile";
        var mesh = obj.AddComponent<MeshView>();
        mesh.Shape = look.shape;
        mesh.PartId = look.partId;
        mesh.Size = look.Size;
        mesh.Color = Rgba.FromHex(look.color);
        mesh.CastShadow = false;
        var box = obj.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = look.TriggerSize;
        // A body makes the trigger report touches with buildings as well as with characters.
        obj.AddComponent<Rigidbody>();
        var projectile = obj.AddComponent<Projectile>();
        projectile.splashRadius = look.splashRadius;
        projectile.splashShare = look.splashShare;
        if (look.destroyEffect != null)
        {
            var fx = obj.AddComponent<ParticleEffect>();
            fx.EffectId = look.destroyEffect;
            fx.Duration = look.destroyEffectSeconds;
            fx.Size = look.destroyEffectSize;
            if (look.destroyEffectColor != null) fx.Color = Rgba.FromHex(look.destroyEffectColor);
            projectile.onDestroyParticle = fx;
        }
    };
}
