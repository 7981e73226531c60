using System.Numerics;
using Raylib_cs;

namespace Gunfray.Desktop.Pictures;

/// <summary>
/// The launcher's icon, painted with the interface's own icon painter: the kill feed's skull behind a gold
/// sight on the menus' dark card. <c>--icon PATH</c> writes it as a PNG for the installable build.
/// </summary>
public static class AppIcon
{
    public const int Size = 256;

    static readonly Color Card = new(23, 28, 48, 255), Rim = new(56, 70, 120, 255), Gold = new(245, 195, 60, 255), Red = new(220, 50, 50, 255);

    /// <summary>Draws the icon, <paramref name="s"/> pixels square, into the current target.</summary>
    public static void Paint(float s)
    {
        float k = s / 256f;
        var c = new Vector2(s / 2f, s / 2f);
        Raylib.DrawRectangleRounded(new Rectangle(6 * k, 6 * k, s - 12 * k, s - 12 * k), 0.22f, 12, Rim);
        Raylib.DrawRectangleRounded(new Rectangle(14 * k, 14 * k, s - 28 * k, s - 28 * k), 0.2f, 12, Card);
        float skull = 150 * k;
        Rlgl.PushMatrix();
        Rlgl.Translatef(c.X - skull / 2f, c.Y - skull / 2f + 4 * k, 0f);
        IconPainter.PaintSkull(skull);
        Rlgl.PopMatrix();
        Raylib.DrawRing(c, 92 * k, 104 * k, 0, 360, 64, Gold);
        for (int i = 0; i < 4; i++)
        {
            var d = new Vector2(MathF.Sin(i * MathF.PI / 2f), MathF.Cos(i * MathF.PI / 2f));
            Raylib.DrawLineEx(c + d * 80 * k, c + d * 118 * k, 12 * k, Gold);
        }
        Raylib.DrawCircleV(c + new Vector2(0, -8 * k), 7 * k, Red);
    }

    /// <summary>Paints the icon in a hidden window and writes it as a PNG; 0 when written, 1 when it could not be.</summary>
    public static int Write(string path, TextWriter error)
    {
        if (!DisplayProbe.Available()) throw new NoDisplayException();
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(Size, Size, "Gunfray");
        if (!Raylib.IsWindowReady()) throw new NoDisplayException();
        try
        {
            var target = Raylib.LoadRenderTexture(Size, Size);
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(new Color(0, 0, 0, 0));
            Rlgl.DisableBackfaceCulling();
            Paint(Size);
            Rlgl.DrawRenderBatchActive();
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(target.Texture);
            Raylib.ImageFlipVertical(ref image);
            bool written = Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            Raylib.UnloadRenderTexture(target);
            if (written) return 0;
            error.WriteLine($"error: the icon could not be written to '{path}'.");
            return 1;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
