using Gunfray.Core;
using Gunfray.State;

namespace Gunfray.Menus;

/// <summary>The sacs offer of the match preparation panel; a reward refreshes the map offer, so an affordable map shows its buy button.</summary>
public sealed class MapRewardedUIController : TimedSacOfferController
{
    /// <summary>The home screen's map refresh.</summary>
    public Action? updateMap;

    protected override TimedSacBonus? Record => GameManager.Of(Engine)?.GetMapRewarded();

    protected override void Granted() => updateMap?.Invoke();
}
