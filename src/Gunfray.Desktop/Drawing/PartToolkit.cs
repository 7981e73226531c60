/*
 * Turns a part id into a MeshBuilder filled with coloured boxes, cylinders and spheres. Build
 * splits the id into family and variant, lets VariantIndex settle on one of the names in
 * NamedVariants, and hands that name to the family's own method, which appends its shapes to the
 * builder. Build then finishes by family: Soften lightens the dressed character parts, and
 * MeshBuilder.Centre shifts pickups and projectiles onto the origin. The table and the switch
 * cases must agree, since a name reaches a family method only through the table. Each Build call
 * makes a fresh builder, and what the calls share is a set of readonly colours and the table.
 */
using System.Numerics;
using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.Match;

namespace Gunfray.Desktop.Drawing;

/// <summary>
/// The procedural low-poly parts that mesh views name by id, "family.variant". Character parts
/// (body, head, hat, glasses, moustache, knife) are modelled in character space: feet at the origin,
/// facing +Z, about 1.8 m tall, so every variant of a part sits in place with no offset. Weapons have
/// their grip at the origin and the barrel along +Z. A variant is a number ("hat.2") or a name
/// ("hat.cowboy"); an unknown variant picks one from its name, an unknown family draws a marker block.
/// </summary>
public static class PartToolkit
{
    // Alpha is how much the mesh colour and skin texture dress a vertex: trims keep their own colour.
    static readonly Rgba Skin = new(0.96f, 0.8f, 0.66f, 0.35f);
    static readonly Rgba Dark = new(0.18f, 0.18f, 0.22f, 0f);
    static readonly Rgba Metal = new(0.55f, 0.58f, 0.62f, 0f);
    static readonly Rgba Wood = new(0.55f, 0.36f, 0.2f, 0f);
    static readonly Rgba White = Rgba.White;


    /// <summary>
    /// Order matters: a numeric variant is a position in its array, so "hat.1" is "cowboy", and
    /// inserting a name earlier shifts the numbers after it. Changing an array's length also
    /// changes which variant wrapped numbers and unknown names land on. A new family needs an entry
    /// here and a case in Build; with the entry alone it would yield an empty mesh. No array may be
    /// empty, because VariantIndex divides by the length.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, string[]> NamedVariants = new Dictionary<string, string[]>
    {
        ["body"] = ["plain", "suit", "vest", "chunky", "slim", "overalls"],
        ["head"] = ["square", "round", "long", "bald", "bun"],
        ["hat"] = ["none", "cowboy", "cap", "top", "beanie", "helmet", "crown", "bandana"],
        ["glasses"] = ["none", "shades", "round", "visor", "monocle"],
        ["moustache"] = ["none", "handlebar", "thick", "beard", "goatee"],
        ["knife"] = ["basic", "machete", "cleaver", "dagger"],
        ["weapon"] = ["BAZOOKA", "KNIFE", "SHOTGUN", "GRENADE_LAUNCHER", "MACHINE_GUN", "MACHINE_GANGSTA", "REVOLVER", "UZI"],
        ["pickup"] = ["health", "armor", "sac", "coin"],
        ["projectile"] = ["bullet", "rocket", "grenade"],
    };

    /// <summary>True when the id names a family this toolkit draws.</summary>
    public static bool IsKnown(string? partId)
    {
        // Just the family is checked, and case counts: "hat.nonsense" is known because Build
        // resolves any variant, while "Hat.cowboy" is not.
        if (string.IsNullOrEmpty(partId)) return false;
        int dot = partId.IndexOf('.');
        return NamedVariants.ContainsKey(dot < 0 ? partId : partId[..dot]);
    }

