/*
 * Checks the meshes behind the part ids that props, skins, weapons and pickups use. NamedParts
 * collects the ids, and the theory builds each one through Build and hands the mesh to
 * AssertWinding, which the test of primitive shapes shares. The remaining tests look at the
 * centring of props and at how a variant name becomes an index.
 */
using System.Numerics;
using Gunfray.Core;
using Gunfray.Desktop.Drawing;
using Gunfray.Engine;
using Gunfray.Match;
using Gunfray.Scenes;

namespace Gunfray.Tests.Headless;

public class PartToolkitTests
{
    static string DataDir => Path.Combine(AppContext.BaseDirectory, "data");

    /// <summary>Every part id the game's code and data name.</summary>
    public static TheoryData<string> NamedParts()
    {
        // The set drops ids that several skins share, so each id is one theory case, and ordinal
        // order keeps the list the same under any culture.
        var ids = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var p in PropParts.All) ids.Add(p.Id);
        var skins = DataFile.Load<SkinDictionary>(DataDir, GameData.SkinDictionaryFile);
        foreach (var model in skins.skins)
            foreach (var s in model.skin)
            {
                ids.Add(CharacterParts.PartId(CharacterParts.Body, s.body));
                ids.Add(CharacterParts.PartId(CharacterParts.Glasses, s.glasses));
                ids.Add(CharacterParts.PartId(CharacterParts.Hat, s.hat));
                ids.Add(CharacterParts.PartId(CharacterParts.Head, s.head));
                ids.Add(CharacterParts.PartId(CharacterParts.Moustache, s.moustache));
                ids.Add(CharacterParts.PartId(CharacterParts.Knife, s.knifeWeapon));
            }
        foreach (var w in Gunfray.Desktop.Pictures.PictureIds.WeaponTypes) ids.Add("weapon." + w);
        foreach (var p in new[] { "pickup.health", "pickup.armor", "pickup.sac", "projectile.rocket" }) ids.Add(p);
        return new TheoryData<string>(ids);
    }

    /// <summary>
    /// PropToolkit is asked first, so an id known to both toolkits is built as a prop.
    /// </summary>
    static MeshBuilder Build(string id) => PropToolkit.IsKnown(id) ? PropToolkit.Build(id) : PartToolkit.Build(id);

    [Theory]
    [MemberData(nameof(NamedParts))]
    public void Every_part_the_game_names_is_drawn_and_faces_outward(string id)
    {
        Assert.True(PropToolkit.IsKnown(id) || PartToolkit.IsKnown(id), $"{id} would draw as a marker block");
        var b = Build(id);
        // Hats, glasses and moustaches may have an empty "none" variant; everything else has a body.
        if (!id.EndsWith(".0", StringComparison.Ordinal) || id.StartsWith("body", StringComparison.Ordinal) || id.StartsWith("head", StringComparison.Ordinal))
            Assert.True(b.TriangleCount >= 4, $"{id} has {b.TriangleCount} triangles");
        // This runs for the empty variants too, where a mesh without triangles passes because the
        // loop has nothing to visit.
        AssertWinding(b, id);
    }

    [Fact]
    public void Map_props_are_centred_so_they_fill_their_box()
    {
        foreach (var p in PropParts.All)
        {
            var (min, max) = PropToolkit.Build(p.Id).Bounds();
            Assert.True(Vector3.Distance((min + max) / 2f, Vector3.Zero) < 1e-3f, $"{p.Id} is off centre");
        }
    }

    /// <summary>
    /// With three names a number wraps modulo 3 and stays non-negative: 4 gives 1, and -1 gives 2.
    /// A name outside the list must give the same index each time it is asked for.
    /// </summary>
    [Fact]
    public void Unknown_variants_pick_a_variant_from_their_name_and_wrap_numbers()
    {
        string[] names = ["none", "cowboy", "cap"];
        Assert.Equal(1, PartToolkit.VariantIndex("cowboy", names));
        Assert.Equal(1, PartToolkit.VariantIndex("4", names));
        Assert.Equal(2, PartToolkit.VariantIndex("-1", names));
        Assert.Equal(PartToolkit.VariantIndex("sombrero", names), PartToolkit.VariantIndex("sombrero", names));
        Assert.False(PartToolkit.IsKnown("spaceship.1"));
    }

    /// <summary>
    /// After the Z mirror into Raylib's space, each triangle must wind counter-clockwise seen from the side its
    /// normal points to, or back-face culling would hide it.
    /// </summary>
    static void AssertWinding(MeshBuilder b, string id)
    {
        for (int i = 0; i < b.Positions.Count; i += 3)
        {
            // Mirroring one axis reverses the winding, so positions and normal are mirrored
            // together before they are compared. For corners (0,0,0), (1,0,0), (0,1,0) the cross
            // product is +Z, so the stored normal must point to -Z. A triangle with no area gives
            // 0 and fails as well.
            static Vector3 M(Vector3 v) => new(v.X, v.Y, -v.Z);
            var a = M(b.Positions[i]);
            var c1 = M(b.Positions[i + 1]);
            var c2 = M(b.Positions[i + 2]);
            var n = M(b.Normals[i]);
            Assert.True(Vector3.Dot(Vector3.Cross(c1 - a, c2 - a), n) > 0f, $"{id}: triangle {i / 3} faces inward");
        }
    }

    [Fact]
    public void Primitive_boxes_face_outward_too()
    {
        var b = new MeshBuilder().Box(Vector3.Zero, new Vector3(2, 1, 3), Rgba.White)
            .Cylinder(new Vector3(3, 0, 0), 0.5f, 0.2f, 1f, 8, Rgba.White)
            .Sphere(new Vector3(-3, 0, 0), new Vector3(1f), 8, 6, Rgba.White)
            .Capsule(new Vector3(0, 3, 0), 0.4f, 2f, 8, Rgba.White)
            .Plane(new Vector3(0, -2, 0), 4f, 4f, Rgba.White);
        AssertWinding(b, "primitives");
        // The plane has to stay last in the chain, since its two triangles are found as the final
        // six normals, one for each corner.
        foreach (var n in b.Normals.Skip(b.Normals.Count - 6)) Assert.True(n.Y > 0.99f, "the plane faces up");
    }
}
