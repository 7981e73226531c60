/*
 * Draws the control-scheme pictures with Raylib calls at fixed pixel positions. IsTutorial parses
 * an id into a scheme from 0 to 3 and four key caps, and Paint relies on those values without
 * checking them again. Paint works back to front, because later shapes cover earlier ones: first
 * the window, its figures and the scheme's sticks and aim marks, then the strip below with Keys,
 * Mouse and Gamepad. The class keeps no state between calls, so each Paint redraws everything into
 * the target that is current at that moment.
 */
using System.Numerics;
using Gunfray.Desktop.Drawing;
using Raylib_cs;

namespace Gunfray.Desktop.Pictures;

/// <summary>
/// The pictures that explain a control scheme ("tutorial/0" to "tutorial/3"): the game window with the
/// player and its sticks as the scheme uses them, and below it the keys, the mouse and the gamepad. The
/// player's moving keys, when rebound, follow the scheme: "tutorial/n/UP,LEFT,DOWN,RIGHT".
/// </summary>
public static class TutorialPainter
{
    /// <summary>
    /// Positions below are absolute pixels rather than fractions of this size: the window ends at y
    /// 264 and the devices start at 290, so a change here means moving them by hand.
    /// </summary>
    public const int Width = 640, Height = 400;

    static readonly Color Ink = new(20, 24, 36, 255), Screen = new(58, 92, 70, 255), Ground = new(74, 110, 84, 255),
        Stick = new(230, 236, 250, 200), Knob = new(250, 250, 255, 255), Gold = new(255, 210, 64, 255), Red = new(235, 70, 60, 255),
        Key = new(235, 238, 245, 255), Soft = new(150, 160, 185, 255);

    /// <summary>
    /// Handed out as is by IsTutorial, so a caller that wrote into the array would change the
    /// default for later ids.
    /// </summary>
    static readonly string[] DefaultCaps = ["W", "A", "S", "D"];

    public static bool IsTutorial(string id, out int scheme) => IsTutorial(id, out scheme, out _);

    /// <summary>
    /// The out values count only when the result is true: "tutorial/7" returns false yet leaves
    /// scheme at 7.
    /// </summary>
    public static bool IsTutorial(string id, out int scheme, out string[] caps)
    {
        scheme = -1;
        caps = DefaultCaps;
        if (!id.StartsWith("tutorial/", StringComparison.Ordinal)) return false;
        var parts = id["tutorial/".Length..].Split('/');
        if (parts.Length == 2)
        {
            caps = parts[1].Split(',');
            // Exactly four non-empty names are needed, as Keys indexes 0 to 3. "tutorial/1/W,A,S"
            // is refused, and so is a name that itself holds a comma, since it splits into extra
            // pieces.
            if (caps.Length != 4 || caps.Any(c => c.Length == 0)) return false;
        }
        return parts.Length <= 2 && int.TryParse(parts[0], out scheme) && scheme is >= 0 and <= 3;
    }

