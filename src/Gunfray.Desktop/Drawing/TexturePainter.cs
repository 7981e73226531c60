namespace Gunfray.Desktop.Drawing;

/// <summary>
/// Paints the procedural textures that mesh views name ("brick", "grass", "skin.cowboy.2"): RGBA
/// bytes, light enough that the mesh colour still shows through. Unknown ids get a pattern and
/// colours picked from the id, so every skin texture differs and stays the same between runs.
/// </summary>
public static class TexturePainter
{
    public const int Size = 64;

    public static readonly IReadOnlyList<string> Named =
        ["brick", "wood", "metal", "grass", "asphalt", "concrete", "sand", "water", "tiles", "roof", "camo", "stripes", "checker", "dots", "plaid", "denim"];

    public static byte[] Paint(string id)
    {
        var px = new byte[Size * Size * 4];
        uint seed = Hash(id);
        string kind = id;
        (float R, float G, float B) a = (1, 1, 1), b = (0.8f, 0.8f, 0.8f);
        if (id.StartsWith("tex/", StringComparison.Ordinal) && SkinTexture(id, out kind, out a, out b)) { }
        else if (!Named.Contains(id))
        {
            // Skins and other free names: a pattern and two colours drawn from the name.
            kind = Named[8 + (int)(seed % 8)];
            a = Palette(seed >> 4);
            b = Palette(seed >> 13);
        }
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                var c = Pixel(kind, x, y, a, b);
                float n = (Noise(seed, x, y) - 0.5f) * 0.08f;
                int i = (y * Size + x) * 4;
                px[i] = ToByte(c.R + n);
                px[i + 1] = ToByte(c.G + n);
                px[i + 2] = ToByte(c.B + n);
                px[i + 3] = 255;
            }
        return px;
    }

    static (float R, float G, float B) Pixel(string kind, int x, int y, (float R, float G, float B) a, (float R, float G, float B) b)
    {
        switch (kind)
        {
            case "brick":
            {
                int row = y / 8;
                int off = row % 2 == 0 ? 0 : 8;
                bool mortar = y % 8 == 0 || (x + off) % 16 == 0;
                return mortar ? (0.92f, 0.9f, 0.86f) : (0.86f, 0.5f, 0.38f);
            }
            case "wood":
            {
                float g = 0.5f + 0.5f * MathF.Sin(x * 0.6f + MathF.Sin(y * 0.15f) * 3f);
                return (0.75f + g * 0.15f, 0.55f + g * 0.12f, 0.35f + g * 0.08f);
            }
            case "metal":
            {
                float g = 0.85f + 0.1f * ((x * 7 + y * 3) % 11) / 11f;
                bool rivet = x % 32 == 4 && y % 32 == 4;
                return rivet ? (0.6f, 0.6f, 0.65f) : (g, g, g + 0.03f);
            }
            case "grass":
            {
                float g = Noise(7, x / 4, y / 4);
                return (0.55f + g * 0.1f, 0.85f + g * 0.1f, 0.45f + g * 0.08f);
            }
            case "asphalt":
            {
                bool line = x >= 30 && x <= 33 && y % 32 < 16;
                return line ? (1f, 0.95f, 0.7f) : (0.5f, 0.5f, 0.54f);
            }
            case "concrete":
            {
                bool seam = x % 32 == 0 || y % 32 == 0;
                return seam ? (0.75f, 0.75f, 0.75f) : (0.92f, 0.92f, 0.9f);
            }
            case "sand": return (0.98f, 0.9f, 0.7f);
            case "water":
            {
                float w = 0.5f + 0.5f * MathF.Sin(x * 0.3f + MathF.Sin(y * 0.2f) * 2f);
                return (0.45f + w * 0.1f, 0.7f + w * 0.1f, 0.95f);
            }
            case "roof":
            {
                bool edge = y % 8 == 7 || (x + (y / 8 % 2) * 4) % 8 == 0;
                return edge ? (0.7f, 0.7f, 0.7f) : (1f, 1f, 1f);
            }
            case "tiles":
            {
                bool edge = x % 16 == 0 || y % 16 == 0;
                bool alt = (x / 16 + y / 16) % 2 == 0;
                return edge ? Mix(b, (0, 0, 0), 0.18f) : alt ? a : Mix(a, b, 0.35f);
            }
            case "camo":
            {
                float n = Noise(3, x / 8, y / 8) * 0.6f + Noise(5, x / 4, y / 4) * 0.4f;
                return n > 0.55f ? a : n > 0.35f ? Mix(a, b, 0.5f) : b;
            }
            case "stripes": return (y / 8) % 2 == 0 ? a : b;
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
        if (!Colours.TryGetValue(parts[2], out var c)) c = Palette(Hash(parts[2]));
        var darker = (c.R * 0.8f, c.G * 0.8f, c.B * 0.8f);
        switch (parts[1])
        {
            case "body":
                kind = (Hash(parts[2]) % 3) switch { 0 => "stripes", 1 => "plaid", _ => "denim" };
                a = c;
                b = darker;
                break;
            case "head":
                // Faces stay light: a tint, not a paint.
                a = b = (0.7f + 0.3f * c.R, 0.7f + 0.3f * c.G, 0.7f + 0.3f * c.B);
                break;
            default:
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
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }

    public static uint Hash(string s)
    {
        uint h = 2166136261;
        foreach (char c in s) h = (h ^ c) * 16777619;
        return h;
    }

    static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f), 0, 255);
}
