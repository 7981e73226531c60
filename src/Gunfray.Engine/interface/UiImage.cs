namespace Gunfray.Engine;

/// <summary>
/// A picture on a node: a picture id the desktop turns into a texture (null or empty: a plain rectangle
/// in <see cref="Color"/>), tinted by <see cref="Color"/>, optionally filled only in part.
/// Fill origins: Horizontal 0 = left, 1 = right; Vertical 0 = bottom, 1 = top; Radial360 0 = bottom,
/// 1 = right, 2 = top, 3 = left, sweeping clockwise unless <see cref="FillClockwise"/> is off.
/// </summary>
public sealed class UiImage : Component
{
    float _fillAmount = 1f;

    public string? PictureId { get; set; }

    public Rgba Color { get; set; } = Rgba.White;

    public UiFillMethod FillMethod { get; set; } = UiFillMethod.None;

    /// <summary>The shown part, 0 to 1 (only with a fill method).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public int FillOrigin { get; set; }

    public bool FillClockwise { get; set; } = true;

    /// <summary>Whether the picture catches the pointer (and so blocks what lies below it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Draws the picture at its own aspect ratio, centred in the rectangle.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>The part of the rectangle a horizontal or vertical fill shows; the whole rectangle otherwise.</summary>
    public RectF FilledPart(RectF full)
    {
        float f = FillAmount;
        return FillMethod switch
        {
            UiFillMethod.Horizontal when FillOrigin == 1 => new RectF(full.XMax - full.Width * f, full.Y, full.Width * f, full.Height),
            UiFillMethod.Horizontal => new RectF(full.X, full.Y, full.Width * f, full.Height),
            UiFillMethod.Vertical when FillOrigin == 1 => new RectF(full.X, full.YMax - full.Height * f, full.Width, full.Height * f),
            UiFillMethod.Vertical => new RectF(full.X, full.Y, full.Width, full.Height * f),
            _ => full,
        };
    }
}