    /// <summary>Builds the part's triangles.</summary>
    public static MeshBuilder Build(string partId)
    {
        // The id must not be null here, though IsKnown accepts null. The first dot splits it, so
        // "hat.a.b" gives family "hat" and variant "a.b".
        int dot = partId.IndexOf('.');
        string family = dot < 0 ? partId : partId[..dot];
        string variant = dot < 0 ? "" : partId[(dot + 1)..];
        var b = new MeshBuilder();
        if (!NamedVariants.TryGetValue(family, out var names))
        {
            // Returns before Soften and Centre, so the marker keeps its raw colour and stands on
            // the ground.
            Marker(b);
            return b;
        }
        int index = VariantIndex(variant, names);
        // Passing the table's spelling rather than the caller's lets the switches below compare
        // exactly: "weapon.uzi" arrives as "UZI".
        string name = names[index];
        switch (family)
        {
            case "body": Body(b, name); break;
            case "head": Head(b, name); break;
            case "hat": Hat(b, name); break;
            case "glasses": Glasses(b, name); break;
            case "moustache": Moustache(b, name); break;
            case "knife": Knife(b, name, inHand: true); break;
            case "weapon": Weapon(b, name); break;
            case "pickup": Pickup(b, name); break;
            case "projectile": Projectile(b, name); break;
        }
        // Must run after the shapes are added, since it rewrites colours already in the builder.
        // Knives, weapons, pickups and projectiles are left out and keep their colours as written.
        if (family is "body" or "head" or "hat" or "glasses" or "moustache") Soften(b);
        // Pickups float and projectiles fly about their centre.
        if (family is "pickup" or "projectile") b.Centre();
        return b;
    }

    /// <summary>The variant a name or number stands for; numbers wrap, unknown names hash.</summary>
    public static int VariantIndex(string variant, string[] names)
    {
        // C# remainders take the sign of the dividend, so the length is added and the remainder
        // taken again. With 8 hats, 9 gives 1, and -1 gives -1 + 8 = 7, "bandana".
        if (int.TryParse(variant, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int n))
            return ((n % names.Length) + names.Length) % names.Length;
        for (int i = 0; i < names.Length; i++)
            if (string.Equals(names[i], variant, StringComparison.OrdinalIgnoreCase)) return i;
        // FNV-1a over the characters, relying on uint multiplication wrapping. Unlike
        // string.GetHashCode, which .NET seeds per process, it picks the same variant for the same
        // unknown name in every run.
        uint h = 2166136261;
        foreach (char c in variant) h = (h ^ c) * 16777619;
        return (int)(h % (uint)names.Length);
    }

    static void Marker(MeshBuilder b)
    {
        b.Box(new Vector3(0, 0.25f, 0), new Vector3(0.5f), new Rgba(1f, 0.2f, 0.8f));
    }

