using System.Numerics;
using Gunfray.Engine;

namespace Gunfray.Desktop.Drawing;

/// <summary>
/// How a character stands this frame, read from its animation flags: a bob while running, a recoil
/// after a shot, a knife swing, a shake when hit, a fall on death that holds until respawn.
/// </summary>
public readonly record struct Pose(Matrix4x4 Body, float Recoil, float Swing, float ShadowSpread, float ShadowStrength)
{
    public static Pose Of(Animator a, double time)
    {
        bool running = a.GetBool("Running") || a.GetBool("Run");
        float die = a.TriggerAge("Die");
        float respawn = a.TriggerAge("Respawn");
        bool dead = die < respawn;
        var body = Matrix4x4.Identity;
        float spread = 1f, strength = 1f;
        if (dead)
        {
            float k = Ease(MathUtil.Clamp01(die / 0.45f));
            // Falls backwards about the heels.
            body = Matrix4x4.CreateRotationX(-MathF.PI / 2f * k) * Matrix4x4.CreateTranslation(0, 0.12f * k, 0);
            spread = 1f + 0.9f * k;
            strength = 1f - 0.2f * k;
        }
        else if (running)
        {
            float phase = (float)(time * 11.0);
            float bob = MathF.Abs(MathF.Sin(phase)) * 0.09f;
            body = Matrix4x4.CreateRotationZ(MathF.Sin(phase) * 0.06f) * Matrix4x4.CreateRotationX(0.1f) * Matrix4x4.CreateTranslation(0, bob, 0);
        }
        float hit = a.TriggerAge("Hit");
        if (!dead && hit < 0.25f)
            body *= Matrix4x4.CreateTranslation(MathF.Sin(hit * 90f) * 0.04f * (1f - hit / 0.25f), 0, 0);
        float shot = a.TriggerAge("Shoot");
        float recoil = shot < 0.15f ? 1f - shot / 0.15f : 0f;
        float knife = MathF.Min(a.TriggerAge("KnifeAttack"), a.TriggerAge("Knife"));
        float swing = knife < 0.3f ? MathF.Sin(knife / 0.3f * MathF.PI) : 0f;
        return new Pose(body, recoil, swing, spread, strength);
    }

    static float Ease(float t) => t * t * (3f - 2f * t);

    /// <summary>The extra motion of one part: weapons kick back, knives swing across.</summary>
    public Matrix4x4 PartMotion(string partId)
    {
        if (Recoil > 0f && partId.StartsWith("weapon.", StringComparison.Ordinal))
            return Matrix4x4.CreateRotationX(-0.25f * Recoil) * Matrix4x4.CreateTranslation(0, 0, -0.12f * Recoil);
        if (Swing > 0f && (partId.StartsWith("knife.", StringComparison.Ordinal) || partId == "weapon.KNIFE"))
        {
            var pivot = new Vector3(0.37f, 1.2f, 0f);
            return Matrix4x4.CreateTranslation(-pivot) * Matrix4x4.CreateRotationY(-1.4f * Swing) * Matrix4x4.CreateRotationX(0.6f * Swing) *
                   Matrix4x4.CreateTranslation(pivot);
        }
        return Matrix4x4.Identity;
    }
}
