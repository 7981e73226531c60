using Raylib_cs;
using Gunfray.Engine;

namespace Gunfray.Desktop.Pictures;

/// <summary>
/// A picture: a region of a texture (in its upright pixels, top-left origin). Pictures rendered into
/// textures are stored upside down (<see cref="FlipY"/>); many share one atlas so the interface batches.
/// </summary>
public readonly record struct Picture(Texture2D Texture, bool FlipY, Rectangle Source)
{
    public Picture(Texture2D texture, bool flipY) : this(texture, flipY, new Rectangle(0, 0, texture.Width, texture.Height)) { }

    public float Width => Source.Width;

    public float Height => Source.Height;

    /// <summary>The texture rectangle for a part of the picture (u, v from its top-left, 0 to 1), ready for DrawTexturePro.</summary>
    public Rectangle Region(float u0, float v0, float u1, float v1)
    {
        float x = Source.X + u0 * Source.Width, w = (u1 - u0) * Source.Width;
        if (!FlipY) return new Rectangle(x, Source.Y + v0 * Source.Height, w, (v1 - v0) * Source.Height);
        // Stored upside down: rows [a, b) of the picture are rows [height - b, height - a) of the texture,
        // and a negative height asks Raylib to draw them flipped back.
        float b = Source.Y + v1 * Source.Height;
        return new Rectangle(x, Texture.Height - b, w, -(v1 - v0) * Source.Height);
    }

    /// <summary>Texture coordinates (0 to 1) of a point of the picture (u, v from its top-left).</summary>
    public System.Numerics.Vector2 TexCoord(float u, float v)
    {
        float px = Source.X + u * Source.Width;
        float py = Source.Y + v * Source.Height;
        if (FlipY) py = Texture.Height - py;
        return new System.Numerics.Vector2(px / Texture.Width, py / Texture.Height);
    }
}
