using System.Numerics;
using Gunfray.Engine;

namespace Gunfray.Match;

/// <summary>
/// A fixed pickup place holding one drop at a time, chosen by percentages; a new one appears a cooldown after
/// the previous one was taken. Weights that sum short leave the point empty once a draw falls beyond them.
/// </summary>
public sealed class SpawnPoint : Component
{
    protected internal override bool PausesWithGame => true;

    public DropManager dropManager = null!;
    public float cooldown = 10f;
    public float weaponPercentage;
    public float[] weaponsProb = [];
    public float healthArmorPercentage;
    public float[] healthArmorProb = [50f, 50f];

    /// <summary>Shown to designers only: sacs take whatever share the other two leave.</summary>
    public float coinPercentage;

    /// <summary>The drop held now, if any.</summary>
    public SceneObject? Current { get; private set; }

    protected internal override void Start() => SpawnDrop();

    public void SpawnDrop()
    {
        var rng = Engine.Random;
        float r = rng.Range(0f, 100f);
        if (r <= weaponPercentage)
        {
            int? k = ChooseWeapon(weaponsProb, rng.Range(0f, 100f));
            if (k is not int index || index >= dropManager.weaponDrops.Length) return;
            Place(dropManager.weaponDrops[index]);
        }
        else if (r <= weaponPercentage + healthArmorPercentage)
        {
            var kind = ChooseHealthOrArmor(healthArmorProb, rng.Range(0f, 100f));
            if (kind is not H_DROP h) return;
            Place(h == H_DROP.HEALTH ? dropManager.healthDrop : dropManager.armorDrop);
        }
        else Place(dropManager.sacDrop);
    }

    /// <summary>The weapon template of draw r2: weights not above 0 are skipped; null past the weights' total.</summary>
    public static int? ChooseWeapon(float[] weights, float r2)
    {
        float sum = 0f;
        for (int i = 0; i < weights.Length; i++)
        {
            if (!(weights[i] > 0f)) continue;
            sum += weights[i];
            if (r2 <= sum) return i;
        }
        return null;
    }

    /// <summary>Health for the first weight's share, armor for any later one; null past the weights' total.</summary>
    public static H_DROP? ChooseHealthOrArmor(float[] weights, float r2)
    {
        float sum = 0f;
        for (int i = 0; i < weights.Length; i++)
        {
            sum += weights[i];
            if (r2 <= sum) return i == 0 ? H_DROP.HEALTH : H_DROP.ARMOR;
        }
        return null;
    }

    void Place(Template template)
    {
        var obj = SceneObject.Scene.InstantiatePooled(template, Transform.Position, Quaternion.Identity, Transform);
        Current = obj;
        var taken = _spawnAfterCooldown ??= SpawnAfterCooldown;
        if (obj.GetComponent<WeaponDrop>() is { } w) w.SetOnDestroyAction(taken);
        else if (obj.GetComponent<HealthArmorDrop>() is { } h) h.SetOnDestroyAction(taken);
        else if (obj.GetComponent<SacDrop>() is { } s) s.SetOnDestroyAction(taken);
    }

    Action? _spawnAfterCooldown;

    public void SpawnAfterCooldown()
    {
        Current = null;
        StartTimer(Wait.Seconds(cooldown), CooldownOver);
    }

    static readonly Func<Component, object?, Wait?> CooldownOver = static (p, _) =>
    {
        ((SpawnPoint)p).SpawnDrop();
        return null;
    };
}
