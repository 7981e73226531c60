/*
 * Gives a banner request its screen edge, top or bottom.
 */
namespace Gunfray.Shell;

public enum BANNERPOSITION
{
    TOP = 0,
    BOTTOM = 1,
}
