using System.Numerics;

namespace Gunfray.Desktop.Input;

/// <summary>
/// Turns keys, a gamepad and the mouse into the two stick directions the game reads: x right, y forward
/// (world +Z), each axis in -1..1. Pure arithmetic, so it is tested without a window.
/// </summary>
public static class StickMapper
{
    /// <summary>Gamepad sticks rest a little off centre; inside this radius they read as zero.</summary>
    public const float GamepadDeadZone = 0.2f;

    /// <summary>The mouse must be this many pixels from the player before it aims anywhere.</summary>
    public const float MouseDeadZonePixels = 12f;

    /// <summary>WASD or arrows: each held key pulls one way, opposite keys cancel, diagonals keep length 1.</summary>
    public static Vector2 FromKeys(bool up, bool down, bool left, bool right)
    {
        var v = new Vector2((right ? 1 : 0) - (left ? 1 : 0), (up ? 1 : 0) - (down ? 1 : 0));
        return v == Vector2.Zero ? v : Vector2.Normalize(v);
    }

    /// <summary>
    /// A gamepad stick as the device reports it (y down): a radial dead zone, then rescaled so that just
    /// past the dead zone is a small deflection and the rim is a full one.
    /// </summary>
    public static Vector2 FromGamepad(float axisX, float axisY, float deadZone = GamepadDeadZone)
    {
        var v = new Vector2(axisX, -axisY);
        float len = v.Length();
        if (len <= deadZone || float.IsNaN(len)) return Vector2.Zero;
        float scaled = MathF.Min(1f, (len - deadZone) / (1f - deadZone));
        return v / len * scaled;
    }

    /// <summary>
    /// Aim from the mouse: the direction on the ground from the player to the point under the cursor, at
    /// full length, or zero when the cursor is on the player.
    /// </summary>
    public static Vector2 FromGroundPoints(Vector3 player, Vector3 cursorOnGround, float deadZone = 0.3f)
    {
        var d = new Vector2(cursorOnGround.X - player.X, cursorOnGround.Z - player.Z);
        float len = d.Length();
        return len <= deadZone || float.IsNaN(len) ? Vector2.Zero : d / len;
    }

    /// <summary>Aim from screen positions when no ground point is found (Y down on screen is backwards).</summary>
    public static Vector2 FromScreen(Vector2 player, Vector2 cursor, float deadZonePixels = MouseDeadZonePixels)
    {
        var d = new Vector2(cursor.X - player.X, player.Y - cursor.Y);
        float len = d.Length();
        return len <= deadZonePixels || float.IsNaN(len) ? Vector2.Zero : d / len;
    }

    /// <summary>Turns a stick direction by the camera's yaw, so "up" always moves away from the viewer.</summary>
    public static Vector2 RotateByYaw(Vector2 v, float yawDegrees)
    {
        if (yawDegrees == 0f || v == Vector2.Zero) return v;
        float a = yawDegrees * MathF.PI / 180f;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        // Left-handed, Y up: a yaw of 90 degrees turns forward (+Z) into right (+X).
        return new Vector2(v.X * c + v.Y * s, -v.X * s + v.Y * c);
    }

    /// <summary>The stronger of two sources, so keys and a gamepad can both be used.</summary>
    public static Vector2 Strongest(Vector2 a, Vector2 b) => b.LengthSquared() > a.LengthSquared() ? b : a;
}
