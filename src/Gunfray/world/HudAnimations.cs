using System.Numerics;
using Gunfray.Engine;

namespace Gunfray.World;

/// <summary>The HUD's little clips: a pop for each countdown number, the clock's red throb near the end.</summary>
public static class HudAnimations
{
    public const string Pulse = "Pulse";
    public const string TimeRunningOut = "TimeRunningOut";
    public const string LevelUp = "LevelUp";

    /// <summary>A quick pop: big, then settling to normal size.</summary>
    public static void AddPulse(ClipAnimation anim, Transform target, float from = 1.6f, float duration = 0.35f) =>
        anim.AddClip(Pulse, duration, t =>
        {
            float s = from + (1f - from) * EaseOut(t);
            target.LocalScale = new Vector3(s, s, 1f);
        });

    /// <summary>One second of throb in red, played again and again while the clock is low.</summary>
    public static void AddTimeRunningOut(ClipAnimation anim, Transform target, UiText text, Rgba normal, Rgba alarm) =>
        anim.AddClip(TimeRunningOut, 1f, t =>
        {
            float k = MathF.Sin(MathF.PI * t);
            float s = 1f + 0.25f * k;
            target.LocalScale = new Vector3(s, s, 1f);
            text.Color = t >= 1f ? normal : Rgba.Lerp(alarm, normal, 1f - k);
        });

    /// <summary>The level badge swells and settles.</summary>
    public static void AddLevelUp(ClipAnimation anim, Transform target) =>
        anim.AddClip(LevelUp, 0.6f, t =>
        {
            float s = 1f + 0.6f * MathF.Sin(MathF.PI * t);
            target.LocalScale = new Vector3(s, s, 1f);
        });

    static float EaseOut(float t) => 1f - (1f - t) * (1f - t);
}
