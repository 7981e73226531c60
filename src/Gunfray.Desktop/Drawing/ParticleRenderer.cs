/*
 * Turns the playing particle effects into camera-facing textured quads and sends them to Rlgl.
 * Draw clears the shared quad list, Emit appends to it for each effect, and Batch then walks it
 * twice, first for the alpha-blended quads and then for the additive ones. No particle carries
 * over to the next frame: positions, sizes and colours are recomputed from the effect's age and
 * seeded hashes. Draw needs the 3D camera already set and the solid scene already in the depth
 * buffer.
 */
using System.Numerics;
using Gunfray.Engine;
using Raylib_cs;

namespace Gunfray.Desktop.Drawing;

/// <summary>
/// Billboards of the particle effects, worked out from each effect's id, age and seed alone, so an
/// effect needs no state on the desktop and two plays never look the same.
/// </summary>
public sealed class ParticleRenderer
{
    readonly DrawResources _r;
    // Room for a busy match's bursts from the start: a list that grows makes garbage in the middle of one.
    readonly List<(Vector3 Pos, float Size, Color Color, bool Additive)> _quads = new(4096);

    public ParticleRenderer(DrawResources r) => _r = r;

    public void Draw(List<(ParticleEffect Effect, Matrix4x4 World)> effects, View view)
    {
        if (effects.Count == 0) return;
        _quads.Clear();
        foreach (var (e, world) in effects) Emit(e, world);
        // State changes act at once but queued vertices are drawn only on a flush, so earlier
        // geometry must go out before depth writes stop.
        Rlgl.DrawRenderBatchActive();
        // The quads are not sorted; without depth writes, a near one cannot cut out another drawn
        // after it.
        Rlgl.DisableDepthMask();
        var right = Vector3.Transform(Vector3.UnitX, view.Rotation);
        var up = view.Up;
        Batch(right, up, additive: false);
        Raylib.BeginBlendMode(BlendMode.Additive);
        Batch(right, up, additive: true);
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
    }