    static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>
    /// Heights stack up from the ground: shoes 0 to 0.12, legs 0.12 to 0.82, torso 0.79 to 1.41.
    /// The legs run 0.03 into the torso so no gap shows. Knife and the head parts are placed by
    /// these fixed numbers, so moving the hands or the torso top means moving them too.
    /// </summary>
    static void Body(MeshBuilder b, string name)
    {
        float w = name switch { "chunky" => 0.66f, "slim" => 0.48f, _ => 0.56f };
        float legW = name == "chunky" ? 0.25f : 0.21f;
        var shirt = White;
        // Trousers stay trousers whatever the shirt is dressed in: only lightly tinted.
        var pants = name == "overalls" ? new Rgba(0.3f, 0.45f, 0.8f) : new Rgba(0.3f, 0.32f, 0.42f, 0.25f);
        // Legs and shoes
        for (int s = -1; s <= 1; s += 2)
        {
            b.Box(V(s * 0.14f, 0.47f, 0), V(legW, 0.7f, 0.26f), pants);
            b.Box(V(s * 0.14f, 0.06f, 0.04f), V(legW + 0.03f, 0.12f, 0.34f), Dark);
        }
        // Torso
        b.Box(V(0, 1.1f, 0), V(w, 0.62f, 0.34f), shirt);
        // Wider and deeper than the torso by 0.01, so it stands 5 mm proud on each side instead of
        // sharing the torso's surfaces and flickering.
        b.Box(V(0, 0.83f, 0), V(w + 0.01f, 0.08f, 0.35f), Dark); // belt
        if (name == "suit")
        {
            // The torso's front is at z = 0.17. This panel spans 0.167 to 0.177 and the tie 0.175
            // to 0.185, so each layer is sunk slightly into the one behind and still shows in
            // front of it.
            b.Box(V(0, 1.16f, 0.172f), V(0.12f, 0.44f, 0.01f), White);
            b.Box(V(0, 1.12f, 0.18f), V(0.05f, 0.34f, 0.01f), new Rgba(0.8f, 0.1f, 0.15f));
        }
        // Starts at y = 0.87, exactly the belt's top edge, so the belt stays visible.
        if (name == "vest") b.Box(V(0, 1.12f, 0), V(w + 0.03f, 0.5f, 0.37f), new Rgba(0.45f, 0.28f, 0.15f));
        // Spans z from -0.165 to 0.185: the front stands out past torso and belt, while the back
        // stays inside the torso, so the bib shows on the front alone.
        if (name == "overalls") b.Box(V(0, 1.0f, 0.01f), V(w * 0.7f, 0.35f, 0.35f), pants);
        // Arms and hands
        for (int s = -1; s <= 1; s += 2)
        {
            // The arm follows the body width, its inner side 0.01 clear of the torso. For w = 0.56
            // the centre is at 0.28 + 0.09 = 0.37, the x that Knife uses for the hand.
            b.Box(V(s * (w / 2f + 0.09f), 1.12f, 0), V(0.16f, 0.55f, 0.18f), shirt);
            b.Box(V(s * (w / 2f + 0.09f), 0.78f, 0.02f), V(0.15f, 0.15f, 0.15f), Skin);
        }
    }

    static void Head(MeshBuilder b, string name)
    {
        var c = V(0, 1.63f, 0);
        switch (name)
        {
            case "round": b.Sphere(c, V(0.23f, 0.23f, 0.23f), 8, 6, Skin); break;
            case "long": b.Box(c + V(0, 0.03f, 0), V(0.36f, 0.5f, 0.38f), Skin); break;
            // "square", "bald" and "bun" share this box, which spans y 1.42 to 1.84 with its front
            // at z = 0.2; they differ just in the hair added below.
            default: b.Box(c, V(0.42f, 0.42f, 0.4f), Skin); break;
        }
        b.Box(V(0, 1.46f, 0), V(0.16f, 0.08f, 0.16f), Skin); // neck
        b.Box(V(0, 1.6f, 0.22f), V(0.08f, 0.1f, 0.08f), new Rgba(0.9f, 0.7f, 0.58f, 0.35f)); // nose
        for (int s = -1; s <= 1; s += 2)
        {
            // Eyes sit at the same place on every head, which lets Glasses use fixed positions.
            // Their front is at z = 0.21.
            b.Box(V(s * 0.1f, 1.69f, 0.2f), V(0.06f, 0.07f, 0.02f), Dark); // eyes
            b.Box(V(s * 0.22f, 1.63f, 0), V(0.05f, 0.1f, 0.08f), Skin); // ears
        }
        var hair = new Rgba(0.35f, 0.22f, 0.12f, 0f);
        if (name != "bald") b.Box(V(0, 1.86f, -0.02f), V(0.44f, 0.06f, 0.42f), hair);
        if (name == "bun") b.Sphere(V(0, 1.93f, -0.12f), V(0.1f, 0.1f, 0.1f), 6, 4, hair);
    }

