/*
 * Turns a texture id into a square of RGBA bytes, worked out from the id alone. Paint settles on a
 * pattern kind and two colours, a and b, then asks Pixel for the colour at each position, adds a
 * faint grain and packs the result. Hash makes the id a number that steers the choice of pattern,
 * colours and grain, while Noise gives repeatable randomness by position. Nothing is cached and no
 * shared state is written, so each call does the whole work again and hands back a new array.
 */
namespace Gunfray.Desktop.Drawing;

/// <summary>
/// Paints the procedural textures that mesh views name ("brick", "grass", "skin.cowboy.2"): RGBA
/// bytes, light enough that the mesh colour still shows through. Unknown ids get a pattern and
/// colours picked from the id, so every skin texture differs and stays the same between runs.
/// </summary>
public static class TexturePainter
{
    /// <summary>
    /// Pixel places its details by literal pixel positions meant for this size, such as the plaster
    /// window at 20 to 43, so another size would shift or cut them.
    /// </summary>
    public const int Size = 64;

    /// <summary>
    /// Each name needs its own case in Pixel: without one it would fall to the default there and
    /// come out plain white.
    /// </summary>
    public static readonly IReadOnlyList<string> Named =
        ["asphalt", "concrete", "paving", "cobbles", "grass", "gravel", "water", "brick", "plaster", "siding", "shopfront", "glass", "corrugated",
         "stone", "wood", "metal", "sand", "roof", "tiles", "camo", "stripes", "checker", "dots", "plaid", "denim"];

    /// <summary>Patterns a free name (a skin colour) picks from.</summary>
    static readonly string[] Free = ["tiles", "camo", "stripes", "checker", "dots", "plaid", "denim", "stripes"];

