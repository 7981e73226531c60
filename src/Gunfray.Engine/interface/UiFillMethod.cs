namespace Gunfray.Engine;

/// <summary>How a filled image shows its <see cref="UiImage.FillAmount"/>; None draws the whole picture.</summary>
public enum UiFillMethod
{
    None,
    Horizontal,
    Vertical,
    Radial360,
}
