/*
 * Builds each icon from filled circles, rings, rectangles and triangles laid over one another, so
 * the order of the draw calls decides what shows: a dark, slightly larger silhouette usually goes
 * down first and the coloured shape on top leaves its rim as the outline. Paint picks the drawing
 * by name, and PaintSkull stands apart so that AppIcon can draw the skull without a FontSet.
 * Coordinates are written for a 128-pixel square and scaled by k. Nothing here binds or clears a
 * target: the caller does that first, as PictureLibrary does when it fills its icon atlas.
 */
using System.Numerics;
using Gunfray.Desktop.Drawing;
using Raylib_cs;

namespace Gunfray.Desktop.Pictures;

/// <summary>Draws the flat interface icons (sac, clock, lock, skull, shield, heart, unknown) into the current target.</summary>
public static class IconPainter
{
    /// <summary>
    /// PictureLibrary paints these in order, the index giving the column of a 128-pixel cell in a
    /// 1024-wide atlas, so eight names fit in the row. A name added here also needs a case in
    /// Paint, or it gets the question mark. "unknown" is the picture the library falls back to.
    /// </summary>
    public static readonly IReadOnlyList<string> Names = ["sac", "clock", "lock", "skull", "shield", "heart", "unknown"];

    static readonly Color Ink = new(30, 30, 40, 255);

    public static void Paint(string name, float s, FontSet fonts)
    {
        // HudShapes returns false without drawing for names it does not know, so the icons below
        // are tried next.
        if (HudShapes.Paint(name, s)) return;
        var c = new Vector2(s / 2f, s / 2f);
        float k = s / 128f;
        switch (name)
        {
            case "sac":
            {
                var bag = new Color(214, 168, 84, 255);
                Raylib.DrawCircleV(c + new Vector2(0, 14 * k), 46 * k, Ink);
                Raylib.DrawCircleV(c + new Vector2(0, 14 * k), 42 * k, bag);
                // Corners 0 and 1 are the narrow bottom of the neck, 2 and 3 the flared top; the
                // two triangles share the diagonal from 3 to 1.
                var neck = new[] { c + new Vector2(-16 * k, -26 * k), c + new Vector2(16 * k, -26 * k), c + new Vector2(30 * k, -52 * k), c + new Vector2(-30 * k, -52 * k) };
                Raylib.DrawTriangle(neck[3], neck[0], neck[1], bag);
                Raylib.DrawTriangle(neck[3], neck[1], neck[2], bag);
                Raylib.DrawRectangleRounded(new Rectangle(c.X - 22 * k, c.Y - 32 * k, 44 * k, 10 * k), 0.5f, 4, new Color(150, 90, 40, 255));
                Raylib.DrawCircleV(c + new Vector2(-14 * k, 0), 8 * k, new Color(255, 230, 170, 160));
                var size = fonts.Measure("$", 58 * k, true);
                // Half the measured size is taken off so that the sign centres on the bag, whose
                // middle lies 14 units below c.
                fonts.Draw("$", c + new Vector2(-size.X / 2f, 14 * k - size.Y / 2f), 58 * k, true, new Color(40, 130, 50, 255));
                break;
            }
            case "clock":
                Raylib.DrawCircleV(c, 56 * k, Ink);
                Raylib.DrawCircleV(c, 50 * k, new Color(250, 250, 245, 255));
                for (int i = 0; i < 12; i++)
                {
                    // Y grows downwards, so the negated cosine starts at twelve o'clock and runs
                    // clockwise: i = 3 gives (1, 0), three o'clock. Every third tick is 10 units
                    // long, the others 5.
                    float a = i * MathF.Tau / 12f;
                    var d = new Vector2(MathF.Sin(a), -MathF.Cos(a));
                    Raylib.DrawLineEx(c + d * 40 * k, c + d * (i % 3 == 0 ? 30 : 35) * k, 4 * k, Ink);
                }
                Raylib.DrawLineEx(c, c + new Vector2(0, -32 * k), 7 * k, Ink);
                Raylib.DrawLineEx(c, c + new Vector2(22 * k, 8 * k), 7 * k, new Color(220, 60, 50, 255));
                Raylib.DrawCircleV(c, 6 * k, Ink);
                break;
            case "lock":
                // Angles 180 to 360 are the upper half, as Y grows downwards. The arch stops 14
                // units above c and the body starts at 8 above, so two short bars bridge the gap
                // and the body then covers their ends.
                Raylib.DrawRing(c + new Vector2(0, -14 * k), 22 * k, 34 * k, 180, 360, 24, Ink);
                Raylib.DrawRing(c + new Vector2(0, -14 * k), 25 * k, 31 * k, 180, 360, 24, new Color(180, 185, 195, 255));
                Raylib.DrawRectangle((int)(c.X - 34 * k), (int)(c.Y - 16 * k), (int)(6 * k), (int)(10 * k), new Color(180, 185, 195, 255));
                Raylib.DrawRectangle((int)(c.X + 28 * k), (int)(c.Y - 16 * k), (int)(6 * k), (int)(10 * k), new Color(180, 185, 195, 255));
                Raylib.DrawRectangleRounded(new Rectangle(c.X - 46 * k, c.Y - 8 * k, 92 * k, 66 * k), 0.25f, 6, Ink);
                Raylib.DrawRectangleRounded(new Rectangle(c.X - 42 * k, c.Y - 4 * k, 84 * k, 58 * k), 0.25f, 6, new Color(245, 195, 60, 255));
                Raylib.DrawCircleV(c + new Vector2(0, 18 * k), 9 * k, Ink);
                Raylib.DrawRectangle((int)(c.X - 4 * k), (int)(c.Y + 18 * k), (int)(8 * k), (int)(20 * k), Ink);
                break;
            case "skull":
                PaintSkull(s);
                break;
            case "shield":
            {
                Shield(c, 56 * k, Ink);
                Shield(c, 50 * k, new Color(60, 120, 230, 255));
                Shield(c + new Vector2(0, -2 * k), 34 * k, new Color(140, 190, 255, 255));
                break;
            }
            case "heart":
                Heart(c, 60 * k, Ink);
                Heart(c, 53 * k, new Color(235, 50, 70, 255));
                Raylib.DrawCircleV(c + new Vector2(-20 * k, -16 * k), 9 * k, new Color(255, 190, 200, 255));
                break;
            // Takes "unknown" and any name without a case.
            default:
            {
                Raylib.DrawRectangleRounded(new Rectangle(8 * k, 8 * k, 112 * k, 112 * k), 0.25f, 6, new Color(120, 125, 140, 255));
                var size = fonts.Measure("?", 80 * k, true);
                fonts.Draw("?", c - size / 2f, 80 * k, true, Raylib_cs.Color.White);
                break;
            }
        }
    }