    public static byte[] Paint(string id)
    {
        var px = new byte[Size * Size * 4];
        uint seed = Hash(id);
        string kind = id;
        (float R, float G, float B) a = (1, 1, 1), b = (0.8f, 0.8f, 0.8f);
        // SkinTexture overwrites kind, a and b even when it refuses an id; the next branch then
        // replaces all three, since no id that starts with "tex/" is in Named.
        if (id.StartsWith("tex/", StringComparison.Ordinal) && SkinTexture(id, out kind, out a, out b)) { }
        else if (!Named.Contains(id))
        {
            // Skins and other free names: a pattern and two colours drawn from the name.
            kind = Free[(int)(seed % (uint)Free.Length)];
            // The shifts take different bits of the hash for each colour, so pattern, a and b vary
            // largely apart from one another. Reordering or resizing Free or the palette repaints
            // the names that draw on them.
            a = Palette(seed >> 4);
            b = Palette(seed >> 13);
        }
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                var c = Pixel(kind, x, y, a, b);
                // The grain runs from -0.04 to 0.04, about ten byte steps either way. The same
                // amount goes to all three channels, so it changes brightness and leaves the hue
                // nearly alone.
                float n = (Noise(seed, x, y) - 0.5f) * 0.08f;
                int i = (y * Size + x) * 4;
                px[i] = ToByte(c.R + n);
                px[i + 1] = ToByte(c.G + n);
                px[i + 2] = ToByte(c.B + n);
                px[i + 3] = 255;
            }
        return px;
    }

    // The named textures are light patterns: the mesh colour gives the hue, the texture the surface.
    static (float R, float G, float B) Pixel(string kind, int x, int y, (float R, float G, float B) a, (float R, float G, float B) b)
    {
        (float, float, float) G(float v) => (v, v, v);
        // The fixed noise seeds keep each surface the same whatever the id. Dividing x and y
        // before Noise gives one value to a whole block: x / 8, y / 8 makes patches of 8 by 8
        // pixels.
        switch (kind)
        {
            case "asphalt": return G(0.86f + 0.14f * Noise(11, x, y) - (Noise(12, x / 2, y / 2) > 0.9f ? 0.12f : 0f));
            case "concrete":
            {
                bool seam = x % 32 == 0 || y % 32 == 0;
                return G(seam ? 0.82f : 0.94f + 0.05f * Noise(13, x / 8, y / 8));
            }
            case "paving":
            {
                bool seam = x % 16 == 0 || y % 16 == 0;
                return G(seam ? 0.72f : 0.9f + 0.1f * Noise(14, x / 16, y / 16));
            }
            case "cobbles":
            {
                int row = y / 8, off = row % 2 * 4;
                // Odd rows shift by half a stone. cx and cy run from -4 to 3 around the stone's
                // middle: (3, 2) gives 13 and is stone, (3, 3) gives 18 and is gap, and so is all
                // of cx = -4 with its 16.
                int cx = (x + off) % 8 - 4, cy = y % 8 - 4;
                bool gap = cx * cx + cy * cy > 13;
                return G(gap ? 0.68f : 0.88f + 0.12f * Noise(15, (x + off) / 8, row));
            }
            case "grass":
            {
                float n = Noise(7, x / 2, y / 2);
                return G(n > 0.8f ? 0.8f : 0.93f + 0.07f * Noise(8, x / 4, y / 4));
            }
            case "gravel":
            {
                float n = Noise(16, x, y);
                return G(n > 0.85f ? 1f : n < 0.15f ? 0.74f : 0.9f);
            }
            case "water":
            {
                float w = 0.5f + 0.5f * MathF.Sin(x * 0.3f + MathF.Sin(y * 0.2f) * 2f);
                return G(0.86f + w * 0.14f);
            }
            case "brick":
            {
                int row = y / 8, off = row % 2 == 0 ? 0 : 8;
                // Every other course shifts by half a brick: upright joints fall at x = 0, 16, 32
                // in even rows and at x = 8, 24, 40 in odd ones.
                bool mortar = y % 8 == 0 || (x + off) % 16 == 0;
                return G(mortar ? 1f : 0.8f + 0.08f * Noise(17, (x + off) / 16, row));
            }
            case "plaster":
            {
                bool window = x >= 20 && x < 44 && y >= 16 && y < 44;
                bool frame = x >= 18 && x < 46 && y >= 14 && y < 46;
                bool sill = x >= 16 && x < 48 && y >= 44 && y < 47;
                // The window must be tested first, because the frame's box contains it and would
                // paint it white. The bars at x = 32 and y = 30 cross at its middle.
                if (window) return x == 32 || y == 30 ? (0.9f, 0.92f, 0.95f) : (0.42f, 0.52f, 0.64f);
                if (frame || sill) return G(1f);
                return G(0.88f + 0.04f * Noise(18, x / 4, y / 4));
            }
            case "siding":
            {
                float t = (y % 8) / 8f;
                return G(y % 8 == 7 ? 0.7f : 0.86f + 0.12f * t);
            }
            case "shopfront":
            {
                bool window = x >= 6 && x < 58 && y >= 22 && y < 58;
                bool awning = y >= 10 && y < 20;
                // Within the window x % 26 is 6 only at 6 and 32, which gives a bar at the left
                // edge and one in the middle.
                if (window) return x % 26 == 6 ? (0.9f, 0.9f, 0.9f) : (0.45f, 0.58f, 0.72f);
                if (awning) return (x / 8) % 2 == 0 ? G(1f) : G(0.75f);
                return G(0.9f);
            }
            case "glass":
            {
                bool frame = x % 16 < 2 || y % 21 < 2;
                // Only the positive half of the sine counts, so the sheen forms two diagonal
                // bands, where x + y is about 0 to 39 and 79 to 117.
                float sheen = 0.1f * MathF.Max(0f, MathF.Sin((x + y) * 0.08f));
                return frame ? G(0.95f) : (0.55f + sheen, 0.7f + sheen, 0.85f + sheen);
            }
            case "corrugated": return G(0.82f + 0.18f * (0.5f + 0.5f * MathF.Sin(x * MathF.Tau / 6f)));
            case "stone":
            {
                int row = y / 11, off = row % 2 * 9;
                bool joint = y % 11 == 0 || (x + off) % 18 == 0;
                return G(joint ? 0.72f : 0.86f + 0.12f * Noise(19, (x + off) / 18, row));
            }
            case "wood":
            {
                bool gap = y % 11 == 0;
                float grain = 0.04f * MathF.Sin(x * 0.4f + y);
                // Noise gets a fixed x here, so a plank keeps one shade along its whole length.
                return G(gap ? 0.62f : 0.84f + grain + 0.08f * Noise(20, 0, y / 11));
            }
            case "metal":
            {
                float g = 0.85f + 0.1f * ((x * 7 + y * 3) % 11) / 11f;
                return G(x % 32 == 4 && y % 32 == 4 ? 0.6f : g);
            }
            case "sand": return G(0.92f + 0.08f * Noise(21, x, y));
            case "roof":
            {
                bool edge = y % 8 == 7 || (x + (y / 8 % 2) * 4) % 8 == 0;
                return G(edge ? 0.7f : 1f);
            }
            case "tiles":
            {
                bool edge = x % 16 == 0 || y % 16 == 0;
                bool alt = (x / 16 + y / 16) % 2 == 0;
                return edge ? Mix(b, (0, 0, 0), 0.18f) : alt ? a : Mix(a, b, 0.35f);
            }
            case "camo":
            {
                // The weights add up to 1, so n stays within 0 to 1 and the thresholds below split
                // that range: coarse blocks set the shape, finer ones break up its edges.
                float n = Noise(3, x / 8, y / 8) * 0.6f + Noise(5, x / 4, y / 4) * 0.4f;
                return n > 0.55f ? a : n > 0.35f ? Mix(a, b, 0.5f) : b;
            }
            case "stripes":
                // Diagonal hazard stripes when plain; two-colour bands on skins.
                if (a == (1f, 1f, 1f)) return ((x + y) / 8) % 2 == 0 ? G(1f) : G(0.22f);
                return (y / 8) % 2 == 0 ? a : b;
            case "checker": return ((x / 16) + (y / 16)) % 2 == 0 ? a : b;
            case "dots":
            {
                int cx = x % 16 - 8, cy = y % 16 - 8;
                return cx * cx + cy * cy < 16 ? b : a;
            }
            case "plaid":
            {
                bool h = y % 16 < 4, v = x % 16 < 4;
                return h && v ? Mix(b, (0, 0, 0), 0.3f) : h || v ? b : a;
            }
            case "denim":
            {
                float d = ((x + y) % 4 == 0) ? 0.85f : 1f;
                return (a.R * d, a.G * d, a.B * d);
            }
            default: return a;
        }
    }

    static readonly Dictionary<string, (float R, float G, float B)> Colours = new()
    {
        ["black"] = (0.22f, 0.22f, 0.25f), ["blue"] = (0.3f, 0.5f, 0.95f), ["brown"] = (0.6f, 0.4f, 0.25f), ["cyan"] = (0.35f, 0.85f, 0.95f),
        ["gold"] = (1f, 0.8f, 0.25f), ["green"] = (0.35f, 0.8f, 0.35f), ["grey"] = (0.6f, 0.62f, 0.65f), ["gray"] = (0.6f, 0.62f, 0.65f),
        ["navy"] = (0.2f, 0.27f, 0.55f), ["olive"] = (0.55f, 0.6f, 0.3f), ["orange"] = (1f, 0.58f, 0.2f), ["pink"] = (1f, 0.6f, 0.78f),
        ["purple"] = (0.6f, 0.38f, 0.85f), ["red"] = (0.92f, 0.28f, 0.25f), ["teal"] = (0.2f, 0.65f, 0.6f), ["white"] = (1f, 1f, 1f),
        ["yellow"] = (1f, 0.9f, 0.3f),
    };

    /// <summary>The skin catalogue's textures, "tex/{part}/{colour}": the colour, in a pattern that suits the part.</summary>
    static bool SkinTexture(string id, out string kind, out (float R, float G, float B) a, out (float R, float G, float B) b)
    {
        var parts = id.Split('/');
        kind = "plain";
        a = b = (1, 1, 1);
        if (parts.Length != 3) return false;
        // The lookup is case-sensitive; a colour word not in the table still gets a steady colour
        // through its hash.
        if (!Colours.TryGetValue(parts[2], out var c)) c = Palette(Hash(parts[2]));
        var darker = (c.R * 0.8f, c.G * 0.8f, c.B * 0.8f);
        switch (parts[1])
        {
            case "body":
                // The pattern hangs on the colour word alone, so a given colour has the same weave
                // each time.
                kind = (Hash(parts[2]) % 3) switch { 0 => "stripes", 1 => "plaid", _ => "denim" };
                a = c;
                b = darker;
                break;
            case "head":
                // Faces stay light: a tint, not a paint.
                a = b = (0.7f + 0.3f * c.R, 0.7f + 0.3f * c.G, 0.7f + 0.3f * c.B);
                break;
            default:
                // The kind stays "plain", which has no case in Pixel and so gives a flat fill of
                // a.
                a = b = c;
                break;
        }
        return true;
    }

    static (float, float, float) Mix((float R, float G, float B) p, (float R, float G, float B) q, float t) =>
        (p.R + (q.R - p.R) * t, p.G + (q.G - p.G) * t, p.B + (q.B - p.B) * t);

    static (float R, float G, float B) Palette(uint h)
    {
        (float, float, float)[] colours =
        [
            (0.95f, 0.3f, 0.3f), (0.3f, 0.55f, 0.95f), (0.35f, 0.8f, 0.4f), (1f, 0.85f, 0.3f), (0.7f, 0.4f, 0.9f),
            (1f, 0.55f, 0.2f), (0.2f, 0.2f, 0.25f), (0.95f, 0.95f, 0.95f), (0.4f, 0.85f, 0.9f), (0.95f, 0.5f, 0.75f),
        ];
        return colours[h % (uint)colours.Length];
    }

    static float Noise(uint seed, int x, int y)
    {
        uint h = seed * 374761393u + (uint)x * 668265263u + (uint)y * 2246822519u;
        h = (h ^ (h >> 13)) * 1274126177u;
        // Keeping the low 16 bits and dividing by 65535 gives 0 to 1, both ends included.
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }

    public static uint Hash(string s)
    {
        // This is FNV-1a taken over UTF-16 characters. string.GetHashCode would not do, as .NET
        // seeds it anew for each process and the textures would change between runs.
        uint h = 2166136261;
        foreach (char c in s) h = (h ^ c) * 16777619;
        return h;
    }

    /// <summary>
    /// The clamp matters because grain can push a white pixel to 1.04, which is 265 and would wrap
    /// to 9 in a byte.
    /// </summary>
    static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f), 0, 255);
}
