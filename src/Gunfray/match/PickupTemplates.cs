using System.Numerics;
using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.Match;

namespace Gunfray.Match;

/// <summary>
/// The pickup templates a match scene hands its drop manager: a trigger box the height of a character, a
/// model drawn by part id ("weapon.SHOTGUN", "pickup.health", "pickup.armor", "pickup.sac"), the pickup
/// effect and, for health, armor and sacs, a glow on the ground. Weapon pickups sit on the layer
/// "WeaponDrop", where bots look for them.
/// </summary>
public static class PickupTemplates
{
    public const string PickupLayer = "Pickup";
    public static readonly Vector3 TriggerSize = new(1.1f, 2.4f, 1.1f);

    public static Template Weapon(WEAPON_TYPE type) => obj =>
    {
        obj.Name = "WeaponDrop." + type;
        obj.LayerName = BotSenses.WeaponDropLayer;
        Trigger(obj);
        Model(obj, "weapon." + type, Rgba.White, 2f);
        var drop = obj.AddComponent<WeaponDrop>();
        drop.type = type;
        drop.particlesOnPickUp = Effect(obj, "sparkle", new Rgba(1f, 0.9f, 0.4f));
    };

    // The glows come from the player's palette, read as each pickup is made.
    public static Template Health() => HealthArmor(H_DROP.HEALTH, "pickup.health", p => p.GlowHealth);

    public static Template Armor() => HealthArmor(H_DROP.ARMOR, "pickup.armor", p => p.GlowArmor);

    static Template HealthArmor(H_DROP type, string part, Func<ColourPalette, Rgba> glowOf) => obj =>
    {
        var glow = glowOf(Accessibility.Of(obj.Engine).Palette);
        obj.Name = type == H_DROP.HEALTH ? "HealthDrop" : "ArmorDrop";
        obj.LayerName = PickupLayer;
        Trigger(obj);
        var drop = obj.AddComponent<HealthArmorDrop>();
        drop.type = type;
        drop.model = Model(obj, part, Rgba.White, 1.5f);
        drop.floorParticles = Floor(obj, glow);
        drop.particlesOnTrigger = Effect(obj, "sparkle", glow);
    };

    public static Template Sac() => obj =>
    {
        obj.Name = "SacDrop";
        obj.LayerName = PickupLayer;
        Trigger(obj);
        var drop = obj.AddComponent<SacDrop>();
        drop.model = Model(obj, "pickup.sac", Rgba.White, 1.2f);
        var glow = Accessibility.Of(obj.Engine).Palette.GlowSac;
        drop.floorParticles = Floor(obj, glow);
        drop.particlesOnTrigger = Effect(obj, "coins", glow);
    };

    static void Trigger(SceneObject obj)
    {
        var box = obj.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = TriggerSize;
        // The drop floats about a metre up; the box reaches down to the feet of whoever walks in.
        box.Center = new Vector3(0f, -0.2f, 0f);
    }

    static MeshView Model(SceneObject obj, string part, Rgba color, float scale)
    {
        var model = obj.CreateChild("Model");
        model.Transform.LocalScale = new Vector3(scale);
        var view = model.AddComponent<MeshView>();
        view.Shape = MeshShape.Part;
        view.PartId = part;
        view.Color = color;
        return view;
    }

    static SceneObject Floor(SceneObject obj, Rgba glow)
    {
        var floor = obj.CreateChild("FloorParticles");
        floor.Transform.LocalPosition = new Vector3(0f, -0.95f, 0f);
        var view = floor.AddComponent<MeshView>();
        view.Shape = MeshShape.Cylinder;
        view.Size = new Vector3(1.2f, 0.02f, 1.2f);
        view.Color = glow.WithAlpha(0.5f);
        view.Faded = true;
        view.Alpha = 0.5f;
        view.CastShadow = false;
        return floor;
    }

    static ParticleEffect Effect(SceneObject obj, string id, Rgba color)
    {
        var fx = obj.CreateChild("PickUpParticles");
        var p = fx.AddComponent<ParticleEffect>();
        p.EffectId = id;
        p.Duration = 0.6f;
        p.Color = color;
        return p;
    }
}
