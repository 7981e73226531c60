using System.Globalization;
using System.Numerics;
using Gunfray.Core;
using Gunfray.Engine;
using Gunfray.State;

namespace Gunfray.Menus;

/// <summary>
/// The customization screen's buy button, shared by every tile: for a skin the player has reached but
/// not bought it shows the price and buys with sacs; when the sacs fall short it shows the panel with
/// the free-sacs offer instead. Owned skins and skins above the player's level show neither.
/// </summary>
public sealed class BuySkinButton : Component
{
    Localization Localization => GameManager.LocalizationOf(Engine);

    public UiButton butt = null!;
    public SceneObject sac = null!;
    public UiText text = null!;
    public CustomizationManager cm = null!;
    public SacBurst? billParticle;
    public SceneObject shopAndRewardedPanel = null!;
    /// <summary>Optional: a line on what the previewed skin is (selected, or the level it needs).</summary>
    public UiText? status;

    GameManager? _gm;
    PlayerData? _listened;
    int _model = -1, _index = -1;

    protected internal override void OnEnable()
    {
        _gm = GameManager.Of(Engine);
        if (_gm == null) return;
        _gm.onUpdateData += Listen;
        Listen();
    }

    protected internal override void OnDisable()
    {
        if (_gm != null) _gm.onUpdateData -= Listen;
        if (_listened != null) _listened.onUnlockSkin -= UpdateBehaviour;
        _listened = null;
    }

    /// <summary>Follows the record that is current: a reload replaces it.</summary>
    void Listen()
    {
        var data = _gm?.GetPlayerData();
        if (data == _listened) return;
        if (_listened != null) _listened.onUnlockSkin -= UpdateBehaviour;
        _listened = data;
        if (data != null) data.onUnlockSkin += UpdateBehaviour;
        if (_model >= 0) UpdateBehaviour(_model, _index);
    }

    public void UpdateBehaviour(int modelDisplaying, int index)
    {
        _model = modelDisplaying;
        _index = index;
        var gm = GameManager.Require(Engine);
        var data = gm.GetPlayerData();
        var skinLevel = gm.skinLevels.GetSkinLevel(modelDisplaying, index);
        ShowStatus(data, modelDisplaying, index, skinLevel);
        if (data.HasSkin(modelDisplaying, index))
        {
            butt.SceneObject.SetActive(false);
            shopAndRewardedPanel.SetActive(false);
            return;
        }
        butt.SceneObject.SetActive(false);
        if (data.GetLevel() >= skinLevel.level)
        {
            if (data.GetSacs() < skinLevel.amount)
            {
                shopAndRewardedPanel.SetActive(true);
                return;
            }
            sac.SetActive(true);
            text.Text = skinLevel.amount.ToString(CultureInfo.InvariantCulture);
            text.Rect().AnchorMin = new Vector2(0.32f, 0f);
            butt.onClick.RemoveAllListeners();
            int m = modelDisplaying, i = index;
            butt.onClick.AddListener(() => BuySkinWithSacs(m, i));
            shopAndRewardedPanel.SetActive(false);
            butt.SceneObject.SetActive(true);
        }
        else shopAndRewardedPanel.SetActive(false);
    }

    void ShowStatus(PlayerData data, int m, int i, SkinLevel skinLevel)
    {
        if (status == null) return;
        status.Text = data.HasSkin(m, i) ? Localization.GetString("Skins.Selected")
            : data.GetLevel() >= skinLevel.level ? ""
            : Localization.GetString("Skins.Level") + " " + skinLevel.level.ToString(CultureInfo.InvariantCulture);
    }

    void BuySkinWithSacs(int m, int i)
    {
        var gm = GameManager.Require(Engine);
        var data = gm.GetPlayerData();
        int amount = gm.skinLevels.GetSkinLevel(m, i).amount;
        if (!data.SubstractSac(amount)) return;
        data.UnlockSkin(m, i);
        billParticle?.Play();
        cm.UpdateSkinSelectors();
    }
}
