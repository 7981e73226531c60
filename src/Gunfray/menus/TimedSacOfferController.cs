using System.Globalization;
using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.Shell;
using Gunfray.State;

namespace Gunfray.Menus;

/// <summary>
/// A 10-sacs offer for a rewarded advert, shown when its screen is enabled if its 5-minute timer allows.
/// The record is asked of the game state at every use, since a reload replaces it.
/// </summary>
public abstract class TimedSacOfferController : Component
{
    public SceneObject panel = null!;
    public UiText sacs = null!;

    protected abstract TimedSacBonus? Record { get; }

    protected internal override void Awake() => sacs.Text = TimedSacBonus.sac.ToString(CultureInfo.InvariantCulture);

    protected internal override void OnEnable() => panel.SetActive(Record?.CanPick() == true);

    /// <summary>Bound to the offer's button.</summary>
    public void OnClick() => AdsManager.Of(Engine)?.ShowRewarded(GiveReward, null);

    /// <summary>The advert was watched: the sacs are added and saved at once.</summary>
    public void GiveReward()
    {
        if (GameManager.Of(Engine) is not { } gm || Record is not { } r) return;
        r.UpdateDate();
        gm.GetPlayerData().AddSacs(TimedSacBonus.sac);
        gm.SaveGame();
        panel.SetActive(false);
        Granted();
    }

    protected virtual void Granted() { }
}
