using System.Numerics;

namespace Gunfray.Engine;

/// <summary>
/// How the sticks answer, as the player set it, kept in the preferences ("aim.*"): the gamepad sticks'
/// sensitivity, the mouse's on the on-screen sticks (how short a drag reaches the rim), and an inverted
/// aim (the aiming stick's up and down swapped).
/// </summary>
public sealed class AimSettings
{
    public const int MinSensitivity = 50, MaxSensitivity = 200, SensitivityStep = 10;

    const string Prefix = "aim.";

    /// <summary>Percent, <see cref="MinSensitivity"/> to <see cref="MaxSensitivity"/>.</summary>
    public int StickSensitivity { get; set; } = 100;

    public int MouseSensitivity { get; set; } = 100;

    public bool InvertAim { get; set; }

    public static AimSettings Of(GameEngine engine) => engine.Services.GetOrAdd(engine.Preferences, Load);

    static AimSettings Load(Preferences p) => new()
    {
        StickSensitivity = Percent(p.GetInt(Prefix + "stick", 100)),
        MouseSensitivity = Percent(p.GetInt(Prefix + "mouse", 100)),
        InvertAim = p.GetInt(Prefix + "invert", 0) != 0,
    };

    static int Percent(int stored) => stored is >= MinSensitivity and <= MaxSensitivity ? stored : 100;

    public void Commit(Preferences p)
    {
        p.SetInt(Prefix + "stick", StickSensitivity);
        p.SetInt(Prefix + "mouse", MouseSensitivity);
        p.SetInt(Prefix + "invert", InvertAim ? 1 : 0);
        p.Save();
    }

    public static int Step(int percent, int direction) => Math.Clamp(percent + direction * SensitivityStep, MinSensitivity, MaxSensitivity);

    /// <summary>A stick's deflection (length up to 1) scaled by a sensitivity in percent, never past the rim.</summary>
    public static Vector2 Scale(Vector2 deflection, int percent)
    {
        var v = deflection * (percent / 100f);
        float len = v.Length();
        return len > 1f ? v / len : v;
    }

    /// <summary>The aiming stick as the player wants it: scaled, and upside down when asked.</summary>
    public Vector2 Aim(Vector2 stick)
    {
        var v = Scale(stick, StickSensitivity);
        return InvertAim ? new Vector2(v.X, -v.Y) : v;
    }
}
