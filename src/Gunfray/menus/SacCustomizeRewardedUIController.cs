using Gunfray.Core;
using Gunfray.State;

namespace Gunfray.Menus;

/// <summary>The sacs offer of the customization screen's buy button.</summary>
public sealed class SacCustomizeRewardedUIController : TimedSacOfferController
{
    protected override TimedSacBonus? Record => GameManager.Of(Engine)?.GetSacCustomizeRewarded();
}