    /// <summary>Paints scheme <paramref name="scheme"/> into the current target, which is <see cref="Width"/> x <see cref="Height"/>.</summary>
    public static void Paint(int scheme, string[] caps, FontSet fonts)
    {
        // Fully transparent, so whatever lies behind the picture shows around the window and the
        // devices.
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        // The game window.
        var win = new Rectangle(20, 14, Width - 40, 250);
        Raylib.DrawRectangleRounded(new Rectangle(win.X - 6, win.Y - 6, win.Width + 12, win.Height + 12), 0.08f, 8, Ink);
        Raylib.DrawRectangleRounded(win, 0.08f, 8, Screen);
        for (int i = 0; i < 6; i++) Raylib.DrawRectangle((int)win.X + 20 + i * 100, (int)win.Y + 30 + (i % 2) * 120, 60, 40, Ground);

        var player = new Vector2(win.X + win.Width / 2f, win.Y + win.Height / 2f);
        var enemy = player + new Vector2(150, -60);
        Raylib.DrawCircleV(enemy, 16, Ink);
        Raylib.DrawCircleV(enemy, 13, Red);
        Raylib.DrawCircleV(player, 18, Ink);
        Raylib.DrawCircleV(player, 15, Gold);

        // The left stick moves in every scheme.
        var left = new Vector2(win.X + 80, win.Y + win.Height - 70);
        DrawStick(left, new Vector2(18, -14));
        Arrow(player + new Vector2(-30, 20), player + new Vector2(-80, 55), Knob);
        var aim = Vector2.Normalize(enemy - player);
        switch (scheme)
        {
            case 0:
                // Fires by itself at whoever stands in the line of fire.
                Shots(player, enemy);
                break;
            case 1:
                DrawStick(new Vector2(win.X + win.Width - 80, win.Y + win.Height - 70), new Vector2(20, -16));
                Shots(player, enemy);
                break;
            case 2:
                DrawStick(new Vector2(win.X + win.Width - 80, win.Y + win.Height - 70), new Vector2(20, -16));
                // Dashes 9 long with gaps of 9. The last starts at 134 and ends at 143, just short
                // of the enemy's outline, whose near edge is about 145 from the player.
                for (float d = 26; d < 150; d += 18) Raylib.DrawLineEx(player + aim * d, player + aim * (d + 9), 4, Knob);
                break;
            // Scheme 3: the ring's inner radius of 22 leaves a gap around the enemy's outline of
            // 16.
            default:
                DrawStick(new Vector2(win.X + win.Width - 80, win.Y + win.Height - 70), new Vector2(20, -16));
                Raylib.DrawRing(enemy, 22, 26, 0, 360, 24, Gold);
                Shots(player, enemy);
                break;
        }

        // The devices that play it.
        float y = 290;
        Keys(new Vector2(40, y), caps, fonts);
        Mouse(new Vector2(300, y), scheme);
        Gamepad(new Vector2(440, y), scheme);
    }

    /// <summary>
    /// The knob is an offset from the centre in pixels and is not clamped; (18, -14) is about 23
    /// long, which keeps the knob of radius 20 inside the rim of 44.
    /// </summary>
    static void DrawStick(Vector2 c, Vector2 knob)
    {
        Raylib.DrawCircleV(c, 44, new Color(0, 0, 0, 90));
        Raylib.DrawRing(c, 40, 44, 0, 360, 32, Stick);
        Raylib.DrawCircleV(c + knob, 20, Knob);
    }

    /// <summary>
    /// The two points must differ, or normalizing yields NaN. Streaks start 30, 68 and 106 from the
    /// shooter, clear of its radius of 18, and are 18 long, so the last ends at 124, before the
    /// enemy.
    /// </summary>
    static void Shots(Vector2 from, Vector2 to)
    {
        var dir = Vector2.Normalize(to - from);
        for (int i = 0; i < 3; i++)
        {
            var a = from + dir * (30 + i * 38);
            Raylib.DrawLineEx(a, a + dir * 18, 6, Gold);
        }
    }

    static void Arrow(Vector2 from, Vector2 to, Color c)
    {
        Raylib.DrawLineEx(from, to, 5, c);
        var d = Vector2.Normalize(to - from);
        var n = new Vector2(-d.Y, d.X);
        // The head is drawn in both vertex orders because Raylib culls triangles that wind
        // clockwise; whichever order faces the viewer is the one that shows. Its tip reaches 12
        // past the end point.
        Raylib.DrawTriangle(to + d * 12, to + n * 9, to - n * 9, c);
        Raylib.DrawTriangle(to + d * 12, to - n * 9, to + n * 9, c);
    }

