namespace Gunfray.World;

/// <summary>Where a floating damage number is in its showing.</summary>
public enum FLOATING_STATUS
{
    HIDDEN = 0,
    SCALING = 1,
    SCALED = 2,
}
