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

        if (WeaponFactory.instance is { } factory)
        {
            Warm(scene, factory.normalProjectile, 2 * n + 8);
            Warm(scene, factory.rocketProjectile, n / 4 + 6);
            Warm(scene, factory.grenadeProjectile, n / 4 + 6);
        }
        Warm(scene, drops.sacDrop, n / 2 + 12);
        // The random refills draw from the first templates; the rest come from spawn points only.
        for (int i = 0; i < drops.weaponDrops.Length; i++)
            Warm(scene, drops.weaponDrops[i], i < DropManager.RandomWeaponTemplates ? n / 3 + 8 : 4);
        Warm(scene, drops.healthDrop, DropManager.HealthDropsAtStart + 4);
        Warm(scene, drops.armorDrop, DropManager.ArmorDropsAtStart + 4);

        if (engine.Navigation.Grid is { } grid)
        {
            const float margin = 8f;
            var min = new Vector2(grid.MinX - margin, grid.MinZ - margin);
            var max = new Vector2(grid.MinX + grid.Width * grid.CellSize + margin, grid.MinZ + grid.Height * grid.CellSize + margin);
            engine.Physics.Reserve(min, max, 2 * engine.Physics.ColliderCount);
        }
    }

    static void Warm(Scene scene, Template? template, int count)
    {
        if (template != null) scene.WarmPool(template, count);
    }
}
