/*
 * Decides how the network reloads, shows and hides an advert.
 */
namespace Gunfray.Shell;

public enum HouseAdKind
{
    Interstitial = 0,
    Rewarded = 1,
    Banner = 2,
}
