using Raylib_cs;

namespace Gunfray.Desktop.Pictures;

/// <summary>A texture to show as a picture; pictures rendered into textures are stored upside down.</summary>
public readonly record struct Picture(Texture2D Texture, bool FlipY)
{
    public int Width => Texture.Width;

    public int Height => Texture.Height;
}
