namespace Gunfray.Engine;

/// <summary>
/// Makes the camera on the same object draw into a picture instead of the screen: a live preview (a
/// skin on a turntable) that interface images show by <see cref="PictureId"/>. Such cameras never
/// draw the main view.
/// </summary>
public sealed class RenderTarget : Component
{
    public string PictureId { get; set; } = "preview";

    public int Width { get; set; } = 512;

    public int Height { get; set; } = 512;

    /// <summary>Only this object and its children are drawn; null draws the whole scene.</summary>
    public Transform? Subject { get; set; }

    /// <summary>Clears to transparent, so the preview sits on the panel behind it.</summary>
    public bool Transparent { get; set; } = true;
}
