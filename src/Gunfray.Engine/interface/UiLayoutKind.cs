namespace Gunfray.Engine;

public enum UiLayoutKind
{
    /// <summary>Children in a row, left to right.</summary>
    Horizontal,

    /// <summary>Children in a column, top to bottom.</summary>
    Vertical,

    /// <summary>Children in cells of one size, rows filled left to right from the top.</summary>
    Grid,
}
