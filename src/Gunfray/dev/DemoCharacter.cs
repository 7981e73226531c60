/*
 * Builds characters in two ways from a variant number, which picks colours, parts and weapon by
 * remainder, so equal variants look the same. Dress assembles a few ready-made parts by id through
 * Part, while Blocky builds the body from many small primitives through its local Box function.
 * Both add an Animator and a Hand child at the same position for the weapon. The variant must not
 * be negative, since a negative remainder would index before the start of the arrays.
 */
using System.Numerics;
using Gunfray.Engine;

namespace Gunfray.Dev;

/// <summary>
/// Dresses an object as a character of the demonstration scenes, out of the desktop's procedural parts
/// (feet at the origin, facing +Z): body, head, hat, glasses, moustache and a weapon in the right hand.
/// </summary>
public static class DemoCharacter
{
    /// <summary>
    /// KNIFE has to stay last: Blocky takes the remainder by 7 to leave it out, while Dress uses
    /// the whole list.
    /// </summary>
    static readonly string[] Weapons = ["REVOLVER", "UZI", "SHOTGUN", "MACHINE_GUN", "MACHINE_GANGSTA", "GRENADE_LAUNCHER", "BAZOOKA", "KNIFE"];
    static readonly string[] Textures = ["stripes", "checker", "plaid", "denim", "camo", "dots"];
    static readonly Rgba[] Shirts =
    [
        new(0.95f, 0.35f, 0.3f), new(0.3f, 0.6f, 0.95f), new(0.4f, 0.8f, 0.4f), new(1f, 0.8f, 0.3f), new(0.75f, 0.45f, 0.9f), new(1f, 0.6f, 0.25f),
    ];

    public static void Dress(SceneObject obj, int variant, bool outline = false)
    {
        obj.AddComponent<Animator>();
        // Unlike the other parts, the body id takes the variant unwrapped, so each variant asks
        // for a different body.
        Part(obj, "body." + variant, Shirts[variant % Shirts.Length], Textures[variant % Textures.Length], outline);
        Part(obj, "head." + (variant % 5), Rgba.White, null, outline);
        Part(obj, "hat." + (1 + variant % 7), Rgba.White, null, outline);
        // Multiplying before the remainder shuffles the order: variants 0 to 4 give glasses 0, 3,
        // 1, 4, 2 and moustaches 0, 2, 4, 1, 3, against heads 0 to 4. The three together repeat
        // every five variants.
        Part(obj, "glasses." + (variant * 3 % 5), Rgba.White, null, false);
        Part(obj, "moustache." + (variant * 2 % 5), Rgba.White, null, false);
        var hand = obj.CreateChild("Hand");
        hand.Transform.LocalPosition = new Vector3(0.37f, 0.86f, 0.12f);
        var weapon = Weapons[variant % Weapons.Length];
        Part(hand, "weapon." + weapon, Rgba.White, null, outline);
    }

    /// <summary>
    /// The id serves both as the child's name and as the part to draw; a null texture leaves the
    /// part with its colour only.
    /// </summary>
    static void Part(SceneObject parent, string id, Rgba color, string? texture, bool outline)
    {
        var o = parent.CreateChild(id);
        var mv = o.AddComponent<MeshView>();
        mv.Shape = MeshShape.Part;
        mv.PartId = id;
        mv.Color = color;
        mv.TextureId = texture;
        mv.Outline = outline;
    }