    void Batch(Vector3 right, Vector3 up, bool additive)
    {
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetTexture(_r.Soft.Id);
        Rlgl.Begin(DrawMode.Quads);
        foreach (var q in _quads)
        {
            if (q.Additive != additive) continue;
            var r = right * (q.Size / 2f);
            var u = up * (q.Size / 2f);
            Rlgl.Color4ub(q.Color.R, q.Color.G, q.Color.B, q.Color.A);
            V(q.Pos - r - u, 0, 1); V(q.Pos + r - u, 1, 1); V(q.Pos + r + u, 1, 0); V(q.Pos - r + u, 0, 0);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        // Flushes while culling is still off, or the queued quads would be drawn with it on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    static void V(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        // Mirrors Z as Mirror.Point does, so positions stay in game space until here.
        Rlgl.Vertex3f(p.X, p.Y, -p.Z);
    }

    /// <summary>
    /// Hashes seed, particle i and channel k to a value from 0 to 1, both included. The same inputs
    /// give the same value each frame, which keeps a particle on its path. Dir takes channels 1 and
    /// 2, so effects calling it use 3 and up for independent values.
    /// </summary>
    static float Rand(int seed, int i, int k)
    {
        uint h = (uint)seed * 747796405u + (uint)i * 2891336453u + (uint)k * 277803737u;
        h = (h ^ (h >> 16)) * 2246822519u;
        h ^= h >> 13;
        return (h & 0xFFFFFF) / 16777215f;
    }

    /// <summary>
    /// Spreads directions evenly over the unit sphere: height and angle are uniform, and the radius
    /// follows from the height, so y = 0.6 gives r = 0.8.
    /// </summary>
    static Vector3 Dir(int seed, int i)
    {
        float a = Rand(seed, i, 1) * MathF.Tau;
        float y = Rand(seed, i, 2) * 2f - 1f;
        float r = MathF.Sqrt(1f - y * y);
        return new Vector3(MathF.Cos(a) * r, y, MathF.Sin(a) * r);
    }

    void Add(Vector3 p, float size, Rgba c, bool additive) => _quads.Add((p, size, GpuMesh.ColorOf(c), additive));

    void Emit(ParticleEffect e, Matrix4x4 world)
    {
        var origin = world.Translation;
        var forward = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, world));
        // Progress from 0 to 1 for fades and growth; thrown particles move by age instead. The
        // floor keeps a zero Duration from dividing by zero.
        float t = MathUtil.Clamp01(e.Age / MathF.Max(e.Duration, 1e-3f));
        float age = e.Age;
        float s = e.Size;
        int seed = e.Seed;
        var tint = e.Color;
        var g = new Vector3(0, -9.8f, 0);
        switch (e.EffectId)
        {
            case "muzzle":
            {
                float k = 1f - t;
                var c = Rgba.Lerp(new Rgba(1f, 1f, 0.8f), new Rgba(1f, 0.6f, 0.1f), t) * tint;
                for (int i = 0; i < 4; i++)
                    Add(origin + forward * (0.12f * i * s), s * (0.5f - i * 0.09f) * (0.6f + 0.6f * k), c.WithAlpha(k), true);
                break;
            }
            case "explosion":
            {
                // The flash is gone at t = 1 / 2.2, about 0.45; Max holds its alpha at zero
                // afterwards.
                Add(origin + new Vector3(0, 0.5f * s, 0), s * 3.2f * (0.4f + t), new Rgba(1f, 0.9f, 0.6f, MathF.Max(0f, 1f - t * 2.2f)) * tint, true);
                for (int i = 0; i < 18; i++)
                {
                    var d = Dir(seed, i);
                    d.Y = MathF.Abs(d.Y) * 0.8f + 0.2f;
                    float speed = (2.5f + Rand(seed, i, 3) * 3f) * s;
                    // Eases the burst out: 0.63 of its travel is done after 0.25 seconds, and it
                    // tends to 0.35 * speed along d.
                    float slow = 1f - MathF.Exp(-age * 4f);
                    var p = origin + d * speed * slow / 4f * 4f * 0.35f + new Vector3(0, age * 0.8f * s, 0);
                    var fire = Rgba.Lerp(new Rgba(1f, 0.85f, 0.3f), new Rgba(0.95f, 0.35f, 0.08f), t * 1.6f);
                    // Fire stops at t = 0.55, where its alpha reaches zero; the smoke lasts until
                    // t = 1.
                    if (t < 0.55f) Add(p, s * (0.7f + Rand(seed, i, 4) * 0.6f) * (0.6f + t), fire.WithAlpha(1f - t / 0.55f) * tint, true);
                    var smoke = new Rgba(0.35f, 0.33f, 0.32f, 0.55f * (1f - t));
                    Add(p + new Vector3(0, 0.3f * s * t, 0), s * (0.8f + t * 1.4f), smoke, false);
                }
                break;
            }
            case "smoke":
                for (int i = 0; i < 8; i++)
                {
                    // Staggers the puffs by an eighth of a cycle: at t = 0.5, puff 6 wraps from
                    // 1.25 to 0.25. Alpha falls to zero as local nears 1, so the jump back down is
                    // unseen.
                    float local = (t + i / 8f) % 1f;
                    var p = origin + new Vector3((Rand(seed, i, 1) - 0.5f) * 0.6f * s, local * 2f * s, (Rand(seed, i, 2) - 0.5f) * 0.6f * s);
                    Add(p, s * (0.5f + local), new Rgba(0.6f, 0.6f, 0.62f, 0.5f * (1f - local)) * tint, false);
                }
                break;
            case "coins":
                for (int i = 0; i < 10; i++)
                {
                    var d = Dir(seed, i);
                    var v = new Vector3(d.X * 2f, 4f + Rand(seed, i, 5) * 2f, d.Z * 2f) * s;
                    var p = origin + v * age + 0.5f * g * age * age;
                    // A coin that falls back to the origin's height stays there but keeps sliding
                    // sideways.
                    if (p.Y < origin.Y) p.Y = origin.Y;
                    float flip = MathF.Abs(MathF.Sin(age * 14f + i));
                    Add(p, s * 0.3f * (0.5f + 0.5f * flip), new Rgba(1f, 0.82f, 0.2f, 1f - t * t) * tint, false);
                    Add(p, s * 0.18f, new Rgba(1f, 1f, 0.7f, 0.6f * (1f - t)), true);
                }
                break;
            case "sparkle":
                for (int i = 0; i < 12; i++)
                {
                    float a = i * MathF.Tau / 12f + age * 2.5f;
                    float r = (0.35f + 0.25f * t) * s;
                    var p = origin + new Vector3(MathF.Cos(a) * r, (0.2f + t * 1.2f + Rand(seed, i, 1) * 0.3f) * s, MathF.Sin(a) * r);
                    float tw = 0.5f + 0.5f * MathF.Sin(age * 20f + i * 1.7f);
                    Add(p, s * 0.22f * (0.5f + tw), tint.WithAlpha(1f - t), true);
                }
                break;
            default: // sparks, hit and anything else
                for (int i = 0; i < 14; i++)
                {
                    var d = Dir(seed, i);
                    // Folds downward directions up, so every spark starts level or rising; with no
                    // floor here, gravity may carry it below the origin.
                    d.Y = MathF.Abs(d.Y);
                    var v = d * (3f + Rand(seed, i, 3) * 3f) * s;
                    var p = origin + v * age + 0.5f * g * age * age;
                    var c = (e.EffectId == "hit" ? new Rgba(1f, 0.3f, 0.2f) : new Rgba(1f, 0.85f, 0.35f)) * tint;
                    Add(p, s * 0.16f * (1f - t * 0.5f), c.WithAlpha(1f - t), true);
                }
                break;
        }
    }
}
