using System.Numerics;
using Raylib_cs;

namespace Gunfray.Desktop.Pictures;

/// <summary>
/// The white shapes the match HUD tints: a disc, a ring, a row backdrop that fades out at both ends, and
/// the on-screen stick's base and knob.
/// </summary>
public static class HudShapes
{
    public static readonly IReadOnlyList<string> Names = ["ui/circle", "ui/ring", "ui/gradient", "ui/stick_base", "ui/stick_knob", "ui/rounded"];

    /// <summary>Paints the named shape into the current target of side s; false for names it does not know.</summary>
    public static bool Paint(string name, float s)
    {
        var c = new Vector2(s / 2f, s / 2f);
        float r = s / 2f - 1f;
        switch (name)
        {
            case "ui/circle":
                Raylib.DrawCircleV(c, r, Color.White);
                return true;
            case "ui/ring":
                Raylib.DrawRing(c, r * 0.78f, r, 0f, 360f, 96, Color.White);
                return true;
            case "ui/gradient":
                for (int x = 0; x < (int)s; x++)
                {
                    float t = x / (s - 1f);
                    // Solid in the middle, fading over the outer tenth of each side.
                    float a = Math.Clamp(MathF.Min(t, 1f - t) / 0.1f, 0f, 1f);
                    Raylib.DrawRectangle(x, 0, 1, (int)s, new Color(255, 255, 255, (int)(255 * a)));
                }
                return true;
            case "ui/stick_base":
                Raylib.DrawCircleV(c, r, new Color(255, 255, 255, 70));
                Raylib.DrawRing(c, r * 0.9f, r, 0f, 360f, 96, Color.White);
                for (int i = 0; i < 4; i++)
                {
                    float a = i * MathF.PI / 2f;
                    var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
                    var n = new Vector2(-d.Y, d.X);
                    var tip = c + d * r * 0.82f;
                    var back = c + d * r * 0.7f;
                    Raylib.DrawTriangle(tip, back - n * r * 0.08f, back + n * r * 0.08f, Color.White);
                    Raylib.DrawTriangle(tip, back + n * r * 0.08f, back - n * r * 0.08f, Color.White);
                }
                return true;
            case "ui/rounded":
                // Panels draw this one as a true rounded rectangle at their size; the square is for fills.
                Raylib.DrawRectangleRounded(new Rectangle(0, 0, s, s), 0.35f, 12, Color.White);
                return true;
            case "ui/stick_knob":
                Raylib.DrawCircleV(c, r, new Color(255, 255, 255, 235));
                Raylib.DrawRing(c, r * 0.86f, r, 0f, 360f, 96, new Color(200, 205, 215, 255));
                return true;
            default:
                return false;
        }
    }
}