    /// <summary>The kill feed's skull, <paramref name="s"/> pixels square at the target's origin (the launcher's icon draws it too).</summary>
    public static void PaintSkull(float s)
    {
        var c = new Vector2(s / 2f, s / 2f);
        float k = s / 128f;
        // Both dark shapes come before both light ones: the jaw's outline starts inside the
        // cranium and would otherwise cut a dark band across it.
        Raylib.DrawCircleV(c + new Vector2(0, -8 * k), 48 * k, Ink);
        Raylib.DrawRectangleRounded(new Rectangle(c.X - 30 * k, c.Y + 12 * k, 60 * k, 44 * k), 0.4f, 6, Ink);
        Raylib.DrawCircleV(c + new Vector2(0, -8 * k), 44 * k, new Color(245, 245, 240, 255));
        Raylib.DrawRectangleRounded(new Rectangle(c.X - 26 * k, c.Y + 14 * k, 52 * k, 38 * k), 0.4f, 6, new Color(245, 245, 240, 255));
        Raylib.DrawCircleV(c + new Vector2(-18 * k, -6 * k), 13 * k, Ink);
        Raylib.DrawCircleV(c + new Vector2(18 * k, -6 * k), 13 * k, Ink);
        Raylib.DrawTriangle(c + new Vector2(0, 8 * k), c + new Vector2(-7 * k, 22 * k), c + new Vector2(7 * k, 22 * k), Ink);
        // Three dark gaps between the teeth, each 4 units wide and shifted by 2 to centre it: at s
        // = 128 they start at x = 49, 62 and 75.
        for (int i = -1; i <= 1; i++) Raylib.DrawRectangle((int)(c.X + i * 13 * k - 2 * k), (int)(c.Y + 34 * k), (int)(4 * k), (int)(16 * k), Ink);
    }

    static void Shield(Vector2 c, float r, Color col)
    {
        var top = c.Y - r * 0.85f;
        var left = c.X - r * 0.8f;
        var right = c.X + r * 0.8f;
        var mid = c.Y + r * 0.1f;
        // The 2 extra pixels run the rectangle into the triangle below, so no seam shows at mid.
        // They do not scale with r.
        Raylib.DrawRectangleRounded(new Rectangle(left, top, right - left, mid - top + 2), 0.2f, 4, col);
        Raylib.DrawTriangle(new Vector2(left, mid), new Vector2(c.X, c.Y + r), new Vector2(right, mid), col);
    }

    static void Heart(Vector2 c, float r, Color col)
    {
        // The lobes sit 0.442r from the centre line, less than their radius of 0.52r, so they
        // overlap in the middle. Their outer edge at 0.962r nearly meets the triangle's corner at
        // 0.97r.
        float lobe = r * 0.52f;
        Raylib.DrawCircleV(c + new Vector2(-lobe * 0.85f, -r * 0.25f), lobe, col);
        Raylib.DrawCircleV(c + new Vector2(lobe * 0.85f, -r * 0.25f), lobe, col);
        Raylib.DrawTriangle(new Vector2(c.X - r * 0.97f, c.Y - r * 0.1f), new Vector2(c.X, c.Y + r * 0.85f), new Vector2(c.X + r * 0.97f, c.Y - r * 0.1f), col);
    }
}