    static void Hat(MeshBuilder b, string name)
    {
        // The middle of the hair slab, which spans 1.83 to 1.89, so hats close over the hair or
        // hide its upper edge. Head's hair and this value should move together.
        float top = 1.86f;
        switch (name)
        {
            // Adds nothing, so Build returns an empty builder; callers must cope with a mesh of no
            // triangles.
            case "none": break;
            case "cowboy":
                b.Cylinder(V(0, top + 0.02f, 0), 0.42f, 0.42f, 0.04f, 12, new Rgba(0.6f, 0.4f, 0.22f));
                b.Cylinder(V(0, top + 0.14f, 0), 0.22f, 0.18f, 0.22f, 10, new Rgba(0.6f, 0.4f, 0.22f));
                b.Cylinder(V(0, top + 0.06f, 0), 0.225f, 0.225f, 0.05f, 10, Dark);
                break;
            case "cap":
                b.Sphere(V(0, top, 0), V(0.24f, 0.12f, 0.24f), 8, 4, new Rgba(0.85f, 0.2f, 0.2f));
                b.Box(V(0, top - 0.01f, 0.26f), V(0.3f, 0.03f, 0.2f), new Rgba(0.85f, 0.2f, 0.2f));
                break;
            case "top":
                b.Cylinder(V(0, top + 0.02f, 0), 0.32f, 0.32f, 0.03f, 12, Dark);
                b.Cylinder(V(0, top + 0.22f, 0), 0.19f, 0.19f, 0.38f, 10, Dark);
                b.Cylinder(V(0, top + 0.08f, 0), 0.195f, 0.195f, 0.06f, 10, new Rgba(0.8f, 0.1f, 0.15f));
                break;
            case "beanie":
                b.Sphere(V(0, top - 0.02f, 0), V(0.25f, 0.17f, 0.25f), 8, 4, new Rgba(0.2f, 0.6f, 0.9f));
                b.Sphere(V(0, top + 0.16f, 0), V(0.06f, 0.06f, 0.06f), 6, 4, White);
                break;
            case "helmet":
                b.Sphere(V(0, top - 0.04f, 0), V(0.27f, 0.2f, 0.27f), 8, 5, new Rgba(0.35f, 0.45f, 0.25f));
                b.Cylinder(V(0, top - 0.06f, 0), 0.3f, 0.3f, 0.03f, 10, new Rgba(0.3f, 0.4f, 0.22f));
                break;
            case "crown":
                b.Cylinder(V(0, top + 0.06f, 0), 0.2f, 0.2f, 0.12f, 8, new Rgba(1f, 0.8f, 0.15f));
                for (int i = 0; i < 5; i++)
                {
                    // Five cones 72 degrees apart. Each is 0.1 tall and centred at top + 0.17, so
                    // its base rests on the ring's upper edge at top + 0.12.
                    float a = i * MathF.Tau / 5f;
                    b.Cylinder(V(MathF.Cos(a) * 0.17f, top + 0.17f, MathF.Sin(a) * 0.17f), 0.05f, 0f, 0.1f, 4, new Rgba(1f, 0.8f, 0.15f));
                }
                break;
            case "bandana":
                // A shell 0.015 outside the square head on each side, ending at y = 1.83 where the
                // hair begins.
                b.Box(V(0, top - 0.08f, 0), V(0.45f, 0.1f, 0.43f), new Rgba(0.9f, 0.15f, 0.15f));
                b.Box(V(0, top - 0.12f, -0.25f), V(0.08f, 0.12f, 0.08f), new Rgba(0.9f, 0.15f, 0.15f));
                break;
        }
    }

    static void Glasses(MeshBuilder b, string name)
    {
        // Matches the eye height in Head. A lens 0.02 thick spans z 0.205 to 0.225, so it covers
        // the eyes, whose front is at 0.21.
        float y = 1.69f, z = 0.215f;
        switch (name)
        {
            case "none": break;
            case "shades":
                for (int s = -1; s <= 1; s += 2) b.Box(V(s * 0.1f, y, z), V(0.14f, 0.08f, 0.02f), Dark);
                b.Box(V(0, y + 0.02f, z), V(0.4f, 0.025f, 0.02f), Dark);
                break;
            case "round":
                for (int s = -1; s <= 1; s += 2)
                    b.Cylinder(V(s * 0.1f, y, z), 0.06f, 0.06f, 0.02f, 8, new Rgba(0.7f, 0.85f, 1f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f));
                b.Box(V(0, y, z), V(0.08f, 0.02f, 0.02f), Dark);
                break;
            case "visor": b.Box(V(0, y, z), V(0.4f, 0.09f, 0.03f), new Rgba(0.2f, 0.8f, 1f)); break;
            case "monocle":
                b.Cylinder(V(0.1f, y, z), 0.065f, 0.065f, 0.02f, 8, new Rgba(1f, 0.85f, 0.3f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f));
                break;
        }
    }

