/*
 * Build makes the mesh of one prop from boxes, cylinders, spheres and prisms. It looks the id up
 * in PropParts, takes w, h and d from the default size, and runs the one switch case that adds the
 * shapes to a new MeshBuilder. Inside a case the origin is the middle of the footprint at ground
 * level, Y runs from 0 to about h, and +Z is the front of props that have one, such as the house,
 * cars and jet. Car and Wheels add the pieces that vehicles share, and the final Centre call moves
 * the finished model off its ground-based origin.
 */
using System.Numerics;
using Gunfray.Engine;
using Gunfray.Scenes;

namespace Gunfray.Desktop.Drawing;

/// <summary>
/// The maps' props and building parts (<see cref="PropParts"/>). Each is modelled at its usual size and
/// then centred, so the drawing stretches it to fill its mesh view's box. Vertices whose colour has alpha 1
/// take the mesh view's colour (the part's main colour); trims have alpha 0 and keep their own.
/// </summary>
public static class PropToolkit
{
    /// <summary>
    /// The zero alpha is a marker, not transparency. A trim colour made with alpha 1 would be
    /// repainted with the mesh view's colour.
    /// </summary>
    static Rgba T(float r, float g, float b) => new(r, g, b, 0f);

    static readonly Rgba Main = Rgba.White;
    static readonly Rgba Dark = T(0.2f, 0.2f, 0.24f);
    static readonly Rgba Iron = T(0.3f, 0.31f, 0.34f);
    static readonly Rgba Glass = T(0.45f, 0.62f, 0.78f);
    static readonly Rgba WindowDark = T(0.25f, 0.32f, 0.42f);
    static readonly Rgba WhiteTrim = T(0.95f, 0.95f, 0.93f);
    static readonly Rgba Trunk = T(0.5f, 0.34f, 0.2f);
    static readonly Rgba Leaf = T(0.32f, 0.62f, 0.3f);
    static readonly Rgba Water = T(0.45f, 0.72f, 0.95f);
    static readonly Rgba Stone = T(0.72f, 0.7f, 0.66f);
    static readonly Rgba Roof = T(0.32f, 0.3f, 0.32f);
    static readonly Rgba Wheel = T(0.12f, 0.12f, 0.14f);
    static readonly Rgba Orange = T(1f, 0.55f, 0.15f);
    static readonly Rgba Light = T(1f, 0.95f, 0.7f);
    static readonly Rgba Wood = T(0.62f, 0.45f, 0.28f);
    static readonly Rgba Red = T(0.85f, 0.2f, 0.2f);

    /// <summary>
    /// The check to make before Build, which dereferences the looked-up part without testing it and
    /// throws on an unknown id.
    /// </summary>
    public static bool IsKnown(string id) => PropParts.Find(id) != null;