    /// <summary>The moving keys' caps (up, left, down, right), then the arrows.</summary>
    static void Keys(Vector2 at, string[] caps, FontSet fonts)
    {
        void Cap(float x, float y, string letter)
        {
            var r = new Rectangle(at.X + x, at.Y + y, 44, 44);
            Raylib.DrawRectangleRounded(r, 0.25f, 6, Ink);
            Raylib.DrawRectangleRounded(new Rectangle(r.X + 3, r.Y + 3, r.Width - 6, r.Height - 6), 0.25f, 6, Key);
            // A long name ("Space", "L-Shift") shrinks to its cap.
            float font = 26;
            var size = fonts.Measure(letter, font, true);
            // 38 is the width of the cap's inner face. The right side is evaluated in full before
            // either variable changes, so both parts use the old font and width: a name 76 wide at
            // 26 drops to 13, and is measured anew for centring.
            if (size.X > 38) (font, size) = (font * 38 / size.X, fonts.Measure(letter, font * 38 / size.X, true));
            fonts.Draw(letter, new Vector2(r.X + 22 - size.X / 2, r.Y + 22 - size.Y / 2), font, true, Ink);
        }
        // Caps are 44 wide on a pitch of 50, which leaves gaps of 6.
        Cap(50, 0, caps[0]);
        Cap(0, 50, caps[1]);
        Cap(50, 50, caps[2]);
        Cap(100, 50, caps[3]);
        var arrows = new Vector2(at.X + 190, at.Y + 60);
        // These four are drawn once each, so their corners must stay counter-clockwise on screen
        // or the arrow vanishes.
        Raylib.DrawTriangle(arrows + new Vector2(0, -40), arrows + new Vector2(-12, -22), arrows + new Vector2(12, -22), Key);
        Raylib.DrawTriangle(arrows + new Vector2(0, 20), arrows + new Vector2(12, 2), arrows + new Vector2(-12, 2), Key);
        Raylib.DrawTriangle(arrows + new Vector2(-32, -10), arrows + new Vector2(-16, 2), arrows + new Vector2(-16, -22), Key);
        Raylib.DrawTriangle(arrows + new Vector2(32, -10), arrows + new Vector2(16, -22), arrows + new Vector2(16, 2), Key);
    }

    static void Mouse(Vector2 at, int scheme)
    {
        var body = new Rectangle(at.X + 20, at.Y, 64, 96);
        Raylib.DrawRectangleRounded(body, 0.6f, 10, Ink);
        Raylib.DrawRectangleRounded(new Rectangle(body.X + 4, body.Y + 4, body.Width - 8, body.Height - 8), 0.6f, 10, Key);
        // The left button is the one that aims (two sticks) or drags the stick (one stick).
        Raylib.DrawRectangleRounded(new Rectangle(body.X + 6, body.Y + 6, 25, 36), 0.5f, 6, scheme == 3 ? Soft : Gold);
        Raylib.DrawLineEx(new Vector2(body.X + 32, body.Y + 6), new Vector2(body.X + 32, body.Y + 42), 3, Ink);
    }

    static void Gamepad(Vector2 at, int scheme)
    {
        var pad = new Rectangle(at.X, at.Y + 10, 170, 84);
        Raylib.DrawRectangleRounded(pad, 0.55f, 10, Ink);
        Raylib.DrawRectangleRounded(new Rectangle(pad.X + 4, pad.Y + 4, pad.Width - 8, pad.Height - 8), 0.55f, 10, Key);
        Raylib.DrawCircleV(new Vector2(pad.X + 45, pad.Y + 46), 17, Gold);
        // Grey in scheme 0 only, matching Paint, which draws no second stick there.
        Raylib.DrawCircleV(new Vector2(pad.X + 125, pad.Y + 46), 17, scheme == 0 ? Soft : Gold);
        Raylib.DrawCircleV(new Vector2(pad.X + 45, pad.Y + 46), 9, Ink);
        Raylib.DrawCircleV(new Vector2(pad.X + 125, pad.Y + 46), 9, Ink);
    }
}
