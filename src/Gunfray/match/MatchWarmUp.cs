using System.Numerics;
using Gunfray.Engine;

namespace Gunfray.Match;

/// <summary>
/// Makes at the start of a match what its fight would otherwise make while it is played: copies of the
/// pickups and projectiles in their pools, idle timers, the physics grid over the walkable ground. The
/// amounts follow the number of characters, with room to spare over the peaks of long matches with many bots.
/// </summary>
public static class MatchWarmUp
{
    /// <summary>Timers a character can have running at once (a bot's decisions, shots, weapon, pickups it frees).</summary>
    public const int TimersPerCharacter = 12;

    public static void Run(DropManager drops, int characters)
    {
        ArgumentNullException.ThrowIfNull(drops);
        var engine = drops.Engine;
        var scene = drops.SceneObject.Scene;
        int n = Math.Max(1, characters);
        engine.ReserveTimers(TimersPerCharacter * n + 32);

        var pools = new List<PoolCopies>();
        if (WeaponFactory.Of(engine) is { } factory)
        {
            Add(pools, factory.normalProjectile, 2 * n + 8);
            Add(pools, factory.rocketProjectile, n / 4 + 6);
            Add(pools, factory.grenadeProjectile, n / 4 + 6);
        }
        // Drops lie under the manager's parent; the spawn points' under each point, a few at a time.
        var dropParent = drops.weaponDropParent ?? drops.Transform;
        int weaponCopies = n / 3 + 8, sacCopies = n / 2 + 12, healthCopies = DropManager.HealthDropsAtStart + 4;
        // Each spawn point that can place a template holds one of it on top: the points' first drops are made
        // before the pools are warmed and come back to them as well.
        var points = scene.FindObjectsOfType<SpawnPoint>(includeInactive: true);
        Add(pools, drops.sacDrop, sacCopies + Holders(points, p => p.weaponPercentage + p.healthArmorPercentage < 100f), dropParent);
        // The random refills draw from the first templates; the rest come from spawn points only.
        for (int i = 0; i < drops.weaponDrops.Length; i++)
        {
            int w = i;
            Add(pools, drops.weaponDrops[i], (i < DropManager.RandomWeaponTemplates ? weaponCopies : 4)
                + Holders(points, p => p.weaponPercentage > 0f && w < p.weaponsProb.Length && p.weaponsProb[w] > 0f), dropParent);
        }
        Add(pools, drops.healthDrop, healthCopies + Holders(points, p => p.healthArmorPercentage > 0f && p.healthArmorProb is [> 0f, ..]), dropParent);
        Add(pools, drops.armorDrop, healthCopies + Holders(points, p => p.healthArmorPercentage > 0f && p.healthArmorProb.Skip(1).Any(v => v > 0f)), dropParent);
        scene.WarmPools(pools);

        if (engine.Navigation.Grid is { } grid)
        {
            // Shots fly out over the edge of the walkable ground as far as they can go before they end.
            float margin = 4f + MaxShotReach(WeaponFactory.Of(engine));
            var min = new Vector2(grid.MinX - margin, grid.MinZ - margin);
            var max = new Vector2(grid.MinX + grid.Width * grid.CellSize + margin, grid.MinZ + grid.Height * grid.CellSize + margin);
            // Touches under way at once stay far below one per character (forty-odd with 80 bots); the contact
            // tables are cleared every frame, so they are not made much larger than that.
            engine.Physics.Reserve(min, max, 4 * n + 64);
        }
    }

    static float MaxShotReach(WeaponFactory? factory)
    {
        float reach = 0f;
        if (factory?.weapons is { } table)
            foreach (var w in table.weapons) reach = MathF.Max(reach, w.speed * w.ttl / GameTime.FixedStep);
        return reach;
    }

    static int Holders(List<SpawnPoint> points, Func<SpawnPoint, bool> canPlace) => points.Count(canPlace);

    static void Add(List<PoolCopies> pools, Template? template, int count, Transform? parent = null)
    {
        if (template != null) pools.Add(new PoolCopies(template, count, parent));
    }
}
