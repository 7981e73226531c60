using System.Numerics;
using System.Runtime.InteropServices;
using Gunfray.Engine;
using Raylib_cs;

namespace Gunfray.Desktop.Drawing;

/// <summary>GPU things shared by every drawing: the shader, meshes by shape and size, parts, textures.</summary>
public sealed unsafe class DrawResources : IDisposable
{
    const int MaxPrimitiveMeshes = 4000;
    readonly Dictionary<(MeshShape, Vector3), GpuMesh> _primitives = new();
    readonly Dictionary<string, GpuMesh> _parts = new();
    /// <summary>A painted texture no mesh drew for this many frames is released; painting it again is cheap.</summary>
    public const int IdleFrames = 300;

    sealed class HeldTexture(Texture2D texture, bool painted)
    {
        public readonly Texture2D Texture = texture;
        public readonly bool Painted = painted;
        public int LastUsed;
        public int HeldFor = -1;
    }

    readonly Dictionary<string, HeldTexture> _textures = new();
    readonly List<string> _idle = new(256);
    // Textures of what the scene drawn now may show (see Hold): kept while it lasts, drawn lately or not.
    int _scene;
    int _frame;
    readonly HashSet<string> _reported = new();
    readonly EngineLog _log;
    Material _material;

    public DrawResources(EngineLog log)
    {
        _log = log;
        Shader = new LitShader();
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = Shader.For(false);
        White = Upload(Enumerable.Repeat((byte)255, 4 * 4 * 4).ToArray(), 4, 4, false);
        // All one colour, so filtering would change nothing but the rasteriser's work.
        Raylib.SetTextureFilter(White, TextureFilter.Point);
        Soft = Upload(SoftDisc(64, 0.0f), 64, 64, false);
        Blob = Upload(SoftDisc(64, 0.35f), 64, 64, false);
    }

    public LitShader Shader { get; }

