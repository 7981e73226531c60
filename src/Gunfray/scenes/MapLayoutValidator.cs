/*
 * Checks a parsed layout, and separately each spawn kind, and throws a MapLayoutException naming
 * the field at the first fault. MapLayoutLoader runs these checks after the JSON has been read, so
 * a layout it returns has passed them. The layout checks go from the ground and area to light,
 * camera, grid, bots, buildings, props, patches and spawn points. That order matters: array
 * lengths are proved before elements are read, and buildings are checked before spawn points are
 * tested against them. MapSceneBuilder relies on the result when it indexes arrays, parses colours
 * and looks up parts and kinds.
 */
using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.Match;

namespace Gunfray.Scenes;

/// <summary>The checks a layout passes before a scene is built from it.</summary>
public static class MapLayoutValidator
{
    public static void Validate(MapLayout m, IReadOnlyDictionary<string, SpawnKind> kinds, string file)
    {
        // Ends the validation by throwing, so the code after a failed check never runs and may
        // rely on what was checked.
        void Fail(string field, string problem) => throw new MapLayoutException(file, field, problem);

        Pair(m.Ground.Size, "ground.size", positive: true);
        Colour(m.Ground.Color, "ground.color");
        Texture(m.Ground.TextureId, "ground.textureId");
        Range(m.Area, "area");
        // Compares lengths, so an area running from -50 to 50 in x needs a ground at least 100
        // wide; an equal size passes.
        if (m.Ground.Size[0] < m.Area.MaxX - m.Area.MinX || m.Ground.Size[1] < m.Area.MaxZ - m.Area.MinZ)
            Fail("ground.size", "the ground is smaller than the walkable area");

        var l = m.Lighting;
        Vector(l.SunDirection, 3, "lighting.sunDirection");
        // Needs the length check above to read y. Since y is below 0 the vector cannot be zero,
        // which lets AddLighting normalise it.
        if (l.SunDirection[1] >= 0f) Fail("lighting.sunDirection", "must point down (y below 0)");
        Colour(l.SunColor, "lighting.sunColor");
        Colour(l.Ambient, "lighting.ambient");
        Colour(l.FogColor, "lighting.fogColor");
        Colour(l.Background, "lighting.background");
        // Written as a negated condition because comparisons with NaN are false: a NaN distance
        // fails here, where a plain "fogEnd <= fogStart" test would let it through.
        if (!(l.FogStart >= 0f && l.FogEnd > l.FogStart)) Fail("lighting.fogEnd", "must lie beyond fogStart");

        var c = m.Camera;
        if (!(c.Distance > 0f)) Fail("camera.distance", "must be above 0");
        // Both ends are excluded, unlike in the DataRange on the property: 0 and 90 pass that
        // range but fail here.
        if (!(c.Pitch > 0f && c.Pitch < 90f)) Fail("camera.pitch", "must lie between 0 and 90 degrees");
        if (!(c.FieldOfView > 10f && c.FieldOfView < 120f)) Fail("camera.fieldOfView", "must lie between 10 and 120 degrees");
        if (!(c.Smoothing >= 0f)) Fail("camera.smoothing", "cannot be negative");

        if (!(m.Navigation.CellSize >= 0.1f && m.Navigation.CellSize <= 2f)) Fail("navigation.cellSize", "must lie between 0.1 and 2");
        // The lower end is allowed and the upper is not: 0 adds no margin to the buildings, while
        // 2 is refused.
        if (!(m.Navigation.AgentRadius >= 0f && m.Navigation.AgentRadius < 2f)) Fail("navigation.agentRadius", "must lie between 0 and 2");

        if (m.Bots.AllVsAll < 1 || m.Bots.AllVsAll > 30) Fail("bots.allVsAll", "must be 1 to 30");
        if (m.Bots.Royale < 1 || m.Bots.Royale > 30) Fail("bots.royale", "must be 1 to 30");

        Range(m.EnemySpawn, "enemySpawn");
        // Comes after Range has checked both rectangles, as the comparison reads both ends of
        // each. Shared edges are allowed.
        Inside(m.EnemySpawn, m.Area, "enemySpawn");
        Range(m.Drops, "drops");
        Inside(m.Drops, m.Area, "drops");

        for (int i = 0; i < m.Buildings.Count; i++)
        {
            var b = m.Buildings[i];
            // Prefix of the field names in messages, so the third building's size is reported as
            // "buildings[2].size".
            var what = $"buildings[{i}]";
            Vector(b.Position, 2, what + ".position");
            Vector(b.Size, 3, what + ".size", positive: true);
            Finite(b.Y, what + ".y");
            Finite(b.Yaw, what + ".yaw");
            if (b.Y < 0f) Fail($"buildings[{i}].y", "cannot be below the ground");
            Colour(b.Color, what + ".color");
            Texture(b.TextureId, what + ".textureId");
            // No part means a plain box, so only a given id is looked up.
            if (b.Part != null) Part(b.Part, what + ".part");
        }
        for (int i = 0; i < m.Props.Count; i++)
        {
            var p = m.Props[i];
            var what = $"props[{i}]";
            // AddProps looks this id up and uses the result without a null test, so an unknown id
            // has to stop here.
            Part(p.Part, what + ".part");
            Vector(p.Position, 2, what + ".position");
            // An absent size is valid: AddProps then takes the part's default size.
            if (p.Size != null) Vector(p.Size, 3, what + ".size", positive: true);
            Finite(p.Y, what + ".y");
            Finite(p.Yaw, what + ".yaw");
            Colour(p.Color, what + ".color");
            Texture(p.TextureId, what + ".textureId");
        }
        for (int i = 0; i < m.Patches.Count; i++)
        {
            var p = m.Patches[i];
            Vector(p.Position, 2, $"patches[{i}].position");
            Pair(p.Size, $"patches[{i}].size", positive: true);
            Finite(p.Yaw, $"patches[{i}].yaw");
            Colour(p.Color, $"patches[{i}].color");
            Texture(p.TextureId, $"patches[{i}].textureId");
        }
        // Must stay after the buildings loop, because BuildingAt reads the position and size
        // arrays whose lengths were checked there.
        for (int i = 0; i < m.SpawnPoints.Count; i++)
        {
            var s = m.SpawnPoints[i];
            var what = $"spawnPoints[{i}]";
            Vector(s.Position, 2, what + ".position");
            if (!m.Area.Contains(s.Position[0], s.Position[1])) Fail(what + ".position", "lies outside the walkable area");
            // MatchSettings indexes the kinds with this id, so it must be present by then.
            if (!kinds.ContainsKey(s.Kind)) Fail(what + ".kind", $"'{s.Kind}' is not one of {string.Join(", ", kinds.Keys)}");
            // Margin 0 tests the bare footprint, edges included. Boxes that do not block walking
            // are passed over: with the default step height of 0.3, a point on a kerb 0.2 high is
            // accepted.
            int inside = MapGeometry.BuildingAt(m, s.Position[0], s.Position[1], margin: 0f);
            if (inside >= 0) Fail(what + ".position", $"lies inside buildings[{inside}]");
        }

        void Range(MapArea a, string what)
        {
            Pair(a.X, what + ".x");
            Pair(a.Z, what + ".z");
            // Equal ends fail too, so a range such as [5, 5] is refused and the area has a width
            // and a depth.
            if (!(a.X[0] < a.X[1]) || !(a.Z[0] < a.Z[1])) Fail(what, "each range must run from a smaller to a larger value");
        }

        void Inside(MapArea inner, MapArea outer, string what)
        {
            if (inner.MinX < outer.MinX || inner.MaxX > outer.MaxX || inner.MinZ < outer.MinZ || inner.MaxZ > outer.MaxZ)
                Fail(what, "reaches outside the walkable area");
        }

        void Pair(float[] v, string what, bool positive = false) => Vector(v, 2, what, positive);

        // The length is tested before any element, so after this call callers can index up to the
        // given length.
        void Vector(float[] v, int length, string what, bool positive = false)
        {
            if (v.Length != length) Fail(what, $"must hold {length} numbers, not {v.Length}");
            foreach (var x in v)
            {
                Finite(x, what);
                // Finite has already refused NaN, which would slip through this comparison.
                if (positive && x <= 0f) Fail(what, "must be above 0");
            }
        }

        void Finite(float x, string what)
        {
            if (!float.IsFinite(x)) Fail(what, "is not a number");
        }

        void Colour(string hex, string what)
        {
            // Parsed only for the exception; the colour is discarded, and MapSceneBuilder parses
            // the same text again when it builds the scene.
            try { Rgba.FromHex(hex); }
            catch (FormatException e) { Fail(what, e.Message); }
        }

        void Texture(string? id, string what)
        {
            if (id != null && !MapTextures.IsKnown(id)) Fail(what, $"'{id}' is not a known texture");
        }

        void Part(string id, string what)
        {
            if (!PropParts.IsKnown(id)) Fail(what, $"'{id}' is not a known part");
        }
    }