    /// <summary>A character of about thirty separate primitives, the load the benchmark draws.</summary>
    public static void Blocky(SceneObject obj, int variant)
    {
        obj.AddComponent<Animator>();
        var shirt = Shirts[variant % Shirts.Length];
        var skin = new Rgba(0.96f, 0.76f, 0.6f);
        var dark = new Rgba(0.2f, 0.2f, 0.25f);
        var pants = new Rgba(0.3f, 0.33f, 0.45f);
        // Each call makes its own child object, which is what creates the load. The child stays at
        // the character's origin and the mesh is moved by Offset, so positions are measured from
        // the feet.
        void Box(Vector3 at, Vector3 size, Rgba c, MeshShape shape = MeshShape.Box)
        {
            var mv = obj.CreateChild("p").AddComponent<MeshView>();
            mv.Shape = shape;
            mv.Size = size;
            mv.Offset = at;
            mv.Color = c;
        }
        // Runs for s = -1 and s = 1, mirroring eleven parts across x = 0. These 22, the ten single
        // parts below and the weapon make 33 meshes.
        for (int s = -1; s <= 1; s += 2)
        {
            Box(new(s * 0.14f, 0.06f, 0.04f), new(0.24f, 0.12f, 0.34f), dark);        // shoe
            Box(new(s * 0.14f, 0.3f, 0), new(0.2f, 0.36f, 0.24f), pants);           // shin
            Box(new(s * 0.14f, 0.66f, 0), new(0.22f, 0.36f, 0.26f), pants);         // thigh
            Box(new(s * 0.14f, 0.18f, 0.13f), new(0.21f, 0.04f, 0.02f), dark);      // lace
            Box(new(s * 0.37f, 1.25f, 0), new(0.17f, 0.28f, 0.19f), shirt);         // upper arm
            Box(new(s * 0.37f, 0.98f, 0), new(0.15f, 0.26f, 0.17f), shirt);         // forearm
            Box(new(s * 0.37f, 0.8f, 0.02f), new(0.14f, 0.14f, 0.14f), skin);       // hand
            Box(new(s * 0.1f, 1.69f, 0.2f), new(0.06f, 0.07f, 0.02f), dark);        // eye
            Box(new(s * 0.22f, 1.63f, 0), new(0.05f, 0.1f, 0.08f), skin);           // ear
            // Set 0.015 further forward than the eye, so the lens front at 0.225 covers the eye
            // front at 0.21.
            Box(new(s * 0.1f, 1.69f, 0.215f), new(0.14f, 0.08f, 0.02f), dark);      // lens
            Box(new(s * 0.15f, 1.1f, 0.175f), new(0.1f, 0.1f, 0.01f), dark);        // pocket
        }
        Box(new(0, 1.1f, 0), new(0.56f, 0.62f, 0.34f), shirt);                     // torso
        Box(new(0, 0.83f, 0), new(0.57f, 0.08f, 0.35f), dark);                     // belt
        // The belt's front is at 0.175, and the buckle spans 0.175 to 0.185, so it shows in front
        // of the belt.
        Box(new(0, 0.83f, 0.18f), new(0.09f, 0.07f, 0.01f), new Rgba(1f, 0.8f, 0.2f)); // buckle
        Box(new(0, 1.46f, 0), new(0.16f, 0.08f, 0.16f), skin);                     // neck
        Box(new(0, 1.63f, 0), new(0.42f, 0.42f, 0.4f), skin);                      // head
        Box(new(0, 1.6f, 0.22f), new(0.08f, 0.1f, 0.08f), skin);                   // nose
        Box(new(0, 1.88f, 0), new(0.5f, 0.04f, 0.5f), new Rgba(0.6f, 0.4f, 0.22f), MeshShape.Cylinder); // brim
        Box(new(0, 1.99f, 0), new(0.34f, 0.2f, 0.34f), new Rgba(0.6f, 0.4f, 0.22f), MeshShape.Cylinder); // crown
        Box(new(0, 1.53f, 0.21f), new(0.22f, 0.05f, 0.04f), new Rgba(0.3f, 0.18f, 0.1f)); // moustache
        Box(new(0, 1.12f, -0.25f), new(0.4f, 0.45f, 0.16f), new Rgba(0.45f, 0.35f, 0.2f)); // backpack
        var hand = obj.CreateChild("Hand");
        hand.Transform.LocalPosition = new Vector3(0.37f, 0.86f, 0.12f);
        var w = hand.AddComponent<MeshView>();
        w.Shape = MeshShape.Part;
        // Variant 7 wraps to 0 and holds the REVOLVER, where Dress would give it the KNIFE.
        w.PartId = "weapon." + Weapons[variant % 7];
    }
}