    static void Moustache(MeshBuilder b, string name)
    {
        var hair = new Rgba(0.3f, 0.18f, 0.1f);
        float y = 1.53f, z = 0.21f;
        switch (name)
        {
            case "none": break;
            case "handlebar":
                b.Box(V(0, y, z), V(0.22f, 0.05f, 0.04f), hair);
                for (int s = -1; s <= 1; s += 2) b.Box(V(s * 0.13f, y + 0.04f, z), V(0.05f, 0.08f, 0.04f), hair);
                break;
            case "thick": b.Box(V(0, y, z), V(0.26f, 0.08f, 0.05f), hair); break;
            case "beard":
                // Wraps the jaw: 0.44 wide against the square head's 0.42, and reaching z = 0.22,
                // just past the face.
                b.Box(V(0, 1.48f, 0.12f), V(0.44f, 0.2f, 0.2f), hair);
                b.Box(V(0, y + 0.01f, z), V(0.24f, 0.05f, 0.04f), hair);
                break;
            case "goatee": b.Box(V(0, 1.45f, 0.2f), V(0.1f, 0.12f, 0.05f), hair); break;
        }
    }

    static void Knife(MeshBuilder b, string name, bool inHand)
    {
        // The +X hand of a body of default width. The hand is 0.15 wide and its centre moves to
        // 0.42 on "chunky" and 0.33 on "slim", so the 0.05 wide handle at 0.37 still lies within
        // it.
        var o = inHand ? V(0.37f, 0.78f, 0.06f) : Vector3.Zero;
        // Keeps Metal's alpha of 0, so the blade counts as trim.
        var blade = Metal with { R = 0.75f, G = 0.78f, B = 0.82f };
        b.Box(o + V(0, 0, 0.02f), V(0.05f, 0.05f, 0.14f), Wood);
        switch (name)
        {
            case "machete": b.Box(o + V(0, 0.02f, 0.34f), V(0.02f, 0.09f, 0.5f), blade); break;
            case "cleaver": b.Box(o + V(0, 0.04f, 0.22f), V(0.02f, 0.16f, 0.24f), blade); break;
            case "dagger": b.Cylinder(o + V(0, 0, 0.24f), 0.04f, 0f, 0.3f, 4, blade, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f)); break;
            default: b.Box(o + V(0, 0.01f, 0.22f), V(0.02f, 0.06f, 0.26f), blade); break;
        }
        // The guard spans z 0.075 to 0.105 and covers the joint, as the handle ends at 0.09 and
        // the blades start at 0.09 or 0.10.
        b.Box(o + V(0, 0, 0.09f), V(0.1f, 0.03f, 0.03f), Dark);
    }

    /// <summary>
    /// Cylinders run along local Y; this quarter turn takes +Y to +Z, so the end with radiusTop
    /// points forward. That is what puts a cone's tip at the front.
    /// </summary>
    static Quaternion AlongZ => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    static void Weapon(MeshBuilder b, string name)
    {
        switch (name)
        {
            case "KNIFE": Knife(b, "basic", inHand: false); break;
            case "REVOLVER":
                b.Box(V(0, -0.06f, -0.02f), V(0.05f, 0.12f, 0.06f), Wood);
                b.Cylinder(V(0, 0.03f, 0.06f), 0.045f, 0.045f, 0.08f, 8, Metal, AlongZ);
                b.Cylinder(V(0, 0.04f, 0.18f), 0.018f, 0.018f, 0.2f, 6, Dark, AlongZ);
                break;
            case "UZI":
                b.Box(V(0, -0.07f, 0), V(0.05f, 0.14f, 0.05f), Dark);
                b.Box(V(0, 0.03f, 0.08f), V(0.07f, 0.08f, 0.26f), Dark);
                b.Cylinder(V(0, 0.04f, 0.24f), 0.015f, 0.015f, 0.08f, 6, Metal, AlongZ);
                break;
            case "SHOTGUN":
                b.Box(V(0, 0, -0.2f), V(0.06f, 0.1f, 0.3f), Wood);
                b.Box(V(0, 0.03f, 0.05f), V(0.07f, 0.08f, 0.22f), Metal);
                // The barrels are 0.04 apart with radius 0.022, so they overlap slightly and read
                // as one joined pair. They start at z = 0.14, inside the receiver, which ends at
                // 0.16.
                b.Cylinder(V(-0.02f, 0.05f, 0.42f), 0.022f, 0.022f, 0.56f, 6, Dark, AlongZ);
                b.Cylinder(V(0.02f, 0.05f, 0.42f), 0.022f, 0.022f, 0.56f, 6, Dark, AlongZ);
                b.Box(V(0, 0.0f, 0.3f), V(0.06f, 0.05f, 0.18f), Wood);
                break;
            case "MACHINE_GUN":
                b.Box(V(0, 0, -0.18f), V(0.06f, 0.1f, 0.28f), Dark);
                b.Box(V(0, 0.03f, 0.1f), V(0.08f, 0.1f, 0.34f), Metal);
                b.Cylinder(V(0, 0.05f, 0.46f), 0.025f, 0.025f, 0.4f, 6, Dark, AlongZ);
                b.Box(V(0, -0.09f, 0.1f), V(0.04f, 0.14f, 0.07f), Dark);
                b.Box(V(0, 0.11f, 0.06f), V(0.03f, 0.05f, 0.1f), Dark);
                break;
            case "MACHINE_GANGSTA":
                b.Box(V(0, 0, -0.16f), V(0.06f, 0.1f, 0.24f), Wood);
                b.Box(V(0, 0.03f, 0.1f), V(0.08f, 0.09f, 0.3f), Dark);
                // Not turned by AlongZ, so its axis stays vertical and the drum lies flat under
                // the receiver.
                b.Cylinder(V(0, -0.08f, 0.12f), 0.09f, 0.09f, 0.05f, 10, Dark);
                b.Cylinder(V(0, 0.05f, 0.4f), 0.03f, 0.03f, 0.3f, 8, Metal, AlongZ);
                b.Box(V(0, -0.02f, 0.36f), V(0.04f, 0.1f, 0.04f), Wood);
                break;
            case "GRENADE_LAUNCHER":
                b.Box(V(0, 0, -0.16f), V(0.06f, 0.1f, 0.24f), Dark);
                b.Cylinder(V(0, 0.04f, 0.1f), 0.09f, 0.09f, 0.18f, 8, new Rgba(0.35f, 0.45f, 0.25f), AlongZ);
                b.Cylinder(V(0, 0.04f, 0.34f), 0.05f, 0.05f, 0.3f, 8, Dark, AlongZ);
                break;
            case "BAZOOKA":
                b.Cylinder(V(0, 0.12f, 0.15f), 0.08f, 0.08f, 1.0f, 10, new Rgba(0.3f, 0.42f, 0.25f), AlongZ);
                // The flare starts at z = 0.64, just inside the tube's end at 0.65, so there is no
                // gap; the narrower radius of 0.09 is the front.
                b.Cylinder(V(0, 0.12f, 0.68f), 0.1f, 0.09f, 0.08f, 10, Dark, AlongZ);
                b.Box(V(0, -0.02f, 0.05f), V(0.05f, 0.14f, 0.06f), Dark);
                b.Box(V(0.09f, 0.2f, 0.2f), V(0.05f, 0.06f, 0.12f), Dark);
                break;
        }
    }

    /// <summary>
    /// Heights here need not start at the ground, because Build recentres the finished shape by its
    /// bounds.
    /// </summary>
    static void Pickup(MeshBuilder b, string name)
    {
        switch (name)
        {
            case "health":
                b.Box(V(0, 0.35f, 0), V(0.6f, 0.5f, 0.4f), White);
                // The two bars of each cross lie in the same plane, which does no harm because
                // they share one colour. The pair is repeated at the back so the sign reads from
                // both sides.
                b.Box(V(0, 0.35f, 0.205f), V(0.36f, 0.1f, 0.01f), new Rgba(0.9f, 0.1f, 0.1f));
                b.Box(V(0, 0.35f, 0.205f), V(0.1f, 0.36f, 0.01f), new Rgba(0.9f, 0.1f, 0.1f));
                b.Box(V(0, 0.35f, -0.205f), V(0.36f, 0.1f, 0.01f), new Rgba(0.9f, 0.1f, 0.1f));
                b.Box(V(0, 0.35f, -0.205f), V(0.1f, 0.36f, 0.01f), new Rgba(0.9f, 0.1f, 0.1f));
                break;
            case "armor":
                b.Box(V(0, 0.4f, 0), V(0.6f, 0.6f, 0.2f), new Rgba(0.25f, 0.45f, 0.9f));
                // Half a turn about Z points the cone's tip down, to y = -0.05. Its base at 0.25
                // is hidden inside the plate, whose lower edge is at 0.1.
                b.Cylinder(V(0, 0.1f, 0), 0.3f, 0f, 0.3f, 4, new Rgba(0.25f, 0.45f, 0.9f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI));
                b.Box(V(0, 0.45f, 0.105f), V(0.3f, 0.3f, 0.01f), new Rgba(0.85f, 0.9f, 1f));
                break;
            case "sac":
                b.Sphere(V(0, 0.3f, 0), V(0.3f, 0.3f, 0.3f), 8, 6, new Rgba(0.85f, 0.7f, 0.4f));
                b.Cylinder(V(0, 0.62f, 0), 0.08f, 0.16f, 0.14f, 8, new Rgba(0.8f, 0.65f, 0.35f));
                b.Box(V(0, 0.32f, 0.29f), V(0.14f, 0.2f, 0.01f), new Rgba(0.2f, 0.6f, 0.2f));
                break;
            case "coin":
                b.Cylinder(V(0, 0.3f, 0), 0.25f, 0.25f, 0.06f, 12, new Rgba(1f, 0.82f, 0.2f), AlongZ);
                break;
        }
    }

    // Dressed parts take the model colour and the skin texture: their own colours are kept light.
    static void Soften(MeshBuilder b)
    {
        for (int i = 0; i < b.Colors.Count; i++)
        {
            var c = b.Colors[i];
            // Colours with a lower alpha, such as skin at 0.35, trousers at 0.25 and trims at 0,
            // are skipped and stay as written. For the rest, a channel of 0.2 rises to 0.2 + 0.8 *
            // 0.55 = 0.64, leaving room for the model colour to tint it.
            if (c.A >= 0.999f) b.Colors[i] = Rgba.Lerp(c, Rgba.White, 0.55f) with { A = 1f };
        }
    }

    static void Projectile(MeshBuilder b, string name)
    {
        switch (name)
        {
            case "rocket":
                b.Cylinder(V(0, 0, 0), 0.07f, 0.07f, 0.4f, 8, new Rgba(0.35f, 0.45f, 0.25f), AlongZ);
                // The nose starts at z = 0.2, where the tube ends, and its tip is at 0.36. Bounds
                // of -0.2 to 0.36 make Centre move the whole rocket back by 0.08.
                b.Cylinder(V(0, 0, 0.28f), 0.07f, 0f, 0.16f, 8, new Rgba(0.9f, 0.3f, 0.2f), AlongZ);
                break;
            case "grenade": b.Sphere(Vector3.Zero, V(0.1f, 0.1f, 0.12f), 6, 4, new Rgba(0.3f, 0.42f, 0.25f)); break;
            default: b.Cylinder(Vector3.Zero, 0.04f, 0.04f, 0.22f, 6, new Rgba(1f, 0.85f, 0.3f), AlongZ); break;
        }
    }
}