    /// <summary>
    /// Checks one entry of the spawn kinds file; ParseSpawnKinds calls it for each id. Fields are
    /// reported with the id in front, as in "id.cooldown".
    /// </summary>
    public static void Validate(string id, SpawnKind k, string file)
    {
        void Fail(string field, string problem) => throw new MapLayoutException(file, field.Length > 0 ? id + "." + field : id, problem);

        if (!(k.Cooldown > 0f)) Fail("cooldown", "must be above 0");
        // The two chances share one scale of 100: 60 and 40 pass, 60 and 41 fail.
        if (!(k.WeaponPercentage >= 0f && k.HealthArmorPercentage >= 0f && k.WeaponPercentage + k.HealthArmorPercentage <= 100f))
            Fail("healthArmorPercentage", "weaponPercentage and healthArmorPercentage must be 0 or more and add up to 100 at most");
        foreach (var (weapon, weight) in k.Weapons)
        {
            // The knife is what a character holds without a pickup.
            if (!Enum.GetNames<WEAPON_TYPE>().Contains(weapon) || weapon == nameof(WEAPON_TYPE.KNIFE))
                Fail("weapons." + weapon, "is not a weapon a pickup can hold");
            // A weight of 0 is allowed; a negative or NaN weight is not.
            if (!(weight >= 0f)) Fail("weapons." + weapon, "the weight cannot be negative");
        }
        // Weights short of 100 leave a spawn point empty for good after an unlucky draw.
        if (k.WeaponPercentage > 0f && MathF.Abs(k.Weapons.Values.Sum() - 100f) > 0.01f) Fail("weapons", "the weapon weights must add up to 100");
        // The length is tested first; the negated comparison also catches NaN weights.
        if (k.HealthArmor.Length != 2 || k.HealthArmor.Any(w => !(w >= 0f))) Fail("healthArmor", "must hold the two weights of health and armor");
        // The sum matters only when the kind can give health or armor, so weights of 0 and 0 pass
        // with a percentage of 0. The tolerance of 0.01 absorbs rounding: 99.995 passes, 99.9 does
        // not.
        if (k.HealthArmorPercentage > 0f && MathF.Abs(k.HealthArmor.Sum() - 100f) > 0.01f) Fail("healthArmor", "the health and armor weights must add up to 100");
    }
}
