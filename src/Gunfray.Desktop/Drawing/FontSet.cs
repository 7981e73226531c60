using System.Numerics;
using Gunfray.Engine;
using Raylib_cs;

namespace Gunfray.Desktop.Drawing;

/// <summary>
/// The shipped TTF faces (DejaVu Sans, regular and bold) with the Latin letters the game's two languages
/// need, rasterised once large and mipmapped so small sizes stay smooth. Falls back to Raylib's own font
/// (with an error line) if the files are missing.
/// </summary>
public sealed unsafe class FontSet : IDisposable
{
    public const int BaseSize = 64;

    /// <summary>Printable ASCII, Latin-1 (áéíóúñü¿¡ and the rest) and a few typographic signs.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x00D7]);
        return list.Distinct().ToArray();
    }

    readonly bool _ownRegular, _ownBold;

    public FontSet(EngineLog log)
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "fonts");
        (Regular, _ownRegular) = Load(Path.Combine(dir, "DejaVuSans.ttf"), log);
        (Bold, _ownBold) = Load(Path.Combine(dir, "DejaVuSans-Bold.ttf"), log);
    }

    public Font Regular { get; }

    public Font Bold { get; }

    public Font Get(bool bold) => bold ? Bold : Regular;

    static (Font, bool) Load(string path, EngineLog log)
    {
        if (!File.Exists(path))
        {
            log.Error($"Font {path} is missing; the built-in font stands in (no accented letters).");
            return (Raylib.GetFontDefault(), false);
        }
        var cps = Codepoints();
        var font = Raylib.LoadFontEx(path, BaseSize, cps, cps.Length);
        Raylib.GenTextureMipmaps(ref font.Texture);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return (font, true);
    }

    public Vector2 Measure(string text, float size, bool bold) => Raylib.MeasureTextEx(Get(bold), text, size, size * Spacing);

    public const float Spacing = 0.02f;

    public void Draw(string text, Vector2 topLeft, float size, bool bold, Color color) =>
        Raylib.DrawTextEx(Get(bold), text, topLeft, size, size * Spacing, color);

    public void Dispose()
    {
        if (_ownRegular) Raylib.UnloadFont(Regular);
        if (_ownBold) Raylib.UnloadFont(Bold);
    }
}
