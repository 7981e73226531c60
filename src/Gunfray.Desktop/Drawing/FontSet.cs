using System.Numerics;
using Gunfray.Engine;
using Raylib_cs;

namespace Gunfray.Desktop.Drawing;

/// <summary>
/// The shipped TTF faces (DejaVu Sans, regular and bold) with the Latin letters the game's two languages
/// need, rasterised once large and mipmapped so small sizes stay smooth. Both faces share one atlas, and
/// plain rectangles draw from a solid glyph of it, so text, panels and bars of the interface go to the
/// GPU in one batch. Falls back to Raylib's own font (with an error line) if the files are missing.
/// </summary>
public sealed unsafe class FontSet : IDisposable
{
    public const int BaseSize = 64;
    const int Padding = 4;
    const int FullBlock = 0x25A0; // a black square: solid, and within the face's size

    /// <summary>Printable ASCII, Latin-1 (áéíóúñü¿¡ and the rest) and a few typographic signs.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x00D7, FullBlock]);
        return list.Distinct().ToArray();
    }

    readonly bool _own;
    readonly GlyphInfo* _glyphs;
    readonly Rectangle* _recs;
    readonly int _count;

    public FontSet(EngineLog log) : this(log, upload: true) { }

    /// <summary>The faces' metrics alone, with no texture: measures text as the window does, with no window open.</summary>
    public static FontSet ForMeasuring(EngineLog log) => new(log, upload: false);

    FontSet(EngineLog log, bool upload)
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "fonts");
        var regular = Path.Combine(dir, "DejaVuSans.ttf");
        var bold = Path.Combine(dir, "DejaVuSans-Bold.ttf");
        if (!File.Exists(regular) || !File.Exists(bold))
        {
            log.Error($"Fonts are missing from {dir}; the built-in font stands in (no accented letters).");
            Regular = Bold = Raylib.GetFontDefault();
            return;
        }
        var cps = Codepoints();
        int n = cps.Length;
        var a = LoadGlyphs(regular, cps);
        var b = LoadGlyphs(bold, cps);
        _count = n * 2;
        _glyphs = (GlyphInfo*)Raylib.MemAlloc((uint)(sizeof(GlyphInfo) * _count));
        for (int i = 0; i < n; i++)
        {
            _glyphs[i] = a[i];
            _glyphs[n + i] = b[i];
        }
        Raylib.MemFree(a);
        Raylib.MemFree(b);
        Rectangle* recs;
        var atlas = Raylib.GenImageFontAtlas(_glyphs, &recs, _count, BaseSize, Padding, 0);
        _recs = recs;
        var texture = default(Texture2D);
        if (upload)
        {
            texture = Raylib.LoadTextureFromImage(atlas);
            Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        }
        Raylib.UnloadImage(atlas);
        Regular = new Font { BaseSize = BaseSize, GlyphCount = n, GlyphPadding = Padding, Texture = texture, Recs = _recs, Glyphs = _glyphs };
        Bold = new Font { BaseSize = BaseSize, GlyphCount = n, GlyphPadding = Padding, Texture = texture, Recs = _recs + n, Glyphs = _glyphs + n };
        _own = true;
        int block = Array.IndexOf(cps, FullBlock);
        var r = _recs[block];
        Solid = new Rectangle(r.X + r.Width * 0.3f, r.Y + r.Height * 0.3f, r.Width * 0.4f, r.Height * 0.4f);
        if (upload) Raylib.SetShapesTexture(texture, Solid);
    }

    static GlyphInfo* LoadGlyphs(string path, int[] cps)
    {
        var data = File.ReadAllBytes(path);
        fixed (byte* d = data)
        fixed (int* c = cps)
            return Raylib.LoadFontData(d, data.Length, BaseSize, c, cps.Length, FontType.Default);
    }

    public Font Regular { get; }

    public Font Bold { get; }

    /// <summary>A fully opaque patch of the atlas: plain rectangles draw from it.</summary>
    public Rectangle Solid { get; }

    public Texture2D Atlas => Regular.Texture;

    public Font Get(bool bold) => bold ? Bold : Regular;

    public const float Spacing = 0.02f;

    public Vector2 Measure(string text, float size, bool bold) => Raylib.MeasureTextEx(Get(bold), text, size, size * Spacing);

    public void Draw(string text, Vector2 topLeft, float size, bool bold, Color color) =>
        Raylib.DrawTextEx(Get(bold), text, topLeft, size, size * Spacing, color);

    public void Dispose()
    {
        if (!_own) return;
        if (Regular.Texture.Id != 0) Raylib.UnloadTexture(Regular.Texture);
        for (int i = 0; i < _count; i++) Raylib.UnloadImage(_glyphs[i].Image);
        Raylib.MemFree(_glyphs);
        Raylib.MemFree(_recs);
    }
}