    /// <summary>
    /// Lays an upright cylinder along Z with its upper end towards +Z. Sizes apply before the turn,
    /// so the height argument becomes the length along Z and the second radius ends up at the
    /// front.
    /// </summary>
    static Quaternion X90 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
    /// <summary>
    /// Lays an upright cylinder along X, as axles and the hydrant's side outlets need.
    /// </summary>
    static Quaternion Z90 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);

    static Vector3 V(float x, float y, float z) => new(x, y, z);

    public static MeshBuilder Build(string id)
    {
        var part = PropParts.Find(id)!;
        var s = part.DefaultSize;
        var b = new MeshBuilder { UvScale = 1f / 3f };
        float w = s.X, h = s.Y, d = s.Z;
        switch (id)
        {
            case PropParts.TreeRound:
                // The trunk runs up to 0.44h while the crown starts at 0.28h, so the joint is
                // buried in leaves. The smaller, off-centre sphere spans 0.56h to h and sets the
                // tree's full height.
                b.Cylinder(V(0, h * 0.22f, 0), 0.22f, 0.16f, h * 0.44f, 6, Trunk);
                b.Sphere(V(0, h * 0.62f, 0), V(w / 2f, h * 0.34f, d / 2f), 7, 5, Main);
                b.Sphere(V(w * 0.15f, h * 0.78f, d * 0.1f), V(w * 0.3f, h * 0.22f, d * 0.3f), 6, 4, Main);
                break;
            case PropParts.TreePine:
                b.Cylinder(V(0, h * 0.1f, 0), 0.18f, 0.14f, h * 0.2f, 6, Trunk);
                // The three cones span 0.18h to 0.54h, 0.44h to 0.76h and 0.68h to h. Each starts
                // below the tip of the one under it, which leaves no gap, and the last closes to a
                // point with a zero upper radius.
                b.Cylinder(V(0, h * 0.36f, 0), w / 2f, w * 0.1f, h * 0.36f, 7, Main);
                b.Cylinder(V(0, h * 0.6f, 0), w * 0.4f, w * 0.06f, h * 0.32f, 7, Main);
                b.Cylinder(V(0, h * 0.84f, 0), w * 0.28f, 0f, h * 0.32f, 7, Main);
                break;
            // Spheres take half-extents where boxes take full sizes, hence the halves here to fill
            // w, h and d.
            case PropParts.Bush: b.Sphere(V(0, h / 2f, 0), V(w / 2f, h / 2f, d / 2f), 7, 5, Main); break;
            case PropParts.Hedge:
                b.Box(V(0, h * 0.42f, 0), V(w, h * 0.84f, d), Main);
                b.Box(V(0, h * 0.9f, 0), V(w * 0.96f, h * 0.2f, d * 0.8f), Main);
                break;
            case PropParts.Flowerbed:
                b.Box(V(0, h * 0.3f, 0), V(w, h * 0.6f, d), T(0.45f, 0.32f, 0.22f));
                // One index walks a 3 by 3 grid, the remainder giving the column and the quotient
                // the row: i = 5 lands at x = 0.3w, z = 0. The stems start at 0.5h, sunk into soil
                // that ends at 0.6h.
                for (int i = 0; i < 9; i++)
                    b.Box(V((i % 3 - 1) * w * 0.3f, h * 0.75f, (i / 3 - 1) * d * 0.3f), V(0.25f, h * 0.5f, 0.25f), Main);
                break;
            case PropParts.Planter:
                b.Box(V(0, h * 0.4f, 0), V(w, h * 0.8f, d), Main);
                b.Box(V(0, h * 0.85f, 0), V(w * 0.9f, h * 0.3f, d * 0.8f), Leaf);
                for (int i = -1; i <= 1; i++) b.Box(V(i * w * 0.3f, h * 0.97f, 0), V(0.2f, 0.12f, 0.2f), T(1f, 0.5f, 0.6f));
                break;
            case PropParts.Lamp:
                b.Cylinder(V(0, h * 0.47f, 0), 0.07f, 0.05f, h * 0.94f, 6, Main);
                b.Box(V(0, h * 0.95f, 0.12f), V(0.3f, 0.16f, 0.4f), Main);
                b.Box(V(0, h * 0.93f, 0.15f), V(0.24f, 0.04f, 0.3f), Light);
                break;
            case PropParts.Floodlight:
                b.Cylinder(V(0, h * 0.45f, 0), 0.15f, 0.1f, h * 0.9f, 6, Main);
                b.Box(V(0, h * 0.95f, 0), V(w, h * 0.08f, 0.3f), Main);
                // The head is 0.3 deep, so its front face is at 0.15; this panel fills 0.15 to
                // 0.17 and sits just ahead of it.
                b.Box(V(0, h * 0.95f, 0.16f), V(w * 0.9f, h * 0.06f, 0.02f), Light);
                break;
            case PropParts.Bench:
                b.Box(V(0, h * 0.5f, 0.05f), V(w, 0.07f, d * 0.6f), Main);
                b.Box(V(0, h * 0.8f, -d * 0.4f), V(w, h * 0.3f, 0.06f), Main);
                // Stepping by two gives only -1 and 1, one leg at each end. The same loop form
                // places mirrored pairs in other props.
                for (int i = -1; i <= 1; i += 2) b.Box(V(i * w * 0.42f, h * 0.27f, 0), V(0.07f, h * 0.54f, d * 0.8f), Iron);
                break;
            case PropParts.Fountain:
                b.Cylinder(V(0, h * 0.2f, 0), w / 2f, w / 2f, h * 0.4f, 14, Main);
                b.Cylinder(V(0, h * 0.38f, 0), w * 0.44f, w * 0.44f, 0.05f, 14, Water);
                b.Cylinder(V(0, h * 0.65f, 0), 0.35f, 0.25f, h * 0.6f, 8, Main);
                b.Cylinder(V(0, h * 0.96f, 0), 0.6f, 0.3f, h * 0.08f, 8, Main);
                break;
            case PropParts.Statue:
                b.Box(V(0, h * 0.15f, 0), V(w, h * 0.3f, d), Stone);
                b.Box(V(0, h * 0.48f, 0), V(w * 0.4f, h * 0.36f, d * 0.3f), Main);
                b.Sphere(V(0, h * 0.76f, 0), V(w * 0.14f, h * 0.08f, w * 0.14f), 6, 4, Main);
                // The negative turn about Z leans the top of the raised arm outwards to +X, by
                // about 23 degrees.
                b.Box(V(w * 0.25f, h * 0.72f, 0), V(w * 0.1f, h * 0.3f, d * 0.12f), Main, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.4f));
                break;
            case PropParts.Stall:
                b.Box(V(0, h * 0.18f, d * 0.2f), V(w, h * 0.36f, d * 0.5f), Wood);
                for (int sx = -1; sx <= 1; sx += 2)
                    for (int sz = -1; sz <= 1; sz += 2)
                        b.Box(V(sx * w * 0.46f, h * 0.42f, sz * d * 0.44f), V(0.08f, h * 0.84f, 0.08f), Wood);
                // Six strips of width w/6 lie edge to edge, with centres from -5/12 w to 5/12 w.
                // They share one centre height and one tilt, so they read as a single awning whose
                // front edge hangs lower than its back.
                for (int i = 0; i < 6; i++)
                    b.Box(V(-w / 2f + w * (i + 0.5f) / 6f, h * 0.9f, 0), V(w / 6f, h * 0.08f, d * 1.04f), i % 2 == 0 ? Main : WhiteTrim,
                        Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.18f));
                break;
            case PropParts.CafeTable:
                b.Cylinder(V(0, h * 0.3f, 0), 0.4f, 0.4f, 0.05f, 10, WhiteTrim);
                b.Cylinder(V(0, h * 0.15f, 0), 0.04f, 0.04f, h * 0.3f, 6, Iron);
                b.Cylinder(V(0, h * 0.5f, 0), 0.03f, 0.03f, h * 0.9f, 6, Iron);
                b.Cylinder(V(0, h * 0.9f, 0), w / 2f, 0.05f, h * 0.2f, 8, Main);
                for (int i = -1; i <= 1; i += 2) b.Box(V(i * 0.7f, h * 0.2f, 0), V(0.4f, 0.05f, 0.4f), Iron);
                break;
            case PropParts.Kiosk:
                b.Box(V(0, h * 0.42f, 0), V(w * 0.9f, h * 0.84f, d * 0.9f), Main);
                b.Box(V(0, h * 0.92f, 0), V(w, h * 0.08f, d), Roof);
                // The wall's face is at 0.45d. Centring the thin panel just past it leaves its
                // back inside the wall and its front outside, so the two surfaces never coincide
                // and flicker. The 0.501d offsets on other props do the same for walls ending at
                // 0.5d.
                b.Box(V(0, h * 0.5f, d * 0.451f), V(w * 0.6f, h * 0.3f, 0.02f), WindowDark);
                break;
            case PropParts.BusShelter:
                b.Box(V(0, h * 0.96f, 0), V(w, h * 0.08f, d), Main);
                b.Box(V(0, h * 0.48f, -d * 0.45f), V(w * 0.96f, h * 0.9f, 0.05f), Glass);
                for (int i = -1; i <= 1; i += 2) b.Box(V(i * w * 0.48f, h * 0.48f, 0), V(0.06f, h * 0.92f, d * 0.9f), Glass);
                b.Box(V(0, h * 0.18f, -d * 0.2f), V(w * 0.7f, 0.06f, d * 0.3f), Iron);
                break;
            case PropParts.House:
                b.Box(V(0, h * 0.33f, 0), V(w, h * 0.66f, d), Main);
                // The walls end at 0.66h and the roof spans 0.66h to h, so changing one height
                // means moving the other. The extra width and depth form the eaves.
                b.Prism(V(0, h * 0.83f, 0), V(w * 1.04f, h * 0.34f, d * 1.08f), Roof);
                b.Box(V(0, h * 0.15f, d * 0.501f), V(1f, h * 0.3f, 0.04f), Wood);
                b.Box(V(0, h * 0.33f, d * 0.55f), V(2.2f, 0.12f, 1f), Roof);
                for (int i = -1; i <= 1; i += 2)
                {
                    b.Box(V(i * w * 0.28f, h * 0.22f, d * 0.501f), V(1.2f, 1f, 0.04f), Glass);
                    b.Box(V(i * w * 0.28f, h * 0.5f, d * 0.501f), V(1.2f, 1f, 0.04f), Glass);
                }
                break;
            case PropParts.Shed:
                b.Box(V(0, h * 0.42f, 0), V(w, h * 0.84f, d), Main);
                // The negative tilt lifts the front edge, so the roof falls towards the back.
                b.Box(V(0, h * 0.92f, 0), V(w * 1.08f, h * 0.12f, d * 1.08f), Roof, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.12f));
                b.Box(V(0, h * 0.36f, d * 0.501f), V(w * 0.36f, h * 0.7f, 0.04f), T(0.45f, 0.3f, 0.18f));
                break;
            case PropParts.Fence:
                // Nine pickets, each centred in its ninth of the width: i = 0 sits at -4/9 w and i
                // = 4 in the middle. The rails below occupy z from -0.07 to -0.03 and so touch the
                // pickets' back faces.
                for (int i = 0; i < 9; i++) b.Box(V(-w / 2f + w * (i + 0.5f) / 9f, h * 0.45f, 0), V(0.1f, h * 0.9f, 0.06f), Main);
                b.Box(V(0, h * 0.7f, -0.05f), V(w, 0.08f, 0.04f), Main);
                b.Box(V(0, h * 0.3f, -0.05f), V(w, 0.08f, 0.04f), Main);
                break;
            case PropParts.Mailbox:
                b.Box(V(0, h * 0.35f, 0), V(0.08f, h * 0.7f, 0.08f), Wood);
                b.Box(V(0, h * 0.82f, 0), V(w * 0.8f, h * 0.3f, d), Main);
                break;
            case PropParts.Pool:
                b.Box(V(0, h * 0.5f, 0), V(w, h, d), Main);
                // The pool body is a solid box, so the water has to rise above it to be seen: its
                // top is at 1.025h against a rim at h.
                b.Box(V(0, h * 0.8f, 0), V(w * 0.88f, h * 0.45f, d * 0.84f), Water);
                break;
            case PropParts.Trampoline:
                b.Cylinder(V(0, h * 0.9f, 0), w / 2f, w / 2f, h * 0.12f, 14, Main);
                // The mat's top is at 0.98h and the frame's at 0.96h, which keeps the dark disc
                // visible inside the coloured ring.
                b.Cylinder(V(0, h * 0.93f, 0), w * 0.42f, w * 0.42f, h * 0.1f, 14, Dark);
                for (int i = 0; i < 4; i++)
                {
                    // Legs at quarter turns. Both axes use w, so the legs follow the round frame
                    // and ignore d.
                    float a = i * MathF.Tau / 4f;
                    b.Box(V(MathF.Cos(a) * w * 0.45f, h * 0.42f, MathF.Sin(a) * w * 0.45f), V(0.06f, h * 0.84f, 0.06f), Iron);
                }
                break;
            case PropParts.Hydrant:
                b.Cylinder(V(0, h * 0.4f, 0), w * 0.3f, w * 0.3f, h * 0.8f, 8, Main);
                b.Sphere(V(0, h * 0.82f, 0), V(w * 0.3f, h * 0.16f, w * 0.3f), 8, 4, Main);
                b.Cylinder(V(0, h * 0.5f, 0), 0.06f, 0.06f, w, 6, Main, Z90);
                break;
            case PropParts.CarSedan: Car(b, w, h, d, 0.45f, 0.58f); break;
            case PropParts.CarHatch: Car(b, w, h, d, 0.52f, 0.7f); break;
            case PropParts.CarVan:
                b.Box(V(0, h * 0.52f, -d * 0.08f), V(w, h * 0.8f, d * 0.84f), Main);
                b.Box(V(0, h * 0.42f, d * 0.4f), V(w * 0.98f, h * 0.6f, d * 0.2f), Main);
                // The negative tilt leans the top of the windscreen back towards the cab.
                b.Box(V(0, h * 0.62f, d * 0.38f), V(w * 0.9f, h * 0.24f, d * 0.16f), Glass, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.5f));
                Wheels(b, w, h, d, 0.16f);
                break;
            case PropParts.Bus:
                b.Box(V(0, h * 0.55f, 0), V(w, h * 0.82f, d), Main);
                // Slightly wider than the body but shorter than it, so the glass shows as a band
                // along the sides only; the windscreen is the separate box below.
                b.Box(V(0, h * 0.66f, 0), V(w * 1.01f, h * 0.24f, d * 0.96f), Glass);
                b.Box(V(0, h * 0.58f, d * 0.501f), V(w * 0.9f, h * 0.4f, 0.04f), Glass);
                Wheels(b, w, h, d, 0.14f);
                break;
            case PropParts.Pillar:
                b.Box(V(0, h / 2f, 0), V(w, h, d), Stone);
                // Only this foot band takes the mesh view's colour; the column itself stays stone.
                b.Box(V(0, h * 0.08f, 0), V(w * 1.02f, h * 0.16f, d * 1.02f), Main);
                break;
            case PropParts.Barrier:
                b.Box(V(0, h * 0.15f, 0), V(w, h * 0.3f, d), Stone);
                b.Box(V(0, h * 0.6f, 0), V(w, h * 0.8f, d * 0.4f), Stone);
                // The stripes are 0.42d deep on a wall 0.4d deep, so they show on both faces. They
                // alone carry the mesh view's colour.
                for (int i = 0; i < 4; i++) b.Box(V(-w / 2f + w * (i + 0.5f) / 4f, h * 0.6f, 0), V(w / 9f, h * 0.5f, d * 0.42f), Main,
                    Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.6f));
                break;
            case PropParts.Booth:
                b.Box(V(0, h * 0.2f, 0), V(w, h * 0.4f, d), Main);
                // Base, glass and roof meet exactly at 0.4h and 0.8h, so a change to one height
                // opens a gap or an overlap unless its neighbour follows.
                b.Box(V(0, h * 0.6f, 0), V(w * 0.98f, h * 0.4f, d * 0.98f), Glass);
                b.Box(V(0, h * 0.9f, 0), V(w * 1.06f, h * 0.2f, d * 1.06f), Main);
                break;
            case PropParts.Cone:
                b.Cylinder(V(0, h * 0.5f, 0), w * 0.45f, w * 0.06f, h * 0.9f, 8, Main);
                // The band must follow the cone's slope. Between 0.49h and 0.61h the cone narrows
                // from about 0.259w to 0.207w, and radii of 0.26w and 0.22w stay just outside it.
                b.Cylinder(V(0, h * 0.55f, 0), w * 0.26f, w * 0.22f, h * 0.12f, 8, WhiteTrim);
                b.Box(V(0, h * 0.04f, 0), V(w, h * 0.08f, d), Main);
                break;
            case PropParts.Bollard:
                b.Cylinder(V(0, h / 2f, 0), w * 0.4f, w * 0.4f, h, 8, Main);
                b.Cylinder(V(0, h * 0.8f, 0), w * 0.41f, w * 0.41f, h * 0.12f, 8, WhiteTrim);
                break;
            case PropParts.Stairwell:
                b.Box(V(0, h / 2f, 0), V(w, h, d), Main);
                b.Box(V(0, h * 0.25f, d * 0.501f), V(1.4f, h * 0.45f, 0.05f), Dark);
                b.Box(V(0, h * 0.55f, d * 0.501f), V(1f, 0.35f, 0.05f), T(0.2f, 0.8f, 0.3f));
                b.Box(V(0, h * 1.01f, 0), V(w * 1.02f, 0.2f, d * 1.02f), Roof);
                break;
            case PropParts.Hangar:
                b.Box(V(0, h * 0.35f, 0), V(w, h * 0.7f, d), Main);
                // A full cylinder lying along Z makes the arched roof; its lower part is inside
                // the walls. Its diameter equals the wall width, so the arch springs from the wall
                // tops and peaks at 0.7h + w/2, a height set partly by the width.
                b.Cylinder(V(0, h * 0.7f, 0), w / 2f, w / 2f, d, 14, Main, X90, capped: true);
                b.Box(V(0, h * 0.32f, d * 0.501f), V(w * 0.8f, h * 0.62f, 0.05f), Iron);
                break;
            case PropParts.ControlTower:
                b.Cylinder(V(0, h * 0.4f, 0), w * 0.22f, w * 0.26f, h * 0.8f, 8, Main);
                // The cab stands on the shaft's top at 0.8h and meets the roof at 0.92h.
                b.Cylinder(V(0, h * 0.86f, 0), w * 0.5f, w * 0.42f, h * 0.12f, 8, Glass);
                b.Cylinder(V(0, h * 0.95f, 0), w * 0.52f, w * 0.3f, h * 0.06f, 8, Roof);
                b.Cylinder(V(0, h * 0.79f, 0), w * 0.42f, w * 0.42f, h * 0.02f, 8, Main);
                break;
            case PropParts.PlaneJet:
                b.Cylinder(V(0, h * 0.25f, 0), w * 0.45f, w * 0.45f, d * 0.8f, 10, Main, X90);
                b.Sphere(V(0, h * 0.25f, d * 0.4f), V(w * 0.45f, w * 0.45f, d * 0.08f), 10, 5, Main);
                // Turned the opposite way to X90, so the narrow end points backwards. The cone
                // starts at -0.39d, a little inside the fuselage, which ends at -0.4d.
                b.Cylinder(V(0, h * 0.25f, -d * 0.45f), w * 0.45f, w * 0.1f, d * 0.12f, 10, Main, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f));
                // The tilt sweeps the top of the tail fin backwards.
                b.Box(V(0, h * 0.65f, -d * 0.42f), V(0.3f, h * 0.7f, d * 0.12f), Main, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.4f));
                b.Box(V(0, h * 0.33f, d * 0.42f), V(w * 0.6f, 0.35f, 0.8f), WindowDark);
                // The fuselage is 0.9w across, so a box 0.92w wide breaks through both sides as a
                // strip of windows while the rest stays hidden inside.
                b.Box(V(0, h * 0.3f, 0), V(w * 0.92f, 0.25f, d * 0.7f), WindowDark);
                break;
            case PropParts.PlaneWing:
                for (int i = -1; i <= 1; i += 2)
                    b.Box(V(i * w * 0.25f, h / 2f, -d * 0.1f * 0), V(w * 0.5f, h, d * 0.6f), Main, Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.3f));
                break;
            case PropParts.PlaneEngine:
                b.Cylinder(V(0, h / 2f, 0), w / 2f, w * 0.42f, d, 10, Main, X90);
                b.Cylinder(V(0, h / 2f, d * 0.49f), w * 0.38f, w * 0.38f, 0.05f, 10, Dark, X90);
                break;
            case PropParts.LuggageCart:
                b.Box(V(0, h * 0.2f, 0), V(w, 0.1f, d), Iron);
                b.Box(V(0, h * 0.6f, 0), V(w * 0.96f, h * 0.7f, d * 0.96f), Main);
                b.Box(V(0.2f, h * 0.4f, d * 0.49f), V(0.5f, 0.4f, 0.04f), T(0.3f, 0.5f, 0.8f));
                // Wheels uses the height only to work out the radius, so passing half of it
                // shrinks the wheels and nothing else. At 0.06h the minimum radius of 0.2 applies
                // until h exceeds about 3.3.
                Wheels(b, w, h * 0.5f, d, 0.12f);
                break;
            case PropParts.FuelTruck:
                b.Box(V(0, h * 0.45f, d * 0.38f), V(w, h * 0.7f, d * 0.24f), WhiteTrim);
                b.Box(V(0, h * 0.6f, d * 0.45f), V(w * 0.9f, h * 0.25f, 0.05f), Glass);
                b.Cylinder(V(0, h * 0.5f, -d * 0.12f), w * 0.48f, w * 0.48f, d * 0.7f, 10, Main, X90);
                Wheels(b, w, h, d, 0.14f);
                break;
            case PropParts.StairsTruck:
                b.Box(V(0, h * 0.2f, 0), V(w, h * 0.25f, d), WhiteTrim);
                b.Box(V(0, h * 0.38f, d * 0.38f), V(w, h * 0.3f, d * 0.24f), WhiteTrim);
                // The positive tilt lowers the end near the cab and raises the rear one, so the
                // stairs climb towards -Z.
                b.Box(V(0, h * 0.6f, -d * 0.15f), V(w * 0.6f, h * 0.12f, d * 0.75f), Main, Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f));
                Wheels(b, w, h * 0.6f, d, 0.12f);
                break;
            case PropParts.CargoUld:
                b.Box(V(0, h / 2f, d * 0.1f), V(w, h, d * 0.8f), Main);
                b.Prism(V(0, h * 0.3f, -d * 0.35f), V(w, h * 0.6f, d * 0.3f), Main, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f));
                break;
            case PropParts.Tank:
                b.Cylinder(V(0, h * 0.48f, 0), w / 2f, w / 2f, h * 0.96f, 14, Main);
                b.Cylinder(V(0, h * 0.98f, 0), w * 0.5f, w * 0.3f, h * 0.04f, 14, Main);
                b.Box(V(w * 0.5f, h / 2f, 0), V(0.1f, h, 0.5f), Iron);
                break;
            case PropParts.Windsock:
                b.Cylinder(V(0, h / 2f, -d * 0.4f), 0.06f, 0.05f, h, 6, Iron);
                b.Cylinder(V(0, h * 0.93f, 0.1f), 0.3f, 0.15f, d * 0.6f, 8, Orange, X90);
                // The sock's radius is roughly 0.24 to 0.2 along this stretch, so the band's 0.25
                // to 0.22 keeps it just outside the orange.
                b.Cylinder(V(0, h * 0.93f, 0.12f), 0.25f, 0.22f, d * 0.15f, 8, WhiteTrim, X90);
                break;
            case PropParts.Container:
                b.Box(V(0, h / 2f, 0), V(w, h, d), Main);
                // Twelve ribs, one in the middle of each twelfth of the length and d/30 thick,
                // stand out 0.01w on each side to suggest corrugated walls.
                for (int i = 0; i < 12; i++) b.Box(V(0, h / 2f, -d / 2f + d * (i + 0.5f) / 12f), V(w * 1.02f, h * 0.92f, d / 30f), Main);
                b.Box(V(0, h / 2f, -d * 0.501f), V(w * 0.9f, h * 0.9f, 0.04f), Iron);
                break;
            case PropParts.Crane:
                // Nothing here reaches below 0.4h; the legs are a prop of their own, CraneLeg.
                b.Box(V(0, h * 0.85f, 0), V(w, h * 0.3f, 1.2f), Main);
                b.Box(V(0, h * 0.85f, d * 0.25f), V(w, h * 0.3f, 1.2f), Main);
                b.Box(V(0, h * 0.6f, d * 0.1f), V(w * 0.4f, h * 0.4f, d * 0.2f), Main);
                b.Box(V(0, h * 0.9f, -d * 0.2f), V(w * 0.2f, h * 0.2f, d * 0.6f), Main);
                break;
            case PropParts.CraneLeg:
                b.Box(V(0, h / 2f, 0), V(w * 0.7f, h, d * 0.7f), Main);
                b.Box(V(0, h * 0.03f, 0), V(w, h * 0.06f, d), Iron);
                break;
            case PropParts.Forklift:
                b.Box(V(0, h * 0.3f, -d * 0.1f), V(w, h * 0.4f, d * 0.7f), Main);
                b.Box(V(0, h * 0.7f, -d * 0.15f), V(w * 0.9f, 0.08f, d * 0.5f), Iron);
                for (int sx = -1; sx <= 1; sx += 2)
                {
                    b.Box(V(sx * w * 0.4f, h * 0.5f, -d * 0.35f), V(0.08f, h * 0.5f, 0.08f), Iron);
                    b.Box(V(sx * w * 0.3f, h * 0.5f, d * 0.28f), V(0.1f, h, 0.1f), Iron);
                    b.Box(V(sx * w * 0.2f, h * 0.05f, d * 0.4f), V(0.12f, 0.05f, d * 0.3f), Iron);
                }
                // The shortened depth draws the axles in to match the body, which is 0.7d long and
                // leaves the front to the forks.
                Wheels(b, w, h * 0.6f, d * 0.7f, 0.12f);
                break;
            case PropParts.Crate:
                b.Box(V(0, h / 2f, 0), V(w, h, d), Main);
                // Both bands are 2 percent larger than the crate in the directions they wrap, so
                // they stand proud of its faces instead of sharing a plane with them.
                b.Box(V(0, h / 2f, 0), V(w * 1.02f, h * 0.14f, d * 1.02f), Wood);
                b.Box(V(0, h / 2f, 0), V(w * 0.14f, h * 1.02f, d * 1.02f), Wood);
                break;
            case PropParts.Barrel:
                b.Cylinder(V(0, h / 2f, 0), w / 2f, w / 2f, h, 10, Main);
                b.Cylinder(V(0, h * 0.3f, 0), w * 0.51f, w * 0.51f, h * 0.05f, 10, Dark);
                b.Cylinder(V(0, h * 0.7f, 0), w * 0.51f, w * 0.51f, h * 0.05f, 10, Dark);
                break;
            case PropParts.MooringBollard:
                b.Cylinder(V(0, h * 0.4f, 0), w * 0.32f, w * 0.36f, h * 0.8f, 8, Main);
                b.Cylinder(V(0, h * 0.88f, 0), w / 2f, w * 0.4f, h * 0.2f, 8, Main);
                break;
            case PropParts.Ship:
                b.Box(V(0, h * 0.25f, -d * 0.05f), V(w, h * 0.5f, d * 0.9f), Main);
                b.Cylinder(V(0, h * 0.25f, d * 0.42f), w / 2f, 0.2f, d * 0.12f, 8, Main, X90);
                b.Box(V(0, h * 0.72f, -d * 0.4f), V(w * 0.8f, h * 0.45f, d * 0.08f), WhiteTrim);
                b.Box(V(0, h * 0.82f, -d * 0.36f), V(w * 0.82f, h * 0.08f, 0.05f), WindowDark);
                // Five rows of cargo start on the deck at 0.5h. They are 0.13d apart and 0.11d
                // deep, which leaves a gap of 0.02d between rows, from a centre of -0.25d to one
                // of 0.27d.
                for (int i = 0; i < 5; i++)
                    b.Box(V(0, h * 0.6f, -d * 0.25f + i * d * 0.13f), V(w * 0.8f, h * 0.2f, d * 0.11f), i % 2 == 0 ? Orange : T(0.2f, 0.5f, 0.8f));
                break;
            case PropParts.Warehouse:
                b.Box(V(0, h * 0.42f, 0), V(w, h * 0.84f, d), Main);
                b.Prism(V(0, h * 0.92f, 0), V(w * 1.02f, h * 0.16f, d * 1.04f), Roof);
                for (int i = -1; i <= 1; i++) b.Box(V(i * w * 0.3f, h * 0.25f, d * 0.501f), V(w * 0.18f, h * 0.48f, 0.05f), Iron);
                break;
            // Reached by an id that PropParts knows but that has no case above; it becomes a plain
            // box of the default size.
            default:
                b.Box(V(0, h / 2f, 0), V(w, h, d), Main);
                break;
        }
        // Has to come last: the cases place shapes relative to the ground, and a shape added after
        // centring would be out of place.
        b.Centre();
        return b;
    }

    /// <summary>
    /// Shared by the sedan and the hatchback, which differ in two fractions. bodyH is the body's
    /// height as a part of h, centred on 0.38h: 0.45 spans 0.155h to 0.605h, enough to overlap the
    /// glass that starts at 0.59h. cabinLen is a part of d that is scaled again, so 0.58 gives
    /// glass about 0.42d long and a roof about 0.32d long.
    /// </summary>
    static void Car(MeshBuilder b, float w, float h, float d, float bodyH, float cabinLen)
    {
        b.Box(V(0, h * 0.38f, 0), V(w, h * bodyH, d), Main);
        // Glass all round the cabin, the roof panel in the body colour on top.
        b.Box(V(0, h * 0.76f, -d * 0.05f), V(w * 0.84f, h * 0.34f, d * cabinLen * 0.72f), Glass);
        b.Box(V(0, h * 0.95f, -d * 0.07f), V(w * 0.86f, h * 0.07f, d * cabinLen * 0.56f), Main);
        b.Box(V(0, h * 0.4f, d * 0.501f), V(w * 0.7f, h * 0.1f, 0.03f), WhiteTrim);
        Wheels(b, w, h, d, 0.2f);
    }

    /// <summary>
    /// Adds four wheels. r is a fraction of h, with a minimum radius of 0.2: h = 1.5 and r = 0.2
    /// give 0.3, while h = 0.8 gives 0.2 rather than 0.16. Using the radius as the centre height as
    /// well rests each wheel on the ground. The width is 0.15w up to a limit of 0.3, reached at w =
    /// 2.
    /// </summary>
    static void Wheels(MeshBuilder b, float w, float h, float d, float r)
    {
        float rr = MathF.Max(r * h, 0.2f);
        for (int sx = -1; sx <= 1; sx += 2)
            for (int sz = -1; sz <= 1; sz += 2)
                b.Cylinder(V(sx * w * 0.45f, rr, sz * d * 0.32f), rr, rr, MathF.Min(0.3f, w * 0.15f), 8, Wheel, Z90);
    }
}