    // Each triangle one colour, no texture: what the scenery's shadows are drawn with.
    const string FlatVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        flat out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string FlatFragment = """
        #version 330
        flat in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    /// <summary>
    /// Draws Raylib's batch in each triangle's own colour, untextured: a software rasteriser then neither
    /// reads a texture nor works out a colour for each pixel, as it does for the white texture through
    /// Raylib's own shader.
    /// </summary>
    public Shader FlatShader { get; } = Raylib.LoadShaderFromMemory(FlatVertex, FlatFragment);

    public Texture2D White { get; }

    /// <summary>A round soft spot: particles.</summary>
    public Texture2D Soft { get; }

    /// <summary>A round shadow with a dark core.</summary>
    public Texture2D Blob { get; }

    public ref Material Material => ref _material;

    /// <summary>Counts the times meshes handed out were released: a caller keeping one asks again when it moved on.</summary>
    public int MeshGeneration { get; private set; }

    /// <summary>Meshes are made in unit-ish sizes per primitive size, so textures tile by metre.</summary>
    public GpuMesh Primitive(MeshShape shape, Vector3 size)
    {
        var key = (shape, new Vector3(MathF.Round(size.X, 2), MathF.Round(size.Y, 2), MathF.Round(size.Z, 2)));
        if (_primitives.TryGetValue(key, out var m)) return m;
        if (_primitives.Count >= MaxPrimitiveMeshes)
        {
            foreach (var old in _primitives.Values) old.Dispose();
            _primitives.Clear();
            MeshGeneration++;
        }
        var s = key.Item2;
        // One texture repeat per 3 m: a storey of a facade, a slab of a floor.
        var b = new MeshBuilder { UvScale = 1f / 3f };
        switch (shape)
        {
            case MeshShape.Box: b.Box(Vector3.Zero, s, Rgba.White); break;
            case MeshShape.Cylinder: b.Cylinder(Vector3.Zero, s.X / 2f, s.X / 2f, s.Y, 12, Rgba.White); break;
            case MeshShape.Cone: b.Cylinder(Vector3.Zero, s.X / 2f, 0f, s.Y, 12, Rgba.White); break;
            case MeshShape.Sphere: b.Sphere(Vector3.Zero, new Vector3(s.X / 2f), 12, 8, Rgba.White); break;
            case MeshShape.Capsule: b.Capsule(Vector3.Zero, s.X / 2f, MathF.Max(s.Y, s.X), 10, Rgba.White); break;
            case MeshShape.Plane: b.Plane(Vector3.Zero, s.X, s.Z, Rgba.White); break;
            default: b.Box(Vector3.Zero, s, Rgba.White); break;
        }
        m = GpuMesh.Upload(b);
        _primitives[key] = m;
        return m;
    }

    public GpuMesh Part(string? partId)
    {
        string id = partId ?? "";
        if (_parts.TryGetValue(id, out var m)) return m;
        if (PropToolkit.IsKnown(id)) m = GpuMesh.Upload(PropToolkit.Build(id));
        else
        {
            if (!PartToolkit.IsKnown(id) && _reported.Add("part:" + id))
                _log.Error($"Mesh part '{id}' is not one the desktop draws; a marker block stands in.");
            m = GpuMesh.Upload(PartToolkit.Build(id));
        }
        _parts[id] = m;
        return m;
    }

    public Texture2D Texture(string? id)
    {
        if (string.IsNullOrEmpty(id)) return White;
        if (!_textures.TryGetValue(id, out var held))
        {
                held = new HeldTexture(Upload(TexturePainter.Paint(id), TexturePainter.Size, TexturePainter.Size, true), true);
            _textures[id] = held;
        }
        held.LastUsed = _frame;
        return held.Texture;
    }

    /// <summary>The texture, kept for as long as the scene drawn now lasts: its pickups and shots may come out of their pools any time.</summary>
    public Texture2D Hold(string? id)
    {
        var texture = Texture(id);
        if (!string.IsNullOrEmpty(id)) _textures[id].HeldFor = _scene;
        return texture;
    }

    /// <summary>Another scene is drawn: the textures the last one held go when nothing draws them, as any other.</summary>
    public void ReleaseHeld() => _scene++;

    /// <summary>Painted textures held now (the skins of the matches drawn lately and the maps' surfaces).</summary>
    public int TextureCount => _textures.Count;

    /// <summary>Once a drawn frame: releases the painted textures nothing drew for a while.</summary>
    public void EndFrame()
    {
        if (++_frame % 60 != 0) return;
        _idle.Clear();
        foreach (var (id, held) in _textures)
            if (held.Painted && held.HeldFor != _scene && _frame - held.LastUsed > IdleFrames) _idle.Add(id);
        foreach (var id in _idle)
        {
            Raylib.UnloadTexture(_textures[id].Texture);
            _textures.Remove(id);
        }
    }

    public static Texture2D Upload(byte[] rgba, int w, int h, bool mipmaps)
    {
        // The mip chain is made here, not by the driver: a software driver makes it by drawing into
        // the texture, which in the middle of a frame stalls the frame's drawing.
        int levels = 1;
        if (mipmaps) (rgba, levels) = MipChain(rgba, w, h);
        var handle = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        try
        {
            var img = new Image { Data = (void*)handle.AddrOfPinnedObject(), Width = w, Height = h, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Raylib.LoadTextureFromImage(img);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            // Linear within the nearest mip level: half the texel reads of trilinear, no shimmer.
            if (mipmaps) Rlgl.TextureParameters(tex.Id, 0x2801, 0x2701);
            Raylib.SetTextureWrap(tex, TextureWrap.Repeat);
            return tex;
        }
        finally { handle.Free(); }
    }

    /// <summary>The image followed by each half-size level down to 1 x 1 (box filtered), and the number of levels.</summary>
    public static (byte[] Pixels, int Levels) MipChain(byte[] rgba, int w, int h)
    {
        int total = 0, levels = 0;
        for (int lw = w, lh = h; ; lw = Math.Max(1, lw / 2), lh = Math.Max(1, lh / 2))
        {
            total += lw * lh * 4;
            levels++;
            if (lw == 1 && lh == 1) break;
        }
        var chain = new byte[total];
        Array.Copy(rgba, chain, w * h * 4);
        int src = 0, dst = w * h * 4;
        for (int sw = w, sh = h; sw > 1 || sh > 1;)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            for (int y = 0; y < dh; y++)
                for (int x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(2 * x, sw - 1), x1 = Math.Min(2 * x + 1, sw - 1);
                    int y0 = Math.Min(2 * y, sh - 1), y1 = Math.Min(2 * y + 1, sh - 1);
                    for (int c = 0; c < 4; c++)
                    {
                        int sum = chain[src + (y0 * sw + x0) * 4 + c] + chain[src + (y0 * sw + x1) * 4 + c] +
                                  chain[src + (y1 * sw + x0) * 4 + c] + chain[src + (y1 * sw + x1) * 4 + c];
                        chain[dst + (y * dw + x) * 4 + c] = (byte)((sum + 2) / 4);
                    }
                }
            src = dst;
            dst += dw * dh * 4;
            sw = dw;
            sh = dh;
        }
        return (chain, levels);
    }

    static byte[] SoftDisc(int size, float core)
    {
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = d >= 1f ? 0f : d <= core ? 1f : 1f - (d - core) / (1f - core);
                a = a * a * (3f - 2f * a);
                int i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(a * 255f);
            }
        return px;
    }

    public void Dispose()
    {
        foreach (var m in _primitives.Values) m.Dispose();
        foreach (var m in _parts.Values) m.Dispose();
        foreach (var t in _textures.Values)
            if (t.Painted) Raylib.UnloadTexture(t.Texture);
        Raylib.UnloadTexture(White);
        Raylib.UnloadTexture(Soft);
        Raylib.UnloadTexture(Blob);
        Shader.Dispose();
        Raylib.UnloadShader(FlatShader);
    }
}
