/*
 * Names the screen edge, top or bottom, that a banner occupies.
 */
namespace Gunfray.Services;

public enum BANNERPOSITION
{
    TOP = 0,
    BOTTOM = 1,
}
