using System.Numerics;
using Gunfray.Engine;

namespace Gunfray.Match;

/// <summary>
/// What a bot brain sees and decides, shared by <see cref="Enemy"/> and the demonstration pilot: the nearest
/// collider of a layer, and the point around a target that a bot heads for.
/// </summary>
public static class BotSenses
{
    /// <summary>An unlimited search radius: every collider of the layer counts, however far.</summary>
    public const float Unlimited = float.PositiveInfinity;

    public const string WeaponDropLayer = "WeaponDrop";
    public const string CharacterLayer = "Character";
    public const string BuildingLayer = "Building";

    /// <summary>
    /// The collider of the layer nearest to <paramref name="from"/> by straight-line distance, skipping those of
    /// <paramref name="self"/>; a strictly nearer one replaces the choice, so among equals the first found wins.
    /// </summary>
    public static Collider? Nearest(GameEngine engine, Vector3 from, string layer, SceneObject? self, List<Collider> buffer)
    {
        engine.Physics.OverlapSphereNonAlloc(from, Unlimited, buffer, engine.Layers.Mask(layer));
        Collider? best = null;
        float bestSq = float.PositiveInfinity;
        foreach (var c in buffer)
        {
            if (self != null && IsPartOf(c.SceneObject, self)) continue;
            float d = Vector3.DistanceSquared(c.Transform.Position, from);
            if (d < bestSq)
            {
                bestSq = d;
                best = c;
            }
        }
        return best;
    }

    static bool IsPartOf(SceneObject obj, SceneObject root)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
            if (t == root.Transform) return true;
        return false;
    }

    /// <summary>
    /// The offset from a target at <paramref name="distance"/> that a bot with a weapon of <paramref name="range"/>
    /// moves to: a random point of the range's ball, flattened. A bot already closer than half its range takes,
    /// one time in five, the shifted offset: a ball of half the range centred at (range/2, 0, range/2).
    /// </summary>
    public static Vector3 ChooseOffset(RandomSource random, float range, float distance)
    {
        bool far = false;
        if (distance < range * 0.5f) far = random.Value() < 0.2f;
        var v = random.InsideUnitSphere() * range;
        if (far) v = v / 2f + new Vector3(range * 0.5f, 0f, range * 0.5f);
        return new Vector3(v.X, 0f, v.Z);
    }
}
